using Cellblast.Engine;

namespace Cellblast.Game.Tests.ai.goals;

/// <summary>Offline rounds on the arenas whose round is won by an arena goal (chests to break, a floor's way
/// down, the plunger, the infected modules), played by the bot brain in the player's place: each ends as a win.</summary>
public class ArenaGoalRoundTests
{
    [Theory]
    [InlineData("Lvl9", 1)]
    [InlineData("Lvl11", 3)]
    [InlineData("Lvl12", 1)]
    [InlineData("Lvl17", 3)]
    [InlineData("Lvl17", 2)]
    public void An_offline_round_played_by_the_bot_brain_ends_as_a_win(string arena, int seed)
    {
        var app = new App(new AppOptions { Headless = true, Seed = seed, Log = new MemoryLog() });
        GameContent.Register(app);
        QuickStart.Begin(app, new QuickStartOptions { Scene = arena, Offline = true, Login = "goals", Autopilot = true });
        GameManager_script? gm = null;
        Assert.True(app.RunUntil(() => (gm = app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>()) is { GameStarted: true }, 30));
        Assert.True(app.RunUntil(() => gm!.FinalScoreObj?.ActiveSelf == true, 300), "the round did not end");
        Assert.Equal(gm!.ScoreForWin, gm.WinScore);
    }
}
