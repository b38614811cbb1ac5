using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Object templates of arena scenery. Each fills one whole-unit cell centred on its position, with a solid
/// box collider of the cell's size on the terrain layer. A floor cell at height 0 thus has its top at 0.5,
/// where a character's feet rest. Scenery that never moves is marked static so the renderer can merge it.
/// </summary>
public static class SceneryTemplates
{
    /// <summary>Physics layer of floors, walls, pillars, blocks and crates: ground and obstacle alike.</summary>
    public const int TerrainLayer = GameLayers.Terrain;

    public const string Floor = "Floor";
    public const string Hole = "Hole";
    public const string OuterWall = "OuterWall";
    public const string Barrier = "Barrier";
    public const string Pillar = "Pillar";
    public const string Crate = "Crate";
    public const string RaisedBlock = "RaisedBlock";
    public const string EarthBlock = "EarthBlock";
    public const string StartPoint = "StartPoint";
    /// <summary>The planks a crate breaks into.</summary>
    public const string CrateDebris = "CrateDebris";

    /// <summary>Every template <see cref="Register"/> adds.</summary>
    public static IReadOnlyList<string> Names { get; } = [Floor, Hole, OuterWall, Barrier, Pillar, Crate, RaisedBlock, EarthBlock, StartPoint, CrateDebris];

    public static readonly Color GrassLight = Color.FromBytes(0x86, 0xd8, 0x5a);
    public static readonly Color GrassDark = Color.FromBytes(0x70, 0xc4, 0x48);
    public static readonly Color PitDark = Color.FromBytes(0x26, 0x1f, 0x30);
    public static readonly Color WallTerracotta = Color.FromBytes(0xe0, 0x7e, 0x52);
    public static readonly Color PillarStone = Color.FromBytes(0x8e, 0x9c, 0xb8);
    public static readonly Color CrateWood = Color.FromBytes(0xbf, 0x80, 0x45);
    public static readonly Color CrateLid = Color.FromBytes(0xe8, 0xb0, 0x6c);
    public static readonly Color CrateBand = Color.FromBytes(0x8a, 0x55, 0x2b);
    public static readonly Color Earth = Color.FromBytes(0xb5, 0x84, 0x58);
    public static readonly Color GrassTop = Color.FromBytes(0x9c, 0xe2, 0x68);
    public static readonly Color StartPad = Color.FromBytes(0xff, 0xf2, 0xb8);

    public static void Register(App app)
    {
        app.Templates.Register(Floor, BuildFloor);
        app.Templates.Register(Hole, BuildHole);
        app.Templates.Register(OuterWall, a => Block(a, OuterWall, WallTerracotta, isStatic: true));
        app.Templates.Register(Barrier, BuildBarrier);
        app.Templates.Register(Pillar, a => Block(a, Pillar, PillarStone, isStatic: true));
        app.Templates.Register(Crate, BuildCrate);
        app.Templates.Register(RaisedBlock, BuildRaisedBlock);
        app.Templates.Register(EarthBlock, a => Block(a, EarthBlock, Earth, isStatic: true));
        app.Templates.Register(StartPoint, BuildStartPoint);
        app.Templates.Register(CrateDebris, BuildCrateDebris);
        DecorTemplates.Register(app);
    }

    /// <summary>A solid unit cube on the terrain layer, a child of <paramref name="parent"/> when one is given.</summary>
    internal static SceneObject Block(App app, string name, Color color, bool isStatic, Transform? parent = null)
    {
        var o = app.CreateObject(name, parent);
        o.Layer = TerrainLayer;
        o.AddComponent<BoxCollider>();
        var r = o.AddComponent<MeshRenderer>();
        r.Color = color;
        r.Static = isStatic;
        return o;
    }

    /// <summary>
    /// A destructible block on the terrain layer: fire breaks it into <see cref="CrateDebris"/> with a crack, its
    /// sync component lets fire hit it on every phone, and breaking it scores <paramref name="points"/>.
    /// </summary>
    internal static SceneObject BreakableBlock(App app, string name, Color color, int points = 0)
    {
        var o = Block(app, name, color, isStatic: false);
        o.AddComponent<AudioSource>();
        var sync = o.Add(new UpdateToNetwork_script { goalsForDestroy = points });
        sync.SoundScriptHit = o.Add(new SoundScript { AudioClipListAtHit = [SoundBank.Of(app)[SoundNames.BlockCrack]] });
        o.Add(new CreatePowerUpAndDestroy_script { BreakPieces = CrateDebris });
        return o;
    }

    /// <summary>A shape drawn by a child object, for looks only.</summary>
    internal static SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color, bool isStatic)
    {
        var o = parent.App.CreateObject(name, parent.Transform);
        o.Layer = parent.Layer;
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Color = color;
        r.Static = isStatic;
        return o;
    }

    /// <summary>A grass tile: the colour alternates cell by cell.</summary>
    private static SceneObject BuildFloor(App app)
    {
        var o = Block(app, Floor, GrassLight, isStatic: true);
        o.AddComponent<CheckerTint>();
        return o;
    }

    /// <summary>A missing floor cell: nothing solid, only a dark pit a little below the floor's top.</summary>
    private static SceneObject BuildHole(App app)
    {
        var o = app.CreateObject(Hole);
        o.Layer = TerrainLayer;
        Part(o, "Pit", MeshShape.Cube, new Vector3(0, -0.3f, 0), new Vector3(1f, 0.1f, 1f), PitDark, isStatic: true);
        return o;
    }

    /// <summary>
    /// An invisible solid cell: it tops a low wall so that nothing hops over it, without hiding the arena
    /// from the camera.
    /// </summary>
    private static SceneObject BuildBarrier(App app)
    {
        var o = app.CreateObject(Barrier);
        o.Layer = TerrainLayer;
        o.AddComponent<BoxCollider>();
        return o;
    }

    /// <summary>A wooden crate: a light lid framed by the darker box, and two dark bands. Fire breaks it into
    /// flying planks, so it is not static; its sync component lets fire hit it on every phone.</summary>
    private static SceneObject BuildCrate(App app)
    {
        var o = Block(app, Crate, CrateWood, isStatic: false);
        var sync = o.AddComponent<UpdateToNetwork_script>();
        o.AddComponent<AudioSource>();
        sync.SoundScriptHit = o.Add(new SoundScript { AudioClipListAtHit = [SoundBank.Of(app)[SoundNames.BlockCrack]] });
        o.Add(new CreatePowerUpAndDestroy_script { BreakPieces = CrateDebris });
        Part(o, "Lid", MeshShape.Cube, new Vector3(0, 0.5f, 0), new Vector3(0.78f, 0.04f, 0.78f), CrateLid, isStatic: false);
        Part(o, "BandLow", MeshShape.Cube, new Vector3(0, -0.32f, 0), new Vector3(1.04f, 0.12f, 1.04f), CrateBand, isStatic: false);
        Part(o, "BandHigh", MeshShape.Cube, new Vector3(0, 0.32f, 0), new Vector3(1.04f, 0.12f, 1.04f), CrateBand, isStatic: false);
        return o;
    }

    /// <summary>The pieces of a broken crate: planks and a lid that fly apart, each a small body of its own.</summary>
    private static SceneObject BuildCrateDebris(App app)
    {
        var o = app.CreateObject(CrateDebris);
        o.Layer = GameLayers.Debris;
        void Plank(string name, Vector3 at, Vector3 size, Color color)
        {
            var p = Part(o, name, MeshShape.Cube, at, size, color, isStatic: false);
            p.Add(new BoxCollider { Enabled = false });
            p.Add(new Rigidbody { IsKinematic = true, Mass = 5f, Drag = 0.2f });
        }
        Plank("Lid", new Vector3(0.1f, 0.4f, -0.1f), new Vector3(0.55f, 0.1f, 0.45f), CrateLid);
        Plank("SideN", new Vector3(-0.1f, 0.05f, 0.4f), new Vector3(0.6f, 0.45f, 0.1f), CrateWood);
        Plank("SideS", new Vector3(0.15f, -0.1f, -0.4f), new Vector3(0.55f, 0.4f, 0.1f), CrateWood);
        Plank("SideE", new Vector3(0.4f, 0.1f, 0.1f), new Vector3(0.1f, 0.45f, 0.5f), CrateWood);
        Plank("Band", new Vector3(-0.3f, -0.3f, 0f), new Vector3(0.12f, 0.1f, 0.6f), CrateBand);
        Plank("Splinter", new Vector3(0f, 0.2f, 0.2f), new Vector3(0.3f, 0.08f, 0.1f), CrateBand);
        return o;
    }

    /// <summary>
    /// A cell of raised ground a character can hop onto: earth with a grass top. Under an <see cref="EarthBlock"/>
    /// column ("EarthBlock, RaisedBlock") it makes a block two cells high.
    /// </summary>
    private static SceneObject BuildRaisedBlock(App app)
    {
        var o = app.CreateObject(RaisedBlock);
        o.Layer = TerrainLayer;
        o.AddComponent<BoxCollider>();
        Part(o, "Earth", MeshShape.Cube, new Vector3(0, -0.1f, 0), new Vector3(1f, 0.8f, 1f), Earth, isStatic: true);
        Part(o, "Grass", MeshShape.Cube, new Vector3(0, 0.4f, 0), new Vector3(1f, 0.2f, 1f), GrassTop, isStatic: true);
        return o;
    }

    /// <summary>
    /// A start point: its position is where a character's centre goes (one cell above the floor), and a pale
    /// pad on the floor shows the spot.
    /// </summary>
    private static SceneObject BuildStartPoint(App app)
    {
        var o = app.CreateObject(StartPoint);
        var padObject = app.CreateObject("Pad", o.Transform);
        padObject.Transform.LocalPosition = new Vector3(0, -0.48f, 0);
        padObject.Transform.LocalScale = new Vector3(0.8f, 0.04f, 0.8f);
        var pad = padObject.AddComponent<MeshRenderer>();
        pad.Shape = MeshShape.Cylinder;
        pad.Color = StartPad;
        pad.CastShadow = false;
        pad.Static = true;
        return o;
    }
}
