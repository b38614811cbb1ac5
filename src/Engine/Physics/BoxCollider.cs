using System.Numerics;

namespace Cellblast.Engine;

/// <summary>An axis box in the object's own space, scaled and turned with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
}
