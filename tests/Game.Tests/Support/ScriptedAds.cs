/*
 * Stands in for the adverts service by turning a create call into a ScriptedAdvert that is added
 * to Made, so the test can take the newest from Last and raise its events by hand. Interstitial
 * and rewarded adverts share one class and differ only in the Rewarded flag. LoadAd and Show
 * merely record the call; handlers run synchronously inside the test's own call to FinishLoad,
 * Open, Close and the like.
 */
namespace Cellblast.Game.Tests.Support;

/// <summary>An adverts service driven by the test: every advert it makes waits for the test to load, fail, open,
/// reward or close it.</summary>
public sealed class ScriptedAds : IAdsService
{
    public List<ScriptedAdvert> Made { get; } = new();
    /// <summary>
    /// Throws while Made is empty, so a test that expects no advert must look at Made instead.
    /// </summary>
    public ScriptedAdvert Last => Made[^1];

    public void Initialize() { }

    public IAdvert CreateInterstitial(string unitId) => Make(unitId, rewarded: false);

    public IRewardedAdvert CreateRewarded(string unitId) => Make(unitId, rewarded: true);

    private ScriptedAdvert Make(string unitId, bool rewarded)
    {
        var advert = new ScriptedAdvert(unitId, rewarded);
        Made.Add(advert);
        return advert;
    }
}

public sealed class ScriptedAdvert(string unitId, bool rewarded) : IRewardedAdvert
{
    private bool _loaded;

    public string UnitId => unitId;
    public bool Rewarded => rewarded;
    public bool LoadRequested { get; private set; }
    public int ShowCalls { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;
    public event Action<string>? OnAdFailedToShow;
    public event Action<double, string>? OnUserEarnedReward;

    public void LoadAd() => LoadRequested = true;
    public bool IsLoaded() => _loaded;
    public void Show() => ShowCalls++;

    /// <summary>
    /// Sets the flag before raising the event, so a handler that asks IsLoaded straight away gets
    /// true.
    /// </summary>
    public void FinishLoad()
    {
        _loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void FailLoad(string message) => OnAdFailedToLoad?.Invoke(message);
    public void Open() => OnAdOpening?.Invoke();
    public void Close() => OnAdClosed?.Invoke();
    public void LeaveApplication() => OnAdLeavingApplication?.Invoke();
    public void FailShow(string message) => OnAdFailedToShow?.Invoke(message);
    public void Reward(double amount, string type) => OnUserEarnedReward?.Invoke(amount, type);
}
