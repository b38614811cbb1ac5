using System.Diagnostics;

namespace Cellblast.Rooms;

/// <summary>A named server address. For UDP the address is "host:port"; for the in-memory transport it is the
/// name a server was started under.</summary>
public sealed record RoomRegion(string Name, string Address)
{
    /// <summary>The region of a dedicated server given as "host[:port]" (port 5055 unless given), named by its
    /// address. Throws <see cref="FormatException"/> for text that is no such address.</summary>
    public static RoomRegion ForServer(string hostAndPort)
    {
        var (host, port) = Transport.UdpDefaults.ParseAddress(hostAndPort);
        return new RoomRegion($"{host}:{port}", $"{host}:{port}");
    }
}

/// <summary>Settings of a room client.</summary>
public sealed class RoomClientSettings
{
    /// <summary>The regions to try, in order. <see cref="RoomClient.CurrentRegion"/> reports the one reached.</summary>
    public IReadOnlyList<RoomRegion> Regions { get; init; } = [];

    /// <summary>Name of the region to try first; null tries the list in order.</summary>
    public string? FixedRegion { get; init; }

    /// <summary>Milliseconds of silence after which either side drops the connection.</summary>
    public int DisconnectTimeoutMs { get; init; } = 10_000;

    /// <summary>How often outgoing messages are flushed per second; messages raised between two flushes leave
    /// together at the next <see cref="RoomClient.Service"/> that is due.</summary>
    public int SendRate { get; init; } = 30;

    /// <summary>How often per second observed streams are written.</summary>
    public int SerializationRate { get; init; } = 30;

    /// <summary>How often the client probes the server clock (and keeps the connection alive), in milliseconds.</summary>
    public int PingIntervalMs { get; init; } = 1000;

    /// <summary>The client's monotonic clock in milliseconds; a headless run passes its simulated clock.</summary>
    public Func<long> Clock { get; init; } = StopwatchClock();

    /// <summary>Where the client writes its developer log lines.</summary>
    public Action<string> Log { get; init; } = _ => { };

    private static Func<long> StopwatchClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.ElapsedMilliseconds;
    }
}
