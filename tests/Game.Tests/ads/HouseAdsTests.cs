/*
 * Runs house adverts through the menu's rewarded and interstitial scripts on simulated time, and
 * checks loading, countdown, payout and log lines. AdRig supplies the app, the phone log and the
 * coin count, while AdsOptions sets the load time and the fill share. The last two tests need no
 * advert on screen: they count the promotions and read the advert unit setting.
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.ads;

/// <summary>The shipped house adverts and the advert unit setting.</summary>
public class HouseAdsTests
{
    /// <summary>
    /// The record's 40000 reads as 40 through rig.Coins(), so a reward of 120 brings the count to
    /// 160.
    /// </summary>
    private static AdRig HouseMenu(AdsOptions options) =>
        AdRig.Menu(profile: p => p.Record["coins"] = "40000", house: options);

    private static HouseAdPanel? Panel(App app) => app.FindFirst<HouseAdPanel>();

    [Fact]
    public void A_watched_house_advert_closes_itself_headless_and_a_rewarded_one_pays_the_offered_coins()
    {
        var rig = HouseMenu(new AdsOptions { LoadSeconds = 2 });
        rig.Rewarded.coinsReward = 120;
        // With game time stopped, the load and the countdown must still run.
        rig.App.Time.TimeScale = 0;
        rig.Rewarded.PrepareRewardedAd();
        // At 1.5 of the 2 load seconds nothing may show; the panel has to come within the next
        // second.
        rig.Seconds(1.5f);
        Assert.Null(Panel(rig.App));
        Assert.True(rig.App.RunUntil(() => Panel(rig.App) != null, 1));
        Assert.True(rig.InProgress);
        rig.Seconds(HouseAdsService.WatchSeconds - 0.5f);
        Assert.NotNull(Panel(rig.App));
        Assert.Equal(40, rig.Coins());
        Assert.True(rig.App.RunUntil(() => Panel(rig.App) == null, 1));
        Assert.Equal(40 + 120, rig.Coins());
        Assert.False(rig.InProgress);
        Assert.False(rig.OverlayShown);
        // The event reports 1 coin although 120 were paid: the payout follows coinsReward, not the
        // event's amount.
        Assert.True(rig.Phone.Log.Contains("HandleRewardedAdRewarded event received for 1 coins"));
    }

    [Fact]
    public void A_house_advert_closed_before_its_countdown_ends_pays_no_reward()
    {
        var rig = HouseMenu(new AdsOptions { LoadSeconds = 0 });
        rig.Rewarded.coinsReward = 120;
        rig.Rewarded.PrepareRewardedAd();
        Assert.True(rig.App.RunUntil(() => Panel(rig.App) != null, 1));
        var panel = Panel(rig.App)!;
        // A click during the countdown is ignored. Close() does shut the panel early, and the
        // coins stay at 40.
        panel.CloseButton!.InvokeClick();
        Assert.NotNull(Panel(rig.App));
        panel.Close();
        Assert.Null(Panel(rig.App));
        Assert.Equal(40, rig.Coins());
        Assert.True(rig.Phone.Log.Contains("HandleRewardedAdClosed event received"));
    }

    /// <summary>
    /// Shares of 0 and 1 are the two ends of the range, so neither case depends on chance.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void The_fill_share_decides_whether_a_house_advert_loads(float fill, bool loads)
    {
        var rig = HouseMenu(new AdsOptions { Fill = fill, LoadSeconds = 0.5f });
        rig.Interstitial.PrepareInterstitialAd();
        rig.Seconds(1);
        Assert.Equal(loads, Panel(rig.App) != null);
        Assert.Equal(!loads, rig.Phone.Log.Contains("HandleFailedToReceiveAd event received with message: " + HouseAdsService.NoFillMessage));
        Assert.Equal(loads, rig.OverlayShown);
    }

    [Fact]
    public void The_menu_promotions_name_closed_arenas_other_characters_and_tips()
    {
        var rig = HouseMenu(new AdsOptions());
        var all = HouseAdPromotions.All(rig.App);
        Assert.Equal(CharacterTemplates.Kinds.Count - 1 + HouseAdPromotions.TipCount, all.Count);
    }

    [Theory]
    // stored value (null: none; "#int": a number), unit read, a warning
    [InlineData(null, AdUnitSetting.HouseUnit, false)]
    [InlineData("", "", false)]
    [InlineData("house/arena-2", "house/arena-2", false)]
    [InlineData("two words", "", true)]
    [InlineData("#42", "", true)]
    public void The_advert_unit_setting_is_a_unit_name_or_empty(string? stored, string unit, bool warns)
    {
        var app = new App(new AppOptions { Headless = true, Log = new MemoryLog() });
        if (stored == "#42") app.Settings.SetInt(AdUnitSetting.Key, 42);
        else if (stored != null) app.Settings.SetString(AdUnitSetting.Key, stored);
        Assert.Equal(unit, AdUnitSetting.Read(app));
        // The second read must give the same unit without a second warning, hence at most one
        // warning in the log.
        Assert.Equal(unit, AdUnitSetting.Read(app));
        var log = (MemoryLog)app.Log;
        Assert.Equal(warns ? 1 : 0, log.Lines.Count(l => l.Level == LogLevel.Warning));
    }
}
