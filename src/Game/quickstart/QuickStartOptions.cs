using Cellblast.Rooms;
using Cellblast.Rooms.Transport;

namespace Cellblast.Game;

/// <summary>How a developer quick start runs a match: which arena, offline or in a room, how many places and how
/// long the room's master waits for them, and which room service.</summary>
public sealed class QuickStartOptions
{
    /// <summary>The arena scene's name.</summary>
    public required string Scene { get; init; }

    public bool Offline { get; init; }

    /// <summary>Places in the room.</summary>
    public int Players { get; init; } = 4;

    /// <summary>Seconds the room's master waits for the room to fill before the arena loads.</summary>
    public float WaitSeconds { get; init; } = 3f;

    /// <summary>The room service to play on; needed online (the desktop host starts one embedded on loopback
    /// unless told of a dedicated one).</summary>
    public RoomRegion? Server { get; init; }

    /// <summary>Makes the client transport for a region; UDP when null.</summary>
    public Func<RoomRegion, IClientTransport>? Connect { get; init; }

    /// <summary>The room client's clock in milliseconds; a stopwatch when null.</summary>
    public Func<long>? ClientClock { get; init; }

    /// <summary>The login the profile and the player ID are made from; the device's identifier when null.</summary>
    public string? Login { get; init; }

    /// <summary>The bot brain drives this phone's own character too.</summary>
    public bool Autopilot { get; init; }

    /// <summary>File the round report is written to as JSON when the round ends; none when null.</summary>
    public string? ReportPath { get; init; }

    /// <summary>The character kind to play ("krot"); the profile's own choice when null.</summary>
    public string? Character { get; init; }

    /// <summary>The program ends once the round report is made.</summary>
    public bool QuitAfterReport { get; init; }

    /// <summary>Error lines logged so far, for the round report; the host counts them.</summary>
    public Func<int>? ErrorCount { get; init; }
}
