/*
 * Runs phones against a room server and checks the ways online play can stop: the server goes away
 * in a match or before it, the application is paused in an arena or in the menu, or a lone player
 * starts after a restart. Each test builds its phones with MatchmakingRig, starts matchmaking and
 * steps them until a condition holds or a time limit passes. It then reads the scene, the
 * messages, the log and the matchmaking state. The two arena tests share InArena, which hands over
 * phones whose countdown has begun.
 */
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online.matchmaking;

/// <summary>How online play ends when it is not over: a server that goes away, a paused application, a lone player
/// who starts at once.</summary>
public class OnlinePlayEndsTests
{
    /// <summary>Two phones that met by rating and are in the fixture arena.</summary>
    private static Phones InArena()
    {
        var phones = MatchmakingRig.Make(2);
        foreach (var p in phones.All) p.Matchmaking().ExpectedPlayersToStart = 2;
        phones[0].Matchmaking().StartMatchMaking();
        // The second phone starts only once the first is in a room, so there is a room for it to
        // find.
        Assert.True(phones.RunUntil(() => phones[0].Client.InRoom, 5));
        phones[1].Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.InArena() && p.Match()!.CountdownStarted), 10));
        return phones;
    }

    [Fact]
    public void A_room_server_that_goes_away_mid_match_returns_every_phone_to_the_menu_with_the_notice()
    {
        var phones = InArena();
        // Set before the server stops, so the last assertion can show that the lost connection
        // leaves the coins untouched.
        foreach (var p in phones.All) p.Profile().Record["coins"] = "7000";
        phones.Server.Stop();
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.Scene() == 0), 15));
        Assert.All(phones.All, p =>
        {
            Assert.Contains("PhotonConnect.ServerDisconnect", p.Messages());
            Assert.True(p.Logged("analytics event PhotonConnectionDisconnectOccurs"));
            Assert.False(p.Matchmaking().MatchMakingInProgress);
            Assert.Equal("7000", p.Profile().Record["coins"]);
        });
    }

    [Fact]
    public void Pausing_in_an_online_arena_ends_online_play_quietly_and_the_menu_comes_back()
    {
        var phones = InArena();
        var (paused, other) = (phones[0], phones[1]);
        paused.App.SetPaused(true);
        // Read straight after SetPaused, with no step between, so the message has to come from the
        // pause itself.
        Assert.Contains("PhotonConnect.LeaveOnlineAtPause", paused.Messages());
        phones.RunSeconds(0.5f);
        paused.App.SetPaused(false);
        Assert.True(phones.RunUntil(() => paused.Scene() == 0, 2));
        Assert.False(paused.Client.IsConnected);
        Assert.DoesNotContain("PhotonConnect.ServerDisconnect", paused.Messages());
        Assert.False(paused.Logged("analytics event PhotonConnectionDisconnectOccurs"));
        // The flag must be down again after the requested disconnect, or it would still be set
        // when the next connection begins.
        Assert.False(paused.Matchmaking().DisconectRequested_noError);
        // The other phone plays on in its arena.
        phones.RunSeconds(2);
        Assert.True(other.InArena() && other.Client.InRoom);
    }

    [Fact]
    public void Pausing_in_the_menu_stops_matchmaking_and_the_waiting_game()
    {
        var phones = MatchmakingRig.Make(1);
        var phone = phones[0];
        phone.Matchmaking().StartMatchMaking();
        // Waits for the popup coroutine to exist; without it the null check at the end would prove
        // nothing.
        Assert.True(phones.RunUntil(() => phone.WaitingGame().PopupCoroutine != null, 5));
        phone.App.SetPaused(true);
        phone.App.SetPaused(false);
        // Twelve seconds give a leftover run or popup time to act; neither may choose a level or
        // leave scene 0.
        phones.RunSeconds(12);
        Assert.Equal(0, phone.Scene());
        Assert.Null(phone.WaitingGame().PopupCoroutine);
        Assert.False(phone.Matchmaking().MatchMakingInProgress);
        Assert.False(phone.Logged("Lvl Choosed="));
    }

    [Fact]
    public void A_lone_player_after_a_restart_starts_at_once_without_the_waiting_game()
    {
        var phones = MatchmakingRig.Make(1);
        var phone = phones[0];
        // A count of 1 makes this run a restart, and the run itself raises it to 2.
        phone.Matchmaking().restartCount = 1;
        phone.Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => phone.InArena(), 2));
        Assert.Equal(2, phone.Matchmaking().restartCount);
        Assert.Null(phone.WaitingGame().PopupCoroutine);
    }

    [Fact]
    public void No_room_service_ends_the_run_with_the_lost_connection_notice()
    {
        var phones = MatchmakingRig.Make(1);
        phones.Server.Stop();
        var phone = phones[0];
        phone.Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => !phone.Matchmaking().MatchMakingInProgress, 31));
        Assert.Contains("PhotonConnect.ServerDisconnect", phone.Messages());
        Assert.False(phone.Matchmaking().PleaseWaitObj!.ActiveSelf);
        // The coroutine link has to be cleared as well as the progress flag, so no trace of the
        // failed run is left.
        Assert.Null(phone.Matchmaking().StartMatchMakingCoroutine_link);
    }
}
