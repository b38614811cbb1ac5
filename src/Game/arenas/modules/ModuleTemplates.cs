using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The module of the module arena: a room of 3 x 3 cells round its position with an open doorway on the near
/// side, walls at the corners and three locks (destructible blocks) on the other sides, its closed door (which its
/// animation drops into the doorway), alarm light, infection cloud and creature start point, all switched off until
/// the round needs them.
/// </summary>
public static class ModuleTemplates
{
    public const string Module = "Module";
    public const string ModuleLock = "ModuleLock";

    public static readonly Color Hull = Color.FromBytes(0x70, 0x80, 0x94);
    public static readonly Color LockRed = Color.FromBytes(0xd8, 0x3c, 0x3c);
    public static readonly Color LockGold = Color.FromBytes(0xf0, 0xc8, 0x40);
    public static readonly Color Door = Color.FromBytes(0x6c, 0x78, 0x84);
    public static readonly Color AlarmRed = Color.FromBytes(0xff, 0x30, 0x30);
    public static readonly Color Infection = Color.FromBytes(0x7c, 0xe0, 0x48);

    /// <summary>The module's own animation: on "Anim1" its door drops into the doorway from above and settles.</summary>
    public static AnimatorController DoorAnimation { get; } = new AnimatorBuilder()
        .Clip("Close", 0.6f, loop: false, c => c
            .Position("Door", 0, new Vector3(0, 1.8f, -1)).Position("Door", 0.35f, new Vector3(0, 0, -1))
            .Position("Door", 0.45f, new Vector3(0, 0.15f, -1)).Position("Door", 0.6f, new Vector3(0, 0, -1)))
        .State("Open").State("Close", "Close").State("Closed")
        .Default("Open")
        .Transition("Open", "Close", trigger: "Anim1")
        .Transition("Close", "Closed", exitTime: 1)
        .Build();

    public static void Register(App app)
    {
        app.Templates.Register(Module, BuildModule);
        app.Templates.Register(ModuleLock, BuildLock);
    }

    /// <summary>A lock: a red block with a gold padlock face that fire breaks like a crate.</summary>
    private static SceneObject BuildLock(App app)
    {
        var o = SceneryTemplates.BreakableBlock(app, ModuleLock, LockRed);
        SceneryTemplates.Part(o, "Padlock", MeshShape.Cube, new Vector3(0, 0.1f, 0), new Vector3(0.4f, 0.4f, 1.04f), LockGold, isStatic: false);
        SceneryTemplates.Part(o, "PadlockSide", MeshShape.Cube, new Vector3(0, 0.1f, 0), new Vector3(1.04f, 0.4f, 0.4f), LockGold, isStatic: false);
        return o;
    }

    private static SceneObject BuildModule(App app)
    {
        var o = app.CreateObject(Module);
        SceneObject Cell(string template, int x, int z, float y = 0)
        {
            var c = app.Instantiate(template, Vector3.Zero, Quaternion.Identity, o.Transform);
            c.Transform.LocalPosition = new Vector3(x, y, z);
            return c;
        }
        foreach (var (x, z) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var wall = Cell(SceneryTemplates.Pillar, x, z);
            wall.GetComponent<MeshRenderer>()!.Color = Hull;
            Cell(SceneryTemplates.Barrier, x, z, 1);
        }
        var locks = new[] { Cell(ModuleLock, -1, 0), Cell(ModuleLock, 0, 1), Cell(ModuleLock, 1, 0) };

        var door = SceneryTemplates.Block(app, "Door", Door, isStatic: false, o.Transform);
        door.Transform.LocalPosition = new Vector3(0, 0, -1);
        door.SetActive(false);

        var alarm = app.CreateObject("Alarm", o.Transform);
        var lamp = SceneryTemplates.Part(alarm, "Lamp", MeshShape.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(0.4f, 0.3f, 0.4f), AlarmRed, isStatic: false);
        lamp.GetComponent<MeshRenderer>()!.CastShadow = false;
        alarm.Add(new Light { Type = LightType.Point, Color = AlarmRed, Intensity = 2f, Range = 4f });
        alarm.AddComponent<AudioSource>();
        alarm.Add(new SoundScript { AudioClipListAtEnable = [SoundBank.Of(app)[SoundNames.Alarm]] });
        alarm.SetActive(false);

        var cloud = app.CreateObject("Infection", o.Transform);
        cloud.Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        cloud.Add(new ParticleSystem
        {
            StartColor = Infection, StartSize = 0.5f, StartSpeed = 0.4f, StartLifetime = 1.5f, EmissionRate = 12,
            Loop = true, PlayOnAwake = true, ShapeRadius = 0.8f,
        });
        cloud.SetActive(false);

        var doorSound = app.CreateObject("DoorSound", o.Transform);
        doorSound.AddComponent<AudioSource>();
        doorSound.Add(new SoundScript { AudioClipListAtEnable = [SoundBank.Of(app)[SoundNames.DoorClose]] });
        doorSound.SetActive(false);

        var inside = app.CreateObject("ZombiePositions", o.Transform);
        o.Add(new Animator { Controller = DoorAnimation });
        o.Add(new moduleScript
        {
            Lock1 = locks[0], Lock2 = locks[1], Lock3 = locks[2], door1 = door, Alarms = alarm, DeseaseObj = cloud,
            SoundObj_DoorClose = doorSound, ZombiePositionsObj = inside,
        });
        return o;
    }
}
