/*
 * Tests that several room servers act as one lobby: a client connected to one server can find,
 * list and join rooms held by another, and is moved there. Three in-memory servers, a, b and c,
 * share a SharedDirectory, each through its own IRoomDirectory view, and one manual clock drives
 * them all. Step advances that clock, pumps the live servers and services the clients; On and
 * RunUntil are built on it. A server claims and publishes rooms in the directory, and the views
 * give the others its rooms, owners and player counts.
 */
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Server;
using Cellblast.Rooms.Transport;

namespace Cellblast.Rooms.Tests.Service;

/// <summary>Room servers that form one lobby through a shared directory, each on its own in-memory address, as the
/// dedicated servers do through their registry; and clients that start on different ones.</summary>
public class MultiServerTests
{
    private static readonly TypedLobby Sql = new("customSqlLobby", LobbyType.SqlLobby);
    private readonly ManualClock _clock = new(1_000);
    private readonly InMemoryNetwork _network = new();
    private readonly SharedDirectory _lobby = new();
    private readonly Dictionary<string, InMemoryServer> _servers = new();
    private readonly List<RoomClient> _clients = new();

    public MultiServerTests()
    {
        // The name serves as network address, directory key and, in On, as region, so a client's
        // CurrentRegion tells which server it ended up on.
        foreach (var name in new[] { "a", "b", "c" })
            _servers[name] = _network.StartServer(name, new RoomServerOptions
            {
                AppVersion = RoomWorld.Version,
                Clock = _clock.AsFunc(),
                Directory = _lobby.Member(name),
            });
    }

    private void Step()
    {
        _clock.Advance(RoomWorld.StepMs);
        foreach (var (name, server) in _servers)
            if (!_lobby.IsDead(name)) server.Pump();
        foreach (var c in _clients) c.Service();
    }

    private void RunUntil(Func<bool> condition, string what, int maxSteps = 500)
    {
        // The condition is tested before each step, so one that already holds costs no time on the
        // clock.
        for (var i = 0; i < maxSteps; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"gave up waiting: {what}");
    }

    private RoomClient On(string server, string user)
    {
        // The client is given a single region, so reaching another server later has to come from a
        // server's direction and not from its own settings.
        var client = new RoomClient(new RoomClientSettings { Regions = [new RoomRegion(server, server)], Clock = _clock.AsFunc() }, _network.Connect) { NickName = user };
        // Must come before the wait below, because Step services only the clients in this list.
        _clients.Add(client);
        Assert.True(client.Connect(RoomWorld.Version, user));
        RunUntil(() => client.State == ClientState.ConnectedToMaster, $"{user} connects to {server}");
        return client;
    }

    [Fact]
    public void A_friend_room_ID_brings_players_from_three_servers_into_one_room()
    {
        var first = On("a", "friend-1");
        first.JoinOrCreateRoom("555123", new RoomOptions { MaxPlayers = 4 });
        RunUntil(() => first.InRoom, "created on a");
        var second = On("b", "friend-2");
        second.JoinOrCreateRoom("555123", new RoomOptions { MaxPlayers = 4 });
        RunUntil(() => second.InRoom, "second moved to a and joined");

        Assert.Equal("a", second.CurrentRegion);
        Assert.Equal(2, first.CurrentRoom!.PlayerCount);
        // Had b made its own "555123", both players would be in a room of that name; the empty
        // server shows that the second was moved instead.
        Assert.Equal(0, _servers["b"].Core.RoomCount);

        var late = On("c", "friend-3");
        late.JoinRoom("555123");
        // Both sides are awaited because the first player learns of the newcomer through a message
        // of its own, which may arrive in a later step.
        RunUntil(() => late.InRoom && first.CurrentRoom.PlayerCount == 3, "the late player joins from c");
        Assert.Equal(["friend-1", "friend-2", "friend-3"], late.CurrentRoom!.Players.Values.Select(p => p.UserId));
    }

    [Fact]
    public void A_rating_search_lists_rooms_of_every_server_and_the_join_lands_on_the_rooms_own()
    {
        var host = On("a", "host");
        host.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new PropertyTable { ["C0"] = 100, ["C1"] = 20, ["C2"] = 1 },
            CustomRoomPropertiesForLobby = ["C0", "C1", "C2"],
        }, Sql);
        RunUntil(() => host.InRoom, "host in");
        // Gives server a time to publish its room with its properties, which b needs to answer the
        // search.
        for (var i = 0; i < 60; i++) Step();

        var seeker = On("b", "seeker");
        IReadOnlyList<RoomInfo>? rooms = null;
        seeker.RoomListUpdated += r => rooms = r;
        seeker.GetCustomRoomList(Sql, "C1 BETWEEN -20000 AND 20000");
        RunUntil(() => rooms != null, "list answer");
        var found = Assert.Single(rooms!);
        Assert.Equal(20, found.CustomProperties["C1"]);
        // Only the name is passed; finding the server that holds the room is left to the service.
        seeker.JoinRoom(found.Name);
        RunUntil(() => seeker.InRoom, "seeker joins on a");
        Assert.Equal(host.CurrentRoom!.Name, seeker.CurrentRoom!.Name);
        Assert.Equal("a", seeker.CurrentRegion);
    }

    [Fact]
    public void The_quick_path_meets_across_servers()
    {
        var a = On("a", "quick-a");
        a.JoinOrCreateMatchingRoom("quickLvl1", new RoomOptions { MaxPlayers = 2 });
        RunUntil(() => a.InRoom, "a in");
        for (var i = 0; i < 60; i++) Step();
        var b = On("b", "quick-b");
        b.JoinOrCreateMatchingRoom("quickLvl1", new RoomOptions { MaxPlayers = 2 });
        RunUntil(() => b.InRoom, "b in");
        Assert.Equal("quickLvl1", b.CurrentRoom!.Name);
        // The name alone would not prove a meeting, as b could have made a "quickLvl1" of its own;
        // two players in a's room do.
        Assert.Equal(2, a.CurrentRoom!.PlayerCount);
    }

    [Fact]
    public void Rooms_of_a_server_that_stops_leave_the_lists_and_none_is_listed_twice()
    {
        foreach (var (server, user) in new[] { ("a", "ha"), ("b", "hb") })
        {
            var host = On(server, user);
            host.CreateRoom("room-" + server, new RoomOptions(), Sql);
            RunUntil(() => host.InRoom, $"{user} in");
        }
        var dup = On("b", "dup");
        JoinFailure? refused = null;
        dup.JoinRoomFailed += (code, _) => refused = code;
        // Server b does not hold "room-a" itself, so the refusal has to come from the directory,
        // where a owns the name.
        dup.CreateRoom("room-a", new RoomOptions(), Sql);
        RunUntil(() => refused != null, "a name held by another server is refused");
        Assert.Equal(JoinFailure.RoomExists, refused);
        for (var i = 0; i < 60; i++) Step();

        var seeker = On("c", "seeker");
        List<string> Names()
        {
            IReadOnlyList<RoomInfo>? rooms = null;
            void OnList(IReadOnlyList<RoomInfo> r) => rooms = r;
            seeker.RoomListUpdated += OnList;
            seeker.GetCustomRoomList(Sql, "");
            RunUntil(() => rooms != null, "list answer");
            seeker.RoomListUpdated -= OnList;
            // Sorted, so that the comparison does not depend on the order in which servers are
            // listed. The seeker sits on c, which has no rooms, so each name comes through the
            // directory.
            return rooms!.Select(r => r.Name).Order().ToList();
        }
        Assert.Equal(["room-a", "room-b"], Names());

        _lobby.Kill("a");
        // No extra waiting is needed after Kill: the directory leaves out the dead server's rooms
        // from the next read on.
        Assert.Equal(["room-b"], Names());
    }
}

/// <summary>The directory of several in-memory servers: what each published, and which of them have stopped.</summary>
public sealed class SharedDirectory
{
    /// <summary>
    /// Keyed by server name. Member creates a server's entry, and Claim and Kill index it directly,
    /// so Member must be called first.
    /// </summary>
    private readonly Dictionary<string, List<DirectoryRoom>> _rooms = new();
    private readonly Dictionary<string, int> _players = new();
    private readonly HashSet<string> _dead = new();

    public IRoomDirectory Member(string self)
    {
        _rooms[self] = new List<DirectoryRoom>();
        return new View(this, self);
    }

    /// <summary>The server stops: its rooms leave the directory, as when its heartbeat runs out.</summary>
    public void Kill(string server)
    {
        _dead.Add(server);
        // The player count stays in _players; PlayersElsewhere skips it because the server is in
        // _dead. Nothing takes a name out of _dead again.
        _rooms[server].Clear();
    }

    public bool IsDead(string server) => _dead.Contains(server);

    private sealed class View(SharedDirectory lobby, string self) : IRoomDirectory
    {
        public string Self => self;

        /// <summary>
        /// Copied to a list, so a caller's result does not change when another server publishes
        /// later.
        /// </summary>
        public IReadOnlyList<DirectoryRoom> Elsewhere =>
            lobby._rooms.Where(r => r.Key != self && !lobby._dead.Contains(r.Key)).SelectMany(r => r.Value).ToList();

        public int PlayersElsewhere => lobby._players.Where(p => p.Key != self && !lobby._dead.Contains(p.Key)).Sum(p => p.Value);

        /// <summary>
        /// Returns null when the name is now this server's, or else the server that holds it: if b
        /// claims "room-a" while a has it, b gets "a" and nothing is stored. The room is visible to
        /// the others at once, without waiting for a Publish.
        /// </summary>
        public string? Claim(DirectoryRoom room)
        {
            if (OwnerOf(room.Name) is { } owner) return owner;
            // Claiming a name this server already has replaces the entry, so it cannot be listed
            // twice.
            lobby._rooms[self].RemoveAll(r => r.Name == room.Name);
            lobby._rooms[self].Add(room);
            return null;
        }

        public string? OwnerOf(string name) => Elsewhere.FirstOrDefault(r => r.Name == name)?.Server;

        /// <summary>
        /// Replaces the server's whole list, so a room missing from it leaves the directory, even
        /// one added by Claim.
        /// </summary>
        public void Publish(IReadOnlyList<DirectoryRoom> rooms, int players)
        {
            lobby._rooms[self] = rooms.ToList();
            lobby._players[self] = players;
        }
    }
}
