using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Support;

/// <summary>
/// The game set up on a headless phone: the character and test templates, a menu (scene 0) and the fixture
/// arena "TestArena" (scene 1) with the match objects, and "PlayerManager" with a registered local profile.
/// </summary>
public static class MatchWorld
{
    public const string Arena = "TestArena";
    /// <summary>A scene with the event receiver alone, for the event tests.</summary>
    public const string EventArena = "EventArena";

    /// <summary>Start points: offline at the origin, then one per player number along x.</summary>
    public static readonly Vector3[] StartPoints =
        [new(0, 0, 0), new(1, 0, 1), new(3, 0, 1), new(5, 0, 1), new(7, 0, 1)];

    public static void Install(Phone phone, string? playerName = null, Action<GameManager_script>? arenaSetup = null)
    {
        var app = phone.App;
        GameContent.RegisterMatchContent(app, scene => scene.Name == Arena);
        RegisterTestTemplates(app);
        app.Scenes.Add("Menu", _ => { });
        app.Scenes.Add(Arena, a =>
        {
            for (int i = 0; i < StartPoints.Length; i++) a.CreateObject(MatchObjects.StartPointPrefix + i).Transform.Position = StartPoints[i];
            // Ground under the start points, so characters whose controls open stand rather than fall.
            var ground = a.CreateObject("Ground");
            ground.Layer = GameLayers.Terrain;
            ground.Transform.Position = new Vector3(3.5f, -1f, 0.5f);
            ground.Add(new BoxCollider { Size = new Vector3(10, 1, 4) });
            foreach (var sound in new[] { "CountdownSound", "RoundSound" }) a.CreateObject(sound).AddComponent<SoundRecorder>();
        });
        app.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name != Arena) return;
            var gm = app.Find(GameManager_script.ObjectName)!.GetComponent<GameManager_script>()!;
            gm.StartCountdownAudioObj = app.Find("CountdownSound");
            gm.StartRoundAudioObj = app.Find("RoundSound");
            arenaSetup?.Invoke(gm);
        };
        app.Scenes.Add(EventArena, a =>
        {
            var root = a.CreateObject(GameManager_script.ObjectName);
            root.AddComponent<ObjectManager_script>();
            root.AddComponent<NetworkResponseMonitor>();
        });
        app.Scenes.LoadNow(0);
        var pm = PlayerManagerObject.Create(app);
        var data = pm.GetComponent<PlayerDataManager_script>()!;
        data.PlayerName = playerName ?? "Player" + phone.Index;
        data.PlayerColor = "golub";
        data.MakePlayerID("login" + phone.Index + "device");
        pm.GetComponent<LocalProfileStore>()!.RegisterIfNew(data.PlayerName);
    }

    public static PlayerDataManager_script Data(this Phone p) => PlayerDataManager_script.Of(p.App)!;
    public static LocalProfileStore Profile(this Phone p) => p.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<LocalProfileStore>()!;
    /// <summary>Every text the label showed, sampled once a frame, with repeats folded.</summary>
    public static List<string> Watch(this Phone p, Func<UiLabel?> label, Func<bool> until, float maxSeconds)
    {
        var seen = new List<string>();
        p.App.RunUntil(() =>
        {
            var text = label()?.Text;
            if (text != null && (seen.Count == 0 || seen[^1] != text)) seen.Add(text);
            return until();
        }, maxSeconds);
        return seen;
    }

    public static ShowMsg MessageBox(this Phone p) =>
        p.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PlayerInterfaceManager>()!.ShowMsgObj!.GetComponent<ShowMsg>()!;

    public static GameManager_script? Match(this Phone p) => p.Get<GameManager_script>(GameManager_script.ObjectName);
    public static ObjectManager_script? Receiver(this Phone p) => p.Get<ObjectManager_script>(GameManager_script.ObjectName);
    public static PhotonSendStatic_scripts Sender(this Phone p) => PhotonSendStatic_scripts.Of(p.App);

    /// <summary>Loads the fixture arena, offline or online.</summary>
    public static void LoadArena(this Phone p, bool offline)
    {
        p.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!.offlineGameStarted = offline;
        p.App.Scenes.Load(Arena);
    }

    /// <summary>Loads the receiver-only scene and points the sender at it.</summary>
    public static ObjectManager_script LoadEventArena(this Phone p, bool offline)
    {
        p.App.Scenes.LoadNow(EventArena);
        var receiver = p.Receiver()!;
        var sender = p.Sender();
        sender.offline = offline;
        sender.ObjectManagerScr = receiver;
        return receiver;
    }

    /// <summary>Stand-ins the event tests create, each under a name of its own so it never stands for (or clashes
    /// with) a template of the game.</summary>
    public const string TestBomb = "TestBomb", TestGrave = "TestGrave", TestPowerUp = "TestPowerUp", TestDisease = "TestDisease";

    /// <summary>Templates the event tests create: a synced body, a bomb, a grave and a power-up and a disease.</summary>
    private static void RegisterTestTemplates(App app)
    {
        app.Templates.Register("Box", a => a.CreateObject("Box"));
        app.Templates.Register("SyncBox", a =>
        {
            var o = a.CreateObject("SyncBox");
            o.Add(new Rigidbody { UseGravity = false });
            o.AddComponent<UpdateToNetwork_script>();
            return o;
        });
        app.Templates.Register(TestBomb, a =>
        {
            var o = a.CreateObject(TestBomb);
            o.AddComponent<bomb_setup_script>();
            o.AddComponent<UpdateToNetwork_script>();
            return o;
        });
        app.Templates.Register(TestGrave, a =>
        {
            var o = a.CreateObject(TestGrave);
            GameUi.WorldLabel(a, "NameLabel", o.Transform, new Vector3(0, 1, 0)).SceneObject.AddComponent<PlayerNameSetup>();
            return o;
        });
        foreach (var (name, bad) in new[] { (TestPowerUp, false), (TestDisease, true) })
            PowerupCatalog.Of(app).Register(app, name, bad, "", a =>
            {
                var o = a.CreateObject(name);
                var pick = o.AddComponent<powerup_onCollision>();
                var good = a.CreateObject("glow_good", o.Transform);
                var badGlow = a.CreateObject("glow_bad", o.Transform);
                good.SetActive(!bad);
                badGlow.SetActive(bad);
                pick.PowerUp_glow_good_partSyst = good;
                pick.PowerUp_glow_bad_PartSyst = badGlow;
                return o;
            });
    }
}
