/*
 * Takes a component along one path: AddComponent registers it, and its awake and enable calls
 * follow at once or, inside a build scope, when the outermost scope closes. CallEnable queues it
 * for RunStarts, which makes it live, and RunPhase then calls live components only. Destroy just
 * queues its target; FlushDestroys does the teardown and then sweeps the lists, so destroyed
 * entries can linger until that sweep and readers have to test IsDestroyed. The flags Awoken,
 * EnabledCalled, Started and Live record how far a component has come and stop a step from running
 * twice in a row.
 */
namespace Cellblast.Engine;

/// <summary>
/// Keeps the live objects and components of one app and drives their lifecycle calls.
/// Objects made inside a build scope (a scene load, a template) get their awake and enable calls
/// only when the whole tree exists, in creation order.
/// </summary>
public sealed class World
{
    private readonly App _app;
    private readonly List<SceneObject> _objects = new();
    private readonly List<Component> _components = new();
    /// <summary>
    /// Enabled components that have not had their start call yet; RunStarts empties it.
    /// </summary>
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly HashSet<SceneObject> _pendingDestroy = new();
    private readonly List<(double at, SceneObject obj)> _delayedDestroy = new();
    private readonly List<Component> _pendingComponentDestroy = new();
    private readonly Dictionary<Type, List<Component>> _byType = new();
    /// <summary>
    /// Indexed by the FramePhase value, so the number of lists must match the phases.
    /// </summary>
    private readonly PhaseList[] _phases = [new(), new(), new()];
    private int _buildDepth;
    private long _nextObjectId;
    /// <summary>
    /// Source of Component.Order, which rises with creation and gives RunPhase its position in a
    /// pass.
    /// </summary>
    private long _nextOrder;
    private bool _componentsDirty;

    internal World(App app) => _app = app;

    /// <summary>Bumped whenever an object changes parent.</summary>
    internal int HierarchyEpoch;

    /// <summary>Bumped whenever a component is added or destroyed.</summary>
    internal int ComponentEpoch;

    public IReadOnlyList<SceneObject> Objects => _objects;
    internal long NextObjectId() => ++_nextObjectId;

    internal SceneObject Create(string name, Scene scene)
    {
        var o = new SceneObject(_app, name, scene);
        _objects.Add(o);
        return o;
    }

    /// <summary>While a build scope is open, new components wait for their awake call until it closes.</summary>
    public IDisposable BuildScope()
    {
        _buildDepth++;
        return new ScopeEnd(this);
    }

    private sealed class ScopeEnd(World w) : IDisposable
    {
        /// <summary>
        /// Makes a second Dispose do nothing; otherwise the depth would drop twice and wake an
        /// enclosing scope's components too early.
        /// </summary>
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--w._buildDepth == 0) w.FlushAwake();
        }
    }

    internal Component AddComponent(SceneObject owner, Component c)
    {
        if (owner.IsDestroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed '{owner.Name}'");
        c.Attach(owner);
        // The order must be set before Wake, because going live inserts the component into the
        // phase lists.
        c.Order = ++_nextOrder;
        ComponentEpoch++;
        owner.AttachComponent(c);
        _components.Add(c);
        // A component joins the cached list of its own type and also those of its base types and
        // interfaces.
        foreach (var (type, list) in _byType)
            if (type.IsInstanceOfType(c)) list.Add(c);
        if (c is IPhysicsMember pm) _app.Physics.Register(pm);
        if (_buildDepth > 0) _pendingAwake.Add(c);
        else Wake(c);
        return c;
    }

    private void FlushAwake()
    {
        // Awake every component first, then enable, so awake calls can find their siblings' state.
        var batch = _pendingAwake.ToArray();
        // Cleared before any call runs, so a build scope opened and closed inside an awake call
        // flushes only its own components. Those on inactive objects leave the queue unawakened
        // and get their calls from OnHierarchyActiveChanged.
        _pendingAwake.Clear();
        foreach (var c in batch)
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy && !c.Awoken) CallAwake(c);
        foreach (var c in batch)
            if (!c.IsDestroyed && c.Awoken && c.IsActiveAndEnabled && !c.EnabledCalled) CallEnable(c);
    }

    private void Wake(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken) CallAwake(c);
        // Tested afresh because the awake call may have destroyed or disabled the component, or
        // already enabled it.
        if (!c.IsDestroyed && c.IsActiveAndEnabled && !c.EnabledCalled) CallEnable(c);
    }

    private void CallAwake(Component c)
    {
        // Set before the call, so an awake that throws is logged and not tried again.
        c.Awoken = true;
        Safe(c, "Awake", c.Awake);
    }

    private void CallEnable(Component c)
    {
        c.EnabledCalled = true;
        // Only a component that was started earlier goes live here; a new one waits for RunStarts.
        if (c.Started) SetLive(c, true);
        Safe(c, "OnEnable", c.OnEnable);
        if (c is IPhysicsMember pm) _app.Physics.OnMemberEnabled(pm, true);
        // Disabling does not take a component out of the queue, so one switched off and on before
        // its start is still there and must not be added twice.
        if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
    }

    private void CallDisable(Component c)
    {
        c.EnabledCalled = false;
        SetLive(c, false);
        if (c is IPhysicsMember pm) _app.Physics.OnMemberEnabled(pm, false);
        Safe(c, "OnDisable", c.OnDisable);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Before the awake call a change of the enabled flag needs no action, since the awake
        // paths read the flag themselves.
        if (c.IsDestroyed || !c.Awoken) return;
        if (c.IsActiveAndEnabled && !c.EnabledCalled) CallEnable(c);
        else if (!c.IsActiveAndEnabled && c.EnabledCalled) CallDisable(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject root, bool active)
    {
        var all = new List<SceneObject>();
        Collect(root, all);
        if (active)
        {
            // Children that are switched off themselves stay out, along with what lies below them.
            // The list is fixed before any call, so callbacks can add components without
            // disturbing the loops.
            var comps = all.Where(o => o.ActiveInHierarchy).SelectMany(o => o.Components).Where(c => !c.IsDestroyed).ToList();
            foreach (var c in comps)
                if (!c.Awoken && _buildDepth == 0) CallAwake(c);
            foreach (var c in comps)
                if (c.Awoken && c.IsActiveAndEnabled && !c.EnabledCalled) CallEnable(c);
        }
        else
        {
            foreach (var o in all)
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsDestroyed) continue;
                // Tasks stop on disabled components too, since a component need not be enabled to
                // own one.
                _app.Tasks.StopAll(c);
                if (c.EnabledCalled) CallDisable(c);
            }
        }
    }

    internal void OnParentChanged(SceneObject o)
    {
        // The former state is not passed in; it is inferred from whether any component here has
        // had its enable call. If all are merely disabled, the activation pass runs but its own
        // checks skip them.
        bool active = o.ActiveInHierarchy;
        bool anyEnabled = o.Components.Any(c => c.EnabledCalled);
        if (active && !anyEnabled && o.Components.Count > 0) OnHierarchyActiveChanged(o, true);
        else if (!active && anyEnabled) OnHierarchyActiveChanged(o, false);
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, into);
    }

    // ---- per-frame calls ---------------------------------------------------------------------

    internal void RunStarts()
    {
        // Loops because a start call can create or enable further components, which then start in
        // the same run.
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                // A disabled component is dropped from the queue here; CallEnable queues it again
                // later.
                if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled)
                {
                    if (!c.IsDestroyed && !c.Started && c.Awoken) continue; // waits until enabled again
                    continue;
                }
                c.Started = true;
                if (c.EnabledCalled) SetLive(c, true);
                Safe(c, "Start", c.Start);
            }
        }
    }

    /// <summary>Calls <paramref name="phase"/> on every live component that has it, in creation order. A component
    /// enabled during the pass is called in it when it comes after the one being called; one disabled or destroyed
    /// is not called any more.</summary>
    internal void RunPhase(FramePhase phase)
    {
        var list = _phases[(int)phase];
        long last = long.MinValue;
        int version = list.Version;
        for (int i = 0; ; i++)
        {
            if (list.Version != version)
            {
                version = list.Version;
                // Finds the place again by creation order, as indexes shift when the list changes.
                // With orders 3, 5, 8, if 5 removes 3 during its call, i has moved on to 2 but the
                // list is now 5, 8; IndexAfter(5) gives 1, so 8 is still called.
                i = list.IndexAfter(last);
            }
            if (i >= list.Count) break;
            var c = list[i];
            last = c.Order;
            try
            {
                switch (phase)
                {
                    case FramePhase.FixedUpdate: c.FixedUpdate(); break;
                    case FramePhase.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { Report(c, phase.ToString(), e); }
        }
    }

    /// <summary>Puts a started, enabled component in the lists of the calls it has, or takes it out of them.</summary>
    private void SetLive(Component c, bool live)
    {
        // Keeps a component from being inserted twice, and lets callers ask for a state it already
        // has.
        if (live == c.Live) return;
        c.Live = live;
        var calls = Overrides.Of(c);
        for (int p = 0; p < _phases.Length; p++)
        {
            if (!calls[p]) continue;
            if (live) _phases[p].Insert(c);
            else _phases[p].Remove(c);
        }
    }

    internal void Broadcast(Action<Component> call, string what)
    {
        // Works on a copy, so the call may add components. Disabled components are reached too, as
        // only the awake flag and the object's active state are tested.
        foreach (var c in _components.ToArray())
            if (!c.IsDestroyed && c.Awoken && c.SceneObject.ActiveInHierarchy) Safe(c, what, () => call(c));
    }

    internal void Safe(Component c, string what, Action call)
    {
        try { call(); }
        catch (Exception e) { Report(c, what, e); }
    }

    internal void Report(Component c, string what, Exception e) =>
        _app.Log.Error($"{c.GetType().Name}.{what} on '{c.SceneObject.Name}' failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    // ---- destruction ---------------------------------------------------------------------------

    internal void Destroy(SceneObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0)
        {
            // Stores the absolute game time: at time 10 a delay of 2.5 falls due at 12.5. Until
            // then the object is not marked as destroying.
            _delayedDestroy.Add((_app.Time.Time + delay, obj));
            return;
        }
        obj.IsDestroying = true;
        _pendingDestroy.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (c.IsDestroyed) return;
        _pendingComponentDestroy.Add(c);
    }

    internal void ProcessDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        double now = _app.Time.Time;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroy[i].at > now) continue;
            var o = _delayedDestroy[i].obj;
            _delayedDestroy.RemoveAt(i);
            Destroy(o, 0);
        }
    }

    /// <summary>Carries out the destructions asked for during the frame.</summary>
    internal void FlushDestroys()
    {
        // Repeats because disable and destroy callbacks can ask for more destructions, which are
        // then carried out in the same flush.
        while (_pendingDestroy.Count > 0 || _pendingComponentDestroy.Count > 0)
        {
            var comps = _pendingComponentDestroy.ToArray();
            _pendingComponentDestroy.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
        // One sweep for the whole batch; DestroyNow called outside a flush leaves its entries here
        // until the next one.
        if (_componentsDirty)
        {
            _components.RemoveAll(c => c.IsDestroyed);
            foreach (var list in _byType.Values) list.RemoveAll(c => c.IsDestroyed);
            _objects.RemoveAll(o => o.IsDestroyed);
            _componentsDirty = false;
        }
    }

    /// <summary>Destroys an object and its children at once, with disable and destroy calls.</summary>
    public void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children go first, and from a copy, because each one detaches itself from this list
        // through SetParent.
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        foreach (var c in obj.Components.ToArray()) DestroyComponentNow(c);
        // Comes after the components are gone, so the parent change finds none left to enable or
        // disable.
        obj.Transform.SetParent(null, false);
        obj.IsDestroyed = true;
        _pendingDestroy.Remove(obj);
        _componentsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        _app.Tasks.StopAll(c);
        if (c.EnabledCalled) CallDisable(c);
        // IsDestroyed is still false during the disable and destroy callbacks. A component that
        // was never awakened gets no destroy call.
        if (c.Awoken) Safe(c, "OnDestroy", c.OnDestroy);
        if (c is IPhysicsMember pm) _app.Physics.Unregister(pm);
        c.IsDestroyed = true;
        ComponentEpoch++;
        SetLive(c, false);
        c.SceneObject.DetachComponent(c);
        _pendingStart.Remove(c);
        _componentsDirty = true;
    }

    /// <summary>Live objects whose scene is <paramref name="scene"/>.</summary>
    internal List<SceneObject> ObjectsOf(Scene scene) => _objects.Where(o => !o.IsDestroyed && o.Scene == scene).ToList();

    /// <summary>Components of a type (or interface) in creation order, destroyed ones possibly still among them;
    /// kept up to date from the first time a type is asked for, so per-frame lookups cost no scan.</summary>
    internal List<Component> ComponentsOf(Type type)
    {
        if (!_byType.TryGetValue(type, out var list))
        {
            list = _components.Where(c => !c.IsDestroyed && type.IsInstanceOfType(c)).ToList();
            _byType[type] = list;
        }
        // This is the cached list itself, not a copy: callers must not edit it, and adding a
        // matching component during a foreach over it makes the enumerator throw.
        return list;
    }

    internal IEnumerable<Component> LiveComponents
    {
        get
        {
            // Evaluated lazily over the real list, so adding a component while enumerating throws
            // at the next step.
            foreach (var c in _components)
                if (!c.IsDestroyed) yield return c;
        }
    }
}
