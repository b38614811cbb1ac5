using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>From launch to a usable menu: sign-in, listeners, the fill of the player data, the start count and
/// the version checks. Every wait polls the profile store's flags and snapshots in unscaled time.</summary>
public sealed partial class PlayerDataManager_script
{
    /// <summary>The record fields without which a player counts as not registered.</summary>
    public static readonly string[] RecordFields =
        ["gopoints", "gopoints_old", "coins", "PlayerName", "PlayerColor", "GameCount", "ArenaCount", "ArenaAdCount", "FirstStartData", "LastStartData"];

    /// <summary>Passes of 0.1 s the fill waits for a complete record before it gives up (about ten minutes).</summary>
    public const float FillGiveUpCounter = 600f;

    private Firebase_controller_script? Cloud => GetComponent<Firebase_controller_script>();

    protected override void Start()
    {
        if (IntroObj != null)
        {
            IntroObj.SetActive(true);
            SendVersionEvent("GameStarted");
        }
        var links = Find(ObjectName)?.GetComponent<PlayerInterfaceManager>();
        PleaseWaitObj = links?.PleaseWaitObj;
        PleaseUpdateObj = links?.PleaseUpdateObj;
        if (ConnectAtStartup) RequestFBConnect("", false);
        if (Version.Length == 0)
        {
            Version = App.Options.Version;
            PlayerInterfaceManager.ShowMessage(App, "Ver " + Version + "\n", 5);
        }
    }

    /// <summary>Signs in with <paramref name="PlayerIDinput"/> as login, or with the stored login (the device's
    /// identifier on a first start, which also creates the account). A typed login while another account is
    /// signed in switches to it: the old listeners stop and the data is filled again from the new record.</summary>
    public void RequestFBConnect(string PlayerIDinput, bool NeedRegister)
    {
        var cloud = Cloud;
        if (cloud == null)
        {
            App.Log.Error("No profile store on PlayerManager: cannot sign in.");
            return;
        }
        string login;
        if (PlayerIDinput.Length > 0) login = PlayerIDinput;
        else
        {
            login = App.Settings.GetString("loginFB", "");
            if (login.Length == 0)
            {
                login = App.Device.UniqueIdentifier;
                App.Log.Info("Generate and save new ID");
                NeedRegister = true;
            }
        }
        // Signed in with this login already (the field left unchanged): nothing to wait for.
        bool signedIn = cloud.FBconnectionDone || cloud.UserObj != null;
        if (signedIn && login == cloud.loginFB) return;
        PleaseWaitObj?.SetActive(true);
        if (signedIn)
        {
            App.Log.Info("Switching the profile to another login");
            StopTask(FillPlayerDataAtStartupCorObj);
            FillPlayerDataAtStartupCorObj = null;
            StopTask(nameof(FireBaseListenerInit));
            StopTask(nameof(UpdateNeeded));
            cloud.SignOutFB();
        }
        cloud.loginFB = login;
        cloud.StartFBConnect(NeedRegister);
        MakePlayerID(login);
        StartTask(FireBaseListenerInit());
    }

    private IEnumerator FireBaseListenerInit()
    {
        var cloud = Cloud!;
        while (!cloud.FBconnectionDone) yield return Wait.UnscaledSeconds(0.1f);
        App.Log.Info("FB connected");
        cloud.AddValueChangedListener_PlayerData();
        cloud.AddValueChangedListener_PricesData();
        cloud.AddValueChangedListener_HiscoreData();
        cloud.AddValueChangedListener_CoinsData();
        cloud.AddValueChangedListener_GlobalSettings();
        StartTask(UpdateNeeded());
        StartCoroutineFillPlayerDataAtStartupCoroutine();
    }

    /// <summary>Starts the fill of the player data unless one is running.</summary>
    public void StartCoroutineFillPlayerDataAtStartupCoroutine()
    {
        if (FillPlayerDataAtStartupCorObj != null) return;
        FillPlayerDataAtStartupCorObj = StartTask(FillPlayerDataAtStartupCoroutine());
    }

    /// <summary>Whether a record holds every field of a registered player.</summary>
    public static bool IsRecordComplete(Cloud.Database.DataSnapshot? record) =>
        record != null && record.Exists && RecordFields.All(record.HasChild);

    private IEnumerator FillPlayerDataAtStartupCoroutine()
    {
        var cloud = Cloud!;
        while (!cloud.FBconnectionDone) yield return Wait.UnscaledSeconds(0.1f);
        float counter = 0;
        bool complete = false;
        while (counter < FillGiveUpCounter)
        {
            var record = cloud.PlayerDataSnapshot;
            if (record != null && record.Exists)
            {
                IntroObj?.SetActive(false);
                if (IsRecordComplete(record))
                {
                    SceneLinks.MenuPanel(App, "MenuFirstStartInput")?.SetActive(false);
                    complete = true;
                    break;
                }
                if (SceneLinks.MenuPanel(App, "MenuFirstStartInput") is { ActiveSelf: false } panel)
                {
                    App.Log.Info("Some main parameters missed in Player's data. Start register input.");
                    panel.SetActive(true);
                    SendVersionEvent("FirstRegisterStarted");
                }
            }
            counter += 0.1f;
            yield return Wait.UnscaledSeconds(0.1f);
        }
        if (!complete)
        {
            App.Log.Info("Initial player name setup failed. FB read error returns");
            PlayerInterfaceManager.ShowMessage(App, App.Localization.Get("FB.FBreadErrorReturns"), 10);
            yield break;
        }

        var filled = cloud.PlayerDataSnapshot!;
        PlayerName = Text(filled, "PlayerName");
        PlayerColor = Text(filled, "PlayerColor");
        cloud.SetLastStartData(UnixSeconds(App));
        cloud.SetCurrentVersion(App.Options.Version);
        cloud.AddGameCount(1);
        cloud.SetCurrentPlatform("android");
        SceneLinks.MenuPanel(App, "MenuMainOptions")?.SetActive(true);
        SendVersionEvent("GameStarted_MainMenuOpen");
        StartTask(UpdateRequest());
        App.Settings.SetString("loginFB", cloud.loginFB);
        PleaseWaitObj?.SetActive(false);
        FillPlayerDataAtStartupCorObj = null;
        if (Number(filled, "ArenaCount") + Number(filled, "ArenaOfflineCount") == 0)
            GetComponent<LoadSceneByNameOrId>()?.LoadScene();
    }

    private IEnumerator UpdateNeeded()
    {
        var cloud = Cloud!;
        while (cloud.GlobalSettingsDataSnapshot is not { Exists: true }) yield return Wait.UnscaledSeconds(0.1f);
        while (true)
        {
            if (VersionNumber(App.Options.Version) < Number(cloud.GlobalSettingsDataSnapshot, "minversion"))
            {
                PleaseUpdateObj?.SetActive(true);
                yield break;
            }
            yield return Wait.UnscaledSeconds(60);
        }
    }

    private IEnumerator UpdateRequest()
    {
        var cloud = Cloud!;
        while (cloud.GlobalSettingsDataSnapshot is not { Exists: true }) yield return Wait.UnscaledSeconds(0.1f);
        if (VersionNumber(App.Options.Version) < Number(cloud.GlobalSettingsDataSnapshot, "actualversion"))
            UpdateRequestObj?.SetActive(true);
    }

    public override void OnApplicationPause(bool paused)
    {
        if (paused && !AdInprogress) Cloud?.RemoveDataOnline();
    }

    public override void OnApplicationQuit() => Cloud?.RemoveDataOnline();

    /// <summary>The application version read as a whole number, for the version checks: the number before the
    /// first dot ("1.0.0" reads 1); 0 when it does not start with one.</summary>
    public static int VersionNumber(string version)
    {
        var head = version.Split('.')[0];
        return int.TryParse(head, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }

    /// <summary>Whole Unix seconds (UTC) of the app's clock.</summary>
    public static int UnixSeconds(App app) => (int)(app.Clock.EpochMilliseconds / 1000);

    private void SendVersionEvent(string name) => Analytics.LogEvent(App, name, "GameVersion", App.Options.Version);

    private static string Text(Cloud.Database.DataSnapshot snapshot, string child) =>
        Convert.ToString(snapshot.Child(child).Value, CultureInfo.InvariantCulture) ?? "";

    private static long Number(Cloud.Database.DataSnapshot? snapshot, string child)
    {
        var value = snapshot?.Child(child).Value;
        return value == null ? 0 : long.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
    }
}
