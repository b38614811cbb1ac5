using System.Numerics;

namespace Cellblast.Engine;

/// <summary>An axis box in the object's own space, scaled and turned with it.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public Vector3 Size
    {
        get => _size;
        set { _size = value; ShapeChanged(); }
    }

    internal override WorldShape BuildShape(Transform t) =>
        WorldShape.Box(t.TransformPoint(_center), t.Rotation, _size * t.LossyScale * 0.5f);
}
