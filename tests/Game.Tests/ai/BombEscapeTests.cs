using System.Numerics;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.ai;

/// <summary>A bot drops a bomb only when a safe cell lies within a fuse's walk: dead ends, other bombs in the
/// way, an early chain blast and a reach too long to outrun all keep the bomb in hand.</summary>
public class BombEscapeTests
{
    private const float Fuse = 3f, Speed = 6f;

    private const string Long = "W..............W", Short = "W.......WWWWWWWW", Wall = "WWWWWWWWWWWWWWWW";

    /// <summary>A walled corridor along z = 1 (<paramref name="corridor"/>: <see cref="Long"/> runs from x = 1 to
    /// 14, <see cref="Short"/> is a dead end at both ends, x = 1 to 7); <paramref name="side"/> is the wall at
    /// z = 2 and the row behind it (a '.' opens a side pocket there).</summary>
    private static GridArena Arena(string corridor, string side = Wall) => new(
        "layer y=0\n" + string.Concat(Enumerable.Repeat("  " + new string('_', 16) + "\n", 4)) + "end\n"
        + "layer y=1\n  " + side + "\n  " + side + "\n  " + corridor + "\n  " + Wall + "\nend\n"); // rows run from z = 3 down

    private static bool CanEscape(GridArena arena, Vector3 at, int length) =>
        BombEscape.CanEscape(arena.App, GameLayers.ObstacleMask, at, length, Fuse, Speed, 20f, 20f);

    public static TheoryData<string, string, string, int, bool> Layouts => new()
    {
        { "a short blast in a long corridor", Long, Wall, 2, true },
        { "a blast longer than the dead end", Short, Wall, 6, false },
        // The pocket at x = 7 turns the corner: the wall hides its second cell from the bomb.
        { "the same blast with a pocket round the corner", Short, "WWWWWWW.WWWWWWWW", 6, true },
        // Fourteen cells of straight reach outrun a three-second fuse at six cells a second.
        { "an atomic blast down the long corridor", Long, Wall, 14, false },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_bomb_is_escapable_only_when_a_cell_out_of_its_reach_lies_within_a_fuses_walk(string layout,
        string corridor, string side, int length, bool escapable)
    {
        Assert.True(escapable == CanEscape(Arena(corridor, side), V(1, 1, 1), length), layout);
    }

    public static TheoryData<string, Vector3, int, float, bool> OtherBombs => new()
    {
        // The bot at x = 3, its own blast of 2; the other bomb of length 3.
        { "a bomb behind with a long fuse", V(1, 1, 1), 3, 60f, true },
        { "a bomb behind that goes off first and sets the new one off", V(1, 1, 1), 3, 0.5f, false },
        { "a bomb standing in the only way out", V(5, 1, 1), 1, 60f, false },
        { "a bomb at the far end whose reach covers the cells out of the new one's", V(7, 1, 1), 2, 60f, false },
    };

    [Theory]
    [MemberData(nameof(OtherBombs))]
    public void Other_bombs_block_the_way_cover_the_escape_or_shorten_the_fuse(string situation, Vector3 bombAt,
        int bombLength, float bombFuse, bool escapable)
    {
        var arena = Arena(Short);
        // Without the other bomb the dead end leaves room for a blast of 2 dropped at x = 3.
        Assert.True(CanEscape(arena, V(3, 1, 1), 2), "the dead end alone");
        arena.Bomb(bombAt, bombLength, bombFuse);
        Assert.True(escapable == CanEscape(arena, V(3, 1, 1), 2), situation);
    }

    /// <summary>The corridor of <see cref="Long"/> at z = 1 with a dead-end column going up from it at
    /// x = <paramref name="column"/> (z = 2 to 5), where two more bombs stand.</summary>
    private static GridArena ColumnArena(int column)
    {
        string up = "W" + new string('W', column - 1) + "." + new string('W', 15 - column);
        return new("layer y=0\n" + string.Concat(Enumerable.Repeat("  " + new string('_', 16) + "\n", 7)) + "end\n"
            + "layer y=1\n  " + Wall + "\n" + string.Concat(Enumerable.Repeat("  " + up + "\n", 4))
            + "  " + Long + "\n  " + Wall + "\nend\n");
    }

    public static TheoryData<string, int> Chains => new()
    {
        // The bomb at z = 3 reaches the bot's cell, the one at z = 5 only the bomb at z = 3: the new bomb goes
        // off with the chain, long before its own fuse.
        { "a chain through a third bomb sets the new one off", 1 },
        // The bomb at z = 3 covers the corridor round x = 5, the bot's only way to a safe cell: set off by the
        // bomb at z = 5, it burns there as the bot walks by.
        { "a chain sets off a bomb whose fire covers the way out", 5 },
    };

    [Theory]
    [MemberData(nameof(Chains))]
    public void A_blast_that_sets_off_another_bomb_counts_with_the_second_bombs_fire(string situation, int column)
    {
        var arena = ColumnArena(column);
        arena.Bomb(V(column, 1, 3), 2);
        Assert.True(CanEscape(arena, V(1, 1, 1), 2), "the bomb in the column alone, with its long fuse");
        var first = arena.Bomb(V(column, 1, 5), 2);
        Assert.True(CanEscape(arena, V(1, 1, 1), 2), "both bombs with long fuses");
        first.BombTimer = 0.5f;
        Assert.False(CanEscape(arena, V(1, 1, 1), 2), situation);
    }

    /// <summary>A bot at <paramref name="at"/> with the test's speed and fuse and a blast of <paramref name="blast"/>,
    /// in a match that has not started: its brain waits, so only the drop is under test.</summary>
    private static (BotScript Bot, playerSetup_script Setup) Dropper(GridArena arena, Vector3 at, int blast)
    {
        arena.Match(playStarted: false);
        var bot = arena.Bot(at);
        bot.PlayerController!.speed = Speed;
        var setup = bot.PlayerObject!.GetComponent<playerSetup_script>()!;
        setup.BombTimer = Fuse;
        setup.BlowDistance = blast;
        arena.App.Run(1);
        return (bot, setup);
    }

    [Fact]
    public void A_bot_at_a_dead_end_keeps_a_bomb_it_cannot_escape_or_holds_between_two_heights_and_drops_one_it_can()
    {
        var arena = Arena(Short);
        var (bot, setup) = Dropper(arena, V(1, 1, 1), 6);
        Assert.False(bot.DropBomb(0));
        Assert.Empty(arena.App.FindAll<bomb_setup_script>());

        setup.BlowDistance = 2;
        // Part way up or down a leg the bomb would land in a cell nobody judged.
        bot.PlayerObject!.Transform.Position = V(1, 1.5f, 1);
        Assert.False(bot.DropBomb(0));
        bot.PlayerObject.Transform.Position = V(1, 1, 1);
        Assert.True(bot.DropBomb(0));
        Assert.Single(arena.App.FindAll<bomb_setup_script>());
    }

    /// <summary>A bot carried off its floor (held up by a whirlwind, thrown) cannot walk away from a bomb: it hangs
    /// in the air beside it until the fire comes, though the cells below leave a way out.</summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(5f)]
    public void A_bot_held_in_the_air_at_a_whole_height_keeps_its_bomb(float height)
    {
        var arena = Arena(Long);
        var (bot, _) = Dropper(arena, V(5, 1, 1), 2);
        bot.PlayerObject!.Transform.Position = V(5, height, 1);
        Assert.False(bot.DropBomb(0));
        Assert.Empty(arena.App.FindAll<bomb_setup_script>());
        bot.PlayerObject.Transform.Position = V(5, 1, 1);
        Assert.True(bot.DropBomb(0));
    }
}
