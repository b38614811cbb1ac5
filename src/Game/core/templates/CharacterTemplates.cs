using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The five characters, each in the six colours: "PlayerPrefab_" + kind + "_" + colour code. One builder makes
/// every one: the state, controller and sync components, a rounded body in the player's colour with eyes, feet
/// and the kind's own features, a low-detail body, the rotating part with the kick and throw triggers, the
/// skill slot, the bot brain, the name label, a light, the head push, and the death burst whose pieces fly.
/// </summary>
public static class CharacterTemplates
{
    public const string PrefabPrefix = "PlayerPrefab_";
    /// <summary>The character every new player starts with.</summary>
    public const string Prefab = PrefabPrefix + "utkonos";
    public const string DefaultColor = "golub";
    /// <summary>The material of the body's shapes; the local player's switch to its silhouette variant.</summary>
    public const string BodyMaterial = "character";

    /// <summary>Colour codes and the colours they stand for.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Colors = new Dictionary<string, Color>
    {
        ["golub"] = Color.FromBytes(0x6c, 0xc4, 0xff),
        ["krasn"] = Color.FromBytes(0xf0, 0x4a, 0x4a),
        ["orang"] = Color.FromBytes(0xff, 0x9a, 0x2e),
        ["rozov"] = Color.FromBytes(0xff, 0x8c, 0xc6),
        ["siniy"] = Color.FromBytes(0x43, 0x62, 0xe8),
        ["zelen"] = Color.FromBytes(0x5c, 0xcc, 0x4e),
    };

    /// <summary>The kinds: platypus (atomic bomb), raccoon (plague), mole (rocket jump), hedgehog (tornado), panda (throw).</summary>
    public static IReadOnlyList<string> Kinds { get; } = ["utkonos", "enot", "krot", "yozh", "panda"];

    /// <summary>Other names a kind goes by on the command line: the animal and its skill.</summary>
    private static readonly IReadOnlyDictionary<string, string> KindAliases = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        ["platypus"] = "utkonos", ["atomic"] = "utkonos", ["raccoon"] = "enot", ["plague"] = "enot",
        ["mole"] = "krot", ["rocket"] = "krot", ["hedgehog"] = "yozh", ["tornado"] = "yozh", ["yokozuna"] = "panda", ["throw"] = "panda",
    };

    /// <summary>The kind named by <paramref name="name"/>: a kind itself ("krot"), its template stem
    /// ("PlayerPrefab_krot") or one of its other names ("mole", "rocket"); null when none matches.</summary>
    public static string? KindNamed(string name)
    {
        var n = name.Trim();
        if (n.StartsWith(PrefabPrefix, StringComparison.OrdinalIgnoreCase)) n = n[PrefabPrefix.Length..];
        var kind = Kinds.FirstOrDefault(k => string.Equals(k, n, StringComparison.OrdinalIgnoreCase));
        return kind ?? KindAliases.GetValueOrDefault(n);
    }

    /// <summary>Template names of one kind in every colour.</summary>
    public static IEnumerable<string> NamesOf(string kind) => Colors.Keys.Select(c => PrefabPrefix + kind + "_" + c);

    /// <summary>Template names of the first kind in every colour.</summary>
    public static IEnumerable<string> TemplateNames => NamesOf("utkonos");

    /// <summary>Every character in every colour: the bots' choice.</summary>
    public static IEnumerable<string> Names => Kinds.SelectMany(NamesOf);

    /// <summary>The skill picture of each kind (the shop's cards and the skill button show it).</summary>
    public static readonly IReadOnlyDictionary<string, string> SkillSprites = new Dictionary<string, string>
    {
        ["utkonos"] = "skill_atom", ["enot"] = "skill_plague", ["krot"] = "skill_rocket", ["yozh"] = "skill_tornado", ["panda"] = "skill_throw",
    };

    /// <summary>The disc behind each kind's skill picture on its button.</summary>
    private static readonly IReadOnlyDictionary<string, Color> SkillColors = new Dictionary<string, Color>
    {
        ["utkonos"] = new(0.95f, 0.45f, 0.1f), ["enot"] = new(0.35f, 0.7f, 0.2f), ["krot"] = new(0.85f, 0.2f, 0.2f),
        ["yozh"] = new(0.35f, 0.55f, 0.85f), ["panda"] = new(0.55f, 0.35f, 0.75f),
    };

    public static void Register(App app)
    {
        foreach (var kind in Kinds)
        foreach (var (code, color) in Colors)
        {
            var name = PrefabPrefix + kind + "_" + code;
            app.Templates.Register(name, a => Build(a, name, kind, code, color));
        }
    }

    /// <summary>Blast colours by character colour: flame orange and a yellow glow, each tinted by the colour; the
    /// glow adds only part of its light so that overlapping fire stays coloured.</summary>
    public static (Color Main, Color Glow) BlastColors(Color color) =>
        (Color.Lerp(new Color(1f, 0.48f, 0.08f), color, 0.2f) with { A = 0.95f },
         Color.Lerp(new Color(1f, 0.85f, 0.25f), color, 0.2f) with { A = 0.55f });

    private static SceneObject Build(App app, string name, string kind, string code, Color color)
    {
        // The root is the centre of a one-cell-tall box: the controller's rays start there.
        var root = app.CreateObject(name);
        root.Add(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
        root.Add(new Rigidbody { UseGravity = false, Constraints = RigidbodyConstraints.FreezeRotation });
        var state = root.AddComponent<playerSetup_script>();
        // Each character is reported by its own phone only: locked to its master, stopped at the last report.
        root.Add(new UpdateToNetwork_script
        {
            SendMoveUpdate = true, BrakeAtLastUpdate = true, FixMasterPlayerID = true, MoveUpdateTimer = 0.1f,
        });
        root.Add(new ShadowCaster { Radius = 0.45f, LayerMask = GameLayers.ObstacleMask });
        root.Add(new Controller_Script_2 { Enabled = false });
        root.Add(new CenterPositions_script { Enabled = false });
        root.Add(new AudioListener { Enabled = false });
        state.CurColor = code;
        (state.ColorMain, state.ColorGlow) = BlastColors(color);
        var label = GameUi.WorldLabel(app, "NameLabel", root.Transform, new Vector3(0, 1.2f, 0));
        label.SceneObject.AddComponent<PlayerNameSetup>();

        var rotate = app.CreateObject("Rotate", root.Transform);
        rotate.AddComponent<PlayerObjectRotateToVelocity_script>();
        state.LinkToRotateObject = rotate;

        var gfx = app.CreateObject("BodyGFX", rotate.Transform);
        var look = new CharacterLook(gfx, color);
        look.Build(kind);
        // The body's moves are looks only: a headless app leaves them out.
        gfx.Add(new Animator { Controller = CharacterAnimations.Controller, Enabled = !app.Headless });
        CloudStepScript.AttachTo(app, gfx);
        state.LinkToBodyGFX = gfx;
        root.Add(new AnimationScript { IdleAnimCount = CharacterAnimations.IdleCount });
        root.Add(new ChangePlayerGFXMaterial { GFXobj = gfx });

        var low = app.CreateObject("BodyGFXlow", rotate.Transform);
        new CharacterLook(low, color).Part("Body", MeshShape.Sphere, new Vector3(0, -0.1f, 0), new Vector3(0.8f, 0.78f, 0.78f), color);
        low.SetActive(false);
        state.LinkToBodyGFXlow = low;

        var kick = Trigger(app, rotate, "KickTrigger", new Vector3(0, 0, 0.55f), new Vector3(0.5f, 0.6f, 0.45f));
        kick.AddComponent<KickBomb_script>();
        var thrower = Trigger(app, rotate, "ThrowTrigger", new Vector3(0, 0, 0.45f), new Vector3(0.5f, 0.6f, 0.4f));
        thrower.AddComponent<ThrowBomb_script>();

        BotBrain.Attach(app, root);
        CharacterPowerupParts.Attach(app, root);
        var skill = SkillSlot.Attach(app, root, rechargeTime: 20f, restartAfter: 3f, SkillSprites[kind], SkillColors[kind]);
        CharacterSkills.Add(app, kind, root, skill, gfx);
        root.Add(new CharacterOrigin { TemplateName = name, Kind = kind });

        var head = Trigger(app, root, "Head", new Vector3(0, 0.55f, 0), new Vector3(0.7f, 0.12f, 0.7f));
        head.AddComponent<DropFromHead>();

        var light = app.CreateObject("Light", root.Transform);
        light.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        light.Add(new Light { Type = LightType.Point, Color = Color.Lerp(color, Color.White, 0.5f), Intensity = 1.2f, Range = 3.5f });
        light.SetActive(false);
        state.LightObj = light;

        var bank = SoundBank.Of(app);
        state.SoundObjectLaugth = SoundChild(app, root, "Laugh", bank.List(SoundNames.Laughs));
        state.SoundObjectVoice = SoundChild(app, root, "Voice", bank.List(SoundNames.Voices));
        var deathSound = SoundChild(app, root, "DeathSound", []);
        deathSound.GetComponent<SoundScript>()!.AudioClipListAtEnable = bank.List(SoundNames.Deaths);
        deathSound.SetActive(false);

        state.DeathPartSystPrefab = DeathBurst(app, root, color, kind, deathSound);
        return root;
    }

    private static SceneObject Trigger(App app, SceneObject parent, string name, Vector3 position, Vector3 size)
    {
        var o = app.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Add(new BoxCollider { IsTrigger = true, Size = size });
        return o;
    }

    private static SceneObject SoundChild(App app, SceneObject root, string name, List<AudioClip?> clips)
    {
        var o = app.CreateObject(name, root.Transform);
        o.AddComponent<AudioSource>();
        o.Add(new SoundScript { AudioClipList = clips });
        return o;
    }

    /// <summary>Shown when the body bursts: a puff of the body's colour, white stars, and the pieces of the body
    /// (each a small body of its own, frozen and without a solid collider until the burst).</summary>
    private static SceneObject DeathBurst(App app, SceneObject root, Color color, string kind, SceneObject sound)
    {
        var burst = app.CreateObject("DeathEffect", root.Transform);
        burst.Add(new ParticleSystem
        {
            StartColor = color, StartSize = 0.7f, StartSpeed = 4f, StartLifetime = 0.5f, EmissionRate = 160, Duration = 0.15f,
            Loop = false, ShapeRadius = 0.3f,
        });
        var stars = app.CreateObject("Stars", burst.Transform);
        stars.Add(new ParticleSystem
        {
            StartColor = new Color(1f, 0.95f, 0.7f), StartSize = 0.3f, StartSpeed = 6f, StartLifetime = 0.45f, EmissionRate = 120,
            Duration = 0.12f, Loop = false, ShapeRadius = 0.2f, Additive = true,
        });
        sound.Transform.SetParent(burst.Transform, false);
        sound.SetActive(true);
        var pieces = new CharacterLook(burst, color);
        foreach (var (partName, shape, position, scale, partColor) in pieces.PieceList(kind))
        {
            var piece = pieces.Part(partName, shape, position, scale, partColor);
            piece.Add(new SphereCollider { Radius = 0.5f, Enabled = false });
            piece.Add(new Rigidbody { IsKinematic = true, Mass = 10f, Drag = 0.3f });
        }
        burst.SetActive(false);
        return burst;
    }
}
