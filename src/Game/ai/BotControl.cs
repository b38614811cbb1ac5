using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>What the bot parts share. The phone that drives the bots is <see cref="MatchAuthority.IsMasterClient"/>.</summary>
public static class BotControl
{
    /// <summary>The text a bot's sync master holds on a phone that does not drive it.</summary>
    public const string OtherMaster = "ControlByOtherMasterPlayer";

    /// <summary>The grid rounding of a point: every coordinate to the nearest whole number, halves to even.</summary>
    public static System.Numerics.Vector3 RoundAll(System.Numerics.Vector3 v) => new(Mathf.Round(v.X), Mathf.Round(v.Y), Mathf.Round(v.Z));

    /// <summary>How far down a ray looks for anything under a cell before the cell counts as open all the way down.</summary>
    public const float BottomlessDepth = 50f;

    /// <summary>Where a body at <paramref name="position"/> is set down when the brain snaps it to the grid: the
    /// nearest cell centre at the body's height, unless nothing at all lies beneath that centre (a hole in the
    /// floor, the air beyond an edge) while something lies beneath another of the cells the body overlaps; then
    /// the nearest of those. Snapped over a hole, a body resting on its rim would drop through it.</summary>
    public static System.Numerics.Vector3 SnapToCell(PhysicsWorld physics, int mask, System.Numerics.Vector3 position)
    {
        var snapped = VectorMath.SnapToCell(position);
        if (AnythingBeneath(physics, mask, snapped)) return snapped;
        System.Numerics.Vector3? best = null;
        foreach (float x in new[] { MathF.Floor(position.X), MathF.Ceiling(position.X) })
            foreach (float z in new[] { MathF.Floor(position.Z), MathF.Ceiling(position.Z) })
            {
                var cell = new System.Numerics.Vector3(x, position.Y, z);
                if (cell == snapped || !AnythingBeneath(physics, mask, cell)) continue;
                if (best == null || System.Numerics.Vector3.Distance(cell, position) < System.Numerics.Vector3.Distance(best.Value, position))
                    best = cell;
            }
        return best ?? snapped;
    }

    /// <summary>Whether anything solid lies under <paramref name="at"/> within <see cref="BottomlessDepth"/>.</summary>
    public static bool AnythingBeneath(PhysicsWorld physics, int mask, System.Numerics.Vector3 at) =>
        physics.Raycast(at, new System.Numerics.Vector3(0, -1, 0), out _, BottomlessDepth, mask, QueryTriggers.Ignore);

    /// <summary>Whether something at <paramref name="position"/> (a bomb, a power-up) stands in the cell centred at
    /// <paramref name="cell"/>: the same column, and within a little over half a unit of its height.</summary>
    public static bool StandsIn(System.Numerics.Vector3 position, System.Numerics.Vector3 cell) =>
        Mathf.Round(position.X) == cell.X && Mathf.Round(position.Z) == cell.Z && MathF.Abs(position.Y - cell.Y) < 0.6f;
}
