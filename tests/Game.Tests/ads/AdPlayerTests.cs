/*
 * Drives the interstitial and rewarded players through AdRig, with the test acting as the adverts
 * service. A test prepares an advert, raises its events through Ads.Last in the order a service
 * would, and runs frames in between so the player's waiting code can react. Results are read from
 * the coins, the overlay, the in-progress flag, the log and the analytics events. Payment differs
 * by kind: an interstitial pays when it opens, a rewarded advert when its reward is reported.
 */
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.ads;

/// <summary>The interstitial and rewarded players on a scripted service: what each handler does for an advert that
/// loads, fails or is too slow, what they pay, and the count of adverts opened.</summary>
public class AdPlayerTests
{
    /// <summary>
    /// The record holds thousandths of a coin, so "40000" is the 40 whole coins from which the
    /// payment checks start. The default of five arenas is the count at which the menu plays an
    /// interstitial.
    /// </summary>
    private static AdRig MenuWithCount(int arenas = 5) => AdRig.Menu(profile: p =>
    {
        p.Record["ArenaAdCount"] = arenas.ToString(System.Globalization.CultureInfo.InvariantCulture);
        p.Record["coins"] = "40000";
    });

    [Fact]
    public void A_loaded_interstitial_shows_resets_the_arena_count_pays_when_it_opens_and_cleans_up_when_it_closes()
    {
        var rig = MenuWithCount();
        // Set by hand because these tests call the player directly and skip AdDecide, which would
        // otherwise fill in the offer.
        rig.Interstitial.coinsReward = 70;
        rig.Interstitial.PrepareInterstitialAd();
        rig.Seconds(1);
        var ad = rig.Ads.Last;
        Assert.True(ad.LoadRequested);
        Assert.Equal(AdUnitSetting.HouseUnit, ad.UnitId);
        Assert.True(rig.OverlayShown);
        Assert.True(rig.MiniGameRunning);
        Assert.Equal(0, ad.ShowCalls);

        ad.FinishLoad();
        // Runs 12 frames (0.2 * 60), time for the player to notice the load and call Show.
        rig.Seconds(0.2f);
        Assert.Equal(1, ad.ShowCalls);
        // The count is already reset once Show has been called, before the opening event arrives.
        Assert.Equal("0", rig.Phone.Profile().Record["ArenaAdCount"]);
        Assert.True(rig.InProgress);

        ad.Open();
        Assert.False(rig.MiniGameRunning);
        Assert.Equal(40 + 70, rig.Coins());
        // The reward is cleared as it is paid, so it cannot be carried into a later advert; the
        // coins are checked again after closing and must still be 110.
        Assert.Equal(0, rig.Interstitial.coinsReward);
        Assert.Equal(1, rig.App.Settings.GetInt("AdTotalCount"));
        ad.LeaveApplication();
        // Leaving the application ends the in-progress state by itself, before any closing event.
        Assert.False(rig.InProgress);
        Assert.True(rig.Phone.Log.Contains("HandleAdLeavingApplication event received"));

        ad.Close();
        Assert.False(rig.InProgress);
        Assert.False(rig.OverlayShown);
        Assert.Equal(110, rig.Coins());
        Assert.True(rig.Phone.Log.Contains("HandleAdLoaded event received"));
        Assert.True(rig.Phone.Log.Contains("HandleAdOpened event received"));
        Assert.True(rig.Phone.Log.Contains("HandleAdClosed event received"));
        Assert.Equal(["AdInterstPrepareStarts", "AdTotalCount_1", "AdInterstClosed"], rig.Analytics());
    }

    [Fact]
    public void A_failed_interstitial_pays_nothing_and_leaves_no_overlay_and_no_later_message()
    {
        var rig = MenuWithCount();
        rig.Interstitial.coinsReward = 70;
        rig.Interstitial.PrepareInterstitialAd();
        rig.Seconds(0.5f);
        rig.Ads.Last.FailLoad("No fill");
        Assert.False(rig.OverlayShown);
        Assert.False(rig.MiniGameRunning);
        Assert.Equal(0, rig.Interstitial.coinsReward);
        // Runs well past the give-up time of about 15 seconds, so a wait that outlived the failure
        // would log its timeout message and be caught below.
        rig.Seconds(20);
        Assert.Equal(40, rig.Coins());
        Assert.Equal(0, rig.Ads.Last.ShowCalls);
        Assert.True(rig.Phone.Log.Contains("HandleFailedToReceiveAd event received with message: No fill"));
        Assert.False(rig.Phone.Log.Contains("Cant load Rewarded Ad in apropriate time."));
        // The arena count is kept when nothing was shown, so the failure does not cost the
        // player's progress towards the next advert.
        Assert.Equal("5", rig.Phone.Profile().Record["ArenaAdCount"]);
        Assert.DoesNotContain(rig.Phone.Log.Lines, l => l.Level == Cellblast.Engine.LogLevel.Error);
    }

    [Fact]
    public void An_advert_too_slow_to_load_is_given_up_in_real_time_even_while_the_game_is_paused()
    {
        var rig = MenuWithCount();
        // With game time stopped, a wait measured in game time would never end; the limit has to
        // run on real time.
        rig.App.Time.TimeScale = 0;
        rig.Interstitial.coinsReward = 70;
        rig.Interstitial.PrepareInterstitialAd();
        // The two steps bracket the limit: still waiting after 14.5 seconds, given up by 15.5.
        rig.Seconds(14.5f);
        Assert.True(rig.OverlayShown);
        rig.Seconds(1);
        Assert.True(rig.Phone.Log.Contains("Cant load Rewarded Ad in apropriate time."));
        Assert.Contains("AdMob.AdLoadFail", rig.Phone.MessageBox().TextMProComp!.Text);
        Assert.False(rig.OverlayShown);
        Assert.False(rig.MiniGameRunning);
        Assert.False(rig.InProgress);
        Assert.Equal(0, rig.Interstitial.coinsReward);

        // Loaded at last, it is not shown any more.
        rig.Ads.Last.FinishLoad();
        rig.Seconds(1);
        Assert.Equal(0, rig.Ads.Last.ShowCalls);
        Assert.Equal(40, rig.Coins());
        Assert.Contains("AdInterstFailedToLoad", rig.Analytics());
    }

    [Fact]
    public void A_rewarded_advert_pays_its_reward_once_however_often_the_service_reports_it()
    {
        var rig = MenuWithCount();
        rig.Rewarded.coinsReward = 150;
        rig.Rewarded.PrepareRewardedAd();
        rig.Seconds(0.2f);
        Assert.Contains("AdMob.StartSoon", rig.Phone.MessageBox().TextMProComp!.Text);
        var ad = rig.Ads.Last;
        Assert.True(ad.Rewarded);
        ad.FinishLoad();
        rig.Seconds(0.2f);
        Assert.Equal(1, ad.ShowCalls);
        ad.Open();
        ad.Reward(1, "coins");
        // The reward and the closing are both reported twice: the coins must rise by 150 only
        // once, and a second closing must leave the cleared state alone.
        ad.Reward(1, "coins");
        ad.Close();
        ad.Close();
        Assert.Equal(40 + 150, rig.Coins());
        Assert.False(rig.InProgress);
        Assert.False(rig.OverlayShown);
        Assert.True(rig.Phone.Log.Contains("HandleRewardedAdRewarded event received for 1 coins"));
        Assert.Single(rig.Analytics(), "AdRewardEarnReward");
    }

    [Fact]
    public void A_rewarded_advert_that_fails_to_load_or_to_show_pays_nothing_and_clears_up()
    {
        var failed = MenuWithCount();
        failed.Rewarded.coinsReward = 150;
        failed.Rewarded.PrepareRewardedAd();
        failed.Seconds(0.5f);
        failed.Ads.Last.FailLoad("No fill");
        Assert.False(failed.OverlayShown);
        Assert.Contains("AdMob.AdLoadFail", failed.Phone.MessageBox().TextMProComp!.Text);
        failed.Seconds(20);
        Assert.Equal(40, failed.Coins());
        Assert.False(failed.Phone.Log.Contains("Cant load Rewarded Ad in apropriate time."));
        Assert.Single(failed.Analytics(), "AdRewardFailedToLoad");

        // A fresh rig keeps the first case's log, coins and analytics out of the second one, where
        // the advert loads but cannot be shown.
        var unshown = MenuWithCount();
        unshown.Rewarded.coinsReward = 150;
        unshown.Rewarded.PrepareRewardedAd();
        // No frame has run yet: PrepareRewardedAd makes the advert within the call, so Last
        // already exists, and the player finds it loaded when it first waits.
        unshown.Ads.Last.FinishLoad();
        unshown.Seconds(0.2f);
        Assert.True(unshown.InProgress);
        unshown.Ads.Last.FailShow("Shown elsewhere");
        Assert.False(unshown.InProgress);
        Assert.False(unshown.OverlayShown);
        Assert.Equal(40, unshown.Coins());
        Assert.Contains("AdRewardFailedToShow", unshown.Analytics());
    }

    /// <summary>
    /// The event carries the count after opening: 4 adverts before make this the fifth and send
    /// AdTotalCount_5, while 5 before make it the sixth and send nothing.
    /// </summary>
    [Theory]
    // adverts opened before, event sent by the next one (null: none)
    [InlineData(0, "AdTotalCount_1")]
    [InlineData(4, "AdTotalCount_5")]
    [InlineData(5, null)]
    [InlineData(9, "AdTotalCount_10")]
    [InlineData(10, null)]
    [InlineData(99, "AdTotalCount_100")]
    [InlineData(100, null)]
    public void Opened_adverts_are_counted_on_the_device_and_milestones_reported(int before, string? expected)
    {
        var rig = MenuWithCount();
        rig.App.Settings.SetInt("AdTotalCount", before);
        rig.Rewarded.PrepareRewardedAd();
        rig.Ads.Last.FinishLoad();
        rig.Seconds(0.2f);
        rig.Ads.Last.Open();
        Assert.Equal(before + 1, rig.App.Settings.GetInt("AdTotalCount"));
        // Other advert events are sent along the way, so only the milestone ones are kept for the
        // comparison.
        var sent = rig.Analytics().Where(e => e.StartsWith("AdTotalCount_", StringComparison.Ordinal)).ToList();
        if (expected == null) Assert.Empty(sent);
        else Assert.Equal([expected], sent);
    }

    [Fact]
    public void The_coin_offer_yes_plays_a_rewarded_advert_that_pays_the_offered_coins_and_no_pays_nothing_later()
    {
        var yes = MenuWithCount(arenas: 4);
        yes.Decision.AdDecide(0);
        Assert.True(yes.Dialog.ActiveSelf);
        // The amount is picked from a range, 50 to 100 for 40 coins, so it is read here before the
        // click and used for the sums below.
        int offered = yes.Interstitial.coinsReward;
        MenuRigButton(yes, "YesButton").InvokeClick();
        // The advert is not expected within the click itself, so up to two seconds of frames are
        // allowed for it.
        Assert.True(yes.App.RunUntil(() => yes.Ads.Made.Count == 1, 2));
        Assert.False(yes.Dialog.ActiveSelf);
        var ad = yes.Ads.Last;
        Assert.True(ad.Rewarded);
        ad.FinishLoad();
        yes.Seconds(0.2f);
        ad.Open();
        ad.Reward(1, "coins");
        ad.Close();
        Assert.Equal(40 + offered, yes.Coins());
        Assert.Contains("AdRewardOfferResult_Yes coins=" + offered, yes.Analytics());

        var no = MenuWithCount(arenas: 4);
        no.Decision.AdDecide(0);
        MenuRigButton(no, "NoButton").InvokeClick();
        Assert.False(no.Dialog.ActiveSelf);
        // Refusing must clear the amount that AdDecide stored on the interstitial player, since
        // that player pays whatever it holds when an advert opens.
        Assert.Equal(0, no.Interstitial.coinsReward);
        // The next interstitial, after five arenas, pays nothing for the refused offer.
        no.Phone.Profile().Record["ArenaAdCount"] = "5";
        no.Decision.AdDecide(0);
        no.Ads.Last.FinishLoad();
        no.Seconds(0.2f);
        no.Ads.Last.Open();
        Assert.Equal(40, no.Coins());
        Assert.Contains(no.Analytics(), e => e.StartsWith("AdRewardOfferResult_No coins=", StringComparison.Ordinal));
    }

    /// <summary>
    /// Single makes the test fail if the dialog has no button of that name or more than one.
    /// </summary>
    private static Cellblast.Engine.UiButton MenuRigButton(AdRig rig, string name) =>
        rig.Dialog.GetComponentsInChildren<Cellblast.Engine.UiButton>().Single(b => b.Name == name);
}
