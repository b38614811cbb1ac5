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

    /// <summary>How long a new connection has to complete its Hello, in milliseconds. Honest clients send it
    /// at once, so this only frees the places of connections that never will.</summary>
    public int HelloTimeoutMs { get; init; } = 2_000;

    /// <summary>Most connections from one network address; further ones are refused.</summary>
    public int MaxPeersPerAddress { get; init; } = 64;

    /// <summary>Most rooms alive at once that connections from one network address created.</summary>
    public int MaxRoomsPerAddress { get; init; } = 16;

    /// <summary>Bytes the transport may hold unsent or unacknowledged for one connection; a member that stops
    /// reading passes it and is disconnected instead of growing the server.</summary>
    public long MaxQueuedBytesPerPeer { get; init; } = 1024 * 1024;

    /// <summary>Room properties only the room's master client may change (the matchmaking and arena choice
    /// keys of the game); other members' writes of them are refused. Room flags are the master's alone too.</summary>
    public IReadOnlySet<string> MasterOnlyRoomProperties { get; init; } =
        new HashSet<string>(["C0", "C1", "C2", "C3", "LevelToLoad"], StringComparer.Ordinal);

    /// <summary>The directory that joins this server to others in one lobby; null for a server on its own.</summary>
    public IRoomDirectory? Directory { get; init; }

    /// <summary>Claims and look-ups one peer may make in the directory's store per second; past them the peer is
    /// answered from the directory's last reading.</summary>
    public int DirectoryCallsPerSecond { get; init; } = 5;

    /// <summary>How often this server's rooms go to the directory, in milliseconds.</summary>
    public int DirectoryPublishMs { get; init; } = 500;

    /// <summary>A clock of milliseconds since its creation.</summary>
    public static Func<long> StopwatchClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.ElapsedMilliseconds;
    }
}
