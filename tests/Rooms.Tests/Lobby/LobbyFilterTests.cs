using Cellblast.Rooms.Lobby;
using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Tests.Lobby;

public class LobbyFilterTests
{
    // A room 10 s old on a server clock at 20000, created by a player with 300 GO points, holding 2 players.
    private static readonly PropertyTable Room = new() { ["C0"] = 10_000, ["C1"] = 300, ["C2"] = (byte)2 };

    [Theory]
    // The wide search: rating window around the last shown rating and a minimum age.
    [InlineData("(C1 BETWEEN -19700 AND 20300) AND (C0 <= 15000)", true)]
    [InlineData("(C1 BETWEEN -20000 AND 20000) AND (C0 <= 5000)", false)]
    [InlineData("(C1 BETWEEN -40000 AND -20001) AND (C0 <= 15000)", false)]
    // The narrow search.
    [InlineData("C1 BETWEEN -4700 AND 5300", true)]
    [InlineData("C1 BETWEEN 301 AND 5300", false)]
    [InlineData("C1 BETWEEN -5000 AND -1", false)]
    // Comparisons, mixed AND/OR with precedence, NOT, parentheses, case.
    [InlineData("C2 = 2", true)]
    [InlineData("C2 == 2 and c0 < 0", false)]
    [InlineData("C2 <> 2 OR C1 >= 300", true)]
    [InlineData("C2 != 2 OR C1 > 300", false)]
    [InlineData("C0 < 0 AND C1 = 1 OR C2 = 2", true)]
    [InlineData("C0 < 0 AND (C1 = 1 OR C2 = 2)", false)]
    [InlineData("NOT C0 < 0", true)]
    [InlineData("NOT (C2 = 2 AND C1 = 300)", false)]
    [InlineData("C1 NOT BETWEEN 0 AND 299", true)]
    [InlineData("-1 < C1", true)]
    [InlineData("", true)]
    // A missing property makes its comparison unknown, and NOT does not turn unknown into true.
    [InlineData("C5 = 0", false)]
    [InlineData("NOT C5 = 0", false)]
    [InlineData("C5 = 0 OR C2 = 2", true)]
    public void Filters_select_rooms_by_their_lobby_properties(string filter, bool expected) =>
        Assert.Equal(expected, LobbyFilter.Parse(filter).Matches(Room));

    [Theory]
    [InlineData("C1 BETWEEN 1")]
    [InlineData("C1 BETWEEN 1 OR 2")]
    [InlineData("(C1 = 1")]
    [InlineData("C1 = 1)")]
    [InlineData("C1 = 1; DROP TABLE rooms")]
    [InlineData("C1 = '1'")]
    [InlineData("C1 = - 1")]
    [InlineData("C1 =")]
    [InlineData("C1 C2")]
    [InlineData("AND C1 = 1")]
    [InlineData("C1 = 1 AND")]
    [InlineData("12abc = 1")]
    [InlineData("C1 ! 1")]
    [InlineData("C1")]
    public void Malformed_filters_are_refused(string filter) =>
        Assert.Throws<LobbyFilterException>(() => LobbyFilter.Parse(filter));

    [Fact]
    public void Deep_nesting_and_long_text_are_refused_without_recursing_away()
    {
        Assert.Throws<LobbyFilterException>(() => LobbyFilter.Parse(new string('(', 500) + "C1 = 1" + new string(')', 500)));
        Assert.Throws<LobbyFilterException>(() => LobbyFilter.Parse(string.Join(" AND ", Enumerable.Repeat("C1 = 1", 200))));
        Assert.Throws<LobbyFilterException>(() => LobbyFilter.Parse(string.Concat(Enumerable.Repeat("NOT ", 100)) + "C1 = 1"));
    }
}
