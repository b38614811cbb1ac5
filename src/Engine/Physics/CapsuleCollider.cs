using System.Numerics;

namespace Cellblast.Engine;

/// <summary>A capsule along one of the object's axes (0 x, 1 y, 2 z); <see cref="Height"/> includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
    public float Height = 2f;
    public int Direction = 1;
}
