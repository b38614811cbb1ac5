using System.Runtime.CompilerServices;

namespace Cellblast.Engine;

/// <summary>Object templates by name: each a builder that makes an object tree and sets its fields. A name is
/// registered once: a second registration is refused with both registrants named, so a stand-in can never
/// quietly replace the real template (or the other way round).</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, (Func<App, SceneObject> Build, string By)> _builders = new(StringComparer.Ordinal);

    /// <summary>Registers <paramref name="build"/> under <paramref name="name"/>. Throws
    /// <see cref="InvalidOperationException"/> when the name is taken; the message names the first registrant
    /// and this one (file and method, filled in by the compiler).</summary>
    public void Register(string name, Func<App, SceneObject> build,
        [CallerFilePath] string callerFile = "", [CallerMemberName] string callerMember = "")
    {
        var by = Path.GetFileNameWithoutExtension(callerFile.Replace('\\', '/').Split('/')[^1]) + "." + callerMember;
        if (_builders.TryGetValue(name, out var first))
            throw new InvalidOperationException($"template '{name}' is registered twice: first by {first.By}, then by {by}");
        _builders.Add(name, (build, by));
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Func<App, SceneObject>? Get(string name) => _builders.TryGetValue(name, out var b) ? b.Build : null;
}
