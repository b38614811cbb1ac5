using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// A text label. <see cref="Text"/> may carry colour markup (see <see cref="TextMarkup"/>); the font size is in
/// reference pixels. With <see cref="AutoSize"/> the size shrinks (not below <see cref="MinFontSize"/>) until the
/// text fits the rectangle.
/// </summary>
public sealed class UiLabel : UiWidget
{
    public string Text = "";
    public float FontSize = 32f;
    public Color Color = Color.White;
    public TextAlign Align = TextAlign.Center;

    /// <summary>Centred vertically when true, else from the top.</summary>
    public bool VerticalCenter = true;

    public bool Wrap;
    public bool AutoSize;
    public float MinFontSize = 10f;
    public Color? Shadow;
    public Color? Outline;

    /// <summary>Outline thickness in reference pixels.</summary>
    public float OutlineWidth = 2f;

    private (string text, Color color, MarkedText marked)? _cache;

    /// <summary>The parsed text (runs, plain text, links), kept while the text and colour stay the same.</summary>
    public MarkedText Marked
    {
        get
        {
            if (_cache is { } c && ReferenceEquals(c.text, Text) && c.color == Color) return c.marked;
            var marked = TextMarkup.Parse(Text, Color);
            _cache = (Text, Color, marked);
            return marked;
        }
    }

    /// <summary>The text without markup.</summary>
    public string PlainText => Marked.Plain;

    /// <summary>The font size in screen pixels that the label is drawn with at the last layout.</summary>
    public float ScreenFontSize(ITextMeasurer measurer)
    {
        float size = FontSize * PixelScale;
        if (!AutoSize || PlainText.Length == 0) return size;
        float min = MathF.Min(MinFontSize * PixelScale, size);
        var rect = ScreenRect;
        while (size > min)
        {
            var lines = TextLines.Break(PlainText, size, Wrap ? rect.Width : float.PositiveInfinity, measurer);
            float width = lines.Max(l => measurer.Measure(PlainText.Substring(l.Start, l.Length), size).X);
            if (width <= rect.Width && lines.Count * TextLines.LineHeight(size, measurer) <= rect.Height) break;
            size = MathF.Max(min, size * 0.9f);
        }
        return size;
    }

    /// <summary>The target of the link under an input position (bottom-left origin), if any.</summary>
    public string? LinkAt(Vector2 inputPosition)
    {
        var marked = Marked;
        if (marked.Links.Count == 0) return null;
        var measurer = Ui.Measurer;
        var p = new Vector2(inputPosition.X, App.Screen.Height - inputPosition.Y);
        int index = TextLines.CharAt(marked.Plain, ScreenRect, ScreenFontSize(measurer), Align, VerticalCenter, Wrap, p, measurer);
        if (index < 0) return null;
        foreach (var link in marked.Links)
            if (index >= link.Start && index < link.Start + link.Length) return link.Target;
        return null;
    }

    protected internal override void Emit(UiDrawContext ctx)
    {
        var marked = Marked;
        if (marked.Plain.Length == 0) return;
        float size = ScreenFontSize(ctx.Measurer);
        var rect = ScreenRect;
        if (Outline is { } outline)
        {
            float o = OutlineWidth * PixelScale;
            var runs = marked.Runs.Select(r => new TextRun(r.Text, outline.WithAlpha(outline.A * r.Color.A))).ToList();
            foreach (var (dx, dy) in new[] { (-o, 0f), (o, 0f), (0f, -o), (0f, o) })
                ctx.Add(new UiText(rect with { X = rect.X + dx, Y = rect.Y + dy }, runs, size, Align, Wrap, VerticalCenter));
        }
        ctx.Add(new UiText(rect, marked.Runs, size, Align, Wrap, VerticalCenter, Shadow));
    }
}
