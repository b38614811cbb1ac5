/*
 * Starts a headless offline match on Lvl1, steps the app until the match manager appears, and then
 * checks the bot data which that manager holds.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests.ai;

/// <summary>What Lvl1 gives its bots once the match objects are added: way points in order, templates and names.</summary>
public class Lvl1BotSetupTests
{
    [Fact]
    public void Lvl1_hands_its_way_points_bot_templates_and_names_to_the_match_manager()
    {
        var app = new App(new AppOptions { Headless = true, Seed = 4, Log = new MemoryLog() });
        GameContent.Register(app);
        QuickStart.Begin(app, new QuickStartOptions { Scene = "Lvl1", Offline = true, Login = "waypoints" });
        GameManager_script? gm = null;
        Assert.True(app.RunUntil(() => (gm = app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>()) != null, 5));
        Assert.Equal(["BotTarget0", "BotTarget1", "BotTarget2", "BotTarget3"], gm!.botMovingTarget.Select(o => o.Name));
        // Assert.All passes on an empty list, so without this check a level that gave no templates
        // would go unnoticed.
        Assert.NotEmpty(gm.BotPrefabList);
        Assert.All(gm.BotPrefabList, t => Assert.True(app.Templates.Contains(t), t));
        Assert.NotEmpty(gm.botNameList);
    }
}
