/*
 * Finds where a ray first enters one world-space shape, giving the distance and outward normal.
 * Cast picks the test by shape kind: a box is clipped against its three pairs of faces in its own
 * axes, while a rounded shape takes the nearest hit among its end spheres and the side between
 * them. The direction must have unit length, because SphereHit leaves its squared length out of
 * the quadratic. A miss returns false with distance 0 and a zero normal.
 */
using System.Numerics;

namespace Cellblast.Engine;

/// <summary>Ray tests against one shape. A ray that starts inside the shape does not hit it.</summary>
internal static class ShapeRaycasts
{
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal) =>
        s.Kind == ShapeKind.Box
            ? CastBox(s, origin, dir, maxDistance, out distance, out normal)
            : CastRounded(s, origin, dir, maxDistance, out distance, out normal);

    private static bool CastBox(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var o = s.ToLocal(origin);
        var d = s.DirectionToLocal(dir);
        var h = s.HalfExtents;
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z) return false;

        // The ray lies between every face pair tested so far from tEnter to tExit; starting tExit
        // at maxDistance rejects boxes out of reach.
        float tEnter = 0f, tExit = maxDistance;
        int enterAxis = -1;
        float enterSign = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                // A parallel ray never crosses these faces, so it must already lie between them.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                // Entry is through the positive face: with hi 1, oi 3 and di -1, t1 = 4 and t2 = 2
                // swap, so the ray enters at 2.
                sign = 1f;
            }
            // Equality counts only until an axis is chosen, which lets a ray starting on a face
            // and heading inward hit at distance 0.
            if (t1 > tEnter || enterAxis < 0 && t1 >= tEnter)
            {
                tEnter = t1;
                enterAxis = i;
                enterSign = sign;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (enterAxis < 0 || tEnter > maxDistance) return false;
        var ln = Vector3.Zero;
        ln[enterAxis] = enterSign;
        distance = tEnter;
        normal = s.DirectionToWorld(ln);
        return true;
    }

    private static bool CastRounded(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        float r = s.Radius;
        if ((origin - Geometry.ClosestOnSegment(s.P0, s.P1, origin)).LengthSquared() < r * r) return false;

        float best = float.PositiveInfinity;
        if (SphereHit(s.P0, r, origin, dir, out float t0) && t0 < best) best = t0;
        if (s.P1 != s.P0 && SphereHit(s.P1, r, origin, dir, out float t1) && t1 < best) best = t1;

        var axis = s.P1 - s.P0;
        float len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var w = origin - s.P0;
            // Dropping the parts along the axis reduces the side to a circle test across it.
            var dp = dir - u * Vector3.Dot(dir, u);
            var wp = w - u * Vector3.Dot(w, u);
            float a = dp.LengthSquared();
            if (a > 1e-12f)
            {
                float b = 2f * Vector3.Dot(wp, dp);
                float c = wp.LengthSquared() - r * r;
                float disc = b * b - 4f * a * c;
                if (disc >= 0f)
                {
                    float t = (-b - MathF.Sqrt(disc)) / (2f * a);
                    float along = Vector3.Dot(w + dir * t, u);
                    // Beyond either end of the segment the end spheres decide.
                    if (t >= 0f && along >= 0f && along <= len && t < best) best = t;
                }
            }
        }
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        var point = origin + dir * best;
        distance = best;
        normal = VectorMath.NormalizedOrZero(point - Geometry.ClosestOnSegment(s.P0, s.P1, point));
        return true;
    }

    private static bool SphereHit(Vector3 c, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = m.LengthSquared() - r * r;
        if (cc > 0f && b > 0f) return false;
        // Five units from the centre, heading straight at it with radius 1: b = -5, cc = 24, disc
        // = 1, so t = 4.
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }
}
