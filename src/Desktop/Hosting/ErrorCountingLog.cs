using Cellblast.Engine;

namespace Cellblast.Desktop.Hosting;

/// <summary>The program's log: every line goes to <paramref name="sink"/>, and error lines are counted for the
/// round report.</summary>
public sealed class ErrorCountingLog(Action<LogLevel, string> sink) : ILog
{
    private int _errors;

    public int Errors => _errors;

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) _errors++;
        sink(level, message);
    }
}
