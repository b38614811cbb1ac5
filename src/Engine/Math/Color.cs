/*
 * Holds a colour as four floats and makes one from bytes, text or a blend of two others. TryParse
 * sends hex digits through FromBytes and matches names regardless of case. The constructor and
 * WithAlpha store channels as given, without clamping them to the range.
 */
namespace Cellblast.Engine;

/// <summary>An RGBA colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb", "#rrggbbaa" or a basic colour name.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // On failure the caller is left with White and a false result.
        color = White;
        var s = text.Trim();
        if (s.StartsWith('#'))
        {
            s = s[1..];
            if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v))
                return false;
            // Adds an opaque alpha so both lengths unpack alike: "#ff8000" becomes 0xFF8000FF,
            // giving 255, 128, 0 and 255.
            if (s.Length == 6) v = (v << 8) | 0xFF;
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (s.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "gray": case "grey": color = Gray; return true;
            case "orange": color = new Color(1f, 0.55f, 0f); return true;
            case "cyan": color = new Color(0f, 1f, 1f); return true;
            case "magenta": color = new Color(1f, 0f, 1f); return true;
            default: return false;
        }
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamped so the blend does not overshoot: a t of 1.5 gives b, and -1 gives a. Alpha is
        // blended like the other channels.
        t = Mathf.Clamp01(t);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}
