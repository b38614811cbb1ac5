using System.Collections.Concurrent;
using System.Reflection;

namespace Cellblast.Engine;

/// <summary>Which per-frame calls a component type actually implements, so the frame skips the rest.</summary>
internal static class Overrides
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate, bool late)> Cache = new();

    public static bool Update(Component c) => Get(c.GetType()).update;
    public static bool FixedUpdate(Component c) => Get(c.GetType()).fixedUpdate;
    public static bool LateUpdate(Component c) => Get(c.GetType()).late;

    private static (bool update, bool fixedUpdate, bool late) Get(Type t) => Cache.GetOrAdd(t, type => (
        Declared(type, nameof(Component.Update)),
        Declared(type, nameof(Component.FixedUpdate)),
        Declared(type, nameof(Component.LateUpdate))));

    private static bool Declared(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
