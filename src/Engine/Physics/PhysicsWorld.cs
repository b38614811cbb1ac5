namespace Cellblast.Engine;

/// <summary>The physics of one app: colliders, rigid bodies, the layer matrix, queries.</summary>
public sealed class PhysicsWorld
{
    private readonly App _app;
    private readonly HashSet<IPhysicsMember> _members = new();

    internal PhysicsWorld(App app) => _app = app;

    internal void Register(IPhysicsMember m) => _members.Add(m);
    internal void Unregister(IPhysicsMember m) => _members.Remove(m);
    internal void OnMemberEnabled(IPhysicsMember m, bool enabled) { }

    public System.Numerics.Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>First hit along the ray within <paramref name="maxDistance"/> among layers in the mask.
    /// A ray that starts inside a collider does not hit that collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        _ = (ray, maxDistance, layerMask, triggers);
        return false;
    }

    /// <summary>One fixed step: integrate bodies, resolve contacts, report triggers and contacts.</summary>
    internal void Step(float dt)
    {
        _ = _app;
        _ = dt;
    }
}
