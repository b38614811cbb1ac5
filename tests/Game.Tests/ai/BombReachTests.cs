/*
 * Compares predicted blast cells and burn times with small arenas drawn as text, where the last
 * row of a layer is z = 0. BombReach.InReach is asked about plain sight from a point, while
 * DangerMap.ReachOf gives a live bomb's reach, whose Exposes also follows fire round corners and
 * takes a slack. The final test registers a hazard that is not a bomb and checks that route
 * planning avoids it through the same map.
 */
using System.Numerics;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.ai;

/// <summary>Which cells a bomb's blast is taken to reach, worked out from the grid before the blast exists.</summary>
public class BombReachTests
{
    private const string Floor = "layer y=0\n  _____\n  _____\n  _____\nend\n";

    /// <summary>
    /// In the second case the pillar at (1, 1, 0) stands between bomb and cell. The third shows
    /// that the limit is exclusive: a cell 4 away is out of reach at limit 4, while the bomb's own
    /// cell is in reach at limit 1.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool> Cases => new()
    {
        { ".....\n.....\n.....", V(0, 1, 0), V(2, 1, 0), 4, true },
        { ".....\n.....\n.#...", V(0, 1, 0), V(2, 1, 0), 4, false },
        { ".....\n.....\n.....", V(0, 1, 0), V(4, 1, 0), 4, false },
        { ".....\n.....\n.....", V(2, 1, 0), V(2, 1, 0), 1, true },
        // Diagonal: seen past either wall alone, hidden only behind both.
        { ".....\n#....\n.#...", V(0, 1, 0), V(1, 1, 1), 4, false },
        { ".....\n#....\n.....", V(0, 1, 0), V(1, 1, 1), 4, true },
        { ".....\n.....\n.#...", V(0, 1, 0), V(1, 1, 1), 4, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_cell_is_in_reach_within_the_limit_unless_walls_hide_every_side_facing_the_bomb(string above, Vector3 bomb, Vector3 cell, float limit, bool expected)
    {
        // Rows after the first need the layer's two-space indent as well, so it is put in after
        // each line break.
        var arena = new GridArena(Floor + "layer y=1\n  " + above.Replace("\n", "\n  ") + "\nend\n");
        Assert.Equal(expected, BombReach.InReach(arena.App.Physics, GameLayers.ObstacleMask, bomb, limit, cell));
    }

    /// <summary>
    /// Round the single pillar the fire goes (0, 1, 0), (1, 1, 0), (2, 1, 0), (2, 1, 1): four
    /// steps, just the length of the blast.
    /// </summary>
    public static TheoryData<string, string, bool> Shelters => new()
    {
        // The bomb at (0, 1, 1) with a blast of 4, seen with a route's slack; the cell asked about is (2, 1, 1),
        // behind x = 1, four steps away round a pillar.
        { "one pillar: the fire walks round it", ".....\n.#...\n.....", true },
        { "a wall across the field: no way round", ".#...\n.#...\n.#...", false },
        { "a wall two blocks thick with a gap the fire can only see through past both", "..##.\n.##..\n.....", false },
    };

    [Theory]
    [MemberData(nameof(Shelters))]
    public void A_live_bomb_reaches_what_its_fire_would_spread_to_not_only_what_it_sees(string layout, string above, bool expected)
    {
        var arena = new GridArena(Floor + "layer y=1\n  " + above.Replace("\n", "\n  ") + "\nend\n");
        var bomb = arena.Bomb(V(0, 1, 1), blowDistance: 4);
        var reach = DangerMap.Of(arena.App).ReachOf(bomb);
        Assert.True(expected == reach.Exposes(arena.App.Physics, GameLayers.ObstacleMask, V(2, 1, 1), 1f), layout);
    }

    /// <summary>
    /// Rounding takes the resting heights 0.9, 2.9 and 1.9 to the cell middles 1, 3 and 2. A reach
    /// measured from the raw height could see past or into different blocks than the blast will.
    /// </summary>
    public static TheoryData<string, string, Vector3> Resting => new()
    {
        // A bomb rests a little below its cell's middle; its blast starts from the middle itself.
        { "on the floor among pillars", ".....\n.#.#.\n.....\n.#.#.\n.....", V(2, 0.9f, 2) },
        { "on top of a pillar two storeys high", ".....\n.#...\n.....\n.....\n.....", V(1, 2.9f, 1) },
        { "on a raised block beside pillars", ".....\n.#R#.\n.....\n.....\n.....", V(2, 1.9f, 1) },
    };

    [Theory]
    [MemberData(nameof(Resting))]
    public void A_resting_bomb_reaches_the_cells_its_blast_will_burn_from_its_cell(string layout, string above, Vector3 restsAt)
    {
        var arena = new GridArena("layer y=0\n  _____\n  _____\n  _____\n  _____\n  _____\nend\n"
            + "layer y=1\n  " + above.Replace("\n", "\n  ") + "\nend\n");
        var physics = arena.App.Physics;
        var map = DangerMap.Of(arena.App);
        var resting = map.ReachOf(arena.Bomb(restsAt, blowDistance: 3));
        // The twin bomb differs only in standing at the exact middle of the same cell, so any
        // disagreement comes from the resting height.
        var centred = map.ReachOf(arena.Bomb(BotControl.RoundAll(restsAt), blowDistance: 3));
        var differ = new List<Vector3>();
        // Covers 75 cells above the floor, each with no slack and with a slack of 1. Differences
        // are gathered instead of asserted one by one, so a failure lists them all; a cell that
        // differs at both slacks appears twice.
        for (int y = 1; y <= 3; y++)
        for (int x = 0; x < 5; x++)
        for (int z = 0; z < 5; z++)
            foreach (float slack in new[] { 0f, 1f })
                if (resting.Exposes(physics, GameLayers.ObstacleMask, V(x, y, z), slack) != centred.Exposes(physics, GameLayers.ObstacleMask, V(x, y, z), slack))
                    differ.Add(V(x, y, z));
        Assert.True(differ.Count == 0, $"{layout}: judged differently at {string.Join(" ", differ)}");
    }

    [Fact]
    public void A_bomb_burns_from_the_end_of_its_fuse_until_its_fire_has_spread_its_length_at_its_speed()
    {
        var arena = new GridArena(Floor);
        var bomb = arena.Bomb(V(0, 1, 0), blowDistance: 3, fuse: 2f);
        var reach = DangerMap.Of(arena.App).ReachOf(bomb);
        Assert.Equal(2f, reach.BurnStart);
        // A fuse of 2 and a length of 3 at 0.1 seconds a cell end the fire at 2.3.
        Assert.Equal(2f + 0.1f * 3, reach.BurnEnd, 4);
        // The map hands back the same reach for the same bomb, and that object reads the bomb's
        // current values: after the speed change below, the reach already held ends at 2.6 instead
        // of 2.3.
        Assert.Same(reach, DangerMap.Of(arena.App).ReachOf(bomb));
        // Slow fire spreads at half the pace and burns twice as long.
        bomb.FireSpeed = 0.5f;
        Assert.Equal(2f + 0.1f * 3 / 0.5f, reach.BurnEnd, 4);
    }

    /// <summary>
    /// A hazard of exactly one cell that ignores walls and slack. It occupies nothing, so a route
    /// that avoids the cell does so because of the fire and not because the way is blocked. It
    /// burns from the start, and Gone lets the test put it out.
    /// </summary>
    private sealed class BurningCell(Vector3 cell) : ICellHazard
    {
        public bool Gone;
        public bool Exists => !Gone;
        public Vector3 Position => cell;
        public float Reach => 0.5f;
        public bool Settled => true;
        public float BurnStart => 0f;
        public float BurnEnd => 5f;
        public bool Occupies(Vector3 c) => false;
        public bool Exposes(Cellblast.Engine.PhysicsWorld physics, int obstacleMask, Vector3 c, float slack) => c == cell;
    }

    [Fact]
    public void A_registered_hazard_keeps_routes_out_of_its_cells_until_it_is_gone()
    {
        var arena = new GridArena(Corridor("_____", "....."));
        var fire = new BurningCell(V(2, 1, 0));
        DangerMap.Of(arena.App).Register(fire);
        var (blocked, _) = arena.Route(V(0, 1, 0), V(4, 1, 0));
        // The corridor offers no way round, so the route, which includes its starting cell, ends
        // on the last cell before the fire.
        Assert.Equal([V(0, 1, 0), V(1, 1, 0)], blocked);

        // Nothing unregisters the hazard: once Exists turns false, the next search must pass
        // through its cell.
        fire.Gone = true;
        var (open, _) = arena.Route(V(0, 1, 0), V(4, 1, 0));
        Assert.Equal(V(4, 1, 0), open[^1]);
    }
}
