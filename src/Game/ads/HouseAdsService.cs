using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The adverts service that ships: it shows the game's own promotions. A load takes <see cref="AdsOptions.LoadSeconds"/>
/// of real time and is filled with the chance <see cref="AdsOptions.Fill"/>; a shown advert is the full-window
/// <see cref="HouseAdPanel"/>. A rewarded advert pays its reward when its panel closes having been watched to the end.
/// Its timers run on a driver object kept across scene loads, in real time, so a paused game does not hold them.
/// </summary>
public sealed class HouseAdsService(App app) : IAdsService
{
    public const string DriverName = "HouseAds";
    public const string NoFillMessage = "No fill";
    /// <summary>Seconds a house advert runs before it may be closed (headless, before it closes itself).</summary>
    public const float WatchSeconds = 5f;
    public const double RewardAmount = 1;
    public const string RewardType = "coins";

    public static IAdsService Of(App app)
    {
        var service = app.GetService<IAdsService>();
        if (service != null) return service;
        service = new HouseAdsService(app);
        app.SetService(service);
        return service;
    }

    public void Initialize() => Driver();

    // The house adverts serve every unit from the same promotions.
    public IAdvert CreateInterstitial(string unitId) => new HouseAdvert(this, rewarded: false);

    public IRewardedAdvert CreateRewarded(string unitId) => new HouseAdvert(this, rewarded: true);

    internal App App => app;

    internal HouseAdsDriver Driver()
    {
        var found = app.FindFirst<HouseAdsDriver>();
        if (found != null && !found.SceneObject.IsDestroyed) return found;
        var o = app.CreateObject(DriverName);
        app.KeepAcrossLoads(o);
        return o.AddComponent<HouseAdsDriver>();
    }
}

/// <summary>Runs the house adverts' loads in real time.</summary>
public sealed class HouseAdsDriver : Component
{
    internal void Load(HouseAdvert advert) => StartTask(LoadRoutine(advert));

    private IEnumerator LoadRoutine(HouseAdvert advert)
    {
        var options = AdsOptions.Of(App);
        yield return Wait.UnscaledSeconds(Math.Max(0f, options.LoadSeconds));
        if (App.Random.NextDouble() < options.Fill) advert.Loaded();
        else advert.FailedToLoad(HouseAdsService.NoFillMessage);
    }
}

/// <summary>One house advert, interstitial or rewarded.</summary>
public sealed class HouseAdvert(HouseAdsService service, bool rewarded) : IRewardedAdvert
{
    private enum State { New, Loading, Loaded, Failed, Shown, Closed }

    private State _state;

    public bool Rewarded => rewarded;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    /// <summary>A house advert never takes the player out of the game.</summary>
    public event Action? OnAdLeavingApplication { add { } remove { } }
    public event Action<string>? OnAdFailedToShow;
    public event Action<double, string>? OnUserEarnedReward;

    public void LoadAd()
    {
        if (_state != State.New) return;
        _state = State.Loading;
        service.Driver().Load(this);
    }

    public bool IsLoaded() => _state == State.Loaded;

    public void Show()
    {
        if (_state != State.Loaded)
        {
            OnAdFailedToShow?.Invoke("The advert is not loaded");
            return;
        }
        _state = State.Shown;
        HouseAdPanel.Open(service.App, this, HouseAdPromotions.Pick(service.App));
        OnAdOpening?.Invoke();
    }

    internal void Loaded()
    {
        if (_state != State.Loading) return;
        _state = State.Loaded;
        OnAdLoaded?.Invoke();
    }

    internal void FailedToLoad(string message)
    {
        if (_state != State.Loading) return;
        _state = State.Failed;
        OnAdFailedToLoad?.Invoke(message);
    }

    /// <summary>The panel closed; <paramref name="watched"/> when its countdown had run out.</summary>
    internal void Closed(bool watched)
    {
        if (_state != State.Shown) return;
        _state = State.Closed;
        if (rewarded && watched) OnUserEarnedReward?.Invoke(HouseAdsService.RewardAmount, HouseAdsService.RewardType);
        OnAdClosed?.Invoke();
    }
}
