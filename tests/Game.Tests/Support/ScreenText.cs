using Cellblast.Engine;

namespace Cellblast.Game.Tests.Support;

/// <summary>Where a label's text lands on screen, to tell texts that touch other widgets.</summary>
public static class ScreenText
{
    /// <summary>The rectangle a label's lines cover as drawn: their widest line and their height, placed by the
    /// label's alignment inside its rectangle.</summary>
    public static PixelRect Block(UiLabel label, ITextMeasurer measurer)
    {
        var r = label.ScreenRect;
        float size = label.ScreenFontSize(measurer);
        var lines = TextLines.Break(label.PlainText, size, label.Wrap ? r.Width : float.PositiveInfinity, measurer);
        float w = lines.Max(l => measurer.Measure(label.PlainText.Substring(l.Start, l.Length), size).X);
        float h = lines.Count * TextLines.LineHeight(size, measurer);
        float x = label.Align switch
        {
            TextAlign.Left => r.X,
            TextAlign.Right => r.X + r.Width - w,
            _ => r.X + (r.Width - w) / 2,
        };
        float y = label.VerticalCenter ? r.Y + (r.Height - h) / 2 : r.Y;
        return new PixelRect(x, y, w, h);
    }

    /// <summary>True when the rectangles overlap or lie less than <paramref name="gap"/> pixels apart.</summary>
    public static bool Near(PixelRect a, PixelRect b, float gap) =>
        a.X < b.X + b.Width + gap && b.X < a.X + a.Width + gap && a.Y < b.Y + b.Height + gap && b.Y < a.Y + a.Height + gap;
}
