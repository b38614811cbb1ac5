/*
 * Runs offline rounds on one simulated phone, from the arena load through the countdown to the
 * score goal, a lost character or a missing template. StartOffline is the shared way in: it
 * installs the world, lets the test change the stored profile and the arena's game manager, loads
 * the arena and runs two frames. The tests then step the app until a condition holds or a time
 * limit passes, and read the manager, the profile and the log. Profile changes belong in the
 * callback, because it runs before the load.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core;

/// <summary>The match manager's offline road: the countdown at once, its labels, sounds and ready power-ups,
/// the visit counts and the score goal.</summary>
public class MatchManagerOfflineTests
{
    /// <summary>
    /// The profile callback runs at once, while the arena callback is handed to the install for the
    /// arena's own setup. The returned analytics are a snapshot taken after two frames; events
    /// logged later have to be read from the phone's log.
    /// </summary>
    private static (Phone phone, List<string> analytics) StartOffline(Action<LocalProfileStore>? profile = null, Action<GameManager_script>? arena = null)
    {
        var phone = new Phones(1, p => MatchWorld.Install(p, arenaSetup: arena))[0];
        profile?.Invoke(phone.Profile());
        phone.LoadArena(offline: true);
        phone.App.Run(2); // the load, then the arena's first frame
        const string prefix = "analytics event ";
        // Cuts the prefix off, so "analytics event TotalArenaCount_1" is listed as
        // "TotalArenaCount_1".
        var analytics = phone.Log.Lines.Where(l => l.Message.StartsWith(prefix)).Select(l => l.Message[prefix.Length..]).ToList();

        return (phone, analytics);
    }

    [Fact]
    public void Offline_the_countdown_runs_at_once_and_opens_the_controls()
    {
        var (phone, analytics) = StartOffline();
        var gm = phone.Match()!;
        var id = phone.Data().PlayerID;
        Assert.True(phone.Sender().offline);
        // Offline the sender holds the receiver itself, so the same object is demanded, not an
        // equal one.
        Assert.Same(phone.Receiver(), phone.Sender().ObjectManagerScr);
        Assert.True(gm.SinglePlayer);
        Assert.False(phone.Data().FirstStart);
        Assert.True(phone.Get<CreatePlayerByClick_script>(GameManager_script.ObjectName)!.Enabled);
        var character = phone.App.Find(id)!;
        // Offline play starts at point 0; online each phone starts at the point of its actor
        // number.
        Assert.Equal(MatchWorld.StartPoints[0], character.Position);
        // The profile keeps character and colour in two records; joined by an underscore they give
        // the template's name.
        Assert.Equal("PlayerPrefab_utkonos_golub", phone.Profile().ReadRecord("PlayerPrefab") + "_" + phone.Profile().ReadRecord("PlayerColor"));

        Assert.True(phone.App.RunUntil(() => gm.GameStarted, 6));
        // The clock has run since the app began, so the window covers five seconds of countdown
        // plus the few frames before it.
        Assert.InRange(phone.App.Time.UnscaledTime, 4.9, 5.2);
        Assert.Same(character, gm.LocalPlayerObject);
        Assert.Equal([character], gm.PlayersObjectList);
        Assert.Equal(phone.Data().PlayerName, character.GetComponentInChildren<PlayerNameSetup>()!.PlayerName);
        // Waited for separately, for up to a second, so the controller need not be enabled in the
        // very frame that sets GameStarted.
        Assert.True(phone.App.RunUntil(() => character.GetComponent<Controller_Script_2>()!.Enabled, 1));
        Assert.Equal(11, character.Layer);
        var control = phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<ControlAudioListener>()!;
        // Hearing moves to the character: its listener becomes the scene listener and is on, while
        // the main one is off.
        Assert.Same(character.GetComponent<AudioListener>(), control.SceneAudioListener);
        Assert.True(control.SceneAudioListener!.Enabled);
        Assert.False(control.MainAudioListener!.Enabled);
        Assert.True(character.GetComponent<CenterPositions_script>()!.Enabled);
        // The countdown, the level information and the waiting notice must all be hidden once play
        // has begun.
        Assert.False(gm.StartCountDownObj!.ActiveSelf);
        Assert.False(gm.Level_infoObj!.ActiveSelf);
        Assert.False(phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PlayerInterfaceManager>()!.PleaseWaitObj!.ActiveSelf);
        // Profile records are text, so the counts are compared as "1" and not as numbers.
        Assert.Equal("1", phone.Profile().ReadRecord("ArenaOfflineCount"));
        Assert.Equal("1", phone.Profile().ReadRecord("ArenaAdCount"));
        Assert.Contains("LevelStart_offline_TestArena", analytics);
    }

    [Fact]
    public void The_countdown_shows_five_to_one_and_ticks_at_the_start_and_each_new_second()
    {
        var (phone, _) = StartOffline();
        var gm = phone.Match()!;
        // Five seconds of frames give only five entries, so a text that stays the same from frame
        // to frame is listed once.
        var shown = phone.Watch(() => gm.StartCountDownObj!.GetComponent<UiLabel>(), () => gm.GameStarted, 6);
        Assert.Equal(["5", "4", "3", "2", "1"], shown);
        // One tick for each number shown, the first at "5"; the separate start sound plays once.
        Assert.Equal(Enumerable.Repeat("number 0", 5), gm.StartCountdownAudioObj!.GetComponent<SoundRecorder>()!.Played);
        Assert.Equal(["number 0"], gm.StartRoundAudioObj!.GetComponent<SoundRecorder>()!.Played);
    }

    [Fact]
    public void Ready_power_ups_appear_third_second_first_above_the_player_and_leave_the_profile()
    {
        // The slots get different templates, so the order of creation can be read from the
        // objects. Only pw1 holds one with a powerup_onCollision component.
        var (phone, _) = StartOffline(profile: p =>
        {
            p.Record["pw1"] = MatchWorld.TestPowerUp;
            p.Record["pw2"] = "Box";
            p.Record["pw3"] = "SyncBox";
        });
        var gm = phone.Match()!;
        Assert.True(phone.App.RunUntil(() => gm.GameStarted, 6));
        // Sorting by Id puts the objects in order of creation, which the two lists below depend
        // on.
        var created = phone.App.World.Objects.Where(o => !o.IsDestroyed && o.Name.StartsWith("obj_")).OrderBy(o => o.Id).ToList();
        Assert.Equal(3, created.Count);
        // The third slot's object comes first, at height 2, then the second's at 1 and the first's
        // at 0. That is why the collision component is expected last in the next check.
        Assert.Equal([2f, 1f, 0f], created.Select(o => o.Position.Y));
        Assert.Equal([false, false, true], created.Select(o => o.GetComponent<powerup_onCollision>() != null));
        // The name carries the place of creation, here 0, 2, 0, followed by thirteen digits.
        Assert.Matches(@"^obj_0_2_0_\d{13}$", created[0].Name);
        // Used power-ups are taken out of the profile, so the next round cannot hand them out
        // again.
        foreach (var key in new[] { "pw1", "pw2", "pw3" }) Assert.Null(phone.Profile().ReadRecord(key));
    }

    [Fact]
    public void Reaching_the_offline_score_goal_ends_the_round_with_the_win_score()
    {
        var (phone, _) = StartOffline(arena: gm => gm.offlineScoreToWin = 300000);
        var gm = phone.Match()!;
        Assert.True(phone.App.RunUntil(() => gm.GameStarted, 6));
        // 200000 is below the goal of 300000, so half a second of play must not end the round.
        gm.BlastScore = 200000;
        phone.App.Run(30);
        Assert.False(gm.FinalScoreObj!.ActiveSelf);
        // Blast and goal scores count together: 200000 + 100000 is exactly 300000, so meeting the
        // goal is enough without passing it.
        gm.GoalScore = 100000;
        Assert.True(phone.App.RunUntil(() => gm.FinalScoreObj!.ActiveSelf, 1));
        Assert.Equal(gm.ScoreForWin, gm.WinScore);
    }

    [Fact]
    public void Offline_a_lost_character_arms_respawn_by_tap_instead_of_ending_the_round()
    {
        var (phone, _) = StartOffline();
        var gm = phone.Match()!;
        Assert.True(phone.App.RunUntil(() => gm.GameStarted && gm.LocalPlayerObject != null, 6));
        phone.App.Run(10);
        // Reports the player's own death through the sender with an empty blast owner, the same
        // call a real death online would use.
        phone.Sender().PhotonPlayerDestroy(phone.Data().PlayerID, 0.5f, 2, Vector3.UnitX, "");
        var respawn = phone.Get<CreatePlayerByClick_script>(GameManager_script.ObjectName)!;
        Assert.True(phone.App.RunUntil(() => respawn.readyToCreate, 4));
        // Offline the score screen must stay away here; the player is offered a new character
        // instead.
        Assert.False(gm.FinalScoreObj!.ActiveSelf);
        Assert.True(phone.Log.Contains("Game manager: CreatePlayerByClick_script is enable for instant restart. Set time=0 at player death."));
    }

    [Fact]
    public void A_profile_naming_a_missing_character_plays_the_default_one()
    {
        // The colour record is left alone, so the wanted template becomes
        // 'PlayerPrefab_nosuch_golub', which does not exist.
        var (phone, _) = StartOffline(profile: p => p.Record["PlayerPrefab"] = "PlayerPrefab_nosuch");
        var gm = phone.Match()!;
        // Comparing with true makes a missing object or component count as not ready. Seven
        // seconds cover the countdown and the enabling of the controls.
        Assert.True(phone.App.RunUntil(() => gm.LocalPlayerObject?.GetComponent<Controller_Script_2>()?.Enabled == true, 7));
        Assert.Equal(phone.Data().PlayerID, gm.LocalPlayerObject!.Name);
        // The fallback must be logged exactly once, not on every frame or attempt.
        Assert.Single(phone.Log.Lines, l => l.Message == "Game manager: no character template 'PlayerPrefab_nosuch_golub'; playing as 'PlayerPrefab_utkonos_golub'");
        Assert.False(gm.FinalScoreObj!.ActiveSelf);
    }

    [Fact]
    public void Without_even_the_default_character_the_round_ends_as_lost()
    {
        var (phone, _) = StartOffline(profile: p => p.Record["PlayerPrefab"] = "PlayerPrefab_nosuch",
            arena: gm => gm.DefaultPlayerPrefab = "PlayerPrefab_missing_too");
        var gm = phone.Match()!;
        // One second is shorter than the countdown, so the round has to end without waiting for
        // it.
        Assert.True(phone.App.RunUntil(() => gm.FinalScoreObj!.ActiveSelf, 1));
        Assert.Equal(0, gm.WinScore);
        Assert.Null(phone.App.Find(phone.Data().PlayerID));
        Assert.True(phone.Log.Contains("the round ends as lost"));
    }

    [Fact]
    public void A_second_start_logs_the_second_milestone_once_the_first_add_has_landed()
    {
        var (phone, analytics) = StartOffline();
        Assert.Equal(["TotalArenaCount_1"], analytics.Where(e => e.StartsWith("TotalArenaCount_")));
        // Two more frames pass before the second load, so the first visit's count is stored when
        // the second is added to it.
        phone.App.Run(2);
        phone.LoadArena(offline: true);
        phone.App.Run(2);
        // Read from the log again, because the analytics list was taken before the second start.
        var milestones = phone.Log.Lines.Select(l => l.Message).Where(m => m.StartsWith("analytics event TotalArenaCount_"));
        Assert.Equal(["analytics event TotalArenaCount_1", "analytics event TotalArenaCount_2"], milestones);
        Assert.Equal("2", phone.Profile().ReadRecord("ArenaOfflineCount"));
    }

    /// <summary>
    /// The visit itself adds one before the check: 0 and 99 become 1 and 100, which are milestones,
    /// while 3, 5 and 50 become 4, 6 and 51, which are not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(3, false)]
    [InlineData(5, false)]
    [InlineData(50, false)]
    [InlineData(99, true)]
    public void Only_milestone_arena_counts_are_logged(int arenasBefore, bool logged)
    {
        var (_, analytics) = StartOffline(profile: p => p.Record["ArenaCount"] = arenasBefore.ToString());
        var n = arenasBefore + 1;
        Assert.Equal(logged, analytics.Contains("TotalArenaCount_" + n));
        // Also rules out an event for some other number, which the check above would miss.
        Assert.Equal(logged ? 1 : 0, analytics.Count(e => e.StartsWith("TotalArenaCount_")));
    }
}
