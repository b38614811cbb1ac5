using System.Numerics;

namespace Cellblast.Engine;

/// <summary>A sphere in the object's own space; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set { _center = value; ShapeChanged(); }
    }

    public float Radius
    {
        get => _radius;
        set { _radius = value; ShapeChanged(); }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        var s = t.LossyScale;
        return WorldShape.Sphere(t.TransformPoint(_center), _radius * MaxAbs(s.X, MaxAbs(s.Y, s.Z)));
    }
}
