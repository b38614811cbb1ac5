/*
 * Carries leveled text lines through one interface, with extensions that fix the level. The
 * in-memory log queues each line under a lock, drops the oldest beyond its limit, then hands the
 * line to the sink. The static console writer has the signature such a sink needs.
 */
namespace Cellblast.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The developer log. Lines are plain English.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warn(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Keeps every line in memory and passes it on to an optional sink; tests read <see cref="Lines"/>.</summary>
public sealed class MemoryLog(Action<LogLevel, string>? sink = null, int keep = 5000) : ILog
{
    private readonly Queue<(LogLevel Level, string Message)> _lines = new();
    private readonly object _gate = new();

    /// <summary>
    /// Added only to what the sink gets; stored lines, and so searches through them, lack it.
    /// </summary>
    public string Prefix { get; set; } = "";

    public void Write(LogLevel level, string message)
    {
        // The sink runs after the lock is released, so lines from several threads may reach it in
        // another order than the queue's.
        lock (_gate)
        {
            _lines.Enqueue((level, message));
            while (_lines.Count > keep) _lines.Dequeue();
        }
        sink?.Invoke(level, Prefix + message);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Copies under the lock, so callers can enumerate while writes go on.
        get { lock (_gate) return _lines.ToArray(); }
    }

    public bool Contains(string text) => Lines.Any(l => l.Message.Contains(text, StringComparison.Ordinal));

    public static void Console(LogLevel level, string message)
    {
        var w = level == LogLevel.Error ? System.Console.Error : System.Console.Out;
        w.WriteLine(level switch { LogLevel.Warning => "warn: ", LogLevel.Error => "error: ", _ => "" } + message);
    }
}
