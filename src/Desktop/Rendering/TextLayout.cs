/*
 * Text is cut at line feeds, then into words with their trailing spaces, and each piece is
 * measured by the caller's function and put on the last open line. The open line and its width
 * carry over from one run to the next, so runs of different colours share a line.
 */
using Cellblast.Engine;

namespace Cellblast.Desktop.Rendering;

/// <summary>Breaks coloured text runs into lines: at "\n" always, and between words when a line would pass the width.</summary>
public static class TextLayout
{
    public readonly record struct Segment(string Text, Color Color, float Width);

    public static List<List<Segment>> Lines(IReadOnlyList<TextRun> runs, float maxWidth, Func<string, float> measure)
    {
        // The result starts with one empty line, so empty input still gives a line, and lines[^1]
        // always exists.
        var lines = new List<List<Segment>> { new() };
        float lineWidth = 0;
        foreach (var run in runs)
        {
            var parts = run.Text.Split('\n');
            for (int p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    lines.Add(new List<Segment>());
                    lineWidth = 0;
                }
                foreach (var word in Words(parts[p]))
                {
                    float w = measure(word);
                    // A word wider than maxWidth stays whole on its own line, because the width
                    // test needs something before it. Pieces made only of spaces do not start a
                    // wrap.
                    if (lineWidth > 0 && lineWidth + w > maxWidth && word.Trim().Length > 0)
                    {
                        Trim(lines[^1], measure);
                        lines.Add(new List<Segment>());
                        lineWidth = 0;
                    }
                    // Leading spaces go at the start of any line, so the text may be shorter than
                    // the measured word and is then measured again.
                    var text = lineWidth == 0 && lines[^1].Count == 0 ? word.TrimStart() : word;
                    if (text.Length == 0) continue;
                    float tw = text == word ? w : measure(text);
                    lines[^1].Add(new Segment(text, run.Color, tw));
                    lineWidth += tw;
                }
            }
        }
        return lines;
    }

    /// <summary>Words with the spaces that follow them.</summary>
    private static IEnumerable<string> Words(string s)
    {
        int start = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // Cuts after the last space of a group: "a  b" gives "a  " and "b".
            if (s[i] != ' ' || (i + 1 < s.Length && s[i + 1] == ' ')) continue;
            yield return s[start..(i + 1)];
            start = i + 1;
        }
        if (start < s.Length) yield return s[start..];
    }

    /// <summary>Drops the trailing spaces of a line that wraps.</summary>
    private static void Trim(List<Segment> line, Func<string, float> measure)
    {
        // Only the last segment is trimmed, and its width is measured anew so that centred and
        // right-aligned lines do not count the dropped spaces.
        if (line.Count == 0) return;
        var last = line[^1];
        var trimmed = last.Text.TrimEnd();
        if (trimmed.Length == last.Text.Length) return;
        line[^1] = last with { Text = trimmed, Width = measure(trimmed) };
    }
}
