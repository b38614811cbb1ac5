using System.Diagnostics;
using System.Text.Json.Nodes;
using Cellblast.Cloud;
using Cellblast.Cloud.Database;
using Cellblast.Cloud.Store;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.menus;

/// <summary>One cloud store (as the server's) and whole game programs on it, each with its own data folder,
/// started on the menu the way the desktop program starts.</summary>
public sealed class MenuRig : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cellblast-menu-").FullName;
    private readonly List<ICloudBackend> _backends = [];
    private readonly Cellblast.Server.CloudHost? _host;
    private readonly SettledCloud? _cloud;

    public CloudStore Store { get; }

    /// <param name="overHttp">Programs reach the store through the dedicated server's HTTP interface on loopback.</param>
    public MenuRig(bool overHttp = false)
    {
        Store = CloudStore.Open(CloudStoreOptions.InFolder(_folder) with { PasswordIterations = 1000, Log = _ => { } });
        if (overHttp) _host = Cellblast.Server.CloudHost.StartAsync(Store, System.Net.IPAddress.Loopback, 0).GetAwaiter().GetResult();
        else _cloud = new SettledCloud(Store);
    }

    /// <summary>A program for device <paramref name="device"/>: its settings live in its own folder, so a second
    /// program of the same device is a second start.</summary>
    public App Program(string device, string version = "1", Action<App>? scenes = null, string? folder = null)
    {
        ICloudBackend inner = _cloud != null ? _cloud.Backend() : new Cellblast.Cloud.Http.HttpCloudBackend(_host!.Address);
        var backend = new Cellblast.Game.Tests.profile.ScriptedBackend(inner);
        _backends.Add(backend);
        var app = new App(new AppOptions
        {
            Headless = true, Seed = _backends.Count, Log = new MemoryLog(), Version = version, DeviceId = device,
            DataDir = Path.Combine(_folder, folder ?? device),
            LocalizationDir = Path.Combine(AppContext.BaseDirectory, "content", "localization"),
        });
        app.SetService<ICloudBackend>(backend);
        if (_cloud != null) app.SetService(_cloud);
        GameContent.Register(app);
        scenes?.Invoke(app);
        app.Scenes.LoadNow(0);
        return app;
    }

    public static Cellblast.Game.Tests.profile.ScriptedAuth Auth(App app) => ((Cellblast.Game.Tests.profile.ScriptedBackend)app.GetService<ICloudBackend>()!).Scripted;

    public void SetGlobal(string key, long value) =>
        Store.SetAsync(Principal.Admin, CloudPath.Parse("globalsettings").Child(key), JsonValue.Create(value)).GetAwaiter().GetResult();

    public void Set(string path, JsonNode? value) => Store.SetAsync(Principal.Admin, CloudPath.Parse(path), value).GetAwaiter().GetResult();

    public JsonNode? Read(string path) => Store.ReadAsync(Principal.Admin, CloudPath.Parse(path)).GetAwaiter().GetResult();

    /// <summary>Steps the program frame by frame until the condition holds: on simulated time with the cloud
    /// settled after every frame when the store is in process (failing after <paramref name="seconds"/> of it);
    /// over HTTP the server answers in real time, so frames are stepped as the clock goes.</summary>
    public static void RunUntil(App app, Func<bool> condition, string what, double seconds = 30)
    {
        if (app.GetService<SettledCloud>() is { } cloud)
        {
            if (!cloud.RunUntil(app, condition, seconds)) throw new TimeoutException("waited in vain for " + what);
            return;
        }
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException("waited in vain for " + what);
            app.Step(1f / 60f);
            Thread.Sleep(1);
        }
    }

    /// <summary>A panel of the open menu; null while no menu is open.</summary>
    public static SceneObject? Panel(App app, string field) =>
        MainMenuScript.Of(app) is { } menu ? typeof(MainMenuScript).GetField(field)!.GetValue(menu) as SceneObject : null;

    public static bool Shown(SceneObject? o) => o is { ActiveInHierarchy: true };

    public static UiButton Button(App app, string name) =>
        app.FindAll<UiButton>().Single(b => b.Name == name && b.IsActiveAndEnabled);

    /// <summary>A first start all the way to a registered player back on the menu: the name typed, the submit
    /// pressed, the fill done, the first-play arena opened and left again.</summary>
    public App Registered(string device, string name)
    {
        var app = Program(device);
        RunUntil(app, () => Shown(Panel(app, "MenuFirstStartInput")), "the registration panel");
        app.Find("NameInput")!.GetComponent<UiInputField>()!.Text = name;
        Button(app, "SubmitButton").InvokeClick();
        ThroughFirstPlayToMenu(app);
        return app;
    }

    /// <summary>Waits for the first-play arena a player who has not finished one starts on, and leaves it for the menu.</summary>
    private static void ThroughFirstPlayToMenu(App app)
    {
        RunUntil(app, () => app.Scenes.Active.Name == MainMenuScene.FirstPlayScene, "the first-play scene");
        app.Scenes.LoadNow(0);
        RunUntil(app, () => Shown(Panel(app, "MenuMainOptions")), "the main options");
    }

    /// <summary>A second program of <paramref name="device"/>'s account, with settings of its own in
    /// <paramref name="folder"/>, brought to the menu: a player who has not finished an arena starts on the
    /// first-play arena, and goes back to the menu from there.</summary>
    public App SecondProgram(string device, string folder)
    {
        var app = Program(device, folder: folder);
        ThroughFirstPlayToMenu(app);
        return app;
    }

    /// <summary>The uid of the account signed in on <paramref name="app"/>.</summary>
    public static string Uid(App app) => app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<Firebase_controller_script>()!.UserObj!.UserId;

    public void Dispose()
    {
        foreach (var b in _backends) b.Dispose();
        _host?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Store.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaner.
        }
    }
}
