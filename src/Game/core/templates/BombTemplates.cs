/*
 * Assembles the bomb and its blast in code and registers the two builder methods as templates.
 * Each builder makes a root object, adds components and child objects, then stores references to
 * the children in the root's script, bomb_setup_script or BlowFireObject_script, so those scripts
 * can reach them without a search by name. Optional looks and effects are built in full but left
 * inactive. The static fields hold constants, so nothing carries over from one build to the next,
 * and sounds come from the app's SoundBank.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The bomb ("Bomb_Prefab") and its blast ("BlowFire_Prefab"). A bomb is a heavy round body on the default
/// layer, kept on the grid, with its graphics (a dark ball, a brass cap and a burning fuse), the nuclear look
/// for the atomic blast length, the fuse-count label and the magnet trigger as children.
/// </summary>
public static class BombTemplates
{
    /// <summary>
    /// Also the default BombPrefab of playerSetup_script, which passes it on when a character
    /// places a bomb.
    /// </summary>
    public const string Bomb = "Bomb_Prefab";
    public const string BlowFire = "BlowFire_Prefab";
    /// <summary>The bomb's child that whooshes when the bomb is thrown.</summary>
    public const string TrailSound = "TrailSound";

    /// <summary>Size of the bomb's box: a little under a cell, so a kicked bomb slides between walls.</summary>
    public const float BombSize = 0.8f;

    /// <summary>
    /// Must list the same names that Register uses; a new template has to be added in both places.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = [Bomb, BlowFire];

    private static readonly Color Shell = Color.FromBytes(0x2b, 0x2d, 0x3a);
    private static readonly Color ShellShine = Color.FromBytes(0x55, 0x5c, 0x78);
    private static readonly Color Brass = Color.FromBytes(0xd9, 0xa4, 0x41);
    private static readonly Color FuseCord = Color.FromBytes(0xe8, 0xdc, 0xc0);
    private static readonly Color AtomYellow = Color.FromBytes(0xff, 0xd8, 0x2a);
    private static readonly Color AtomBlack = Color.FromBytes(0x22, 0x22, 0x22);

    /// <summary>
    /// Hands over the builder methods rather than finished objects, each under the name its root
    /// object also gets.
    /// </summary>
    public static void Register(App app)
    {
        app.Templates.Register(Bomb, BuildBomb);
        app.Templates.Register(BlowFire, BuildBlowFire);
    }

    private static SceneObject BuildBomb(App app)
    {
        var root = app.CreateObject(Bomb);
        root.Add(new BoxCollider { Size = new Vector3(BombSize) });
        // Frozen rotation keeps the box square to the grid and the fuse on top while the bomb
        // slides or is thrown. The jump zone pushes with a velocity change, so the large mass does
        // not weaken that throw.
        root.Add(new Rigidbody { Mass = 100f, Constraints = RigidbodyConstraints.FreezeRotation });
        var setup = root.AddComponent<bomb_setup_script>();
        root.Add(new UpdateToNetwork_script { SendMoveUpdate = true, BrakeAtLastUpdate = true, MoveUpdateTimer = 0.1f });
        root.AddComponent<CenterPositions_script>();
        root.Add(new ShadowCaster { Radius = 0.42f, LayerMask = GameLayers.ObstacleMask });
        var bank = SoundBank.Of(app);
        root.AddComponent<AudioSource>();
        // Two separate clip lists: the placing sound belongs to enabling, while the kick sounds
        // wait in the general list for a play call.
        root.Add(new SoundScript { AudioClipListAtEnable = [bank[SoundNames.BombPlace]], AudioClipList = bank.List(SoundNames.BombKicks) });

        // The graphics hang under their own child so the pulse and the switch to the nuclear look
        // can act on them as a whole, leaving the root's collider alone.
        var gfx = app.CreateObject("BombGFX", root.Transform);
        Shape(gfx, "Ball", MeshShape.Sphere, new Vector3(0, 0, 0), new Vector3(0.78f), Shell);
        Shape(gfx, "Shine", MeshShape.Sphere, new Vector3(-0.16f, 0.18f, -0.16f), new Vector3(0.2f), ShellShine);
        Shape(gfx, "Cap", MeshShape.Cylinder, new Vector3(0, 0.38f, 0), new Vector3(0.26f, 0.06f, 0.26f), Brass);
        Shape(gfx, "Fuse", MeshShape.Cylinder, new Vector3(0.04f, 0.5f, 0), new Vector3(0.07f, 0.1f, 0.07f), FuseCord);
        var spark = app.CreateObject("FuseSpark", gfx.Transform);
        spark.Transform.LocalPosition = new Vector3(0.05f, 0.64f, 0);
        spark.Add(new ParticleSystem
        {
            StartColor = new Color(1f, 0.8f, 0.3f), StartSize = 0.22f, StartSpeed = 1.2f, StartLifetime = 0.25f, EmissionRate = 30,
            Loop = true, PlayOnAwake = true, ShapeRadius = 0.02f, Additive = true, Gravity = 0.4f,
        });
        // The animator sits on the graphics child, not the root. At the peak the ball's scale goes
        // from 0.78 to about 0.86 wide and 0.72 high, while the collision box stays 0.8.
        gfx.Add(new Animator { Controller = PulseController() });
        setup.BombGFXobj = gfx;

        var nuclear = app.CreateObject("NuclearGFX", root.Transform);
        Shape(nuclear, "Ball", MeshShape.Sphere, Vector3.Zero, new Vector3(0.86f), AtomYellow);
        // Black bands round the yellow ball, and a black nose: the warning colours of the atomic bomb.
        Shape(nuclear, "Band", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.06f, 0.9f), AtomBlack);
        // The same flat disc as the band, turned a quarter about X here and about Z below, so the
        // three bands cross at right angles. Their 0.9 scale against the ball's 0.86 lets the
        // edges show through the surface.
        var ring = Shape(nuclear, "Ring", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.06f, 0.9f), AtomBlack);
        ring.Transform.LocalRotation = VectorMath.Euler(90, 0, 0);
        var ring2 = Shape(nuclear, "Ring2", MeshShape.Cylinder, Vector3.Zero, new Vector3(0.9f, 0.06f, 0.9f), AtomBlack);
        ring2.Transform.LocalRotation = VectorMath.Euler(0, 0, 90);
        Shape(nuclear, "Cap", MeshShape.Cylinder, new Vector3(0, 0.44f, 0), new Vector3(0.3f, 0.06f, 0.3f), Brass);
        nuclear.SetActive(false);
        setup.NuclearGFXobj = nuclear;

        var counter = app.CreateObject("FuseCounter", root.Transform);
        counter.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        counter.Add(new TextLabel { FontSize = 0.55f, Color = new Color(1f, 0.9f, 0.3f) });
        // Starts hidden; the setup script holds the reference needed to show it.
        counter.SetActive(false);
        setup.TextMeshBlowCounter = counter;

        var trail = app.CreateObject(TrailSound, root.Transform);
        trail.AddComponent<AudioSource>();
        trail.Add(new SoundScript { AudioClipList = [bank[SoundNames.BombThrow]] });
        trail.AddComponent<BombTrailSoundScript>();

        var ticks = app.CreateObject("FuseTicks", root.Transform);
        ticks.AddComponent<AudioSource>();
        setup.SoundScrip_timer = ticks.Add(new SoundScript { AudioClipList = bank.List(SoundNames.FuseTicks), DontDoublePlay = true });

        var magnet = app.CreateObject("Magnet", root.Transform);
        // A trigger detects without pushing. At 1.1 against the bomb's 0.8 box it reaches 0.15
        // past each side, so it can notice a neighbour before the solid boxes touch.
        magnet.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(1.1f) });
        var magnetScript = magnet.AddComponent<BombMagnitCollide_script>();
        var idle = app.CreateObject("MagnetIdle", magnet.Transform);
        idle.Add(new ParticleSystem
        {
            StartColor = new Color(0.6f, 0.4f, 1f), StartSize = 0.25f, StartSpeed = 0.4f, StartLifetime = 0.5f, EmissionRate = 16,
            Loop = true, PlayOnAwake = true, ShapeRadius = 0.55f, Additive = true,
        });
        var charged = app.CreateObject("MagnetCharged", magnet.Transform);
        charged.Add(new ParticleSystem
        {
            StartColor = new Color(1f, 0.3f, 0.8f), StartSize = 0.32f, StartSpeed = 0.8f, StartLifetime = 0.5f, EmissionRate = 30,
            Loop = true, PlayOnAwake = true, ShapeRadius = 0.5f, Additive = true,
        });
        // Idle is the starting look and charged the alternative; both also stay dark while their
        // parent, the magnet, is inactive.
        charged.SetActive(false);
        magnetScript.PartSystIdle = idle;
        magnetScript.PartSystCharged = charged;
        // An ordinary bomb keeps this off, so neither the trigger nor the idle particles work
        // until the magnet object is activated.
        magnet.SetActive(false);
        setup.MagniteGameObject = magnet;
        return root;
    }

    /// <summary>The burning bomb swells and shrinks a little, faster than a heartbeat.</summary>
    private static AnimatorController PulseController() => new AnimatorBuilder()
        .Clip("Pulse", 0.5f, loop: true, c => c
            .Scale("", 0, Vector3.One).Scale("", 0.25f, new Vector3(1.1f, 0.92f, 1.1f)).Scale("", 0.5f, Vector3.One))
        .State("Pulse", "Pulse").Default("Pulse")
        .Build();

    /// <summary>
    /// Adds a coloured mesh without a collider, so graphics never change how the bomb collides.
    /// Mesh shadows are off because the root has its own ShadowCaster.
    /// </summary>
    private static SceneObject Shape(SceneObject parent, string name, MeshShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var o = parent.App.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.Add(new MeshRenderer { Shape = shape, Color = color, CastShadow = false });
        return o;
    }

    private static SceneObject BuildBlowFire(App app)
    {
        var root = app.CreateObject(BlowFire);
        var blast = root.AddComponent<BlowFireObject_script>();
        var bank = SoundBank.Of(app);

        var light = app.CreateObject("BlastLight", root.Transform);
        light.Add(new Light { Type = LightType.Point, Color = new Color(1f, 0.7f, 0.3f), Intensity = 2f, Range = 3f });
        blast.BombLight = light.GetComponent<Light>();

        blast.SoundScriptObjStnStart = SoundChild(app, root, "StartSound", s => s.AudioClipListAtEnable = [bank[SoundNames.BlastStart]]);
        blast.SoundScriptObjAtomStart = SoundChild(app, root, "AtomStartSound", s => s.AudioClipListAtEnable = [bank[SoundNames.BlastStartAtomic]]);
        blast.SoundScriptObjTail = SoundChild(app, root, "TailSound", s => s.AudioClipList = bank.List(SoundNames.BlastCrackles));
        // SoundChild returns its object inactive; the tail is switched back on because its clips
        // are in the general list, to be played on request, whereas the start sounds are tied to
        // enabling.
        blast.SoundScriptObjTail.SetActive(true);

        blast.NuclearBlastPartSystObj = Mushroom(app, root);
        return root;
    }

    /// <summary>
    /// The callback chooses which clip list to fill, which decides whether the sound goes with
    /// enabling or with a play call.
    /// </summary>
    private static SceneObject SoundChild(App app, SceneObject root, string name, Action<SoundScript> clips)
    {
        var o = app.CreateObject(name, root.Transform);
        o.AddComponent<AudioSource>();
        var s = o.AddComponent<SoundScript>();
        clips(s);
        o.SetActive(false);
        return o;
    }

    /// <summary>The atomic mushroom: a glowing stem, a rolling fire cap and a dark smoke crown, played once.</summary>
    private static SceneObject Mushroom(App app, SceneObject root)
    {
        var o = app.CreateObject("NuclearBlast", root.Transform);
        // A positive rise becomes negative gravity, so the puff drifts upwards. Emission runs 2.2
        // seconds without looping: the cap, at 110 a second living 1.5 seconds, peaks near 165
        // particles, well under the 400 limit.
        void Puff(string name, float y, float radius, Color color, float size, float life, float rate, bool additive, float rise)
        {
            var p = app.CreateObject(name, o.Transform);
            p.Transform.LocalPosition = new Vector3(0, y, 0);
            p.Add(new ParticleSystem
            {
                StartColor = color, StartSize = size, StartSpeed = 0.6f, StartLifetime = life, EmissionRate = rate, Duration = 2.2f,
                Loop = false, PlayOnAwake = true, ShapeRadius = radius, Additive = additive, Gravity = -rise, ShrinkOverLifetime = false,
                MaxParticles = 400,
            });
        }
        // Layers stack from the stem at 1.5 to the crown at 6.9, with a wide ring near the ground.
        // Fire layers are additive and glow; the crown and ring are not, since additive blending
        // only brightens and would lose dark smoke. The crown lasts longest, about 2.2 + 2.5 = 4.7
        // seconds.
        Puff("Stem", 1.5f, 0.6f, new Color(1f, 0.55f, 0.15f, 0.8f), 1.3f, 1.2f, 70, true, 0.35f);
        Puff("StemHigh", 3.8f, 0.7f, new Color(1f, 0.45f, 0.1f, 0.7f), 1.4f, 1.2f, 50, true, 0.3f);
        Puff("Cap", 6.2f, 2.4f, new Color(1f, 0.75f, 0.3f, 0.85f), 2.2f, 1.5f, 110, true, 0.1f);
        Puff("Crown", 6.9f, 2.8f, new Color(0.35f, 0.28f, 0.26f, 0.6f), 2.6f, 2.5f, 60, false, 0.12f);
        Puff("Ring", 0.6f, 3.2f, new Color(0.55f, 0.5f, 0.45f, 0.5f), 1.8f, 1.6f, 60, false, 0.05f);
        // Inactive until an atomic blast needs it; activating the object lets the play-on-awake
        // puffs start together.
        o.SetActive(false);
        return o;
    }
}
