/*
 * Keeps settings as JSON nodes in a dictionary that is filled from the file at construction and
 * written out whole after a change. The typed getters and setters convert to and from those nodes,
 * and the SettingKey overloads choose among them by the type of the value. Reads touch only
 * memory, so an edit made to the file while the store lives is not seen and is overwritten by the
 * next save. Without a data folder the store works the same but lasts only as long as the object.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Cellblast.Engine;

/// <summary>
/// The local settings store: typed values by key with defaults, kept in "settings.json" in the data folder.
/// Every change is written at once (through a temporary file, so a crash never leaves half a file).
/// A file that cannot be read is logged, moved aside as "settings.json.corrupt-…", and defaults are used.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly ILog _log;
    private readonly IClock _clock;

    public SettingsStore(string? dataDir, ILog log, IClock clock)
    {
        _log = log;
        _clock = clock;
        if (dataDir == null) return;
        Directory.CreateDirectory(dataDir);
        _path = Path.Combine(dataDir, FileName);
        Load();
    }

    /// <summary>Where the file kept aside after a failed read went, if that happened.</summary>
    public string? SetAsidePath { get; private set; }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            // A file holding just "null" parses to a null node, and one holding an array fails the
            // cast; both are thrown into the catch below and treated like broken JSON.
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            // A JsonNode can have only one parent, so a clone is taken that is free of the parsed
            // root.
            foreach (var (k, v) in root) _values[k] = v?.DeepClone();
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // The stamp comes from the injected clock and is in UTC; an epoch of 0 would give
            // "19700101000000".
            SetAsidePath = _path + ".corrupt-" + DateTimeOffset.FromUnixTimeMilliseconds(_clock.EpochMilliseconds).ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(_path, SetAsidePath);
                _log.Error($"settings file {_path} could not be read ({e.Message}); kept it as {SetAsidePath} and started from defaults");
            }
            catch (IOException moveError)
            {
                _log.Error($"settings file {_path} could not be read ({e.Message}) nor moved aside ({moveError.Message}); using defaults without saving");
                SetAsidePath = null;
                // The unreadable file is still in its place, so saving is turned off to keep it
                // from being overwritten; changes then live in memory only.
                _readOnly = true;
            }
            // Drops entries copied before the failure, so defaults are never mixed with half a
            // file.
            _values.Clear();
        }
    }

    private bool _readOnly;

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>
    /// Tries a whole number first, then a fraction cut towards zero (2.7 gives 2, -2.7 gives -2); a
    /// missing key or a value of another kind gives the default.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out int i) ? i
        : _values.TryGetValue(key, out v) && v is JsonValue jf && jf.TryGetValue(out double d) ? (int)d
        : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out double d) ? (float)d : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out string? s) ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public void SetString(string key, string value) => Set(key, JsonValue.Create(value));

    /// <summary>
    /// The default's runtime type picks the getter, so a null default matches no case and throws.
    /// Booleans are stored as 1 or 0, and any other non-zero number reads as true. The cast through
    /// object is needed because T cannot be converted to a concrete type directly.
    /// </summary>
    public T Get<T>(SettingKey<T> key) => key.Default switch
    {
        int d => (T)(object)GetInt(key.Name, d),
        float f => (T)(object)GetFloat(key.Name, f),
        string s => (T)(object)GetString(key.Name, s),
        bool b => (T)(object)(GetInt(key.Name, b ? 1 : 0) != 0),
        _ => throw new NotSupportedException($"setting type {typeof(T).Name}"),
    };

    public void Set<T>(SettingKey<T> key, T value)
    {
        switch (value)
        {
            case int i: SetInt(key.Name, i); break;
            case float f: SetFloat(key.Name, f); break;
            case string s: SetString(key.Name, s); break;
            case bool b: SetInt(key.Name, b ? 1 : 0); break;
            default: throw new NotSupportedException($"setting type {typeof(T).Name}");
        }
    }

    public void DeleteKey(string key)
    {
        // Removing an absent key changes nothing, so the file is not written.
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    private void Set(string key, JsonNode value)
    {
        _values[key] = value;
        Save();
    }

    /// <summary>Writes the store to its file (nothing when it has no data folder).</summary>
    public void Save()
    {
        if (_path == null || _readOnly) return;
        var root = new JsonObject();
        // Cloned because adding a node to this root gives it a parent, and the next save would
        // then throw on adding it to another root.
        foreach (var (k, v) in _values) root[k] = v?.DeepClone();
        var tmp = _path + ".tmp";
        try
        {
            File.WriteAllText(tmp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            // The old file stays whole until the new text is completely written beside it.
            File.Move(tmp, _path, overwrite: true);
        }
        catch (IOException e)
        {
            // The change stays in memory, and the next save writes all values again.
            _log.Error($"settings could not be saved to {_path}: {e.Message}");
        }
    }
}

/// <summary>A typed settings key with its default; keys are declared once, where the game lists them.</summary>
public sealed record SettingKey<T>(string Name, T Default);
