using System.Collections;
using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// One running game instance: one phone. It owns its scenes, time, input, physics and services; nothing is
/// process-wide, so a test can run several apps side by side and step them together.
/// </summary>
public sealed class App
{
    private readonly List<IFramePump> _pumps = new();
    private IFramePump[]? _pumpOrder;
    private readonly List<(int id, Vector2 pos)> _presses = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _paused;

    public App(AppOptions? options = null)
    {
        Options = options ?? new AppOptions();
        Log = Options.Log ?? new MemoryLog(MemoryLog.Console);
        Clock = Options.Clock ?? (Options.Headless ? new SimulatedClock(Options.ClockStart) : new SystemClock());
        Random = new Random(Options.Seed);
        World = new World(this);
        Tasks = new TaskScheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Settings = new SettingsStore(Options.DataDir, Log, Clock);
        Localization = new LocalizationTable(Options.LocalizationDir, Options.Language, Log);
        Device = new DeviceInfo(Options.DataDir, Options.DeviceId, Options.Version, Log);
        OpenUrl = url => Log.Info($"open in browser: {url}");
    }

    public AppOptions Options { get; }
    public bool Headless => Options.Headless;
    public ILog Log { get; }
    public IClock Clock { get; }
    public Random Random { get; }
    public GameTime Time { get; } = new();
    public Screen Screen { get; } = new();
    public InputState Input { get; } = new();
    public World World { get; }
    public TaskScheduler Tasks { get; }
    public SceneManager Scenes { get; }
    public TemplateRegistry Templates { get; } = new();
    public PhysicsWorld Physics { get; }
    public SettingsStore Settings { get; }
    public LocalizationTable Localization { get; }
    public DeviceInfo Device { get; }

    /// <summary>Vibration; the desktop host swaps in a gamepad rumble where there is one.</summary>
    public IVibration Vibration { get; set; } = new NoVibration();

    /// <summary>Opens an address in the browser; the host sets it, headless runs only log.</summary>
    public Action<string> OpenUrl { get; set; }

    /// <summary>Physical memory of the machine in megabytes.</summary>
    public int SystemMemoryMb => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    internal HashSet<Camera> Cameras { get; } = new();

    /// <summary>The camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? tagged = null, first = null;
            foreach (var c in Cameras)
            {
                if (first == null || c.Order < first.Order) first = c;
                if (c.SceneObject.Tag == "MainCamera" && (tagged == null || c.Order < tagged.Order)) tagged = c;
            }
            return tagged ?? first;
        }
    }

    public bool QuitRequested { get; private set; }
    public bool IsPaused => _paused;

    /// <summary>The interface, once a canvas has made it; its widgets' rectangles ask it for a current layout.</summary>
    internal UiSystem? Ui;

    /// <summary>Objects that block a press from reaching the scene (widgets), asked before the ray cast.</summary>
    public IPointerRouter? WidgetPointerRouter { get; set; }

    // ---- services ------------------------------------------------------------------------------

    /// <summary>Registers a per-app service (room client, cloud backend, ...) by type.</summary>
    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is IFramePump p) AddPump(p);
    }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} registered on this app");

    /// <summary>Adds something that delivers its callbacks once a frame on this thread.</summary>
    public void AddPump(IFramePump pump)
    {
        if (_pumps.Contains(pump)) return;
        _pumps.Add(pump);
        _pumpOrder = null;
    }

    public void RemovePump(IFramePump pump)
    {
        if (_pumps.Remove(pump)) _pumpOrder = null;
    }

    // ---- objects ---------------------------------------------------------------------------------

    /// <summary>Makes an empty, active object in the active scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = World.Create(name, parent?.SceneObject.Scene ?? Scenes.Active);
        if (parent != null) o.Transform.SetParent(parent, false);
        return o;
    }

    /// <summary>Makes an object from a registered template, placed at a world pose.</summary>
    public SceneObject Instantiate(string template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var build = Templates.Get(template) ?? throw new KeyNotFoundException($"no object template named '{template}'");
        SceneObject o;
        using (World.BuildScope())
        {
            o = build(this);
            if (parent != null) o.Transform.SetParent(parent, false);
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        }
        return o;
    }

    public SceneObject Instantiate(string template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Finds an active object by name, or by a "root/child" path.</summary>
    public SceneObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var parts = name.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            var all = World.Objects;
            for (int i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (o.IsDestroyed || o.Transform.Parent != null || o.Name != parts[0]) continue;
                var found = parts.Length == 1 ? o : o.FindChild(parts[1]);
                if (found != null && found.ActiveInHierarchy) return found;
            }
            return null;
        }
        // Asked by game code every frame: an index loop, so no enumerator is boxed.
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && !o.IsDestroying && o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    /// <summary>Every live component of type T on active objects, in creation order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var c in World.ComponentsOf(typeof(T)))
            if (!c.IsDestroyed && (includeInactive || c.SceneObject.ActiveInHierarchy)) found.Add((T)(object)c);
        return found;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in World.ComponentsOf(typeof(T)))
            if (!c.IsDestroyed && c.SceneObject.ActiveInHierarchy) return (T)(object)c;
        return null;
    }

    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is not null && !obj.IsDestroyed) World.Destroy(obj, delay);
    }

    public void Destroy(Component? c)
    {
        if (c is not null && !c.IsDestroyed) World.Destroy(c);
    }

    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    // ---- the frame -------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds: pointer presses, physics steps, frame calls,
    /// tasks, late frame calls, service callbacks, end-of-frame tasks, destructions and scene loads.
    /// The host writes the input before calling it and draws after.
    /// </summary>
    public void Step(float realDelta)
    {
        Time.BeginFrame(realDelta);
        if (Clock is SimulatedClock sim) sim.Advance(Time.UnscaledDeltaTime);

        World.RunStarts();
        DispatchPointer();

        while (Time.Accumulator >= Time.FixedDeltaTime - 1e-9)
        {
            Time.Accumulator -= Time.FixedDeltaTime;
            Time.InPhysicsStep = true;
            try
            {
                World.RunStarts();
                World.RunPhase(FramePhase.FixedUpdate);
                Physics.Step(Time.FixedDeltaTime);
                Time.FixedTime += Time.FixedDeltaTime;
                Time.PhysicsStepCount++;
                Tasks.Run(TaskPhase.PhysicsStep);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }

        World.RunStarts();
        World.RunPhase(FramePhase.Update);
        World.ProcessDelayedDestroys();
        Tasks.Run(TaskPhase.Frame);
        World.RunPhase(FramePhase.LateUpdate);

        // A copy taken only when the set changed, so a pump may add or remove pumps while they run.
        foreach (var pump in _pumpOrder ??= _pumps.ToArray())
        {
            try { pump.Pump(); }
            catch (Exception e) { Log.Error($"{pump.GetType().Name} callbacks failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }

        Tasks.Run(TaskPhase.EndOfFrame);
        World.FlushDestroys();
        Scenes.ApplyPendingLoad();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each.</summary>
    public void Run(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(delta);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false if <paramref name="maxSeconds"/> of frames pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float delta = 1f / 60f)
    {
        for (double t = 0; t < maxSeconds; t += delta)
        {
            if (condition()) return true;
            Step(delta);
        }
        return condition();
    }

    private void DispatchPointer()
    {
        var presses = _presses;
        presses.Clear();
        if (Input.GetMouseButtonDown(0)) presses.Add((-1, Input.MousePosition));
        foreach (var t in Input.Touches)
            if (t.Phase == TouchPhase.Began) presses.Add((t.FingerId, t.Position));
        if (presses.Count == 0) return;
        foreach (var (id, pos) in presses)
        {
            var e = new PointerEvent { PointerId = id, Position = pos, PressPosition = pos };
            WidgetPointerRouter?.PointerDown(e);
            if (e.Used) continue;
            var cam = MainCamera;
            if (cam == null) continue;
            // Presses land on solid things: trigger volumes (kill zones, pick-up ranges) are not surfaces.
            if (!Physics.Raycast(cam.ScreenPointToRay(pos), out var hit, float.PositiveInfinity, Layers.All, QueryTriggers.Ignore)) continue;
            var target = hit.SceneObject;
            var onObject = new PointerEvent { PointerId = id, Position = pos, PressPosition = pos, WorldPoint = hit.Point };
            foreach (var c in target.Components.ToArray())
                if (c.IsActiveAndEnabled) World.Safe(c, "OnPointerDown", () => c.OnPointerDown(onObject));
        }
    }

    // ---- application life --------------------------------------------------------------------

    /// <summary>Tells every component the app went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (paused) Input.ReleaseAll();
        World.Broadcast(c => c.OnApplicationPause(paused), "OnApplicationPause");
    }

    /// <summary>Asks the host to end the program after this frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>Called by the host once before the program ends.</summary>
    public void NotifyQuit()
    {
        World.Broadcast(c => c.OnApplicationQuit(), "OnApplicationQuit");
        Settings.Save();
    }

    /// <summary>Runs a routine owned by <paramref name="owner"/>; shorthand for tests and builders.</summary>
    public TimedTask StartTask(Component owner, IEnumerator routine) => Tasks.Start(owner, routine);
}

/// <summary>Something that delivers queued callbacks on the app's thread once a frame.</summary>
public interface IFramePump
{
    void Pump();
}

/// <summary>Routes presses to widgets before the scene gets them.</summary>
public interface IPointerRouter
{
    void PointerDown(PointerEvent e);
}
