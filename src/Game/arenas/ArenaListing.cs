using System.Globalization;

namespace Cellblast.Game;

/// <summary>
/// One line per arena scene of a build list: its build index, its name, where it is played and its GO-points
/// threshold on the menu's road. An arena is played online when it has the start points 1 to 4 of a room's
/// players, and offline when it has start point 0, where an offline match puts its one player.
/// </summary>
public static class ArenaListing
{
    public static string Use(ArenaFile arena)
    {
        var starts = arena.StartPoints.Select(s => s.Index).ToHashSet();
        bool online = Enumerable.Range(1, 4).All(starts.Contains);
        bool offline = starts.Contains(0);
        return (online, offline) switch
        {
            (true, true) => "both",
            (true, false) => "online",
            (false, true) => "offline",
            _ => "none",
        };
    }

    public static IEnumerable<string> Lines(IEnumerable<ArenaFile> arenas) =>
        arenas.OrderBy(a => a.BuildIndex ?? int.MaxValue).Select(a => string.Join('\t',
            a.BuildIndex?.ToString(CultureInfo.InvariantCulture) ?? "-", a.Name, Use(a),
            a.RoadThreshold?.ToString(CultureInfo.InvariantCulture) ?? "-"));
}
