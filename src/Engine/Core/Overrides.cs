using System.Collections.Concurrent;
using System.Reflection;

namespace Cellblast.Engine;

/// <summary>The per-frame calls, in the order the frame makes them.</summary>
internal enum FramePhase
{
    FixedUpdate,
    Update,
    LateUpdate,
}

/// <summary>Which per-frame calls a component type actually implements, so the frame skips the rest.</summary>
internal static class Overrides
{
    private static readonly ConcurrentDictionary<Type, bool[]> Cache = new();

    /// <summary>One flag per <see cref="FramePhase"/>: true when the type overrides that call.</summary>
    public static bool[] Of(Component c) => Cache.GetOrAdd(c.GetType(), type =>
    [
        Declared(type, nameof(Component.FixedUpdate)),
        Declared(type, nameof(Component.Update)),
        Declared(type, nameof(Component.LateUpdate)),
    ]);

    private static bool Declared(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
