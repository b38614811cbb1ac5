using System.Diagnostics;
using System.Numerics;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// The one scalable font of the program (Latin, Cyrillic and a few symbols), its measurements and text drawing.
/// Found in order: the --font file, fontconfig's DejaVu Sans Bold, the usual font folders, Raylib's own font.
/// </summary>
public sealed class FontText : ITextMeasurer, IDisposable
{
    public const int AtlasSize = 64;
    public const float LineHeight = 1.2f;

    private static readonly string[] WellKnownFiles =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    };

    private readonly bool _owned;

    private FontText(Font font, string source, bool owned)
    {
        Font = font;
        Source = source;
        _owned = owned;
    }

    public Font Font { get; }

    /// <summary>The file the font came from, or "built-in".</summary>
    public string Source { get; }

    /// <summary>Loads the font; must run after the window is open.</summary>
    public static FontText Load(string? requested, ILog log)
    {
        foreach (var path in Candidates(requested))
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0)
            {
                log.Warn($"font '{path}' could not be loaded");
                continue;
            }
            var texture = font.Texture;
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            log.Info($"font: {path}");
            return new FontText(font, path, true);
        }
        if (requested != null) log.Warn($"font '{requested}' not found; using the built-in font");
        log.Warn("no TTF font found; using Raylib's built-in font (no Cyrillic)");
        return new FontText(Raylib.GetFontDefault(), "built-in", false);
    }

    /// <summary>ASCII, Latin-1 letters, Cyrillic U+0400–U+04FF and the symbols the interface uses.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2116, 0x20BD, 0x20AC,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2715, 0x00D7, 0x221E, 0x25B6, 0x2665 });
        return list.Distinct().ToArray();
    }

    private static IEnumerable<string> Candidates(string? requested)
    {
        if (requested != null) yield return requested;
        var matched = FontConfigMatch("DejaVu Sans:style=Bold");
        if (matched != null) yield return matched;
        foreach (var f in WellKnownFiles) yield return f;
    }

    private static string? FontConfigMatch(string pattern)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) return null;
            return p.ExitCode == 0 && output.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    // ---- measuring and drawing -------------------------------------------------------------------

    public float LineWidth(string line, float size) => line.Length == 0 ? 0 : Raylib.MeasureTextEx(Font, line, size, 0).X;

    public Vector2 Measure(string text, float fontSize)
    {
        var lines = text.Split('\n');
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, LineWidth(l, fontSize));
        return new Vector2(w, lines.Length * fontSize * LineHeight);
    }

    /// <summary>Draws one line with its top-left corner at <paramref name="topLeft"/> (screen pixels, y down).</summary>
    public void Draw(string line, Vector2 topLeft, float size, Raylib_cs.Color color)
    {
        if (line.Length == 0) return;
        // The line box is LineHeight tall; centre the glyphs in it.
        Raylib.DrawTextEx(Font, line, topLeft + new Vector2(0, size * (LineHeight - 1f) * 0.5f), size, 0, color);
    }

    /// <summary>Draws one line with an outline of <paramref name="thickness"/> pixels.</summary>
    public void DrawOutlined(string line, Vector2 topLeft, float size, Raylib_cs.Color color, Raylib_cs.Color outline, float thickness)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            Draw(line, topLeft + new Vector2(MathF.Cos(a), MathF.Sin(a)) * thickness, size, outline);
        }
        Draw(line, topLeft, size, color);
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
