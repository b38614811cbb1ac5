using Cellblast.Engine;

namespace Cellblast.Desktop.Hosting;

/// <summary>The same frame loop with no window, sound or input: 1/60 s of app time per frame, as fast as it goes.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Steps the app until it quits or <paramref name="seconds"/> of app time have passed; with
    /// <paramref name="realTime"/> each frame waits for the wall clock to catch up. <paramref name="afterFrame"/>, when
    /// given, looks at the app after every frame.</summary>
    public static int Run(App app, float? seconds, bool realTime = false, Action? afterFrame = null) =>
        Run(app, seconds, () => realTime, afterFrame);

    /// <summary>As above, with the frames paced to the wall clock while <paramref name="realTimeNow"/> holds: the
    /// app time then passes as it would in a window, and flat out once it no longer holds.</summary>
    public static int Run(App app, float? seconds, Func<bool> realTimeNow, Action? afterFrame = null)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        (double AppTime, long WallMs)? paceFrom = null;
        while (!app.QuitRequested && (seconds == null || app.Time.UnscaledTime < seconds.Value))
        {
            app.Step(FrameSeconds);
            afterFrame?.Invoke();
            if (!realTimeNow())
            {
                // Flat out: the wall clock is let go, so a later paced stretch starts from where the app time is.
                paceFrom = null;
                continue;
            }
            paceFrom ??= (app.Time.UnscaledTime, watch.ElapsedMilliseconds);
            int ahead = (int)((app.Time.UnscaledTime - paceFrom.Value.AppTime) * 1000 - (watch.ElapsedMilliseconds - paceFrom.Value.WallMs));
#pragma warning disable RS0030 // the host paces its frames to the wall clock here, between frames, by design
            if (ahead > 0) Thread.Sleep(ahead);
#pragma warning restore RS0030
        }
        app.NotifyQuit();
        return 0;
    }
}
