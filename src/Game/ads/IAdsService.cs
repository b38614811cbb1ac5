namespace Cellblast.Game;

/// <summary>
/// An advertising service as the advert players use it: initialised once per player, it makes an interstitial or a
/// rewarded advert for an advert unit. Every handler is called on the game's own frame loop.
/// </summary>
public interface IAdsService
{
    /// <summary>Gets the service ready; no work is waited for.</summary>
    void Initialize();

    IAdvert CreateInterstitial(string unitId);

    IRewardedAdvert CreateRewarded(string unitId);
}

/// <summary>One advert: load it with the default request, ask whether it is loaded, show it.</summary>
public interface IAdvert
{
    event Action? OnAdLoaded;
    /// <summary>The load failed; the service's message.</summary>
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd();
    bool IsLoaded();
    void Show();
}

/// <summary>A rewarded advert: it can also fail to show, and it reports the reward earned by watching it.</summary>
public interface IRewardedAdvert : IAdvert
{
    event Action<string>? OnAdFailedToShow;
    /// <summary>The reward earned: its amount and its type.</summary>
    event Action<double, string>? OnUserEarnedReward;
}
