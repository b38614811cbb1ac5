/*
 * Measures how fast and how reliably rooms pass messages on, and turns the outcome into a RESULT
 * line and an exit code. Run drives one load first through an in-process server and then through
 * the bare relay, a second load through the flood run, and a cross-server join timing if a
 * database is given. RunClients is the shared core: both the plain run and the flood run use it to
 * connect, fill the rooms, send, wait for late events and close. Deliveries collect in a
 * LoadTally, which the callers read once the clients are gone. Its set-up steps depend on one
 * another, so their order matters.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Cellblast.Rooms;
using Cellblast.Rooms.Hosting;
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Server;
using Cellblast.Rooms.Transport;

namespace Cellblast.Bench;

/// <summary>Rooms of clients on loopback UDP, all in this process: each client sends unreliable moves and
/// reliable events to the others of its room; then the same load through a bare LiteNetLib relay; then honest
/// rooms on a dedicated server process while hostile clients flood it (<see cref="RoomsFlood"/>). Honest clients
/// send from addresses of their own in 127.0.0.0/8, a few dozen per address, as players behind different
/// networks do.</summary>
public sealed class RoomsBench : IBenchCommand
{
    public string Name => "rooms";
    public string Summary => "room server relay rate and latency on loopback UDP vs a bare LiteNetLib relay, then under a flood [--seconds 20 --rooms 100 --clients 4 --moves 30 --reliable 2 --workers N --flood-seconds 10 --flood-rooms 25 --store NPGSQL-CONNECTION]";

    private const string Version = "bench";

    public int Run(string[] args)
    {
        // Numbers are read as doubles and the counts are then cut to int, so --rooms 2.9 gives 2.
        var seconds = Arg(args, "--seconds", 20.0);
        var rooms = (int)Arg(args, "--rooms", 100);
        var perRoom = (int)Arg(args, "--clients", 4);
        // Half the processors, held between 1 and 8: one processor gives 0 and is raised to 1, 32
        // give 16 and are lowered to 8.
        var workers = (int)Arg(args, "--workers", Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        var moves = (int)Arg(args, "--moves", 30);
        var reliable = (int)Arg(args, "--reliable", 2);
        var load = new RoomLoad(rooms, perRoom, moves, reliable, seconds, workers);
        Console.WriteLine($"{rooms} rooms x {perRoom} clients, {moves} moves/s + {reliable} reliable/s each, {seconds} s, {workers} client threads; room clients flush on every poll");

        var room = RunRoomServer(load);
        Print("room server", room, load);
        var echo = BareRelay.Run(load);
        Print("bare relay", echo, load);

        // Only the room count and the duration differ from the first load; clients per room, rates
        // and threads stay the same.
        var floodLoad = new RoomLoad((int)Arg(args, "--flood-rooms", 25), perRoom, moves, reliable, Arg(args, "--flood-seconds", 10.0), workers);
        Console.WriteLine($"under attack: {floodLoad.Groups} rooms x {perRoom} clients on a dedicated server process for {floodLoad.Seconds} s beside hostile clients");
        var flood = RoomsFlood.Run(floodLoad);
        Print("under attack", flood.Honest, floodLoad);
        Console.WriteLine(flood.Summary);

        var storeAt = Array.IndexOf(args, "--store");
        var cross = "";
        // A --store at the very end has no value after it and counts as not given.
        if (storeAt >= 0 && storeAt + 1 < args.Length)
        {
            var (median, max) = RoomsCrossServer.Run(args[storeAt + 1], 20);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"join of a room on server B by a client on server A: median {median:F1} ms, max {max:F1} ms (20 joins)"));
            cross = string.Create(CultureInfo.InvariantCulture, $" cross_server_join_ms={median:F1} cross_server_join_max_ms={max:F1}");
        }
        else
        {
            Console.WriteLine("cross_server_join_ms needs --store with an Npgsql connection string for the room registry; not measured.");
        }

        // Deliveries from the drain and the late wait count too, but the divisor is the sending
        // time alone. With the defaults, 400 clients x 32 messages/s x 3 receivers puts the full
        // rate at about 38,400/s.
        var roomRate = room.Delivered / seconds;
        var echoRate = echo.Delivered / seconds;
        // Loss is judged on reliable events alone; moves may go missing without counting here.
        var lost = ExpectedReliable(room, load) - room.ReliableDelivered;
        var floodLost = ExpectedReliable(flood.Honest, floodLoad) - flood.Honest.ReliableDelivered;
        var ratio = echoRate > 0 ? roomRate / echoRate : 0;
        Console.WriteLine($"relay ratio room/bare = {ratio:F3}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT relayed_per_s={roomRate:F0} p50_ms={room.PercentileMs(50):F3} p99_ms={room.PercentileMs(99):F3} lost={lost} echo_ratio={ratio:F3} echo_relayed_per_s={echoRate:F0} echo_p99_ms={echo.PercentileMs(99):F3} " +
            $"flood_p99_ms={flood.Honest.PercentileMs(99):F3} reliable_lost={floodLost} server_rss_mb_peak={flood.ServerPeakRssMb:F0} flood_datagrams={flood.JunkDatagrams} flood_bad_messages={flood.BadMessages} stalled_member_dropped={(flood.StalledDropped ? 1 : 0)}") + cross);
        // Success needs zero reliable loss in both room runs. The bare relay's losses, the order
        // of events and the latencies are printed but don't change the exit code.
        return lost == 0 && floodLost == 0 ? 0 : 1;
    }

    /// <summary>
    /// A reliable event goes to the others of its group but not back to its sender: with 4 clients
    /// per group, 10 sent means 30 expected. This holds only while the groups are complete, which
    /// RunClients waits for before it sends.
    /// </summary>
    private static long ExpectedReliable(LoadTally tally, RoomLoad load) => tally.SentReliable * (load.PerGroup - 1);

    /// <summary>The address honest client <paramref name="index"/> sends from: 40 clients share one, as a household
    /// or a small network behind one address would.</summary>
    internal static IPAddress HonestAddress(int index) => new([127, 0, (byte)(1 + index / 40 / 250), (byte)(2 + index / 40 % 250)]);

    /// <summary>
    /// The maximum is the 100th percentile. With nothing delivered the latencies print as NaN.
    /// </summary>
    private static void Print(string what, LoadTally tally, RoomLoad load)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: sent {tally.SentMoves} moves + {tally.SentReliable} reliable; delivered {tally.Delivered} ({tally.Delivered / load.Seconds:F0}/s), " +
            $"reliable {tally.ReliableDelivered}/{ExpectedReliable(tally, load)} (out of order {tally.OutOfOrder}); " +
            $"latency p50 {tally.PercentileMs(50):F3} ms, p99 {tally.PercentileMs(99):F3} ms, max {tally.PercentileMs(100):F3} ms"));
    }

    private static LoadTally RunRoomServer(RoomLoad load)
    {
        var serverLog = new List<string>();
        using var server = new UdpRoomServer(new RoomServerOptions { AppVersion = Version, Log = l => { lock (serverLog) serverLog.Add(l); } });
        // Port 0 lets the system pick a free port, so server.Port is read after this call.
        server.Start(IPAddress.Loopback, 0);
        // The rooms have exactly as many places as the group has clients; the flood run asks for
        // one more.
        var tally = RunClients(load, new RoomRegion("local", $"127.0.0.1:{server.Port}"), Version, load.PerGroup, null);
        lock (serverLog)
            foreach (var line in serverLog.Where(l => l.Contains("malformed") || l.Contains("silent")).Take(5)) Console.WriteLine($"server: {line}");
        return tally;
    }

    /// <summary>Connects the load's clients to <paramref name="region"/>, puts each group in a room of
    /// <paramref name="maxPlayers"/> places, runs the load and tallies what arrived. <paramref name="inRooms"/> runs
    /// once every group is in its room, before the load starts.</summary>
    internal static LoadTally RunClients(RoomLoad load, RoomRegion region, string version, int maxPlayers, Action? inRooms)
    {
        var tally = new LoadTally(load.Clients);
        var clients = new RoomClient[load.Clients];
        for (var i = 0; i < load.Clients; i++)
        {
            // The handler below needs its own copy: a for loop has one i for all its rounds, so a
            // captured i would hold the final value by the time events arrive.
            var index = i;
            var client = new RoomClient(new RoomClientSettings { Regions = [region], SendRate = 2000, DisconnectTimeoutMs = 30_000 },
                LiteNetClientTransport.Connector(manualMode: true, localAddress: HonestAddress(i)));
            client.EventReceived += e =>
            {
                // Integer division rounds the receiver's index down to the first client of its
                // room. For receiver 6 in rooms of 4 the base is 4, so an event from actor 4 came
                // from client 3 + 4 = 7.
                var sender = (e.SenderActor - 1) + index / load.PerGroup * load.PerGroup;
                // The payload positions must match what the send callback below writes: the stamp
                // is at 0 and the sequence at 1 for code 5, the stamp at 5 for moves. Any other
                // code is taken for a move, whose sequence the tally ignores.
                if (e.Code == 5) tally.Arrived(index, sender, true, (int)e.Payload[1]!, (long)e.Payload[0]!);
                else tally.Arrived(index, sender, false, 0, (long)e.Payload[5]!);
            };
            clients[i] = client;
            client.Connect(version, $"PlayerID_bench{i}");
        }
        PollUntil(clients, () => clients.All(c => c.State == ClientState.ConnectedToMaster), "connect");
        // The first client of each group creates the room, which makes it actor 1. The others may
        // join only after the wait below has seen the rooms exist.
        for (var g = 0; g < load.Groups; g++) clients[g * load.PerGroup].CreateRoom($"bench-{g}", new RoomOptions { MaxPlayers = maxPlayers });
        PollUntil(clients, () => Enumerable.Range(0, load.Groups).All(g => clients[g * load.PerGroup].InRoom), "create");
        // These joins go out without waiting for one another, so nothing here enforces the actor
        // order; the check further down stops the run if it came out differently.
        for (var i = 0; i < load.Clients; i++)
            if (i % load.PerGroup != 0) clients[i].JoinRoom($"bench-{i / load.PerGroup}");
        // Waits until each client sees its room full. An event sent earlier would miss members
        // still joining and show up as lost.
        PollUntil(clients, () => clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == load.PerGroup), "join");
        // Actor numbers follow join order, so sender index = room base + actor - 1 (checked here).
        for (var i = 0; i < load.Clients; i++)
            if (clients[i].LocalPlayer.ActorNumber != i % load.PerGroup + 1) throw new InvalidOperationException("unexpected actor order");
        // Comes after set-up, so whatever the caller starts here, such as the hostile threads of
        // the flood run, can't disturb connecting and joining.
        inRooms?.Invoke();

        var names = Enumerable.Range(0, load.Clients).Select(i => $"PlayerID_bench{i}").ToArray();
        // Drive gives each client to one worker thread, so send and poll for the same client don't
        // overlap, while the tally is shared by all workers.
        load.Drive(
            send: (c, reliable, seq) =>
            {
                // Taken before the event is raised, so the latency includes queueing and encoding
                // on the sender's side.
                var stamp = Stopwatch.GetTimestamp();
                if (reliable)
                {
                    // The sequence starts at 0 for each sender, which is what LoadTally expects
                    // first from each pair of receiver and sender.
                    clients[c].RaiseEvent(5, [stamp, seq, "Bomb_Prefab", new Vector3(seq, 0, c)], ReceiverGroup.Others, reliable: true);
                    // Several workers add to this field at once, and a plain increment could lose
                    // counts and so hide or invent losses.
                    Interlocked.Increment(ref tally.SentReliable);
                }
                else
                {
                    clients[c].RaiseEvent(3, [names[c], new Vector3(seq * 0.1f, 0.5f, c), new Vector3(1, 0, 0), Quaternion.Identity, false, stamp],
                        ReceiverGroup.Others, reliable: false);
                    Interlocked.Increment(ref tally.SentMoves);
                }
            },
            poll: c => clients[c].Service(),
            drainSeconds: 2);
        // Late is not lost: a reliable event still on its way is waited for, up to ten seconds more.
        var late = Stopwatch.StartNew();
        // Drive has joined its threads by now, so this thread can service the clients itself. The
        // loop ends as soon as the count is complete.
        while (tally.ReliableDelivered < ExpectedReliable(tally, load) && late.Elapsed < TimeSpan.FromSeconds(10))
        {
            foreach (var c in clients) c.Service();
            Thread.Sleep(1);
        }
        // Must be counted before the disconnects below. A client that fell out of its room helps
        // to explain reliable events reported as lost.
        var gone = clients.Count(c => !c.InRoom);
        if (gone > 0) Console.WriteLine($"{gone} honest clients were out of their rooms at the end");
        foreach (var c in clients) { c.Disconnect(); c.Service(); c.Dispose(); }
        return tally;
    }

    /// <summary>
    /// Services all clients between checks, since no worker threads run during set-up and the
    /// awaited states would otherwise not advance. The limit of 60 seconds applies to each call,
    /// and the condition is tested first, so a step that is already done passes at once.
    /// </summary>
    private static void PollUntil(RoomClient[] clients, Func<bool> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"bench set-up stuck at {what}");
            foreach (var c in clients) c.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Returns the fallback without a message when the option is absent, stands last or isn't
    /// followed by a number. Parsing is culture-invariant: 2.5 needs a point whatever the system's
    /// language. The first occurrence of a name wins.
    /// </summary>
    internal static double Arg(string[] args, string name, double fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) ? v : fallback;
    }

    /// <summary>Sizes of the room messages, so the bare relay carries datagrams of the same length.</summary>
    internal static (int Move, int Reliable) MessageSizes()
    {
        // Has the same code, argument types and order as the moves RunClients sends; change both
        // together, or the relay comparison no longer carries equal lengths.
        var move = MessageCodec.Encode(new RaiseEvent(3, ReceiverGroup.Others,
            ["PlayerID_bench100", new Vector3(1, 0.5f, 2), new Vector3(1, 0, 0), Quaternion.Identity, false, 1L])).Length;
        // Mirrors the reliable event of RunClients in the same way: stamp, sequence, prefab name,
        // position.
        var reliable = MessageCodec.Encode(new RaiseEvent(5, ReceiverGroup.Others, [1L, 1, "Bomb_Prefab", new Vector3(1, 0, 2)])).Length;
        return (move, reliable);
    }
}
