/*
 * Gives each UDP test a running server on its own port, and clients that advance only when WaitFor
 * services them. The server starts in the constructor, before a client can ask for its region;
 * disposing ends the clients first and the server last.
 */
using System.Diagnostics;
using System.Net;
using Cellblast.Rooms.Hosting;
using Cellblast.Rooms.Server;
using Cellblast.Rooms.Transport;

namespace Cellblast.Rooms.Tests.Udp;

/// <summary>A real UDP room server on loopback and clients polled from the test thread. Waits are generous:
/// they only bound a test that would otherwise hang.</summary>
public sealed class UdpWorld : IDisposable
{
    public const string Version = "udp-test";
    private readonly List<RoomClient> _clients = new();
    public UdpRoomServer Server { get; }
    /// <summary>
    /// Guarded by locking the list itself; readers must hold the same lock while they enumerate it.
    /// </summary>
    public List<string> ServerLog { get; } = new();

    public UdpWorld()
    {
        Server = new UdpRoomServer(new RoomServerOptions { AppVersion = Version, Log = l => { lock (ServerLog) ServerLog.Add(l); } });
        // Port 0 lets the system pick a free port, so Region reads the real one from the server
        // afterwards.
        Server.Start(IPAddress.Loopback, 0);
    }

    public RoomRegion Region => new("local", $"127.0.0.1:{Server.Port}");

    public RoomClient Connected(string userId, int timeoutMs = 10_000)
    {
        var client = new RoomClient(new RoomClientSettings { Regions = [Region], DisconnectTimeoutMs = timeoutMs, SendRate = 100 },
            LiteNetClientTransport.Connector());
        _clients.Add(client);
        Assert.True(client.Connect(Version, userId));
        WaitFor(() => client.State == ClientState.ConnectedToMaster, $"{userId} connects", client);
        return client;
    }

    /// <summary>Polls the given clients (all when none given) until the condition holds.</summary>
    public void WaitFor(Func<bool> condition, string what, params RoomClient[] poll)
    {
        var clients = poll.Length > 0 ? poll : _clients.ToArray();
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            // Real elapsed time counts here, not steps, and the condition is tested before each
            // poll.
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) Assert.Fail($"gave up waiting: {what}");
            foreach (var c in clients) c.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Alice becomes actor 1 and master, bob actor 2, and the room is full on return.
    /// </summary>
    public RoomClient[] Pair()
    {
        var a = Connected("alice");
        var b = Connected("bob");
        a.CreateRoom("duel", new RoomOptions { MaxPlayers = 2 });
        WaitFor(() => a.InRoom, "a in room", a);
        b.JoinRoom("duel");
        WaitFor(() => b.InRoom && a.CurrentRoom!.PlayerCount == 2, "both in room", a, b);
        return [a, b];
    }

    public void Dispose()
    {
        foreach (var c in _clients) { c.Disconnect(); c.Dispose(); }
        Server.Dispose();
    }
}
