/*
 * Measures what plain LiteNetLib costs for the same load that the room benchmark runs. Run starts
 * one server on loopback and one client manager for each load slot, connects them, has each client
 * announce its group, and only then lets load.Drive send traffic. The server's handlers run on
 * LiteNetLib's own threads, while the clients move only when Poll is called, so the two group maps
 * are shared across threads and guarded by one lock. Each payload carries its send time, sender
 * and sequence number, which the receiving client hands to the tally.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using Cellblast.Rooms.Transport;
using LiteNetLib;

namespace Cellblast.Bench;

/// <summary>The baseline of the rooms benchmark: a LiteNetLib server that knows nothing but groups, and passes
/// each datagram on to the other peers of the sender's group with the delivery it came with. Clients are bare
/// LiteNetLib managers driven the same way as the room clients.</summary>
internal static class BareRelay
{
    public static LoadTally Run(RoomLoad load)
    {
        var (moveSize, reliableSize) = RoomsBench.MessageSizes();
        var groups = new Dictionary<NetPeer, int>();
        var members = new Dictionary<int, List<NetPeer>>();
        var gate = new object();
        var serverListener = new EventBasedNetListener();
        // UnsyncedEvents raises the handlers without PollEvents, which is why nothing polls the
        // server and why its state needs the lock.
        var server = new NetManager(serverListener) { UnsyncedEvents = true, AutoRecycle = true, UpdateTime = 5, IPv6Enabled = false };
        serverListener.ConnectionRequestEvent += r => r.AcceptIfKey(UdpDefaults.ConnectionKey);
        serverListener.NetworkReceiveEvent += (peer, reader, _, method) =>
        {
            var data = reader.GetRemainingBytesSpan();
            lock (gate)
            {
                // A peer's first datagram is taken as its group number and is not relayed.
                // Everything after it goes to the group's other members.
                if (!groups.TryGetValue(peer, out var group))
                {
                    group = BinaryPrimitives.ReadInt32LittleEndian(data);
                    groups[peer] = group;
                    if (!members.TryGetValue(group, out var list)) members[group] = list = new List<NetPeer>();
                    list.Add(peer);
                    return;
                }
                foreach (var other in members[group])
                    if (other != peer) other.Send(data, method);
            }
            // Wakes the server's update thread so that relayed datagrams need not wait for the
            // next 5 ms tick, which would show up as latency.
            server.TriggerUpdate();
        };
        server.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);

        var tally = new LoadTally(load.Clients);
        var clients = new NetManager[load.Clients];
        var peers = new NetPeer[load.Clients];
        var clocks = new Stopwatch[load.Clients];
        for (var i = 0; i < load.Clients; i++)
        {
            // The handler needs a copy for each pass: all closures share the loop variable i,
            // which ends at load.Clients.
            var index = i;
            var listener = new EventBasedNetListener();
            listener.NetworkReceiveEvent += (_, reader, _, method) =>
            {
                var data = reader.GetRemainingBytesSpan();
                var stamp = BinaryPrimitives.ReadInt64LittleEndian(data);
                var sender = BinaryPrimitives.ReadInt32LittleEndian(data[8..]);
                var seq = BinaryPrimitives.ReadInt32LittleEndian(data[12..]);
                tally.Arrived(index, sender, method != DeliveryMethod.Unreliable, seq, stamp);
            };
            clients[i] = new NetManager(listener) { AutoRecycle = true, UpdateTime = 5, IPv6Enabled = false };
            clients[i].StartInManualMode(0);
            peers[i] = clients[i].Connect(new IPEndPoint(IPAddress.Loopback, server.LocalPort), UdpDefaults.ConnectionKey);
            clocks[i] = Stopwatch.StartNew();
        }
        // Manual mode has no threads, so this call does the client's sending, receiving and
        // resending, told how much time passed since its last turn. Its handlers then run on the
        // calling thread.
        void Poll(int c)
        {
            clients[c].ManualUpdate(clocks[c].ElapsedMilliseconds);
            clocks[c].Restart();
            clients[c].PollEvents();
        }
        var watch = Stopwatch.StartNew();
        while (peers.Any(p => p.ConnectionState != ConnectionState.Connected))
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("bare relay clients did not connect");
            for (var i = 0; i < load.Clients; i++) Poll(i);
            Thread.Sleep(1);
        }
        var hello = new byte[4];
        for (var i = 0; i < load.Clients; i++)
        {
            // Integer division fills groups in order: with PerGroup 8, clients 0 to 7 announce
            // group 0 and client 8 announces group 1.
            BinaryPrimitives.WriteInt32LittleEndian(hello, i / load.PerGroup);
            peers[i].Send(hello, DeliveryMethod.ReliableOrdered);
        }
        // Load must wait until the server has registered every client. An unreliable move that
        // overtook the hello would be read as a group number.
        while (true)
        {
            for (var i = 0; i < load.Clients; i++) Poll(i);
            lock (gate) if (groups.Count == load.Clients) break;
            Thread.Sleep(1);
        }

        load.Drive(
            send: (c, reliable, seq) =>
            {
                var data = new byte[reliable ? reliableSize : moveSize];
                // The layout is 8 bytes of timestamp, 4 of sender and 4 of sequence, so both
                // message sizes must be at least 16. Sender and receiver share a process, so their
                // timestamps compare directly.
                BinaryPrimitives.WriteInt64LittleEndian(data, Stopwatch.GetTimestamp());
                BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(8), c);
                BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(12), seq);
                peers[c].Send(data, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                if (reliable) Interlocked.Increment(ref tally.SentReliable);
                else Interlocked.Increment(ref tally.SentMoves);
            },
            poll: Poll,
            drainSeconds: 2);
        foreach (var c in clients) c.Stop();
        server.Stop();
        return tally;
    }
}
