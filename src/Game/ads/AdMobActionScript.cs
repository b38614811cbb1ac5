using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The coin offer dialog: "yes" plays an advert that pays the offered coins, "no" closes it.</summary>
public sealed class AdMobActionScript : Component
{
    /// <summary>The offered coins, sent with the analytics events.</summary>
    public long CoinsRewardToAnalistic;
    /// <summary>The effect shown after "yes".</summary>
    public SceneObject? YesPartSyst;
    /// <summary>Seconds between "yes" and the advert.</summary>
    public float YesWaitTime = 0.6f;
    public SceneObject? MainDialogObj;
    /// <summary>The object carrying the two advert players.</summary>
    public SceneObject? AdMobObj;
    /// <summary>Play an interstitial instead of a rewarded advert.</summary>
    public bool useInterstitialAsRewarded;

    private bool _answered;

    protected override void OnEnable()
    {
        _answered = false;
        Analytics.LogEvent(App, "AdRewardOfferRequest");
    }

    public void YesAction()
    {
        if (_answered) return;
        _answered = true;
        Analytics.LogEvent(App, "AdRewardOfferResult_Yes", "coins", CoinsRewardToAnalistic);
        YesPartSyst?.SetActive(true);
        StartTask(PlayAfterYes());
    }

    public void NoAction()
    {
        if (_answered) return;
        _answered = true;
        Analytics.LogEvent(App, "AdRewardOfferResult_No", "coins", CoinsRewardToAnalistic);
        // A refused offer is not paid by a later advert.
        if (AdMobObj?.GetComponent<AdmobInterstitialScript>() is { } interstitial) interstitial.coinsReward = 0;
        MainDialogObj?.SetActive(false);
    }

    private IEnumerator PlayAfterYes()
    {
        yield return Wait.UnscaledSeconds(YesWaitTime);
        var interstitial = AdMobObj?.GetComponent<AdmobInterstitialScript>();
        if (useInterstitialAsRewarded) interstitial?.PrepareInterstitialAd();
        else if (AdMobObj?.GetComponent<AdmobRewardedScript>() is { } rewarded)
        {
            // The rewarded advert pays what the dialog offered, not the interstitial when it next opens.
            rewarded.coinsReward = (int)CoinsRewardToAnalistic;
            if (interstitial != null) interstitial.coinsReward = 0;
            rewarded.PrepareRewardedAd();
        }
        YesPartSyst?.SetActive(false);
        MainDialogObj?.SetActive(false);
    }
}
