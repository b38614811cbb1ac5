using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Something that makes cells unsafe for a span of time: a live bomb's reach, a burning fire-wall piece, a press
/// about to fall, a floor about to vanish. Bots learn of every hazard through the <see cref="DangerMap"/>, so the
/// route finder and the danger check need no special case per arena.
/// </summary>
public interface ICellHazard
{
    /// <summary>False once the hazard is gone; a search passes over it then.</summary>
    bool Exists { get; }

    /// <summary>Where the hazard sits; the origin of its reach.</summary>
    Vector3 Position { get; }

    /// <summary>Straight-line distance beyond which no cell is exposed (the cheap first test).</summary>
    float Reach { get; }

    /// <summary>False while the hazard is still on the move (a kicked or thrown bomb); its reach is judged
    /// where it comes to rest.</summary>
    bool Settled { get; }

    /// <summary>Seconds from now at which the cells in reach start to burn (0 when they already do).</summary>
    float BurnStart { get; }

    /// <summary>Seconds from now at which the cells in reach are safe again.</summary>
    float BurnEnd { get; }

    /// <summary>Whether the hazard itself stands in the cell, so that a route must not lead into it: a bomb runs
    /// into the walker, a disease power-up would be caught.</summary>
    bool Occupies(Vector3 cell);

    /// <summary>
    /// Whether the cell centred at <paramref name="cell"/> lies in reach. <paramref name="slack"/> widens the
    /// straight-line limit (a route search looks one cell further than the danger check); walls are whatever
    /// rays restricted to <paramref name="obstacleMask"/> hit.
    /// </summary>
    bool Exposes(PhysicsWorld physics, int obstacleMask, Vector3 cell, float slack);
}
