using System.Numerics;

namespace Cellblast.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Size;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float Progress => Lifetime <= 0 ? 1f : Age / Lifetime;
}
