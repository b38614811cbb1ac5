/*
 * Buys and refunds power-ups through the menu's own buttons and checks the result both in the
 * player's record and on the shelf. A test registers a player, writes the slots pw1 to pw3
 * straight into the store, and calls OpenShelf, which sets the coins and returns once the program
 * shows the expected number of power-ups. Slots must therefore be written before that call. The
 * record holds coins and prices in thousandths, while the test parameters count whole coins.
 */
using System.Text.Json.Nodes;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.menus;

/// <summary>The power-up shop and its shelf: buys against coins and the three slots, the one-only power-up, the
/// refund by a tap (nothing back for one already handed out) and the shelf shown from the record after a restart.</summary>
public class PowerupShopTests
{
    /// <summary>Coins (whole), power-ups already readied, the one tapped, and what follows: slots filled and coins left.</summary>
    public static TheoryData<int, string[], string, int, int> Buys => new()
    {
        { 100, [], PowerupTemplates.Bomb, 1, 80 },
        { 19, [], PowerupTemplates.Bomb, 0, 19 },
        { 100, [PowerupTemplates.Speed, PowerupTemplates.Jump], PowerupTemplates.Bomb, 3, 80 },
        { 100, [PowerupTemplates.Speed, PowerupTemplates.Jump, PowerupTemplates.Kick], PowerupTemplates.Bomb, 3, 100 },
        { 100, [PowerupTemplates.Shield], PowerupTemplates.Shield, 1, 100 },
        { 100, [PowerupTemplates.Bomb], PowerupTemplates.Bomb, 2, 80 },
    };

    /// <summary>
    /// The rows put the Bomb's price at 20 coins: 100 leaves 80, and 19 is one short. Two readied
    /// still leave room for a third, three do not. A second Shield is refused but a second Bomb is
    /// sold, so the one-only rule depends on the power-up.
    /// </summary>
    [Theory, MemberData(nameof(Buys))]
    public void A_tap_readies_the_power_up_when_the_coins_and_the_shelf_allow(int coins, string[] readied, string tapped, int slotsAfter, int coinsAfter)
    {
        using var rig = new MenuRig();
        var app = rig.Registered("pw-buyer-" + coins + readied.Length + tapped.Length, "Pat");
        var uid = MenuRig.Uid(app);
        // Slots are numbered from one, so index 0 goes to pw1, and they are filled without gaps.
        for (int i = 0; i < readied.Length; i++) rig.Set($"players_list/{uid}/pw{i + 1}", readied[i]);
        var shelf = OpenShelf(rig, app, coins, readied.Length);
        var zoom = shelf.GetComponent<ZoomMenuScript>()!;

        MenuRig.Button(app, "BuyPowerUp_" + tapped).InvokeClick();
        // An unchanged slot count is what marks a row as a refusal.
        bool refused = slotsAfter == readied.Length;
        // With no gaps, the new power-up lands in the slot whose number equals the new count: two
        // readied, then pw3.
        if (!refused) MenuRig.RunUntil(app, () => rig.Read($"players_list/{uid}/pw{slotsAfter}") != null, "the new slot");
        else
        {
            // A full shelf or a second one-only power-up zooms the shelf; short coins flash the price.
            Assert.Equal(coins >= 20, !zoom.ZoomDone);
            // A refusal leaves nothing to wait for, so the program runs on to let a wrongly sent
            // write reach the record before the checks.
            app.Run(30);
        }

        // Read as soon as the new slot appears, so the charge must already be in the record by
        // then. 80 whole coins are stored as 80000.
        Assert.Equal(coinsAfter * 1000, (int)rig.Read($"players_list/{uid}/coins")!);
        Assert.Equal(slotsAfter, shelf.Count);
        Assert.Equal(slotsAfter, Enumerable.Range(1, 3).Count(i => rig.Read($"players_list/{uid}/pw{i}") != null));
        if (!refused) Assert.Equal(tapped, rig.Read($"players_list/{uid}/pw{slotsAfter}")!.ToString());
    }

    [Fact]
    public void Tapping_a_readied_power_up_gives_back_its_current_price_and_empties_its_slot()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("pw-refund", "Ray");
        var uid = MenuRig.Uid(app);
        rig.Set($"players_list/{uid}/pw1", PowerupTemplates.Kick);
        var shelf = OpenShelf(rig, app, 10, 1);
        // The price changes after the power-up was readied, which separates the current price from
        // any earlier one: 10000 coins plus 31000 gives 41000.
        rig.Set("prices/" + PowerupTemplates.Kick, 31000);
        // The program keeps its own view of the prices; a tap before the new one arrives could be
        // refunded at the old price.
        MenuRig.RunUntil(app, () => ShopAccount.Of(app).Prices?.Child(PowerupTemplates.Kick).Value?.ToString() == "31000", "the new price");

        MenuRig.Button(app, "ShelfSlot1").InvokeClick();
        MenuRig.RunUntil(app, () => (int)rig.Read($"players_list/{uid}/coins")! == 41000, "the refund");
        // The slot has its own wait, so the test does not depend on coins and slot changing in the
        // same frame.
        MenuRig.RunUntil(app, () => rig.Read($"players_list/{uid}/pw1") == null, "the empty slot");
        Assert.Equal(0, shelf.Count);
        app.Run(10);
        Assert.Empty(app.Find("pw1")!.GetComponentsInChildren<PowerupCoinsRefundOnClick>(includeInactive: true));
    }

    [Fact]
    public void A_power_up_already_handed_out_gives_nothing_back()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("pw-handed", "Han");
        var uid = MenuRig.Uid(app);
        rig.Set($"players_list/{uid}/pw1", PowerupTemplates.Bomb);
        var shelf = OpenShelf(rig, app, 10, 1);
        // Another program of the account starts a match, which hands it out and removes the slot.
        var refund = app.Find("pw1")!.GetComponentInChildren<PowerupCoinsRefundOnClick>()!;
        rig.Set($"players_list/{uid}/pw1", null);
        // The program must have seen the slot vanish before the taps, otherwise this would test
        // two programs racing for one slot.
        MenuRig.RunUntil(app, () => ShopAccount.Of(app).Read("pw1") == null, "the record without the slot");
        // A tap that still reaches the old piece, and one on the slot.
        refund.OnTap();
        MenuRig.Button(app, "ShelfSlot1").InvokeClick();
        app.Run(30);

        // Still the 10 coins set by OpenShelf, so neither tap paid anything.
        Assert.Equal(10000, (int)rig.Read($"players_list/{uid}/coins")!);
        Assert.Equal(0, shelf.Count);
        Assert.Empty(app.Find("pw1")!.GetComponentsInChildren<PowerupCoinsRefundOnClick>(includeInactive: true));
    }

    [Fact]
    public void Two_programs_of_one_account_refunding_one_slot_at_once_are_paid_once()
    {
        using var rig = new MenuRig();
        var first = rig.Registered("pw-twin", "Twin");
        var uid = MenuRig.Uid(first);
        // Same device login but a separate settings folder, so both programs run on one account,
        // as the uid check confirms.
        var second = rig.SecondProgram("pw-twin", "pw-twin-2");
        Assert.Equal(uid, MenuRig.Uid(second));
        rig.Set($"players_list/{uid}/pw1", PowerupTemplates.Kick);
        rig.Set("prices/" + PowerupTemplates.Kick, 31000);
        // Both calls write the same 10000 coins and both finish before the first tap, so the
        // second cannot wipe out a refund.
        var shelves = new[] { OpenShelf(rig, first, 10, 1), OpenShelf(rig, second, 10, 1) };
        foreach (var app in new[] { first, second })
            MenuRig.RunUntil(app, () => ShopAccount.Of(app).Prices?.Child(PowerupTemplates.Kick).Value?.ToString() == "31000", "the price");

        // Both taps in the same frame: each program still sees the power-up readied.
        MenuRig.Button(first, "ShelfSlot1").InvokeClick();
        MenuRig.Button(second, "ShelfSlot1").InvokeClick();
        // RunUntil steps only the program it is given, so the condition steps the second one
        // itself. Without that the second tap would never be worked off and its shelf would not
        // empty.
        MenuRig.RunUntil(first, () =>
        {
            second.Step(1f / 60f);
            return rig.Read($"players_list/{uid}/pw1") == null && shelves.All(s => s.Count == 0);
        }, "both taps to settle");
        first.Run(30);
        second.Run(30);

        // One refund makes 10000 + 31000 = 41000; paying both taps would give 72000.
        Assert.Equal(41000, (int)rig.Read($"players_list/{uid}/coins")!);
        // The cast holds because MenuRig gives each program a MemoryLog. The logs must show one
        // program paid and one finding the slot already empty, which tells a lost race from a tap
        // that did nothing.
        var logs = new[] { first, second }.Select(a => (MemoryLog)a.Log).ToList();
        Assert.Equal(1, logs.Count(l => l.Contains("DB refund is OK (Powerup)")));
        Assert.Equal(1, logs.Count(l => l.Lines.Any(x => x.Message.Contains("had already left pw1", StringComparison.Ordinal))));
    }

    [Fact]
    public void After_a_restart_the_shelf_shows_the_readied_power_ups_in_their_slots_without_charging()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("pw-restart", "Ren");
        var uid = MenuRig.Uid(app);
        // The gap at pw2 is deliberate: showing the power-ups in order of count would put the
        // Shield in the second place, so only a shelf that goes by slot number passes.
        rig.Set($"players_list/{uid}/pw1", PowerupTemplates.Magnet);
        rig.Set($"players_list/{uid}/pw3", PowerupTemplates.Shield);
        var shelf = OpenShelf(rig, app, 50, 2);

        Assert.Equal(PowerupTemplates.Magnet, app.Find("pw1")!.GetComponentInChildren<PowerupCoinsRefundOnClick>()!.PowerupId);
        Assert.Empty(app.Find("pw2")!.GetComponentsInChildren<PowerupCoinsRefundOnClick>());
        Assert.Equal(PowerupTemplates.Shield, app.Find("pw3")!.GetComponentInChildren<PowerupCoinsRefundOnClick>()!.PowerupId);
        Assert.True(shelf.CheckPowerUpExist(PowerupTemplates.Shield));
        Assert.Equal(50000, (int)rig.Read($"players_list/{uid}/coins")!);
        // A buy lands in the free middle slot.
        MenuRig.Button(app, "BuyPowerUp_" + PowerupTemplates.Bomb).InvokeClick();
        // With two readied, counting would point to pw3, which holds the Shield. The buy has to
        // look for the empty slot instead, and costs 20 of the 50 coins.
        MenuRig.RunUntil(app, () => rig.Read($"players_list/{uid}/pw2")?.ToString() == PowerupTemplates.Bomb, "the middle slot");
        Assert.Equal(30000, (int)rig.Read($"players_list/{uid}/coins")!);
    }

    /// <summary>
    /// Brings a registered program from the main menu to the power-up page. Coins are whole, and
    /// shown is the number of slots already filled in the record; if the shelf never reaches it,
    /// the wait throws a TimeoutException.
    /// </summary>
    private static ReadyPowerupManager OpenShelf(MenuRig rig, App app, int coins, int shown)
    {
        rig.Set($"players_list/{MenuRig.Uid(app)}/coins", coins * 1000);
        // The shop is opened only after the program has seen the new balance, so a following buy
        // is not judged against the old coins.
        MenuRig.RunUntil(app, () => ShopAccount.Of(app).Coins == coins * 1000, "the coins");
        MenuRig.Button(app, "ShopButton").InvokeClick();
        MenuRig.RunUntil(app, () => MenuRig.Shown(app.Find("ShopPanel")), "the shop");
        MenuRig.Button(app, "PowerUpsTab").InvokeClick();
        MenuRig.RunUntil(app, () => MenuRig.Shown(app.Find(ReadyPowerupManager.ObjectName)), "the power-up page");
        var shelf = app.Find(ReadyPowerupManager.ObjectName)!.GetComponent<ReadyPowerupManager>()!;
        // The page can be visible before the shelf has caught up with the record, so the count
        // gets its own wait.
        MenuRig.RunUntil(app, () => shelf.Count == shown, "the shelf");
        app.Run(30);
        return shelf;
    }
}
