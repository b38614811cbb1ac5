using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On the registration panel: registers a new player with the typed name (or "Player" and a number for a name
/// of two characters or fewer), the chosen colour (a random one when none was chosen) and the start values,
/// then has the player data filled from the new record.
/// </summary>
public sealed class InitialNameAndColorSubmit : Component
{
    /// <summary>The name input field's object.</summary>
    public SceneObject? TMPinputObj;

    /// <summary>Colour codes by the index of a random draw from 0 to 5.</summary>
    public static readonly string[] RandomColors = ["golub", "krasn", "orang", "rozov", "siniy", "zelen"];

    private TimedTask? _setup;

    protected override void OnEnable()
    {
        // The panel waits for the player's submit rather than submitting at once, so the name field and the
        // colour buttons can be used.
        var data = PlayerDataManager_script.Of(App);
        data?.PleaseWaitObj?.SetActive(false);
        SceneLinks.MenuPanel(App, "MenuMainOptions")?.SetActive(false);
    }

    /// <summary>Submits the registration; a second press while one runs is ignored.</summary>
    public void OnButtonClick()
    {
        if (_setup is { IsRunning: true }) return;
        var data = PlayerDataManager_script.Of(App);
        var cloud = Find(PlayerDataManager_script.ObjectName)?.GetComponent<Firebase_controller_script>();
        if (data == null || cloud == null)
        {
            App.Log.Error("Registration needs PlayerManager with its profile store.");
            return;
        }
        var name = PlayerNameRule(TMPinputObj?.GetComponent<UiInputField>()?.Text ?? "", App.Random);
        if (data.PlayerColor.Length == 0)
        {
            data.PlayerColor = RandomColors[App.Random.Next(0, RandomColors.Length)];
            cloud.SetColorCode(data.PlayerColor);
        }
        _setup = StartTask(NewUserSetup(data, cloud, name));
    }

    /// <summary>A name of at most 2 characters becomes "Player " and a random number from 1 to 998.</summary>
    public static string PlayerNameRule(string typed, Random random) =>
        typed.Length <= 2 ? "Player " + random.Next(1, 999).ToString(CultureInfo.InvariantCulture) : typed;

    private IEnumerator NewUserSetup(PlayerDataManager_script data, Firebase_controller_script cloud, string name)
    {
        data.PleaseWaitObj?.SetActive(true);
        while (cloud.GlobalSettingsDataSnapshot is not { Exists: true }) yield return Wait.UnscaledSeconds(0.1f);
        var startCoins = cloud.GlobalSettingsDataSnapshot.Child("startcoins").Value;
        int coins = int.TryParse(Convert.ToString(startCoins, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        int now = PlayerDataManager_script.UnixSeconds(App);
        cloud.SetupNewPlayerName(name);
        cloud.SetCoins(coins * 1000);
        cloud.SetGoPoints(0);
        cloud.SetGoPointsOld(0);
        cloud.SetLastArenaShow(3);
        cloud.SetupPlayerPrefab(CharacterTemplates.Prefab);
        cloud.SetFirstStartData(now);
        cloud.SetLastStartData(now);
        cloud.SetGameCount(0);
        cloud.SetArenaCount(0);
        cloud.SetArenaOfflineCount(0);
        cloud.SetArenaAdCount(0);
        App.Settings.SetInt("ReviewDone", 0);
        yield return Wait.UnscaledSeconds(1);
        data.StartCoroutineFillPlayerDataAtStartupCoroutine();
        Analytics.LogEvent(App, "FirstRegisterDone", "GameVersion", App.Options.Version);
    }
}
