/*
 * Turns marked-up label text into coloured runs, plain text and link spans in one pass from left
 * to right. Parse looks for a bracketed piece at each "<" and asks TryTag whether it is a known
 * tag; known tags change the colour or link stacks and vanish, while other characters go to both
 * the current run and the plain text. Strip does the same parse and keeps only the plain text.
 */
using System.Text;

namespace Cellblast.Engine;

/// <summary>A span of the plain text that is a link (<c>&lt;link="target"&gt;…&lt;/link&gt;</c>).</summary>
public readonly record struct TextLink(int Start, int Length, string Target);

/// <summary>A label's text split into coloured runs, with the plain text and its links.</summary>
public sealed record MarkedText(IReadOnlyList<TextRun> Runs, string Plain, IReadOnlyList<TextLink> Links);

/// <summary>
/// The rich-text markup of labels: <c>&lt;color=yellow&gt;</c>, <c>&lt;color=#ff8800&gt;</c> (or quoted) until
/// <c>&lt;/color&gt;</c>, nesting allowed; <c>&lt;link=…&gt;</c> marks a tappable span. Style tags (b, i, u, s,
/// size, font, alpha, mark, nobr, noparse) are taken out without effect. Anything else between angle brackets,
/// an unknown colour included, stays as text; an unmatched closing tag is dropped.
/// </summary>
public static class TextMarkup
{
    private static readonly HashSet<string> StyleTags = new(StringComparer.OrdinalIgnoreCase)
    {
        "b", "i", "u", "s", "size", "font", "alpha", "mark", "nobr", "noparse", "sup", "sub", "lowercase", "uppercase",
    };

    /// <summary>
    /// Null parses as empty text and gives no runs. A colour left open lasts to the end of the
    /// text; a link left open is never reported.
    /// </summary>
    public static MarkedText Parse(string? text, Color baseColor)
    {
        var runs = new List<TextRun>();
        var links = new List<TextLink>();
        var plain = new StringBuilder();
        var run = new StringBuilder();
        // Holds the colours to return to, not the one in use, so a closing tag restores whatever
        // surrounded its opening tag.
        var colors = new Stack<Color>();
        var openLinks = new Stack<(int start, string target)>();
        Color current = baseColor;
        text ??= "";

        // Must run before the current colour changes, since the pending text takes that colour.
        // Neighbours of equal colour are joined: "a<color=yellow></color>b" ends as the single run
        // "ab".
        void Flush()
        {
            if (run.Length == 0) return;
            if (runs.Count > 0 && runs[^1].Color == current) runs[^1] = runs[^1] with { Text = runs[^1].Text + run };
            else runs.Add(new TextRun(run.ToString(), current));
            run.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // When this fails, only the "<" becomes text and scanning goes on at the next
                // character, so "1 < 2 <b>x</b>" still loses its later tags and reads "1 < 2 x".
                if (close > i && TryTag(text.Substring(i + 1, close - i - 1), out var tag))
                {
                    switch (tag.Kind)
                    {
                        case TagKind.ColorOpen:
                            Flush();
                            colors.Push(current);
                            current = tag.Color;
                            break;
                        case TagKind.ColorClose:
                            if (colors.Count > 0)
                            {
                                Flush();
                                current = colors.Pop();
                            }
                            break;
                        case TagKind.LinkOpen:
                            // Link positions count plain characters, so tags inside or before a
                            // link do not shift it.
                            openLinks.Push((plain.Length, tag.Value));
                            break;
                        case TagKind.LinkClose:
                            if (openLinks.Count > 0)
                            {
                                var (start, target) = openLinks.Pop();
                                // Links are listed in closing order, an inner one before the one
                                // around it; a link with no text is left out.
                                if (plain.Length > start) links.Add(new TextLink(start, plain.Length - start, target));
                            }
                            break;
                    }
                    // Style tags match no case above and are only skipped here, without a flush,
                    // so they never split a run.
                    i = close + 1;
                    continue;
                }
            }
            run.Append(ch);
            plain.Append(ch);
            i++;
        }
        Flush();
        return new MarkedText(runs, plain.ToString(), links);
    }

    /// <summary>The text without its markup.</summary>
    public static string Strip(string? text) => Parse(text, Color.White).Plain;

    private enum TagKind { ColorOpen, ColorClose, LinkOpen, LinkClose, Style }

    /// <summary>
    /// Color has meaning only for ColorOpen; the other kinds carry the default.
    /// </summary>
    private readonly record struct Tag(TagKind Kind, Color Color, string Value);

    private static bool TryTag(string body, out Tag tag)
    {
        tag = default;
        bool closing = body.StartsWith('/');
        var s = closing ? body[1..] : body;
        // Splits at the first "=" only, so a link target may itself contain "=".
        int eq = s.IndexOf('=');
        var name = (eq >= 0 ? s[..eq] : s).Trim();
        var value = eq >= 0 ? Unquote(s[(eq + 1)..].Trim()) : "";
        if (name.Length == 0 || name.Any(char.IsWhiteSpace)) return false;
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            // Tested before the colour is parsed, because a closing tag has none. One with a "="
            // is refused and stays as text, whereas a closing link accepts it.
            if (closing) { tag = new Tag(TagKind.ColorClose, default, ""); return eq < 0; }
            if (!Color.TryParse(value, out var c)) return false;
            tag = new Tag(TagKind.ColorOpen, c, value);
            return true;
        }
        if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            tag = new Tag(closing ? TagKind.LinkClose : TagKind.LinkOpen, default, value);
            return true;
        }
        if (StyleTags.Contains(name))
        {
            tag = new Tag(TagKind.Style, default, value);
            return true;
        }
        return false;
    }

    /// <summary>
    /// Removes one pair of matching quotes; the length test keeps a lone quote from counting as
    /// both ends.
    /// </summary>
    private static string Unquote(string v) =>
        v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
