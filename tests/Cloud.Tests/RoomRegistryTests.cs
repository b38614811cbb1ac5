/*
 * Points a room server's registry at a database port with no listener, then has a client connect
 * and create a room on that server. The room must work all the same, and the log must report the
 * registry as unreachable.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Cellblast.Rooms;
using Cellblast.Rooms.Hosting;
using Cellblast.Rooms.Server;
using Cellblast.Rooms.Transport;
using Cellblast.Server;

namespace Cellblast.Cloud.Tests;

public sealed class RoomRegistryTests
{
    [Fact]
    public void A_room_server_that_cannot_reach_its_registry_serves_its_own_rooms_and_says_so()
    {
        // A port nothing listens on: every registry call fails at once.
        int closedPort;
        // Port 0 lets the system pick a free port; disposing the listener closes it again, which
        // leaves a number that refuses connections.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var log = new List<string>();
        using var registry = new RoomRegistry($"Host=127.0.0.1;Port={closedPort};Username=postgres;Timeout=2", line =>
        {
            lock (log) log.Add(line);
        });
        using var server = new UdpRoomServer(new RoomServerOptions { AppVersion = "alone", Directory = registry });
        server.Start(IPAddress.Loopback, 0);
        // Must follow server.Start: the server binds to port 0, so server.Port holds the real
        // number only afterwards.
        registry.Start($"127.0.0.1:{server.Port}");

        using var client = new RoomClient(new RoomClientSettings { Regions = [new RoomRegion("alone", $"127.0.0.1:{server.Port}")] }, LiteNetClientTransport.Connector());
        client.Connect("alone", "PlayerID_alone");
        Until(client, () => client.State == ClientState.ConnectedToMaster, "connected");
        client.JoinOrCreateRoom("555000", new RoomOptions());
        Until(client, () => client.InRoom, "its own room made without the registry");
        lock (log) Assert.Contains(log, l => l.Contains("registry unreachable") && l.Contains("own rooms only"));
    }

    /// <summary>
    /// Polls on the calling thread, with client.Service() and a 5 ms sleep between checks, and
    /// fails the test once Probe.Patience (20 s) is over.
    /// </summary>
    private static void Until(RoomClient client, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > Probe.Patience) Assert.Fail("waited in vain for " + what);
            client.Service();
            Thread.Sleep(5);
        }
    }
}
