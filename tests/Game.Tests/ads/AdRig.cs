using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.ads;

/// <summary>A headless phone with a registered local profile, "AdMobObj" built on the scripted adverts service
/// (in the menu, or in the offline fixture arena) and its log's analytics events at hand.</summary>
public sealed class AdRig
{
    public Phone Phone { get; }
    public ScriptedAds Ads { get; } = new();
    public App App => Phone.App;

    private AdRig(Phone phone) => Phone = phone;

    /// <param name="unit">The advert unit setting; null leaves it unset (the house unit).</param>
    /// <param name="house">Play on the shipped house adverts with these options instead of the scripted service.</param>
    public static AdRig Menu(string? unit = null, Action<LocalProfileStore>? profile = null, bool firstStart = false, AdsOptions? house = null)
    {
        var rig = new AdRig(new Phones(0).Add(p => MatchWorld.Install(p)));
        if (house != null) rig.App.SetService(house);
        rig.Prepare(unit, profile, scripted: house == null);
        rig.Phone.Data().FirstStart = firstStart;
        AdMobObject.Create(rig.App, arena: false);
        rig.App.Step(Phones.Frame);
        return rig;
    }

    /// <summary>The offline fixture arena with its character playing; <paramref name="connected"/> keeps the phone
    /// connected to the room service, as after an offer to switch to online play.</summary>
    public static AdRig OfflineArena(string? unit = null, bool connected = false)
    {
        var phones = new Phones(0);
        var phone = phones.Add(p => MatchWorld.Install(p, arenaSetup: _ => AdMobObject.Create(p.App, arena: true)));
        if (connected) phones.Connect(p => "user" + p.Index, phone);
        var rig = new AdRig(phone);
        rig.Prepare(unit, null, scripted: true);
        phone.LoadArena(offline: true);
        var gm = () => phone.Match();
        Assert.True(phone.App.RunUntil(() => gm() is { GameStarted: true, LocalPlayerObject: not null }, 7));
        return rig;
    }

    private void Prepare(string? unit, Action<LocalProfileStore>? profile, bool scripted)
    {
        if (scripted) App.SetService<IAdsService>(Ads);
        if (unit != null) App.Settings.SetString(AdUnitSetting.Key, unit);
        profile?.Invoke(Phone.Profile());
    }

    public AdmobMainScript Decision => AdmobMainScript.Of(App)!;
    public AdmobInterstitialScript Interstitial => Decision.GetComponent<AdmobInterstitialScript>()!;
    public AdmobRewardedScript Rewarded => Decision.GetComponent<AdmobRewardedScript>()!;
    public SceneObject Dialog => Interstitial.AdQuestionObj!;
    public string DialogCoins => Interstitial.AdQuestionCoinsAmount!.GetComponent<UiLabel>()!.Text;

    public bool OverlayShown => AdPlayback.WaitingOverlay(App)!.ActiveSelf;
    public bool MiniGameRunning => App.Find(RabbitPopUpMainMenu.ObjectName)!.GetComponent<RabbitPopUpMainMenu>()!.PopupCoroutine?.IsRunning == true;
    public bool InProgress => Phone.Data().AdInprogress;

    /// <summary>The record's whole coins once the store applied what was added (it does so at its next frame).</summary>
    public int Coins()
    {
        App.Step(Phones.Frame);
        return Phone.Profile().ReadRecordInt("coins") / 1000;
    }

    public List<string> Analytics()
    {
        const string prefix = "analytics event ";
        return Phone.Log.Lines.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)).Select(l => l.Message[prefix.Length..]).ToList();
    }

    public void Seconds(float s) => App.Run((int)MathF.Round(s * 60));
}
