using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The interstitial player on "AdMobObj". It plays an advert (waiting overlay and mini-game while it loads, giving
/// up after <see cref="WaitAdTimer"/> seconds of real time), pays <see cref="coinsReward"/> when the advert opens,
/// and shows the coin offer dialog. Without an advert unit it does nothing.
/// </summary>
public sealed class AdmobInterstitialScript : Component
{
    public string adUnitId_android = "", adUnitId_iphone = "";
    public float WaitAdTimer = 15f;
    /// <summary>Developer switch: the next frame clears it and plays an advert.</summary>
    public bool StartAdTrigger;
    /// <summary>Whole coins paid when the next advert opens; 0 pays nothing.</summary>
    public int coinsReward;
    /// <summary>The coin offer dialog (carries <see cref="AdMobActionScript"/>).</summary>
    public SceneObject? AdQuestionObj;
    /// <summary>The label of the dialog that shows the offered coins.</summary>
    public SceneObject? AdQuestionCoinsAmount;
    public SceneObject? PlayerManagerObj;
    public IAdvert? interstitial;
    public string adUnitId = "";
    public SceneObject? PleaseWaitObj;

    private bool _failed;

    protected override void Start()
    {
        PlayerManagerObj = Find(PlayerDataManager_script.ObjectName);
        PleaseWaitObj = PlayerManagerObj?.GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj;
        adUnitId = adUnitId_android;
        HouseAdsService.Of(App).Initialize();
    }

    protected override void Update()
    {
        if (!StartAdTrigger) return;
        StartAdTrigger = false;
        PrepareInterstitialAd();
    }

    /// <summary>Writes the offered coins into the dialog and shows it.</summary>
    public void ShowRewardedDialog()
    {
        if (adUnitId.Length == 0) return;
        if (AdQuestionCoinsAmount != null) SceneLinks.SetText(AdQuestionCoinsAmount, coinsReward.ToString(CultureInfo.InvariantCulture));
        if (AdQuestionObj?.GetComponent<AdMobActionScript>() is { } dialog) dialog.CoinsRewardToAnalistic = coinsReward;
        AdQuestionObj?.SetActive(true);
    }

    public void PrepareInterstitialAd()
    {
        if (adUnitId.Length == 0) return;
        PleaseWaitObj?.SetActive(true);
        AdPlayback.StartMiniGame(App);
        Analytics.LogEvent(App, "AdInterstPrepareStarts");

        var ad = HouseAdsService.Of(App).CreateInterstitial(adUnitId);
        interstitial = ad;
        _failed = false;
        ad.OnAdLoaded += () => App.Log.Info("HandleAdLoaded event received");
        ad.OnAdFailedToLoad += message => { if (ad == interstitial) HandleFailedToReceiveAd(message); };
        ad.OnAdOpening += () => { if (ad == interstitial) HandleAdOpened(); };
        ad.OnAdClosed += () => { if (ad == interstitial) HandleAdClosed(); };
        ad.OnAdLeavingApplication += () => { if (ad == interstitial) HandleAdLeavingApplication(); };
        ad.LoadAd();
        StartTask(ShowWhenLoaded(ad));
    }

    private IEnumerator ShowWhenLoaded(IAdvert ad)
    {
        yield return AdPlayback.WaitForLoad(ad, WaitAdTimer, () => _failed && ad == interstitial);
        if (ad != interstitial) yield break;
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
        interstitial = null;
        AdPlayback.ShowLocalized(App, "AdMob.AdLoadFail", AdPlayback.LoadFailSeconds);
        PleaseWaitObj?.SetActive(false);
        AdPlayback.StopMiniGame(App);
        AdPlayback.SetInProgress(App, false);
        Analytics.LogEvent(App, "AdInterstFailedToLoad");
        StartTask(AdPlayback.RestartCheck(App));
        coinsReward = 0;
    }

    private void HandleFailedToReceiveAd(string message)
    {
        _failed = true;
        App.Log.Info("HandleFailedToReceiveAd event received with message: " + message);
        Analytics.LogEvent(App, "AdInterstFailedToLoad");
        PleaseWaitObj?.SetActive(false);
        AdPlayback.StopMiniGame(App);
        coinsReward = 0;
        StartTask(AdPlayback.RestartCheck(App));
    }

    private void HandleAdOpened()
    {
        App.Log.Info("HandleAdOpened event received");
        AdPlayback.CountAdvert(App);
        AdPlayback.StopMiniGame(App);
        if (coinsReward == 0) return;
        AdPlayback.Profile(App)?.AddCoins(coinsReward * 1000);
        coinsReward = 0;
    }

    private void HandleAdClosed()
    {
        App.Log.Info("HandleAdClosed event received");
        AdPlayback.SetInProgress(App, false);
        Analytics.LogEvent(App, "AdInterstClosed");
        PleaseWaitObj?.SetActive(false);
        AdPlayback.StopMiniGame(App);
        StartTask(AdPlayback.RestartCheck(App));
    }

    private void HandleAdLeavingApplication()
    {
        App.Log.Info("HandleAdLeavingApplication event received");
        AdPlayback.SetInProgress(App, false);
    }
}
