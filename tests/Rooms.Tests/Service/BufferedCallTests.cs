/*
 * Tests the calls that a room keeps: CallBuffered sends one through the server, which passes it to
 * the members and replays it to later joiners. Record collects what a client receives and has to
 * be attached before the steps that deliver it. Messages move when _world is stepped with Run or
 * RunUntil, so the tests alternate between sending and stepping. They cover the order of the
 * replay, the room's byte budget and the separation between rooms.
 */
using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Tests.Service;

public class BufferedCallTests
{
    private readonly RoomWorld _world = new();

    private static List<RoomCall> Record(RoomClient client)
    {
        var got = new List<RoomCall>();
        client.BufferedCallReceived += got.Add;
        return got;
    }

    /// <summary>
    /// Turns a call into text such as "1:Deleter.DeleteObjectById(obj_1_0_2)", so that two calls
    /// compare by content, arguments included.
    /// </summary>
    private static string Shown(RoomCall c) => $"{c.SenderActor}:{c.Target}.{c.Method}({string.Join(",", c.Args)})";

    [Fact]
    public void Calls_run_on_every_member_and_again_in_order_for_each_later_joiner()
    {
        var c = _world.InOneRoom(2);
        // ToArray subscribes once, now. Left lazy, each pass over the sequence would subscribe
        // again and hand out new empty lists.
        var live = c.Select(Record).ToArray();
        Assert.True(c[0].CallBuffered("Deleter", "DeleteObjectById", "obj_1_0_2"));
        Assert.True(c[1].CallBuffered("Deleter", "DeleteObjectById", "obj_3_0_2"));
        Assert.Empty(live[0]); // the caller's own copy comes back through the server, like an event for all
        _world.RunUntil(() => live.All(l => l.Count == 2), "both calls everywhere");
        Assert.All(live, l => Assert.Equal(["obj_1_0_2", "obj_3_0_2"], l.Select(x => (string)x.Args[0]!)));
        Assert.Equal([1, 2], live[0].Select(x => x.SenderActor));

        // The caller leaves; the room still holds its call for whoever comes next.
        c[0].LeaveRoom();
        _world.RunUntil(() => c[1].CurrentRoom!.PlayerCount == 1, "caller gone");
        var late = _world.Connected("late");
        // Recording starts before the join, so no replayed call can be missed.
        var lateCalls = Record(late);
        // Starts at -1 so that a JoinedRoom event that never came is not mistaken for a count of
        // 0.
        var callsWhenJoined = -1;
        late.JoinedRoom += () => callsWhenJoined = late.CurrentRoom!.BufferedCalls.Count;
        late.JoinRoom("r");
        _world.RunUntil(() => lateCalls.Count == 2, "the late joiner runs both calls");
        Assert.Equal(0, callsWhenJoined); // joined first, then the kept calls arrive
        Assert.Equal(live[1].Select(Shown), lateCalls.Select(Shown));
        Assert.Equal(lateCalls, late.CurrentRoom!.BufferedCalls);

        // A newer call reaches the late joiner live, once.
        c[1].CallBuffered("Deleter", "DeleteObjectById", "obj_5_0_2");
        _world.RunUntil(() => lateCalls.Count == 3, "live call");
        // A few more steps let a second copy of the call arrive, if one was sent.
        _world.Run(5);
        Assert.Equal(3, late.CurrentRoom!.BufferedCalls.Count);
        Assert.Equal(3, lateCalls.Count);
    }

    [Fact]
    public void A_call_that_would_overflow_the_rooms_buffer_reaches_nobody_and_later_joiners_get_exactly_the_kept_ones()
    {
        var c = _world.InOneRoom(2);
        var live = Record(c[1]);
        var refused = new List<(MessageKind Op, string Text)>();
        c[0].OperationFailed += (op, text) => refused.Add((op, text));
        var big = new string('x', 1800);
        var sent = 0;
        // Two steps after each call bring a refusal back before the next one goes out, so the last
        // call sent is the refused one. The cap of 100 ends the loop if no refusal comes, and the
        // Assert.Single below then fails.
        while (refused.Count == 0 && sent < 100)
        {
            c[0].CallBuffered("Deleter", "DeleteObjectById", big + sent);
            sent++;
            _world.Run(2);
        }
        Assert.Single(refused);
        Assert.Equal(MessageKind.BufferedCall, refused[0].Op);
        var kept = sent - 1;
        // A kept call takes at least its 1800 characters and is reckoned at no more than 2000
        // bytes with its names and framing, which bounds how many fit in the budget.
        Assert.InRange(kept, ProtocolLimits.MaxBufferedCallBytesPerRoom / 2000, ProtocolLimits.MaxBufferedCallBytesPerRoom / 1800);
        _world.Run(5);
        Assert.Equal(kept, live.Count);

        // Once full, every further call is refused too, however small.
        c[1].CallBuffered("Deleter", "DeleteObjectById", big);
        c[1].CallBuffered("Deleter", "DeleteObjectById", "x");
        var refusedOther = 0;
        c[1].OperationFailed += (_, _) => refusedOther++;
        _world.RunUntil(() => refusedOther == 1, "small call refused", maxSteps: 50);

        var late = _world.Connected("late");
        var lateCalls = Record(late);
        late.JoinRoom("r");
        _world.RunUntil(() => late.InRoom, "late join");
        // The kept calls arrive after the join itself, so being in the room is not yet enough to
        // compare.
        _world.Run(10);
        // The number at the end of each argument makes a missing, repeated or misplaced call
        // visible.
        Assert.Equal(live.Select(x => x.Args[0]), lateCalls.Select(x => x.Args[0]));
    }

    [Fact]
    public void Calls_need_a_room_and_stay_in_their_own()
    {
        var lone = _world.Connected("lone");
        Assert.False(lone.CallBuffered("Deleter", "DeleteObjectById", "obj"));
        var c = _world.InOneRoom(2);
        // An argument that the protocol cannot carry gives false, even inside a room, instead of
        // an exception.
        Assert.False(c[0].CallBuffered("Deleter", "DeleteObjectById", new object()));

        // A raw peer skips the client's own check for a room, so here the refusal has to come from
        // the server.
        var outsider = _world.Raw("outsider");
        outsider.Send(new BufferedCall("Deleter", "DeleteObjectById", ["obj"]));
        _world.RunUntil(() => outsider.Received.OfType<OperationFailed>().Any(f => f.Operation == MessageKind.BufferedCall), "refusal");

        var other = _world.Connected("other");
        other.CreateRoom("elsewhere", new RoomOptions());
        _world.RunUntil(() => other.InRoom, "other room");
        var strayed = Record(other);
        c[0].CallBuffered("Deleter", "DeleteObjectById", "obj");
        _world.Run(10);
        Assert.Empty(strayed);
        Assert.Empty(other.CurrentRoom!.BufferedCalls);
    }
}
