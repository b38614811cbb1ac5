using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The steps both advert players share: the start-up lookups, the developer trigger, the load that waits
/// under the overlay and mini-game and gives up after a number of real seconds, and the handler log lines. Each
/// player keeps only which advert it creates and when it pays.</summary>
public static class AdvertRun
{
    /// <summary>Finds the player manager and returns its interface links.</summary>
    public static PlayerInterfaceManager? StartUp(Component player, out SceneObject? playerManager)
    {
        playerManager = player.Find(PlayerDataManager_script.ObjectName);
        return playerManager?.GetComponent<PlayerInterfaceManager>();
    }

    /// <summary>Readies the advert service once the player has its fields.</summary>
    public static void Ready(App app) => HouseAdsService.Of(app).Initialize();

    /// <summary>Clears the developer switch and says whether it was set.</summary>
    public static bool TakeTrigger(ref bool trigger)
    {
        if (!trigger) return false;
        trigger = false;
        return true;
    }

    public static void BeginWaiting(App app, SceneObject? overlay)
    {
        overlay?.SetActive(true);
        AdPlayback.StartMiniGame(app);
    }

    public static void EndWaiting(App app, SceneObject? overlay)
    {
        overlay?.SetActive(false);
        AdPlayback.StopMiniGame(app);
    }

    public static void Received(App app, string handler) => app.Log.Info(handler + " event received");

    public static void Received(App app, string handler, string message) =>
        app.Log.Info(handler + " event received with message: " + message);

    /// <summary>Runs <paramref name="handler"/> only while <paramref name="ad"/> is still the player's advert.</summary>
    public static Action<T> IfCurrent<T>(IAdvert ad, Func<IAdvert?> current, Action<T> handler) =>
        value => { if (ad == current()) handler(value); };

    public static Action IfCurrent(IAdvert ad, Func<IAdvert?> current, Action handler) =>
        () => { if (ad == current()) handler(); };

    /// <summary>Loads the advert and, on <paramref name="owner"/>, waits for it in real time: shows it once loaded,
    /// leaves a failed load to its handler, and otherwise gives up after <paramref name="seconds"/>.</summary>
    public static void Load(Component owner, IAdvert ad, float seconds, Func<IAdvert?> current, Func<bool> failed,
        Action giveUp, Action? whenWaitStarts = null)
    {
        ad.LoadAd();
        owner.StartTask(ShowWhenLoaded(owner.App, ad, seconds, current, failed, giveUp, whenWaitStarts));
    }

    private static IEnumerator ShowWhenLoaded(App app, IAdvert ad, float seconds, Func<IAdvert?> current,
        Func<bool> failed, Action giveUp, Action? whenWaitStarts)
    {
        whenWaitStarts?.Invoke();
        yield return AdPlayback.WaitForLoad(ad, seconds, () => failed() && ad == current());
        if (ad != current()) yield break;
        if (ad.IsLoaded())
        {
            AdPlayback.Profile(app)?.SetArenaAdCount(0);
            AdPlayback.SetInProgress(app, true);
            ad.Show();
            yield break;
        }
        // A load that failed was dealt with by its handler.
        if (failed()) yield break;
        app.Log.Info("Cant load Rewarded Ad in apropriate time.");
        giveUp();
    }

    /// <summary>What both players do when the time runs out, after they have dropped the advert.</summary>
    public static void GaveUp(App app, SceneObject? overlay, string failEvent)
    {
        AdPlayback.ShowLocalized(app, "AdMob.AdLoadFail", AdPlayback.LoadFailSeconds);
        EndWaiting(app, overlay);
        AdPlayback.SetInProgress(app, false);
        Analytics.LogEvent(app, failEvent);
    }
}
