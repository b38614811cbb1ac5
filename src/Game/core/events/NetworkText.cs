using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The texts that name objects and carry values between phones; every phone must write them alike.</summary>
public static class NetworkText
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>"obj_" and the position's x, y and z joined by "_", then "_" and <paramref name="epochMs"/> when given.</summary>
    public static string CreateId(Vector3 position, long? epochMs)
    {
        var id = "obj_" + Coordinate(position.X) + "_" + Coordinate(position.Y) + "_" + Coordinate(position.Z);
        return epochMs is long ms ? id + "_" + ms.ToString(Invariant) : id;
    }

    // At most 7 significant digits; a negative zero is written as 0 so that it names the same cell.
    private static string Coordinate(float v) => (v + 0f).ToString("G7", Invariant);

    /// <summary>"(x, y, z)" with one decimal each, as in "(2.0, 0.5, -3.0)".</summary>
    public static string VectorText(Vector3 v) =>
        "(" + v.X.ToString("F1", Invariant) + ", " + v.Y.ToString("F1", Invariant) + ", " + v.Z.ToString("F1", Invariant) + ")";

    /// <summary>Eight upper-case hex digits: red, green, blue, alpha.</summary>
    public static string ColorHex(Color c) =>
        Channel(c.R).ToString("X2", Invariant) + Channel(c.G).ToString("X2", Invariant) +
        Channel(c.B).ToString("X2", Invariant) + Channel(c.A).ToString("X2", Invariant);

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Reads a colour sent by <see cref="ColorHex"/>; white when it cannot be read.</summary>
    public static Color ParseColor(string hex) => Color.TryParse("#" + hex, out var c) ? c : Color.White;
}
