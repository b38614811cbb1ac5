/*
 * Tests how the profile store's listeners turn database changes into snapshots, log lines and
 * scene changes. Each test starts a rig, signs a phone in, adds listeners, then makes a write and
 * steps frames until the effect shows. Sign-in comes first because the player's record is found by
 * the user id. Waiting goes through the phone's RunUntil, since listeners answer while frames are
 * being stepped and not inside the call that adds them.
 */
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Store;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.profile;

public sealed class CloudListenerTests
{
    public static TheoryData<string> Kinds => new() { "embedded", "http" };

    /// <summary>
    /// Adds the five listeners in one go, so their first answers may arrive in any order and
    /// callers must wait for each result they check.
    /// </summary>
    private static void AddAllListeners(Firebase_controller_script p)
    {
        p.AddValueChangedListener_PlayerData();
        p.AddValueChangedListener_PricesData();
        p.AddValueChangedListener_HiscoreData();
        p.AddValueChangedListener_CoinsData();
        p.AddValueChangedListener_GlobalSettings();
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_missing_record_opens_registration_and_later_records_replace_the_snapshot(string kind)
    {
        await using var rig = await ProfileRig.Start(kind);
        var phone = rig.NewPhone();
        var canvas = phone.App.CreateObject("MainMenu_Canvas");
        var panel = phone.App.CreateObject("Registration", canvas.Transform);
        // Hidden beforehand, so finding it active later proves that the missing player record
        // opened it.
        panel.SetActive(false);
        canvas.AddComponent<MainMenuScript>().MenuFirstStartInput = panel;
        phone.SignIn("listener-" + kind, needRegister: true);
        var p = phone.Profile;
        AddAllListeners(p);

        phone.RunUntil(() => panel.ActiveSelf, "the registration panel");
        Assert.True(phone.Log.Contains("ValueChangedListener_PlayerData. Snapshot NOT exist"));
        Assert.True(phone.Log.Contains("Start register new PLayer"));
        // Waited for instead of asserted, because the hiscore answer need not have come by the
        // time the registration panel opens.
        phone.RunUntil(() => phone.Log.Contains("ValueChangedListener_HiscoreData. Snapshot NOT exist"), "the hiscore line");
        phone.RunUntil(() => p.PricesDataSnapshot != null && p.GlobalSettingsDataSnapshot != null, "the shared nodes");
        Assert.Equal("100", p.GlobalSettingsDataSnapshot!.Child("startcoins").Value!.ToString());
        Assert.Equal(300000, int.Parse(p.PricesDataSnapshot!.Child("PlayerPrefab_enot").Value!.ToString()!));
        Assert.Null(p.PlayerDataSnapshot);
        Assert.Null(p.HiScoreDataSnapshot);

        p.SetupNewPlayerName("Player 3");
        // The snapshot stays null until the first record arrives, hence the null-conditional
        // access; the later waits on the record can rely on it being there.
        phone.RunUntil(() => p.PlayerDataSnapshot?.Child("PlayerName").Value as string == "Player 3", "the record");
        p.SetGoPoints(2000);
        phone.RunUntil(() => p.PlayerDataSnapshot!.HasChild("gopoints"), "the record's change");
        p.SetupNewHiScore("Lvl2", "Player 3", 77);
        // The score goes in as an int but comes back boxed as a long, and the pattern 77L matches
        // a long only. The wait for 99000L in the operator's price test depends on the same thing.
        phone.RunUntil(() => p.HiScoreDataSnapshot?.Child("Lvl2/score").Value is 77L, "the hiscore");
    }

    [Fact]
    public async Task The_coins_listener_writes_whole_coins_into_the_counter_and_needs_none()
    {
        await using var rig = await ProfileRig.Start("embedded");
        var phone = rig.NewPhone();
        phone.SignIn("coins-view", needRegister: true);
        phone.Profile.AddValueChangedListener_CoinsData();
        // No CoinsCountWindow exists in the scene yet, so the listener gets a value with nowhere
        // to show it. The closing check for error lines covers this stage too.
        phone.Profile.SetCoins(24999);
        phone.RunUntil(() => phone.Log.Contains("DB write is OK (coins)"), "the coins");
        phone.App.Run(10);

        var label = phone.App.CreateObject("CoinsCountWindow").AddComponent<UiLabel>();
        // 125999 must show as 125: thousands are cut off, since rounding would give 126.
        phone.Profile.SetCoins(125999);
        phone.RunUntil(() => label.Text == "125", "the counter");
        Assert.DoesNotContain(phone.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public async Task A_listener_error_is_logged_and_keeps_the_previous_snapshot()
    {
        await using var rig = await ProfileRig.Start("embedded");
        var phone = rig.NewPhone();
        phone.SignIn("error-view", needRegister: true);
        phone.Profile.AddValueChangedListener_PricesData();
        phone.RunUntil(() => phone.Profile.PricesDataSnapshot != null, "the prices");
        var before = phone.Profile.PricesDataSnapshot;

        // Pointing the profile at another user's id and signing out makes the next player listener
        // ask for a record it may not read, which produces the refusal.
        phone.Profile.UserObj = phone.Profile.UserObj! with { UserId = "someone-else" };
        phone.Backend.Auth.SignOut();
        phone.Profile.AddValueChangedListener_PlayerData();
        phone.RunUntil(() => phone.Log.Lines.Any(l => l.Level == LogLevel.Error && l.Message.Contains("Permission denied")), "the refused listener");
        // Compares the reference, so even an equal but newly built snapshot would fail here.
        Assert.Same(before, phone.Profile.PricesDataSnapshot);
        Assert.Null(phone.Profile.PlayerDataSnapshot);
    }

    [Fact]
    public async Task A_price_changed_by_the_operator_reaches_the_snapshot()
    {
        await using var rig = await ProfileRig.Start("http");
        var phone = rig.NewPhone();
        phone.SignIn("price-watch", needRegister: true);
        phone.Profile.AddValueChangedListener_PricesData();
        phone.RunUntil(() => phone.Profile.PricesDataSnapshot != null, "the prices");
        // Written straight into the store as administrator, bypassing the phone, so the new price
        // can reach it only through the listener over HTTP.
        await rig.Store.SetAsync(Principal.Admin, CloudPath.Parse("prices/powerup_addbomb"), JsonValue.Create(99000));
        phone.RunUntil(() => phone.Profile.PricesDataSnapshot!.Child("powerup_addbomb").Value is 99000L, "the new price");
    }
}
