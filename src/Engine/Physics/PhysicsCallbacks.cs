using System.Collections.Concurrent;
using System.Reflection;

namespace Cellblast.Engine;

/// <summary>The six trigger and contact calls a component can implement.</summary>
[Flags]
internal enum PhysicsCall
{
    None = 0,
    TriggerEnter = 1,
    TriggerStay = 2,
    TriggerExit = 4,
    CollisionEnter = 8,
    CollisionStay = 16,
    CollisionExit = 32,
}

/// <summary>Which component types implement which trigger and contact calls, so the step skips the rest.</summary>
internal static class PhysicsCallbacks
{
    private static readonly ConcurrentDictionary<Type, PhysicsCall> Cache = new();

    public static bool Listens(Component c, PhysicsCall call) => (Get(c.GetType()) & call) != 0;

    /// <summary>Every call some component of <paramref name="o"/> implements; worked out again only after a
    /// component was added to or removed from it.</summary>
    public static PhysicsCall Listeners(SceneObject o)
    {
        if (o.ListenerVersion != o.ComponentVersion)
        {
            var calls = PhysicsCall.None;
            foreach (var c in o.Components) calls |= Get(c.GetType());
            o.Listeners = calls;
            o.ListenerVersion = o.ComponentVersion;
        }
        return o.Listeners;
    }

    private static PhysicsCall Get(Type t) => Cache.GetOrAdd(t, type =>
        Declared(type, nameof(Component.OnTriggerEnter), typeof(Collider), PhysicsCall.TriggerEnter) |
        Declared(type, nameof(Component.OnTriggerStay), typeof(Collider), PhysicsCall.TriggerStay) |
        Declared(type, nameof(Component.OnTriggerExit), typeof(Collider), PhysicsCall.TriggerExit) |
        Declared(type, nameof(Component.OnCollisionEnter), typeof(Collision), PhysicsCall.CollisionEnter) |
        Declared(type, nameof(Component.OnCollisionStay), typeof(Collision), PhysicsCall.CollisionStay) |
        Declared(type, nameof(Component.OnCollisionExit), typeof(Collision), PhysicsCall.CollisionExit));

    private static PhysicsCall Declared(Type type, string name, Type arg, PhysicsCall call)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, [arg]);
        return m != null && m.DeclaringType != typeof(Component) ? call : PhysicsCall.None;
    }
}
