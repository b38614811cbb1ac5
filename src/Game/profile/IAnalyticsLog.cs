using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Analytics events by name, a per-app service of the cloud backend.</summary>
public interface IAnalyticsLog
{
    void LogEvent(string name);
}

public static class Analytics
{
    /// <summary>Sends an analytics event through the app's analytics service; without one the event goes to the log.</summary>
    public static void LogEvent(App app, string name)
    {
        var sink = app.GetService<IAnalyticsLog>();
        if (sink != null) sink.LogEvent(name);
        else app.Log.Info($"analytics event {name}");
    }
}
