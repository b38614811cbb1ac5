/*
 * Checks how the number of past offline wins picks an arena's score goal, win grant, creature
 * numbers and opening messages. Every test goes through Start, which writes the win count to the
 * profile before loading the arena and returns once play has begun, so the tests read values that
 * are already applied. Level fields a test wants changed go in as a callback, because they must be
 * in place while the arena is being set up. The last test makes the same start in an online room,
 * where the arena's own goal and grant stay.
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.arenas;

/// <summary>The offline difficulty: past wins on an arena set its score goal, its win grant and its creature
/// spawner, and the level is announced at the start of play.</summary>
public class OfflineDifficultyTests
{
    /// <summary>The fixture arena with a difficulty setup and a spawner on "GameManagerObject", after
    /// <paramref name="wins"/> past wins, with play begun.</summary>
    private static (Phone phone, GameManager_script gm, OfflineDifficultSetup_script setup, CreateRabbitScript_infinity spawner) Start(
        int wins, bool offline = true, Action<OfflineDifficultSetup_script>? values = null)
    {
        var phones = new Phones(1, p => MatchWorld.Install(p, arenaSetup: gm =>
        {
            // Only its values matter here: it lets no creature loose, so no wave message joins the ones under test.
            var spawner = gm.SceneObject.Add(new CreateRabbitScript_infinity { Enabled = false });
            var setup = gm.SceneObject.Add(new OfflineDifficultSetup_script { StartMessageToLocalise = "Arena.Start", CreateRabbitComp = spawner });
            // Runs right after the setup component is added, so a test's overrides replace the
            // level's default fields before play begins.
            values?.Invoke(setup);
        }));
        var phone = phones[0];
        phone.App.Localization.Set("Arena.Start", "Blast the targets!");
        // Names exist for levels 0 to 5 only, so a start with 7 wins has no level text to
        // announce.
        for (int level = 0; level <= 5; level++) phone.App.Localization.Set("GameManager.difficult" + level, "Level " + level);
        // The count is stored as text under the arena's own key and must be there before
        // LoadArena, since the setup takes it from the profile.
        phone.Profile().Record["offlineWinCount/" + MatchWorld.Arena] = wins.ToString();
        if (!offline)
        {
            phones.Connect(p => p.Data().PlayerID);
            phones.JoinRoom("difficulty", 1);
        }
        phone.LoadArena(offline);
        Assert.True(phones.RunUntil(() => phone.Match() is { GameStarted: true, LocalPlayerObject: not null }, 12));
        var o = phone.App.Find(GameManager_script.ObjectName)!;
        return (phone, phone.Match()!, o.GetComponent<OfflineDifficultSetup_script>()!, o.GetComponent<CreateRabbitScript_infinity>()!);
    }

    /// <summary>
    /// Up to 5 wins the goal is 100000 * (wins + 1), so 3 wins give 400000; from 6 wins on the goal
    /// is 0, meaning none, and the grant stays at 10000000.
    /// </summary>
    [Theory]
    [InlineData(0, 100000, 500000)]
    [InlineData(1, 200000, 1000000)]
    [InlineData(2, 300000, 2000000)]
    [InlineData(3, 400000, 3000000)]
    [InlineData(4, 500000, 4000000)]
    [InlineData(5, 600000, 5000000)]
    [InlineData(6, 0, 10000000)]
    [InlineData(7, 0, 10000000)]
    public void Past_wins_set_the_score_goal_the_win_grant_and_the_creatures(int wins, int goal, int grant)
    {
        var (phone, gm, setup, spawner) = Start(wins);
        Assert.Equal(wins, setup.WinCount);
        Assert.Equal(goal, gm.offlineScoreToWin);
        Assert.Equal(grant, gm.ScoreForWin);
        // Each win adds 0.1 to the four speeds: 3 wins give 1.3, 0.8, 1.0 and 1.8. The floats are
        // compared without a tolerance, so a change in the order of the arithmetic can break this.
        Assert.Equal((1 + wins * 0.1f, 0.5f + wins * 0.1f, 0.7f + wins * 0.1f, 1.5f + wins * 0.1f),
            (spawner.MoveSpeedStandard, spawner.MoveSpeedBomb, spawner.MoveSpeedThrow, spawner.MoveSpeedKick));
        Assert.Equal((4 + wins, 4 + 2 * wins, 1 + wins), (spawner.BombDistance, spawner.RabbitMaxActive, spawner.AddActiveRabbitsToNewWave));
        Assert.Equal((6, 9, 12), (spawner.BombRabbitEvery, spawner.ThrowRabbitEvery, spawner.KickRabbitEvery));

        // The goal ends the round with the level's grant; without a goal no score ends it.
        gm.BlastScore = goal == 0 ? 5000000 : goal;
        // The result is left unchecked on purpose: without a goal the condition does not come true
        // and the wait simply runs out, and the next lines check both cases.
        phone.App.RunUntil(() => gm.FinalScoreObj!.ActiveSelf, 1);
        Assert.Equal(goal != 0, gm.FinalScoreObj!.ActiveSelf);
        Assert.Equal(goal != 0 ? grant : 0, gm.WinScore);
    }

    [Fact]
    public void A_level_field_of_0_keeps_what_the_arena_or_the_spawner_had()
    {
        var (_, gm, _, spawner) = Start(3, values: s =>
        {
            s.ScoreToWin3 = 0;
            s.BombRabbitEvery3 = 2;
            s.KickRabbitEvery3 = 5;
        });
        // Level 3 would normally set 400000. Its zeroed goal field leaves the arena's 0 in place,
        // while the level's grant still applies.
        Assert.Equal(0, gm.offlineScoreToWin);
        Assert.Equal(3000000, gm.ScoreForWin);
        Assert.Equal((2, 9, 5), (spawner.BombRabbitEvery, spawner.ThrowRabbitEvery, spawner.KickRabbitEvery));
    }

    /// <summary>
    /// The start message follows the level name 3 seconds later, and moves up to the 2 second mark
    /// when there is no level name.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "Level 0", "Blast the targets!" }, new[] { 2.0, 5.0 })]
    [InlineData(5, new[] { "Level 5", "Blast the targets!" }, new[] { 2.0, 5.0 })]
    [InlineData(7, new[] { "Blast the targets!" }, new[] { 2.0 })]
    public void The_level_and_the_start_message_are_announced_after_play_begins(int wins, string[] messages, double[] secondsIn)
    {
        var (phone, _, _, _) = Start(wins);
        double started = phone.App.Time.UnscaledTime;
        var label = phone.App.Find(GameMsg.ObjectName)!.GetComponent<UiLabel>()!;
        var seen = new List<(string Text, double At)>();
        phone.App.RunUntil(() =>
        {
            // Records a text only when it differs from the last one kept and is not empty, so a
            // message held over many frames counts once, with the time it first appeared.
            if (label.Text.Length > 0 && (seen.Count == 0 || seen[^1].Text != label.Text))
                seen.Add((label.Text, phone.App.Time.UnscaledTime - started));
            // Returning false keeps the watch going for its full length, so an unexpected extra
            // message would be caught too.
            return false;
        }, 8);
        Assert.Equal(messages, seen.Select(s => s.Text));
        for (int i = 0; i < secondsIn.Length; i++) Assert.InRange(seen[i].At, secondsIn[i], secondsIn[i] + 0.2);
    }

    [Fact]
    public void Online_the_arena_keeps_its_own_goal_and_grant_and_says_nothing()
    {
        var (phone, gm, _, spawner) = Start(2, offline: false);
        // Offline, 2 wins would have given a goal of 300000, a grant of 2000000 and a standard
        // speed of 1.2.
        Assert.Equal(0, gm.offlineScoreToWin);
        Assert.Equal(500000, gm.ScoreForWin);
        Assert.Equal(1f, spawner.MoveSpeedStandard);
        phone.App.Run(8 * 60);
        Assert.Equal("", phone.App.Find(GameMsg.ObjectName)!.GetComponent<UiLabel>()!.Text);
    }
}
