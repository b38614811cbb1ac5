using System.Reflection;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Component types that arena files may name, found by their simple name ("GameManager_script", "Camera")
/// or full name, in a set of assemblies: the engine's and the game's by default.
/// </summary>
public sealed class ComponentTypeIndex
{
    private readonly Dictionary<string, List<Type>> _bySimpleName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public ComponentTypeIndex(params Assembly[] assemblies)
    {
        foreach (var type in assemblies.Distinct().SelectMany(LoadableTypes))
        {
            if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type) || type.GetConstructor(Type.EmptyTypes) == null) continue;
            if (!_bySimpleName.TryGetValue(type.Name, out var list)) _bySimpleName[type.Name] = list = new List<Type>();
            list.Add(type);
            if (type.FullName != null) _byFullName[type.FullName] = type;
        }
    }

    /// <summary>The engine's and the game's components.</summary>
    public static ComponentTypeIndex Default { get; } = new(typeof(Component).Assembly, typeof(ComponentTypeIndex).Assembly);

    /// <summary>The type named <paramref name="name"/>; an error text when there is none or the name is ambiguous.</summary>
    public Type? Find(string name, out string? problem)
    {
        problem = null;
        if (_byFullName.TryGetValue(name, out var exact)) return exact;
        if (_bySimpleName.TryGetValue(name, out var list))
        {
            if (list.Count == 1) return list[0];
            problem = $"component name {name} is ambiguous: {string.Join(", ", list.Select(t => t.FullName))}";
            return null;
        }
        var near = _bySimpleName.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
        problem = near != null ? $"unknown component {name} (did you mean {near}?)" : $"unknown component {name}";
        return null;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}
