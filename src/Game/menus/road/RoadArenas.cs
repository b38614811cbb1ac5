using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>One arena on the menu's road: its scene, its number n (scene "Lvl" + n), the GO points from which it
/// is open and its depth on the road.</summary>
public sealed record RoadArena(string SceneName, int Number, int OpenAtGoPoints, int Depth);

/// <summary>
/// The arenas along the menu's road, read from the build list: every scene named "Lvl" and a number has an arena
/// object "Lvl" + n on the road. An arena file's "road" line says from how many GO points it is open; without one,
/// a player of G whole GO points has the arenas up to (G + 20000) / 5000 open, so arena n (from 5 on) opens at
/// (n - 4) × 5000 GO points. An arena stands at its opening rating's depth, G / 100, as the character does; the
/// ones open from the start (and those opening soon after) stand near it, a few units apart.
/// </summary>
public static class RoadArenas
{
    public const string ObjectPrefix = "Lvl";
    public const int GoPointsPerArena = 5000;
    public const int GoPointsHeadStart = 20000;
    /// <summary>Depth between the arenas that are open from the start.</summary>
    public const int StartSpacing = 6;

    public static IReadOnlyList<RoadArena> From(App app)
    {
        var list = new List<RoadArena>();
        foreach (var scene in app.Scenes.BuildList)
        {
            if (!scene.Name.StartsWith(ObjectPrefix, StringComparison.Ordinal)) continue;
            if (!int.TryParse(scene.Name.AsSpan(ObjectPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1) continue;
            list.Add(For(scene.Name, n, ArenaCatalog.Find(app, scene.Name)?.RoadThreshold));
        }
        list.Sort((a, b) => a.Number.CompareTo(b.Number));
        return list;
    }

    public static RoadArena For(string sceneName, int n, int? openAtGoPoints = null)
    {
        int openAt = openAtGoPoints ?? Math.Max(0, (n - GoPointsHeadStart / GoPointsPerArena) * GoPointsPerArena);
        int depth = Math.Max(n * StartSpacing, openAt / 100);
        return new RoadArena(sceneName, n, openAt, depth);
    }

    /// <summary>The n of an arena object's name "Lvl" + n; 0 for another name.</summary>
    public static int NumberOf(string objectName) =>
        objectName.StartsWith(ObjectPrefix, StringComparison.Ordinal) &&
        int.TryParse(objectName.AsSpan(ObjectPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;

    /// <summary>The highest arena number open at <paramref name="goPoints"/> whole GO points.</summary>
    public static int OpenUpTo(int goPoints) => (goPoints + GoPointsHeadStart) / GoPointsPerArena;
}
