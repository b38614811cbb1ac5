/*
 * Splits a string into line spans and maps a point back to a character index. Break cuts the text
 * at each "\n" and hands each piece to BreakParagraph, which appends to one shared list. CharAt
 * runs the same breaking, picks a row by line height, then measures prefixes along that row. No
 * state is kept, so every call measures again.
 */
using System.Numerics;

namespace Cellblast.Engine;

/// <summary>Line breaking of plain text as the host draws it: at "\n", and at spaces where a line would exceed the width.</summary>
public static class TextLines
{
    /// <summary>
    /// Indexes into the whole text; the "\n" or space a line was broken at belongs to no line.
    /// </summary>
    public readonly record struct Line(int Start, int Length);

    public static float LineHeight(float fontSize, ITextMeasurer measurer) => measurer.Measure("A", fontSize).Y;

    public static List<Line> Break(string text, float fontSize, float width, ITextMeasurer measurer)
    {
        var lines = new List<Line>();
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            int paraEnd = end < 0 ? text.Length : end;
            BreakParagraph(text, start, paraEnd, fontSize, width, measurer, lines);
            if (end < 0) break;
            start = end + 1;
        }
        return lines;
    }

    /// <summary>
    /// Fills lines greedily. With 5 pixels per character and width 30, "aaa bb cc" (45) is too
    /// wide; the cut moves from 3 to 6 ("aaa bb" is exactly 30), giving spans (0, 6) and (7, 2).
    /// </summary>
    private static void BreakParagraph(string text, int start, int end, float fontSize, float width, ITextMeasurer m, List<Line> into)
    {
        int lineStart = start;
        while (true)
        {
            if (float.IsPositiveInfinity(width) || m.Measure(text[lineStart..end], fontSize).X <= width)
            {
                into.Add(new Line(lineStart, end - lineStart));
                return;
            }
            // The longest run of whole words that fits; a single long word takes the line alone.
            int cut = -1;
            for (int i = lineStart + 1; i < end; i++)
                if (text[i] == ' ' && m.Measure(text[lineStart..i], fontSize).X <= width) cut = i;
            if (cut < 0)
            {
                cut = text.IndexOf(' ', lineStart + 1, end - lineStart - 1);
                if (cut < 0) { into.Add(new Line(lineStart, end - lineStart)); return; }
            }
            into.Add(new Line(lineStart, cut - lineStart));
            lineStart = cut + 1;
        }
    }

    /// <summary>Index in <paramref name="text"/> of the character under a point (top-left origin), or -1.</summary>
    public static int CharAt(string text, PixelRect rect, float fontSize, TextAlign align, bool verticalCenter, bool wrap,
        Vector2 point, ITextMeasurer m)
    {
        var lines = Break(text, fontSize, wrap ? rect.Width : float.PositiveInfinity, m);
        float lineHeight = LineHeight(fontSize, m);
        float top = verticalCenter ? rect.Y + (rect.Height - lines.Count * lineHeight) / 2 : rect.Y;
        // Floor, not a plain cast: a point just above the text gives -0.3, which must become row
        // -1, not 0.
        int row = (int)MathF.Floor((point.Y - top) / lineHeight);
        if (row < 0 || row >= lines.Count) return -1;
        var line = lines[row];
        var s = text.Substring(line.Start, line.Length);
        float lineWidth = m.Measure(s, fontSize).X;
        float left = align switch
        {
            TextAlign.Center => rect.X + (rect.Width - lineWidth) / 2,
            TextAlign.Right => rect.X + rect.Width - lineWidth,
            _ => rect.X,
        };
        float x = point.X - left;
        if (x < 0 || x > lineWidth) return -1;
        // The first prefix reaching x ends with the character hit: at 5 pixels each, x = 12 stops
        // at k = 3, index 2 of the line.
        for (int k = 1; k <= s.Length; k++)
            if (m.Measure(s[..k], fontSize).X >= x) return line.Start + k - 1;
        return line.Start + s.Length - 1;
    }
}
