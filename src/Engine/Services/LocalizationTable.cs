namespace Cellblast.Engine;

/// <summary>
/// Player-visible texts by key, read from "LANG.txt" files: one "key = text" per line, "#" starts a comment,
/// "\n" in a text is a line break. A missing key gives the key itself and is logged once.
/// </summary>
public sealed class LocalizationTable
{
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly string? _dir;
    private readonly ILog _log;

    public LocalizationTable(string? dir, string language, ILog log)
    {
        _dir = dir;
        _log = log;
        Language = language;
        if (dir != null) Load(language);
    }

    public string Language { get; private set; }
    public int Count => _texts.Count;

    /// <summary>Switches language; keys the new language lacks fall back to English.</summary>
    public void Load(string language)
    {
        Language = language;
        _texts.Clear();
        _reported.Clear();
        if (_dir == null) return;
        if (language != "en") ReadFile(Path.Combine(_dir, "en.txt"));
        ReadFile(Path.Combine(_dir, language + ".txt"));
    }

    private void ReadFile(string path)
    {
        if (!File.Exists(path))
        {
            _log.Warn($"localization file {path} is missing");
            return;
        }
        int lineNo = 0;
        foreach (var raw in File.ReadLines(path))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                _log.Warn($"{path}:{lineNo}: expected 'key = text'");
                continue;
            }
            _texts[line[..eq].Trim()] = line[(eq + 1)..].Trim().Replace("\\n", "\n");
        }
    }

    /// <summary>Adds or replaces a text (tests and generated content).</summary>
    public void Set(string key, string text) => _texts[key] = text;

    public bool Has(string key) => _texts.ContainsKey(key);

    public string Get(string key)
    {
        if (_texts.TryGetValue(key, out var text)) return text;
        if (_reported.Add(key)) _log.Warn($"localization key '{key}' is missing for language '{Language}'");
        return key;
    }
}
