using Cellblast.Engine;

namespace Cellblast.Desktop.Hosting;

/// <summary>The same frame loop with no window, sound or input: 1/60 s of app time per frame, as fast as it goes.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static int Run(App app, int sceneIndex, float? seconds)
    {
        app.SetService<ITextMeasurer>(new EstimatedTextMeasurer());
        app.Scenes.LoadNow(sceneIndex);
        while (!app.QuitRequested && (seconds == null || app.Time.UnscaledTime < seconds.Value))
            app.Step(FrameSeconds);
        app.NotifyQuit();
        return 0;
    }
}
