using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Desktop.Hosting;

/// <summary>
/// One seeded round on a headless app with every character driven by the bot brain, flat out on an in-process
/// room server (or offline, with <c>--offline</c>'s set-up): the same set-up as
/// <c>--quick SCENE --headless --autopilot --seed N</c>, for benchmarks and tests.
/// </summary>
public static class AutopilotRound
{
    /// <summary>Plays the round to its end, or until <paramref name="maxSeconds"/> of app time; returns the report
    /// and the app (for its counters). <paramref name="afterFrame"/> looks at the app after every frame.</summary>
    public static (RoundReport Report, App App) Play(string scene, int seed, int players = 4, float maxSeconds = 600f, ILog? log = null,
        bool offline = false, Action<App>? afterFrame = null)
    {
        var counting = new ErrorCountingLog(log == null ? (_, _) => { } : log.Write);
        var options = new DesktopOptions { Quick = scene, Headless = true, Autopilot = true, Seed = seed, Players = players, Offline = offline };
        var app = new App(Program.AppOptionsFor(options, null, 0, counting));
        Program.RegisterScenes(app);
        var room = new FlatOutRoom(app);
        QuickStart.Begin(app, new QuickStartOptions
        {
            Scene = scene,
            Offline = offline,
            Players = players,
            WaitSeconds = options.Wait,
            Server = room.Region,
            Connect = room.Connect,
            ClientClock = room.Clock,
            Autopilot = true,
            QuitAfterReport = true,
            ErrorCount = () => counting.Errors,
        });
        HeadlessHost.Run(app, maxSeconds, afterFrame: afterFrame == null ? null : () => afterFrame(app));
        var summary = app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<RoundSummary>()!;
        summary.Finish();
        return (summary.Report!, app);
    }
}
