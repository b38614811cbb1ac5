/*
 * Tests what travels between members of a room: custom properties, events, observed float streams,
 * the shared server time and the player counts. Most tests take joined clients from
 * RoomWorld.InOneRoom, act on one of them, step the world and check what the others saw. Where a
 * client's own checks would stop a request, a raw peer sends it, so that the server's refusal is
 * tested too. To show that something does not arrive, a test runs some extra steps before it
 * checks.
 */
using System.Numerics;
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Transport;

namespace Cellblast.Rooms.Tests.Service;

public class RoomDataFlowTests
{
    private readonly RoomWorld _world = new();

    [Fact]
    public void Property_changes_reach_every_member_and_only_the_owner_sets_its_own()
    {
        var c = _world.InOneRoom(3);
        var roomChanges = new List<(string Who, PropertyTable Changed)>();
        var playerChanges = new List<(string Who, int Actor, PropertyTable Changed)>();
        foreach (var client in c)
        {
            client.RoomPropertiesUpdated += t => roomChanges.Add((client.UserId, t));
            client.PlayerPropertiesUpdated += (p, t) => playerChanges.Add((client.UserId, p.ActorNumber, t));
        }

        c[0].CurrentRoom!.SetCustomProperties(new PropertyTable { ["LevelToLoad"] = 3, ["C2"] = (byte)3 });
        c[2].LocalPlayer.SetCustomProperties(new PropertyTable { ["ReadyAtArena"] = 1 });
        // Three of each, one per member, so the client that makes a change is told of it as well.
        _world.RunUntil(() => roomChanges.Count == 3 && playerChanges.Count == 3, "all members told");
        Assert.All(c, client => Assert.Equal(3, client.CurrentRoom!.CustomProperties["LevelToLoad"]));
        Assert.All(c, client => Assert.Equal((byte)3, client.CurrentRoom!.CustomProperties["C2"]));
        Assert.All(c, client => Assert.Equal(1, client.CurrentRoom!.GetPlayer(3)!.CustomProperties["ReadyAtArena"]));
        // Actor numbers start at 1, so c[2] is actor 3.
        Assert.All(playerChanges, x => Assert.Equal(3, x.Actor));

        // Someone else's player: refused locally and, if forced onto the wire, by the server.
        Assert.False(c[0].CurrentRoom!.GetPlayer(3)!.SetCustomProperties(new PropertyTable { ["ReadyAtArena"] = 0 }));
        var forger = _world.Raw("forger");
        forger.Send(new JoinRoom("r", new PropertyTable()));
        _world.RunUntil(() => forger.Received.OfType<JoinedRoom>().Any(), "forger joins");
        // The forger is a member of the room, but actor 3 is someone else, so the server has to
        // compare sender and target.
        forger.Send(new SetPlayerProperties(3, new PropertyTable { ["ReadyAtArena"] = 0 }));
        _world.RunUntil(() => forger.Received.OfType<OperationFailed>().Any(), "forgery refused");
        // Leaves time for a wrongly relayed change to show up before the values are checked again.
        _world.Run(5);
        Assert.All(c, client => Assert.Equal(1, client.CurrentRoom!.GetPlayer(3)!.CustomProperties["ReadyAtArena"]));

        // A null value removes a key everywhere.
        c[0].CurrentRoom!.SetCustomProperties(new PropertyTable { ["LevelToLoad"] = null });
        _world.RunUntil(() => c.All(x => !x.CurrentRoom!.CustomProperties.ContainsKey("LevelToLoad")), "removed");
    }

    [Fact]
    public void Properties_over_their_size_limit_are_refused_and_nothing_changes()
    {
        var c = _world.InOneRoom(2);
        var refused = new List<MessageKind>();
        c[0].OperationFailed += (op, _) => refused.Add(op);
        c[0].LocalPlayer.SetCustomProperties(new PropertyTable { ["bio"] = new string('x', 1500) });
        // The room limit applies to the total and not to one call: k0 to k3 bring it to about 8000
        // characters and are accepted, and k4, no bigger than they are, is refused. That leaves
        // the 4 properties checked below. The player's single value of 1500 is already too much.
        for (var i = 0; i < 5; i++) c[0].CurrentRoom!.SetCustomProperties(new PropertyTable { [$"k{i}"] = new string('y', 2000) });
        _world.RunUntil(() => refused.Count == 2, "both refusals");
        Assert.Equal([MessageKind.SetPlayerProperties, MessageKind.SetRoomProperties], refused);
        Assert.Equal(4, c[1].CurrentRoom!.CustomProperties.Count);
        Assert.False(c[1].CurrentRoom!.GetPlayer(1)!.CustomProperties.ContainsKey("bio"));

        // A joiner receives the existing properties on entry, so the largest set the limit allows
        // must still fit the join answer.
        var late = _world.Connected("late");
        late.JoinRoom("r");
        _world.RunUntil(() => late.InRoom, "a full-sized room still fits one message");
    }

    [Fact]
    public void Requests_touching_a_room_from_outside_it_are_refused()
    {
        var c = _world.InOneRoom(2);
        var outsider = _world.Raw("outsider");
        var events = 0;
        c[0].EventReceived += _ => events++;
        outsider.Send(new SetRoomProperties(new PropertyTable { ["GameStarted"] = 1 }));
        outsider.Send(new RaiseEvent(12, ReceiverGroup.All, []));
        outsider.Send(new SetRoomFlags(false, false));
        var refused = new List<MessageKind>();
        // The list is rebuilt from the messages each time the condition is tested, so afterwards
        // it holds the three refusals in the order they came, which is the order of sending.
        _world.RunUntil(() => (refused = outsider.Received.OfType<OperationFailed>().Select(f => f.Operation).ToList()).Count == 3, "refusals");
        _world.Run(5);
        Assert.Equal([MessageKind.SetRoomProperties, MessageKind.RaiseEvent, MessageKind.SetRoomFlags], refused);
        Assert.True(c[0].CurrentRoom!.IsOpen);
        Assert.False(c[0].CurrentRoom!.CustomProperties.ContainsKey("GameStarted"));
        Assert.Equal(0, events);
    }

    [Fact]
    public void All_includes_the_senders_own_copy_and_others_does_not()
    {
        var c = _world.InOneRoom(3);
        var got = c.Select(_ => new List<RoomEvent>()).ToArray();
        for (var i = 0; i < c.Length; i++) { var list = got[i]; c[i].EventReceived += list.Add; }
        // Mixes strings, a vector, an integer, a float and a bool, to check that each value comes
        // back equal after encoding and decoding.
        var payload = new object?[] { "Bomb_Prefab", new Vector3(1.5f, 0, -3.25f), "obj_1.5_0_-3.25", 3, 0.25f, true };

        Assert.True(c[0].RaiseEvent(5, payload, ReceiverGroup.All, reliable: true));
        Assert.Empty(got[0]); // the sender's copy only comes back through the service
        Assert.True(c[0].RaiseEvent(3, ["obj", Vector3.One, Vector3.Zero, Quaternion.Identity, false], ReceiverGroup.Others, reliable: false));
        // The sender gets one event and the others two: code 5 goes to All, code 3 to Others.
        _world.RunUntil(() => got[1].Count == 2 && got[2].Count == 2 && got[0].Count == 1, "delivery");
        _world.Run(5);

        Assert.Equal([5], got[0].Select(e => (int)e.Code));
        Assert.All(got.Skip(1), list => Assert.Equal([5, 3], list.Select(e => (int)e.Code)));
        Assert.All(got.SelectMany(l => l), e => Assert.Equal(1, e.SenderActor));
        Assert.Equal(payload, got[1][0].Payload);
        Assert.Equal("user1", got[2][0].Sender!.UserId);
    }

    [Fact]
    public void A_paused_message_queue_holds_events_in_order_until_resumed()
    {
        var c = _world.InOneRoom(2);
        var got = new List<int>();
        c[1].EventReceived += e => got.Add((int)e.Payload[0]!);
        c[1].IsMessageQueueRunning = false;
        for (var i = 0; i < 5; i++) c[0].RaiseEvent(1, [i], ReceiverGroup.Others, true);
        // Long enough for the events to arrive, so the empty list shows that they are being held
        // and not that they are still on their way.
        _world.Run(20);
        Assert.Empty(got);
        c[1].IsMessageQueueRunning = true;
        _world.RunUntil(() => got.Count == 5, "held events");
        Assert.Equal([0, 1, 2, 3, 4], got);
    }

    [Fact]
    public void Events_stay_in_the_senders_room_and_are_not_kept_for_late_joiners()
    {
        var c = _world.InOneRoom(2);
        var elsewhere = _world.Connected("elsewhere");
        elsewhere.CreateRoom("other", new RoomOptions());
        _world.RunUntil(() => elsewhere.InRoom, "other room");
        var strayed = 0;
        elsewhere.EventReceived += _ => strayed++;
        c[0].RaiseEvent(12, [], ReceiverGroup.All, true);
        // Also makes sure the event has been dealt with before the late client joins, so that
        // receiving it would mean it had been stored.
        _world.Run(5);
        Assert.Equal(0, strayed);

        var late = _world.Connected("late");
        var lateEvents = 0;
        late.EventReceived += _ => lateEvents++;
        late.JoinRoom("r");
        _world.RunUntil(() => late.InRoom, "late join");
        _world.Run(5);
        Assert.Equal(0, lateEvents);
    }

    [Fact]
    public void Events_outside_a_room_or_too_big_to_go_unreliably_are_not_sent()
    {
        var lone = _world.Connected("lone");
        Assert.False(lone.RaiseEvent(1, [], ReceiverGroup.All, true));
        var c = _world.InOneRoom(2);
        // The same 600 characters are refused unreliably and accepted reliably, so the size limit
        // depends on the delivery. These refusals are return values, given at once without a step
        // of the world.
        Assert.False(c[0].RaiseEvent(3, [new string('x', 600)], ReceiverGroup.Others, reliable: false));
        Assert.True(c[0].RaiseEvent(3, [new string('x', 600)], ReceiverGroup.Others, reliable: true));
        // A plain object has no encoding, so the call returns false.
        Assert.False(c[0].RaiseEvent(1, [new object()], ReceiverGroup.All, true));
        Assert.False(lone.CreateRoom("huge", new RoomOptions { MaxPlayers = 1000 }));
        Assert.Equal(ClientState.ConnectedToMaster, lone.State);
    }

    [Fact]
    public void Server_timestamp_agrees_between_clients_whose_own_clocks_differ()
    {
        // One clock runs 5,000,000 ms ahead and the other 777 ms behind, so the timestamps can
        // agree only if each client works out its own offset from the server.
        var a = _world.NewClient("a", clock: () => _world.Clock.NowMs + 5_000_000);
        var b = _world.NewClient("b", clock: () => _world.Clock.NowMs - 777);
        a.Connect(RoomWorld.Version, "a");
        b.Connect(RoomWorld.Version, "b");
        _world.RunUntil(() => a.IsConnected && b.IsConnected, "both connected");
        _world.Run(60);
        Assert.InRange(Math.Abs(a.ServerTimestamp - b.ServerTimestamp), 0, 2 * RoomWorld.StepMs);
        // Agreeing with each other is not enough, as both could be wrong by the same amount; they
        // are compared with the server's clock too.
        Assert.InRange(Math.Abs(a.ServerTimestamp - (int)_world.Server.Core.NowMs), 0, 2 * RoomWorld.StepMs);
    }

    [Fact]
    public void Server_timestamp_corrects_for_the_connections_latency()
    {
        var client = new RoomClient(new RoomClientSettings { Regions = [new RoomRegion("local", "local")], Clock = _world.Clock.AsFunc() },
            region => new DelayedTransport(_world.Network.Connect(region), _world.Clock, delayMs: 100));
        client.Connect(RoomWorld.Version, "far");
        // This client is made outside RoomWorld to get the delayed transport, so the test has to
        // service it after each step.
        for (var i = 0; i < 200; i++) { _world.Step(); client.Service(); }
        Assert.True(client.IsConnected);
        // The difference keeps its sign and may be two steps either way, so both too little and
        // too much correction for the delay would fail.
        Assert.InRange(client.ServerTimestamp - (int)_world.Server.Core.NowMs, -2 * RoomWorld.StepMs, 2 * RoomWorld.StepMs);
    }

    [Fact]
    public void Player_counts_cover_the_master_and_the_rooms()
    {
        _world.InOneRoom(3);
        var watcher = _world.Connected("watcher");
        _world.RunUntil(() => watcher.CountOfPlayersInRooms == 3, "stats arrive", maxSteps: 200);
        // The watcher is connected but in no room, so it counts as on the master: 1 there and 3 in
        // the room make 4.
        Assert.Equal(1, watcher.CountOfPlayersOnMaster);
        Assert.Equal(4, watcher.CountOfPlayers);
        Assert.Equal(1, watcher.CountOfRooms);
    }

    [Fact]
    public void Observed_streams_carry_the_owners_floats_to_the_other_members()
    {
        var c = _world.InOneRoom(2);
        var owner = new Stream(true) { Next = [1, 2, 3, 4, 5, 6, 7, 8, 9, 10] };
        var mirror = new Stream(false);
        // Both sides register under the same key, which is how the owner's state finds its mirror.
        c[0].Observe("PlayerID_x", owner);
        c[1].Observe("PlayerID_x", mirror);
        _world.RunUntil(() => mirror.Received.Count > 0, "state arrives");
        Assert.Equal(owner.Next, mirror.Received[0].State);
        Assert.Equal(1, mirror.Received[0].Sender!.ActorNumber);
        owner.Next = null;
        // Lets states already on their way arrive before the count is taken, so that any later
        // growth would mean a new send.
        _world.Run(5);
        var count = mirror.Received.Count;
        _world.Run(20);
        Assert.Equal(count, mirror.Received.Count); // nothing written, nothing sent
    }

    private sealed class Stream(bool mine) : IObservedStream
    {
        public float[]? Next;
        public List<(float[] State, RoomPlayer? Sender)> Received { get; } = new();
        public bool IsMine => mine;
        /// <summary>
        /// Null means there is nothing to send in this round. The mirror never sets Next, so it has
        /// nothing to write.
        /// </summary>
        public float[]? WriteState() => Next;
        public void ReadState(float[] state, RoomPlayer? sender) => Received.Add((state, sender));
    }
}
