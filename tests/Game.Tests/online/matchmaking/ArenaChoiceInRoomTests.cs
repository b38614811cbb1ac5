using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online.matchmaking;

/// <summary>The master's choice from the ratings its players bring, and what every phone then loads.</summary>
public class ArenaChoiceInRoomTests
{
    /// <summary>Phones of the given ratings meet in one room, the first one its master; returns the loaded index.</summary>
    private static (Phones Phones, int Level) Meet(int[] ratings, int arenas, int force = 0)
    {
        var phones = MatchmakingRig.Make(0);
        foreach (var r in ratings)
        {
            var p = MatchmakingRig.Add(phones, r);
            p.Matchmaking().Lvl_objects_autoCount = arenas;
            p.Matchmaking().ForceLvlToLoad = force;
            p.Matchmaking().ExpectedPlayersToStart = ratings.Length;
        }
        phones[0].Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phones[0].Client.InRoom, 5));
        // Ratings far apart meet through the wide search, which looks round the old rating of 0 once a room is 5 s old.
        phones.RunSeconds(5.2f);
        foreach (var p in phones.All.Skip(1))
        {
            p.SetRating(ratings[p.Index], 0);
            p.Matchmaking().StartMatchMaking();
            Assert.True(phones.RunUntil(() => p.Client.InRoom, 5));
        }
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Scene() > 0), 5));
        var level = phones[0].RoomInt("LevelToLoad")!.Value;
        Assert.All(phones.All, p => Assert.Equal(level, p.Scene()));
        return (phones, level);
    }

    [Theory]
    [InlineData(new[] { 3000, 12000, 40000 }, 5, new[] { 3, 4 })]
    [InlineData(new[] { 0, 0 }, 5, new[] { 1, 2, 3, 4 })]
    [InlineData(new[] { 15000, 16000 }, 3, new[] { 1, 2, 3 })] // the band's top is past the last arena
    public void Every_phone_loads_the_arena_the_weakest_and_the_strongest_in_reach_allow(int[] ratings, int arenas, int[] possible)
    {
        var (phones, level) = Meet(ratings, arenas);
        Assert.Contains(level, possible);
        Assert.True(phones[0].Logged("Min GO point= " + ratings.Min()));
    }

    [Fact]
    public void A_forced_arena_wins_over_the_ratings()
    {
        var (phones, level) = Meet([0, 0], 5, force: 7);
        Assert.Equal(7, level);
        Assert.True(phones[0].Logged("!!!Force to load LVL fo Dev. test!!!"));
    }

    [Fact]
    public void When_the_master_leaves_before_choosing_the_next_master_chooses()
    {
        var phones = MatchmakingRig.Make(2);
        foreach (var p in phones.All) p.Matchmaking().MaxExpiredTime = 3;
        phones[0].Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phones[0].Client.InRoom, 5));
        phones[1].Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phones[1].Client.InRoom, 5));
        phones.RunSeconds(1);
        phones[0].Client.Disconnect();
        Assert.True(phones.RunUntil(() => phones[1].Scene() == 1, 6));
        Assert.True(phones[1].Logged("Lvl Choosed= 1"));
        Assert.Equal(0, phones[0].Scene());
    }
}
