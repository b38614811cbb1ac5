using System.Numerics;

namespace Cellblast.Engine;

public sealed class SphereCollider : Collider
{
    public Vector3 Center;
    public float Radius = 0.5f;
}
