using System.Numerics;

namespace Cellblast.Engine;

/// <summary>Closest-point helpers shared by the contact and ray tests.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1-q1 and p2-q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Parameter on segment a-b (in a box's own space) nearest to the box of half extents h, and the squared
    /// distance there. The distance along a segment is convex, so a golden-section search finds the minimum.
    /// </summary>
    public static float ClosestOnSegmentToBox(Vector3 a, Vector3 b, Vector3 h, out float distSq)
    {
        var ab = b - a;
        if (ab.LengthSquared() < 1e-12f)
        {
            distSq = DistSqToBox(a, h);
            return 0f;
        }
        // The distance is convex along the segment, so an end that is no farther than its near neighbour is
        // the nearest point: the usual case of a capsule standing on a floor or lying against a wall.
        const float probe = 1e-3f;
        float atStart = DistSqToBox(a, h);
        if (atStart <= DistSqToBox(a + ab * probe, h))
        {
            distSq = atStart;
            return 0f;
        }
        float atEnd = DistSqToBox(b, h);
        if (atEnd <= DistSqToBox(b - ab * probe, h))
        {
            distSq = atEnd;
            return 1f;
        }

        const float inv = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - inv * (hi - lo), x2 = lo + inv * (hi - lo);
        float f1 = DistSqToBox(a + ab * x1, h), f2 = DistSqToBox(a + ab * x2, h);
        for (int i = 0; i < 28 && (f1 > 0f || f2 > 0f); i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - inv * (hi - lo);
                f1 = DistSqToBox(a + ab * x1, h);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + inv * (hi - lo);
                f2 = DistSqToBox(a + ab * x2, h);
            }
        }
        float best = f1 <= f2 ? x1 : x2;
        distSq = MathF.Min(f1, f2);
        return best;
    }

    public static float DistSqToBox(Vector3 p, Vector3 h) => (p - Vector3.Clamp(p, -h, h)).LengthSquared();

    public static Vector3 MaskAxes(Vector3 v, bool x, bool y, bool z) => new(x ? 0 : v.X, y ? 0 : v.Y, z ? 0 : v.Z);
}
