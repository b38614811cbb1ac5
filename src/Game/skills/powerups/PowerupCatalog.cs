using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// What each power-up template is, written down when the template is registered: whether it is a disease,
/// and the localization key of its name. The power-up manager and the bots' starting draw read it here rather
/// than building a live object (whose start-up code would run) to find out.
/// </summary>
public sealed class PowerupCatalog
{
    public sealed record Entry(string Template, bool IsDisease, string NameKey);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    /// <summary>The catalog of <paramref name="app"/>, made on first use.</summary>
    public static PowerupCatalog Of(App app)
    {
        var c = app.GetService<PowerupCatalog>();
        if (c == null)
        {
            c = new PowerupCatalog();
            app.SetService(c);
        }
        return c;
    }

    /// <summary>Registers <paramref name="build"/> as a power-up template and records what it is.</summary>
    public void Register(App app, string template, bool isDisease, string nameKey, Func<App, SceneObject> build)
    {
        app.Templates.Register(template, build);
        _entries[template] = new Entry(template, isDisease, nameKey);
    }

    /// <summary>True for a template registered as a disease; false for a boon and for a name never registered here.</summary>
    public bool IsDisease(string template) => _entries.TryGetValue(template, out var e) && e.IsDisease;

    public Entry? Get(string template) => _entries.GetValueOrDefault(template);

    public IEnumerable<Entry> Entries => _entries.Values;
}
