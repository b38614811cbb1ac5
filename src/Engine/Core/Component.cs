using System.Collections;
using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// Behaviour attached to a scene object. The app calls, in order: <see cref="Awake"/> once the object is live,
/// <see cref="OnEnable"/>, <see cref="Start"/> before the first frame call, then every frame <see cref="Update"/>
/// and <see cref="LateUpdate"/>, every physics step <see cref="FixedUpdate"/>, and finally <see cref="OnDisable"/>
/// and <see cref="OnDestroy"/>. A call that throws is logged and the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _object;

    public SceneObject SceneObject => _object ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => SceneObject.Transform;
    public App App => SceneObject.App;
    public string Name => SceneObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    /// <summary>Started and enabled: in the per-phase lists of the frame calls it has.</summary>
    internal bool Live;
    internal long Order;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Switches frame and physics calls on or off. Timed tasks go on while disabled.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_object != null) App.World.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True when enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _object != null && !IsDestroyed && _enabled && _object.ActiveInHierarchy;

    internal void Attach(SceneObject owner) => _object = owner;

    // ---- lifecycle -------------------------------------------------------------------------
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- physics notifications -------------------------------------------------------------
    public virtual void OnTriggerEnter(Collider other) { }
    public virtual void OnTriggerStay(Collider other) { }
    public virtual void OnTriggerExit(Collider other) { }
    public virtual void OnCollisionEnter(Collision collision) { }
    public virtual void OnCollisionStay(Collision collision) { }
    public virtual void OnCollisionExit(Collision collision) { }

    // ---- pointer notifications (taps on the object's collider or on a widget) ---------------
    public virtual void OnPointerDown(PointerEvent e) { }
    public virtual void OnPointerUp(PointerEvent e) { }
    public virtual void OnPointerClick(PointerEvent e) { }

    // ---- application life ------------------------------------------------------------------
    public virtual void OnApplicationPause(bool paused) { }
    public virtual void OnApplicationQuit() { }

    // ---- timed tasks -----------------------------------------------------------------------
    /// <summary>Starts a timed task; it runs at once up to its first wait. It ends with this component.</summary>
    public TimedTask StartTask(IEnumerator routine) => App.Tasks.Start(this, routine);

    public void StopTask(TimedTask? task) => task?.Stop();

    /// <summary>Stops every task of this component started from the method of that name.</summary>
    public void StopTask(string methodName) => App.Tasks.StopByName(this, methodName);

    public void StopAllTasks() => App.Tasks.StopAll(this);

    /// <summary>Calls a method of this component by name after <paramref name="seconds"/> of game time.</summary>
    public TimedTask Invoke(string methodName, float seconds) => StartTask(InvokeLater(methodName, seconds));

    private IEnumerator InvokeLater(string methodName, float seconds)
    {
        yield return Wait.Seconds(seconds);
        MethodCalls.TryInvoke(this, methodName, Array.Empty<object?>(), App.Log);
    }

    // ---- shortcuts -------------------------------------------------------------------------
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    public SceneObject? Find(string name) => App.Find(name);

    public SceneObject Instantiate(string template, Vector3 position, Quaternion rotation) =>
        App.Instantiate(template, position, rotation);

    public void Destroy(SceneObject? obj, float delay = 0f) => App.Destroy(obj, delay);
    public void Destroy(Component? component) => App.Destroy(component);

    public override string ToString() => _object == null ? GetType().Name : $"{GetType().Name} on {_object.Name}";

    public static bool operator ==(Component? a, Component? b)
    {
        bool aGone = a is null || a.IsDestroyed;
        bool bGone = b is null || b.IsDestroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Component? a, Component? b) => !(a == b);
    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
