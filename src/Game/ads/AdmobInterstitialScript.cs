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
        PleaseWaitObj = AdvertRun.StartUp(this, out PlayerManagerObj)?.PleaseWaitObj;
        adUnitId = adUnitId_android;
        AdvertRun.Ready(App);
    }

    protected override void Update()
    {
        if (AdvertRun.TakeTrigger(ref StartAdTrigger)) PrepareInterstitialAd();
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
        AdvertRun.BeginWaiting(App, PleaseWaitObj);
        Analytics.LogEvent(App, "AdInterstPrepareStarts");

        var ad = HouseAdsService.Of(App).CreateInterstitial(adUnitId);
        interstitial = ad;
        _failed = false;
        Func<IAdvert?> current = () => interstitial;
        ad.OnAdLoaded += () => AdvertRun.Received(App, "HandleAdLoaded");
        ad.OnAdFailedToLoad += AdvertRun.IfCurrent<string>(ad, current, HandleFailedToReceiveAd);
        ad.OnAdOpening += AdvertRun.IfCurrent(ad, current, HandleAdOpened);
        ad.OnAdClosed += AdvertRun.IfCurrent(ad, current, HandleAdClosed);
        ad.OnAdLeavingApplication += AdvertRun.IfCurrent(ad, current, HandleAdLeavingApplication);
        AdvertRun.Load(this, ad, WaitAdTimer, current, () => _failed, GiveUp);
    }

    private void GiveUp()
    {
        interstitial = null;
        AdvertRun.GaveUp(App, PleaseWaitObj, "AdInterstFailedToLoad");
        StartTask(AdPlayback.RestartCheck(App));
        coinsReward = 0;
    }

    private void HandleFailedToReceiveAd(string message)
    {
        _failed = true;
        AdvertRun.Received(App, "HandleFailedToReceiveAd", message);
        Analytics.LogEvent(App, "AdInterstFailedToLoad");
        AdvertRun.EndWaiting(App, PleaseWaitObj);
        coinsReward = 0;
        StartTask(AdPlayback.RestartCheck(App));
    }

    private void HandleAdOpened()
    {
        AdvertRun.Received(App, "HandleAdOpened");
        AdPlayback.CountAdvert(App);
        AdPlayback.StopMiniGame(App);
        if (coinsReward == 0) return;
        AdPlayback.Profile(App)?.AddCoins(coinsReward * 1000);
        coinsReward = 0;
    }

    private void HandleAdClosed()
    {
        AdvertRun.Received(App, "HandleAdClosed");
        AdPlayback.SetInProgress(App, false);
        Analytics.LogEvent(App, "AdInterstClosed");
        AdvertRun.EndWaiting(App, PleaseWaitObj);
        StartTask(AdPlayback.RestartCheck(App));
    }

    private void HandleAdLeavingApplication()
    {
        AdvertRun.Received(App, "HandleAdLeavingApplication");
        AdPlayback.SetInProgress(App, false);
    }
}
