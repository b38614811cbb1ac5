using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Support;

/// <summary>
/// A 9 x 9 field of floor with the match objects, for bombs and blasts: the cells at character height
/// (y = 1) are drawn by the test, with '#' a pillar, 'B' a crate, 'o' a hole in the floor below, 'X' (open)
/// where the test puts its bomb, and '0' the start point of an offline character. Row 0 of the drawing is z = 8; column n is x = n.
/// </summary>
public static class BlastField
{
    public const string Scene = "BlastField";
    public const int Size = 9;

    /// <summary>Nothing but floor, and the start point in the near left corner.</summary>
    public static readonly string[] Open =
    [
        ".........", ".........", ".........", ".........", ".........", ".........", ".........", ".........", "0........",
    ];

    public static void Install(Phone phone, string[] rows)
    {
        MatchWorld.Install(phone);
        var app = phone.App;
        ArenaCatalog.AddScene(app, ArenaParser.Parse(Text(rows), "blast-field.arena"));
        MatchObjects.DecorateEveryArena(app, scene => scene.Name == Scene);
        app.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == Scene) app.Find(GameManager_script.ObjectName)!.AddComponent<BurnWatch>();
        };
    }

    private static string Text(string[] rows)
    {
        var floor = string.Join("\n", Enumerable.Range(0, Size).Select(z => "  " + string.Concat(Enumerable.Range(0, Size)
            .Select(x => rows[z][x] == 'o' ? 'o' : '_'))));
        var above = string.Join("\n", rows.Select(r => "  " + r.Replace('o', '.').Replace('X', '.')));
        return $"arena {Scene}\nlegend\n  _ = Floor\n  o = Hole\n  # = Pillar\n  B = Crate\nend\n" +
               $"layer y=0\n{floor}\nend\nlayer y=1\n{above}\nend\nobject GameManagerObject\nend\n" +
               // A camera straight above the middle, for taps on the ground.
               "object MainCamera\n  tag MainCamera\n  position (4, 14, 4)\n  rotation (90, 0, 0)\n  component Camera\n    FieldOfView = 50\nend\n";
    }

    /// <summary>Two start points four cells apart across the middle row, for matches of two.</summary>
    public static readonly string[] Duel =
    [
        ".........", ".........", ".........", ".........", "..1...2..", ".........", ".........", ".........", "0........",
    ];

    /// <summary>Loads the field offline (or online, for phones already in a room).</summary>
    public static void Load(Phone p, bool offline)
    {
        p.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!.offlineGameStarted = offline;
        p.App.Scenes.Load(Scene);
        p.App.Run(2);
    }

    public static BurnWatch Burns(this Phone p) => p.Get<BurnWatch>(GameManager_script.ObjectName)!;

    /// <summary>Places a bomb through the bomb-creation event, as a player's placing does.</summary>
    public static void Bomb(this Phone p, Vector3 cell, int length, float fuse = 0.05f, string owner = "", string? name = null) =>
        p.Sender().PhotonInstantiateBomb(BombTemplates.Bomb, cell, name ?? NetworkText.CreateId(cell, p.App.Clock.EpochMilliseconds),
            owner, length, 1f, 3, fuse, false, Color.White, Color.White);

    /// <summary>The cells at height y = 1 that a diamond of <paramref name="length"/> around <paramref name="centre"/> covers.</summary>
    public static HashSet<Vector3> Diamond(Vector3 centre, int length)
    {
        var cells = new HashSet<Vector3>();
        for (int dx = -length; dx <= length; dx++)
        for (int dz = -length; dz <= length; dz++)
            if (Math.Abs(dx) + Math.Abs(dz) <= length) cells.Add(centre + new Vector3(dx, 0, dz));
        return cells;
    }
}

/// <summary>Writes down every cell any blast of this phone burns, with the time it first burned.</summary>
public sealed class BurnWatch : Component
{
    public readonly Dictionary<Vector3, double> FirstBurned = new();

    /// <summary>Burned cells at one height.</summary>
    public HashSet<Vector3> At(float y) => FirstBurned.Keys.Where(c => c.Y == y).ToHashSet();

    protected override void LateUpdate()
    {
        foreach (var blast in App.FindAll<BlowFireObject_script>())
        foreach (var cell in blast.BlowDictPosition)
            FirstBurned.TryAdd(cell, App.Time.Time);
    }
}
