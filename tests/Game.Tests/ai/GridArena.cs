using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.ai;

/// <summary>A headless app holding a small arena drawn inline, with helpers to run a route search on it and
/// to put down a bomb that never goes off by itself.</summary>
internal sealed class GridArena
{
    public const string Legend = "legend\n  _ = Floor\n  # = Pillar *2\n  R = RaisedBlock\n  T = EarthBlock, RaisedBlock\n  W = EarthBlock *2, RaisedBlock\nend\n";

    public App App { get; }

    /// <param name="layers">Layer blocks ("layer y=0 ... end"), drawn with <see cref="Legend"/>.</param>
    public GridArena(string layers)
    {
        App = new App(new AppOptions { Headless = true, Seed = 3, Log = new MemoryLog() });
        GameContent.RegisterTemplates(App);
        ArenaBuilder.Build(App, ArenaParser.Parse("arena Grid\n" + Legend + layers, "Grid.arena"));
        App.Step(1 / 60f);
    }

    /// <summary>A bomb resting at <paramref name="cell"/> with a fuse far beyond any test.</summary>
    public bomb_setup_script Bomb(Vector3 cell, int blowDistance, float fuse = 60f)
    {
        var o = App.CreateObject("TestBomb");
        o.Transform.Position = cell;
        // The fuse stands still (the component is off), so each check sees the fuse the test gave.
        var bomb = o.Add(new bomb_setup_script { BlowDistance = blowDistance, BombTimer = fuse, Enabled = false });
        return bomb;
    }

    /// <summary>A finder standing at <paramref name="from"/>, not yet searching.</summary>
    public RouteFindScript Finder(Vector3 from, int maxHops = 50)
    {
        var o = App.CreateObject("Finder");
        o.Transform.Position = from;
        return o.Add(new RouteFindScript { MaxHops = maxHops });
    }

    /// <summary>Searches from <paramref name="from"/> to <paramref name="to"/> and returns the published route.</summary>
    public (List<Vector3> route, RouteFindScript finder) Route(Vector3 from, Vector3 to, int maxHops = 50)
    {
        var finder = Finder(from, maxHops);
        finder.targetPoint = to;
        finder.StartRouteFind();
        Assert.True(App.RunUntil(() => !finder.RouteInProgress, 10), "the search never finished");
        return (new List<Vector3>(finder.finalRouteList), finder);
    }

    /// <summary>A match manager that only holds the match's state (it runs no countdown): offline, play started
    /// unless told otherwise (bots then wait), with the event receiver, so bombs and deaths happen as offline.</summary>
    public GameManager_script Match(bool playStarted = true)
    {
        var gm = App.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        if (gm != null) return gm;
        var o = App.CreateObject(GameManager_script.ObjectName);
        var sender = PhotonSendStatic_scripts.Of(App);
        sender.offline = true;
        sender.ObjectManagerScr = o.AddComponent<ObjectManager_script>();
        return o.Add(new GameManager_script { Enabled = false, offline = true, GameStarted = playStarted });
    }

    /// <summary>A character at <paramref name="at"/> with its bot brain off, entered in the match's player list.</summary>
    public SceneObject Character(Vector3 at, string name)
    {
        var character = App.Instantiate(CharacterTemplates.Prefab + "_" + CharacterTemplates.DefaultColor, at, Quaternion.Identity);
        character.Name = name;
        Match().PlayersObjectList.Add(character);
        return character;
    }

    /// <summary>A character at <paramref name="at"/> with its bot brain switched on, in an offline match.</summary>
    public BotScript Bot(Vector3 at)
    {
        Match();
        var character = App.Instantiate(CharacterTemplates.Prefab + "_" + CharacterTemplates.DefaultColor, at, Quaternion.Identity);
        var brain = character.GetComponent<playerSetup_script>()!.BotObj!;
        brain.SetActive(true);
        return brain.GetComponent<BotScript>()!;
    }

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A one-row corridor: a floor of <paramref name="floor"/> and the cells above it.</summary>
    public static string Corridor(string floor, string above) => $"layer y=0\n  {floor}\nend\nlayer y=1\n  {above}\nend\n";
}
