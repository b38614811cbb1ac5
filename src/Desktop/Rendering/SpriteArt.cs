using System.Numerics;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// The interface's icons, drawn in code at start-up in white and grey for draw commands to tint, all in one texture
/// together with a white patch that Raylib's shapes are drawn from: rectangles, circles and icons then share a
/// texture, and software GL draws a run of them as one call instead of one call per change of texture.
/// A sprite name matches an icon when it contains the icon's name ("BombIcon" is the bomb); others have none.
/// </summary>
public sealed class SpriteArt : IDisposable
{
    public const int Size = 128;

    /// <summary>Transparent pixels between pictures; the bomb's spark reaches two pixels past its square.</summary>
    private const int Gutter = 4;

    private const int WhiteSize = 8, AtlasWidth = 1024;

    private readonly List<(string Key, Action Draw)> _art = new();
    private readonly List<(string Key, Rectangle Source)> _icons = new();
    private readonly Dictionary<string, int> _lookup = new();
    private RenderTexture2D _atlas;

    public SpriteArt()
    {
        // First, so that their "pu-" keys are matched before the general icons below.
        foreach (var (key, draw) in PowerupIcons.All) Add(key, draw);
        Add("bomb", DrawBomb);
        Add("arrow", DrawArrow);
        Add("hand", DrawHand);
        Add("turnleft", () => DrawTurn(clockwise: false));
        Add("turnright", () => DrawTurn(clockwise: true));
        Add("star", () => DrawStar(Center, 58, 24));
        Add("heart", DrawHeart);
        Add("coin", DrawCoin);
        Add("check", DrawCheck);
        Add("cross", DrawCross);
        Add("close", DrawCross);
        Add("ring", () => Raylib.DrawRing(Center, 44, 60, 0, 360, 64, Raylib_cs.Color.White));
        Add("circle", () => Raylib.DrawCircleV(Center, 60, Raylib_cs.Color.White));
        Add("dot", () => Raylib.DrawCircleV(Center, 60, Raylib_cs.Color.White));
        Add("triangle", () => Both(new Vector2(64, 8), new Vector2(6, 116), new Vector2(122, 116)));
        Add("square", () => Raylib.DrawRectangleRec(new Rectangle(12, 12, 104, 104), Raylib_cs.Color.White));
        Add("diamond", () =>
        {
            Both(new Vector2(64, 4), new Vector2(8, 64), new Vector2(120, 64));
            Both(new Vector2(64, 124), new Vector2(8, 64), new Vector2(120, 64));
        });
        Add("skill_atom", DrawAtom);
        Add("skill_plague", DrawPlague);
        Add("skill_rocket", DrawRocket);
        Add("skill_tornado", DrawTornado);
        Add("skill_throw", DrawThrow);
        Build();
    }

    /// <summary>The texture every icon is in.</summary>
    public Texture2D Texture => _atlas.Texture;

    private void Add(string key, Action draw) => _art.Add((key, draw));

    /// <summary>Draws every icon into its place in one render texture, then hands the white patch to Raylib's
    /// shapes. Render textures are stored upside down, so each source rectangle has a negative height.</summary>
    private void Build()
    {
        var sizes = _art.Select(_ => (Size, Size)).Append((WhiteSize, WhiteSize)).ToList();
        var (places, width, height) = AtlasPacker.Pack(sizes, AtlasWidth, Gutter);
        _atlas = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(_atlas);
        Raylib.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
        for (int i = 0; i < _art.Count; i++)
        {
            var at = places[i];
            Raylib.BeginScissorMode(at.X, at.Y, Size, Size);
            Rlgl.PushMatrix();
            Rlgl.Translatef(at.X, at.Y, 0);
            _art[i].Draw();
            Rlgl.PopMatrix();
            Raylib.EndScissorMode();
            _icons.Add((_art[i].Key, new Rectangle(at.X, height - at.Y - Size, Size, -Size)));
        }
        var white = places[^1];
        Raylib.DrawRectangle(white.X, white.Y, WhiteSize, WhiteSize, Raylib_cs.Color.White);
        Raylib.EndTextureMode();
        Raylib.SetTextureFilter(_atlas.Texture, TextureFilter.Bilinear);
        // Well inside the patch, so that filtering reads nothing but white.
        Raylib.SetShapesTexture(_atlas.Texture, new Rectangle(white.X + 2, height - white.Y - WhiteSize + 2, WhiteSize - 4, WhiteSize - 4));
    }

    /// <summary>A filled triangle whatever the winding.</summary>
    private static void Both(Vector2 a, Vector2 b, Vector2 c)
    {
        Raylib.DrawTriangle(a, b, c, Raylib_cs.Color.White);
        Raylib.DrawTriangle(a, c, b, Raylib_cs.Color.White);
    }

    private static void DrawAtom()
    {
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3;
            var prev = Vector2.Zero;
            for (int k = 0; k <= 48; k++)
            {
                float t = k * MathF.Tau / 48;
                var e = new Vector2(MathF.Cos(t) * 56, MathF.Sin(t) * 20);
                var p = Center + new Vector2(e.X * MathF.Cos(a) - e.Y * MathF.Sin(a), e.X * MathF.Sin(a) + e.Y * MathF.Cos(a));
                if (k > 0) Raylib.DrawLineEx(prev, p, 7, Raylib_cs.Color.White);
                prev = p;
            }
        }
        Raylib.DrawCircleV(Center, 14, Shade);
    }

    private static void DrawPlague()
    {
        foreach (var (c, r) in new[] { (new Vector2(64, 40), 26f), (new Vector2(32, 92), 22f), (new Vector2(96, 92), 22f) })
        {
            Raylib.DrawCircleV(c, r, Raylib_cs.Color.White);
            Both(c - new Vector2(r * 0.8f, r * 0.5f), c + new Vector2(r * 0.8f, -r * 0.5f), c - new Vector2(0, r * 1.8f));
            Raylib.DrawCircleV(c + new Vector2(-r * 0.3f, 0), r * 0.22f, Shade);
        }
    }

    private static void DrawRocket()
    {
        Raylib.DrawRectangleRec(new Rectangle(48, 34, 32, 60), Raylib_cs.Color.White);
        Both(new Vector2(64, 4), new Vector2(48, 36), new Vector2(80, 36));
        Both(new Vector2(48, 70), new Vector2(28, 100), new Vector2(48, 94));
        Both(new Vector2(80, 70), new Vector2(100, 100), new Vector2(80, 94));
        Both(new Vector2(52, 96), new Vector2(76, 96), new Vector2(64, 124));
        Raylib.DrawCircleV(new Vector2(64, 54), 8, Shade);
    }

    private static void DrawTornado()
    {
        for (int i = 0; i < 5; i++)
        {
            float w = 58 - i * 10, y = 18 + i * 22, x = 64 + (i % 2 == 0 ? -4 : 4);
            Raylib.DrawRectangleRounded(new Rectangle(x - w, y, 2 * w, 14), 1f, 8, Raylib_cs.Color.White);
        }
    }

    private static void DrawThrow()
    {
        var prev = Vector2.Zero;
        for (int k = 0; k <= 24; k++)
        {
            float t = k / 24f;
            var p = new Vector2(14 + t * 96, 100 - MathF.Sin(t * MathF.PI) * 80);
            if (k > 0) Raylib.DrawLineEx(prev, p, 8, Raylib_cs.Color.White);
            prev = p;
        }
        Both(new Vector2(118, 112), new Vector2(94, 96), new Vector2(114, 84));
        Raylib.DrawCircleV(new Vector2(22, 96), 18, Shade);
    }

    private static Vector2 Center => new(Size / 2f, Size / 2f);

    public IEnumerable<string> Names => _icons.Select(i => i.Key);

    /// <summary>The icon's rectangle in <see cref="Texture"/> for a sprite name, as a source for drawing.</summary>
    public bool TryGet(string name, out Rectangle source)
    {
        if (!_lookup.TryGetValue(name, out int index))
            _lookup[name] = index = _icons.FindIndex(i => name.Contains(i.Key, StringComparison.OrdinalIgnoreCase));
        source = index >= 0 ? _icons[index].Source : default;
        return index >= 0;
    }

    private static readonly Raylib_cs.Color Shade = new(150, 150, 150, 255);

    private static void DrawBomb()
    {
        var body = new Vector2(60, 72);
        Raylib.DrawCircleV(body, 44, Shade);
        Raylib.DrawCircleV(body - new Vector2(4, 4), 40, Raylib_cs.Color.White);
        Raylib.DrawCircleV(body - new Vector2(16, 16), 10, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.DrawRectanglePro(new Rectangle(84, 28, 16, 22), new Vector2(8, 11), 45, Shade);
        Raylib.DrawLineEx(new Vector2(92, 22), new Vector2(104, 10), 6, Shade);
        DrawStar(new Vector2(108, 10), 12, 5);
    }

    /// <summary>A pointing hand, its index fingertip at the top middle: a grey rim drawn first, then the white hand.</summary>
    private static void DrawHand()
    {
        void Shape(float grow, Raylib_cs.Color c)
        {
            Raylib.DrawCircleV(new Vector2(64, 18), 12 + grow, c);
            Raylib.DrawRectangleRec(new Rectangle(52 - grow, 18, 24 + 2 * grow, 50), c);
            Raylib.DrawRectangleRounded(new Rectangle(34 - grow, 58 - grow, 70 + 2 * grow, 62 + 2 * grow), 0.45f, 8, c);
            Raylib.DrawCircleV(new Vector2(86, 62), 11 + grow, c);
            Raylib.DrawCircleV(new Vector2(100, 70), 10 + grow, c);
            Raylib.DrawCircleV(new Vector2(30, 84), 13 + grow, c);
        }
        Shape(5, Shade);
        Shape(0, Raylib_cs.Color.White);
    }

    private static void DrawArrow()
    {
        // Points up; rotate the command to turn it.
        Raylib.DrawTriangle(new Vector2(64, 6), new Vector2(14, 62), new Vector2(114, 62), Raylib_cs.Color.White);
        Raylib.DrawRectangleRec(new Rectangle(44, 60, 40, 60), Raylib_cs.Color.White);
    }

    /// <summary>A curved arrow around the centre: three quarters of a ring ending in a head, turning the given way
    /// on the screen.</summary>
    private static void DrawTurn(bool clockwise)
    {
        // Raylib's angles run clockwise on the screen from the right; the ring is open at the top.
        const float start = -60f, end = 200f, inner = 30f, outer = 46f;
        Raylib.DrawRing(Center, inner, outer, start, end, 48, Raylib_cs.Color.White);
        float headAt = clockwise ? end : start;
        float a = headAt * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The way on along the turn: clockwise on the screen is the growing angle.
        var along = clockwise ? new Vector2(-radial.Y, radial.X) : new Vector2(radial.Y, -radial.X);
        var mid = Center + radial * ((inner + outer) / 2);
        var tip = mid + along * 30;
        var p1 = mid + radial * 30;
        var p2 = mid - radial * 30;
        // Raylib fills triangles given anticlockwise on the screen; draw both windings.
        Raylib.DrawTriangle(tip, p1, p2, Raylib_cs.Color.White);
        Raylib.DrawTriangle(tip, p2, p1, Raylib_cs.Color.White);
    }

    private static void DrawStar(Vector2 c, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        for (int i = 0; i < 10; i++)
            Raylib.DrawTriangle(c, pts[(i + 1) % 10], pts[i], Raylib_cs.Color.White);
    }

    private static void DrawHeart()
    {
        Raylib.DrawCircleV(new Vector2(42, 46), 28, Raylib_cs.Color.White);
        Raylib.DrawCircleV(new Vector2(86, 46), 28, Raylib_cs.Color.White);
        Raylib.DrawTriangle(new Vector2(16, 56), new Vector2(64, 116), new Vector2(112, 56), Raylib_cs.Color.White);
    }

    private static void DrawCoin()
    {
        Raylib.DrawCircleV(Center, 60, Shade);
        Raylib.DrawCircleV(Center, 52, Raylib_cs.Color.White);
        Raylib.DrawRing(Center, 38, 44, 0, 360, 48, Shade);
    }

    private static void DrawCheck()
    {
        Raylib.DrawLineEx(new Vector2(18, 66), new Vector2(50, 100), 22, Raylib_cs.Color.White);
        Raylib.DrawLineEx(new Vector2(44, 104), new Vector2(112, 26), 22, Raylib_cs.Color.White);
    }

    private static void DrawCross()
    {
        Raylib.DrawLineEx(new Vector2(20, 20), new Vector2(108, 108), 22, Raylib_cs.Color.White);
        Raylib.DrawLineEx(new Vector2(108, 20), new Vector2(20, 108), 22, Raylib_cs.Color.White);
    }

    public void Dispose()
    {
        if (_atlas.Id == 0) return;
        Raylib.SetShapesTexture(default, default);
        Raylib.UnloadRenderTexture(_atlas);
        _atlas = default;
        _icons.Clear();
    }
}
