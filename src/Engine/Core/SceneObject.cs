using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// A named object of the running scene: a transform, an active flag, a layer and components.
/// Comparing a destroyed object with <c>null</c> by <c>==</c> gives true, so stale references read as gone.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(App app, string name, Scene scene)
    {
        App = app;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        Id = app.World.NextObjectId();
    }

    public App App { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public long Id { get; }

    /// <summary>The scene the object belongs to (the persistent scene once kept across loads).</summary>
    public Scene Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>True once destruction has been asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Layer 0 to 31, used by the collision matrix and by ray-cast masks.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layers run from 0 to 31");
            if (_layer == value) return;
            _layer = value;
            // Rays filter by layer.
            if (Transform.ColliderCount > 0) App.Physics.ForgetRays();
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = active;
        bool isActive = ActiveInHierarchy;
        if (wasActive != isActive) App.World.OnHierarchyActiveChanged(this, isActive);
    }

    internal void OnParentChanged()
    {
        // Re-parenting under an inactive parent (or out of one) changes what is live.
        App.World.OnParentChanged(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)App.World.AddComponent(this, new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return App.World.AddComponent(this, (Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already made component (handy for builders that set fields first).</summary>
    public T Add<T>(T component) where T : Component => (T)App.World.AddComponent(this, component);

    internal void AttachComponent(Component c)
    {
        _components.Add(c);
        ComponentVersion++;
    }

    internal void DetachComponent(Component c)
    {
        if (_components.Remove(c)) ComponentVersion++;
    }

    /// <summary>Bumped whenever a component is added or removed.</summary>
    internal int ComponentVersion;

    /// <summary>The trigger and contact calls its components implement, as of <see cref="ListenerVersion"/>.</summary>
    internal PhysicsCall Listeners;
    internal int ListenerVersion = -1;

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Finds a component by its type's simple name, as remote calls name them.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c.GetType().Name == typeName) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>First component of type T on this object or its descendants (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the named method on every component of this object that has one.</summary>
    public void SendMessage(string method, params object?[] args)
    {
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed) MethodCalls.TryInvoke(c, method, args, App.Log);
    }

    public SceneObject? FindChild(string path) => Transform.Find(path)?.SceneObject;

    public override string ToString() => $"{Name} (#{Id})";

    public static bool operator ==(SceneObject? a, SceneObject? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(SceneObject? a, SceneObject? b) => !(a == b);
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => Id.GetHashCode();

    /// <summary>Convenience: world position of the object.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }
}
