/*
 * Builds a small arena for each case, lets a finder search it and compares the published route, or
 * where it ends, with cells worked out by hand. The plain cases go through Route, which sets the
 * target, starts the search and steps the app until it is over; the cases about running, restarted
 * or timed searches drive the finder themselves. A bomb or pickup is put down before the search
 * that has to see it starts. In the drawings columns run along x and rows along z, and a floor at
 * y=0 is walked at y=1.
 */
using System.Numerics;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.ai;

/// <summary>The route finder on small arenas: shortest routes and their tie order, climbs and drops, the hop cap,
/// routes around a bomb's reach and the flight out of it.</summary>
public class RouteFindTests
{
    private const string OpenField = "layer y=0\n  _____\n  _____\n  _____\nend\n";

    [Fact]
    public void Equally_short_routes_go_along_x_first()
    {
        var arena = new GridArena(OpenField);
        // Two steps along x and two along z can be ordered in six ways of equal length, so only
        // the tie order decides which one is published.
        var (route, _) = arena.Route(V(0, 1, 0), V(2, 1, 2));
        Assert.Equal([V(0, 1, 0), V(1, 1, 0), V(2, 1, 0), V(2, 1, 1), V(2, 1, 2)], route);
    }

    [Fact]
    public void The_start_is_rounded_to_the_cell_with_halves_to_even()
    {
        var arena = new GridArena(OpenField);
        // The 2.5 goes to the even 2, where rounding halves up would start the route at x=3; 1.2
        // and 0.4 go to 1 and 0.
        var (route, _) = arena.Route(V(2.5f, 1.2f, 0.4f), V(0, 1, 0));
        Assert.Equal([V(2, 1, 0), V(1, 1, 0), V(0, 1, 0)], route);
    }

    /// <summary>
    /// A climb of one or two units takes a single point, while a drop takes one point per unit.
    /// Past the two-high block at x=3 the route therefore holds (4, 3, 0), (4, 2, 0) and (4, 1, 0).
    /// </summary>
    public static TheoryData<string, string, Vector3[]> Terrain => new()
    {
        // One block: hop on, walk off its far side and drop back to the floor.
        { "______", "...R..", [V(0, 1, 0), V(1, 1, 0), V(2, 1, 0), V(3, 2, 0), V(4, 2, 0), V(4, 1, 0), V(5, 1, 0)] },
        // Two blocks with room above: one climb of two.
        { "______", "...T..", [V(0, 1, 0), V(1, 1, 0), V(2, 1, 0), V(3, 3, 0), V(4, 3, 0), V(4, 2, 0), V(4, 1, 0), V(5, 1, 0)] },
        // Three blocks: a wall. The best is to come as near as the wall allows.
        { "______", "...W..", [V(0, 1, 0), V(1, 1, 0), V(2, 1, 0)] },
    };

    [Theory]
    [MemberData(nameof(Terrain))]
    public void Routes_climb_one_or_two_and_stop_at_three(string floor, string above, Vector3[] expected)
    {
        var arena = new GridArena(Corridor(floor, above));
        var (route, _) = arena.Route(V(0, 1, 0), V(5, 1, 0));
        Assert.Equal(expected, route);
    }

    [Fact]
    public void A_dip_in_the_floor_is_walked_down_one_unit_per_point_and_climbed_out_of()
    {
        // The floor at x=3 lies one unit lower, so that column gives two points, (3, 1, 0) and
        // then (3, 0, 0), and the climb out goes straight to (4, 1, 0).
        var arena = new GridArena("layer y=-1\n  ...___\nend\nlayer y=0\n  ___.__\nend\n");
        var (route, _) = arena.Route(V(0, 1, 0), V(5, 1, 0));
        Assert.Equal([V(0, 1, 0), V(1, 1, 0), V(2, 1, 0), V(3, 1, 0), V(3, 0, 0), V(4, 1, 0), V(5, 1, 0)], route);
    }

    [Fact]
    public void The_hop_cap_bounds_the_route_and_falls_back_to_the_nearest_cell_reached()
    {
        var arena = new GridArena(Corridor("__________", ".........."));
        var (route, finder) = arena.Route(V(0, 1, 0), V(9, 1, 0), maxHops: 4);
        // The start counts towards the four points, so the route ends at x=3. The check on the
        // visited points shows that the cap also limits the search itself and not just the
        // published list.
        Assert.Equal([V(0, 1, 0), V(1, 1, 0), V(2, 1, 0), V(3, 1, 0)], route);
        Assert.DoesNotContain(finder.donePointsList, p => p.X > 4);
    }

    [Fact]
    public void With_no_cell_on_ground_the_route_is_empty()
    {
        var arena = new GridArena(Corridor("___", "..."));
        // The ground is walked at y=1, four units below the start. At one unit per point, a cap of
        // 3 ends the search while it is still in the air.
        var (route, _) = arena.Route(V(0, 5, 0), V(2, 5, 0), maxHops: 3);
        Assert.Empty(route);
    }

    [Fact]
    public void The_route_goes_round_a_bombs_reach_by_the_shortest_safe_way()
    {
        var arena = new GridArena("layer y=0\n  _________\n  _________\n  _________\nend\n");
        var bomb = arena.Bomb(V(4, 1, 0), blowDistance: 1);
        var (route, finder) = arena.Route(V(0, 1, 0), V(8, 1, 0));
        Assert.False(finder.bombRunAway);
        Assert.Equal(V(8, 1, 0), route[^1]);
        // Eight steps along x plus two out to row z=2 and two back make 12 steps, or 13 points
        // with the start. Row z=1 will not do, because (4, 1, 1) is next to the bomb.
        Assert.Equal(13, route.Count);
        // The length passed is one more than the bomb's own and is an open limit: (4, 1, 2), two
        // cells from this bomb of length 1, must count as out of reach.
        foreach (var p in route)
            Assert.False(BombReach.InReach(arena.App.Physics, GameLayers.ObstacleMask, bomb.Transform.Position, bomb.BlowDistance + 1, p), $"{p} is in reach");
    }

    [Fact]
    public void A_bot_in_a_bombs_line_flees_to_the_first_cell_out_of_reach()
    {
        var arena = new GridArena("layer y=0\n  _________\n  _________\n  _________\nend\n");
        arena.Bomb(V(4, 1, 0), blowDistance: 1);
        // The target lies on the far side of the bomb, but a flight does not head for it: x=6 is
        // the first cell two away from the bomb.
        var (route, finder) = arena.Route(V(5, 1, 0), V(0, 1, 0));
        Assert.True(finder.bombRunAway);
        Assert.Equal([V(5, 1, 0), V(6, 1, 0)], route);
    }

    [Fact]
    public void A_flight_does_not_run_through_a_cell_where_a_bomb_stands()
    {
        var arena = new GridArena(Corridor("__________", ".........."));
        arena.Bomb(V(4, 1, 0), blowDistance: 1);
        // With length 0 this bomb leaves x=6 out of reach of both, and +x would win the tie. Only
        // its standing at x=5 turns the flight towards x=2.
        arena.Bomb(V(5, 1, 0), blowDistance: 0);
        var (route, finder) = arena.Route(V(4, 1, 0), V(9, 1, 0));
        Assert.True(finder.bombRunAway);
        Assert.Equal([V(4, 1, 0), V(3, 1, 0), V(2, 1, 0)], route);
    }

    [Fact]
    public void A_bomb_behind_a_wall_leaves_the_route_straight()
    {
        var arena = new GridArena("layer y=0\n  _____\n  _____\n  _____\nend\nlayer y=1\n  .....\n  .###.\n  .....\nend\n");
        // Row z=0 is two cells from the bomb, well within its length of 3, so only the pillars in
        // row z=1 keep the straight route out of reach.
        arena.Bomb(V(2, 1, 2), blowDistance: 3);
        var (route, finder) = arena.Route(V(0, 1, 0), V(4, 1, 0));
        Assert.False(finder.bombRunAway);
        Assert.Equal([V(0, 1, 0), V(1, 1, 0), V(2, 1, 0), V(3, 1, 0), V(4, 1, 0)], route);
    }

    [Fact]
    public void A_search_asked_for_while_one_runs_is_ignored()
    {
        var arena = new GridArena(OpenField);
        var finder = arena.Finder(V(0, 1, 0));
        finder.targetPoint = V(4, 1, 2);
        finder.StartRouteFind();
        arena.App.Run(6);
        int visited = finder.donePointsList.Count;
        // The search is spread over app steps. It must be caught after it has visited something
        // and before it ends, or the second call would show nothing about a search in progress.
        Assert.True(visited > 0 && finder.RouteInProgress);
        finder.StartRouteFind();
        Assert.Equal(visited, finder.donePointsList.Count);
        Assert.True(arena.App.RunUntil(() => !finder.RouteInProgress, 10));
        Assert.Equal(V(4, 1, 2), finder.finalRouteList[^1]);
        Assert.Equal(1, finder.SearchCount);
    }

    [Fact]
    public void A_restarted_search_sees_a_bomb_dropped_after_the_first_began_and_flees_it()
    {
        var arena = new GridArena(OpenField);
        var finder = arena.Finder(V(0, 1, 0));
        finder.targetPoint = V(4, 1, 2);
        finder.StartRouteFind();
        arena.App.Run(6);
        Assert.True(finder.RouteInProgress);
        // The bomb lands on the finder's own cell, so the restarted search has to give up the
        // target and flee. Length 2 covers x=0 to 2, which makes x=3 the end.
        arena.Bomb(V(0, 1, 0), blowDistance: 2);
        finder.RestartRouteFind();
        Assert.True(arena.App.RunUntil(() => !finder.RouteInProgress, 10));
        Assert.True(finder.bombRunAway);
        Assert.Equal(V(3, 1, 0), finder.finalRouteList[^1]);
        Assert.Equal(2, finder.SearchCount);
    }

    [Fact]
    public void A_body_standing_on_a_bomb_walks_off_it_sideways_and_not_down_through_it()
    {
        var arena = new GridArena(Corridor("_____", "....."));
        arena.Bomb(V(1, 1, 0), blowDistance: 0);
        var (route, _) = arena.Route(V(1, 2, 0), V(3, 1, 0));
        // Dropping through the bomb's cell to (1, 1, 0) would also take four points, so the whole
        // route is compared and not just its length.
        Assert.Equal([V(1, 2, 0), V(2, 2, 0), V(2, 1, 0), V(3, 1, 0)], route);
    }

    /// <summary>A hazard over one cell that burns from <paramref name="start"/> to <paramref name="end"/> seconds.</summary>
    private sealed class TimedCell(Vector3 cell, float start, float end) : ICellHazard
    {
        public bool Exists => true;
        public Vector3 Position => cell;
        public float Reach => 0.5f;
        public bool Settled => true;
        public float BurnStart => start;
        public float BurnEnd => end;
        /// <summary>
        /// Nothing stands in the cell, so a flight can be kept out of it only by the burn times.
        /// </summary>
        public bool Occupies(Vector3 c) => false;
        /// <summary>
        /// Exact comparison is enough here, as the cells in these cases have whole coordinates.
        /// </summary>
        public bool Exposes(Cellblast.Engine.PhysicsWorld physics, int obstacleMask, Vector3 c, float slack) => c == cell;
    }

    /// <summary>
    /// At 1/6 second per cell the bot enters the next cell after about 0.17 seconds, which is
    /// inside a burn from 0.05 to 0.4 but long before one from 2 to 3. With 0 seconds per cell the
    /// burn times are left out, so the first row ends as if nothing burned.
    /// </summary>
    public static TheoryData<string, float, (float, float)[], Vector3[], Vector3> Flights => new()
    {
        // The bot at (3, 1, 1) on its own bomb of length 1: (5, 1, 1) past (4, 1, 1) and (1, 1, 1) past (2, 1, 1)
        // are the nearest escapes, +x first.
        { "untimed", 0f, [(0.05f, 0.4f)], [V(4, 1, 1)], V(5, 1, 1) },
        { "the way to the first escape burns as the bot would pass", 1 / 6f, [(0.05f, 0.4f)], [V(4, 1, 1)], V(1, 1, 1) },
        { "it burns only after the bot has passed", 1 / 6f, [(2f, 3f)], [V(4, 1, 1)], V(5, 1, 1) },
        { "both short ways burn: the longer way round", 1 / 6f, [(0.05f, 0.4f), (0.05f, 0.4f)], [V(4, 1, 1), V(2, 1, 1)], V(5, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void A_timed_flight_keeps_out_of_cells_while_they_burn(string situation, float secondsPerCell, (float, float)[] burns, Vector3[] cells, Vector3 escape)
    {
        var arena = new GridArena("layer y=0\n  ________\n  ________\n  ________\nend\n");
        arena.Bomb(V(3, 1, 1), blowDistance: 1);
        // Cells and burns are paired by index, so a row needs at least as many burns as cells.
        for (int i = 0; i < cells.Length; i++) DangerMap.Of(arena.App).Register(new TimedCell(cells[i], burns[i].Item1, burns[i].Item2));
        var finder = arena.Finder(V(3, 1, 1));
        finder.SecondsPerCell = secondsPerCell;
        // No route can get up to this target, so the end of the route is decided by the flight
        // alone.
        finder.targetPoint = V(3, 1000, 1);
        finder.StartRouteFind();
        Assert.True(arena.App.RunUntil(() => !finder.RouteInProgress, 10));
        Assert.True(finder.bombRunAway);
        Assert.True(escape == finder.finalRouteList[^1], $"{situation}: the flight ended at {finder.finalRouteList[^1]}");
    }

    [Fact]
    public void A_flight_does_not_climb_onto_a_block_a_bomb_lies_on()
    {
        // The way out of the first bomb's reach climbs one block, and a second bomb lies on that block.
        var arena = new GridArena(Corridor("______", "..R..."));
        arena.Bomb(V(0, 1, 0), blowDistance: 1);
        arena.Bomb(V(2, 2, 0), blowDistance: 0);
        var (route, finder) = arena.Route(V(1, 1, 0), V(5, 1, 0));
        Assert.True(finder.bombRunAway);
        // The corridor has one row, so the block is the only way on from the bomb at x=0. Where
        // the route ends is left open; it just may not enter the second bomb's cell.
        Assert.DoesNotContain(V(2, 2, 0), route);
    }

    [Fact]
    public void A_flight_does_not_stop_at_a_target_in_the_blast()
    {
        var arena = new GridArena(OpenField);
        arena.Bomb(V(0, 1, 0), blowDistance: 2);
        var (route, finder) = arena.Route(V(1, 1, 0), V(2, 1, 0));
        Assert.True(finder.bombRunAway);
        // The bomb covers x=1 and x=2, the start and the target alike, so the route runs past the
        // target. The nearer (1, 1, 1), beside the start, does not count as an escape either.
        Assert.Equal(V(3, 1, 0), route[^1]);
    }

    [Fact]
    public void Routes_go_round_a_disease_power_up_and_over_a_good_one()
    {
        var arena = new GridArena("layer y=0\n  _____\n  _____\nend\n");
        var pickup = arena.App.CreateObject("Disease");
        pickup.Transform.Position = V(2, 1, 0);
        var effect = pickup.Add(new powerup_onCollision { TakeAnimationAsGood = false });
        var (route, _) = arena.Route(V(0, 1, 0), V(4, 1, 0));
        Assert.DoesNotContain(V(2, 1, 0), route);
        Assert.Equal(V(4, 1, 0), route[^1]);

        // The same pickup is turned good in place and a new finder searches again, so the straight
        // route shows that the flag alone made the first one go round.
        effect.TakeAnimationAsGood = true;
        (route, _) = arena.Route(V(0, 1, 0), V(4, 1, 0));
        Assert.Equal([V(0, 1, 0), V(1, 1, 0), V(2, 1, 0), V(3, 1, 0), V(4, 1, 0)], route);
    }
}
