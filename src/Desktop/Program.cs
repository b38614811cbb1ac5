using Cellblast.Cloud;
using Cellblast.Desktop.Hosting;
using Cellblast.Desktop.Scenes;
using Cellblast.Engine;
using Cellblast.Game;
using Cellblast.Rooms;
using Cellblast.Rooms.Hosting;

namespace Cellblast.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parser = DesktopOptions.Parser;
        var parsed = parser.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.WriteLine(parser.Usage());
            return 0;
        }
        if (parsed.Error != null || parsed.Options == null)
        {
            Console.Error.WriteLine(parsed.Error);
            return 2;
        }
        var options = parsed.Options;
        var conflict = options.Validate();
        if (conflict != null)
        {
            Console.Error.WriteLine($"Cellblast: {conflict}");
            return 2;
        }

        if (options.DumpSounds != null) return SoundBank.DumpSounds(options.DumpSounds, Console.Out);
        if (options.ListArenas)
        {
            var arenas = Directory.GetFiles(ArenaCatalog.DefaultDirectory, "*.arena").Select(ArenaParser.ParseFile);
            foreach (var line in ArenaListing.Lines(arenas)) Console.WriteLine(line);
            return 0;
        }

        // A headless quick match without a dedicated room server runs flat out in simulated time on a room server
        // in this process. Its profile lives in memory (no folder, unless one is given), so a seed repeats the round.
        bool flatOut = options.Headless && options.Quick != null && !options.Offline && options.Server == null;
        var dataDir = flatOut && options.DataDir == null ? null : DataFolder.Resolve(options.DataDir);
        var log = new ErrorCountingLog(MemoryLog.Console);
        var app = new App(AppOptionsFor(options, dataDir, new SystemClock().EpochMilliseconds, log));
        if (!options.Headless) app.SetService(SoundBank.Build());
        if (!flatOut || options.CloudServer != null)
            app.SetService<ICloudBackend>(CloudBackends.Default(dataDir ?? DataFolder.Resolve(null), options.CloudServer, line => app.Log.Info("cloud: " + line)));
        app.SetService(new AdsOptions { Fill = options.AdsFill, LoadSeconds = options.AdsDelay, StartAdOnMenu = options.StartAd });
        RegisterScenes(app);
        if (!TryFindScene(app, options.Quick ?? options.Scene, out int scene, out var error))
        {
            Console.Error.WriteLine($"Cellblast: {error}");
            return 2;
        }
        if (options.Quick != null && scene == 0)
        {
            Console.Error.WriteLine("Cellblast: --quick needs an arena, not the menu");
            return 2;
        }

        using var services = new RunningServices(app);
        if (options.Headless)
        {
            if (flatOut) services.FlatOut = new FlatOutRoom(app);
            Start(app, scene, options, services, log);
            // A match on a dedicated server talks to it in real time, and so does the menu's start-up with the
            // profile store, so they run at its pace; everything else runs as fast as it goes. An offline quick
            // match with the profile store signs in at its pace too (on the menu scene, which it leaves once signed
            // in): flat out, a first start's registration took longer than --seconds of app time.
            bool realTime = (options.Quick != null && !flatOut && !options.Offline) || (options.Quick == null && scene == 0);
            bool signInPaced = options.Quick != null && options.Offline && app.GetService<ICloudBackend>() != null;
            int code = HeadlessHost.Run(app, options.Seconds, () => realTime || (signInPaced && app.Scenes.Active.BuildIndex == 0));
            FinishRound(app);
            return code;
        }

        RenderSettings.Of(app).ShowFps = options.ShowFps;
        using var host = new WindowHost(app, dataDir);
        host.Open(new WindowSettings(options.Width, options.Height, options.Fullscreen, options.Multisampling, options.TargetFps, options.Font));
        Start(app, scene, options, services, log);
        host.Run(options.Seconds, options.Screenshot);
        FinishRound(app);
        return 0;
    }

    /// <summary>The localization tables shipped beside the program.</summary>
    public static string LocalizationDir { get; } = Path.Combine(AppContext.BaseDirectory, "content", "localization");

    /// <summary>The app's set-up from the command line. The random seed is <c>--seed</c>'s, else it varies with
    /// the start time; a headless run's clock starts at <paramref name="nowMs"/>, or, with a seed, at a fixed date,
    /// so that a headless run with <c>--seed N</c> repeats.</summary>
    public static AppOptions AppOptionsFor(DesktopOptions options, string? dataDir, long nowMs, ILog? log = null) => new()
    {
        Log = log,
        Headless = options.Headless,
        DataDir = dataDir,
        Version = GameInfo.Version,
        LocalizationDir = LocalizationDir,
        Seed = options.Seed ?? (int)(nowMs % int.MaxValue),
        ClockStart = options.Seed == null ? nowMs : AppOptions.DefaultClockStart,
        // With no folder to keep a device identifier in, a seeded run takes one from its seed, so it repeats.
        DeviceId = dataDir == null && options.Seed is { } seed ? "seed" + seed.ToString("x8", System.Globalization.CultureInfo.InvariantCulture) : null,
    };

    /// <summary>What the first frame shows, in both hosts (the window is open by now, so fonts measure truly):
    /// a quick match, or the scene asked for (the menu when none is). The menu's online play and an online quick
    /// match use the room server given, or one started here (in memory for a flat-out headless match).</summary>
    private static void Start(App app, int scene, DesktopOptions options, RunningServices services, ErrorCountingLog log)
    {
        var server = options.Server == null ? services.FlatOut?.Region : RoomRegion.ForServer(options.Server);
        if (server == null && !options.Offline)
        {
            services.EmbeddedServer = EmbeddedRoomServer.Start(app.Options.Version, line => app.Log.Info("room server: " + line));
            server = services.EmbeddedServer.Region;
            app.Log.Info($"embedded room server on {server.Address}");
        }
        if (options.Quick == null)
        {
            if (server != null) QuickStart.UseRoomService(app, server);
            app.Scenes.LoadNow(scene);
            return;
        }
        QuickStart.Begin(app, new QuickStartOptions
        {
            Scene = app.Scenes.BuildList[scene].Name,
            Offline = options.Offline,
            Players = options.Players,
            WaitSeconds = options.Wait,
            Server = server,
            Connect = services.FlatOut == null ? null : services.FlatOut.Connect,
            ClientClock = services.FlatOut?.Clock,
            Autopilot = options.Autopilot,
            Character = options.Character,
            ReportPath = options.Report,
            // A window stays open on the results so they can be read; a headless run has nothing more to show.
            QuitAfterReport = options.Autopilot && options.Headless,
            ErrorCount = () => log.Errors,
        });
    }

    /// <summary>The build list: the game's content, then the host's own scenes (the tests use those).</summary>
    public static void RegisterScenes(App app)
    {
        GameContent.Register(app);
        CalibrationScene.Register(app);
        ShowcaseScene.Register(app);
        SkillShowScene.Register(app);
    }

    /// <summary>What a run started and must stop when it ends: the room connection says goodbye (so the others
    /// see this player leave at once rather than after a time-out), then the embedded room server stops.</summary>
    private sealed class RunningServices(App app) : IDisposable
    {
        public EmbeddedRoomServer? EmbeddedServer;
        public FlatOutRoom? FlatOut;

        public void Dispose()
        {
            RoomConnection.Of(app)?.Client.Disconnect();
            EmbeddedServer?.Dispose();
            // Closes the embedded store, or signs out of the cloud server so the token dies with the program.
            app.GetService<ICloudBackend>()?.Dispose();
        }
    }

    /// <summary>A run that stopped before its round ended (the time cap) still reports the round as it stood.</summary>
    private static void FinishRound(App app) =>
        app.Find(PlayerDataManager_script.ObjectName)?.GetComponent<RoundSummary>()?.Finish();

    /// <summary>Finds a scene by build index or by name; null means the first scene.</summary>
    public static bool TryFindScene(App app, string? requested, out int index, out string? error)
    {
        var list = app.Scenes.BuildList;
        error = null;
        index = 0;
        if (requested == null)
        {
            if (list.Count > 0) return true;
            error = "no scenes are registered";
            return false;
        }
        if (int.TryParse(requested, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index))
        {
            if (index < list.Count) return true;
            error = $"scene index {index} is outside the build list (0..{list.Count - 1})";
            return false;
        }
        index = app.Scenes.IndexOf(requested);
        if (index >= 0) return true;
        error = $"no scene named '{requested}' (scenes: {string.Join(", ", list.Select(d => d.Name))})";
        return false;
    }
}
