/*
 * Drives a room server and its clients through creating, joining, leaving, hand-over and
 * disconnecting, all in memory and on a manual clock. Each test subscribes to client events,
 * issues a request, then lets RunUntil step the shared RoomWorld until the effect shows, and only
 * then asserts. A request has no visible result until the world has been stepped, so the wait must
 * come between call and check. Each step moves the clock 20 ms, so timeouts pass in simulated time
 * without sleeping.
 */
using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Tests.Service;

public class RoomLifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no rooms, clients or log
    /// lines carry over.
    /// </summary>
    private readonly RoomWorld _world = new();

    [Fact]
    public void Create_then_join_by_name_gives_actor_numbers_and_both_sides_see_each_other()
    {
        var a = _world.Connected("alice");
        var b = _world.Connected("bob");
        var entered = new List<RoomPlayer>();
        a.PlayerEnteredRoom += entered.Add;
        // With a null name the room must still end up with a non-empty one, which bob then uses to
        // find it.
        a.CreateRoom(null, new RoomOptions { MaxPlayers = 2, CustomRoomProperties = new() { ["C1"] = 5 } });
        _world.RunUntil(() => a.InRoom, "created");
        Assert.True(a.IsMasterClient);
        Assert.Equal(1, a.LocalPlayer.ActorNumber);
        Assert.NotEmpty(a.CurrentRoom!.Name);

        b.JoinRoom(a.CurrentRoom.Name);
        // Waiting for bob alone is not enough: alice learns of him through her own event, so both
        // sides have to be settled before the asserts.
        _world.RunUntil(() => b.InRoom && entered.Count == 1, "joined");
        Assert.Equal(2, b.LocalPlayer.ActorNumber);
        Assert.False(b.IsMasterClient);
        Assert.Equal(5, b.CurrentRoom!.CustomProperties["C1"]);
        Assert.Equal(["alice", "bob"], b.CurrentRoom.Players.Values.Select(p => p.UserId));
        Assert.Equal("bob", entered[0].UserId);
        Assert.Equal(2, a.CurrentRoom.PlayerCount);
    }

    [Fact]
    public void Join_or_create_creates_once_then_joins()
    {
        var a = _world.Connected("alice");
        var b = _world.Connected("bob");
        a.JoinOrCreateRoom("123457", new RoomOptions { MaxPlayers = 4 });
        _world.RunUntil(() => a.InRoom, "a in");
        b.JoinOrCreateRoom("123457", new RoomOptions { MaxPlayers = 4 });
        _world.RunUntil(() => b.InRoom, "b in");
        Assert.Equal("123457", b.CurrentRoom!.Name);
        Assert.Equal(2, b.CurrentRoom.PlayerCount);
        // The second call must land in the existing room, so the server still counts one room
        // after two join-or-create requests.
        Assert.Equal(1, _world.Server.Core.RoomCount);
    }

    /// <summary>
    /// The first value only steers the setup in the test below; the second is the code the guest
    /// must receive for it.
    /// </summary>
    public static TheoryData<string, JoinFailure> Failures => new()
    {
        { "full", JoinFailure.RoomFull },
        { "closed", JoinFailure.RoomClosed },
        { "missing", JoinFailure.RoomMissing },
        { "exists", JoinFailure.RoomExists },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Joins_fail_with_a_code_and_message_and_leave_the_client_usable(string situation, JoinFailure expected)
    {
        var owner = _world.Connected("owner");
        // For "full" the limit is 1, so the owner alone fills the room; the other situations leave
        // three places free and must fail for their own reason.
        owner.CreateRoom("r", new RoomOptions { MaxPlayers = situation == "full" ? 1 : 4 });
        _world.RunUntil(() => owner.InRoom, "owner in");
        if (situation == "closed")
        {
            owner.CurrentRoom!.IsOpen = false;
            _world.RunUntil(() => !owner.CurrentRoom.IsOpen, "closed");
        }
        var guest = _world.Connected("guest");
        (JoinFailure Code, string Message)? failure = null;
        guest.JoinRoomFailed += (code, message) => failure = (code, message);
        // A refused create is reported through the same JoinRoomFailed event as a refused join, so
        // one handler serves all four cases.
        if (situation == "exists") guest.CreateRoom("r", new RoomOptions());
        else guest.JoinRoom(situation == "missing" ? "nowhere" : "r");
        _world.RunUntil(() => failure != null, "failure");
        Assert.Equal(expected, failure!.Value.Code);
        Assert.Contains("'", failure.Value.Message);
        Assert.Equal(ClientState.ConnectedToMaster, guest.State);
        // After the refusal the guest is back in ConnectedToMaster, and a successful create proves
        // the failed attempt left no pending state behind.
        Assert.True(guest.CreateRoom("other", new RoomOptions()));
        _world.RunUntil(() => guest.InRoom, "guest can still create");
    }

    [Fact]
    public void Master_is_handed_to_the_next_player_when_it_leaves()
    {
        var c = _world.InOneRoom(3);
        var switched = new List<(string Who, int NewMaster)>();
        // The leaver is subscribed as well, so the exact two-entry list below also shows that it
        // was not told of the switch.
        foreach (var client in c) client.MasterClientSwitched += p => switched.Add((client.UserId, p.ActorNumber));
        var left = new List<int>();
        c[2].PlayerLeftRoom += p => left.Add(p.ActorNumber);
        RoomClient? backOnMaster = null;
        // Subscribed after the first connect, so it fires only for the return from the room.
        c[0].ConnectedToMaster += () => backOnMaster = c[0];

        c[0].LeaveRoom();
        _world.RunUntil(() => switched.Count == 2 && backOnMaster != null, "hand-over seen");
        // Sorted by user id, so the check does not depend on which client was serviced first.
        Assert.Equal([("user2", 2), ("user3", 2)], switched.OrderBy(s => s.Who));
        Assert.True(c[1].IsMasterClient);
        Assert.Equal([1], left);
        Assert.Null(c[0].CurrentRoom);

        // Actor 2 drops the connection without leaving first; actor 3 is the only one left to take
        // over.
        c[1].Disconnect();
        _world.RunUntil(() => c[2].IsMasterClient, "second hand-over on disconnect");
        Assert.Contains(_world.ServerLog, l => l.Contains("master is now actor 3"));
    }

    [Fact]
    public void Leaving_as_inactive_keeps_the_place_and_the_return_gets_it_back()
    {
        // The limit equals the number of players, so one kept place decides whether a stranger
        // fits.
        var c = _world.InOneRoom(2, maxPlayers: 2);
        c[1].LocalPlayer.SetCustomProperties(new PropertyTable { ["GOpoints"] = 700 });
        _world.RunUntil(() => c[0].CurrentRoom!.GetPlayer(2)!.CustomProperties.ContainsKey("GOpoints"), "props");
        c[1].LeaveRoom(becomeInactive: true);
        _world.RunUntil(() => c[0].CurrentRoom!.GetPlayer(2)!.IsInactive, "inactive");
        // An inactive player is still found by GetPlayer but is not part of PlayerCount: two
        // places held, one counted.
        Assert.Equal(1, c[0].CurrentRoom!.PlayerCount);

        var stranger = _world.Connected("stranger");
        JoinFailure? failure = null;
        stranger.JoinRoomFailed += (code, _) => failure = code;
        stranger.JoinRoom("r");
        _world.RunUntil(() => failure != null, "kept place fills the room");
        // One active plus one inactive player reaches the limit of 2, although PlayerCount reads
        // 1.
        Assert.Equal(JoinFailure.RoomFull, failure);

        // An ordinary join by the same user reclaims the place, with its old actor number and the
        // properties set before leaving.
        c[1].JoinRoom("r");
        _world.RunUntil(() => c[1].InRoom && !c[0].CurrentRoom!.GetPlayer(2)!.IsInactive, "return");
        Assert.Equal(2, c[1].LocalPlayer.ActorNumber);
        Assert.Equal(700, c[1].LocalPlayer.CustomProperties["GOpoints"]);
    }

    [Fact]
    public void A_kept_place_expires_after_the_player_ttl()
    {
        var owner = _world.Connected("owner");
        owner.CreateRoom("r", new RoomOptions { MaxPlayers = 2, PlayerTtlMs = 2_000 });
        _world.RunUntil(() => owner.InRoom, "owner in");
        var leaver = _world.Connected("leaver");
        leaver.JoinRoom("r");
        _world.RunUntil(() => owner.CurrentRoom!.PlayerCount == 2, "leaver in");
        var gone = new List<RoomPlayer>();
        owner.PlayerLeftRoom += gone.Add;
        leaver.LeaveRoom(becomeInactive: true);
        // PlayerLeftRoom comes twice for one player: first with IsInactive true when the place is
        // kept, then with IsInactive false when it is given up.
        _world.RunUntil(() => gone.Count == 1, "inactive");
        Assert.True(gone[0].IsInactive);
        // The 2,000 ms lifetime takes about 100 steps of 20 ms, so 200 steps leave double the time
        // needed.
        _world.RunUntil(() => gone.Count == 2, "place expires", maxSteps: 200);
        Assert.False(gone[1].IsInactive);
        Assert.Null(owner.CurrentRoom!.GetPlayer(2));
        var stranger = _world.Connected("stranger");
        stranger.JoinRoom("r");
        _world.RunUntil(() => stranger.InRoom, "the freed place is taken");
        Assert.Equal(2, stranger.LocalPlayer.ActorNumber);
    }

    /// <summary>
    /// Actors 1, 2 and 3 are present and 2 leaves; the next to join gets 2, not 4.
    /// </summary>
    [Fact]
    public void Actor_numbers_reuse_the_lowest_free_number()
    {
        var c = _world.InOneRoom(3);
        c[1].LeaveRoom();
        _world.RunUntil(() => c[0].CurrentRoom!.PlayerCount == 2, "left");
        var d = _world.Connected("user4");
        d.JoinRoom("r");
        _world.RunUntil(() => d.InRoom, "joined");
        Assert.Equal(2, d.LocalPlayer.ActorNumber);
    }

    [Fact]
    public void Version_mismatch_is_refused_with_a_clear_cause()
    {
        // Connected would wait for a state this client never reaches, so it is made by hand and
        // subscribed before connecting.
        var client = _world.NewClient();
        (DisconnectCause Cause, string Message)? end = null;
        client.Disconnected += (cause, message) => end = (cause, message);
        client.Connect("0.9-old", "someone");
        _world.RunUntil(() => end != null, "refusal");
        Assert.Equal(DisconnectCause.VersionMismatch, end!.Value.Cause);
        Assert.Contains("0.9-old", end.Value.Message);
        Assert.Contains(RoomWorld.Version, end.Value.Message);
        Assert.False(client.IsConnected);
        Assert.Equal(0, _world.Server.Core.PeerCount);
    }

    [Fact]
    public void Losing_the_server_ends_the_connection_with_its_cause()
    {
        var c = _world.InOneRoom(2);
        var causes = new List<DisconnectCause>();
        foreach (var client in c) client.Disconnected += (cause, _) => causes.Add(cause);
        _world.Server.Stop();
        _world.RunUntil(() => causes.Count == 2, "both told");
        Assert.All(causes, cause => Assert.Equal(DisconnectCause.ConnectionLost, cause));
        Assert.All(c, client => Assert.Null(client.CurrentRoom));
        // Losing the connection also clears the room state: no current room, and the actor number
        // returns to 0.
        Assert.All(c, client => Assert.Equal(0, client.LocalPlayer.ActorNumber));
    }

    [Fact]
    public void Unreachable_region_falls_back_to_the_next_and_reports_the_one_reached()
    {
        // The preferred region points to an address where no server was started, so the client has
        // to move on to the second entry.
        var client = new RoomClient(new RoomClientSettings
        {
            Regions = [new RoomRegion("eu", "nowhere"), new RoomRegion("local", "local")],
            FixedRegion = "eu",
            Clock = _world.Clock.AsFunc(),
        }, _world.Network.Connect);
        client.Connect(RoomWorld.Version, "u");
        // This client was not made by the world, so Step does not service it and the loop must.
        for (var i = 0; i < 20 && !client.IsConnected; i++) { _world.Step(); client.Service(); }
        Assert.Equal("local", client.CurrentRegion);
    }

    [Fact]
    public void A_silent_client_is_dropped_after_its_timeout_and_the_room_hears_of_it()
    {
        var c = _world.InOneRoom(2);
        var left = new List<RoomPlayer>();
        c[0].PlayerLeftRoom += left.Add;
        // The second client stops polling: nothing more goes out from it.
        var silent = c[1];
        var before = _world.Clock.NowMs;
        // Step would service both clients, so the loop advances clock, server and first client
        // itself. Its 700 steps cover 14,000 ms, enough to pass the 10,000 ms checked below.
        for (var i = 0; i < 700 && left.Count == 0; i++)
        {
            _world.Clock.Advance(RoomWorld.StepMs);
            _world.Server.Pump();
            c[0].Service();
        }
        Assert.Single(left);
        Assert.Equal("user2", left[0].UserId);
        Assert.True(_world.Clock.NowMs - before >= 10_000, "not dropped before the timeout");
        Assert.Contains(_world.ServerLog, l => l.Contains("silent"));
        // The dropped client only finds out when it is polled again; one Service call is enough to
        // end in Disconnected.
        silent.Service();
        Assert.Equal(ClientState.Disconnected, silent.State);
    }
}
