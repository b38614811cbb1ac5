/*
 * Turns the text written after an equals sign into a small tree of typed values, without knowing
 * which field will receive it. Parse picks the kind from the first characters and hands the rest
 * to helpers: Inner strips and checks the outer brackets, ParseNumbers reads comma-separated
 * floats, SplitTopLevel cuts up lists and ParseQuoted undoes escapes. Only lists recurse, with
 * Parse called again on each item. Malformed text ends in a FormatException, so a caller gets
 * either a complete value or none.
 */
using System.Globalization;
using System.Text;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A value as written in an arena file, before it meets the type of the field it is for:
/// a number, a quoted text, a bare word (a name, an enum value, a bool, a template), a colour "#rrggbb",
/// a tuple "(1, 2, 3)", a list "[a, b]", a layer mask "mask(10, 15)" or "none".
/// </summary>
public abstract record ArenaValue
{
    /// <summary>
    /// Written keeps the exact spelling, so a text field given 1.50 receives "1.50" and error
    /// messages show what was typed.
    /// </summary>
    public sealed record Number(double Value, string Written) : ArenaValue;
    public sealed record Text(string Value) : ArenaValue;
    public sealed record Word(string Value) : ArenaValue;
    public sealed record Colour(Color Value) : ArenaValue;
    /// <summary>
    /// Holds plain floats only, so a tuple cannot contain names, texts or nested tuples; a List
    /// can.
    /// </summary>
    public sealed record Tuple(IReadOnlyList<float> Items) : ArenaValue;
    public sealed record List(IReadOnlyList<ArenaValue> Items) : ArenaValue;
    public sealed record Mask(int Bits) : ArenaValue;
    public sealed record None : ArenaValue;

    /// <summary>How the value reads in an error message.</summary>
    public string Describe() => this switch
    {
        Number n => n.Written,
        Text t => $"\"{t.Value}\"",
        Word w => w.Value,
        Colour => "a colour",
        Tuple t => $"a tuple of {t.Items.Count}",
        List l => $"a list of {l.Items.Count}",
        Mask => "a layer mask",
        _ => "none",
    };

    /// <summary>Parses one value; throws <see cref="FormatException"/> with a plain message when it is malformed.</summary>
    public static ArenaValue Parse(string text)
    {
        // The order of tests matters: quotes come first, so "none" in quotes is a text, while the
        // bare word becomes None further down.
        var s = text.Trim();
        if (s.Length == 0) throw new FormatException("a value is missing after '='");
        if (s[0] == '"') return new Text(ParseQuoted(s));
        if (s[0] == '#')
        {
            if (!Color.TryParse(s, out var c)) throw new FormatException($"'{s}' is not a colour (use #rrggbb or #rrggbbaa)");
            return new Colour(c);
        }
        if (s[0] == '(') return new Tuple(ParseNumbers(Inner(s, '(', ')'), s));
        if (s[0] == '[')
        {
            var inner = Inner(s, '[', ']');
            return new List(SplitTopLevel(inner).Select(Parse).ToArray());
        }
        if (s.StartsWith("mask(", StringComparison.Ordinal))
        {
            // Drops the word mask and sets one bit per layer: mask(10, 15) gives 1024 + 32768 =
            // 33792. Naming a layer twice changes nothing.
            int bits = 0;
            foreach (var f in ParseNumbers(Inner(s[4..], '(', ')'), s))
            {
                if (f != MathF.Floor(f) || f is < 0 or > 31) throw new FormatException($"layer {f} in '{s}' is not a whole number from 0 to 31");
                bits |= 1 << (int)f;
            }
            return new Mask(bits);
        }
        if (s == "none") return new None();
        if (s[0] is '-' or '+' or '.' || char.IsAsciiDigit(s[0]))
        {
            // The invariant culture makes the dot the decimal sign on every machine. Text that
            // starts with a digit but is no number, such as 2nd_door, goes on to be read as a
            // word; one starting with a sign or dot is refused.
            if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) return new Number(d, s);
            if (!char.IsAsciiDigit(s[0])) throw new FormatException($"'{s}' is not a number");
        }
        // Removes spaces around the bars, so "A | B" becomes "A|B". Without this the spaces would
        // fail the character check below, and the enum conversion splits on the bare bar.
        if (s.Contains('|')) s = string.Join('|', s.Split('|').Select(part => part.Trim()));
        foreach (var ch in s)
            if (!(char.IsLetterOrDigit(ch) || ch is '_' or '-' or '.' or '|' or '/'))
                throw new FormatException($"'{s}' is not a value: put texts with spaces or symbols in double quotes");
        return new Word(s);
    }

    /// <summary>
    /// Returns what lies between the outer brackets. Depth must never drop below zero and must end
    /// at zero, so "(1)(2)" is refused although it starts and ends correctly. Only the given
    /// bracket kind is counted, and brackets inside quotes are ignored.
    /// </summary>
    private static string Inner(string s, char open, char close)
    {
        if (s[^1] != close) throw new FormatException($"'{s}' is missing its closing '{close}'");
        var inner = s[1..^1];
        int depth = 0;
        bool quoted = false;
        foreach (var ch in inner)
        {
            if (ch == '"') quoted = !quoted;
            if (quoted) continue;
            if (ch == open) depth++;
            else if (ch == close && --depth < 0) throw new FormatException($"'{s}' closes a '{close}' too many");
        }
        if (depth != 0) throw new FormatException($"'{s}' is missing its closing '{close}'");
        return inner;
    }

    private static float[] ParseNumbers(string inner, string whole)
    {
        // Splitting empty text still yields one empty part, which fails to parse, so "()" and
        // "mask()" are errors rather than empty results.
        var parts = inner.Split(',');
        var result = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]))
                throw new FormatException($"'{parts[i].Trim()}' in '{whole}' is not a number");
        return result;
    }

    /// <summary>Splits a list's inside at commas that are not inside brackets, parentheses or quotes.</summary>
    private static List<string> SplitTopLevel(string inner)
    {
        var items = new List<string>();
        // "[]" is a valid list with no items; this must come before the check for empty items
        // below.
        if (inner.Trim().Length == 0) return items;
        int depth = 0, start = 0;
        bool quoted = false;
        for (int i = 0; i < inner.Length; i++)
        {
            char ch = inner[i];
            if (ch == '"' && (i == 0 || inner[i - 1] != '\\')) quoted = !quoted;
            if (quoted) continue;
            if (ch is '(' or '[') depth++;
            else if (ch is ')' or ']') depth--;
            else if (ch == ',' && depth == 0)
            {
                items.Add(inner[start..i]);
                start = i + 1;
            }
        }
        // The last item has no comma after it, so it is added here. A trailing or doubled comma,
        // as in "[a, ]", leaves a blank item and is refused.
        items.Add(inner[start..]);
        if (items.Any(p => p.Trim().Length == 0)) throw new FormatException($"'[{inner}]' has an empty list item");
        return items;
    }

    /// <summary>
    /// Starts after the opening quote and stops at the first unescaped one, which must be the last
    /// character. A backslash makes the next character literal, except that n and t become a line
    /// break and a tab. In "a\" the escape uses up the final quote, so the closing quote is
    /// reported missing.
    /// </summary>
    private static string ParseQuoted(string s)
    {
        var sb = new StringBuilder();
        for (int i = 1; i < s.Length; i++)
        {
            char ch = s[i];
            if (ch == '\\' && i + 1 < s.Length)
            {
                char next = s[++i];
                sb.Append(next switch { 'n' => '\n', 't' => '\t', _ => next });
                continue;
            }
            if (ch == '"')
            {
                if (i != s.Length - 1) throw new FormatException($"unexpected text after the closing quote in {s}");
                return sb.ToString();
            }
            sb.Append(ch);
        }
        throw new FormatException($"{s} is missing its closing quote");
    }
}
