using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// The physics of one app: colliders, rigid bodies, the layer matrix, queries. Each fixed step moves the bodies,
/// pushes dynamic bodies out of solid colliders, then reports triggers and contacts to the components of the
/// objects involved (disabled components included, as they may want to wake up on a touch).
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly App _app;
    private readonly List<Collider> _active = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _stepping = new();
    private readonly SpatialGrid _grid = new();
    private readonly CollisionFilter _filter = new();
    private readonly ContactReporter _reporter;
    private int _nextColliderId;
    /// <summary>Active colliders moved or reshaped since their cells were last placed.</summary>
    private readonly List<Collider> _moved = new();
    private int _syncedHierarchyEpoch = -1;
    private int _syncedBodyEpoch = -1;
    private bool _bodyCollidersDirty = true;

    internal PhysicsWorld(App app)
    {
        _app = app;
        _reporter = new ContactReporter(app);
    }

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Share of the speed into a surface that becomes braking along it (simple sliding friction).</summary>
    public float Friction { get; set; } = 0.4f;

    /// <summary>Solid colliders closer than this count as touching for contact calls.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>Longest move of a body within one sub-step, so fast bodies cannot pass through blocks.</summary>
    public float MaxSubStepMove { get; set; } = 0.2f;

    internal int BodyEpoch { get; private set; }

    // ---- registration (called by the world as components come and go) ---------------------------

    internal void Register(IPhysicsMember m)
    {
        if (m is Collider c)
        {
            c.World = this;
            c.Id = ++_nextColliderId;
        }
    }

    internal void Unregister(IPhysicsMember m)
    {
        OnMemberEnabled(m, false);
        if (m is Collider c) _filter.Forget(c);
    }

    internal void OnMemberEnabled(IPhysicsMember m, bool enabled)
    {
        switch (m)
        {
            case Collider c when c.Active != enabled:
                c.Active = enabled;
                c.Transform.ColliderCount += enabled ? 1 : -1;
                QueueChange(c);
                QueueRayCheck(c);
                ForgetRays();
                if (enabled)
                {
                    c.ActiveIndex = _active.Count;
                    _active.Add(c);
                    _grid.Insert(c);
                }
                else
                {
                    // Swap with the last one, so unloading a scene of thousands of blocks stays cheap.
                    var last = _active[^1];
                    _active[c.ActiveIndex] = last;
                    last.ActiveIndex = c.ActiveIndex;
                    _active.RemoveAt(_active.Count - 1);
                    _grid.Remove(c);
                }
                _bodyCollidersDirty = true;
                break;
            case Rigidbody rb when rb.Active != enabled:
                rb.Active = enabled;
                rb.Resting = false;
                if (enabled) _bodies.Add(rb);
                else _bodies.Remove(rb);
                BodyEpoch++;
                _bodyCollidersDirty = true;
                break;
        }
    }

    internal void OnShapeChanged(Collider c)
    {
        if (c.Active) QueueMove(c);
    }

    /// <summary>The object's transform (or an ancestor's) changed: its active colliders need their cells checked.</summary>
    internal void OnCollidersMoved(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { Active: true } c) QueueMove(c);
    }

    private void QueueMove(Collider c)
    {
        QueueChange(c);
        QueueRayCheck(c);
        if (c.MoveQueued) return;
        c.MoveQueued = true;
        _moved.Add(c);
    }

    // ---- layers and pairs ------------------------------------------------------------------------

    /// <summary>Switches contacts and triggers between two layers off (or back on).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _filter.SetLayers(layerA, layerB, ignore);

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => _filter.LayersIgnored(layerA, layerB);

    /// <summary>Switches contacts and triggers between two colliders off (or back on).</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        _filter.SetPair(a, b, ignore);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _filter.PairIgnored(a, b);

    // ---- the step --------------------------------------------------------------------------------

    /// <summary>One fixed step: integrate bodies, resolve contacts, report triggers and contacts.</summary>
    internal void Step(float dt)
    {
        Sync();
        // Moving a body may switch bodies on or off: walk a copy.
        _stepping.Clear();
        _stepping.AddRange(_bodies);
        foreach (var rb in _stepping)
        {
            if (!rb.Active) continue;
            if (rb.IsKinematic) MoveKinematic(rb);
            else Integrate(rb, dt);
        }
        Sync();
        WakeChanged();
        _reporter.Collect(_bodies, _grid, _filter, ContactOffset, AllowResting);
        _reporter.Dispatch();
    }

    /// <summary>Brings the grid up to date with the colliders moved or reshaped since the last look, and the bodies'
    /// collider lists with changes of parent and bodies switched on or off.</summary>
    private void Sync()
    {
        if (_moved.Count > 0)
        {
            foreach (var c in _moved)
            {
                c.MoveQueued = false;
                if (c.Active && SpatialGrid.Outdated(c)) _grid.Update(c);
            }
            _moved.Clear();
        }
        int hierarchy = _app.World.HierarchyEpoch;
        if (!_bodyCollidersDirty && BodyEpoch == _syncedBodyEpoch && hierarchy == _syncedHierarchyEpoch) return;
        RebuildBodyColliders();
        _syncedHierarchyEpoch = hierarchy;
        _syncedBodyEpoch = BodyEpoch;
        _bodyCollidersDirty = false;
    }

    private void RebuildBodyColliders()
    {
        foreach (var rb in _bodies)
        {
            (rb.Colliders, rb.FormerColliders) = (rb.FormerColliders, rb.Colliders);
            rb.Colliders.Clear();
        }
        foreach (var c in _active) c.AttachedRigidbody?.Colliders.Add(c);
        // A collider passed to another body changes what both meet, and the order of a body's colliders is the
        // order its pairs are found in.
        foreach (var rb in _bodies)
            if (!rb.Colliders.SequenceEqual(rb.FormerColliders)) rb.Resting = false;
    }

    /// <summary>Puts a collider moved within the step into its new cells at once, so later bodies see it.</summary>
    private void Refresh(Rigidbody rb)
    {
        foreach (var c in rb.Colliders) _grid.Update(c);
    }
}
