/*
 * Clamps, interpolates, rounds and steps plain floats and degree angles, with no state. The angle
 * methods build on one another: Repeat360 wraps, DeltaAngle turns the wrapped difference into a
 * signed one, and MoveTowardsAngle feeds that to MoveTowards. Vector and rotation code relies on
 * the same helpers for degree conversion, wrapping and half-to-even snapping.
 */
namespace Cellblast.Engine;

/// <summary>Float helpers with the usual game-engine meanings.</summary>
public static class Mathf
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends would divide by zero, so they give 0 whatever v is.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta)
    {
        // Testing the remaining distance first stops the step overshooting. A negative maxDelta
        // moves away from the target.
        if (MathF.Abs(target - current) <= maxDelta) return target;
        return current + MathF.Sign(target - current) * maxDelta;
    }

    /// <summary>Rounds to the nearest whole number; halves go to the even neighbour (2.5 gives 2, 3.5 gives 4).</summary>
    public static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);

    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f * 8f);

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float Repeat360(float degrees)
    {
        // The remainder keeps the sign of its input: -30 stays -30 and becomes 330 below.
        float r = degrees % 360f;
        return r < 0 ? r + 360f : r;
    }

    /// <summary>Shortest signed difference from <paramref name="current"/> to <paramref name="target"/> in degrees.</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10, -340 wraps to 20; from 10 to 350, 340 becomes -20. Exactly half a turn
        // stays +180.
        float d = Repeat360(target - current);
        return d > 180f ? d - 360f : d;
    }

    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        float delta = DeltaAngle(current, target);
        if (-maxDelta < delta && delta < maxDelta) return target;
        // The result is not wrapped: 350 towards 10 by 15 gives 365.
        return MoveTowards(current, current + delta, maxDelta);
    }

    public static float PingPong(float t, float length)
    {
        // With length 3, t = 4 gives 3 - |4 - 3| = 2, already on the way back.
        float r = t % (length * 2f);
        if (r < 0) r += length * 2f;
        return length - MathF.Abs(r - length);
    }
}
