using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Server;
using Cellblast.Rooms.Transport;

namespace Cellblast.Rooms.Tests.Service;

/// <summary>One in-memory server and any number of clients on a shared manual clock, stepped in lockstep.</summary>
public sealed class RoomWorld
{
    public const string Version = "1.0-test";
    public const int StepMs = 20;

    public ManualClock Clock { get; } = new(1_000);
    public InMemoryNetwork Network { get; } = new();
    public InMemoryServer Server { get; }
    public List<string> ServerLog { get; } = new();
    private readonly List<RoomClient> _clients = new();
    private readonly List<RawPeer> _raw = new();

    public RoomWorld(string version = Version)
    {
        Server = Network.StartServer("local", new RoomServerOptions { AppVersion = version, Clock = Clock.AsFunc(), Log = ServerLog.Add });
    }

    public RoomClient NewClient(string nick = "", Func<long>? clock = null)
    {
        var client = new RoomClient(new RoomClientSettings
        {
            Regions = [new RoomRegion("local", "local")],
            Clock = clock ?? Clock.AsFunc(),
        }, Network.Connect) { NickName = nick };
        _clients.Add(client);
        return client;
    }

    /// <summary>A client connected to the server and outside any room.</summary>
    public RoomClient Connected(string userId, string version = Version)
    {
        var client = NewClient(userId);
        Assert.True(client.Connect(version, userId));
        RunUntil(() => client.State == ClientState.ConnectedToMaster, $"{userId} connects");
        return client;
    }

    public void Step()
    {
        Clock.Advance(StepMs);
        Server.Pump();
        foreach (var c in _clients) c.Service();
        foreach (var r in _raw) r.Poll();
    }

    /// <summary>A hand-driven connection that has said Hello as <paramref name="userId"/>. Unless
    /// <paramref name="polled"/> is false the world polls it each step; an unpolled one reads only when the test
    /// polls it, like a client that stopped reading.</summary>
    public RawPeer Raw(string userId, bool polled = true, Func<RoomRegion, IClientTransport>? connector = null)
    {
        var raw = new RawPeer((connector ?? Network.Connect)(new RoomRegion("local", "local")));
        if (polled) _raw.Add(raw);
        RunUntil(() => { if (!polled) raw.Poll(); return raw.Connected; }, "raw peer connects");
        raw.Send(new Hello(Version, userId, userId, 10_000));
        RunUntil(() => { if (!polled) raw.Poll(); return raw.Received.OfType<Welcome>().Any(); }, "raw peer welcomed");
        return raw;
    }

    public void RunUntil(Func<bool> condition, string what, int maxSteps = 500)
    {
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"gave up waiting: {what}");
    }

    public void Run(int steps)
    {
        for (var i = 0; i < steps; i++) Step();
    }

    /// <summary>Clients all in one room "r", the first one its creator.</summary>
    public RoomClient[] InOneRoom(int count, int maxPlayers = 4)
    {
        var clients = Enumerable.Range(1, count).Select(i => Connected($"user{i}")).ToArray();
        clients[0].CreateRoom("r", new RoomOptions { MaxPlayers = maxPlayers });
        RunUntil(() => clients[0].InRoom, "creator in room");
        foreach (var c in clients.Skip(1))
        {
            c.JoinRoom("r");
            RunUntil(() => c.InRoom, $"{c.UserId} in room");
        }
        RunUntil(() => clients.All(c => c.CurrentRoom!.PlayerCount == count), "all see each other");
        return clients;
    }
}
