/*
 * Checks the advert decision at two levels. The first two tests build a menu with AdRig, call
 * AdDecide and read the outcome from the adverts made, the dialog and the analytics. The other two
 * call AdAmounts directly, drawing many times from a seeded Random to find the limits of what it
 * can return. Profile records hold coins times 1000, while AdAmounts and the dialog work in whole
 * coins.
 */
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.ads;

/// <summary>When the menu and the shop play an advert or offer coins, and how many coins the offers are worth.</summary>
public class AdDecisionTests
{
    public enum Outcome { Nothing, Interstitial, Offer }

    /// <summary>
    /// The row with 4_999_000 stands for 4999 coins, one short of the 5000 at which three arenas
    /// stop bringing an offer. A non-zero need brings an offer even at five arenas, where the menu
    /// would play an interstitial.
    /// </summary>
    [Theory]
    // arenas since the last advert, stored coins (x 1000), coins missing in the shop, what happens, offer range
    [InlineData(5, 0, 0, Outcome.Interstitial, 0, 0)]
    [InlineData(4, 100_000_000, 0, Outcome.Offer, 310, 400)]
    [InlineData(4, 0, 0, Outcome.Offer, 50, 100)]
    [InlineData(3, 5_000_000, 0, Outcome.Nothing, 0, 0)]
    [InlineData(3, 4_999_000, 0, Outcome.Offer, 210, 300)]
    [InlineData(2, 99_000, 0, Outcome.Offer, 50, 100)]
    [InlineData(2, 100_000, 0, Outcome.Nothing, 0, 0)]
    [InlineData(1, 0, 0, Outcome.Nothing, 0, 0)]
    [InlineData(0, 0, 50, Outcome.Offer, 100, 119)]
    [InlineData(5, 1_000_000, 600, Outcome.Offer, 400, 479)]
    public void The_menu_and_the_shop_decide_by_arenas_since_the_last_advert_and_the_coins(
        int arenas, int storedCoins, int needed, Outcome outcome, int min, int max)
    {
        var rig = AdRig.Menu(profile: p =>
        {
            p.Record["ArenaAdCount"] = arenas.ToString(System.Globalization.CultureInfo.InvariantCulture);
            p.Record["coins"] = storedCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        rig.Decision.AdDecide(needed);
        rig.App.Step(Support.Phones.Frame);

        // Compares in both directions, so a row without an interstitial fails if one was
        // requested. The count is tested first because Last throws on an empty list.
        Assert.Equal(outcome == Outcome.Interstitial, rig.Ads.Made.Count == 1 && rig.Ads.Last.LoadRequested && !rig.Ads.Last.Rewarded);
        Assert.Equal(outcome == Outcome.Offer, rig.Dialog.ActiveSelf);
        if (outcome != Outcome.Offer) return;
        Assert.Empty(rig.Ads.Made);
        int offered = int.Parse(rig.DialogCoins, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(offered, min, max);
        Assert.Equal(offered, rig.Interstitial.coinsReward);
        Assert.Contains("AdRewardOfferRequest", rig.Analytics());
    }

    [Fact]
    public void The_first_menu_of_a_run_decides_nothing_and_without_a_unit_nothing_is_shown()
    {
        // Five arenas would otherwise play an interstitial, so only firstStart can be what holds
        // it back here.
        var first = AdRig.Menu(profile: p => p.Record["ArenaAdCount"] = "5", firstStart: true);
        first.Decision.AdDecide(0);
        Assert.Empty(first.Ads.Made);
        Assert.False(first.OverlayShown);

        // Five arenas normally lead to an interstitial and four to an offer, so both branches are
        // tried, each for the menu and for a shop purchase that lacks 30 coins.
        foreach (var count in new[] { "5", "4" })
        {
            var off = AdRig.Menu(unit: "", profile: p => p.Record["ArenaAdCount"] = count);
            off.Decision.AdDecide(0);
            off.Decision.AdDecide(30);
            off.App.Step(Support.Phones.Frame);
            Assert.Empty(off.Ads.Made);
            Assert.False(off.Dialog.ActiveSelf);
            Assert.False(off.OverlayShown);
        }
    }

    [Theory]
    [InlineData(0, 50, 100)]
    [InlineData(99, 50, 100)]
    [InlineData(100, 110, 200)]
    [InlineData(999, 110, 200)]
    [InlineData(1000, 210, 300)]
    [InlineData(4999, 210, 300)]
    [InlineData(5000, 310, 400)]
    public void The_menu_reward_covers_its_whole_range_in_steps_of_ten(int coins, int min, int max)
    {
        var random = new Random(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(AdAmounts.Reward(coins, random));
        Assert.All(seen, v => Assert.Equal(0, v % 10));
        // The whole set must match, not just its ends: 110 to 200 gives (200 - 110) / 10 + 1 = 10
        // values, few enough for 2000 draws to hit them all.
        Assert.Equal(Enumerable.Range(0, (max - min) / 10 + 1).Select(i => min + i * 10).ToHashSet(), seen);
    }

    /// <summary>
    /// In these rows the lowest offer is the smaller of coins and need, held between 100 and 400:
    /// 150 coins against a need of 300 start at 150, while 1000 against 600 start at 400.
    /// </summary>
    [Theory]
    // coins, need, lowest and highest offer
    [InlineData(0, 50, 100, 119)]
    [InlineData(5000, 100, 100, 119)]
    [InlineData(1000, 600, 400, 479)]
    [InlineData(1000, 200, 200, 239)]
    [InlineData(150, 300, 150, 299)]
    [InlineData(20, 300, 100, 299)]
    [InlineData(150, 150, 150, 150)]
    [InlineData(0, 10_000, 100, 399)]
    public void The_shop_offer_covers_the_need_capped_at_400(int coins, int need, int min, int max)
    {
        var random = new Random(11);
        var seen = new HashSet<int>();
        for (int i = 0; i < 4000; i++) seen.Add(AdAmounts.ToBuy(coins, need, random));
        Assert.Equal(min, seen.Min());
        Assert.Equal(max, seen.Max());
    }
}
