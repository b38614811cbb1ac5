using System.Text;

namespace Cellblast.Rooms;

/// <summary>Makes text safe for a log line: control characters, line and paragraph separators and text
/// direction overrides become "\xNN" or "\uNNNN" and a backslash is doubled, so text a client chose (a user
/// ID, a room name) can neither end a line nor pose as another one.</summary>
public static class LogText
{
    public static string Escape(string text)
    {
        var clean = true;
        foreach (var c in text)
            if (NeedsEscape(c)) { clean = false; break; }
        if (clean) return text;
        var b = new StringBuilder(text.Length + 16);
        foreach (var c in text)
        {
            if (c == '\\') b.Append(@"\\");
            else if (c <= 0xFF && char.IsControl(c)) b.Append(@"\x").Append(((int)c).ToString("X2"));
            else if (NeedsEscape(c)) b.Append(@"\u").Append(((int)c).ToString("X4"));
            else b.Append(c);
        }
        return b.ToString();
    }

    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || c is '\\' or '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069');
}
