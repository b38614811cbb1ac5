using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Desktop.Scenes;

/// <summary>
/// A yard for looking at one skill without playing: its character in the middle, two bots and a bomb beside it,
/// and the skill fired half a second in. One scene per skill ("skill_krot", "skill_yozh", "skill_panda",
/// "skill_enot", "skill_utkonos"); start one with "--scene skill_yozh --seconds S --screenshot FILE".
/// </summary>
public static class SkillShowScene
{
    public const string Prefix = "skill_";

    public static void Register(App app)
    {
        foreach (var kind in CharacterTemplates.Kinds) app.Scenes.Add(Prefix + kind, a => Build(a, kind));
    }

    private static void Build(App app, string kind)
    {
        for (int z = 0; z < 7; z++)
        for (int x = 0; x < 11; x++)
        {
            var cell = new Vector3(x, 0, z);
            app.Instantiate(SceneryTemplates.Floor, cell, Quaternion.Identity);
            if (x is 1 or 9 && z is 1 or 5) app.Instantiate(SceneryTemplates.Pillar, cell + Vector3.UnitY, Quaternion.Identity);
        }
        // An offline match in play: skills put their effects down through the event receiver at once.
        var manager = app.CreateObject(GameManager_script.ObjectName);
        var gm = manager.Add(new GameManager_script { Enabled = false, offline = true, GameStarted = true });
        var sender = PhotonSendStatic_scripts.Of(app);
        sender.offline = true;
        sender.ObjectManagerScr = manager.AddComponent<ObjectManager_script>();
        EffectTemplates.AddBlastEmitters(app, gm);

        var rig = app.CreateObject("CameraRig");
        rig.Transform.Position = new Vector3(5, 1, 3);
        var camObj = app.CreateObject("MainCamera", rig.Transform);
        camObj.Tag = "MainCamera";
        camObj.Transform.LocalPosition = new Vector3(-8f, 12f, -8f);
        camObj.Transform.LocalEulerAngles = new Vector3(40, 45, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.Background = Color.FromBytes(0x5f, 0xbc, 0x49);

        var caster = Character(app, gm, kind, "krasn", new Vector3(5, 1, 3), "Caster");
        caster.GetComponent<Controller_Script_2>()!.MainCamera = cam;
        gm.OpenControls(caster);
        gm.LocalPlayerObject = caster;
        foreach (var (at, color, name) in new[] { (new Vector3(6, 1, 3), "golub", "Left"), (new Vector3(4, 1, 4), "zelen", "Right") })
        {
            var bot = Character(app, gm, "utkonos", color, at, name);
            bot.GetComponent<playerSetup_script>()!.BotObj!.SetActive(true);
            bot.GetComponent<playerSetup_script>()!.BombCount = 0;
            // They stand where they are, so the skill is seen acting on them.
            bot.GetComponent<Controller_Script_2>()!.speed = 0f;
        }
        var bomb = app.Instantiate(BombTemplates.Bomb, new Vector3(5, 1, 2), Quaternion.Identity).GetComponent<bomb_setup_script>()!;
        bomb.BombTimer = 60f;
        app.CreateObject("SkillShow").Add(new Show { Caster = caster });
    }

    private static SceneObject Character(App app, GameManager_script gm, string kind, string color, Vector3 at, string name)
    {
        var c = app.Instantiate(CharacterTemplates.PrefabPrefix + kind + "_" + color, at, Quaternion.Identity);
        c.Name = name;
        c.GetComponentInChildren<PlayerNameSetup>()?.NameSetup(name);
        gm.PlayersObjectList.Add(c);
        return c;
    }

    /// <summary>Fires the caster's skill half a second in.</summary>
    private sealed class Show : Component
    {
        public SceneObject? Caster;
        private bool _fired;

        protected override void Update()
        {
            if (_fired || App.Time.Time < 0.5 || Caster == null) return;
            _fired = true;
            var main = Caster.GetComponentInChildren<SkillMainSetup>()!;
            main.SkillRechargeScr!.RechargeStatus = 1f;
            main.MainStart();
        }
    }
}
