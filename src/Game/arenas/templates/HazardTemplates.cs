using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Bodies of the moving arena hazards. The arena file places them, names them and gives each its animator; the
/// children named here ("Head", "Head/Crush", "Warn", "Ball/Hit", ...) are what the arena's clips move and switch.
/// Every part that hurts is a <see cref="FireWallScript"/> volume, and every part that warns carries an
/// <see cref="ArenaHazardZone"/>, so what a player sees coming is what the bots avoid.
/// </summary>
public static class HazardTemplates
{
    public const string FireWallPiece = "FireWallPiece";
    public const string Press = "Press";
    public const string Mace = "Mace";
    public const string JumpPad = "JumpPad";
    public const string FinishLine = "FinishLine";
    public const string AlarmLamp = "AlarmLamp";
    public const string LaserBeam = "LaserBeam";
    public const string Water = "RisingWater";
    public const string ClosingWall = "ClosingWall";
    public const string SinkingGround = "SinkingGround";
    public const string FloorSlab = "FloorSlab";
    public const string FireWallRow = "FireWallRow";
    public const string ClosingWallRow = "ClosingWallRow";
    /// <summary>Cells in a row of <see cref="FireWallRow"/> and <see cref="ClosingWallRow"/>, along +z from the row's position.</summary>
    public const int RowLength = 9;

    private static readonly Color FlameOrange = Color.FromBytes(0xff, 0x6a, 0x1c);
    private static readonly Color FlameYellow = Color.FromBytes(0xff, 0xd8, 0x40);
    private static readonly Color WarnRed = new(1f, 0.15f, 0.1f, 0.55f);
    private static readonly Color Steel = Color.FromBytes(0x7c, 0x84, 0x94);
    private static readonly Color SteelDark = Color.FromBytes(0x44, 0x4a, 0x58);
    private static readonly Color Hazard = Color.FromBytes(0xf2, 0xc0, 0x1e);

    public static void Register(App app)
    {
        app.Templates.Register(FireWallPiece, BuildFireWallPiece);
        app.Templates.Register(Press, BuildPress);
        app.Templates.Register(Mace, BuildMace);
        app.Templates.Register(JumpPad, BuildJumpPad);
        app.Templates.Register(FinishLine, BuildFinishLine);
        app.Templates.Register(AlarmLamp, BuildAlarmLamp);
        app.Templates.Register(LaserBeam, BuildLaserBeam);
        app.Templates.Register(Water, BuildWater);
        app.Templates.Register(ClosingWall, BuildClosingWall);
        app.Templates.Register(SinkingGround, BuildSinkingGround);
        app.Templates.Register(FloorSlab, BuildFloorSlab);
        app.Templates.Register(FireWallRow, a => Row(a, FireWallRow, FireWallPiece));
        app.Templates.Register(ClosingWallRow, a => Row(a, ClosingWallRow, ClosingWall));
    }

    private static SceneObject Part(SceneObject parent, string name, MeshShape shape, Vector3 at, Vector3 scale, Color color, string material = "default")
    {
        var o = SceneryTemplates.Part(parent, name, shape, at, scale, color, isStatic: false);
        var r = o.GetComponent<MeshRenderer>()!;
        r.Material = material;
        if (material == "glow") r.CastShadow = false;
        return o;
    }

    /// <summary>A volume that burns what enters it as soon as it is switched on; blocks and scenery are left alone.</summary>
    private static FireWallScript KillVolume(SceneObject parent, string name, Vector3 at, Vector3 size)
    {
        var o = parent.App.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.SetActive(false);
        o.Add(new BoxCollider { Size = size, IsTrigger = true });
        o.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        return o.Add(new FireWallScript
        {
            CollisionDelay = 0f, EnableCollider = true, DeleteTimeDelay = 0.3f, DestroyTerrain = false, DestroySceneObjects = false,
        });
    }

    private static SceneObject WarnDisc(SceneObject parent, string name, Vector3 at, Vector3 scale, Vector2 zone, float duration, bool blocks)
    {
        var o = Part(parent, name, MeshShape.Cylinder, at, scale, WarnRed, "glow");
        o.SetActive(false);
        o.Add(new ArenaHazardZone { HalfSize = zone, Duration = duration, Blocks = blocks });
        return o;
    }

    /// <summary>One cell of a fire wall: a solid block while off; switched on, flames that start to burn after a
    /// short delay, when the box turns into a trigger volume.</summary>
    private static SceneObject BuildFireWallPiece(App app)
    {
        var o = app.CreateObject(FireWallPiece);
        o.Add(new BoxCollider { Size = new Vector3(0.9f), Enabled = false });
        o.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        var flames = app.CreateObject("Flames", o.Transform);
        flames.SetActive(false);
        Part(flames, "Outer", MeshShape.Cone, new Vector3(0, 0.05f, 0), new Vector3(0.95f, 1.4f, 0.95f), FlameOrange, "glow");
        Part(flames, "Inner", MeshShape.Cone, new Vector3(0, -0.1f, 0), new Vector3(0.6f, 0.9f, 0.6f), FlameYellow, "glow");
        flames.Add(new ParticleSystem
        {
            StartColor = FlameOrange, StartSize = 0.7f, StartSpeed = 1.2f, StartLifetime = 0.5f, Gravity = -0.5f, EmissionRate = 24f,
            Loop = true, PlayOnAwake = true, Additive = true,
        });
        flames.Add(new ArenaHazardZone { HalfSize = new Vector2(1, 1), Duration = 2f });
        o.Add(new FireWallScript { FirePartSyst = flames, CollisionDelay = 0.6f, EnableCollider = true });
        return o;
    }

    /// <summary>A press hanging over a cell: "Head" comes down, "Head/Crush" burns while it is down, "Shadow"
    /// lies under it always and "Warn" glows red on the cell before it falls.</summary>
    private static SceneObject BuildPress(App app)
    {
        var o = app.CreateObject(Press);
        var head = Part(o, "Head", MeshShape.Cube, new Vector3(0, 2.6f, 0), new Vector3(0.96f, 0.7f, 0.96f), Steel);
        Part(head, "Stripe", MeshShape.Cube, new Vector3(0, -0.3f, 0), new Vector3(1.04f, 0.25f, 1.04f), Hazard);
        Part(head, "Rod", MeshShape.Cylinder, new Vector3(0, 1.1f, 0), new Vector3(0.25f, 1.6f, 0.25f), SteelDark);
        KillVolume(head, "Crush", Vector3.Zero, new Vector3(0.9f, 0.9f, 0.9f));
        Part(o, "Shadow", MeshShape.Cylinder, new Vector3(0, -0.48f, 0), new Vector3(0.8f, 0.02f, 0.8f), new Color(0.1f, 0.1f, 0.15f, 0.5f), "glow");
        var warn = WarnDisc(o, "Warn", new Vector3(0, -0.47f, 0), new Vector3(0.95f, 0.02f, 0.95f), Vector2.Zero, 2.5f, blocks: true);
        // A character standing on the cell hides the disc, so the warning also lights it red from above. The disc is
        // squashed flat: the lamp's height is given in the disc's own units.
        var lamp = app.CreateObject("Lamp", warn.Transform);
        lamp.Transform.LocalPosition = new Vector3(0, 1.3f / 0.02f, 0);
        lamp.Add(new Light { Type = LightType.Point, Color = new Color(1f, 0.15f, 0.1f), Intensity = 3f, Range = 2.2f });
        return o;
    }

    /// <summary>A mace on an arm that sweeps round its pivot: "Ball/Hit" burns while it spins, "Ball/Hot" glows
    /// then, and "Sweep" marks the ring on the ground for the whole spin.</summary>
    private static SceneObject BuildMace(App app)
    {
        const float arm = 1.5f;
        var o = app.CreateObject(Mace);
        Part(o, "Hub", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.6f, 0.5f), SteelDark);
        var bar = Part(o, "Arm", MeshShape.Cube, new Vector3(arm / 2, 0, 0), new Vector3(arm, 0.16f, 0.16f), Steel);
        bar.GetComponent<MeshRenderer>()!.CastShadow = false;
        var ball = app.CreateObject("Ball", o.Transform);
        ball.Transform.LocalPosition = new Vector3(arm, 0, 0);
        Part(ball, "Iron", MeshShape.Sphere, Vector3.Zero, new Vector3(0.7f), SteelDark);
        foreach (var (d, turn) in new[] { (Vector3.UnitX, new Vector3(0, 0, -90)), (-Vector3.UnitX, new Vector3(0, 0, 90)),
                     (Vector3.UnitZ, new Vector3(90, 0, 0)), (-Vector3.UnitZ, new Vector3(-90, 0, 0)), (Vector3.UnitY, Vector3.Zero) })
            Part(ball, "Spike", MeshShape.Cone, d * 0.38f, new Vector3(0.16f, 0.22f, 0.16f), Steel)
                .Transform.LocalRotation = VectorMath.Euler(turn);
        var hot = Part(ball, "Hot", MeshShape.Sphere, Vector3.Zero, new Vector3(0.95f), new Color(1f, 0.3f, 0.1f, 0.45f), "glow");
        hot.SetActive(false);
        KillVolume(ball, "Hit", Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f));
        var sweep = WarnDisc(o, "Sweep", new Vector3(0, -0.47f, 0), new Vector3(2 * arm + 0.9f, 0.02f, 2 * arm + 0.9f), new Vector2(2, 2), 3f, blocks: false);
        sweep.GetComponent<MeshRenderer>()!.Color = new Color(1f, 0.2f, 0.1f, 0.22f);
        return o;
    }

    /// <summary>A spring pad flush with the floor: "Pad" springs up and back; "Warn" glows before it does. Its pop
    /// calls <see cref="JumpPadScript.PadThrow"/>, which throws what stands on it along the pad's forward.</summary>
    private static SceneObject BuildJumpPad(App app)
    {
        var o = app.CreateObject(JumpPad);
        o.AddComponent<EnablePlayerControl>();
        o.AddComponent<JumpPadScript>();
        var pad = Part(o, "Pad", MeshShape.Cube, new Vector3(0, -0.42f, 0), new Vector3(0.9f, 0.16f, 0.9f), Hazard);
        Part(pad, "Spring", MeshShape.Cylinder, new Vector3(0, -1.5f, 0), new Vector3(0.4f, 3f, 0.4f), SteelDark);
        var glow = Part(o, "Warn", MeshShape.Cylinder, new Vector3(0, -0.46f, 0), new Vector3(0.98f, 0.02f, 0.98f), new Color(1f, 0.85f, 0.2f, 0.6f), "glow");
        glow.SetActive(false);
        return o;
    }

    /// <summary>The lap line across a lane: a chequered strip, a trigger volume and fireworks.</summary>
    private static SceneObject BuildFinishLine(App app)
    {
        var o = app.CreateObject(FinishLine);
        o.Add(new BoxCollider { Size = new Vector3(0.6f, 1.2f, 1f), IsTrigger = true });
        for (int i = 0; i < 4; i++)
        for (int j = 0; j < 2; j++)
            Part(o, "Check", MeshShape.Cube, new Vector3(-0.15f + j * 0.3f, -0.49f, -0.375f + i * 0.25f), new Vector3(0.3f, 0.02f, 0.25f),
                (i + j) % 2 == 0 ? Color.White : Color.FromBytes(0x22, 0x22, 0x28));
        var fireworks = app.CreateObject("Fireworks", o.Transform);
        fireworks.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var ps = fireworks.Add(new ParticleSystem
        {
            StartColor = FlameYellow, StartSize = 0.25f, StartSpeed = 4f, StartLifetime = 0.9f, Gravity = 0.6f, EmissionRate = 120f,
            Duration = 0.6f, Loop = false, Additive = true, ShapeRadius = 0.3f,
        });
        var line = o.Add(new LapFinishScript { SalutPartSyst = ps });
        var cheer = app.CreateObject("Cheer", o.Transform);
        cheer.AddComponent<AudioSource>();
        cheer.Add(new SoundScript { AudioClipList = [SoundBank.Of(app)[SoundNames.Fireworks]] });
        line.SoundObj_Salut = cheer;
        return o;
    }

    /// <summary>A flashing alarm lamp with its siren; while it is on, the floor section around it (the zone's size
    /// is the arena's to set) is danger for the bots.</summary>
    private static SceneObject BuildAlarmLamp(App app)
    {
        var o = app.CreateObject(AlarmLamp);
        o.SetActive(false);
        Part(o, "Post", MeshShape.Cylinder, new Vector3(0, -0.2f, 0), new Vector3(0.2f, 0.6f, 0.2f), SteelDark);
        var lamp = Part(o, "Lamp", MeshShape.Sphere, new Vector3(0, 0.25f, 0), new Vector3(0.45f), new Color(1f, 0.1f, 0.05f, 0.9f), "glow");
        lamp.Add(new Light { Type = LightType.Point, Color = new Color(1f, 0.2f, 0.1f), Intensity = 2f, Range = 6f });
        var siren = o.Add(new AudioSource { Clip = SoundBank.Of(app)[SoundNames.Alarm], Loop = true, PlayOnAwake = true, Volume = 0.6f });
        siren.SpatialBlend = 0.5f;
        o.Add(new ArenaHazardZone { HalfSize = new Vector2(2, 2), Duration = 6f });
        return o;
    }

    /// <summary>A red beam across the arena at character height, with its warning line on the ground: "Warn"
    /// shows where it is about to sweep, "Beam/Hit" burns along its length.</summary>
    private static SceneObject BuildLaserBeam(App app)
    {
        var o = app.CreateObject(LaserBeam);
        var beam = app.CreateObject("Beam", o.Transform);
        beam.SetActive(false);
        Part(beam, "Core", MeshShape.Cube, Vector3.Zero, new Vector3(13f, 0.12f, 0.12f), new Color(1f, 0.1f, 0.1f, 1f), "glow");
        Part(beam, "Halo", MeshShape.Cube, Vector3.Zero, new Vector3(13f, 0.4f, 0.4f), new Color(1f, 0.2f, 0.2f, 0.35f), "glow");
        var hit = beam.AddComponent<BoxCollider>();
        hit.Size = new Vector3(13f, 0.3f, 0.4f);
        hit.IsTrigger = true;
        beam.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        beam.Add(new FireWallScript { CollisionDelay = 0f, EnableCollider = true, DeleteTimeDelay = 0.3f, DestroyTerrain = false, DestroySceneObjects = false });
        beam.Add(new ArenaHazardZone { HalfSize = new Vector2(6.5f, 1f), Duration = 2f });
        var warn = Part(o, "Warn", MeshShape.Cube, new Vector3(0, -0.47f, 0), new Vector3(13f, 0.02f, 0.9f), WarnRed, "glow");
        warn.SetActive(false);
        warn.Add(new ArenaHazardZone { HalfSize = new Vector2(6.5f, 0.5f), Duration = 2f });
        o.AddComponent<Animator>();
        return o;
    }

    /// <summary>A sheet of water over the arena's whole floor; what it covers is under water, where characters
    /// drown and bombs go out. The zone covers every cell at or below the surface.</summary>
    private static SceneObject BuildWater(App app)
    {
        var o = app.CreateObject(Water);
        Part(o, "Surface", MeshShape.Cube, Vector3.Zero, new Vector3(1f, 0.06f, 1f), new Color(0.2f, 0.55f, 0.95f, 0.55f), "glow");
        Part(o, "Body", MeshShape.Cube, new Vector3(0, -0.55f, 0), new Vector3(0.995f, 1.05f, 0.995f), new Color(0.1f, 0.35f, 0.75f, 0.35f), "glow");
        var drown = app.CreateObject("Drown", o.Transform);
        drown.Transform.LocalPosition = new Vector3(0, -0.6f, 0);
        drown.Add(new BoxCollider { Size = new Vector3(1f, 1f, 1f), IsTrigger = true });
        drown.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        // Bombs keep their own fuse under water; characters, creatures and power-ups are lost.
        drown.Add(new FireWallScript
        {
            CollisionDelay = 0f, EnableCollider = true, DeleteTimeDelay = 0.5f, DestroyTerrain = false, DestroySceneObjects = false, DestroyBombs = false,
        });
        // Cells under the surface, and those it is about to reach, are danger.
        o.Add(new ArenaHazardZone { HalfSize = new Vector2(7, 6), Duration = 10f, Above = 0.6f, Below = 50f });
        return o;
    }

    /// <summary>A closing wall of stone: solid, it pushes what stands in its way, and it takes blocks with it.</summary>
    private static SceneObject BuildClosingWall(App app)
    {
        var o = app.CreateObject(ClosingWall);
        o.Layer = GameLayers.Terrain;
        o.AddComponent<BoxCollider>();
        o.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        o.Add(new MeshRenderer { Color = Color.FromBytes(0x9a, 0x6a, 0x58) });
        Part(o, "Band", MeshShape.Cube, new Vector3(0, 0.3f, 0), new Vector3(1.02f, 0.15f, 1.02f), Hazard);
        o.Add(new ArenaHazardZone { HalfSize = new Vector2(1, 0), Duration = 3f });
        // Narrower than the cell, so a wall at rest leaves the next column alone: what stands there is only taken by
        // the next step.
        var sweep = app.CreateObject("Sweep", o.Transform);
        sweep.Add(new BoxCollider { Size = new Vector3(0.9f, 0.8f, 0.9f), IsTrigger = true });
        sweep.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        sweep.AddComponent<DisableTerrainOnCollideLvl8>();
        sweep.Add(new FireWallScript { CollisionDelay = 0f, EnableCollider = true, DeleteTimeDelay = 0.3f, DestroyTerrain = false, DestroySceneObjects = false });
        return o;
    }

    /// <summary>A section of floor that can be switched off: a solid slab a cell high; scale it to its size.</summary>
    private static SceneObject BuildFloorSlab(App app)
    {
        var o = SceneryTemplates.Block(app, FloorSlab, Color.FromBytes(0x9c, 0xa8, 0xc0), isStatic: false);
        return o;
    }

    /// <summary>A row of pieces along +z, one a cell, each named "Cell" and its number; the row moves as one.</summary>
    private static SceneObject Row(App app, string name, string piece)
    {
        var o = app.CreateObject(name);
        for (int i = 0; i < RowLength; i++)
        {
            var p = app.Instantiate(piece, Vector3.Zero, Quaternion.Identity);
            p.Name = "Cell" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            p.Transform.SetParent(o.Transform, false);
            p.Transform.LocalPosition = new Vector3(0, 0, i);
        }
        return o;
    }

    /// <summary>A slab of ground the laser arena lays under its sinking platform.</summary>
    private static SceneObject BuildSinkingGround(App app)
    {
        var o = app.CreateObject(SinkingGround);
        o.Layer = GameLayers.Terrain;
        o.Add(new BoxCollider { Size = new Vector3(13f, 1f, 11f) });
        o.Add(new MeshRenderer { Color = Color.FromBytes(0x5a, 0x60, 0x78) });
        return o;
    }
}
