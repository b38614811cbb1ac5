namespace Cellblast.Desktop.Rendering;

/// <summary>
/// How many straight pieces an arc of the interface needs: enough that no chord strays more than
/// <see cref="Tolerance"/> pixels from the true curve, never more than the fixed counts the shapes once used.
/// A name board's small rings and rounded bars then cost a few triangles instead of dozens, which software GL pays
/// for one by one, while the big pads and buttons keep their full count.
/// </summary>
public static class ArcSegments
{
    public const float Tolerance = 0.25f;

    /// <summary>Pieces for an arc of <paramref name="sweepRadians"/> at <paramref name="radius"/> pixels, between
    /// <paramref name="least"/> and <paramref name="most"/>.</summary>
    public static int For(float radius, float sweepRadians, int least, int most)
    {
        if (radius <= Tolerance) return least;
        // A chord over the angle a strays radius * (1 - cos(a / 2)) from the arc.
        float step = 2f * MathF.Acos(1f - Tolerance / radius);
        int needed = (int)MathF.Ceiling(MathF.Abs(sweepRadians) / step);
        return Math.Clamp(needed, least, most);
    }

    /// <summary>The widest a chord strays from an arc cut into <paramref name="segments"/> pieces.</summary>
    public static float Deviation(float radius, float sweepRadians, int segments) =>
        radius * (1f - MathF.Cos(MathF.Abs(sweepRadians) / segments / 2f));
}
