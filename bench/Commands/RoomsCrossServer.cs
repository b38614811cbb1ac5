using System.Diagnostics;
using System.Net;
using Cellblast.Rooms;
using Cellblast.Rooms.Hosting;
using Cellblast.Rooms.Server;
using Cellblast.Rooms.Transport;
using Cellblast.Server;

namespace Cellblast.Bench;

/// <summary>Two room servers in one lobby through the room registry in a PostgreSQL database: a host on server B
/// makes a friend room, and a client on server A joins it by its ID; the time from the join request to the client
/// being in the room on B, which includes its move from A to B.</summary>
internal static class RoomsCrossServer
{
    private const string Version = "bench";

    /// <summary>The median and the largest join time over <paramref name="rounds"/> joins, in milliseconds.</summary>
    public static (double MedianMs, double MaxMs) Run(string server, int rounds)
    {
        using var database = BenchDatabase.Create(server, "rooms");
        var log = new List<string>();
        void Log(string line)
        {
            lock (log) log.Add(line);
        }
        using var registryA = new RoomRegistry(database.ConnectionString, Log);
        using var registryB = new RoomRegistry(database.ConnectionString, Log);
        using var a = new UdpRoomServer(new RoomServerOptions { AppVersion = Version, Directory = registryA, Log = Log });
        using var b = new UdpRoomServer(new RoomServerOptions { AppVersion = Version, Directory = registryB, Log = Log });
        a.Start(IPAddress.Loopback, 0);
        b.Start(IPAddress.Loopback, 0);
        registryA.Start($"127.0.0.1:{a.Port}");
        registryB.Start($"127.0.0.1:{b.Port}");

        var times = new List<double>();
        for (var round = 0; round < rounds; round++)
        {
            using var host = Client(b.Port, $"host{round}");
            using var joiner = Client(a.Port, $"joiner{round}");
            Until(() => host.State == ClientState.ConnectedToMaster && joiner.State == ClientState.ConnectedToMaster, "connect", host, joiner);
            var name = $"{800000 + round}";
            host.JoinOrCreateRoom(name, new RoomOptions { MaxPlayers = 4 });
            Until(() => host.InRoom, "the host's room", host, joiner);
            var clock = Stopwatch.StartNew();
            joiner.JoinRoom(name);
            Until(() => joiner.InRoom, "the join across servers", host, joiner);
            times.Add(clock.Elapsed.TotalMilliseconds);
            if (joiner.CurrentRegion != $"127.0.0.1:{b.Port}") throw new InvalidOperationException("the joiner did not land on the room's server");
            host.Disconnect();
            joiner.Disconnect();
            host.Service();
            joiner.Service();
        }
        times.Sort();
        return (times[times.Count / 2], times[^1]);
    }

    private static RoomClient Client(int port, string user)
    {
        var client = new RoomClient(new RoomClientSettings { Regions = [new RoomRegion("start", $"127.0.0.1:{port}")], SendRate = 1000 },
            LiteNetClientTransport.Connector());
        client.Connect(Version, "PlayerID_" + user);
        return client;
    }

    private static void Until(Func<bool> done, string what, params RoomClient[] clients)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException($"cross-server bench stuck at {what}");
            foreach (var c in clients) c.Service();
            Thread.Sleep(1);
        }
    }
}
