using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The rule by which fire passes from one cell to the next, shared by the burning blast and by anyone who wants
/// to know beforehand where a blast will burn (bots, tests). A step from cell P into its neighbour N, of a blast
/// centred on B, passes two ray tests: the line of sight from B towards the middle of the step, as far as N,
/// may meet at most one collider; and the step itself, P to N, must meet nothing (the fire then spreads on) or
/// hit objects that carry a sync component (the fire enters N and stops there). Colliders without a sync
/// component stop the fire silently.
/// </summary>
public static class FireSpread
{
    /// <summary>The six steps in the order fire takes them: the four floor directions, then up and down.</summary>
    public static readonly Vector3[] Steps =
        [new(1, 0, 0), new(-1, 0, 0), new(0, 0, 1), new(0, 0, -1), new(0, 1, 0), new(0, -1, 0)];

    /// <summary>True for the steps up and down, which also cost the depth shortening.</summary>
    public static bool IsVertical(int step) => step >= 4;

    public enum Outcome
    {
        /// <summary>The fire does not enter the cell from here.</summary>
        Blocked,
        /// <summary>The cell is clear: the fire enters it and spreads on.</summary>
        Open,
        /// <summary>Something that can be hit stands there: the fire enters the cell and stops.</summary>
        Hit,
    }

    /// <summary>Tests the step from <paramref name="from"/> into <paramref name="to"/> of a blast centred on
    /// <paramref name="centre"/>. With <paramref name="hits"/> given, the sync components the step met are added
    /// to it (each once).</summary>
    public static Outcome Test(PhysicsWorld physics, int mask, Vector3 centre, Vector3 from, Vector3 to, List<UpdateToNetwork_script>? hits = null)
    {
        var towards = (from + to) * 0.5f - centre;
        if (towards.LengthSquared() > 1e-8f
            && physics.RaycastAll(centre, Vector3.Normalize(towards), Vector3.Distance(centre, to), mask, QueryTriggers.Ignore).Length > 1)
            return Outcome.Blocked;

        var step = to - from;
        var met = physics.RaycastAll(from, Vector3.Normalize(step), step.Length(), mask, QueryTriggers.Ignore);
        if (met.Length == 0) return Outcome.Open;
        bool hit = false;
        foreach (var m in met)
        {
            var sync = SyncOf(m.Collider);
            if (sync == null) continue;
            hit = true;
            if (hits != null && !hits.Contains(sync)) hits.Add(sync);
        }
        return hit ? Outcome.Hit : Outcome.Blocked;
    }

    /// <summary>The sync component a collider's hit goes to: on its object, or on the body that carries it.</summary>
    public static UpdateToNetwork_script? SyncOf(Collider c) =>
        c.SceneObject.GetComponent<UpdateToNetwork_script>() ?? c.AttachedRigidbody?.SceneObject.GetComponent<UpdateToNetwork_script>();

    /// <summary>
    /// Where a blast of <paramref name="length"/> set off at <paramref name="centre"/> (a whole-number cell) would
    /// burn if it went off now, each cell with its ring: the cell burns ring × the ring delay after the blast
    /// starts (the ring delay is 0.1 s at fire speed 1). Cells where something would be hit are included. The
    /// colliders are taken as they stand; the blast itself breaks crates only as it goes, so a blast that is
    /// already burning may find the same.
    /// </summary>
    public static Dictionary<Vector3, int> Predict(PhysicsWorld physics, Vector3 centre, int length, int decreaseZ = 3,
        int mask = GameLayers.FireMask)
    {
        var rings = new Dictionary<Vector3, int> { [centre] = 0 };
        var frontier = new List<(Vector3 Cell, int Reach)> { (centre, length) };
        for (int ring = 1; frontier.Count > 0; ring++)
        {
            var next = new List<(Vector3, int)>();
            foreach (var (cell, reach) in frontier)
            {
                if (reach <= 0) continue;
                for (int i = 0; i < Steps.Length; i++)
                {
                    var to = cell + Steps[i];
                    if (rings.ContainsKey(to)) continue;
                    var outcome = Test(physics, mask, centre, cell, to);
                    if (outcome == Outcome.Blocked) continue;
                    rings[to] = ring;
                    next.Add((to, outcome == Outcome.Hit ? 0 : reach - 1 - (IsVertical(i) ? decreaseZ : 0)));
                }
            }
            frontier = next;
        }
        return rings;
    }
}
