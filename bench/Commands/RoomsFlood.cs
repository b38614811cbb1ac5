using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Cellblast.Rooms;
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Transport;

namespace Cellblast.Bench;

/// <summary>Honest rooms on a dedicated server process (the real program, started here on loopback) while hostile
/// clients, each from an address of its own, do their worst for the whole load: one floods the port with
/// datagrams of random bytes, one connects, says Hello and sends malformed messages until it is thrown out, over
/// and over, and one joins a room where a partner pours reliable events at the message budget and then stops
/// reading. Every loop is bounded in count and in time.</summary>
internal static class RoomsFlood
{
    private const string Version = "bench";
    private const int MaxJunkDatagrams = 2_000_000;
    private const int MaxHostileConnections = 5_000;
    private static readonly IPAddress JunkAddress = IPAddress.Parse("127.0.9.9");
    private static readonly IPAddress MalformedAddress = IPAddress.Parse("127.0.9.10");
    private static readonly IPAddress StalledAddress = IPAddress.Parse("127.0.9.11");
    private static readonly IPAddress PusherAddress = IPAddress.Parse("127.0.9.12");

    public sealed record Result(LoadTally Honest, double ServerPeakRssMb, long JunkDatagrams, long BadMessages, bool StalledDropped, string Summary);

    public static Result Run(RoomLoad load)
    {
        var folder = Directory.CreateTempSubdirectory("cellblast-bench-flood-").FullName;
        var server = ServerProcess.Start(folder, Version);
        try
        {
            var region = new RoomRegion("flood", $"127.0.0.1:{server.RoomPort}");
            long junk = 0, bad = 0;
            using var stop = new CancellationTokenSource();
            var hostiles = new List<Thread>();
            var tally = RoomsBench.RunClients(load, region, Version, load.PerGroup + 1, () =>
            {
                var until = Stopwatch.GetTimestamp() + (long)(load.Seconds * Stopwatch.Frequency);
                hostiles.Add(Start("junk", () => junk = Junk(server.RoomPort, until, stop.Token)));
                hostiles.Add(Start("malformed", () => bad = Malformed(region, until, stop.Token)));
                hostiles.Add(Start("stalled", () => Stall(region, until, stop.Token)));
            });
            stop.Cancel();
            hostiles.ForEach(t => t.Join());
            var peak = server.PeakRssMb();
            var dropped = server.Output.Any(l => l.Contains("PlayerID_stalled") && l.Contains("bytes waiting"));
            var strikes = server.Output.Count(l => l.Contains("strike"));
            var summary = string.Create(CultureInfo.InvariantCulture,
                $"flood: {junk} junk datagrams, {bad} malformed messages ({strikes} strikes logged), stalled member {(dropped ? "dropped" : "NOT dropped")}, server peak RSS {peak:F0} MB");
            return new Result(tally, peak, junk, bad, dropped, summary);
        }
        finally
        {
            server.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Thread Start(string name, Action work)
    {
        var thread = new Thread(() => work()) { IsBackground = true, Name = "hostile-" + name };
        thread.Start();
        return thread;
    }

    /// <summary>Datagrams of 1 to 1400 random bytes, as fast as one thread sends them.</summary>
    private static long Junk(int port, long until, CancellationToken stop)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(JunkAddress, 0));
        var target = new IPEndPoint(IPAddress.Loopback, port);
        var random = new Random(7);
        var buffer = new byte[1400];
        long sent = 0;
        while (sent < MaxJunkDatagrams && !stop.IsCancellationRequested && Stopwatch.GetTimestamp() < until)
        {
            var length = random.Next(1, buffer.Length + 1);
            random.NextBytes(buffer.AsSpan(0, length));
            try
            {
                socket.SendTo(buffer.AsSpan(0, length), SocketFlags.None, target);
                sent++;
            }
            catch (SocketException)
            {
                // A full send buffer: try the next one.
            }
        }
        return sent;
    }

    /// <summary>Connects, says Hello, then sends malformed messages until the server ends the connection; again.</summary>
    private static long Malformed(RoomRegion region, long until, CancellationToken stop)
    {
        var random = new Random(11);
        long sent = 0;
        for (var connection = 0; connection < MaxHostileConnections && !stop.IsCancellationRequested && Stopwatch.GetTimestamp() < until; connection++)
        {
            var sink = new Sink();
            using var transport = new LiteNetClientTransport(region.Address, manualMode: true, localAddress: MalformedAddress);
            transport.Connect();
            var deadline = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
            var helloSent = false;
            while (!sink.Closed && Stopwatch.GetTimestamp() < Math.Min(deadline, until) && !stop.IsCancellationRequested)
            {
                transport.Poll(sink);
                if (sink.Connected && !helloSent)
                {
                    transport.Send(MessageCodec.Encode(new Hello(Version, "PlayerID_malformed", "x", 10_000)), Delivery.Reliable);
                    helloSent = true;
                }
                else if (sink.Connected)
                {
                    var junk = new byte[random.Next(1, 200)];
                    random.NextBytes(junk);
                    transport.Send(junk, random.Next(2) == 0 ? Delivery.Reliable : Delivery.Unreliable);
                    sent++;
                }
                Thread.Sleep(1);
            }
        }
        return sent;
    }

    /// <summary>A partner creates a room and pours 1 KB reliable events into it at 900 a second; the stalled client
    /// joins it and then never reads again, so the server's queue to it only grows until the server drops it.</summary>
    private static void Stall(RoomRegion region, long until, CancellationToken stop)
    {
        var pusherSink = new Sink();
        using var pusher = new LiteNetClientTransport(region.Address, manualMode: true, localAddress: PusherAddress);
        var stalledSink = new Sink();
        using var stalled = new LiteNetClientTransport(region.Address, manualMode: true, localAddress: StalledAddress);
        pusher.Connect();
        stalled.Connect();
        bool Running() => Stopwatch.GetTimestamp() < until && !stop.IsCancellationRequested;
        var pusherHello = false;
        var stalledHello = false;
        while (!stalledSink.Joined && !stalledSink.Closed && Running())
        {
            pusher.Poll(pusherSink);
            stalled.Poll(stalledSink);
            if (pusherSink.Connected && !pusherHello)
            {
                pusher.Send(MessageCodec.Encode(new Hello(Version, "PlayerID_pusher", "pusher", 30_000)), Delivery.Reliable);
                pusher.Send(MessageCodec.Encode(new CreateRoom("stall", RoomOptionsData.From(new RoomOptions { MaxPlayers = 2 }), TypedLobby.Default, new PropertyTable())), Delivery.Reliable);
                pusherHello = true;
            }
            if (pusherSink.Joined && stalledSink.Connected && !stalledHello)
            {
                stalled.Send(MessageCodec.Encode(new Hello(Version, "PlayerID_stalled", "stalled", 120_000)), Delivery.Reliable);
                stalled.Send(MessageCodec.Encode(new JoinRoom("stall", new PropertyTable())), Delivery.Reliable);
                stalledHello = true;
            }
            Thread.Sleep(1);
        }
        // From here on the stalled client is never polled: no acknowledgements, nothing read.
        var payload = new string('p', 1000);
        var next = Stopwatch.GetTimestamp();
        for (var sent = 0; sent < 900 * 120 && Running(); sent++)
        {
            pusher.Send(MessageCodec.Encode(new RaiseEvent(4, ReceiverGroup.Others, [payload, sent])), Delivery.Reliable);
            next += Stopwatch.Frequency / 900;
            while (Stopwatch.GetTimestamp() < next && Running())
            {
                pusher.Poll(pusherSink);
                Thread.Sleep(1);
            }
        }
    }

    private sealed class Sink : IClientTransportSink
    {
        public bool Connected, Closed, Joined;

        public void OnTransportConnected() => Connected = true;

        public void OnTransportReceived(ReadOnlySpan<byte> data, Delivery delivery)
        {
            if (data.Length > 0 && data[0] == (byte)MessageKind.JoinedRoom) Joined = true;
        }

        public void OnTransportDisconnected(ReadOnlySpan<byte> farewell, string cause) => Closed = true;
    }
}
