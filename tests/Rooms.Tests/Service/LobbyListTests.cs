/*
 * Tests what a room list query answers: which rooms a seeker gets for a lobby and a filter, and
 * how a filter that cannot be parsed is reported. Each test fills one in-memory RoomWorld, mostly
 * through Host, then queries it from a separate client through List. Both helpers step the world
 * until their result is in, since requests are answered only while it runs.
 */
using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Tests.Service;

public class LobbyListTests
{
    private static readonly TypedLobby Sql = new("customSqlLobby", LobbyType.SqlLobby);
    private readonly RoomWorld _world = new();

    private RoomClient Host(string user, int c0, int c1, Action<RoomClient>? after = null)
    {
        var host = _world.Connected(user);
        // The lobby is given C0, C1 and C2 but not "secret", which lets a test check that a listed
        // room carries the lobby keys alone.
        host.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new PropertyTable { ["C0"] = c0, ["C1"] = c1, ["C2"] = 1, ["secret"] = 9 },
            CustomRoomPropertiesForLobby = ["C0", "C1", "C2"],
        }, Sql);
        _world.RunUntil(() => host.InRoom, $"{user} hosts");
        after?.Invoke(host);
        return host;
    }

    private List<RoomInfo> List(RoomClient seeker, TypedLobby lobby, string filter)
    {
        List<RoomInfo>? rooms = null;
        void OnList(IReadOnlyList<RoomInfo> r) => rooms = r.ToList();
        // Subscribing before the request and unsubscribing after the answer keeps repeated calls
        // on one seeker apart, each filling its own list.
        seeker.RoomListUpdated += OnList;
        Assert.True(seeker.GetCustomRoomList(lobby, filter));
        _world.RunUntil(() => rooms != null, "list answer");
        seeker.RoomListUpdated -= OnList;
        return rooms!;
    }

    [Fact]
    public void Sql_lobby_lists_open_visible_rooms_passing_the_filter_with_lobby_properties_only()
    {
        Host("old", c0: 1_000, c1: -300);
        Host("young", c0: 9_000, c1: 200);
        Host("far", c0: 1_000, c1: 30_000);
        Host("closed", c0: 1_000, c1: 0, h => h.CurrentRoom!.IsOpen = false);
        Host("hidden", c0: 1_000, c1: 0, h => h.CurrentRoom!.IsVisible = false);
        var friend = _world.Connected("friend");
        friend.CreateRoom("555123", new RoomOptions());
        // Nothing above waits for the friend's room or for the closed and hidden flags, so these
        // steps let them reach the server before the first query.
        _world.Run(5);

        var seeker = _world.Connected("seeker");
        // Only "old" passes: "young" has C0 9000, over 5000, and "far" has C1 30000, over 20000.
        // The narrower filter below has no C0 term, so "young" joins "old" there.
        var wide = List(seeker, Sql, "(C1 BETWEEN -20000 AND 20000) AND (C0 <= 5000)");
        var info = Assert.Single(wide);
        Assert.Equal(-300, info.CustomProperties["C1"]);
        Assert.False(info.CustomProperties.ContainsKey("secret"));
        Assert.Equal(1, info.PlayerCount);

        var narrow = List(seeker, Sql, "C1 BETWEEN -5000 AND 5000");
        Assert.Equal(2, narrow.Count);
        Assert.Equal(3, List(seeker, Sql, "").Count); // "far" too, without a filter
        Assert.Equal(["555123"], List(seeker, TypedLobby.Default, "").Select(r => r.Name));
    }

    [Fact]
    public void Full_rooms_are_not_listed()
    {
        var host = Host("host", 1, 1);
        // The host and three guests reach MaxPlayers 4. C1 is 1, so the filter would match and
        // only the full room explains an empty list.
        for (var i = 0; i < 3; i++)
        {
            var g = _world.Connected($"g{i}");
            g.JoinRoom(host.CurrentRoom!.Name);
            _world.RunUntil(() => g.InRoom, "guest in");
        }
        Assert.Empty(List(_world.Connected("seeker"), Sql, "C1 = 1"));
    }

    [Theory]
    [InlineData("C1 BETWEEN 1 AND")]
    [InlineData("C1 = 1; DELETE FROM rooms")]
    [InlineData("C1 = 'x' OR 1 = 1")]
    public void A_filter_that_does_not_parse_gets_an_error_answer(string filter)
    {
        Host("host", 1, 1);
        var seeker = _world.Connected("seeker");
        string? error = null;
        var lists = 0;
        seeker.RoomListFailed += m => error = m;
        seeker.RoomListUpdated += _ => lists++;
        seeker.GetCustomRoomList(Sql, filter);
        _world.RunUntil(() => error != null, "error answer");
        Assert.Equal(0, lists);
        Assert.True(seeker.IsConnected);
        // A valid query on the same connection must still work after the refused one.
        Assert.Single(List(seeker, Sql, "C1 = 1"));
    }
}
