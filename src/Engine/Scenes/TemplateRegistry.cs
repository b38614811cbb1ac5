namespace Cellblast.Engine;

/// <summary>Object templates by name: each a builder that makes an object tree and sets its fields.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Func<App, SceneObject>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Func<App, SceneObject> build) => _builders[name] = build;

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Func<App, SceneObject>? Get(string name) => _builders.TryGetValue(name, out var b) ? b : null;
}
