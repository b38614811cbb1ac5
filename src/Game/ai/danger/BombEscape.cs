using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The question a bot asks before it drops a bomb: once the bomb lies at its feet, is there a cell it can walk to
/// before the fuse ends that neither this bomb (by the reach model and by the blast's own spreading rule) nor any
/// other hazard reaches? The walk follows the route finder's
/// steps (level, climbs of one and two, drops), never through a standing bomb, and only through cells of other
/// hazards that are not burning when the bot would pass. Blasts set each other off (<see cref="BlastChain"/>): the
/// new bomb goes off early when a blast, or a chain of them, reaches it, and it sets off the bombs its own fire
/// reaches, whose cells then burn early.
/// </summary>
public static class BombEscape
{
    /// <summary>Time the bot loses before it walks: the search's start, one ring per physics step, the turn.</summary>
    public const float Overhead = 0.25f;

    /// <summary>Seconds kept in hand at the escape cell and around other hazards' burn windows.</summary>
    public const float Margin = 0.3f;

    /// <summary>True when a bot standing at <paramref name="at"/> can escape a bomb of <paramref name="length"/>
    /// with fuse <paramref name="fuse"/> dropped there, walking at <paramref name="speed"/> cells a second (rising
    /// at <paramref name="riseSpeed"/>, falling at <paramref name="fallSpeed"/>) within <paramref name="maxHops"/>
    /// route points.</summary>
    public static bool CanEscape(App app, int mask, Vector3 at, int length, float fuse, float speed, float riseSpeed,
        float fallSpeed, int maxHops = 50)
    {
        if (speed <= 0f) return false;
        var physics = app.Physics;
        var start = BotControl.RoundAll(at);
        var hazards = new List<ICellHazard>();
        DangerMap.Of(app).Collect(start, maxHops + RouteFindScript.HazardMargin, hazards);
        hazards.RemoveAll(h => !h.Exists);

        foreach (var h in hazards)
            if (h.Exposes(physics, mask, start, 1f)) fuse = MathF.Min(fuse, h.BurnStart);
        // The blast's own spreading rule as well as the reach model: fire walks round a single block, so a cell
        // behind one pillar is no shelter.
        var fire = FireSpread.Predict(physics, start, length, mask: mask);
        var chain = new BlastChain(physics, mask, hazards, start, length, fire, fuse);
        float deadline = chain.NewBombStart - Margin;
        var arrival = new Dictionary<Vector3, float> { [start] = Overhead };
        var frontier = new List<Vector3> { start };
        for (int hop = 1; frontier.Count > 0 && hop <= maxHops; hop++)
        {
            var next = new List<Vector3>();
            foreach (var cell in frontier)
            {
                float t = arrival[cell];
                bool ground = RouteFindScript.HasGround(physics, mask, cell);
                if (ground && cell != start && !fire.ContainsKey(cell) && Safe(physics, mask, hazards, start, length, cell)) return true;
                if (!ground)
                {
                    Visit(cell - Vector3.UnitY, t + (fallSpeed > 0f ? 1f / fallSpeed : 1f));
                    continue;
                }
                foreach (var dir in Directions)
                {
                    if (!RouteFindScript.StepTo(physics, mask, cell, dir, out var to)) continue;
                    float rise = to.Y - cell.Y;
                    Visit(to, t + 1f / speed + (rise > 0f && riseSpeed > 0f ? rise / riseSpeed : 0f));
                }
            }
            frontier = next;

            void Visit(Vector3 to, float when)
            {
                if (arrival.ContainsKey(to) || when > deadline) return;
                if (!Passable(physics, mask, hazards, chain, to, when)) return;
                arrival[to] = when;
                next.Add(to);
            }
        }
        return false;
    }

    private static readonly Vector3[] Directions =
    {
        new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1),
    };

    /// <summary>Out of reach of the new bomb and of every other hazard.</summary>
    private static bool Safe(PhysicsWorld physics, int mask, List<ICellHazard> hazards, Vector3 bomb, int length, Vector3 cell)
    {
        if (BombReach.InReach(physics, mask, bomb, length + 1f, cell)) return false;
        foreach (var h in hazards)
            if (h.Exposes(physics, mask, cell, 1f)) return false;
        return true;
    }

    /// <summary>No bomb stands in the cell, and no hazard that reaches it burns while the bot passes.</summary>
    private static bool Passable(PhysicsWorld physics, int mask, List<ICellHazard> hazards, BlastChain chain,
        Vector3 cell, float when)
    {
        foreach (var h in hazards)
        {
            if (h.Occupies(cell)) return false;
            var (burnStart, burnEnd) = chain.BurnWindow(h);
            if (when + Margin < burnStart || when > burnEnd + Margin) continue;
            if (h.Exposes(physics, mask, cell, 1f)) return false;
        }
        return true;
    }
}
