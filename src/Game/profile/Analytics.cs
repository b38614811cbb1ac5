using Cellblast.Cloud;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Analytics events by name, sent through the app's cloud backend; without one they go to the log.</summary>
public static class Analytics
{
    /// <summary>An event with one text parameter.</summary>
    public static void LogEvent(App app, string name, string parameter, string value)
    {
        var backend = app.GetService<ICloudBackend>();
        if (backend == null)
        {
            app.Log.Info($"analytics event {name} ({parameter} = {value})");
            return;
        }
        var log = app.Log;
        backend.Analytics.LogEvent(name, parameter, value).ContinueWith(
            t => log.Warn($"analytics event {name} not stored: {t.Exception?.InnerException?.Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    public static void LogEvent(App app, string name)
    {
        var backend = app.GetService<ICloudBackend>();
        if (backend == null)
        {
            app.Log.Info($"analytics event {name}");
            return;
        }
        var log = app.Log;
        backend.Analytics.LogEvent(name).ContinueWith(
            t => log.Warn($"analytics event {name} not stored: {t.Exception?.InnerException?.Message}"),
            TaskContinuationOptions.OnlyOnFaulted);
    }
}
