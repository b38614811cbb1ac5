using System.Diagnostics;

namespace Cellblast.Rooms.Server;

/// <summary>Settings of a room server core.</summary>
public sealed class RoomServerOptions
{
    /// <summary>The application version clients must bring; any other version is refused.</summary>
    public required string AppVersion { get; init; }

    /// <summary>Milliseconds of the server's clock; the server timestamp clients share. Defaults to time since start.</summary>
    public Func<long> Clock { get; init; } = StopwatchClock();

    /// <summary>Where the server writes its log lines (one line per room change, dropped messages, refusals).</summary>
    public Action<string> Log { get; init; } = _ => { };

    /// <summary>Malformed messages a peer may send before it is disconnected.</summary>
    public int MaxStrikes { get; init; } = 3;

    /// <summary>Most messages a peer may send in one second; the rest of that second's are dropped and logged.</summary>
    public int MaxMessagesPerSecond { get; init; } = 1000;

    /// <summary>Most connected peers; further ones are refused.</summary>
    public int MaxPeers { get; init; } = 5000;

    /// <summary>How often changed player and room counts are sent to every client, in milliseconds.</summary>
    public int StatsIntervalMs { get; init; } = 1000;

    /// <summary>How long a connection may stay silent before its Hello, in milliseconds.</summary>
    public int HelloTimeoutMs { get; init; } = 10_000;

    /// <summary>A clock of milliseconds since its creation.</summary>
    public static Func<long> StopwatchClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.ElapsedMilliseconds;
    }
}
