/*
 * Converts between Euler degrees and quaternions, and measures, limits and steps vectors and
 * rotations. Everything is a pure function over System.Numerics types; degrees become radians only
 * at the calls that need them. RotateTowards takes its step from the quaternion Angle, so that
 * method's cut-off for tiny angles also decides when a turn snaps to its target.
 */
using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// Vector and rotation helpers. World space: x right, y up, z forward; rotations in degrees,
/// Euler angles applied z first, then x, then y.
/// </summary>
public static class VectorMath
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    /// <summary>
    /// The library takes yaw, pitch, roll, hence the order y, x, z.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

    /// <summary>
    /// ToEuler may hand back other angles for the same rotation: (100, 0, 0) returns as about (80,
    /// 180, 180), since Asin only yields x between -90 and 90.
    /// </summary>
    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix terms for the z-x-y order.
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // With x at 90 or -90, y and z turn about the same line and only their combination can be
        // recovered. All of it goes into y: (90, 50, 20) comes back as (90, 30, 0).
        if (MathF.Abs(sinX) >= 0.99999f)
        {
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = 2f * MathF.Atan2(q.Y, q.W);
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(
            Mathf.Repeat360(x * Mathf.Rad2Deg),
            Mathf.Repeat360(y * Mathf.Rad2Deg),
            Mathf.Repeat360(z * Mathf.Rad2Deg));
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

    /// <summary>Rotation whose forward looks along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3? up = null)
    {
        var u = up ?? Up;
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(u, f);
        // An up parallel to forward, or a zero up, leaves no sideways direction. World up replaces
        // it unless forward is itself nearly vertical, where Right is used.
        if (r.LengthSquared() < 1e-12f)
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Up : Right, f);
        r = Vector3.Normalize(r);
        // Up is recomputed from the other two axes, so the matrix stays a pure rotation even when
        // the given up is not perpendicular to forward.
        var nu = Vector3.Cross(f, r);
        // Vectors are rows in System.Numerics, so each row is where x, y and z end up.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            nu.X, nu.Y, nu.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Vector3 Rotate(Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    public static float Angle(Vector3 a, Vector3 b)
    {
        float d = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (d < 1e-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos would return NaN.
        return MathF.Acos(Mathf.Clamp(Vector3.Dot(a, b) / d, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        // The cut-off treats rotations less than about 0.16 degrees apart as equal.
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Returning here also avoids dividing by zero below. At 90 degrees apart, a limit of 30
        // slerps one third of the way.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len == 0f) return target;
        return current + d / len * maxDelta;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 0 ? v / len * max : v;
    }

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-9f ? v / len : Vector3.Zero;
    }

    /// <summary>Snaps x and z to whole cells (halves to even) and keeps y.</summary>
    public static Vector3 SnapToCell(Vector3 v) => new(Mathf.Round(v.X), v.Y, Mathf.Round(v.Z));
}
