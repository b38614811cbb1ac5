/*
 * Tests how the server treats peers that break the protocol: undecodable bytes, messages sent
 * before Hello, and floods. The offender is a RawPeer, which can send what RoomClient would not,
 * while ordinary clients in the same room show that play goes on undisturbed.
 */
using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Tests.Service;

public class MalformedInputTests
{
    private readonly RoomWorld _world = new();

    [Fact]
    public void Malformed_messages_are_dropped_and_logged_and_a_repeat_offender_is_disconnected()
    {
        var c = _world.InOneRoom(2);
        var received = new List<RoomEvent>();
        c[1].EventReceived += received.Add;
        var bad = _world.Raw("bad");
        bad.Send(new JoinRoom("r", new PropertyTable()));
        _world.RunUntil(() => bad.Received.OfType<JoinedRoom>().Any(), "bad joins");

        var valid = MessageCodec.Encode(new RaiseEvent(1, ReceiverGroup.All, ["x", 1]));
        // Two bytes short, this event cannot be decoded. It was addressed to All, so c[1] would
        // receive it if it got through; the single event counted below must be c[0]'s.
        bad.SendBytes(valid[..^2]);
        bad.SendBytes([(byte)MessageKind.Welcome, 0, 0]);
        c[0].RaiseEvent(7, ["still here"], ReceiverGroup.Others, true);
        _world.Run(5);
        Assert.False(bad.Closed);
        Assert.Single(received);

        // The first two bad messages left the connection open; this third one closes it, with a
        // Refused message as the farewell.
        bad.SendBytes([0xFF, 1, 2, 3]);
        _world.RunUntil(() => bad.Closed, "offender dropped");
        Assert.Equal(RefusalReason.ProtocolViolation, Assert.IsType<Refused>(bad.Farewell).Reason);
        Assert.Equal(3, _world.ServerLog.Count(l => l.Contains("dropped a malformed message") && l.Contains("strike")));

        c[0].RaiseEvent(8, ["after"], ReceiverGroup.Others, true);
        _world.RunUntil(() => received.Count == 2, "room keeps working");
        Assert.Equal(2, c[0].CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void Nothing_but_Hello_is_accepted_before_Hello()
    {
        // Built straight on the network's transport, so no Hello is sent for it, and the test has
        // to poll it by hand after each step.
        var raw = new RawPeer(_world.Network.Connect(new RoomRegion("local", "local")));
        for (var i = 0; i < 5 && !raw.Connected; i++) { _world.Step(); raw.Poll(); }
        raw.Send(new CreateRoom("sneaky", RoomOptionsData.From(new RoomOptions()), TypedLobby.Default, new PropertyTable()));
        for (var i = 0; i < 5; i++) { _world.Step(); raw.Poll(); }
        Assert.Equal(0, _world.Server.Core.RoomCount);
        // The request is met with silence: no room is made and not even an error comes back.
        Assert.Empty(raw.Received);
    }

    [Fact]
    public void A_flooding_peer_gets_only_its_budget_relayed()
    {
        var c = _world.InOneRoom(2);
        var received = 0;
        c[1].EventReceived += _ => received++;
        var flood = _world.Raw("flood");
        flood.Send(new JoinRoom("r", new PropertyTable()));
        _world.RunUntil(() => flood.Received.OfType<JoinedRoom>().Any(), "flood joins");
        // Moving on to a new window keeps the messages spent on joining out of the exact count
        // below.
        _world.Run(60); // a fresh budget window
        for (var i = 0; i < 3000; i++) flood.Send(new RaiseEvent(3, ReceiverGroup.Others, [i]));
        _world.Run(3);
        // Of 3000 events sent at once, 1000 are relayed and the rest are lost, not postponed:
        // after the next window opens, only the 10 new ones are added, giving 1010.
        Assert.Equal(1000, received);
        Assert.Contains(_world.ServerLog, l => l.Contains("more than 1000 messages in a second"));
        _world.Run(60); // the next second brings a new budget
        for (var i = 0; i < 10; i++) flood.Send(new RaiseEvent(3, ReceiverGroup.Others, [i]));
        _world.Run(3);
        Assert.Equal(1010, received);
    }
}
