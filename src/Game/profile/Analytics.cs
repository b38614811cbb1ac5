using Cellblast.Cloud;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Analytics events by name, sent through the app's cloud backend; without one they go to the log.</summary>
public static class Analytics
{
    public static void LogEvent(App app, string name) => Send(app, name, b => b.Analytics.LogEvent(name));

    /// <summary>An event with one whole-number parameter.</summary>
    public static void LogEvent(App app, string name, string parameterName, long value) =>
        Send(app, name + " " + parameterName + "=" + value.ToString(System.Globalization.CultureInfo.InvariantCulture),
            b => b.Analytics.LogEvent(name, parameterName, value));

    /// <summary>An event with one text parameter.</summary>
    public static void LogEvent(App app, string name, string parameterName, string value) =>
        Send(app, name + " " + parameterName + "=" + value, b => b.Analytics.LogEvent(name, parameterName, value));

    private static void Send(App app, string shown, Func<ICloudBackend, Task> send)
    {
        var backend = app.GetService<ICloudBackend>();
        if (backend == null)
        {
            app.Log.Info($"analytics event {shown}");
            return;
        }
        var log = app.Log;
        send(backend).ContinueWith(
            t => log.Warn($"analytics event {shown} not stored: {t.Exception?.InnerException?.Message}"),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);
    }
}
