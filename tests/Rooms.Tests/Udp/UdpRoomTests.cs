/*
 * Runs room play over real UDP sockets on loopback: event delivery, buffered calls for late
 * joiners, timeouts, version refusal and an embedded server. Clients make progress only while
 * WaitFor or the test itself calls Service on them, so which clients a wait names is part of the
 * scenario; leaving one out makes it silent. The tests collect events into lists and wait for an
 * expected count before comparing contents and order.
 */
using System.Numerics;

namespace Cellblast.Rooms.Tests.Udp;

public class UdpRoomTests : IDisposable
{
    /// <summary>
    /// A new test class instance is made per test, so each test gets its own server and port.
    /// </summary>
    private readonly UdpWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Two_clients_meet_and_exchange_reliable_and_unreliable_events()
    {
        var pair = _world.Pair();
        var (alice, bob) = (pair[0], pair[1]);
        var atBob = new List<RoomEvent>();
        var atAlice = new List<RoomEvent>();
        bob.EventReceived += atBob.Add;
        alice.EventReceived += atAlice.Add;

        for (var i = 0; i < 200; i++)
        {
            Assert.True(alice.RaiseEvent(5, [i, "bomb"], ReceiverGroup.All, reliable: true));
            Assert.True(alice.RaiseEvent(3, ["PlayerID_a", new Vector3(i, 0, 1), Vector3.Zero, Quaternion.Identity, false],
                ReceiverGroup.Others, reliable: false));
            // Polling only every tenth round lets about 20 sends pile up between polls, so order
            // has to survive queued bursts.
            if (i % 10 == 0) { alice.Service(); bob.Service(); Thread.Sleep(1); }
        }
        _world.WaitFor(() => atBob.Count(e => e.Code == 5) == 200 && atAlice.Count == 200, "all reliable events", alice, bob);
        Assert.Equal(Enumerable.Range(0, 200), atBob.Where(e => e.Code == 5).Select(e => (int)e.Payload[0]!));
        Assert.Equal(Enumerable.Range(0, 200), atAlice.Select(e => (int)e.Payload[0]!)); // own copies, no moves
        // A single arrival is enough here because unreliable events may be dropped; it also shows
        // that the vector keeps its type over the wire.
        Assert.Contains(atBob, e => e.Code == 3 && e.Payload[1] is Vector3);
        // Alice created the room and so is actor 1.
        Assert.All(atBob, e => Assert.Equal(1, e.SenderActor));

        bob.LocalPlayer.SetCustomProperties(new() { ["GOpoints"] = 1200 });
        _world.WaitFor(() => alice.CurrentRoom!.GetPlayer(2)!.CustomProperties.ContainsKey("GOpoints"), "property over UDP", alice, bob);
        // Both estimate the server clock from a round trip; on a loaded machine that trip can take a while.
        Assert.True(Math.Abs(alice.ServerTimestamp - bob.ServerTimestamp) < 250, $"clocks differ by {alice.ServerTimestamp - bob.ServerTimestamp} ms");
    }

    [Fact]
    public void A_late_joiner_over_udp_runs_the_rooms_buffered_calls_in_order()
    {
        var pair = _world.Pair();
        // Bob, actor 2, makes the calls and stays, so the buffer is tested with the room's creator
        // gone.
        var host = pair[1];
        for (var i = 0; i < 20; i++) Assert.True(host.CallBuffered("Deleter", "DeleteObjectById", $"obj_{i}_0_1"));
        var seen = new List<RoomCall>();
        pair[0].BufferedCallReceived += seen.Add;
        _world.WaitFor(() => seen.Count == 20, "calls reach the other member", pair);
        pair[0].LeaveRoom();
        // The room holds two; carol could not join before this place is free.
        _world.WaitFor(() => host.CurrentRoom!.PlayerCount == 1, "a place frees", pair);

        var late = _world.Connected("carol");
        var lateCalls = new List<RoomCall>();
        late.BufferedCallReceived += lateCalls.Add;
        late.JoinRoom("duel");
        _world.WaitFor(() => lateCalls.Count == 20, "buffered calls after the join", late, host);
        // The joiner must get all 20 calls, from obj_0_0_1 to obj_19_0_1, in the order they were
        // made.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => $"obj_{i}_0_1"), lateCalls.Select(c => (string)c.Args[0]!));
        Assert.All(lateCalls, c => Assert.Equal(2, c.SenderActor));
    }

    [Fact]
    public void A_client_that_goes_silent_is_dropped_after_its_timeout()
    {
        var alice = _world.Connected("alice");
        // The short timeout keeps the real-time wait for the drop well inside the 20 seconds that
        // WaitFor allows.
        var bob = _world.Connected("bob", timeoutMs: 1500);
        alice.CreateRoom("duel", new RoomOptions { MaxPlayers = 2 });
        _world.WaitFor(() => alice.InRoom, "alice in room", alice, bob);
        bob.JoinRoom("duel");
        _world.WaitFor(() => bob.InRoom && alice.CurrentRoom!.PlayerCount == 2, "both in room", alice, bob);
        var left = new List<RoomPlayer>();
        alice.PlayerLeftRoom += left.Add;
        var switched = 0;
        alice.MasterClientSwitched += _ => switched++;
        bob.LeaveRoom(); // not polled from here on: the request never leaves bob's outbox
        // Alice has to be named: an empty list would poll all clients, bob included, and his leave
        // request would go out.
        _world.WaitFor(() => left.Count == 1, "bob dropped", alice);
        Assert.Equal("bob", left[0].UserId);
        // Bob was not the master, so his drop must not cause a switch.
        Assert.Equal(0, switched);
        lock (_world.ServerLog) Assert.Contains(_world.ServerLog, l => l.Contains("(bob) silent"));

        DisconnectCause? cause = null;
        bob.Disconnected += (c, _) => cause = c;
        // Polling bob again lets him learn why he was dropped; the cause names his own timeout,
        // not a lost connection.
        _world.WaitFor(() => cause != null, "bob hears of it", bob);
        Assert.Equal(DisconnectCause.ClientTimeout, cause);
    }

    [Fact]
    public void A_version_mismatch_is_refused_with_its_cause_over_udp()
    {
        // Made directly because the world's Connected waits for a successful connect, which a
        // refused client never reaches.
        var client = new RoomClient(new RoomClientSettings { Regions = [_world.Region] }, Transport.LiteNetClientTransport.Connector());
        (DisconnectCause Cause, string Message)? end = null;
        client.Disconnected += (c, m) => end = (c, m);
        client.Connect("other-version", "stranger");
        _world.WaitFor(() => end != null, "refusal", client);
        Assert.Equal(DisconnectCause.VersionMismatch, end!.Value.Cause);
        Assert.Contains(UdpWorld.Version, end.Value.Message);
    }

    [Fact]
    public void An_embedded_server_serves_loopback_on_a_free_port()
    {
        using var embedded = Hosting.EmbeddedRoomServer.Start("embedded-v");
        Assert.NotEqual(0, embedded.Port);
        Assert.Equal("local", embedded.Region.Name);
        var client = new RoomClient(new RoomClientSettings { Regions = [embedded.Region] }, Transport.LiteNetClientTransport.Connector());
        client.Connect("embedded-v", "solo");
        _world.WaitFor(() => client.IsConnected, "embedded connect", client);
        Assert.Equal("local", client.CurrentRegion);
        (DisconnectCause Cause, string Message)? end = null;
        client.Disconnected += (c, m) => end = (c, m);
        // Disposed in mid-test to observe the shutdown; the using declaration disposes it again at
        // the end, so a second call must do no harm.
        embedded.Dispose();
        _world.WaitFor(() => end != null, "told of the shutdown", client);
        // An orderly shutdown reaches the client as a refusal with a message, so it can be told
        // apart from a connection that just broke.
        Assert.Equal(DisconnectCause.Refused, end!.Value.Cause);
        Assert.Contains("shutting down", end.Value.Message);
    }
}
