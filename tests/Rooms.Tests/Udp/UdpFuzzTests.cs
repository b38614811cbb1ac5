/*
 * Plays a two-player room over real UDP while two background tasks bombard the same server port,
 * one with raw random datagrams and one through a proper connection that sends damaged messages.
 * The test thread raises numbered events and polls both players throughout. Afterwards it checks
 * that every reliable event arrived once and in order, that the server logged dropped messages,
 * and that the room still holds its two players. A shared cancellation token stops both tasks.
 */
using System.Net;
using System.Net.Sockets;
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Transport;
using LiteNetLib;

namespace Cellblast.Rooms.Tests.Udp;

public class UdpFuzzTests : IDisposable
{
    private readonly UdpWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public async Task Random_and_truncated_datagrams_do_not_cost_a_playing_room_anything_reliable()
    {
        var pair = _world.Pair();
        var (alice, bob) = (pair[0], pair[1]);
        var atBob = new List<int>();
        // Only code 5 is collected; the code 3 events are unreliable, may get lost, and just add
        // traffic.
        bob.EventReceived += e => { if (e.Code == 5) atBob.Add((int)e.Payload[0]!); };

        using var stop = new CancellationTokenSource();
        var garbage = Task.Run(() => SprayRawDatagrams(_world.Server.Port, stop.Token));
        var hostile = Task.Run(() => SendHostileMessages(_world.Server.Port, stop.Token));
        try
        {
            const int events = 400;
            for (var i = 0; i < events; i++)
            {
                Assert.True(alice.RaiseEvent(5, [i, "reliable"], ReceiverGroup.Others, reliable: true));
                alice.RaiseEvent(3, [i], ReceiverGroup.Others, reliable: false);
                alice.Service();
                bob.Service();
                // At 2 ms or more per round, 400 rounds last at least 0.8 s, which gives the
                // background tasks time to overlap with play.
                Thread.Sleep(2);
            }
            _world.WaitFor(() => atBob.Count == events, "every reliable event", alice, bob);
            // Comparing with 0 to 399 catches loss, duplicates and reordering at once.
            Assert.Equal(Enumerable.Range(0, events), atBob);
        }
        finally
        {
            // Done in finally so that a failed assertion also ends both loops, which otherwise run
            // until cancelled.
            stop.Cancel();
            await Task.WhenAll(garbage, hostile);
        }
        Assert.True(await hostile > 0, "the hostile peer never got a connection");
        // The server's log callback appends under this same lock, so reading has to take it too.
        lock (_world.ServerLog) Assert.Contains(_world.ServerLog, l => l.Contains("dropped a malformed message"));

        // The server still takes newcomers and the room is intact.
        var carol = _world.Connected("carol");
        carol.JoinRoom("duel");
        JoinFailure? failure = null;
        carol.JoinRoomFailed += (code, _) => failure = code;
        _world.WaitFor(() => failure != null, "carol answered", carol, alice, bob);
        // Being told the room is full is the healthy answer: alice and bob still hold both places.
        Assert.Equal(JoinFailure.RoomFull, failure);
        Assert.Equal(2, alice.CurrentRoom!.PlayerCount);
    }

    private static void SprayRawDatagrams(int port, CancellationToken stop)
    {
        // The fixed seed repeats the same byte sequences on each run, though their timing against
        // the game still varies.
        var random = new Random(1234);
        using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        var target = new IPEndPoint(IPAddress.Loopback, port);
        while (!stop.IsCancellationRequested)
        {
            // Lengths run from 0 to 1,399 bytes, so empty datagrams are included.
            var datagram = new byte[random.Next(0, 1400)];
            random.NextBytes(datagram);
            udp.Send(datagram, datagram.Length, target);
            Thread.Sleep(0);
        }
    }

    /// <summary>A connected peer that says Hello, then sends random bytes and cut-off or bit-flipped real messages;
    /// each time it is thrown out it connects again. Returns how many connections it got.</summary>
    private static int SendHostileMessages(int port, CancellationToken stop)
    {
        var random = new Random(99);
        var samples = Protocol.MessageCodecTests.Samples.Select(MessageCodec.Encode).ToArray();
        var connections = 0;
        while (!stop.IsCancellationRequested)
        {
            var listener = new EventBasedNetListener();
            var manager = new NetManager(listener) { IPv6Enabled = false };
            manager.Start();
            var peer = manager.Connect(new IPEndPoint(IPAddress.Loopback, port), UdpDefaults.ConnectionKey);
            // Bounds the wait for one attempt; if it does not connect within 3 seconds, the
            // manager is stopped and a new one tries.
            var deadline = DateTime.UtcNow.AddSeconds(3);
            while (peer.ConnectionState == ConnectionState.Outgoing && DateTime.UtcNow < deadline) Thread.Sleep(1);
            if (peer.ConnectionState == ConnectionState.Connected)
            {
                connections++;
                // A valid Hello and join go first, so the damaged messages arrive from a peer that
                // has introduced itself. The counter gives each connection its own user id.
                peer.Send(MessageCodec.Encode(new Hello(UdpWorld.Version, $"evil{connections}", "evil", 5000)), DeliveryMethod.ReliableOrdered);
                peer.Send(MessageCodec.Encode(new JoinRoom("duel", new PropertyTable())), DeliveryMethod.ReliableOrdered);
                while (peer.ConnectionState == ConnectionState.Connected && !stop.IsCancellationRequested)
                {
                    var sample = samples[random.Next(samples.Length)];
                    // A cut sample always lacks at least its last byte: 10 bytes become 0 to 9.
                    // The other two cases keep the length with one bit changed, or use no real
                    // message at all.
                    byte[] bytes = random.Next(3) switch
                    {
                        0 => sample[..random.Next(sample.Length)],
                        1 => Flip(sample, random),
                        _ => RandomBytes(random),
                    };
                    peer.Send(bytes, random.Next(2) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                    Thread.Sleep(1);
                }
            }
            manager.Stop();
        }
        return connections;
    }

    private static byte[] Flip(byte[] sample, Random random)
    {
        var copy = sample.ToArray();
        // Flips exactly one bit, for example bit 3 turns 0x05 into 0x0D. The copy is needed
        // because the samples are reused for later sends.
        copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        return copy;
    }

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(1, 300)];
        random.NextBytes(bytes);
        return bytes;
    }
}
