using System.Numerics;

namespace Cellblast.Engine;

/// <summary>How two shapes meet: push the first along <see cref="Normal"/> by <see cref="Depth"/> to part them.
/// A negative depth is the gap between shapes that do not touch (exact for rounded shapes, a lower bound for boxes).</summary>
internal readonly record struct ShapeContact(Vector3 Normal, float Depth, Vector3 Point);

/// <summary>Penetration tests between oriented boxes and rounded shapes (spheres, capsules).</summary>
internal static class ShapeContacts
{
    public static ShapeContact Test(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Rounded)
            return b.Kind == ShapeKind.Rounded ? RoundedRounded(a, b) : RoundedBox(a, b);
        if (b.Kind == ShapeKind.Rounded)
        {
            var c = RoundedBox(b, a);
            return c with { Normal = -c.Normal };
        }
        return BoxBox(a, b);
    }

    private static ShapeContact RoundedRounded(in WorldShape a, in WorldShape b)
    {
        Geometry.ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out var pa, out var pb);
        var d = pa - pb;
        float dist = d.Length();
        Vector3 n;
        if (dist > 1e-6f) n = d / dist;
        else
        {
            var cd = a.Center - b.Center;
            n = cd.LengthSquared() > 1e-12f ? Vector3.Normalize(cd) : Vector3.UnitY;
        }
        float depth = a.Radius + b.Radius - dist;
        return new ShapeContact(n, depth, pb + n * (b.Radius - depth * 0.5f));
    }

    /// <summary>Rounded shape <paramref name="a"/> against box <paramref name="b"/>; the normal points from the box.</summary>
    private static ShapeContact RoundedBox(in WorldShape a, in WorldShape b)
    {
        var h = b.HalfExtents;
        var la = b.ToLocal(a.P0);
        var lb = b.ToLocal(a.P1);
        float t = Geometry.ClosestOnSegmentToBox(la, lb, h, out float distSq);
        var p = Vector3.Lerp(la, lb, t);
        if (distSq > 1e-12f)
        {
            var q = Vector3.Clamp(p, -h, h);
            float dist = MathF.Sqrt(distSq);
            var n = b.DirectionToWorld((p - q) / dist);
            return new ShapeContact(n, a.Radius - dist, b.ToWorld(q));
        }

        // The core segment reaches into the box: find the cheapest way out over the box faces and the
        // directions across the segment.
        var seg = lb - la;
        Vector3 bestAxis = Vector3.UnitY;
        float best = float.MaxValue;
        TryAxis(Vector3.UnitX, 0f);
        TryAxis(Vector3.UnitY, 0f);
        TryAxis(Vector3.UnitZ, 0f);
        if (seg.LengthSquared() > 1e-10f)
        {
            // Directions across the segment must be clearly better to beat a face, so flat contacts stay flat.
            TryAxis(Vector3.Cross(seg, Vector3.UnitX), 1e-4f);
            TryAxis(Vector3.Cross(seg, Vector3.UnitY), 1e-4f);
            TryAxis(Vector3.Cross(seg, Vector3.UnitZ), 1e-4f);
        }
        return new ShapeContact(b.DirectionToWorld(bestAxis), best + a.Radius, b.ToWorld(p));

        void TryAxis(Vector3 axis, float bias)
        {
            float len2 = axis.LengthSquared();
            if (len2 < 1e-10f) return;
            axis /= MathF.Sqrt(len2);
            float r = MathF.Abs(axis.X) * h.X + MathF.Abs(axis.Y) * h.Y + MathF.Abs(axis.Z) * h.Z;
            float s0 = Vector3.Dot(la, axis), s1 = Vector3.Dot(lb, axis);
            float lo = MathF.Min(s0, s1), hi = MathF.Max(s0, s1);
            float up = r - lo, down = hi + r;
            if (up + bias < best) { best = up; bestAxis = axis; }
            if (down + bias < best) { best = down; bestAxis = -axis; }
        }
    }

    /// <summary>Separating-axis test of two oriented boxes; the normal points from <paramref name="b"/> to <paramref name="a"/>.</summary>
    private static ShapeContact BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<Vector3> ua = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> ub = [b.AxisX, b.AxisY, b.AxisZ];
        var t = a.Center - b.Center;
        float bestScore = float.MaxValue, bestOverlap = float.MaxValue;
        Vector3 bestAxis = Vector3.UnitY;

        for (int i = 0; i < 3; i++) Consider(ua[i], 1f, ref bestScore, ref bestOverlap, ref bestAxis, a, b, t);
        for (int i = 0; i < 3; i++) Consider(ub[i], OtherFaceWeight, ref bestScore, ref bestOverlap, ref bestAxis, a, b, t);
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = Vector3.Cross(ua[i], ub[j]);
            float len2 = axis.LengthSquared();
            if (len2 < 1e-6f) continue;
            Consider(axis / MathF.Sqrt(len2), EdgeWeight, ref bestScore, ref bestOverlap, ref bestAxis, a, b, t);
        }

        var point = (b.ClosestPoint(a.Center) + a.ClosestPoint(b.Center)) * 0.5f;
        return new ShapeContact(bestAxis, bestOverlap, point);
    }

    /// <summary>
    /// Preference among separating directions that need about the same push. The faces of the second box (the one
    /// pushed against) come first: a turned box whose corner meets the seam between two wall blocks is then
    /// pushed straight off the wall rather than sideways along each block. Edge directions come last, which keeps
    /// resting contacts flat. Any of them parts the boxes; the weights only choose.
    /// </summary>
    private const float OtherFaceWeight = 0.6f, EdgeWeight = 1.05f;

    private static void Consider(Vector3 axis, float weight, ref float bestScore, ref float bestOverlap, ref Vector3 bestAxis,
        in WorldShape a, in WorldShape b, Vector3 t)
    {
        float ra = Project(a, axis), rb = Project(b, axis);
        float dist = Vector3.Dot(t, axis);
        float overlap = ra + rb - MathF.Abs(dist);
        // A gap on any axis counts as it is.
        float score = overlap > 0 ? overlap * weight + (weight > 1f ? 1e-4f : 0f) : overlap;
        if (score >= bestScore) return;
        bestScore = score;
        bestOverlap = overlap;
        bestAxis = dist < 0 ? -axis : axis;
    }

    private static float Project(in WorldShape box, Vector3 axis) =>
        box.HalfExtents.X * MathF.Abs(Vector3.Dot(box.AxisX, axis)) +
        box.HalfExtents.Y * MathF.Abs(Vector3.Dot(box.AxisY, axis)) +
        box.HalfExtents.Z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
}
