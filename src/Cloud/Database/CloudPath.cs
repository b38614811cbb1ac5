namespace Cellblast.Cloud.Database;

/// <summary>A checked database path: child keys joined by "/". The root is the empty path.
/// Every key is 1 to <see cref="MaxKeyLength"/> characters of letters, digits, '_', '-' and '.', and is not
/// made of dots only; a path has at most <see cref="MaxDepth"/> keys. Anything else is refused with
/// <see cref="CloudErrorCode.InvalidPath"/>, so input can never address a node it does not name.</summary>
public readonly struct CloudPath : IEquatable<CloudPath>
{
    public const int MaxDepth = 32;
    public const int MaxKeyLength = 128;

    private readonly string? _text;

    private CloudPath(string text) => _text = text;

    public static CloudPath Root => default;

    /// <summary>The path as stored: keys joined by "/", empty for the root.</summary>
    public string Text => _text ?? "";

    public bool IsRoot => Text.Length == 0;

    public string[] Segments => IsRoot ? [] : Text.Split('/');

    public int Depth => IsRoot ? 0 : Segments.Length;

    public string? Key => IsRoot ? null : Text[(Text.LastIndexOf('/') + 1)..];

    public CloudPath Parent => IsRoot ? this : new CloudPath(Text.LastIndexOf('/') is var i and >= 0 ? Text[..i] : "");

    public static CloudPath Parse(string? text)
    {
        if (text == null) throw Invalid("a path is required");
        if (text.Length == 0) return Root;
        var segments = text.Split('/');
        if (segments.Length > MaxDepth) throw Invalid($"a path has at most {MaxDepth} keys");
        foreach (var segment in segments) CheckKey(segment);
        return new CloudPath(text);
    }

    /// <summary>This path followed by <paramref name="relative"/>, which may hold several keys.</summary>
    public CloudPath Child(string relative)
    {
        var child = Parse(relative);
        if (child.IsRoot) throw Invalid("a child path must not be empty");
        return IsRoot ? child : Parse(Text + "/" + child.Text);
    }

    /// <summary>True when <paramref name="other"/> is this path or lies below it.</summary>
    public bool Contains(CloudPath other) =>
        IsRoot || other.Text == Text || (other.Text.Length > Text.Length && other.Text.StartsWith(Text, StringComparison.Ordinal) && other.Text[Text.Length] == '/');

    public static void CheckKey(string key)
    {
        if (key.Length == 0) throw Invalid("empty key");
        if (key.Length > MaxKeyLength) throw Invalid($"a key has at most {MaxKeyLength} characters");
        var onlyDots = true;
        foreach (var c in key)
        {
            if (!IsKeyChar(c)) throw Invalid($"character '{(char.IsControl(c) ? '?' : c)}' is not allowed in key '{CloudException.Shorten(key)}'");
            if (c != '.') onlyDots = false;
        }
        if (onlyDots) throw Invalid($"key '{key}' is not allowed");
    }

    private static bool IsKeyChar(char c) => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-' or '.';

    private static CloudException Invalid(string why) => new(CloudErrorCode.InvalidPath, "Invalid database path: " + why + ".");

    public bool Equals(CloudPath other) => Text == other.Text;

    public override bool Equals(object? obj) => obj is CloudPath p && Equals(p);

    public override int GetHashCode() => StringComparer.Ordinal.GetHashCode(Text);

    public override string ToString() => Text;
}
