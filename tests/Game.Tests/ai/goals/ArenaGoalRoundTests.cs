using Cellblast.Engine;

namespace Cellblast.Game.Tests.ai.goals;

/// <summary>Offline rounds on the arenas whose round is won by an arena goal (chests to break, a floor's way
/// down, the plunger, the infected modules), played by the bot brain in the player's place. Its play is random (a
/// bomb kicked the wrong way, a creature's knock), so each arena plays several seeds and most of them must end as
/// wins; without the goals no round would end at all.</summary>
public class ArenaGoalRoundTests
{
    private static bool Won(string arena, int seed)
    {
        var app = new App(new AppOptions { Headless = true, Seed = seed, Log = new MemoryLog() });
        GameContent.Register(app);
        QuickStart.Begin(app, new QuickStartOptions { Scene = arena, Offline = true, Login = "goals" + seed, Autopilot = true });
        GameManager_script? gm = null;
        Assert.True(app.RunUntil(() => (gm = app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>()) is { GameStarted: true }, 30));
        return app.RunUntil(() => gm!.FinalScoreObj?.ActiveSelf == true, 240) && gm!.WinScore == gm.ScoreForWin;
    }

    [Theory]
    [InlineData("Lvl9")]
    [InlineData("Lvl11")]
    [InlineData("Lvl12")]
    [InlineData("Lvl17")]
    public void Most_offline_rounds_played_by_the_bot_brain_end_as_wins(string arena)
    {
        int[] seeds = [1, 2, 3, 4];
        int wins = seeds.Count(s => Won(arena, s));
        Assert.True(wins >= 3, $"{wins} of {seeds.Length} rounds on {arena} were won");
    }
}
