using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.skills.powerups;

/// <summary>Matches on the blast field for the power-up tests: one phone offline, or two in a room (the first is
/// the master client), each with its character standing at its start point once the controls are open.</summary>
internal static class PowerupRig
{
    public static Phone Offline(string[]? rows = null, Action<powerup_arena_manager_script>? manager = null)
    {
        var phone = new Phones(1, p => Install(p, rows ?? BlastField.Open, manager))[0];
        BlastField.Load(phone, offline: true);
        if (!phone.App.RunUntil(() => Started(phone), 10)) throw new TimeoutException("offline match did not start");
        return phone;
    }

    public static (Phones phones, Phone a, Phone b) Online(string[]? rows = null, Action<powerup_arena_manager_script>? manager = null)
    {
        var phones = new Phones(2, p => Install(p, rows ?? BlastField.Duel, manager));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("powerups", 2);
        foreach (var p in phones.All) BlastField.Load(p, offline: false);
        if (!phones.RunUntil(() => phones.All.All(p => Started(p) && p.Match()!.PlayersObjectList.Count == 2), 20))
            throw new TimeoutException("online match did not start");
        return (phones, phones[0], phones[1]);
    }

    private static void Install(Phone p, string[] rows, Action<powerup_arena_manager_script>? manager)
    {
        BlastField.Install(p, rows);
        if (manager == null) return;
        p.App.Scenes.SceneLoaded += scene =>
        {
            if (scene.Name == BlastField.Scene) manager(p.App.Find(GameManager_script.ObjectName)!.GetComponent<powerup_arena_manager_script>()!);
        };
    }

    private static bool Started(Phone p) => p.Match() is { GameStarted: true, LocalPlayerObject: not null };

    public static SceneObject Hero(this Phone p) => p.Match()!.LocalPlayerObject!;
    public static SceneObject CharacterOf(this Phone on, Phone whose) => on.App.Find(whose.Data().PlayerID)!;
    public static playerSetup_script State(this SceneObject character) => character.GetComponent<playerSetup_script>()!;
    public static Controller_Script_2 Controller(this SceneObject character) => character.GetComponent<Controller_Script_2>()!;

    /// <summary>Creates a power-up for every phone through the creation event and returns its name.</summary>
    public static string Place(this Phone p, string template, Vector3 at, string? name = null)
    {
        name ??= NetworkText.CreateId(at, p.App.Clock.EpochMilliseconds) + "99";
        p.Sender().PhotonInstantiateObject(template, at, Quaternion.Identity, name, "", Vector3.Zero, "", 0f);
        return name;
    }

    /// <summary>Live power-ups on the phone (display copies under the camera not counted).</summary>
    public static List<SceneObject> Powerups(this Phone p) => p.App.FindAll<powerup_onCollision>()
        .Where(c => c.GetComponent<powerup_show_script>() is not { Enabled: true }).Select(c => c.SceneObject).ToList();

    /// <summary>A bot created by the master client (offline: this phone) at <paramref name="at"/>.</summary>
    public static string AddBot(this Phone master, Vector3 at, string name = "BotPlayer7")
    {
        master.Sender().PhotonInstantiateObject(CharacterTemplates.PrefabPrefix + "panda_krasn", at, Quaternion.Identity, name, "", Vector3.Zero, "", 0f);
        master.Sender().PhotonPlayerListAdd(name, "Sparky", true);
        return name;
    }

    public static bool BrainOn(this Phone p, string bot) => p.App.Find(bot)?.GetComponent<playerSetup_script>()?.BotObj?.ActiveSelf == true;

    /// <summary>Keeps a bot where it is: its brain off on this phone (it stays a bot for the judging).</summary>
    public static void HoldStill(this SceneObject bot)
    {
        foreach (var c in bot.GetComponentsInChildren<BotScript>(includeInactive: true)) c.Enabled = false;
    }
}

internal static class AppRunning
{
    public static void RunSeconds(this App app, float seconds) => app.Run((int)MathF.Round(seconds * 60));
}
