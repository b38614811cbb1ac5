namespace Cellblast.Engine;

/// <summary>
/// The build list (index 0 is the menu) and scene loading. A load asked for during a frame takes effect at
/// the end of that frame: every object of the old scene is destroyed except those kept across loads.
/// </summary>
public sealed class SceneManager
{
    private readonly App _app;
    private readonly List<SceneDefinition> _build = new();
    private SceneDefinition? _requested;

    internal SceneManager(App app)
    {
        _app = app;
        Persistent = new Scene("DontDestroyOnLoad", -1);
        Active = new Scene("Empty", -1);
    }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene Persistent { get; }

    public Scene Active { get; private set; }

    public IReadOnlyList<SceneDefinition> BuildList => _build;

    /// <summary>Called after a scene's objects are made and awake.</summary>
    public event Action<Scene>? SceneLoaded;

    public int Add(string name, Action<App> build)
    {
        if (_build.Any(d => d.Name == name)) throw new ArgumentException($"scene '{name}' is already in the build list");
        _build.Add(new SceneDefinition(name, build));
        return _build.Count - 1;
    }

    public int IndexOf(string name) => _build.FindIndex(d => d.Name == name);

    public bool IsLoadPending => _requested != null;

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _build.Count)
        {
            _app.Log.Error($"scene {buildIndex} is not in the build list ({_build.Count} scenes)");
            return;
        }
        _requested = _build[buildIndex];
    }

    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0)
        {
            _app.Log.Error($"scene '{name}' is not in the build list");
            return;
        }
        _requested = _build[i];
    }

    /// <summary>Keeps <paramref name="obj"/> (a root object) and its children across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        Mark(root, Persistent);
    }

    private static void Mark(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) Mark(c.SceneObject, s);
    }

    /// <summary>Carries out a requested load, if any. Returns true when a scene was loaded.</summary>
    internal bool ApplyPendingLoad()
    {
        if (_requested == null) return false;
        var def = _requested;
        _requested = null;
        LoadNow(def);
        return true;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        int i = IndexOf(name);
        if (i < 0) throw new ArgumentException($"scene '{name}' is not in the build list");
        LoadNow(_build[i]);
    }

    public void LoadNow(int index) => LoadNow(_build[index]);

    private void LoadNow(SceneDefinition def)
    {
        foreach (var o in _app.World.ObjectsOf(Active))
            if (o.Transform.Parent == null) _app.World.DestroyNow(o);
        _app.World.FlushDestroys();
        Active = new Scene(def.Name, _build.IndexOf(def));
        using (_app.World.BuildScope())
        {
            def.Build(_app);
        }
        _app.Log.Info($"scene '{def.Name}' loaded");
        SceneLoaded?.Invoke(Active);
    }
}
