/*
 * Exercises the profile store's writes, adds, hiscores and online list, and compares the outcome
 * with the JSON really stored. The pattern is the same throughout: start a rig, sign in, call an
 * operation, step frames until its log line appears, then read the store as administrator. The log
 * line matters because the operations return before the database has answered; reading earlier
 * could see the old value. Several tests count identical log lines to know when a whole batch is
 * finished.
 */
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Store;

namespace Cellblast.Game.Tests.profile;

public sealed class CloudProfileWriteTests
{
    public static TheoryData<string> Kinds => new() { "embedded", "http" };

    /// <summary>
    /// Reads the store directly as administrator, so a check depends neither on the phone's rights
    /// nor on its snapshots.
    /// </summary>
    private static async Task<JsonNode?> Node(ProfileRig rig, string path) => await rig.Store.ReadAsync(Principal.Admin, CloudPath.Parse(path));

    /// <summary>
    /// A missing node becomes the text "null", which lets tests assert absence by plain string
    /// comparison. Comparisons are exact, including the order of keys in an object.
    /// </summary>
    private static async Task<string> Json(ProfileRig rig, string path) => (await Node(rig, path))?.ToJsonString() ?? "null";

    /// <summary>
    /// Registers a new account and returns once sign-in is done, so the phone's Uid can be used at
    /// once. Tests with two players must pass different logins to get separate records.
    /// </summary>
    private static async Task<ProfileRig.Phone> SignedIn(ProfileRig rig, string login)
    {
        var phone = rig.NewPhone();
        phone.SignIn(login, needRegister: true);
        return phone;
    }

    /// <summary>Each write, the key it writes below "players_list/&lt;uid&gt;", the stored JSON and its success line.</summary>
    public static TheoryData<string, string, string, string> PlayerWrites => new()
    {
        { "SetupNewPlayerName", "PlayerName", "\"Player 12\"", "DB write is OK" },
        { "SetColorCode", "PlayerColor", "\"zelen\"", "DB write is OK (PlayerColor)" },
        { "SetupPlayerPrefab", "PlayerPrefab", "\"PlayerPrefab_utkonos\"", "DB write is OK (PlayerPrefab)" },
        { "SetFirstStartData", "FirstStartData", "1766440000", "DB write is OK" },
        { "SetLastStartData", "LastStartData", "1766440000", "DB write is OK" },
        { "SetCurrentVersion", "CurrentVersion", "\"14\"", "DB write is OK" },
        { "SetCurrentPlatform", "CurrentPlatform", "\"android\"", "DB write is OK" },
        { "SetGameCount", "GameCount", "5", "DB write is OK" },
        { "SetArenaCount", "ArenaCount", "5", "DB write is OK" },
        { "SetArenaOfflineCount", "ArenaOfflineCount", "5", "DB write is OK" },
        { "SetArenaAdCount", "ArenaAdCount", "5", "DB write is OK" },
        { "SetCoins", "coins", "5", "DB write is OK (coins)" },
        { "SetGoPoints", "gopoints", "5", "DB write is OK (gopoints)" },
        { "SetGoPointsOld", "gopoints_old", "5", "DB write is OK (gopoints_old)" },
        { "SetLastArenaShow", "LastArenaShow", "5", "DB write is OK (LastArenaShow)" },
        { "SetOfflineWinCount", "offlineWinCount/Lvl4", "5", "DB write is OK (OfflineWinCount)" },
        { "SetBuy", "buy/PlayerPrefab_enot", "true", "DB write is OK (BuyID)" },
        { "SetPowerup", "pw2", "\"powerup_addbomb\"", "DB write is OK (Powerup)" },
    };

    [Theory, MemberData(nameof(PlayerWrites))]
    public async Task Each_write_lands_at_its_key_of_the_record_and_logs_its_line(string operation, string key, string json, string okLine)
    {
        await using var rig = await ProfileRig.Start("embedded");
        var phone = await SignedIn(rig, "writer-" + operation);
        var p = phone.Profile;
        // Maps the row's operation name to a call; the values passed here must agree with the JSON
        // in the same row of PlayerWrites. A row without a matching case throws instead of passing
        // unnoticed.
        Action write = operation switch
        {
            "SetupNewPlayerName" => () => p.SetupNewPlayerName("Player 12"),
            "SetColorCode" => () => p.SetColorCode("zelen"),
            "SetupPlayerPrefab" => () => p.SetupPlayerPrefab("PlayerPrefab_utkonos"),
            "SetFirstStartData" => () => p.SetFirstStartData(1766440000),
            "SetLastStartData" => () => p.SetLastStartData(1766440000),
            "SetCurrentVersion" => () => p.SetCurrentVersion("14"),
            "SetCurrentPlatform" => () => p.SetCurrentPlatform("android"),
            "SetGameCount" => () => p.SetGameCount(5),
            "SetArenaCount" => () => p.SetArenaCount(5),
            "SetArenaOfflineCount" => () => p.SetArenaOfflineCount(5),
            "SetArenaAdCount" => () => p.SetArenaAdCount(5),
            "SetCoins" => () => p.SetCoins(5),
            "SetGoPoints" => () => p.SetGoPoints(5),
            "SetGoPointsOld" => () => p.SetGoPointsOld(5),
            "SetLastArenaShow" => () => p.SetLastArenaShow(5),
            "SetOfflineWinCount" => () => p.SetOfflineWinCount(5, "Lvl4"),
            "SetBuy" => () => p.SetBuy("PlayerPrefab_enot"),
            "SetPowerup" => () => p.SetPowerup("pw2", "powerup_addbomb"),
            _ => throw new ArgumentException(operation),
        };
        write();
        // Several operations share the bare line "DB write is OK". That is unambiguous here
        // because each row has its own rig and performs a single write.
        phone.RunUntil(() => phone.Log.Contains(okLine), okLine);
        Assert.Equal(json, await Json(rig, $"players_list/{phone.Uid}/{key}"));
        if (operation == "SetArenaAdCount") Assert.True(phone.Log.Contains("set arena ad count 5"));
    }

    [Fact]
    public async Task DelPowerup_removes_the_slot_and_a_refused_write_logs_its_prefix_and_error()
    {
        await using var rig = await ProfileRig.Start("embedded");
        var phone = await SignedIn(rig, "powerups");
        phone.Profile.SetPowerup("pw1", "powerup_addspeed");
        phone.RunUntil(() => phone.Log.Contains("DB write is OK (Powerup)"), "the slot");
        phone.Profile.DelPowerup("pw1");
        phone.RunUntil(() => phone.Log.Contains("DB del is OK (Powerup)"), "the removal");
        Assert.Equal("null", await Json(rig, $"players_list/{phone.Uid}/pw1"));

        // The level name becomes part of the database path, so this one tries to climb out of the
        // player's record into the prices. The write must fail with the operation's prefix
        // followed directly by the path error.
        phone.Profile.SetOfflineWinCount(1, "../../prices");
        phone.RunUntil(() => phone.Log.Contains("DB write failed (OfflineWinCount)Invalid database path"), "the refusal");
        // The price still holds 0, showing that the refused path changed nothing there.
        Assert.Equal("0", await Json(rig, "prices/PlayerPrefab_utkonos"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task AddCoins_subtracts_from_the_stored_value_and_never_creates_a_missing_field(string kind)
    {
        await using var rig = await ProfileRig.Start(kind);
        var phone = await SignedIn(rig, "spender-" + kind);
        phone.Profile.SetCoins(10000);
        phone.RunUntil(() => phone.Log.Contains("DB write is OK (coins)"), "the balance");

        phone.Profile.AddCoins(-3000);
        // SetCoins and AddCoins log the same text, so the add is finished at the second
        // occurrence. Comparing the whole message keeps other lines out of the count.
        phone.RunUntil(() => phone.Log.Lines.Count(l => l.Message == "DB write is OK (coins)") == 2, "the add");
        Assert.Equal("7000", await Json(rig, $"players_list/{phone.Uid}/coins"));
        Assert.True(phone.Log.Contains("DB read is OK"));

        // 7000 + 2147483647 = 2147490647 does not fit an int. The add must be refused as a whole,
        // leaving 7000, not wrapped or clamped.
        phone.Profile.AddCoins(int.MaxValue);
        phone.RunUntil(() => phone.Log.Contains("leaves the whole-number range"), "the refused overflow");
        Assert.Equal("7000", await Json(rig, $"players_list/{phone.Uid}/coins"));

        // The record exists by now but has no gopoints field, and an add must not start one from
        // zero.
        phone.Profile.AddGoPoints(500);
        phone.RunUntil(() => phone.Log.Contains("Child in snapshot doesnt exist. (gopoints)"), "the missing field");
        Assert.Equal("null", await Json(rig, $"players_list/{phone.Uid}/gopoints"));
    }

    [Fact]
    public async Task Adds_on_a_record_without_the_field_or_without_a_record_write_nothing()
    {
        await using var rig = await ProfileRig.Start("embedded");
        var phone = await SignedIn(rig, "no-record");
        // Nothing has been written for this account, so the entire record is missing. This case
        // has its own log line, different from the one for a missing field further down.
        phone.Profile.AddCoins(-3000);
        phone.RunUntil(() => phone.Log.Contains("DB snapshot DoesNOT exist (coins)"), "the missing record");

        phone.Profile.SetupNewPlayerName("Ann");
        phone.RunUntil(() => phone.Log.Contains("DB write is OK"), "the name");
        phone.Profile.AddCoins(-3000);
        phone.RunUntil(() => phone.Log.Contains("Child in snapshot doesnt exist. (coins)"), "the missing field");
        // Comparing the whole record shows that neither add left a coins field behind.
        Assert.Equal("{\"PlayerName\":\"Ann\"}", await Json(rig, $"players_list/{phone.Uid}"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Fifty_concurrent_adds_of_one_field_all_count(string kind)
    {
        await using var rig = await ProfileRig.Start(kind);
        var phone = await SignedIn(rig, "busy-" + kind);
        phone.Profile.SetCoins(10000);
        phone.Profile.SetGameCount(0);
        // Matching by prefix counts both the coins line, which ends in "(coins)", and the bare
        // line of the game count. Both start values must be stored first, as an add to a missing
        // field writes nothing.
        phone.RunUntil(() => phone.Log.Lines.Count(l => l.Message.StartsWith("DB write is OK", StringComparison.Ordinal)) == 2, "the start values");

        // No add is waited for inside the loop, so many are under way together. If each one read
        // the value and wrote it back without guarding against the others, some would overwrite
        // each other and the total would fall short.
        for (var i = 0; i < 50; i++)
        {
            phone.Profile.AddCoins(1000);
            phone.Profile.AddGameCount(1);
        }
        // 51 lines are the initial SetCoins plus 50 adds; the game count reaches 51 the same way.
        // The limit is raised from 20 to 60 seconds for the larger batch.
        phone.RunUntil(() => phone.Log.Lines.Count(l => l.Message == "DB write is OK (coins)") == 51, "fifty adds", 60);
        phone.RunUntil(() => phone.Log.Lines.Count(l => l.Message == "DB write is OK") == 51, "fifty counts", 60);

        // 10000 + 50 × 1000 = 60000, so a single lost add would already show.
        Assert.Equal("60000", await Json(rig, $"players_list/{phone.Uid}/coins"));
        Assert.Equal("50", await Json(rig, $"players_list/{phone.Uid}/GameCount"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Two_programs_of_one_account_adding_at_once_lose_no_coins(string kind)
    {
        await using var rig = await ProfileRig.Start(kind);
        var first = await SignedIn(rig, "two-devices-" + kind);
        first.Profile.SetCoins(0);
        first.RunUntil(() => first.Log.Contains("DB write is OK (coins)"), "the balance");
        var second = rig.NewPhone();
        // Signs into the account the first phone has just created, so both phones work on one
        // record; the equal Uids confirm it.
        second.SignIn("two-devices-" + kind, needRegister: false);
        Assert.Equal(first.Uid, second.Uid);

        for (var i = 0; i < 40; i++)
        {
            first.Profile.AddCoins(1000);
            second.Profile.AddCoins(1000);
        }
        // The first phone logs 41 lines, its SetCoins and 40 adds, while the second logs only its
        // 40 adds. Each phone has its own log and its own frames, so each is waited for
        // separately.
        first.RunUntil(() => first.Log.Lines.Count(l => l.Message == "DB write is OK (coins)") == 41, "the first program's adds", 60);
        second.RunUntil(() => second.Log.Lines.Count(l => l.Message == "DB write is OK (coins)") == 40, "the second program's adds", 60);
        // Two phones with 40 adds of 1000 each, starting from 0, make 80000.
        Assert.Equal("80000", await Json(rig, $"players_list/{first.Uid}/coins"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_hiscore_is_one_entry_naming_its_player_that_only_rises_and_other_records_stay_out_of_reach(string kind)
    {
        await using var rig = await ProfileRig.Start(kind);
        var a = await SignedIn(rig, "scorer-a-" + kind);
        var b = await SignedIn(rig, "scorer-b-" + kind);
        a.Profile.SetupNewHiScore("Lvl7", "Ann", 420);
        a.RunUntil(() => a.Log.Contains("DB write is OK"), "the hiscore");
        // The uid in the entry is the signed-in writer's, although the call passes only level,
        // name and score.
        Assert.Equal($"{{\"name\":\"Ann\",\"score\":420,\"uid\":\"{a.Uid}\"}}", await Json(rig, "hiscore/Lvl7"));

        // A score equal to the stored 420 must be refused; 421 is the smallest that replaces it.
        // The entry is then replaced whole, so name, score and uid all change together.
        b.Profile.SetupNewHiScore("Lvl7", "Bob", 420);
        b.RunUntil(() => b.Log.Lines.Any(l => l.Message.StartsWith("DB write failed", StringComparison.Ordinal)), "an equal score refused");
        b.Profile.SetupNewHiScore("Lvl7", "Bob", 421);
        b.RunUntil(() => b.Log.Contains("DB write is OK"), "a higher score");
        Assert.Equal($"{{\"name\":\"Bob\",\"score\":421,\"uid\":\"{b.Uid}\"}}", await Json(rig, "hiscore/Lvl7"));

        // Both players write under their own id, so b's coins must appear in b's record and leave
        // a's without any.
        b.Profile.SetCoins(1);
        b.RunUntil(() => b.Log.Contains("DB write is OK (coins)"), "b's coins");
        Assert.Equal("null", await Json(rig, $"players_list/{a.Uid}/coins"));
        Assert.Equal("1", await Json(rig, $"players_list/{b.Uid}/coins"));
    }

    /// <summary>
    /// Each row spoils one of the three required values and keeps the other two usable: an empty
    /// name, an empty template, then a time of zero. A failing row therefore points at one guard.
    /// </summary>
    public static TheoryData<string, string, int> IncompleteOnlineEntries => new()
    {
        { "", "PlayerPrefab_utkonos_golub", 1766440000 },
        { "Ann", "", 1766440000 },
        { "Ann", "PlayerPrefab_utkonos_golub", 0 },
    };

    [Theory, MemberData(nameof(IncompleteOnlineEntries))]
    public async Task UpdateDataOnline_writes_nothing_without_a_name_a_template_or_a_time(string name, string prefab, int time)
    {
        await using var rig = await ProfileRig.Start("embedded");
        var phone = await SignedIn(rig, "online-guard");
        phone.Profile.UpdateDataOnline(name, prefab, 12, time, "eu");
        // A skipped update logs nothing that could be waited for, so a later write serves as the
        // marker. Once its line appears, an online entry sent before it should have shown up as
        // well.
        phone.Profile.SetCoins(1);
        phone.RunUntil(() => phone.Log.Contains("DB write is OK (coins)"), "a later write");
        Assert.Equal("null", await Json(rig, "online_list"));
        Assert.False(phone.Log.Contains("(UpdateDataOnline)"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Online_list_entries_are_written_queried_from_a_time_and_removed(string kind)
    {
        await using var rig = await ProfileRig.Start(kind);
        var early = await SignedIn(rig, "early-" + kind);
        var late = await SignedIn(rig, "late-" + kind);
        // The empty region is deliberate: unlike an empty name or template it does not stop the
        // entry, and it still accounts for one of the five success lines.
        early.Profile.UpdateDataOnline("Early", "PlayerPrefab_utkonos_golub", 3, 1766440000, "");
        late.Profile.UpdateDataOnline("Late", "PlayerPrefab_enot_krasn", 40, 1766440600, "eu");
        // The entry is written field by field, with one line each for name, template, points,
        // region and time. Waiting for all five avoids reading a half-written entry.
        early.RunUntil(() => early.Log.Lines.Count(l => l.Message == "DB write is OK (UpdateDataOnline)") == 5, "early's entry");
        late.RunUntil(() => late.Log.Lines.Count(l => l.Message == "DB write is OK (UpdateDataOnline)") == 5, "late's entry");
        Assert.Equal("{\"PlayerName\":\"Late\",\"PlayerPrefab\":\"PlayerPrefab_enot_krasn\",\"gopoints\":40,\"region\":\"eu\",\"time\":1766440600}",
            await Json(rig, $"online_list/{late.Uid}"));

        // The start time lies between the two entries, 300 seconds after Early and 300 before
        // Late, so only Late may come back.
        early.Profile.GetPlayersOnlineData(1766440300);
        early.RunUntil(() => early.Profile.PlayersOnlineDataSnapshot != null, "the query");
        Assert.Equal([late.Uid], early.Profile.PlayersOnlineDataSnapshot!.Children.Select(c => c.Key));
        Assert.True(early.Log.Contains("DB snapshot exist"));

        // One second later than Late's time, so the query matches nobody.
        early.Profile.GetPlayersOnlineData(1766440601);
        // No frame has run since the call, so this shows that the call itself clears the previous
        // result. A caller can thus take a non-null snapshot as the answer to its latest query.
        Assert.Null(early.Profile.PlayersOnlineDataSnapshot);
        early.RunUntil(() => early.Log.Contains("DB snapshot NOT exist (GetPlayersOnlineData)"), "the empty query");
        Assert.Null(early.Profile.PlayersOnlineDataSnapshot);

        late.Profile.RemoveDataOnline();
        // Polls the store itself for the entry's absence instead of a log line; the result is
        // awaited synchronously because the condition is a plain function.
        late.RunUntil(() => rig.Store.ReadAsync(Principal.Admin, CloudPath.Parse("online_list/" + late.Uid)).Result == null, "the removal");
    }
}
