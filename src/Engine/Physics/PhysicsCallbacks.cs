using System.Collections.Concurrent;
using System.Reflection;

namespace Cellblast.Engine;

/// <summary>Which component types implement trigger or contact calls, so the step skips the rest.</summary>
internal static class PhysicsCallbacks
{
    private static readonly ConcurrentDictionary<Type, (bool trigger, bool contact)> Cache = new();

    public static bool Listens(Component c, bool trigger)
    {
        var (t, k) = Get(c.GetType());
        return trigger ? t : k;
    }

    public static bool AnyListener(IReadOnlyList<Component> components, bool trigger)
    {
        for (int i = 0; i < components.Count; i++)
            if (Listens(components[i], trigger)) return true;
        return false;
    }

    private static (bool trigger, bool contact) Get(Type t) => Cache.GetOrAdd(t, type => (
        Declared(type, nameof(Component.OnTriggerEnter), typeof(Collider)) ||
        Declared(type, nameof(Component.OnTriggerStay), typeof(Collider)) ||
        Declared(type, nameof(Component.OnTriggerExit), typeof(Collider)),
        Declared(type, nameof(Component.OnCollisionEnter), typeof(Collision)) ||
        Declared(type, nameof(Component.OnCollisionStay), typeof(Collision)) ||
        Declared(type, nameof(Component.OnCollisionExit), typeof(Collision))));

    private static bool Declared(Type type, string name, Type arg)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [arg]);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
