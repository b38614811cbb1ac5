using System.Numerics;

namespace Cellblast.Engine;

/// <summary>A rectangle in screen pixels, origin at the top-left corner, y down (drawing order).</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>One run of text in one colour (the markup of a label split into runs).</summary>
public readonly record struct TextRun(string Text, Color Color);

/// <summary>What the host draws for the interface, in order, after the 3D scene.</summary>
public abstract record UiDrawCommand;

/// <summary>A filled rectangle, optionally with rounded corners (radius in pixels) and an outline.</summary>
public sealed record UiRect(PixelRect Rect, Color Fill, float CornerRadius = 0, Color? Outline = null, float OutlineWidth = 0) : UiDrawCommand;

/// <summary>A filled circle (stick pads, round buttons).</summary>
public sealed record UiCircle(Vector2 Center, float Radius, Color Fill, Color? Outline = null, float OutlineWidth = 0) : UiDrawCommand;

/// <summary>A filled sector of a circle (radial fills): from <paramref name="FromDegrees"/> (0 is straight up)
/// sweeping <paramref name="SweepDegrees"/> clockwise on screen (negative sweeps go anticlockwise).</summary>
public sealed record UiPie(Vector2 Center, float Radius, Color Fill, float FromDegrees, float SweepDegrees) : UiDrawCommand;

/// <summary>A named sprite that the host draws from its own generated art; unknown names draw as a tinted rectangle.</summary>
public sealed record UiSprite(PixelRect Rect, string Sprite, Color Tint, float RotationDegrees = 0) : UiDrawCommand;

/// <summary>Text inside a rectangle; lines break at "\n" and, when <see cref="Wrap"/>, at the rectangle's width.</summary>
public sealed record UiText(PixelRect Rect, IReadOnlyList<TextRun> Runs, float FontSize, TextAlign Align, bool Wrap,
    bool VerticalCenter = true, Color? Shadow = null) : UiDrawCommand;

/// <summary>Limits the commands between it and the matching <see cref="UiClipEnd"/> to a rectangle.</summary>
public sealed record UiClipBegin(PixelRect Rect) : UiDrawCommand;

public sealed record UiClipEnd : UiDrawCommand;

/// <summary>Measures text for layout; the host gives the real font's metrics, headless runs an estimate.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize);
}

/// <summary>A measurer without a font: each character half the font size wide.</summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize)
    {
        var lines = text.Split('\n');
        return new Vector2(lines.Max(l => l.Length) * fontSize * 0.5f, lines.Length * fontSize * 1.2f);
    }
}
