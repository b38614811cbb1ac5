/*
 * Draws each power-up picture from a few flat Raylib shapes, laid one over another so that later
 * ones cover earlier ones. All pairs each sprite key with the method that paints it, and nothing
 * is drawn until the caller runs that action with drawing already begun. The coordinates stay
 * inside a 128 by 128 square with y growing downwards, so a new picture should keep to the same
 * square.
 */
using System.Numerics;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Pictures of the ten power-ups for the help legend, in white and grey for the kind's colour to tint, each after
/// the item that floats in the arena. Keys begin "pu-", so no other sprite name is taken for one.
/// </summary>
internal static class PowerupIcons
{
    private static readonly Color White = Color.White;
    /// <summary>
    /// Multiplied by a tint, white gives the full colour, this grey about 0.59 of it and the dark
    /// one about 0.24.
    /// </summary>
    private static readonly Color Shade = new(150, 150, 150, 255);
    private static readonly Color Dark = new(60, 60, 60, 255);

    public static IEnumerable<(string Key, Action Draw)> All =>
    [
        ("pu-bomb", Bomb), ("pu-fire", Fire), ("pu-speed", Speed), ("pu-jump", Jump), ("pu-kick", Kick),
        ("pu-throw", Throw), ("pu-magnet", Magnet), ("pu-shield", Shield), ("pu-sickdrop", Skull), ("pu-sickslow", Hourglass),
    ];

    /// <summary>A filled triangle whatever the winding of its corners.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // Back-face culling drops one of the two windings. Were both drawn, the opaque colour
        // would look the same.
        Raylib.DrawTriangle(a, b, c, color);
        Raylib.DrawTriangle(a, c, b, color);
    }

    /// <summary>
    /// The two dark bars cross at (98, 60) to make a plus sign over the body's right edge.
    /// </summary>
    private static void Bomb()
    {
        Raylib.DrawCircleV(new Vector2(60, 72), 42, White);
        Raylib.DrawCircleV(new Vector2(46, 58), 10, Shade);
        Raylib.DrawRectangleRec(new Rectangle(52, 20, 18, 14), Shade);
        Raylib.DrawRectangleRec(new Rectangle(94, 40, 8, 40), Dark);
        Raylib.DrawRectangleRec(new Rectangle(78, 56, 40, 8), Dark);
    }

    /// <summary>
    /// Each triangle's base is its circle's full width, 28 to 100 outside and 46 to 82 inside, so
    /// the two join as a drop.
    /// </summary>
    private static void Fire()
    {
        Raylib.DrawCircleV(new Vector2(64, 84), 36, White);
        Triangle(new Vector2(28, 84), new Vector2(100, 84), new Vector2(64, 6), White);
        Raylib.DrawCircleV(new Vector2(64, 94), 18, Shade);
        Triangle(new Vector2(46, 94), new Vector2(82, 94), new Vector2(64, 52), Shade);
    }

    private static void Speed()
    {
        Triangle(new Vector2(10, 24), new Vector2(10, 104), new Vector2(66, 64), White);
        Triangle(new Vector2(60, 24), new Vector2(60, 104), new Vector2(118, 64), White);
    }

    private static void Jump()
    {
        // The rungs climb 20 at a time from the bottom, white first, so the top one is grey
        // against the white plate.
        for (int i = 0; i < 4; i++)
            Raylib.DrawLineEx(new Vector2(28, 112 - i * 20), new Vector2(100, 102 - i * 20), 9, i % 2 == 0 ? White : Shade);
        Raylib.DrawRectangleRec(new Rectangle(20, 14, 88, 18), White);
    }

    private static void Kick()
    {
        Raylib.DrawRectangleRec(new Rectangle(30, 10, 40, 70), White);
        Raylib.DrawRectangleRec(new Rectangle(30, 64, 84, 38), White);
        Raylib.DrawRectangleRec(new Rectangle(26, 100, 92, 14), Shade);
    }

    private static void Throw()
    {
        Raylib.DrawCircleV(new Vector2(68, 56), 42, White);
        Raylib.DrawCircleV(new Vector2(24, 60), 16, White);
        Raylib.DrawRectangleRec(new Rectangle(38, 92, 60, 26), Shade);
    }

    private static void Magnet()
    {
        // Angles 0 to 180 give the lower half, as y points down. The band is 50 - 22 = 28 wide,
        // the same as the arms that continue it upwards.
        Raylib.DrawRing(new Vector2(64, 60), 22, 50, 0, 180, 32, White);
        Raylib.DrawRectangleRec(new Rectangle(14, 16, 28, 46), White);
        Raylib.DrawRectangleRec(new Rectangle(86, 16, 28, 46), White);
        Raylib.DrawRectangleRec(new Rectangle(14, 8, 28, 16), Shade);
        Raylib.DrawRectangleRec(new Rectangle(86, 8, 28, 16), Shade);
    }

    private static void Shield()
    {
        Raylib.DrawRectangleRec(new Rectangle(18, 10, 92, 56), White);
        // Starts 2 above the rectangle's lower edge so that no seam shows.
        Triangle(new Vector2(18, 64), new Vector2(110, 64), new Vector2(64, 120), White);
        Raylib.DrawRectangleRec(new Rectangle(56, 24, 16, 70), Shade);
        Raylib.DrawRectangleRec(new Rectangle(34, 42, 60, 16), Shade);
    }

    private static void Skull()
    {
        Raylib.DrawCircleV(new Vector2(64, 54), 46, White);
        Raylib.DrawRectangleRec(new Rectangle(40, 84, 48, 32), White);
        Raylib.DrawCircleV(new Vector2(46, 56), 13, Dark);
        Raylib.DrawCircleV(new Vector2(82, 56), 13, Dark);
        Raylib.DrawRectangleRec(new Rectangle(60, 96, 8, 20), Shade);
    }

    private static void Hourglass()
    {
        Raylib.DrawRectangleRec(new Rectangle(22, 6, 84, 14), Shade);
        Raylib.DrawRectangleRec(new Rectangle(22, 108, 84, 14), Shade);
        // The tips meet at (64, 64). The two triangles wind opposite ways, which the helper allows
        // for.
        Triangle(new Vector2(30, 20), new Vector2(98, 20), new Vector2(64, 64), White);
        Triangle(new Vector2(30, 108), new Vector2(98, 108), new Vector2(64, 64), White);
    }
}
