using System.Numerics;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.ai;

/// <summary>The danger check of a walking bot: a bomb that comes to rest where the bot will be while the blast
/// burns makes it plan anew; other bombs leave the route alone.</summary>
public class BombCheckTests
{
    // A corridor along z = 0; row z = 1 is a wall of pillars, with a pocket at z = 2 behind it.
    private static string Arena => "layer y=0\n  " + new string('_', 30) + "\n  " + new string('_', 30) + "\n  " + new string('_', 30) + "\nend\n"
        + "layer y=1\n  " + new string('.', 30) + "\n  " + new string('#', 30) + "\n  " + new string('.', 30) + "\nend\n";

    /// <summary>A bot at the corridor's start with 25 points ahead; the bomb goes down and the check has its say.</summary>
    private static (BotScript bot, RouteFindScript finder) Walk(Vector3 bombAt, float fuse)
    {
        var arena = new GridArena(Arena);
        arena.Match(playStarted: false); // the bot waits for the start: only its danger check acts
        var bot = arena.Bot(V(0, 1, 0));
        bot.PlayerController!.speed = 6f;
        for (int x = 1; x <= 25; x++) bot.RouteList.Add(V(x, 1, 0));
        arena.App.Run(3);
        arena.Bomb(bombAt, blowDistance: 3, fuse: fuse);
        arena.App.Run(20);
        return (bot, bot.RouteFindScriptComp!);
    }

    public static TheoryData<string, Vector3, float, bool> Cases => new()
    {
        // At six cells a second the bot is 18 to 20 cells along while a 3-second fuse's fire burns.
        { "on the route where the bot will be", V(20, 1, 0), 3f, true },
        { "behind the wall", V(20, 1, 2), 3f, false },
        { "burnt out before the bot comes", V(20, 1, 0), 1.5f, false },
        { "going off after the bot has passed", V(3, 1, 0), 3f, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bomb_makes_the_bot_plan_anew_only_when_it_will_stand_in_the_burning_reach(string where, Vector3 bombAt, float fuse, bool replans)
    {
        var (_, finder) = Walk(bombAt, fuse);
        Assert.True(replans == (finder.SearchCount == 1), $"bomb {where}: {finder.SearchCount} searches");
    }

    [Fact]
    public void A_rolling_bomb_is_judged_where_it_stops_and_only_once()
    {
        var arena = new GridArena(Arena);
        arena.Match(playStarted: false); // the bot waits for the start: only its danger check acts
        var bot = arena.Bot(V(0, 1, 0));
        bot.PlayerController!.speed = 6f;
        for (int x = 1; x <= 25; x++) bot.RouteList.Add(V(x, 1, 0));
        arena.App.Run(3);
        var bomb = arena.Bomb(V(20, 1, 0), blowDistance: 3, fuse: 3f);
        var body = bomb.SceneObject.Add(new Cellblast.Engine.Rigidbody { UseGravity = false, IsKinematic = true });
        body.IsKinematic = false;
        body.Velocity = new Vector3(0.5f, 0, 0);
        arena.App.Run(30);
        Assert.Equal(0, bot.RouteFindScriptComp!.SearchCount);
        Assert.Single(bot.BombCheckScriptComp!.BombObjList);

        body.Velocity = Vector3.Zero;
        bomb.Transform.Position = V(20, 1, 0);
        arena.App.Run(20);
        Assert.Equal(1, bot.RouteFindScriptComp.SearchCount);
    }

    [Fact]
    public void A_bomb_the_route_was_planned_with_is_left_to_it_until_it_moves()
    {
        var arena = new GridArena(Arena);
        arena.Match(playStarted: false);
        var bot = arena.Bot(V(0, 1, 0));
        bot.PlayerController!.speed = 6f;
        for (int x = 1; x <= 25; x++) bot.RouteList.Add(V(x, 1, 0));
        arena.App.Run(3);
        var bomb = arena.Bomb(V(20, 1, 0), blowDistance: 3, fuse: 3f);
        // The search that made this route knew the bomb where it lies (a flight may cross a reach on purpose).
        bot.BombCheckScriptComp!.PlannedWith([DangerMap.Of(arena.App).ReachOf(bomb)]);
        arena.App.Run(20);
        Assert.Equal(0, bot.RouteFindScriptComp!.SearchCount);

        // Kicked along the corridor, it lies somewhere the plan never saw.
        bomb.Transform.Position = V(19, 1, 0);
        arena.App.Run(20);
        Assert.Equal(1, bot.RouteFindScriptComp.SearchCount);
    }
}
