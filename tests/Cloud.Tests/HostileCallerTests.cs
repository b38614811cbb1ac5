/*
 * Puts the cloud store and its HTTP server under misuse: password guessing, stale tokens, racing
 * adds, forged scores, oversized data, stalled streams, event floods and malformed bodies. Most
 * tests start a Rig, act through ordinary clients, a bare HttpClient or a raw socket, and then
 * read rig.Store or rig.Log to see what really happened. Limits that depend on time run on a
 * ManualTime passed in through the options, which a test moves with Advance. Racing tests start
 * all their tasks first and judge the outcome by the final stored value and the result of each
 * task.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Cellblast.Cloud.Accounts;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Http;
using Cellblast.Cloud.Store;
using Microsoft.Data.Sqlite;

namespace Cellblast.Cloud.Tests;

/// <summary>What a caller written to hurt the cloud could do, and what it gets instead.</summary>
public sealed class HostileCallerTests
{
    public static TheoryData<string> Kinds => Rig.AllKinds;

    private static CloudPath P(string text) => CloudPath.Parse(text);

    /// <summary>
    /// Builds an entry with exactly the three keys the hiscore rules accept; the uid has to be that
    /// of the player who writes it.
    /// </summary>
    private static JsonObject Entry(string name, long score, string uid) => new() { ["name"] = name, ["score"] = score, ["uid"] = uid };

    // ---- logins ---------------------------------------------------------------------------------

    [Fact]
    public async Task The_store_keeps_no_login_and_its_files_are_the_owners_alone()
    {
        // Serves as both e-mail and password, so a single search for these bytes covers either of
        // them leaking into the files or the log.
        const string login = "device-id-5e1f0c";
        string uid;
        await using (var rig = await Rig.Start("http"))
        {
            using var client = new HttpCloudBackend(rig.ServerAddress);
            uid = (await client.Auth.CreateUserWithEmailAndPasswordAsync($"{login}@{login}.cellblast", login)).UserId;
            // Signing in runs a second code path over the same login, which could store or log it
            // just as creation could.
            await client.Auth.SignInWithEmailAndPasswordAsync($"{login}@{login}.cellblast", login);
            await client.Database.GetReference($"players_list/{uid}/coins").SetValueAsync(5);
            // The time is taken from the list itself, so the comparison really checks that there
            // is one account and that it has this id.
            Assert.Equal([(uid, rig.Store.ListAccounts()[0].CreatedMs)], rig.Store.ListAccounts());
            // Read while the rig is still running, so that any side files SQLite keeps next to the
            // database are searched as well.
            var files = Directory.GetFiles(rig.Folder);
            var bytes = files.SelectMany(File.ReadAllBytes).ToArray();
            Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.UTF8.GetBytes(login)));
            Assert.DoesNotContain(rig.Log, l => l.Contains(login));
            Assert.Contains(files, f => Path.GetFileName(f) == CloudStoreOptions.DefaultKeyFileName);
            // Unix file modes do not exist on Windows. Elsewhere the mode must be exactly read and
            // write for the owner, with nothing for group or others.
            if (!OperatingSystem.IsWindows())
                foreach (var f in files) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(f));
        }
    }

    [Fact]
    public async Task A_store_with_clear_e_mails_is_migrated_on_open_and_its_accounts_still_sign_in()
    {
        var folder = Directory.CreateTempSubdirectory("cellblast-migrate-").FullName;
        var log = new List<string>();
        var file = Path.Combine(folder, CloudStoreOptions.DefaultFileName);
        // The iteration count of 1000 is also written to the row below, since the hash can be
        // recomputed at sign-in only with the same salt and count.
        var (salt, hash) = PasswordHasher.Hash("old-secret", 1000);
        // Without pooling, disposing the connection really closes the file before CloudStore opens
        // it.
        using (var old = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            old.Open();
            using var cmd = old.CreateCommand();
            // Builds by hand an accounts table that holds the address in clear, with one user
            // whose id must survive the migration.
            cmd.CommandText = """
                CREATE TABLE accounts (uid TEXT PRIMARY KEY, email TEXT NOT NULL UNIQUE, display_name TEXT NOT NULL,
                    salt BLOB NOT NULL, hash BLOB NOT NULL, iterations INTEGER NOT NULL, created_ms INTEGER NOT NULL);
                INSERT INTO accounts VALUES ('OldUser0000000000000000000000', 'old-login@old-login.cellblast', '', $s, $h, 1000, 1);
                """;
            cmd.Parameters.AddWithValue("$s", salt);
            cmd.Parameters.AddWithValue("$h", hash);
            cmd.ExecuteNonQuery();
        }
        try
        {
            // Opening is what migrates: the sign-in right after it uses the old address and
            // password and must reach the old id.
            using (var store = CloudStore.Open(Rig.Options(folder, log)))
            {
                var user = await store.SignInAsync("old-login@old-login.cellblast", "old-secret");
                Assert.Equal("OldUser0000000000000000000000", user.UserId);
                Assert.Contains(log, l => l.Contains("no longer holds any e-mail"));
            }
            // Searches the raw bytes once the store is closed. Dropping the row or column would
            // not be enough, because SQLite can leave old content in unused pages of the file.
            var bytes = Directory.GetFiles(folder).SelectMany(File.ReadAllBytes).ToArray();
            Assert.Equal(-1, bytes.AsSpan().IndexOf("old-login"u8));

            // The store is tied to its key: another key is refused, not taken as a fresh start.
            File.WriteAllBytes(Path.Combine(folder, CloudStoreOptions.DefaultKeyFileName), new byte[32]);
            Assert.Throws<InvalidDataException>(() => CloudStore.Open(Rig.Options(folder, log)));
        }
        finally
        {
            // Pooled connections can keep the database file open, which would make deleting the
            // folder fail on Windows.
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task Failed_sign_ins_wait_longer_each_time_per_account_and_per_address()
    {
        // A clock the test moves itself, so the waits between sign-ins are exact and cost no real
        // time.
        var time = new ManualTime(DateTimeOffset.Parse("2026-12-24T10:00:00Z"));
        await using var rig = await Rig.Start("embedded", o => o with { Time = time });
        var store = rig.Store;
        await store.CreateAccountAsync("target@target.cellblast", "right-secret", "10.0.0.1");

        for (var i = 0; i < SignInGuard.FreeAttemptsPerAccount; i++)
            Assert.Equal(CloudErrorCode.WrongPassword, (await Failures.Of(store.SignInAsync("target@target.cellblast", "guess-" + i, "10.0.0." + (i + 2)))).Code);
        // Even the right password is turned away during the wait; accepting it would tell a
        // guesser that the guess was correct.
        var locked = await Failures.Of(store.SignInAsync("target@target.cellblast", "right-secret", "10.0.0.50"));
        Assert.Equal(CloudErrorCode.TooManyRequests, locked.Code);
        // After one second an attempt is examined again, and being wrong it starts a longer wait.
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(CloudErrorCode.WrongPassword, (await Failures.Of(store.SignInAsync("target@target.cellblast", "guess-x", "10.0.0.51"))).Code);
        // One second was enough for the first wait but not for this one, which ends after two;
        // that is the growth the test is after.
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(CloudErrorCode.TooManyRequests, (await Failures.Of(store.SignInAsync("target@target.cellblast", "right-secret", "10.0.0.52"))).Code);
        time.Advance(TimeSpan.FromSeconds(1));
        await store.SignInAsync("target@target.cellblast", "right-secret", "10.0.0.53");

        // One address guessing many accounts is slowed too; another address is not.
        for (var i = 0; i < SignInGuard.FreeAttemptsPerAddress; i++)
            await Failures.Of(store.SignInAsync($"nobody{i}@x.cellblast", "guess", "192.0.2.7"));
        // The password is right and the account is not waiting, as the next line shows from a
        // neighbouring address, so the refusal can come only from the failures of 192.0.2.7.
        Assert.Equal(CloudErrorCode.TooManyRequests, (await Failures.Of(store.SignInAsync("target@target.cellblast", "right-secret", "192.0.2.7"))).Code);
        await store.SignInAsync("target@target.cellblast", "right-secret", "192.0.2.8");
    }

    [Fact]
    public async Task Sign_in_over_http_counts_against_the_callers_address()
    {
        // This clock is never advanced, so no wait can run out however slowly the requests go.
        await using var rig = await Rig.Start("http", o => o with { Time = new ManualTime(DateTimeOffset.Parse("2026-12-24T10:00:00Z")) });
        using var client = new HttpCloudBackend(rig.ServerAddress);
        // Every attempt names a different unknown account, so no account collects more than one
        // failure and the shared loopback address collects them all.
        for (var i = 0; i < SignInGuard.FreeAttemptsPerAddress; i++)
            Assert.Equal(CloudErrorCode.UserNotFound, (await Failures.Of(client.Auth.SignInWithEmailAndPasswordAsync($"n{i}@n.cellblast", "guess-1"))).Code);
        var refused = await Failures.Of(client.Auth.SignInWithEmailAndPasswordAsync("n@n.cellblast", "guess-1"));
        Assert.Equal(CloudErrorCode.TooManyRequests, refused.Code);
        // The refusal has to tell the caller when another attempt makes sense, not just that this
        // one failed.
        Assert.Contains("try again in", refused.Message);
    }

    // ---- sessions -------------------------------------------------------------------------------

    [Theory, InlineData("embedded"), InlineData("embedded-pg")]
    public async Task Tokens_last_a_day_renew_into_new_ones_and_die_at_sign_out(string kind)
    {
        // Hours in this test count from the first token: renewed at 23, still valid at 46, expired
        // at 48.
        var time = new ManualTime(DateTimeOffset.Parse("2026-12-24T10:00:00Z"));
        await using var rig = await Rig.Start(kind, o => o with { Time = time });
        var user = await rig.Store.CreateAccountAsync("t@t.cellblast", "t-secret");
        var token = rig.Store.IssueSession(user.UserId);
        time.Advance(TimeSpan.FromHours(23));
        // Renewing replaces the token: the old one stops at once, although it had an hour left.
        var renewed = rig.Store.RenewSession(token)!;
        Assert.Null(rig.Store.ResolveSession(token));
        // Now 46 hours after the first issue but 23 after the renewal, so the token resolves only
        // if renewal started a fresh day.
        time.Advance(TimeSpan.FromHours(23));
        Assert.Equal(user.UserId, rig.Store.ResolveSession(renewed));
        // 25 hours after the renewal the token is past its day, and an expired token can no longer
        // be renewed either.
        time.Advance(TimeSpan.FromHours(2));
        Assert.Null(rig.Store.ResolveSession(renewed));
        Assert.Null(rig.Store.RenewSession(renewed));

        // A fresh token, revoked without moving the clock, so its end cannot be put down to age.
        var other = rig.Store.IssueSession(user.UserId);
        Assert.True(rig.Store.RevokeSession(other));
        Assert.Null(rig.Store.ResolveSession(other));
    }

    [Fact]
    public async Task The_client_revokes_its_token_when_it_signs_out_and_when_it_is_disposed()
    {
        await using var rig = await Rig.Start("http");
        var client = new HttpCloudBackend(rig.ServerAddress);
        await client.Auth.CreateUserWithEmailAndPasswordAsync("out@out.cellblast", "out-secret");
        // Kept aside because the test needs the old token after the client has signed out.
        var first = client.Token!;
        Assert.NotNull(rig.Store.ResolveSession(first));
        client.Auth.SignOut();
        // SignOut returns no task to await, so the store is polled until the token is gone or the
        // deadline passes.
        var deadline = DateTime.UtcNow + Probe.Patience;
        while (rig.Store.ResolveSession(first) != null && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Null(rig.Store.ResolveSession(first));

        await client.Auth.SignInWithEmailAndPasswordAsync("out@out.cellblast", "out-secret");
        var second = client.Token!;
        // Unlike sign-out there is no polling here: the token must already be revoked when Dispose
        // returns.
        client.Dispose();
        Assert.Null(rig.Store.ResolveSession(second));

        // The renewal call swaps a live token and refuses a dead one.
        using var http = new HttpClient { BaseAddress = rig.ServerAddress };
        // Issued straight from the store, so the test holds a live token that no client will renew
        // or revoke on its own.
        var third = rig.Store.IssueSession(rig.Store.ListAccounts()[0].UserId);
        using var renew = new HttpRequestMessage(HttpMethod.Post, CloudWire.Renew) { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", third) } };
        using var answer = await http.SendAsync(renew);
        var renewal = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!;
        // 86400 seconds are 24 × 60 × 60, one full day from the renewal.
        Assert.Equal(86400, renewal["expiresInSeconds"]!.GetValue<long>());
        Assert.NotNull(rig.Store.ResolveSession(renewal["token"]!.GetValue<string>()));
        Assert.Null(rig.Store.ResolveSession(third));
        // An HttpRequestMessage can be sent only once, so the second try with the dead token needs
        // a new one.
        using var again = new HttpRequestMessage(HttpMethod.Post, CloudWire.Renew) { Headers = { Authorization = new AuthenticationHeaderValue("Bearer", third) } };
        Assert.Equal(HttpStatusCode.Unauthorized, (await http.SendAsync(again)).StatusCode);
    }

    // ---- adds -----------------------------------------------------------------------------------

    [Theory, MemberData(nameof(Kinds))]
    public async Task Two_hundred_parallel_adds_from_separate_clients_of_one_account_all_count(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var owner = await rig.SignedInClient("adder");
        var coins = $"players_list/{owner.Auth.CurrentUser!.UserId}/coins";
        // The counter must exist first, since an add to a missing node leaves it missing.
        await owner.Database.GetReference(coins).SetValueAsync(0);
        var clients = new List<ICloudBackend>();
        for (var i = 0; i < 20; i++)
        {
            var c = rig.NewClient();
            // These must be the credentials SignedInClient registered for "adder"; the point is
            // twenty separate sessions on one account.
            await c.Auth.SignInWithEmailAndPasswordAsync("adder@adder.test", "adder-password");
            clients.Add(c);
        }
        // Half of the 200 adds give 1500 and half take 500: 150000 - 50000 = 100000. A single add
        // lost to a race would change the total.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => clients[i % clients.Count].Database.GetReference(coins).AddAsync(i % 2 == 0 ? 1500 : -500)));
        Assert.Equal("100000", (await rig.Store.ReadAsync(Principal.Admin, P(coins)))!.ToJsonString());
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Spends_with_a_floor_from_many_clients_at_once_never_overdraw(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var owner = await rig.SignedInClient("spender");
        var coins = owner.Database.GetReference($"players_list/{owner.Auth.CurrentUser!.UserId}/coins");
        await coins.SetValueAsync(1000);
        // ToList starts all twelve spends now and keeps their tasks; a lazy query would start new
        // spends each time it was enumerated.
        var spends = Enumerable.Range(0, 12).Select(_ => coins.AddAsync(-300, floor: 0)).ToList();
        try
        {
            // WhenAll throws only after every task has finished, so the counts below see final
            // states even when the exception was caught.
            await Task.WhenAll(spends);
        }
        catch (CloudException)
        {
            // Counted below.
        }
        // From 1000 the balance goes to 700, 400 and 100; a fourth spend would reach -200, below
        // the floor. Three succeed, in whatever order, and nine fail with BelowFloor.
        Assert.Equal(3, spends.Count(t => t.IsCompletedSuccessfully));
        Assert.All(spends.Where(t => t.IsFaulted), t => Assert.Equal(CloudErrorCode.BelowFloor, ((CloudException)t.Exception!.InnerException!).Code));
        Assert.Equal(100L, (await coins.GetValueAsync()).Value);
        // An add with a floor also returns the new value: 100 + 500 = 600.
        Assert.Equal(600L, await coins.AddAsync(500, floor: 0));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Clients_of_one_account_taking_one_node_at_once_are_paid_once(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var owner = await rig.SignedInClient("refunder");
        var record = $"players_list/{owner.Auth.CurrentUser!.UserId}";
        // pw1 is the item that can be taken once, and coins is the counter credited for it.
        await owner.Database.GetReference(record).SetValueAsync(new Dictionary<string, object?> { ["coins"] = 1000, ["pw1"] = "PowerUp_Kick" });
        var clients = new List<ICloudBackend>();
        for (var i = 0; i < 8; i++)
        {
            var c = rig.NewClient();
            await c.Auth.SignInWithEmailAndPasswordAsync("refunder@refunder.test", "refunder-password");
            clients.Add(c);
        }
        // A take names the value it expects to find, the counter to credit and the amount.
        // Removing the node and adding must happen as one step, or two clients could both find the
        // item and both be paid.
        var takes = clients.Select(c => c.Database.GetReference(record + "/pw1")
            .TakeAndAddAsync("PowerUp_Kick", c.Database.GetReference(record + "/coins"), 500)).ToList();
        await Task.WhenAll(takes);

        // OfType drops the null results, leaving the new balance of the one client that got the
        // item: 1000 + 500.
        Assert.Equal([1500L], takes.Select(t => t.Result).OfType<long>());
        // Coming too late is no error: the other seven tasks complete with null.
        Assert.Equal(7, takes.Count(t => t.Result == null));
        Assert.Equal("1500", (await rig.Store.ReadAsync(Principal.Admin, P(record + "/coins")))!.ToJsonString());
        Assert.Null(await rig.Store.ReadAsync(Principal.Admin, P(record + "/pw1")));
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_take_writes_nothing_for_another_value_a_counter_that_is_none_or_another_players_record(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var client = await rig.SignedInClient("taker");
        var me = client.Database.GetReference("players_list/" + client.Auth.CurrentUser!.UserId);
        await me.SetValueAsync(new Dictionary<string, object?> { ["coins"] = 7, ["PlayerName"] = "Ann", ["pw1"] = "PowerUp_Bomb" });

        // Finding another value than the expected one is an ordinary outcome and gives null, while
        // the misuses below fail.
        Assert.Null(await me.Child("pw1").TakeAndAddAsync("PowerUp_Kick", me.Child("coins"), 5));
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.Child("pw1").TakeAndAddAsync("PowerUp_Bomb", me.Child("PlayerName"), 5))).Code);
        // A missing counter is an error here, whereas a plain AddAsync answers null for it;
        // otherwise the item would be gone with nothing credited.
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.Child("pw1").TakeAndAddAsync("PowerUp_Bomb", me.Child("gopoints"), 5))).Code);
        // The node to take is the whole record, an object and not a single value.
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.TakeAndAddAsync("x", me.Child("coins"), 5))).Code);
        Assert.Equal("PowerUp_Bomb", (await me.Child("pw1").GetValueAsync()).Value);
        Assert.Equal(7L, (await me.Child("coins").GetValueAsync()).Value);

        var other = await rig.SignedInClient("victim");
        var theirs = other.Database.GetReference("players_list/" + other.Auth.CurrentUser!.UserId);
        await theirs.SetValueAsync(new Dictionary<string, object?> { ["coins"] = 5, ["pw1"] = "PowerUp_Bomb" });
        // The same path seen through the first player's client: access follows the signed-in user,
        // not whoever made the reference.
        var stranger = client.Database.GetReference(theirs.Path.Text);
        // The take touches two nodes and needs the right to both, so each is tried once as the
        // foreign one.
        Assert.Equal(CloudErrorCode.PermissionDenied, (await Failures.Of(stranger.Child("pw1").TakeAndAddAsync("PowerUp_Bomb", me.Child("coins"), 5))).Code);
        Assert.Equal(CloudErrorCode.PermissionDenied, (await Failures.Of(me.Child("pw1").TakeAndAddAsync("PowerUp_Bomb", stranger.Child("coins"), 5))).Code);
        Assert.Equal("PowerUp_Bomb", (await theirs.Child("pw1").GetValueAsync()).Value);
        Assert.Equal(5L, (await theirs.Child("coins").GetValueAsync()).Value);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task An_add_gives_the_new_value_leaves_a_missing_node_missing_and_refuses_what_is_no_counter(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var client = await rig.SignedInClient("counter");
        var me = client.Database.GetReference("players_list/" + client.Auth.CurrentUser!.UserId);
        await me.SetValueAsync(new Dictionary<string, object?> { ["coins"] = 7, ["PlayerName"] = "Ann", ["buy"] = new Dictionary<string, object?> { ["x"] = true } });

        Assert.Equal(10L, await me.Child("coins").AddAsync(3));
        // Null tells the caller that there was no counter; the add does not create one starting
        // from 0.
        Assert.Null(await me.Child("gopoints").AddAsync(3));
        Assert.False((await me.Child("gopoints").GetValueAsync()).Exists);
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.Child("PlayerName").AddAsync(1))).Code);
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.Child("buy").AddAsync(1))).Code);
        // 10 + 2147483647 is 2147483657, more than an int holds. The add is refused as a whole and
        // coins stays at 10.
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.Child("coins").AddAsync(int.MaxValue))).Code);
        Assert.Equal(10L, (await me.Child("coins").GetValueAsync()).Value);

        var other = await rig.SignedInClient("victim");
        var theirs = $"players_list/{other.Auth.CurrentUser!.UserId}/coins";
        await other.Database.GetReference(theirs).SetValueAsync(5);
        Assert.Equal(CloudErrorCode.PermissionDenied, (await Failures.Of(client.Database.GetReference(theirs).AddAsync(-5))).Code);
        Assert.Equal(5L, (await other.Database.GetReference(theirs).GetValueAsync()).Value);
    }

    // ---- hiscores and sizes ---------------------------------------------------------------------

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_best_score_is_written_only_by_the_player_it_names_and_only_upward(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var holder = await rig.SignedInClient("holder");
        var rival = await rig.SignedInClient("rival");
        var holderId = holder.Auth.CurrentUser!.UserId;
        var rivalId = rival.Auth.CurrentUser!.UserId;
        var lvl = rival.Database.GetReference("hiscore/Lvl3");
        // The score to beat: 500, held by another player.
        await holder.Database.GetReference("hiscore/Lvl3").SetValueAsync(Entry("Holder", 500, holderId));

        // All the writes start while the array is built and none waits for another, which is
        // harmless because each must be refused on its own. The label is shown if the wrong code
        // comes back.
        var refused = new (string What, Task Write)[]
        {
            ("lower", lvl.SetValueAsync(Entry("Rival", 10, rivalId))),
            ("equal", lvl.SetValueAsync(Entry("Rival", 500, rivalId))),
            ("in another's name", lvl.SetValueAsync(Entry("Holder", 900, holderId))),
            ("one child", lvl.Child("score").SetValueAsync(0)),
            ("removal", lvl.RemoveValueAsync()),
            ("extra keys", lvl.SetValueAsync(new JsonObject { ["name"] = "R", ["score"] = 900, ["uid"] = rivalId, ["x"] = 1 })),
            ("an add", lvl.Child("score").AddAsync(-400)),
        };
        foreach (var (what, write) in refused)
            Assert.True((await Failures.Of(write)).Code == CloudErrorCode.PermissionDenied, what);
        // Read after all refusals, so it also shows that none of the attempts got through despite
        // reporting an error.
        Assert.Equal(500L, (await lvl.Child("score").GetValueAsync()).Value);

        // One point more is enough, and the whole entry changes hands, name and uid along with the
        // score.
        await lvl.SetValueAsync(Entry("Rival", 501, rivalId));
        Assert.Equal("Rival", (await lvl.Child("name").GetValueAsync()).Value);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_players_record_and_the_hiscores_stay_within_their_size(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var client = await rig.SignedInClient("grower");
        var me = client.Database.GetReference("players_list/" + client.Auth.CurrentUser!.UserId);
        // Two chunks fit into a record and a third does not, which places the limit between
        // 200,000 and 300,000 characters.
        var chunk = new string('g', 100_000);
        await me.Child("a").SetValueAsync(chunk);
        await me.Child("b").SetValueAsync(chunk);
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.Child("c").SetValueAsync(chunk))).Code);
        Assert.False((await me.Child("c").GetValueAsync()).Exists);
        // Making room lets the same write through, so the limit applies to what the record holds
        // now and not to all that was ever sent.
        await me.Child("b").RemoveValueAsync();
        await me.Child("c").SetValueAsync(chunk);

        var uid = client.Auth.CurrentUser.UserId;
        var hiscore = client.Database.GetReference("hiscore");
        // Each entry alone would be acceptable; the second is refused because the levels under
        // hiscore share one size limit.
        await hiscore.Child("Lvl1").SetValueAsync(Entry(new string('n', 40_000), 1, uid));
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(hiscore.Child("Lvl2").SetValueAsync(Entry(new string('n', 40_000), 1, uid)))).Code);
        Assert.False((await hiscore.Child("Lvl2").GetValueAsync()).Exists);
    }

    // ---- listener streams -----------------------------------------------------------------------

    [Theory, InlineData("http"), InlineData("http-pg")]
    public async Task A_listener_stream_that_never_reads_is_closed_once_its_backlog_passes_the_budget(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var writer = await rig.SignedInClient("streamer");
        var uid = writer.Auth.CurrentUser!.UserId;
        var token = ((HttpCloudBackend)writer).Token!;
        // The small receive buffer fills quickly, so unread data soon piles up on the server's
        // side instead of in this socket.
        using var stalled = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ReceiveBufferSize = 4096 };
        await stalled.ConnectAsync(rig.ServerAddress.Host, rig.ServerAddress.Port);
        // Written by hand over a bare socket, because the test must open the stream and then never
        // read from it. The empty line at the end completes the request.
        await stalled.SendAsync(Encoding.ASCII.GetBytes(
            $"GET {CloudWire.ListenPrefix}players_list/{uid} HTTP/1.1\r\nHost: {rig.ServerAddress.Authority}\r\nAuthorization: Bearer {token}\r\n\r\n"));
        // The listener has to be registered before the writes begin, or they would pass without
        // filling any backlog.
        var deadline = DateTime.UtcNow + Probe.Patience;
        while (rig.Store.ListenerCount == 0 && DateTime.UtcNow < deadline) await Task.Delay(20);

        var big = writer.Database.GetReference($"players_list/{uid}/big");
        // The leading number makes every value different, as repeating a value raises no event. At
        // most 80 writes of about 200 KB are made, roughly 16 MB, and the loop ends early once the
        // listener is gone.
        for (var i = 0; i < 80 && rig.Store.ListenerCount > 0; i++) await big.SetValueAsync(i + new string('s', 200_000));

        while (rig.Store.ListenerCount > 0 && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Equal(0, rig.Store.ListenerCount);
        // The closing must leave a trace in the log, so that an operator can tell it from a client
        // that left by itself.
        Assert.Contains(rig.Log, l => l.Contains("fell") && l.Contains("behind"));
    }

    // ---- analytics ------------------------------------------------------------------------------

    [Theory, InlineData("http"), InlineData("http-pg")]
    public async Task Anonymous_events_are_limited_per_address_and_each_account_per_day(string kind)
    {
        var time = new ManualTime(DateTimeOffset.Parse("2026-12-24T10:00:00Z"));
        // The daily quota is lowered to 5 so that it is reached in a few calls.
        await using var rig = await Rig.Start(kind, o => o with { Time = time, MaxEventsPerUserPerDay = 5 });
        var anonymous = rig.NewClient();
        // The clock stands still, so all of these fall within the same minute and use up the
        // allowance exactly.
        for (var i = 0; i < Server.CloudHost.AnonymousEventsPerMinute; i++) await anonymous.Analytics.LogEvent("GameStarted");
        Assert.Equal(CloudErrorCode.TooManyRequests, (await Failures.Of(anonymous.Analytics.LogEvent("GameStarted"))).Code);

        // Same loopback address as before, yet its events are accepted: a signed-in player is
        // counted by account and not against the anonymous allowance.
        var player = await rig.SignedInClient("chatty");
        for (var i = 0; i < 5; i++) await player.Analytics.LogEvent("LevelStart");
        Assert.Equal(CloudErrorCode.TooManyRequests, (await Failures.Of(player.Analytics.LogEvent("LevelStart"))).Code);
        // A day later the account may log again.
        time.Advance(TimeSpan.FromDays(1));
        await player.Analytics.LogEvent("LevelStart");
        // The 6 are five events of the first day and one of the second; refused events are not
        // stored.
        Assert.Equal(Server.CloudHost.AnonymousEventsPerMinute + 6, rig.Store.ListAnalytics(100).Count);
    }

    // ---- bodies and failures --------------------------------------------------------------------

    public static TheoryData<string, string, string?, string> BadBodies => new()
    {
        { "PUT", "/v1/db/players_list/ME/x", "application/json", "{\"a\":1,\"a\":2}" },
        { "PUT", "/v1/db/players_list/ME/x", "application/json", "\"\\ud800\"" },
        { "PUT", "/v1/db/players_list/ME/x", "application/json", "{\"\\udc00\":1}" },
        { "PUT", "/v1/db/players_list/ME/x", null, "1" },
        { "PUT", "/v1/db/players_list/ME/x", "application/json", "{\"a\":" },
        { "POST", "/v1/auth/signin", "application/json", "{\"email\":\"a@a.cellblast\",\"email\":\"b@b.cellblast\",\"password\":\"x\"}" },
        { "POST", "/v1/auth/signin", "application/json", "{\"email\":\"\\ud800@a.cellblast\",\"password\":\"secret-1\"}" },
        { "POST", "/v1/auth/create", null, "{\"email\":\"a@a.cellblast\",\"password\":\"secret-1\"}" },
        { "POST", "/v1/auth/signin", "application/json", "[]" },
        { "POST", "/v1/analytics", "text/plain", "{\"name\":\"x\"}" },
        { "POST", "/v1/analytics", "application/json", "{\"name\":\"x\",\"name\":\"y\"}" },
        { "POST", "/v1/add/players_list/ME/coins", "application/json", "{\"amount\":\"lots\"}" },
    };

    /// <summary>
    /// The rows cover repeated keys, lone surrogate escapes, which are no valid text, missing or
    /// wrong content types, cut-off JSON and JSON of the wrong shape. ME is replaced by the
    /// player's id when the test runs.
    /// </summary>
    [Theory, MemberData(nameof(BadBodies))]
    public async Task A_body_that_is_not_strict_json_is_a_400_with_its_reason(string method, string route, string? contentType, string body)
    {
        await using var rig = await Rig.Start("http");
        var client = await rig.SignedInClient("bodies");
        using var http = new HttpClient { BaseAddress = rig.ServerAddress };
        // Sent as raw bytes, so the body reaches the server as written; this content type also
        // adds no Content-Type header of its own, which the null rows rely on.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (contentType != null) content.Headers.ContentType = new MediaTypeHeaderValue(contentType);
        using var request = new HttpRequestMessage(new HttpMethod(method), route.Replace("ME", client.Auth.CurrentUser!.UserId)) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", ((HttpCloudBackend)client).Token);
        using var response = await http.SendAsync(request);
        var answer = await response.Content.ReadAsStringAsync();
        // Assert.True is used so that a failing row shows the status and the server's answer.
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{response.StatusCode}: {answer}");
        Assert.Contains("not accepted", answer);
        // A bad body is the caller's mistake and must not be logged like a failure of the server.
        Assert.DoesNotContain(rig.Log, l => l.Contains("failed"));
    }

    [Fact]
    public async Task A_failure_of_the_server_itself_is_a_500_logged_with_its_cause_on_one_escaped_line()
    {
        await using var rig = await Rig.Start("http");
        var client = await rig.SignedInClient("broken");
        // Read before the store is disposed, while the session is known to be good.
        var token = ((HttpCloudBackend)client).Token;
        // Pulls the store away under the running server, so the next request fails for a reason
        // that has nothing to do with the caller.
        rig.Store.Dispose();
        using var http = new HttpClient { BaseAddress = rig.ServerAddress };
        // %0A and %0D decode to a line feed and a carriage return, which must not reach the log
        // unescaped.
        using var request = new HttpRequestMessage(HttpMethod.Get, "/v1/db/forged%0Aline%0D");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        using var response = await http.SendAsync(request);
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        // The caller learns only that something failed; the exception type is kept for the log
        // line checked next.
        Assert.DoesNotContain("ObjectDisposed", await response.Content.ReadAsStringAsync());
        var line = Assert.Single(rig.Log, l => l.Contains("failed"));
        Assert.Contains("ObjectDisposedException", line);
        // In this verbatim string the backslashes are literal: the log shows the characters as
        // \x0A and \x0D. A raw line break would make one request look like several log entries.
        Assert.Contains(@"forged\x0Aline\x0D", line);
        Assert.DoesNotContain('\n', line);
    }
}
