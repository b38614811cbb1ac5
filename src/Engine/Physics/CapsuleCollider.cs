/*
 * Describes a capsule in local space and turns it into a world-space segment with a radius.
 * Setters store the value and then call ShapeChanged, which marks the built shape stale; the base
 * class calls BuildShape when the shape is next read.
 */
using System.Numerics;

namespace Cellblast.Engine;

/// <summary>A capsule along one of the object's axes (0 x, 1 y, 2 z); <see cref="Height"/> includes the caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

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

    public float Height
    {
        get => _height;
        set { _height = value; ShapeChanged(); }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // Checked before storing, because BuildShape uses the value as a vector index.
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "capsule direction is 0 (x), 1 (y) or 2 (z)");
            _direction = value;
            ShapeChanged();
        }
    }

    internal override WorldShape BuildShape(Transform t)
    {
        var s = t.LossyScale;
        float along = MathF.Abs(s[_direction]);
        // A capsule's cross-section must stay round, so the larger of the two sideways scales sets
        // the radius.
        float across = _direction switch
        {
            0 => MaxAbs(s.Y, s.Z),
            1 => MaxAbs(s.X, s.Z),
            _ => MaxAbs(s.X, s.Y),
        };
        float radius = MathF.Abs(_radius) * across;
        // Half the segment between the cap centres. With the default sizes and scale (1, 3, 2),
        // the radius is 1 and half is 3 - 1 = 2. A height shorter than the caps gives 0, a sphere.
        float half = MathF.Max(0f, MathF.Abs(_height) * along * 0.5f - radius);
        var axis = Vector3.Zero;
        axis[_direction] = 1f;
        var worldAxis = Vector3.Transform(axis, t.Rotation) * half;
        var c = t.TransformPoint(_center);
        return WorldShape.Rounded(c - worldAxis, c + worldAxis, radius);
    }
}
