using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The creature templates: the online arena's zombie rabbit and the endless spawner's four kinds, each a small
/// low-poly rabbit told apart at a glance (a green zombie with red eyes and a torn ear, a white rabbit, a brown one
/// with a lit bomb on its back, a blue one with a bomb bag, a red one with big kicking feet), and the knock-back
/// object an attack leaves behind.
///
/// The root is the creature's pivot, 1.05 above the floor it walks on (0.55 above a character's centre): its box
/// hangs below it from 0.9 down to the pivot, so the chaser's centre probe (1 down) misses the floor and its corner
/// probes (1.1 down) meet it, and its lowest forward probe (0.9 down) clears a ledge just when the box does.
/// </summary>
public static class CreatureTemplates
{
    public const string ZombieRabbit = "ZombieRabbit";
    public const string StandardRabbit = "Rabbit_standard", BombRabbit = "Rabbit_bomb", ThrowRabbit = "Rabbit_throw", KickRabbit = "Rabbit_kick";
    public const string KnockBack = "RabbitThrowObj";

    /// <summary>Height of the pivot over the floor's top.</summary>
    public const float PivotHeight = 1.05f;
    /// <summary>Radius of the detector round the creature's body.</summary>
    public const float DetectorRadius = 0.95f;
    /// <summary>Goal points for blasting a creature.</summary>
    public const int GoalPoints = 10;

    private enum Extra { None, TornEar, BackBomb, Bag, BigFeet }

    private sealed record Look(Color Fur, Color Belly, Color Ear, Color Eye, Extra Extra, float Size);

    private static readonly Look Zombie = new(new(0.46f, 0.7f, 0.34f), new(0.7f, 0.84f, 0.55f), new(0.78f, 0.45f, 0.45f), new(0.95f, 0.12f, 0.08f), Extra.TornEar, 0.9f);
    private static readonly Look White = new(new(0.96f, 0.95f, 0.92f), new(1f, 1f, 1f), new(1f, 0.66f, 0.72f), new(0.12f, 0.1f, 0.12f), Extra.None, 0.85f);
    private static readonly Look Brown = new(new(0.6f, 0.42f, 0.28f), new(0.86f, 0.74f, 0.6f), new(0.95f, 0.7f, 0.62f), new(0.1f, 0.08f, 0.08f), Extra.BackBomb, 0.95f);
    private static readonly Look Blue = new(new(0.52f, 0.66f, 0.9f), new(0.85f, 0.9f, 1f), new(0.98f, 0.72f, 0.8f), new(0.1f, 0.1f, 0.16f), Extra.Bag, 0.88f);
    private static readonly Look Red = new(new(0.92f, 0.42f, 0.3f), new(1f, 0.82f, 0.68f), new(1f, 0.78f, 0.7f), new(0.1f, 0.08f, 0.08f), Extra.BigFeet, 0.92f);

    public static void Register(App app)
    {
        app.Templates.Register(ZombieRabbit, a => Build(a, ZombieRabbit, Zombie, CreateRabbitScript_infinity.Kind.Standard));
        app.Templates.Register(StandardRabbit, a => Build(a, StandardRabbit, White, CreateRabbitScript_infinity.Kind.Standard));
        app.Templates.Register(BombRabbit, a => Build(a, BombRabbit, Brown, CreateRabbitScript_infinity.Kind.Bomb));
        app.Templates.Register(ThrowRabbit, a => Build(a, ThrowRabbit, Blue, CreateRabbitScript_infinity.Kind.Throw));
        app.Templates.Register(KickRabbit, a => Build(a, KickRabbit, Red, CreateRabbitScript_infinity.Kind.Kick));
        app.Templates.Register(KnockBack, BuildKnockBack);
    }

    private static SceneObject Build(App app, string name, Look look, CreateRabbitScript_infinity.Kind kind)
    {
        var root = app.CreateObject(name);
        root.Add(new BoxCollider { Size = new Vector3(0.7f, 0.9f, 0.7f), Center = new Vector3(0, -0.45f, 0) });
        root.Add(new Rigidbody { UseGravity = false, Constraints = RigidbodyConstraints.FreezeRotation });
        // Blasting a creature scores goal points, like a chest.
        root.Add(new UpdateToNetwork_script
        {
            SendMoveUpdate = true, BrakeAtLastUpdate = true, MoveUpdateTimer = 0.1f,
            goalsForDestroy = GoalPoints, CreateCoinObj = TargetTemplates.GoalCoin, CreateCoinStartHeight = 0.2f,
        });
        root.Add(new ShadowCaster { Radius = 0.4f, LayerMask = GameLayers.ObstacleMask });
        root.Add(new FollowNearPlayerScript());
        root.Add(new RabbitAttackScript());
        var death = root.AddComponent<RabbitDeathScript>();

        // The body stands on the floor: its origin is the creature's feet.
        var gfx = app.CreateObject("BodyGFX", root.Transform);
        gfx.Transform.LocalPosition = new Vector3(0, -PivotHeight, 0);
        gfx.Transform.LocalScale = new Vector3(look.Size);
        foreach (var part in Parts(look)) Part(app, gfx, part);
        gfx.Add(new Animator { Controller = CreatureAnimations.Controller });
        death.BodyObj = gfx;
        death.PiecesObj = Pieces(app, root, look);

        var detect = app.CreateObject("RabbitDetect", root.Transform);
        detect.Layer = GameLayers.BotSensor;
        app.Physics.IgnoreLayerCollision(GameLayers.BotSensor, GameLayers.Terrain);
        app.Physics.IgnoreLayerCollision(GameLayers.BotSensor, GameLayers.Storey);
        detect.Transform.LocalPosition = new Vector3(0, -0.45f, 0);
        detect.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        detect.Add(new SphereCollider { Radius = DetectorRadius, IsTrigger = true });
        var detector = detect.Add(new RabbitDetectScript { throwBomb = kind == CreateRabbitScript_infinity.Kind.Throw });
        if (kind == CreateRabbitScript_infinity.Kind.Throw)
            (detector.ColorMain, detector.ColorGlow) = (new Color(0.35f, 0.55f, 1f), new Color(0.7f, 0.85f, 1f));

        if (kind == CreateRabbitScript_infinity.Kind.Bomb) AddSelfDestroy(app, root, death);
        if (kind == CreateRabbitScript_infinity.Kind.Kick)
        {
            // Its big feet kick the bombs it walks into away along its way.
            var kick = app.CreateObject("KickTrigger", app.CreateObject("Feet", root.Transform).Transform);
            kick.Transform.LocalPosition = new Vector3(0, -0.6f, 0.45f);
            kick.Add(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 0.5f, 0.4f) });
            kick.Add(new KickBomb_script { KickEnabled = true, KickSpeed = 8f });
        }
        return root;
    }

    private static void AddSelfDestroy(App app, SceneObject root, RabbitDeathScript death)
    {
        var fuse = root.AddComponent<CheckDistanceForSelfDestroy>();
        var label = GameUi.WorldLabel(app, "BlowCounter", root.Transform, new Vector3(0, 0.7f, 0));
        label.FontSize = 44;
        label.Color = new Color(1f, 0.85f, 0.2f);
        label.SceneObject.SetActive(false);
        fuse.TextMeshBlowCounter = label.SceneObject;
        var bank = SoundBank.Of(app);
        fuse.SoundScrip_timer = Sound(app, root, "TimerSound", bank.List(SoundNames.FuseTicks));
        fuse.SoundScrip_bonzai = Sound(app, root, "CrySound", bank.List(SoundNames.Voices));
        var bomb = app.CreateObject("DeathBomb", root.Transform);
        bomb.Transform.LocalPosition = new Vector3(0, -0.55f, 0);
        fuse.InstantiateBombOnEnable_comLink = bomb.AddComponent<InstantiateBombOnEnable>();
        bomb.SetActive(false);
        death.DeathBombObj = bomb;
    }

    private static SoundScript Sound(App app, SceneObject root, string name, List<AudioClip?> clips)
    {
        var o = app.CreateObject(name, root.Transform);
        o.AddComponent<AudioSource>();
        return o.Add(new SoundScript { AudioClipList = clips });
    }

    private readonly record struct PartSpec(string Name, MeshShape Shape, Vector3 At, Vector3 Size, Color Color, Vector3 Tilt = default);

    /// <summary>The rabbit's parts, in the body's units (its feet at the origin, about 1.3 tall).</summary>
    private static IEnumerable<PartSpec> Parts(Look look)
    {
        var fur = look.Fur;
        yield return new("Body", MeshShape.Sphere, new(0, 0.36f, 0), new(0.62f, 0.58f, 0.66f), fur);
        yield return new("Belly", MeshShape.Sphere, new(0, 0.33f, 0.2f), new(0.42f, 0.44f, 0.32f), look.Belly);
        yield return new("Head", MeshShape.Sphere, new(0, 0.8f, 0.1f), new(0.5f, 0.46f, 0.48f), fur);
        yield return new("Muzzle", MeshShape.Sphere, new(0, 0.74f, 0.32f), new(0.24f, 0.16f, 0.14f), look.Belly);
        yield return new("Nose", MeshShape.Sphere, new(0, 0.79f, 0.39f), new(0.08f, 0.06f, 0.06f), look.Ear);
        yield return new("EyeL", MeshShape.Sphere, new(-0.12f, 0.88f, 0.3f), new(0.09f, 0.11f, 0.06f), look.Eye);
        yield return new("EyeR", MeshShape.Sphere, new(0.12f, 0.88f, 0.3f), new(0.09f, 0.11f, 0.06f), look.Eye);
        yield return new("EarL", MeshShape.Capsule, new(-0.11f, 1.18f, 0.02f), new(0.13f, 0.46f, 0.08f), fur, new(-8, 0, 10));
        yield return new("EarInL", MeshShape.Capsule, new(-0.11f, 1.18f, 0.05f), new(0.07f, 0.36f, 0.04f), look.Ear, new(-8, 0, 10));
        if (look.Extra == Extra.TornEar)
        {
            // The right ear hangs torn and bent down.
            yield return new("EarTorn", MeshShape.Capsule, new(0.2f, 1.04f, 0.0f), new(0.13f, 0.3f, 0.08f), fur, new(0, 0, -70));
        }
        else
        {
            yield return new("EarR", MeshShape.Capsule, new(0.11f, 1.18f, 0.02f), new(0.13f, 0.46f, 0.08f), fur, new(-8, 0, -10));
            yield return new("EarInR", MeshShape.Capsule, new(0.11f, 1.18f, 0.05f), new(0.07f, 0.36f, 0.04f), look.Ear, new(-8, 0, -10));
        }
        yield return new("Tail", MeshShape.Sphere, new(0, 0.3f, -0.36f), new(0.2f, 0.2f, 0.2f), look.Belly);
        var foot = look.Extra == Extra.BigFeet ? new Vector3(0.2f, 0.12f, 0.4f) : new Vector3(0.15f, 0.1f, 0.26f);
        yield return new("FootL", MeshShape.Sphere, new(-0.17f, 0.05f, 0.12f), foot, fur);
        yield return new("FootR", MeshShape.Sphere, new(0.17f, 0.05f, 0.12f), foot, fur);
        switch (look.Extra)
        {
            case Extra.BackBomb:
                yield return new("BackBomb", MeshShape.Sphere, new(0, 0.55f, -0.3f), new(0.36f, 0.36f, 0.36f), new(0.12f, 0.12f, 0.16f));
                yield return new("BackBombFuse", MeshShape.Cylinder, new(0, 0.78f, -0.34f), new(0.05f, 0.14f, 0.05f), new(0.85f, 0.75f, 0.5f));
                yield return new("BackBombSpark", MeshShape.Sphere, new(0, 0.87f, -0.34f), new(0.09f, 0.09f, 0.09f), new(1f, 0.75f, 0.15f));
                break;
            case Extra.Bag:
                yield return new("Bag", MeshShape.Cube, new(0, 0.44f, -0.3f), new(0.34f, 0.3f, 0.16f), new(0.9f, 0.72f, 0.25f));
                yield return new("BagBomb", MeshShape.Sphere, new(0.08f, 0.62f, -0.3f), new(0.18f, 0.18f, 0.18f), new(0.2f, 0.3f, 0.7f));
                break;
            case Extra.BigFeet:
                yield return new("Band", MeshShape.Cylinder, new(0, 0.96f, 0.08f), new(0.5f, 0.05f, 0.48f), new(1f, 0.95f, 0.3f));
                break;
            case Extra.TornEar:
                yield return new("Stitch", MeshShape.Cube, new(0.14f, 0.62f, 0.3f), new(0.02f, 0.14f, 0.02f), new(0.2f, 0.15f, 0.1f));
                break;
        }
    }

    private static SceneObject Part(App app, SceneObject parent, PartSpec p)
    {
        var o = app.CreateObject(p.Name, parent.Transform);
        o.Transform.LocalPosition = p.At;
        // A capsule is two of its widths tall; the ball standing in for it is stretched to the same length.
        o.Transform.LocalScale = p.Shape == MeshShape.Capsule ? p.Size with { Y = p.Size.Y * 2 } : p.Size;
        if (p.Tilt != default) o.Transform.LocalRotation = VectorMath.Euler(p.Tilt);
        // Rounded parts are faceted balls: the low-poly look, and a sixth of a smooth sphere's vertices, so a wave
        // of forty costs the renderer little.
        o.Add(p.Shape is MeshShape.Sphere or MeshShape.Capsule
            ? new MeshRenderer { Shape = MeshShape.Custom, Mesh = LowPolyMeshes.Ball, Color = p.Color }
            : new MeshRenderer { Shape = p.Shape, Color = p.Color });
        return o;
    }

    /// <summary>The pieces that fly when fire gets the creature: the body's parts, each loose, with a puff of fur.</summary>
    private static SceneObject Pieces(App app, SceneObject root, Look look)
    {
        var pieces = app.CreateObject("DeathPieces", root.Transform);
        pieces.Transform.LocalPosition = new Vector3(0, -PivotHeight, 0);
        pieces.Transform.LocalScale = new Vector3(look.Size);
        pieces.Add(new ParticleSystem
        {
            StartColor = look.Fur, StartSize = 0.5f, StartSpeed = 3.5f, StartLifetime = 0.45f, EmissionRate = 140, Duration = 0.15f,
            Loop = false, ShapeRadius = 0.3f,
        });
        foreach (var part in Parts(look))
        {
            if (part.Name.StartsWith("EarIn", StringComparison.Ordinal) || part.Name is "Nose" or "Stitch") continue;
            var piece = Part(app, pieces, part);
            piece.Layer = GameLayers.Debris;
            piece.Add(new SphereCollider { Radius = 0.5f, Enabled = false });
            piece.Add(new Rigidbody { IsKinematic = true, Mass = 5f, Drag = 0.3f });
        }
        pieces.SetActive(false);
        return pieces;
    }

    /// <summary>The knock-back object: a box trigger round the attacking creature's cell, on for a moment.</summary>
    private static SceneObject BuildKnockBack(App app)
    {
        var o = app.CreateObject(KnockBack);
        o.Add(new BoxCollider { IsTrigger = true, Enabled = false, Size = new Vector3(2.4f, 2f, 2.4f), Center = new Vector3(0, -0.5f, 0) });
        o.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
        o.AddComponent<RabbitHItScript>();
        return o;
    }
}
