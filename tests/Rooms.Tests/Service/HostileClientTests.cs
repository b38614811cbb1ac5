/*
 * Sends the room server what a rule-breaking client might send, and checks both the answer and
 * that the other members go on undisturbed. _world supplies full clients through Connected and
 * InOneRoom, and bare peers through Raw, which send any message they like and keep the answers in
 * Received. Nothing is delivered until the world is stepped: RunUntil waits for an expected
 * result, while Run with a set number of steps gives an unwanted one time to show. Limits are
 * mostly taken from ProtocolLimits or the server options, so the tests follow when those change.
 */
using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Tests.Service;

/// <summary>What a client written to hurt the service could do, and what it gets instead.</summary>
public class HostileClientTests
{
    private readonly RoomWorld _world = new();

    /// <summary>
    /// Builds a new table at each use, so no two messages share one.
    /// </summary>
    private static PropertyTable NoProps => new();

    [Fact]
    public void A_kept_place_goes_back_only_to_the_connection_that_held_it()
    {
        var c = _world.InOneRoom(2);
        var entered = new List<RoomPlayer>();
        c[0].PlayerEnteredRoom += entered.Add;
        // Leaving as inactive keeps actor 2 in the room's player list, marked as away, and that is
        // the place the stranger goes for.
        c[1].LeaveRoom(becomeInactive: true);
        _world.RunUntil(() => c[0].CurrentRoom!.GetPlayer(2)!.IsInactive, "place kept");

        // The stranger uses the user id of the absent player, so the refusal cannot rest on the
        // name: the claim with the wrong seat key has to fail.
        var stranger = _world.Raw("user2");
        stranger.Send(new ClaimSeat("r", "00000000000000000000000000000000"));
        stranger.Send(new JoinRoom("r", NoProps));
        _world.RunUntil(() => stranger.Received.OfType<JoinFailed>().Any(), "stranger answered");
        Assert.Equal(JoinFailure.UserAlreadyInRoom, stranger.Received.OfType<JoinFailed>().Single().Code);
        Assert.DoesNotContain(stranger.Received, m => m is JoinedRoom);
        // The other member must not be told of the attempt either.
        Assert.Empty(entered);
        Assert.True(c[0].CurrentRoom!.GetPlayer(2)!.IsInactive);

        // The owner comes back, also after losing its connection and connecting anew.
        c[1].JoinRoom("r");
        _world.RunUntil(() => c[1].InRoom, "owner returns");
        Assert.Equal(2, c[1].LocalPlayer.ActorNumber);
        c[1].Disconnect();
        _world.RunUntil(() => c[0].CurrentRoom!.GetPlayer(2)!.IsInactive, "connection lost, place kept");
        // The same client returns on a new connection and still gets actor 2, so its right to the
        // place has to outlive the connection.
        Assert.True(c[1].Connect(RoomWorld.Version, "user2"));
        _world.RunUntil(() => c[1].State == ClientState.ConnectedToMaster, "reconnects");
        c[1].JoinRoom("r");
        _world.RunUntil(() => c[1].InRoom, "owner returns again");
        Assert.Equal(2, c[1].LocalPlayer.ActorNumber);
        // The owner came back twice, so the events are reduced to distinct actor numbers: one
        // number means nobody else entered.
        Assert.Single(entered.Select(p => p.ActorNumber).Distinct());
    }

    /// <summary>
    /// The flag tells whether a member who is not the master may write the key.
    /// </summary>
    public static TheoryData<string, bool> MasterOnlyWrites => new()
    {
        { "LevelToLoad", false },
        { "C2", false },
        { "C3", false },
        { "GameStarted", true },
        { "anything", true },
    };

    [Theory, MemberData(nameof(MasterOnlyWrites))]
    public void Master_only_room_properties_are_refused_from_other_members(string key, bool othersMay)
    {
        var c = _world.InOneRoom(2);
        var refused = new List<MessageKind>();
        c[1].OperationFailed += (op, _) => refused.Add(op);
        c[1].CurrentRoom!.SetCustomProperties(new PropertyTable { [key] = 7 });
        _world.Run(5);
        // Read from the other client's copy, which shows what the server passed on and not what
        // the writer assumed locally.
        Assert.Equal(othersMay, c[0].CurrentRoom!.CustomProperties.ContainsKey(key));
        Assert.Equal(othersMay ? [] : [MessageKind.SetRoomProperties], refused);

        // The master writes 8 where the member wrote 7, so the wait cannot be met by a value left
        // from the first write.
        c[0].CurrentRoom!.SetCustomProperties(new PropertyTable { [key] = 8 });
        _world.RunUntil(() => Equals(c[1].CurrentRoom!.CustomProperties.GetValueOrDefault(key), 8), "master writes");
    }

    [Fact]
    public void Only_the_master_opens_closes_shows_or_hides_the_room()
    {
        var c = _world.InOneRoom(2);
        var refused = new List<MessageKind>();
        c[1].OperationFailed += (op, _) => refused.Add(op);
        c[1].CurrentRoom!.IsOpen = false;
        c[1].CurrentRoom!.IsVisible = false;
        _world.Run(5);
        Assert.True(c[0].CurrentRoom!.IsOpen);
        Assert.True(c[0].CurrentRoom!.IsVisible);
        // Each of the two assignments is sent as an operation of its own and refused on its own.
        Assert.Equal([MessageKind.SetRoomFlags, MessageKind.SetRoomFlags], refused);

        // The same change from the master goes through, which shows that the refusal depended on
        // the sender.
        c[0].CurrentRoom!.IsOpen = false;
        _world.RunUntil(() => !c[1].CurrentRoom!.IsOpen, "master closes");
    }

    [Fact]
    public void Big_lobby_properties_are_refused_and_a_long_list_stays_within_its_bytes_without_striking_the_asker()
    {
        var sql = new TypedLobby("customSqlLobby", LobbyType.SqlLobby);
        // The property is also named for the lobby, so its 600 characters count against the
        // smaller budget for lobby properties.
        var big = new RoomOptions { CustomRoomProperties = new PropertyTable { ["C0"] = new string('x', 600) }, CustomRoomPropertiesForLobby = ["C0"] };
        var refusedHost = _world.Connected("big");
        JoinFailure? failure = null;
        refusedHost.JoinRoomFailed += (code, _) => failure = code;
        refusedHost.CreateRoom(null, big, sql);
        _world.RunUntil(() => failure != null, "big lobby properties refused");
        Assert.Equal(JoinFailure.InvalidOptions, failure);

        // 200 rooms listing just under the per-room limit: more than one answer can carry.
        var lobbyValue = new string('y', ProtocolLimits.MaxLobbyPropertyBytes - 16);
        // The 16 characters taken off the value leave space for the key and the encoding around
        // it, so each room is accepted. Every room needs a host connection of its own.
        for (var i = 0; i < ProtocolLimits.MaxRoomsPerList; i++)
        {
            var host = _world.Raw($"host{i}");
            host.Send(new CreateRoom("", RoomOptionsData.From(new RoomOptions
            {
                CustomRoomProperties = new PropertyTable { ["C0"] = lobbyValue },
                CustomRoomPropertiesForLobby = ["C0"],
            }), sql, NoProps));
        }
        _world.RunUntil(() => _world.Server.Core.RoomCount == ProtocolLimits.MaxRoomsPerList, "rooms created");

        var seeker = _world.Connected("seeker");
        var answers = new List<int>();
        seeker.RoomListUpdated += rooms => answers.Add(rooms.Count);
        // Asks five times in a row, because a list cut to size must not count against the asker
        // however often it comes.
        for (var i = 0; i < 5; i++)
        {
            seeker.GetCustomRoomList(sql, "");
            _world.RunUntil(() => answers.Count == i + 1, "list answer");
        }
        Assert.True(seeker.IsConnected);
        // The upper bound proves that the list was cut, and the lower one that a useful number of
        // rooms still got through.
        Assert.All(answers, n => Assert.InRange(n, 50, ProtocolLimits.MaxRoomsPerList - 1));
        Assert.DoesNotContain(_world.ServerLog, l => l.Contains("seeker") && l.Contains("strike"));
    }

    [Fact]
    public void A_join_the_room_cannot_describe_is_refused_before_anyone_hears_of_it()
    {
        // Long names of three-byte characters and full player properties make each member large.
        var wide = new string('€', ProtocolLimits.MaxNameLength - 4);
        var props = new PropertyTable { ["p"] = new string('z', ProtocolLimits.MaxPlayerPropertyBytes - 16) };
        // The four characters held back from the name limit leave space for the number that tells
        // the peers apart.
        var first = _world.Raw(wide + "0");
        // Four values of a quarter of the limit, less 16 characters each, keep the room's own
        // properties within bounds. Creation therefore succeeds, and the room's description
        // overflows later, as members add to it.
        first.Send(new CreateRoom("big", RoomOptionsData.From(new RoomOptions
        {
            MaxPlayers = ProtocolLimits.MaxPlayersPerRoom,
            CustomRoomProperties = new PropertyTable(Enumerable.Range(0, 4).Select(i =>
                KeyValuePair.Create<string, object?>("r" + i, new string('r', ProtocolLimits.MaxRoomPropertyBytes / 4 - 16)))),
            CustomRoomPropertiesForLobby = Enumerable.Range(0, 20).Select(i => wide + i).ToArray(),
        }), TypedLobby.Default, props));
        _world.RunUntil(() => first.Received.OfType<JoinedRoom>().Any(), "created");

        var peers = new List<RawPeer> { first };
        for (var i = 1; i < ProtocolLimits.MaxPlayersPerRoom; i++)
        {
            var peer = _world.Raw(wide + i);
            peers.Add(peer);
            peer.Send(new JoinRoom("big", props));
            _world.RunUntil(() => peer.Received.Any(m => m is JoinedRoom or JoinFailed), $"joiner {i} answered");
            // Stopping at the first refusal makes the last peer in the list the refused one, which
            // the checks below depend on. If nobody were refused, Single would throw and the test
            // would fail.
            if (peer.Received.OfType<JoinFailed>().Any()) break;
        }
        var refused = peers[^1];
        Assert.Equal(JoinFailure.InvalidOptions, refused.Received.OfType<JoinFailed>().Single().Code);
        // Being refused a join costs the peer the room but not its connection.
        Assert.False(refused.Closed);
        var members = peers.Count - 1;
        _world.Run(3);
        // The creator hears of every member but itself. With ten peers, the last one refused,
        // there are nine members and eight PlayerEntered messages; a ninth would announce the
        // refused peer.
        Assert.Equal(members - 1, first.Received.OfType<PlayerEntered>().Count());
        Assert.Equal(members, _world.Server.Core.Stats.PlayersInRooms);
    }

    [Fact]
    public void One_address_gets_a_bounded_share_of_connections_and_rooms()
    {
        // Created just to read the default limits, which the server in _world is expected to run
        // with.
        var options = new Server.RoomServerOptions { AppVersion = RoomWorld.Version };
        var fromOne = _world.Network.ConnectorFrom("10.0.0.9");
        // ToList opens the connections once, here; a lazy sequence would connect again each time
        // it was read.
        var peers = Enumerable.Range(0, options.MaxPeersPerAddress).Select(i => _world.Raw($"same{i}", connector: fromOne)).ToList();
        // Sends one request more than the share allows, so the peer at index MaxRoomsPerAddress is
        // the one to be refused.
        for (var i = 0; i < options.MaxRoomsPerAddress + 1; i++)
            peers[i].Send(new CreateRoom($"room{i}", RoomOptionsData.From(new RoomOptions()), TypedLobby.Default, NoProps));
        _world.Run(5);
        Assert.Equal(options.MaxRoomsPerAddress, _world.Server.Core.RoomCount);
        Assert.Equal(JoinFailure.InvalidOptions, peers[options.MaxRoomsPerAddress].Received.OfType<JoinFailed>().Single().Code);

        // This peer is built straight from the connector and not through _world.Raw, so the wait
        // below has to poll it itself.
        var extra = new RawPeer(fromOne(new RoomRegion("local", "local")));
        _world.RunUntil(() => { extra.Poll(); return extra.Closed; }, "connection over the address's share refused");
        Assert.Equal(RefusalReason.ServerFull, Assert.IsType<Refused>(extra.Farewell).Reason);
        // A client that does not come through this connector still gets in, so it is the address
        // that is full and not the server.
        _world.Connected("elsewhere");

        // A room closed frees its place in the address's share.
        peers[0].Send(new LeaveRoom(false));
        _world.Run(2);
        peers[options.MaxRoomsPerAddress].Send(new CreateRoom("late", RoomOptionsData.From(new RoomOptions()), TypedLobby.Default, NoProps));
        _world.RunUntil(() => peers[options.MaxRoomsPerAddress].Received.OfType<JoinedRoom>().Any(), "room made once a place is free");
    }

    [Fact]
    public void A_connection_without_Hello_is_dropped_within_the_hello_time()
    {
        // Honest clients say Hello at once; a connection that does not is gone within two and a half seconds.
        var silent = new RawPeer(_world.Network.Connect(new RoomRegion("local", "local")));
        // Turns 2500 ms into a number of steps: with steps of 50 ms it would be 50. A connection
        // dropped any later fails the wait.
        _world.RunUntil(() => { silent.Poll(); return silent.Closed; }, "silent connection dropped", maxSteps: 2500 / RoomWorld.StepMs);
        Assert.Equal(RefusalReason.Timeout, Assert.IsType<Refused>(silent.Farewell).Reason);
        // The server must also have forgotten the peer, not merely told it goodbye.
        Assert.Equal(0, _world.Server.Core.PeerCount);
    }

    [Fact]
    public void A_member_that_stops_reading_is_dropped_when_its_backlog_passes_the_budget()
    {
        var c = _world.InOneRoom(2);
        // Left unpolled, this peer takes nothing off its connection, so what the server sends to
        // it piles up.
        var stalled = _world.Raw("stalled", polled: false);
        stalled.Send(new JoinRoom("r", NoProps));
        _world.Run(3);
        var left = new List<RoomPlayer>();
        c[1].PlayerLeftRoom += left.Add;
        var payload = new string('b', 900);
        // Each round sends 900 events of 900 characters, about 810,000 characters, and then runs
        // one second of the clock. The loop ends once the drop is seen, and gives up after four
        // rounds.
        for (var second = 0; second < 4 && left.Count == 0; second++)
        {
            for (var i = 0; i < 900; i++) c[0].RaiseEvent(4, [payload, i], ReceiverGroup.Others, reliable: true);
            _world.Run(1000 / RoomWorld.StepMs);
        }
        Assert.Single(left);
        // The stalled peer joined after the two clients, which makes it actor 3.
        Assert.Equal(3, left[0].ActorNumber);
        Assert.Contains(_world.ServerLog, l => l.Contains("stalled") && l.Contains("bytes waiting"));
        // The member that kept reading got the same flood and must still be there.
        Assert.Equal(2, c[1].CurrentRoom!.PlayerCount);
        Assert.True(c[1].IsConnected);
    }

    [Fact]
    public void Client_chosen_text_cannot_forge_log_lines()
    {
        // The line feed would start a line that looks like the server's own; the carriage return
        // and U+2028 are other characters that a log viewer may treat as line ends.
        var forged = _world.Raw("x\nroom r created by admin\r\u2028");
        forged.Send(new CreateRoom("evil\u001b[2Jname", RoomOptionsData.From(new RoomOptions()), TypedLobby.Default, NoProps));
        _world.RunUntil(() => forged.Received.OfType<JoinedRoom>().Any(), "room made");
        // Single also shows that the name did not split the entry or add a second one.
        var line = Assert.Single(_world.ServerLog, l => l.Contains("created by x"));
        Assert.DoesNotContain('\n', line);
        Assert.DoesNotContain('\r', line);
        Assert.DoesNotContain('\u2028', line);
        Assert.DoesNotContain('\u001b', line);
        // The characters must stay visible as escaped text, a line feed as \x0A for instance, so a
        // reader of the log can still see what was sent.
        Assert.Contains(@"x\x0Aroom r created by admin\x0D\u2028", line);
        Assert.Contains(@"evil\x1B[2Jname", line);
    }

    public static TheoryData<string> Squatters => new() { "other size", "closed", "other properties" };

    [Theory, MemberData(nameof(Squatters))]
    public void The_quick_path_passes_by_a_room_made_otherwise_and_honest_players_still_meet(string squat)
    {
        var squatter = _world.Connected("squatter");
        // The squatter takes the name first with one thing different from what honest players ask
        // for: the size here, a property on the next line, or the room closed after the join.
        var options = new RoomOptions { MaxPlayers = squat == "other size" ? 1 : 4 };
        if (squat == "other properties") options.CustomRoomProperties = new PropertyTable { ["LevelToLoad"] = 9 };
        squatter.JoinOrCreateRoom("quickLvl1", options);
        _world.RunUntil(() => squatter.InRoom, "squatter in");
        if (squat == "closed")
        {
            squatter.CurrentRoom!.IsOpen = false;
            _world.RunUntil(() => !squatter.CurrentRoom!.IsOpen, "closed");
        }

        var a = _world.Connected("honest-a");
        var b = _world.Connected("honest-b");
        // The room called quickLvl1 exists but does not fit these options, so the server moves on
        // to the next name, quickLvl1~2. The second player starts after the first is in, fails to
        // match the same room in the same way, and finds the first one's room.
        a.JoinOrCreateMatchingRoom("quickLvl1", new RoomOptions { MaxPlayers = 4 });
        _world.RunUntil(() => a.InRoom, "a in");
        b.JoinOrCreateMatchingRoom("quickLvl1", new RoomOptions { MaxPlayers = 4 });
        _world.RunUntil(() => b.InRoom, "b in");

        Assert.Equal("quickLvl1~2", a.CurrentRoom!.Name);
        Assert.Equal(a.CurrentRoom.Name, b.CurrentRoom!.Name);
        Assert.Equal(1, squatter.CurrentRoom!.PlayerCount);
        // The squatter's property must not have leaked into the room made for the honest players.
        Assert.False(a.CurrentRoom.CustomProperties.ContainsKey("LevelToLoad"));
    }
}
