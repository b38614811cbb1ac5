using System.Numerics;

namespace Cellblast.Engine;

internal enum ShapeKind : byte
{
    Box,
    /// <summary>A sphere or a capsule: every point within <see cref="WorldShape.Radius"/> of the core segment.</summary>
    Rounded,
}

/// <summary>A collider's shape placed in world space: an oriented box, or a segment swept by a radius.</summary>
internal readonly struct WorldShape
{
    public readonly ShapeKind Kind;
    public readonly Vector3 Center;
    /// <summary>Unit axes of a box.</summary>
    public readonly Vector3 AxisX, AxisY, AxisZ;
    public readonly Vector3 HalfExtents;
    /// <summary>Core segment of a rounded shape (equal ends for a sphere).</summary>
    public readonly Vector3 P0, P1;
    public readonly float Radius;
    public readonly Bounds Bounds;

    private WorldShape(ShapeKind kind, Vector3 center, Vector3 ax, Vector3 ay, Vector3 az, Vector3 half,
        Vector3 p0, Vector3 p1, float radius, Bounds bounds)
    {
        Kind = kind;
        Center = center;
        AxisX = ax;
        AxisY = ay;
        AxisZ = az;
        HalfExtents = half;
        P0 = p0;
        P1 = p1;
        Radius = radius;
        Bounds = bounds;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var ax = Vector3.Transform(Vector3.UnitX, rotation);
        var ay = Vector3.Transform(Vector3.UnitY, rotation);
        var az = Vector3.Transform(Vector3.UnitZ, rotation);
        var h = Vector3.Abs(halfExtents);
        var ext = Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;
        return new WorldShape(ShapeKind.Box, center, ax, ay, az, h, center, center, 0f, new Bounds(center - ext, center + ext));
    }

    public static WorldShape Rounded(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        var bounds = new Bounds(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r);
        return new WorldShape(ShapeKind.Rounded, (p0 + p1) * 0.5f, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ,
            Vector3.Zero, p0, p1, radius, bounds);
    }

    public static WorldShape Sphere(Vector3 center, float radius) => Rounded(center, center, radius);

    public Vector3 ToLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public Vector3 DirectionToLocal(Vector3 dir) => new(Vector3.Dot(dir, AxisX), Vector3.Dot(dir, AxisY), Vector3.Dot(dir, AxisZ));

    public Vector3 DirectionToWorld(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public Vector3 ToWorld(Vector3 local) => Center + DirectionToWorld(local);

    /// <summary>The point of the shape nearest to <paramref name="p"/>; <paramref name="p"/> itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        if (Kind == ShapeKind.Box) return ToWorld(Vector3.Clamp(ToLocal(p), -HalfExtents, HalfExtents));
        var q = Geometry.ClosestOnSegment(P0, P1, p);
        var d = p - q;
        float len = d.Length();
        return len <= Radius ? p : q + d / len * Radius;
    }

    /// <summary>True when both are exactly the same shape in the same place.</summary>
    public bool SameAs(in WorldShape o) =>
        Kind == o.Kind && Center == o.Center && AxisX == o.AxisX && AxisY == o.AxisY && AxisZ == o.AxisZ &&
        HalfExtents == o.HalfExtents && P0 == o.P0 && P1 == o.P1 && Radius == o.Radius;

    /// <summary>The same shape moved by <paramref name="delta"/>.</summary>
    public WorldShape Translated(Vector3 delta) =>
        new(Kind, Center + delta, AxisX, AxisY, AxisZ, HalfExtents, P0 + delta, P1 + delta, Radius,
            new Bounds(Bounds.Min + delta, Bounds.Max + delta));
}
