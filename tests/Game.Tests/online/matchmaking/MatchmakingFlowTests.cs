using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online.matchmaking;

/// <summary>Whole matchmaking runs: the rating search, the wait, the master's arena choice and the arena load.</summary>
public class MatchmakingFlowTests
{
    [Fact]
    public void Three_phones_meet_by_rating_and_all_load_the_arena_the_master_chose()
    {
        var phones = MatchmakingRig.Make(3);
        var (first, second, third) = (phones[0], phones[1], phones[2]);
        first.Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => first.Client.InRoom, 5));
        // No room anywhere: two empty searches, then a room of its own.
        Assert.True(first.Logged("SQL request=2 Room count=0") && first.Logged("SQL request=3 Room count=0") && first.Logged("Create new SQL room"));
        var room = first.Room()!;
        Assert.InRange(phones.Server.Core.NowMs - (int)room.CustomProperties["C0"]!, -100, 100);
        Assert.Equal((0, 1), ((int)room.CustomProperties["C1"]!, (int)room.CustomProperties["C2"]!));
        Assert.Equal(["C0", "C1", "C2"], room.PropertiesListedInLobby);
        Assert.True(phones.RunUntil(() => first.RoomInt("C3") != null, 1));

        // A young room is passed over by the wide search but found by the narrow one.
        phones.RunSeconds(1);
        second.Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => second.Client.InRoom, 5));
        Assert.True(second.Logged("SQL request=2 Room count=0") && second.Logged("SQL request=3 Room count=1"));
        // An older one is found by the wide search.
        phones.RunSeconds(4.5f);
        third.Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => third.Client.InRoom, 5));
        Assert.True(third.Logged("SQL request=2 Room count=1"));
        Assert.All(phones.All, p => Assert.Equal(room.Name, p.Room()!.Name));
        // The master keeps the count, as a byte from the first arrival on.
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Room()!.CustomProperties["C2"] is byte and 3), 1));
        Assert.Contains("PhotonConnect.TotalPlayersInRoom 3", second.Messages());
        Assert.Equal(2, first.Messages().Count(m => m == "PhotonConnect.OtherPlayerEnterRoom"));

        // Full now: the wait ends and every phone loads the master's choice, the one arena there is.
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.InArena()), 5));
        Assert.All(phones.All, p =>
        {
            Assert.Equal(1, p.RoomInt("LevelToLoad"));
            Assert.Equal(MatchWorld.Arena, p.App.Scenes.Active.Name);
            Assert.True(p.Data().ReturnToPlayOnline);
            Assert.False(p.Matchmaking().MatchMakingInProgress);
        });
        Assert.False(first.Room()!.IsOpen);
        Assert.True(first.Logged("Lvl Choosed= 1"));
        // The arena's match takes it from here: all three count down together.
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()!.CountdownStarted), 10));
    }

    [Theory]
    [InlineData(4f, new[] { 5 })]
    [InlineData(10f, new[] { 11, 10, 5 })]
    [InlineData(40f, new[] { 41, 30, 10, 5 })]
    public void A_room_waits_for_players_until_its_time_from_C3_is_over(float maxWait, int[] countdown)
    {
        var phones = MatchmakingRig.Make(2);
        foreach (var p in phones.All) p.Matchmaking().MaxExpiredTime = maxWait;
        phones[0].Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phones[0].RoomInt("C3") != null, 5));
        int c3 = phones[0].RoomInt("C3")!.Value;
        // The zombies keep the lone player company.
        Assert.True(phones.RunUntil(() => phones[0].WaitingGame().PopupCoroutine is { IsRunning: true }, 0.5f));
        phones[1].Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phones[0].RoomInt("LevelToLoad") != null, maxWait + 2));
        int waited = phones[0].Client.ServerTimestamp - c3;
        Assert.InRange(waited, maxWait * 1000, maxWait * 1000 + 700);
        // The countdown notice, to a room of more than one: the first remaining time, then each threshold crossed.
        Assert.Equal(countdown.Select(s => $"PhotonConnect.RoundStartInMessage {s}"), phones[1].Messages().Where(m => m.StartsWith("PhotonConnect.RoundStart")));
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.InArena()), 3));
        Assert.Null(phones[0].WaitingGame().PopupCoroutine);
    }

    [Fact]
    public void Coins_earned_in_the_waiting_game_are_credited_once_the_arena_loads()
    {
        var phones = MatchmakingRig.Make(1);
        var phone = phones[0];
        phone.Matchmaking().MaxExpiredTime = 3;
        phone.Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phone.WaitingGame().PopupCoroutine != null, 5));
        phone.WaitingGame().DecreaseTimers();
        phone.WaitingGame().DecreaseTimers();
        Assert.True(phones.RunUntil(() => phone.InArena(), 5));
        phones.RunSeconds(0.1f);
        Assert.Equal("2000", phone.Profile().Record["coins"]);
        Assert.Equal(0, phone.WaitingGame().CoinsToAdd);
        Assert.True(phone.WaitingGame().SceneObject.ActiveSelf);
    }
}
