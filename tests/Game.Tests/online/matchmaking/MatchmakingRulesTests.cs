namespace Cellblast.Game.Tests.online.matchmaking;

public class MatchmakingRulesTests
{
    [Theory]
    [InlineData(0, 100, 12345, 5f, "(C1 BETWEEN -20000 AND 20000) AND (C0 <= 7345)")]
    [InlineData(37, 100, 4000, 5f, "(C1 BETWEEN -19963 AND 20037) AND (C0 <= -1000)")]
    [InlineData(-500, 10, 1000000, 2.5f, "(C1 BETWEEN -2500 AND 1500) AND (C0 <= 997500)")]
    // Single precision: a timestamp past 2^24 loses its last digits before it is written.
    [InlineData(60000, 100, 123456789, 5f, "(C1 BETWEEN 40000 AND 80000) AND (C0 <= 123451792)")]
    public void The_wide_filter_spans_200_steps_round_the_old_rating_and_keeps_young_rooms_out(int goOld, int step, int timestamp, float age, string expected) =>
        Assert.Equal(expected, MatchmakingRules.WideFilter(goOld, step, timestamp, age));

    [Theory]
    [InlineData(0, 100, "C1 BETWEEN -5000 AND 5000")]
    [InlineData(12000, 100, "C1 BETWEEN 7000 AND 17000")]
    [InlineData(-3, 1, "C1 BETWEEN -53 AND 47")]
    public void The_narrow_filter_spans_50_steps_round_the_current_rating(int go, int step, string expected) =>
        Assert.Equal(expected, MatchmakingRules.NarrowFilter(go, step));

    public static TheoryData<int?[], bool, int, int, int, int, int, int[]> Choices => new()
    {
        // ratings, friend room, arenas: lowest, highest, bottom band, top band, the arenas it may pick
        { [3000, 12000, 40000], false, 5, 3000, 12000, 3, 4, [3, 4] },
        { [0, 0], false, 4, 0, 5000, 1, 4, [1, 2, 3, 4] },
        { [0], false, 2, 0, 5000, 1, 4, [1, 2] }, // top above the arena count: any arena
        { [3000, 12000, 40000], true, 9, 3000, 3000, 1, 4, [1, 2, 3, 4] }, // a friend room bands on the weakest alone
        { [null, 15000], false, 9, 15000, 15000, 3, 7, [3, 4, 5, 6, 7] }, // no rating: left out
        { [null, null], false, 3, MatchmakingRules.NoRating, 5000, 1, 400004, [1, 2, 3] },
        { [30000, 31000], false, 9, 30000, 31000, 7, 10, [1, 2, 3, 4, 5, 6, 7, 8, 9] },
        { [26000, 26000], false, 9, 26000, 26000, 6, 9, [6, 7, 8, 9] },
        { [21000, 24000], false, 9, 21000, 24000, 5, 8, [5, 6, 7, 8] },
        { [1000, 21000], false, 9, 1000, 21000, 5, 4, [4] }, // the bottom passes the top: the top it is
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_arena_band_runs_from_the_strongest_rating_in_reach_to_the_weakest_ones_top(
        int?[] ratings, bool friend, int arenas, int lowest, int highest, int bottom, int top, int[] possible)
    {
        var picked = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            var choice = MatchmakingRules.ChooseArena(ratings, friend, 100, arenas, new Random(seed));
            Assert.Equal((lowest, highest, bottom, top), (choice.Lowest, choice.Highest, choice.Bottom, choice.Top));
            Assert.Equal(top > arenas, choice.WholeRange);
            picked.Add(choice.Level);
        }
        Assert.Equal(possible, picked.Order());
    }
}
