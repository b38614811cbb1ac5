using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>What both advert players do around an advert: the waiting overlay and the waiting mini-game, the
/// messages, the count of adverts opened on this device, and the check that lets a dead offline player tap back in.</summary>
public static class AdPlayback
{
    public const string TotalCountKey = "AdTotalCount";
    /// <summary>Adverts opened on this device whose count is reported.</summary>
    public static readonly IReadOnlySet<int> Milestones = new HashSet<int> { 1, 2, 3, 5, 10, 20, 30, 50, 100 };
    public const float LoadFailSeconds = 5f;
    public const float StartSoonSeconds = 4f;

    public static PlayerDataManager_script? Data(App app) => PlayerDataManager_script.Of(app);

    public static IMatchProfileStore? Profile(App app) => app.Find(PlayerDataManager_script.ObjectName)?.GetComponent<IMatchProfileStore>();

    public static SceneObject? WaitingOverlay(App app) =>
        app.Find(PlayerDataManager_script.ObjectName)?.GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj;

    public static void StartMiniGame(App app) => MiniGame(app)?.StartZombiePopUp();

    public static void StopMiniGame(App app) => MiniGame(app)?.StopZombiePopUp();

    private static RabbitPopUpMainMenu? MiniGame(App app) => app.Find(RabbitPopUpMainMenu.ObjectName)?.GetComponent<RabbitPopUpMainMenu>();

    public static void SetInProgress(App app, bool on)
    {
        if (Data(app) is { } data) data.AdInprogress = on;
    }

    public static void ShowLocalized(App app, string key, float seconds) =>
        PlayerInterfaceManager.ShowMessage(app, app.Localization.Get(key), seconds);

    /// <summary>Counts an opened advert in the settings store and reports the milestones.</summary>
    public static void CountAdvert(App app)
    {
        int count = app.Settings.GetInt(TotalCountKey, 0) + 1;
        app.Settings.SetInt(TotalCountKey, count);
        if (Milestones.Contains(count)) Analytics.LogEvent(app, "AdTotalCount_" + count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>After a second of real time, an offline arena whose local character is gone waits for a tap for a
    /// new one.</summary>
    public static IEnumerator RestartCheck(App app)
    {
        yield return Wait.UnscaledSeconds(1f);
        var manager = app.Find(GameManager_script.ObjectName);
        if (manager?.GetComponent<GameManager_script>() is not { } match || match.LocalPlayerObject != null) yield break;
        if (manager.GetComponent<CreatePlayerByClick_script>() is { } respawn) respawn.readyToCreate = true;
    }

    /// <summary>Waits in real time, 0.1 s at a time, while the advert is neither loaded nor failed and the time
    /// has not run out.</summary>
    public static IEnumerator WaitForLoad(IAdvert advert, float seconds, Func<bool> failed)
    {
        float counter = seconds;
        while (!advert.IsLoaded() && !failed() && counter > 0)
        {
            yield return Wait.UnscaledSeconds(0.1f);
            counter -= 0.1f;
        }
    }
}
