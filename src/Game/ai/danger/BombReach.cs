using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A live bomb as a hazard. Its blast is judged from the grid before it exists: a cell is in reach when it lies
/// within the blast length (straight-line) and the bomb can see it. The bomb sees a cell when, from each side of
/// the cell that faces the bomb, a ray from the bomb to the foot or to the knee of that side's edge gets through;
/// a side counts as shielded only when both rays hit a wall. A bomb in the cell's own column looks at the centre.
/// Fire also walks round a single block (it spreads cell to cell, and its line of sight may cross one collider), so
/// a live bomb also reaches every cell its fire would spread to by the blast's own rule: one pillar between the bomb
/// and a cell shelters nothing when the fire can go round it.
/// The cells burn from the end of the fuse until the fire has spread its full length.
/// </summary>
public sealed class BombReach(bomb_setup_script bomb) : ICellHazard
{
    public bomb_setup_script Bomb { get; } = bomb;

    public bool Exists => !Bomb.IsDestroyed;
    public Vector3 Position => Bomb.Transform.Position;
    public float Reach => Bomb.BlowDistance + 1;

    public bool Settled
    {
        get
        {
            var rb = Bomb.GetComponent<Rigidbody>();
            return rb == null || rb.IsKinematic || rb.Velocity.Length() < 0.01f;
        }
    }

    public float BurnStart => MathF.Max(0f, Bomb.BombTimer);
    /// <summary>The fire spreads one ring every ring delay; slow fire (speed below 1) takes longer.</summary>
    public float BurnEnd => Bomb.BombTimer + Bomb.BlowsDelayForCreateNew * Bomb.BlowDistance / Bomb.SafeFireSpeed;

    public bool Occupies(Vector3 cell) => BotControl.StandsIn(Position, cell);

    /// <summary>The cell the blast starts from: a bomb goes off at its position rounded to the grid, whatever it
    /// rests on (a bomb lying on a floor or a block rests a little below its cell's middle).</summary>
    public Vector3 Origin => BotControl.RoundAll(Position);

    public bool Exposes(PhysicsWorld physics, int obstacleMask, Vector3 cell, float slack)
    {
        float limit = Bomb.BlowDistance + slack;
        return InReach(physics, obstacleMask, Origin, limit, cell)
            || FireCells(physics, obstacleMask, Math.Max(0, (int)MathF.Ceiling(limit) - 1)).ContainsKey(cell);
    }

    /// <summary>Seconds a spread worked out for a bomb stays good: crates broken meanwhile open new ways.</summary>
    public const float SpreadLifetime = 0.25f;

    private readonly Dictionary<int, (Vector3 At, double When, Dictionary<Vector3, int> Cells)> _spreads = new();

    /// <summary>The cells the bomb's blast of <paramref name="length"/> would burn by its own spreading rule if it
    /// went off now, with only <paramref name="mask"/>'s colliders in the way (characters shelter nobody).</summary>
    private Dictionary<Vector3, int> FireCells(PhysicsWorld physics, int mask, int length)
    {
        var at = Origin;
        double now = Bomb.App.Time.Time;
        if (_spreads.TryGetValue(length, out var s) && s.At == at && now - s.When < SpreadLifetime) return s.Cells;
        var cells = FireSpread.Predict(physics, at, length, Bomb.DistanceDecrease_forZ, mask);
        _spreads[length] = (at, now, cells);
        return cells;
    }

    /// <summary>The reach test of a blast from <paramref name="bomb"/> whose straight-line limit is
    /// <paramref name="limit"/>; the limit itself is out of reach.</summary>
    public static bool InReach(PhysicsWorld physics, int obstacleMask, Vector3 bomb, float limit, Vector3 cell)
    {
        if (!(Vector3.Distance(cell, bomb) < limit)) return false;
        if (bomb.X < cell.X && Sees(physics, obstacleMask, bomb, cell + new Vector3(-0.5f, 0, 0))) return true;
        if (bomb.X > cell.X && Sees(physics, obstacleMask, bomb, cell + new Vector3(0.5f, 0, 0))) return true;
        if (bomb.Z < cell.Z && Sees(physics, obstacleMask, bomb, cell + new Vector3(0, 0, -0.5f))) return true;
        if (bomb.Z > cell.Z && Sees(physics, obstacleMask, bomb, cell + new Vector3(0, 0, 0.5f))) return true;
        if (bomb.X == cell.X && bomb.Z == cell.Z) return !Blocked(physics, obstacleMask, bomb, cell);
        return false;
    }

    /// <summary>True unless both the foot and the knee of the edge are hidden behind a wall.</summary>
    private static bool Sees(PhysicsWorld physics, int mask, Vector3 bomb, Vector3 edgeFoot) =>
        !Blocked(physics, mask, bomb, edgeFoot) || !Blocked(physics, mask, bomb, edgeFoot + new Vector3(0, 1, 0));

    private static bool Blocked(PhysicsWorld physics, int mask, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float length = d.Length();
        return physics.Raycast(from, d, out _, length, mask, QueryTriggers.Ignore);
    }
}
