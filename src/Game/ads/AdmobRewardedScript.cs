using System.Collections;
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
    public string adUnitId = "";
    public SceneObject? PleaseWaitObj;
    /// <summary>The message box object of the interface manager.</summary>
    public SceneObject? ShowMsgObj;

    private bool _failed, _rewardPaid;

    protected override void Start()
    {
        PlayerManagerObj = Find(PlayerDataManager_script.ObjectName);
        var links = PlayerManagerObj?.GetComponent<PlayerInterfaceManager>();
        PleaseWaitObj = links?.PleaseWaitObj;
        ShowMsgObj = links?.ShowMsgObj;
        adUnitId = adUnitId_android;
        HouseAdsService.Of(App).Initialize();
    }

    protected override void Update()
    {
        if (!StartAdTrigger) return;
        StartAdTrigger = false;
        PrepareRewardedAd();
    }

    public void PrepareRewardedAd()
    {
        Analytics.LogEvent(App, "AdRewardPrepareStarts");
        if (adUnitId.Length == 0) return;
        PleaseWaitObj?.SetActive(true);
        AdPlayback.StartMiniGame(App);

        var ad = HouseAdsService.Of(App).CreateRewarded(adUnitId);
        rewardedAd = ad;
        _failed = false;
        _rewardPaid = false;
        ad.OnAdLoaded += () => App.Log.Info("HandleRewardedAdLoaded event received");
        ad.OnAdFailedToLoad += message => { if (ad == rewardedAd) HandleRewardedAdFailedToLoad(message); };
        ad.OnAdOpening += () => { if (ad == rewardedAd) HandleRewardedAdOpening(); };
        ad.OnAdFailedToShow += message => { if (ad == rewardedAd) HandleRewardedAdFailedToShow(message); };
        ad.OnUserEarnedReward += (amount, type) => { if (ad == rewardedAd) HandleUserEarnedReward(amount, type); };
        ad.OnAdClosed += () => { if (ad == rewardedAd) HandleRewardedAdClosed(); };
        ad.LoadAd();
        StartTask(ShowWhenLoaded(ad));
    }

    private IEnumerator ShowWhenLoaded(IRewardedAdvert ad)
    {
        AdPlayback.ShowLocalized(App, "AdMob.StartSoon", AdPlayback.StartSoonSeconds);
        yield return AdPlayback.WaitForLoad(ad, WaitAdTimer, () => _failed && ad == rewardedAd);
        if (ad != rewardedAd) yield break;
        if (ad.IsLoaded())
        {
            AdPlayback.Profile(App)?.SetArenaAdCount(0);
            AdPlayback.SetInProgress(App, true);
            ad.Show();
            yield break;
        }
        // A load that failed was dealt with by its handler.
        if (_failed) yield break;
        App.Log.Info("Cant load Rewarded Ad in apropriate time.");
        rewardedAd = null;
        AdPlayback.ShowLocalized(App, "AdMob.AdLoadFail", AdPlayback.LoadFailSeconds);
        PleaseWaitObj?.SetActive(false);
        AdPlayback.StopMiniGame(App);
        AdPlayback.SetInProgress(App, false);
        Analytics.LogEvent(App, "AdRewardFailedToLoad");
    }

    private void HandleRewardedAdFailedToLoad(string message)
    {
        _failed = true;
        App.Log.Info("HandleRewardedAdFailedToLoad event received with message: " + message);
        AdPlayback.ShowLocalized(App, "AdMob.AdLoadFail", AdPlayback.LoadFailSeconds);
        Analytics.LogEvent(App, "AdRewardFailedToLoad");
        PleaseWaitObj?.SetActive(false);
        AdPlayback.StopMiniGame(App);
    }

    private void HandleRewardedAdOpening()
    {
        App.Log.Info("HandleRewardedAdOpening event received");
        AdPlayback.CountAdvert(App);
        AdPlayback.StopMiniGame(App);
    }

    private void HandleRewardedAdFailedToShow(string message)
    {
        App.Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);
        AdPlayback.SetInProgress(App, false);
        Analytics.LogEvent(App, "AdRewardFailedToShow");
        PleaseWaitObj?.SetActive(false);
        AdPlayback.StopMiniGame(App);
    }

    private void HandleUserEarnedReward(double amount, string type)
    {
        App.Log.Info("HandleRewardedAdRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
        // One advert pays once, however often its service reports the reward.
        if (_rewardPaid) return;
        _rewardPaid = true;
        AdPlayback.Profile(App)?.AddCoins(coinsReward * 1000);
        Analytics.LogEvent(App, "AdRewardEarnReward");
    }

    private void HandleRewardedAdClosed()
    {
        App.Log.Info("HandleRewardedAdClosed event received");
        AdPlayback.SetInProgress(App, false);
        PleaseWaitObj?.SetActive(false);
        AdPlayback.StopMiniGame(App);
        Analytics.LogEvent(App, "AdRewardClosed");
    }
}
