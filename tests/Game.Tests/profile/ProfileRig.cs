/*
 * Provides the test bed for the profile tests: a temporary cloud store and headless phones
 * connected to it. Start chooses between an in-process store and an HTTP server, and NewPhone
 * builds an app whose backend is wrapped so that account calls are counted and can be made to
 * fail. Tests act on a phone's Profile, step its frames with RunUntil and inspect the shared
 * Store. Phones of one rig see the same data, while each rig has its own folder. Disposing the rig
 * shuts down all of it.
 */
using System.Net;
using Cellblast.Cloud;
using Cellblast.Cloud.Http;
using Cellblast.Cloud.Store;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Server;

namespace Cellblast.Game.Tests.profile;

/// <summary>The scene pieces the profile store reaches by name, as small recorders.</summary>
public sealed class PlayerInterfaceManager : Component
{
    /// <summary>
    /// Filled in by NewPhone with the object that carries ShowMsg; without it the profile's
    /// messages would have no target.
    /// </summary>
    public SceneObject ShowMsgObj = null!;
}

public sealed class ShowMsg : Component
{
    public readonly List<(string Msg, float Seconds)> Shown = [];

    public void ShowMsgFunc(string Msg, float InputTimeHide)
    {
        // Takes the same lock as Phone.Shown, so a message can be added while a test copies the
        // list.
        lock (Shown) Shown.Add((Msg, InputTimeHide));
    }
}

public sealed class MainMenuScript : Component
{
    public SceneObject MenuFirstStartInput = null!;
}

/// <summary>Counts account calls and can fail the next sign-ins with an error of our choosing.</summary>
public sealed class ScriptedAuth(ICloudAuth inner) : ICloudAuth
{
    /// <summary>
    /// Counts attempts, not successes: it rises before the inner call, so a refused creation is
    /// included. SignIns works the same way and also includes scripted failures.
    /// </summary>
    public int Creates;
    public int SignIns;
    public readonly Queue<CloudException> SignInFailures = new();

    public CloudUser? CurrentUser => inner.CurrentUser;

    public Task<CloudUser> CreateUserWithEmailAndPasswordAsync(string email, string password)
    {
        Interlocked.Increment(ref Creates);
        return inner.CreateUserWithEmailAndPasswordAsync(email, password);
    }

    public Task<CloudUser> SignInWithEmailAndPasswordAsync(string email, string password)
    {
        Interlocked.Increment(ref SignIns);
        // Each sign-in uses up at most one queued error. It comes back as a failed task, not a
        // direct throw, so the caller meets it where it awaits the call, like a real refusal.
        lock (SignInFailures)
            if (SignInFailures.TryDequeue(out var failure)) return Task.FromException<CloudUser>(failure);
        return inner.SignInWithEmailAndPasswordAsync(email, password);
    }

    public void SignOut() => inner.SignOut();
}

public sealed class ScriptedBackend(ICloudBackend inner) : ICloudBackend
{
    /// <summary>
    /// Created once and returned by Auth on each access, so the counters and queued failures
    /// survive for the backend's lifetime.
    /// </summary>
    public ScriptedAuth Scripted { get; } = new(inner.Auth);

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => inner.CheckAndFixDependenciesAsync();

    public ICloudAuth Auth => Scripted;

    public Cloud.Database.CloudDatabase Database => inner.Database;

    public ICloudAnalytics Analytics => inner.Analytics;

    public void Dispose() => inner.Dispose();
}

/// <summary>A cloud store (in-process, or behind the HTTP server on loopback) and headless phones whose
/// "PlayerManager" carries the profile store.</summary>
public sealed class ProfileRig : IAsyncDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cellblast-profile-").FullName;
    private readonly List<ICloudBackend> _backends = [];
    /// <summary>
    /// Start sets exactly one of _host and _cloud, and NewPhone decides by _cloud which kind of
    /// backend to build.
    /// </summary>
    private CloudHost? _host;
    private SettledCloud? _cloud;

    public CloudStore Store { get; }

    private ProfileRig()
    {
        Store = CloudStore.Open(CloudStoreOptions.InFolder(_folder) with { PasswordIterations = 1000, Log = _ => { } });
    }

    /// <summary>
    /// Any kind other than "http" gives the in-process store. Port 0 lets the system pick a free
    /// port, so rigs can run side by side; phones read the real one from the host's address.
    /// </summary>
    public static async Task<ProfileRig> Start(string kind)
    {
        var rig = new ProfileRig();
        if (kind == "http") rig._host = await CloudHost.StartAsync(rig.Store, IPAddress.Loopback, 0);
        else rig._cloud = new SettledCloud(rig.Store);
        return rig;
    }

    public sealed class Phone
    {
        public required App App { get; init; }
        public required MemoryLog Log { get; init; }
        public required Firebase_controller_script Profile { get; init; }
        public required ScriptedAuth Auth { get; init; }
        public required ShowMsg Messages { get; init; }
        public required ICloudBackend Backend { get; init; }

        /// <summary>The in-process store's calls; null when the phone reaches the store over HTTP.</summary>
        public SettledCloud? Cloud { get; init; }

        public List<string> Shown
        {
            get
            {
                // Copies the texts under the lock, so the caller gets a stable list that later
                // messages do not change.
                lock (Messages.Shown) return Messages.Shown.Select(m => m.Msg).ToList();
            }
        }

        /// <summary>Steps frames until the condition holds: on simulated time with the cloud settled after every
        /// frame when the store is in process; over HTTP the server answers in real time, so frames are stepped
        /// as the clock goes and <paramref name="seconds"/> are real ones.</summary>
        public void RunUntil(Func<bool> condition, string what, double seconds = 20)
        {
            if (Cloud != null)
            {
                if (!Cloud.RunUntil(App, condition, seconds)) throw new TimeoutException("waited in vain for " + what);
                return;
            }
            var deadline = DateTime.UtcNow.AddSeconds(seconds);
            // The condition is tested before the deadline and before any frame, so one that
            // already holds returns at once without moving the app on.
            while (!condition())
            {
                if (DateTime.UtcNow > deadline) throw new TimeoutException("waited in vain for " + what);
                App.Step(1 / 60f);
                // Gives the server's replies real time to arrive between frames instead of
                // spinning.
                Thread.Sleep(1);
            }
        }

        /// <summary>
        /// Returns only once the connection is done and throws TimeoutException after 20 seconds,
        /// so it suits only sign-ins expected to succeed. The login must be set before
        /// StartFBConnect, which takes only the register flag.
        /// </summary>
        public void SignIn(string login, bool needRegister)
        {
            Profile.loginFB = login;
            Profile.StartFBConnect(needRegister);
            RunUntil(() => Profile.FBconnectionDone, "sign-in");
        }

        /// <summary>
        /// Valid only after sign-in, since UserObj has to be set.
        /// </summary>
        public string Uid => Profile.UserObj!.UserId;
    }

    public Phone NewPhone()
    {
        var log = new MemoryLog();
        var app = new App(new AppOptions { Headless = true, Seed = 1, Log = log });
        ICloudBackend inner = _cloud != null ? _cloud.Backend() : new HttpCloudBackend(_host!.Address);
        var backend = new ScriptedBackend(inner);
        _backends.Add(backend);
        // The backend and the message texts are registered before the profile component is added,
        // so they are in place when it first runs.
        app.SetService<ICloudBackend>(backend);
        app.Localization.Set("FB.StartConnection", "Connecting to the cloud");
        app.Localization.Set("FB.PlayerDataLogonFaild", "Cloud sign-in failed");
        // The profile store finds its scene pieces by name, so these object names must stay as
        // they are. The message box is complete and linked before the profile joins the same
        // object.
        var manager = app.CreateObject("PlayerManager");
        var box = app.CreateObject("MessageBox", manager.Transform);
        var messages = box.AddComponent<ShowMsg>();
        manager.AddComponent<PlayerInterfaceManager>().ShowMsgObj = box;
        var profile = manager.AddComponent<Firebase_controller_script>();
        // One frame is stepped so that the new components have been through a frame before a test
        // uses them.
        app.Step(1 / 60f);
        return new Phone { App = app, Log = log, Profile = profile, Auth = backend.Scripted, Messages = messages, Backend = backend, Cloud = _cloud };
    }

    /// <summary>
    /// Goes from the users of the store to the store itself: backends, then the server, then the
    /// store. The folder comes last because files still held open could block its deletion.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        foreach (var b in _backends) b.Dispose();
        if (_host != null) await _host.DisposeAsync();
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
