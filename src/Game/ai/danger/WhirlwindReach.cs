using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A whirlwind as bots see it: the cells its working volume reaches are unsafe from the moment it is set down until
/// it goes. Nobody walks out of its pull, and it draws every body and bomb inside to the same eye and holds them
/// there together, so a character caught with a bomb (its own, which it has just dropped, or one it fled) hangs
/// beside it until the fire comes. The start delay is a player's warning; the bots use it to step out of reach.
/// </summary>
public sealed class WhirlwindReach(TornadoObjScript whirlwind) : ICellHazard
{
    /// <summary>Half the width of a character's body: a body whose centre lies this far outside the volume still
    /// touches it.</summary>
    public const float BodyHalfWidth = 0.4f;

    public TornadoObjScript Whirlwind { get; } = whirlwind;

    public bool Exists => !Whirlwind.IsDestroyed && Whirlwind.IsActiveAndEnabled;
    public Vector3 Position => Whirlwind.Transform.Position;
    /// <summary>From its base: across its width and up to the top of its volume.</summary>
    public float Reach => 2f * (Radius + BodyHalfWidth) + Height;
    public bool Settled => true;
    public float BurnStart => 0f;
    /// <summary>Its whole life as an upper bound: the whirlwind does not tell how long it has worked.</summary>
    public float BurnEnd => Whirlwind.TornadoColliderStartDelay + Whirlwind.TornadoTime;

    private float Radius => Whirlwind.TornadoCollider?.Radius ?? SkillEffectTemplates.TornadoRadius;
    private float Height => Whirlwind.TornadoCollider?.Height ?? SkillEffectTemplates.TornadoHeight;

    public bool Occupies(Vector3 cell) => false;

    /// <summary>Whether a character standing in the cell touches the working volume. The volume neither spreads
    /// nor moves, so the reach is the volume's own and <paramref name="slack"/> does not widen it: a cell just
    /// outside is a safe place to wait beside it.</summary>
    public bool Exposes(PhysicsWorld physics, int obstacleMask, Vector3 cell, float slack)
    {
        var volume = Whirlwind.TornadoCollider;
        var centre = volume == null ? Position : volume.Transform.Position + volume.Center;
        float halfHeight = Height / 2f;
        float across = Radius + BodyHalfWidth;
        return MathF.Abs(cell.X - centre.X) < across && MathF.Abs(cell.Z - centre.Z) < across
            && MathF.Abs(cell.Y - centre.Y) < halfHeight + 0.5f;
    }
}
