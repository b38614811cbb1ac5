using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The largest values power-ups and skills can give a character's pace and bombs, and the check that holds them there.
/// A value beyond them (or not a number) can only come from a manipulated program: it is put back within the
/// limits, and the first such repair of each kind is logged.
/// </summary>
public sealed class StatLimits
{
    /// <summary>Bombs a character may own: one to start, power-ups add up to three more.</summary>
    public const int MaxBombs = 4;
    /// <summary>Blast length power-ups can reach: they add 2 while the length is 9 or less.</summary>
    public const int MaxBlowDistance = 11;
    /// <summary>The atomic bomb's blast length; no blast is longer.</summary>
    public const int AtomicBlowDistance = 14;
    /// <summary>Walking speed: 6 to start, power-ups add 2 while it is below 12.</summary>
    public const float DefaultSpeed = 6f, MaxSpeed = 14f;
    /// <summary>Fire speed range: diseases slow it, nothing makes it much faster.</summary>
    public const float MinFireSpeed = 0.1f, MaxFireSpeed = 4f;

    private readonly HashSet<string> _logged = new(StringComparer.Ordinal);

    /// <summary>The checker of <paramref name="app"/>, made on first use.</summary>
    public static StatLimits Of(App app)
    {
        var s = app.GetService<StatLimits>();
        if (s == null)
        {
            s = new StatLimits();
            app.SetService(s);
        }
        return s;
    }

    /// <summary><paramref name="value"/> held within [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public int Clamp(App app, string what, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        int fixedValue = Math.Clamp(value, min, max);
        Report(app, what, value.ToString(System.Globalization.CultureInfo.InvariantCulture), fixedValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fixedValue;
    }

    /// <summary><paramref name="value"/> held within [<paramref name="min"/>, <paramref name="max"/>]; not a number becomes <paramref name="fallback"/>.</summary>
    public float Clamp(App app, string what, float value, float min, float max, float fallback)
    {
        if (value >= min && value <= max) return value;
        float fixedValue = float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
        Report(app, what, value.ToString(System.Globalization.CultureInfo.InvariantCulture), fixedValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return fixedValue;
    }

    private void Report(App app, string what, string was, string now)
    {
        if (_logged.Add(what)) app.Log.Warn($"{what} {was} is beyond what the game can give; held at {now}");
    }
}
