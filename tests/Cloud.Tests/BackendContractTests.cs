/*
 * Exercises accounts, database reads and writes, ordered queries, listeners, access rules and
 * analytics through the client interface, once per backend kind. Each test starts its own Rig,
 * takes signed-in or anonymous clients from it, and acts through their Auth, Database and
 * Analytics parts. Expected failures pass through Failures.Of, which hands back the CloudException
 * for its code or message to be checked, and listener events are pulled one at a time from a
 * Probe. Where the client's own view is not enough, a test looks into rig.Store directly, as
 * Principal.Admin when it needs the whole tree.
 */
using System.Text.Json.Nodes;
using Cellblast.Cloud.Store;

namespace Cellblast.Cloud.Tests;

/// <summary>What both clients must do alike: each test runs in-process and over HTTP on loopback.</summary>
public sealed class BackendContractTests
{
    /// <summary>
    /// MemberData looks a name up on the test class itself, so the rig's shared list is exposed
    /// here under a local name.
    /// </summary>
    public static TheoryData<string> Kinds => Rig.AllKinds;

    [Theory, MemberData(nameof(Kinds))]
    public async Task Accounts_create_sign_in_and_report_the_two_recognised_errors(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var client = rig.NewClient();

        // Must run before the account is created, because the same call succeeds afterwards. The
        // failed attempt must also leave the client with no current user.
        var unknown = await Failures.Of(client.Auth.SignInWithEmailAndPasswordAsync("dev42@dev42.cellblast", "dev42-secret"));
        Assert.Contains("There is no user record corresponding to this identifier.", unknown.Message);
        Assert.Null(client.Auth.CurrentUser);

        // Registered with a capital D while the later steps write the address in lower case, so
        // they pass only if addresses are matched without regard to case.
        var created = await client.Auth.CreateUserWithEmailAndPasswordAsync("Dev42@dev42.cellblast", "dev42-secret");
        Assert.Equal(28, created.UserId.Length);
        Assert.Equal("", created.DisplayName);
        Assert.Equal(created, client.Auth.CurrentUser);

        // A different password does not make it a different account: the address alone decides
        // that it is taken.
        var again = await Failures.Of(rig.NewClient().Auth.CreateUserWithEmailAndPasswordAsync("dev42@dev42.cellblast", "other-secret"));
        Assert.Contains("The email address is already in use by another account", again.Message);

        // A separate client with no user of its own, so the matching id has to come from the
        // stored account and not from what the first client remembers.
        var second = rig.NewClient();
        var signedIn = await second.Auth.SignInWithEmailAndPasswordAsync("dev42@dev42.cellblast", "dev42-secret");
        Assert.Equal(created.UserId, signedIn.UserId);

        // The code tells a wrong password from an unknown account, and the text must do so too: a
        // caller looking for "no user record" must not find it here.
        var wrong = await Failures.Of(rig.NewClient().Auth.SignInWithEmailAndPasswordAsync("dev42@dev42.cellblast", "guess-1"));
        Assert.Equal(CloudErrorCode.WrongPassword, wrong.Code);
        Assert.DoesNotContain("no user record", wrong.Message);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Set_replaces_the_subtree_read_returns_it_and_remove_deletes_it(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var client = await rig.SignedInClient("setter");
        // The record sits under the player's own id, since writes to another player's node are
        // refused.
        var me = client.Database.GetReference("players_list").Child(client.Auth.CurrentUser!.UserId);

        await me.SetValueAsync(new Dictionary<string, object?> { ["coins"] = 10000, ["PlayerName"] = "Ann", ["buy"] = new Dictionary<string, object?> { ["PlayerPrefab_enot"] = true } });
        // Child takes a path of several keys and the write creates the missing level
        // offlineWinCount, leaving coins, PlayerName and buy beside it untouched.
        await me.Child("offlineWinCount/Lvl3").SetValueAsync(2);
        var record = await me.GetValueAsync();
        Assert.True(record.Exists);
        Assert.Equal("10000", record.Child("coins").Value!.ToString());
        Assert.Equal(true, record.Child("buy/PlayerPrefab_enot").Value);
        // The int 2 that was written comes back as a long, so the expected value needs the L
        // suffix; xUnit does not treat a boxed int and a boxed long as equal here.
        Assert.Equal(2L, record.Child("offlineWinCount").Child("Lvl3").Value);
        Assert.False(record.Child("gopoints").Exists);

        // A plain value replaces the whole object that was there, PlayerPrefab_enot included.
        await me.Child("buy").SetValueAsync("flat");
        Assert.Equal("\"flat\"", (await me.Child("buy").GetValueAsync()).GetRawJsonValue());
        // The reverse case: writing below a plain value discards "flat" and builds the objects on
        // the way down, giving {"x":{"y":1}}.
        await me.Child("buy/x/y").SetValueAsync(1);
        Assert.Equal("{\"x\":{\"y\":1}}", (await me.Child("buy").GetValueAsync()).GetRawJsonValue());

        await me.Child("coins").RemoveValueAsync();
        // Setting an empty object amounts to a removal, as a node without children does not exist;
        // buy is checked for absence below, next to coins, which was removed outright.
        await me.Child("buy").SetValueAsync(new JsonObject());
        var after = await me.GetValueAsync();
        Assert.False(after.HasChild("coins"));
        Assert.False(after.HasChild("buy"));
        Assert.Equal("Ann", after.Child("PlayerName").Value);

        await me.RemoveValueAsync();
        Assert.False((await me.GetValueAsync()).Exists);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Ordered_query_returns_entries_at_or_after_the_start_in_order(string kind)
    {
        await using var rig = await Rig.Start(kind);
        // Deliberately out of order: P0 has ...300, P1 ...100 and P2 ...200, so neither insertion
        // order nor name order can pass for order by time.
        var times = new[] { 1700000300L, 1700000100L, 1700000200L };
        var clients = new List<ICloudBackend>();
        for (var i = 0; i < times.Length; i++)
        {
            // Every entry needs an account of its own, because a player writes to online_list
            // under their own id.
            var c = await rig.SignedInClient("online" + i);
            clients.Add(c);
            var entry = c.Database.GetReference("online_list").Child(c.Auth.CurrentUser!.UserId);
            await entry.Child("PlayerName").SetValueAsync("P" + i);
            await entry.Child("time").SetValueAsync(times[i]);
        }
        var list = clients[0].Database.GetReference("online_list");

        // The start is inclusive: P2 at exactly 1700000200 is kept and comes first, P0 at ...300
        // follows, and P1 at ...100 drops out.
        var result = await list.OrderByChild("time").StartAt(1700000200).GetValueAsync();
        Assert.True(result.Exists);
        Assert.Equal(["P2", "P0"], result.Children.Select(c => (string)c.Child("PlayerName").Value!));
        Assert.Equal(2, result.ChildrenCount);

        // One past the largest time, so nothing matches; the result is then an empty snapshot that
        // does not exist, not an error.
        var none = await list.OrderByChild("time").StartAt(1700000301).GetValueAsync();
        Assert.False(none.Exists);
        Assert.Empty(none.Children);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Listener_gets_the_current_value_then_every_change_below_it_and_nothing_else(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var client = await rig.SignedInClient("listener");
        var me = client.Database.GetReference("players_list/" + client.Auth.CurrentUser!.UserId);
        var probe = new Probe();
        // Subscribing alone produces a first event with the present value, which is null here
        // because the record has not been written yet.
        me.ValueChanged += probe.Handler;

        Assert.Equal("null", await probe.NextJson());
        // The write goes to a child, yet the event carries the whole node listened to, so later
        // events show coins and gopoints together.
        await me.Child("coins").SetValueAsync(5);
        Assert.Equal("{\"coins\":5}", await probe.NextJson());
        await me.Child("gopoints").SetValueAsync(0);
        Assert.Equal("{\"coins\":5,\"gopoints\":0}", await probe.NextJson());
        // Two writes that must stay silent share one quiet period: this one lies outside the node,
        // and the next repeats the value 0 that gopoints already has.
        await client.Database.GetReference("online_list/" + client.Auth.CurrentUser.UserId + "/time").SetValueAsync(1);
        await me.Child("gopoints").SetValueAsync(0);
        Assert.True(await probe.StaysQuiet(TimeSpan.FromMilliseconds(500)));
        await me.RemoveValueAsync();
        Assert.Equal("null", await probe.NextJson());

        // After the handler is removed a real change must no longer reach it, even though the same
        // write would have raised an event before.
        me.ValueChanged -= probe.Handler;
        await me.Child("coins").SetValueAsync(6);
        Assert.True(await probe.StaysQuiet(TimeSpan.FromMilliseconds(500)));
        // The store may let go of the listener a little after the handler is removed, so the count
        // is polled up to a deadline; a listener left behind shows as a count above zero.
        var deadline = DateTime.UtcNow + Probe.Patience;
        while (rig.Store.ListenerCount > 0 && DateTime.UtcNow < deadline) await Task.Delay(20);
        Assert.Equal(0, rig.Store.ListenerCount);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task A_listener_on_a_leaf_follows_writes_of_its_parent(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var client = await rig.SignedInClient("leaf");
        var me = client.Database.GetReference("players_list/" + client.Auth.CurrentUser!.UserId);
        var probe = new Probe();
        me.Child("coins").ValueChanged += probe.Handler;
        // Taking the initial null first makes sure that the next event belongs to the write below.
        Assert.Equal("null", await probe.NextJson());
        await me.SetValueAsync(new Dictionary<string, object?> { ["coins"] = 100000, ["PlayerName"] = "B" });
        // The write was made one level up, but the event is cut down to the leaf: its key is coins
        // and its value the bare number, without PlayerName.
        var e = await probe.Next();
        Assert.Equal("coins", e.Snapshot!.Key);
        Assert.Equal(100000L, e.Snapshot.Value);
    }

    /// <summary>
    /// Pairs of backend kind and path, where OTHER stands for the victim's id, known only once the
    /// test runs. The paths cover another player's record and online entry, nodes players may only
    /// read, whole collections and a root key that is not in use.
    /// </summary>
    public static TheoryData<string, string> RefusedWrites => new()
    {
        { "embedded", "players_list/OTHER/coins" },
        { "embedded", "online_list/OTHER" },
        { "embedded", "prices/PlayerPrefab_enot" },
        { "embedded", "globalsettings/startcoins" },
        { "embedded", "players_list" },
        { "embedded", "hiscore" },
        { "embedded", "elsewhere/x" },
        { "http", "players_list/OTHER/coins" },
        { "http", "prices/PlayerPrefab_enot" },
        { "http", "globalsettings/startcoins" },
        { "http", "hiscore" },
    };

    [Theory, MemberData(nameof(RefusedWrites))]
    public async Task Players_cannot_write_outside_their_own_nodes(string kind, string pattern)
    {
        await using var rig = await Rig.Start(kind);
        var other = await rig.SignedInClient("victim");
        var otherId = other.Auth.CurrentUser!.UserId;
        await other.Database.GetReference($"players_list/{otherId}/coins").SetValueAsync(10000);
        // The whole tree is read as admin after the victim's own write, so the comparison at the
        // end catches a stray change anywhere and not just at the refused path.
        var before = (await rig.Store.ReadAsync(Principal.Admin, Database.CloudPath.Root))!.ToJsonString();

        var attacker = await rig.SignedInClient("attacker");
        var error = await Failures.Of(attacker.Database.GetReference(pattern.Replace("OTHER", otherId)).SetValueAsync(1));

        Assert.Equal(CloudErrorCode.PermissionDenied, error.Code);
        Assert.Equal(before, (await rig.Store.ReadAsync(Principal.Admin, Database.CloudPath.Root))!.ToJsonString());
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Players_read_shared_nodes_and_their_own_record_only(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var other = await rig.SignedInClient("reader-a");
        // Gives the other record some content, so the refusal below concerns data that is really
        // there.
        await other.Database.GetReference($"players_list/{other.Auth.CurrentUser!.UserId}/coins").SetValueAsync(1);
        var player = await rig.SignedInClient("reader-b");
        var db = player.Database;

        var settings = await db.GetReference("globalsettings").GetValueAsync();
        Assert.Equal("100", settings.Child("startcoins").Value!.ToString());
        Assert.True(settings.HasChild("minplayersinstantchlg"));
        // A price of 0 is a stored value like any other and must not read as a missing node.
        Assert.Equal(0L, (await db.GetReference("prices/PlayerPrefab_utkonos").GetValueAsync()).Value);
        // The entry carries the writer's own uid, as the hiscore rules demand; with another
        // player's id the write would be refused.
        await db.GetReference("hiscore/Lvl5").SetValueAsync(new Dictionary<string, object?> { ["name"] = "B", ["score"] = 1, ["uid"] = player.Auth.CurrentUser!.UserId });
        Assert.Equal("B", (await db.GetReference("hiscore").GetValueAsync()).Child("Lvl5/name").Value);

        var denied = await Failures.Of(db.GetReference($"players_list/{other.Auth.CurrentUser.UserId}").GetValueAsync());
        Assert.Equal(CloudErrorCode.PermissionDenied, denied.Code);
        var probe = new Probe();
        // Subscribing to a forbidden node does not throw. The refusal arrives as an event with
        // DatabaseError set and no snapshot, so handlers have to check for it.
        db.GetReference("players_list").ValueChanged += probe.Handler;
        var error = await probe.Next();
        Assert.Null(error.Snapshot);
        Assert.Equal(CloudErrorCode.PermissionDenied, error.DatabaseError!.Code);

        // A client that has not signed in is refused even the prices that any signed-in player may
        // read.
        var anonymous = rig.NewClient();
        Assert.Equal(CloudErrorCode.PermissionDenied, (await Failures.Of(anonymous.Database.GetReference("prices").GetValueAsync())).Code);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Bad_keys_and_values_are_refused_and_write_nothing(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var client = await rig.SignedInClient("badkeys");
        var me = client.Database.GetReference("players_list/" + client.Auth.CurrentUser!.UserId);

        // The cases separate bad values (an array, an overlong string, NaN, which JSON cannot
        // express) from bad keys (one holding a slash, one made of dots), each with its own code.
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.SetValueAsync(new JsonObject { ["list"] = new JsonArray(1, 2) }))).Code);
        Assert.Equal(CloudErrorCode.InvalidPath, (await Failures.Of(me.SetValueAsync(new JsonObject { ["a/b"] = 1 }))).Code);
        Assert.Equal(CloudErrorCode.InvalidPath, (await Failures.Of(me.SetValueAsync(new JsonObject { [".."] = 1 }))).Code);
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.Child("name").SetValueAsync(new string('x', 300_000)))).Code);
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(me.Child("n").SetValueAsync(double.NaN))).Code);
        // Child checks the path at once and throws in the call itself, so there is no task to hand
        // to Failures.Of.
        Assert.Throws<CloudException>(() => me.Child("../../prices"));
        // Nothing valid was ever written under this record, so its absence proves that no refused
        // write left a part behind.
        Assert.False((await me.GetValueAsync()).Exists);
    }

    [Theory, MemberData(nameof(Kinds))]
    public async Task Analytics_events_are_stored_with_time_user_and_one_parameter(string kind)
    {
        await using var rig = await Rig.Start(kind);
        var anonymous = rig.NewClient();
        await anonymous.Analytics.LogEvent("GameStarted", "GameVersion", "7");
        var client = await rig.SignedInClient("analyst");
        await client.Analytics.LogEvent("TotalArenaCount_5");
        await client.Analytics.LogEvent("LevelFinish_offline_Lvl3_win", "offlineWinCount", 3);
        // The name is refused for its characters, and the count of three below shows that the
        // event was not stored either.
        Assert.Equal(CloudErrorCode.InvalidValue, (await Failures.Of(client.Analytics.LogEvent("bad name; drop"))).Code);

        var events = rig.Store.ListAnalytics(10);
        Assert.Equal(3, events.Count);
        // Events come back oldest first, and parameter values are kept as JSON text: the string 7
        // has its quotes, while the number 3 further down has none.
        Assert.Equal(("", "GameStarted", "GameVersion", "\"7\""), (events[0].UserId, events[0].Name, events[0].ParameterName, events[0].ParameterValue));
        Assert.Equal((client.Auth.CurrentUser!.UserId, "TotalArenaCount_5", (string?)null), (events[1].UserId, events[1].Name, events[1].ParameterName));
        Assert.Equal(("offlineWinCount", "3"), (events[2].ParameterName, events[2].ParameterValue));
        // Times are Unix milliseconds; the five-minute window leaves room for a slow run but would
        // catch a time in seconds.
        Assert.InRange(events[2].TimeMs, DateTimeOffset.UtcNow.AddMinutes(-5).ToUnixTimeMilliseconds(), DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Single(rig.Store.ListAnalytics(10, client.Auth.CurrentUser.UserId), e => e.Name == "TotalArenaCount_5");
    }
}
