using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The plain character template used until characters get their full parts: a body in the player's colour,
/// the state and controller components the match touches, the bot brain (off) and the name board above it.
/// Registered as "PlayerPrefab_utkonos_" + colour code for each colour.
/// </summary>
public static class StandInCharacter
{
    public const string Prefab = "PlayerPrefab_utkonos";
    public const string DefaultColor = "golub";

    /// <summary>Colour codes and the colours they stand for.</summary>
    public static readonly IReadOnlyDictionary<string, Color> Colors = new Dictionary<string, Color>
    {
        ["golub"] = new(0.45f, 0.75f, 1f),
        ["krasn"] = new(0.9f, 0.2f, 0.2f),
        ["orang"] = new(1f, 0.6f, 0.1f),
        ["rozov"] = new(1f, 0.55f, 0.75f),
        ["siniy"] = new(0.2f, 0.35f, 0.9f),
        ["zelen"] = new(0.3f, 0.8f, 0.3f),
    };

    /// <summary>Template names of every colour.</summary>
    public static IEnumerable<string> TemplateNames => Colors.Keys.Select(c => Prefab + "_" + c);

    public static void Register(App app)
    {
        foreach (var (code, color) in Colors)
            app.Templates.Register(Prefab + "_" + code, a => Build(a, Prefab + "_" + code, color));
    }

    private static SceneObject Build(App app, string name, Color color)
    {
        // The root is the centre of a one-cell-tall box: the controller's rays start there.
        var root = app.CreateObject(name);
        root.Add(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
        root.Add(new Rigidbody { UseGravity = false, Constraints = RigidbodyConstraints.FreezeRotation });
        root.AddComponent<playerSetup_script>();
        // Each character is reported by its own phone only: locked to its master, stopped at the last report.
        root.Add(new UpdateToNetwork_script
        {
            SendMoveUpdate = true, BrakeAtLastUpdate = true, FixMasterPlayerID = true, MoveUpdateTimer = 0.1f,
        });
        root.Add(new ShadowCaster { Radius = 0.45f, LayerMask = GameLayers.ObstacleMask });
        root.Add(new Controller_Script_2 { Enabled = false });
        root.Add(new CenterPositions_script { Enabled = false });
        root.Add(new AudioListener { Enabled = false });

        var body = app.CreateObject("Body", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, -0.05f, 0);
        body.Transform.LocalScale = new Vector3(0.7f, 0.45f, 0.7f);
        body.Add(new MeshRenderer { Shape = MeshShape.Capsule, Color = color, Material = "character_siluette" });
        var head = app.CreateObject("Head", root.Transform);
        head.Transform.LocalPosition = new Vector3(0, 0.55f, 0);
        head.Transform.LocalScale = new Vector3(0.55f, 0.55f, 0.55f);
        head.Add(new MeshRenderer { Shape = MeshShape.Sphere, Color = color, Material = "character_siluette" });


        var voice = app.CreateObject("VoiceSound", root.Transform);
        voice.AddComponent<AudioSource>();
        voice.Add(new SoundScript { AudioClipList = SoundBank.Of(app).List(SoundNames.Voices) });
        root.GetComponent<playerSetup_script>()!.SoundObjectVoice = voice;

        var label = GameUi.WorldLabel(app, "NameLabel", root.Transform, new Vector3(0, 1.2f, 0));
        label.SceneObject.AddComponent<PlayerNameSetup>();

        BotBrain.Attach(app, root);
        SkillSlot.Attach(app, root, rechargeTime: 20f, restartAfter: 3f, buttonCaption: "A").AddComponent<SkillAtomic>();
        return root;
    }
}
