using System.Diagnostics;
using Cellblast.Rooms;
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Transport;
using Cellblast.Server;

namespace Cellblast.Cloud.Tests;

/// <summary>Dedicated servers as real processes on one PostgreSQL store: their clouds keep one exact store, and
/// their room services form one lobby through the store's room registry, where players started against
/// different servers meet.</summary>
// Server processes take whole cores each (sign-ins, PostgreSQL round trips): their tests run one after another.
[Collection("Server processes")]
public sealed class SharedServerProcessTests : IDisposable
{
    private const string Version = "registry-test";
    private static readonly TypedLobby Sql = new("customSqlLobby", LobbyType.SqlLobby);
    private readonly string _folder = Directory.CreateTempSubdirectory("cellblast-registry-").FullName;
    private readonly string _store = PostgresServer.NewDatabase();
    private readonly List<Process> _servers = [];
    private readonly List<RoomClient> _clients = [];

    public void Dispose()
    {
        foreach (var c in _clients) c.Dispose();
        foreach (var p in _servers)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
            p.Dispose();
        }
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Starts a dedicated server on the shared store and gives its room port and its process.</summary>
    private (int Port, Process Process) StartServer()
    {
        var (port, _, process) = StartServerWithCloud();
        return (port, process);
    }

    /// <summary>Starts a dedicated server on the shared store and gives its room port, its cloud address and its process.</summary>
    private (int Port, Uri Cloud, Process Process) StartServerWithCloud()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Cellblast.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--data-dir", _folder, "--http-port", "0", "--port", "0", "--app-version", Version, "--store", _store })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        _servers.Add(process);
        var port = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var cloud = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        const string listening = "room server listening on 127.0.0.1:", http = "cloud: listening on ";
        // Read every line to the end, so the server never blocks on a full pipe.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data?.IndexOf(listening, StringComparison.Ordinal) is >= 0 and var at)
                port.TrySetResult(int.Parse(e.Data[(at + listening.Length)..].Split(' ')[0]));
            if (e.Data?.StartsWith(http, StringComparison.Ordinal) == true) cloud.TrySetResult(new Uri(e.Data[http.Length..].Split(' ')[0]));
        };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        Assert.True(Task.WhenAll(port.Task, cloud.Task).Wait(TimeSpan.FromSeconds(60)), "the server did not start");
        return (port.Task.Result, cloud.Task.Result, process);
    }

    private RoomClient On(int port, string user)
    {
        var client = new RoomClient(new RoomClientSettings { Regions = [new RoomRegion("start", $"127.0.0.1:{port}")] }, LiteNetClientTransport.Connector());
        _clients.Add(client);
        Assert.True(client.Connect(Version, user));
        Until(() => client.State == ClientState.ConnectedToMaster, $"{user} connects");
        return client;
    }

    private void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Probe.Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail("waited in vain for " + what);
            foreach (var c in _clients) c.Service();
            Thread.Sleep(5);
        }
    }

    private List<RoomInfo> List(RoomClient seeker, string filter)
    {
        List<RoomInfo>? rooms = null;
        void OnList(IReadOnlyList<RoomInfo> r) => rooms = r.ToList();
        seeker.RoomListUpdated += OnList;
        seeker.GetCustomRoomList(Sql, filter);
        Until(() => rooms != null, "a list answer");
        seeker.RoomListUpdated -= OnList;
        return rooms!;
    }

    [Fact]
    public async Task Adds_and_listeners_span_server_processes_on_one_store()
    {
        var servers = new[] { StartServerWithCloud(), StartServerWithCloud() };
        var clients = new List<Http.HttpCloudBackend>();
        try
        {
            var owner = new Http.HttpCloudBackend(servers[0].Cloud);
            clients.Add(owner);
            var uid = (await owner.Auth.CreateUserWithEmailAndPasswordAsync("spread@spread.test", "spread-password")).UserId;
            var coins = owner.Database.GetReference($"players_list/{uid}/coins");
            await coins.SetValueAsync(0);
            var probe = new Probe();
            coins.ValueChanged += probe.Handler;
            Assert.Equal("0", await probe.NextJson());
            for (var i = 0; i < 10; i++)
            {
                var c = new Http.HttpCloudBackend(servers[(i + 1) % 2].Cloud);
                clients.Add(c);
                await c.Auth.SignInWithEmailAndPasswordAsync("spread@spread.test", "spread-password");
            }

            await Task.WhenAll(Enumerable.Range(0, 200).Select(i => clients[1 + i % 10].Database.GetReference($"players_list/{uid}/coins").AddAsync(1000)));

            // The listener on the first process hears the end value, whichever process made the last add.
            string last;
            do last = await probe.NextJson(); while (last != "200000");
            Assert.Equal(200000L, (await clients[2].Database.GetReference($"players_list/{uid}/coins").GetValueAsync()).Value);
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    [Fact]
    public void Players_on_three_servers_meet_by_friend_room_ID_and_by_rating_and_a_killed_server_leaves_the_lists()
    {
        var (a, _) = StartServer();
        var (b, bProcess) = StartServer();
        var (c, _) = StartServer();

        // A friend room: made on A, found from B and, later, from C.
        var first = On(a, "friend-a");
        first.JoinOrCreateRoom("777001", new RoomOptions { MaxPlayers = 4 });
        Until(() => first.InRoom, "the friend room on A");
        var second = On(b, "friend-b");
        second.JoinOrCreateRoom("777001", new RoomOptions { MaxPlayers = 4 });
        Until(() => second.InRoom, "the second friend in the room");
        Assert.Equal($"127.0.0.1:{a}", second.CurrentRegion);
        var late = On(c, "friend-c");
        late.JoinRoom("777001");
        Until(() => late.InRoom && first.CurrentRoom!.PlayerCount == 3, "the late friend in the room");

        // A rating room made on B is found by a search on C, and the join lands on B.
        var host = On(b, "rating-host");
        host.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new PropertyTable { ["C0"] = 1000, ["C1"] = 3, ["C2"] = 1 },
            CustomRoomPropertiesForLobby = ["C0", "C1", "C2"],
        }, Sql);
        Until(() => host.InRoom, "the rating room on B");
        var seeker = On(c, "rating-seeker");
        Until(() => List(seeker, "C1 BETWEEN -20000 AND 20000").Count == 1, "the rating room listed on C");
        seeker.JoinRoom(host.CurrentRoom!.Name);
        Until(() => seeker.InRoom, "the seeker in the rating room");
        Assert.Equal(host.CurrentRoom.Name, seeker.CurrentRoom!.Name);
        Assert.Equal($"127.0.0.1:{b}", seeker.CurrentRegion);
        seeker.LeaveRoom();
        Until(() => seeker.State == ClientState.ConnectedToMaster, "the seeker out again");

        // Killed without a word, B's room leaves the lists once its heartbeat is old; nothing is listed twice.
        var watcher = On(a, "watcher");
        Until(() => List(watcher, "").Count == 1, "B's room listed on A");
        bProcess.Kill();
        Until(() => List(watcher, "").Count == 0, "B's room gone from the lists of A");
        foreach (var port in new[] { a, c })
        {
            var names = List(On(port, "counter-" + port), "").Select(r => r.Name).ToList();
            Assert.Equal(names.Distinct(), names);
        }
    }
}
