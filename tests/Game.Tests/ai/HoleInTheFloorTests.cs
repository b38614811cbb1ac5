using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.ai;

/// <summary>A hole in the floor with nothing beneath it: bots neither follow a character down it nor set their own
/// body down over it.</summary>
public class HoleInTheFloorTests
{
    public static TheoryData<string, string, Vector3, Vector3, Vector3[]> Ends => new()
    {
        // A character falling down the hole is not followed into it: the route ends on the rim.
        { "__.__", ".....", V(0, 1, 0), V(2, -0.5f, 0), [V(0, 1, 0), V(1, 1, 0)] },
        // A character on the floor below a ledge: the route ends at the edge above it, as there is floor to drop to.
        { "_____", "RR...", V(0, 2, 0), V(2, 1.2f, 0), [V(0, 2, 0), V(1, 2, 0), V(2, 2, 0)] },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_route_ends_above_its_target_only_where_there_is_floor_beneath(string floor, string above, Vector3 from,
        Vector3 target, Vector3[] expected)
    {
        var arena = new GridArena(Corridor(floor, above));
        var (route, _) = arena.Route(from, target);
        Assert.Equal(expected, route);
    }

    public static TheoryData<Vector3, Vector3> Snaps => new()
    {
        // Resting on the rim, nearer the hole's centre than its own cell's: set down on the rim.
        { V(1.6f, 1, 0), V(1, 1, 0) },
        { V(2.45f, 1, 0.2f), V(3, 1, 0) },
        // Over the floor, or over the hole with no floor in reach: the nearest cell, as always.
        { V(0.6f, 1, 0.3f), V(1, 1, 0) },
        { V(2f, 1, 0), V(2, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Snaps))]
    public void A_body_is_never_snapped_over_the_hole_from_its_rim(Vector3 body, Vector3 expected)
    {
        var arena = new GridArena(Corridor("__.__", "....."));
        Assert.Equal(expected, BotControl.SnapToCell(arena.App.Physics, GameLayers.ObstacleMask, body));
    }
}
