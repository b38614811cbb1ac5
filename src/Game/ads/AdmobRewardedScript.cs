/*
 * Runs one rewarded advert at a time, from request to payout. Start must have run first, because
 * it fills in the advert unit and the waiting overlay. PrepareRewardedAd then creates the advert,
 * hooks up its events and hands it to AdvertRun.Load; from there the advert's events drive the
 * handlers. The rewardedAd field marks the advert in play, and the reward handler compares against
 * it before paying. Coins depend on the earned event alone: opening or closing the advert pays
 * nothing.
 */
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The rewarded-advert player on "AdMobObj": it plays an advert like the interstitial player and pays
/// <see cref="coinsReward"/> once when the advert reports the reward earned. Without an advert unit it does nothing.
/// </summary>
public sealed class AdmobRewardedScript : Component
{
    public string adUnitId_android = "", adUnitId_iphone = "";
    public float WaitAdTimer = 15f;
    /// <summary>Developer switch: the next frame clears it and plays an advert.</summary>
    public bool StartAdTrigger;
    /// <summary>Whole coins paid when the reward is earned.</summary>
    public int coinsReward;
    public SceneObject? AdQuestionObj;
    public SceneObject? AdQuestionCoinsAmount;
    public SceneObject? PlayerManagerObj;
    public IRewardedAdvert? rewardedAd;
    /// <summary>
    /// Empty until Start copies the Android unit into it, and while it is empty PrepareRewardedAd
    /// stops before creating an advert.
    /// </summary>
    public string adUnitId = "";
    public SceneObject? PleaseWaitObj;
    /// <summary>The message box object of the interface manager.</summary>
    public SceneObject? ShowMsgObj;

    /// <summary>
    /// Both describe the advert in play, so PrepareRewardedAd clears them for each new one.
    /// </summary>
    private bool _failed, _rewardPaid;

    protected override void Start()
    {
        var links = AdvertRun.StartUp(this, out PlayerManagerObj);
        PleaseWaitObj = links?.PleaseWaitObj;
        ShowMsgObj = links?.ShowMsgObj;
        adUnitId = adUnitId_android;
        AdvertRun.Ready(App);
    }

    protected override void Update()
    {
        if (AdvertRun.TakeTrigger(ref StartAdTrigger)) PrepareRewardedAd();
    }

    public void PrepareRewardedAd()
    {
        Analytics.LogEvent(App, "AdRewardPrepareStarts");
        // The event above is logged even when there is no unit; the overlay and the advert come
        // only after this check.
        if (adUnitId.Length == 0) return;
        AdvertRun.BeginWaiting(App, PleaseWaitObj);

        var ad = HouseAdsService.Of(App).CreateRewarded(adUnitId);
        rewardedAd = ad;
        _failed = false;
        _rewardPaid = false;
        // Reads the field at each call instead of capturing the advert, so it follows a later
        // replacement or the null set by GiveUp.
        Func<IAdvert?> current = () => rewardedAd;
        ad.OnAdLoaded += () => AdvertRun.Received(App, "HandleRewardedAdLoaded");
        ad.OnAdFailedToLoad += AdvertRun.IfCurrent<string>(ad, current, HandleRewardedAdFailedToLoad);
        ad.OnAdOpening += AdvertRun.IfCurrent(ad, current, HandleRewardedAdOpening);
        ad.OnAdFailedToShow += AdvertRun.IfCurrent<string>(ad, current, HandleRewardedAdFailedToShow);
        // This event carries two values, so the comparison with the advert in play is written out
        // here.
        ad.OnUserEarnedReward += (amount, type) => { if (ad == rewardedAd) HandleUserEarnedReward(amount, type); };
        ad.OnAdClosed += AdvertRun.IfCurrent(ad, current, HandleRewardedAdClosed);
        AdvertRun.Load(this, ad, WaitAdTimer, current, () => _failed, GiveUp,
            () => AdPlayback.ShowLocalized(App, "AdMob.StartSoon", AdPlayback.StartSoonSeconds));
    }

    private void GiveUp()
    {
        // With the field null, a late reward from the abandoned advert no longer matches and pays
        // nothing.
        rewardedAd = null;
        AdvertRun.GaveUp(App, PleaseWaitObj, "AdRewardFailedToLoad");
    }

    private void HandleRewardedAdFailedToLoad(string message)
    {
        // The load reads this flag through the lambda it was given.
        _failed = true;
        AdvertRun.Received(App, "HandleRewardedAdFailedToLoad", message);
        AdPlayback.ShowLocalized(App, "AdMob.AdLoadFail", AdPlayback.LoadFailSeconds);
        Analytics.LogEvent(App, "AdRewardFailedToLoad");
        AdvertRun.EndWaiting(App, PleaseWaitObj);
    }

    private void HandleRewardedAdOpening()
    {
        AdvertRun.Received(App, "HandleRewardedAdOpening");
        AdPlayback.CountAdvert(App);
        AdPlayback.StopMiniGame(App);
    }

    private void HandleRewardedAdFailedToShow(string message)
    {
        AdvertRun.Received(App, "HandleRewardedAdFailedToShow", message);
        AdPlayback.SetInProgress(App, false);
        Analytics.LogEvent(App, "AdRewardFailedToShow");
        AdvertRun.EndWaiting(App, PleaseWaitObj);
    }

    private void HandleUserEarnedReward(double amount, string type)
    {
        App.Log.Info("HandleRewardedAdRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
        // One advert pays once, however often its service reports the reward.
        if (_rewardPaid) return;
        _rewardPaid = true;
        // The profile stores thousandths of a coin: an offer of 250 adds 250000.
        AdPlayback.Profile(App)?.AddCoins(coinsReward * 1000);
        Analytics.LogEvent(App, "AdRewardEarnReward");
    }

    private void HandleRewardedAdClosed()
    {
        AdvertRun.Received(App, "HandleRewardedAdClosed");
        AdPlayback.SetInProgress(App, false);
        AdvertRun.EndWaiting(App, PleaseWaitObj);
        Analytics.LogEvent(App, "AdRewardClosed");
    }
}
