/*
 * Checks that two cloud hosts over one database agree on balances, listener events and the
 * high-score rule. Each test gets a new database and folder from InitializeAsync, signs clients in
 * to host A or B through SignedIn, and works through them over HTTP. The outcome is read straight
 * from both stores, heard by a listener on the other host, or seen as a refused write.
 */
using System.Net;
using System.Text.Json.Nodes;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Http;
using Cellblast.Cloud.Store;
using Cellblast.Server;

namespace Cellblast.Cloud.Tests;

/// <summary>Two cloud servers on one PostgreSQL database, as two server processes would be: each with its own
/// store connection, its own writer and its own listeners, sharing the login key of one data folder.</summary>
public sealed class SharedStoreTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cellblast-shared-").FullName;
    private readonly List<string> _log = [];
    private readonly List<IDisposable> _clients = [];
    private CloudStore _storeA = null!, _storeB = null!;
    private CloudHost _hostA = null!, _hostB = null!;

    public async Task InitializeAsync()
    {
        // One options value opens both stores, so they meet in the same database and folder; a
        // NewDatabase call for each would split them.
        var options = Rig.Options(_folder, _log) with { ConnectionString = PostgresServer.NewDatabase() };
        _storeA = CloudStore.Open(options);
        _storeB = CloudStore.Open(options);
        _hostA = await CloudHost.StartAsync(_storeA, IPAddress.Loopback, 0);
        _hostB = await CloudHost.StartAsync(_storeB, IPAddress.Loopback, 0);
    }

    public async Task DisposeAsync()
    {
        // Taken down from the outside in: clients, the hosts they call, the stores behind those
        // hosts, then the folder.
        foreach (var c in _clients) c.Dispose();
        await _hostA.DisposeAsync();
        await _hostB.DisposeAsync();
        _storeA.Dispose();
        _storeB.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Address and password both derive from the login, so a later call with the same login reaches
    /// the account that the create call made, on either host.
    /// </summary>
    private async Task<HttpCloudBackend> SignedIn(CloudHost host, string login, bool create = false)
    {
        var client = new HttpCloudBackend(host.Address);
        _clients.Add(client);
        if (create) await client.Auth.CreateUserWithEmailAndPasswordAsync($"{login}@{login}.test", login + "-password");
        else await client.Auth.SignInWithEmailAndPasswordAsync($"{login}@{login}.test", login + "-password");
        return client;
    }

    [Fact]
    public async Task Two_hundred_parallel_adds_spread_over_two_servers_all_count()
    {
        var owner = await SignedIn(_hostA, "shared", create: true);
        var coins = $"players_list/{owner.Auth.CurrentUser!.UserId}/coins";
        await owner.Database.GetReference(coins).SetValueAsync(0);
        var clients = new List<HttpCloudBackend>();
        for (var i = 0; i < 10; i++) clients.Add(await SignedIn(i % 2 == 0 ? _hostA : _hostB, "shared"));

        // Of the 200 adds, 50 take 300 and 150 give 700: 105000 - 15000 = 90000. Even clients sit
        // on A and odd ones on B, so every subtraction goes through A while B adds at the same
        // time; one lost update changes the sum.
        await Task.WhenAll(Enumerable.Range(0, 200).Select(i => clients[i % clients.Count].Database.GetReference(coins).AddAsync(i % 4 == 0 ? -300 : 700)));

        Assert.Equal("90000", (await _storeB.ReadAsync(Principal.Admin, CloudPath.Parse(coins)))!.ToJsonString());
        Assert.Equal("90000", (await _storeA.ReadAsync(Principal.Admin, CloudPath.Parse(coins)))!.ToJsonString());
    }

    [Fact]
    public async Task A_listener_on_one_server_hears_writes_made_through_the_other_in_order()
    {
        var onA = await SignedIn(_hostA, "listener", create: true);
        var onB = await SignedIn(_hostB, "listener");
        var me = $"players_list/{onA.Auth.CurrentUser!.UserId}";
        var probe = new Probe();
        onA.Database.GetReference(me + "/coins").ValueChanged += probe.Handler;
        // Taking the first event, null for the unset value, proves that the listener is live
        // before the writes start.
        Assert.Equal("null", await probe.NextJson());

        for (var i = 1; i <= 5; i++) await onB.Database.GetReference(me + "/coins").SetValueAsync(i * 100);
        var seen = new List<string>();
        while (seen.LastOrDefault() != "500") seen.Add(await probe.NextJson());
        // Steps may be merged or repeated, but none may go back. Text order equals number order
        // here because 100 to 500 all have three digits.
        Assert.Equal(seen.Order(StringComparer.Ordinal), seen);

        // A best score set through one server is the bar for the other.
        var uid = onA.Auth.CurrentUser.UserId;
        await onB.Database.GetReference("hiscore/Lvl2").SetValueAsync(new JsonObject { ["name"] = "B", ["score"] = 50, ["uid"] = uid });
        var lower = await Failures.Of(onA.Database.GetReference("hiscore/Lvl2").SetValueAsync(new JsonObject { ["name"] = "A", ["score"] = 40, ["uid"] = uid }));
        Assert.Equal(CloudErrorCode.PermissionDenied, lower.Code);
    }
}
