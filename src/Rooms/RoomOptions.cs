using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms;

/// <summary>Settings of a room being created.</summary>
public sealed class RoomOptions
{
    /// <summary>Most active and inactive players the room holds, 1 to <see cref="ProtocolLimits.MaxPlayersPerRoom"/>.</summary>
    public int MaxPlayers { get; set; } = 4;

    /// <summary>Whether players may join.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Whether the room is listed in its lobby.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Initial custom properties of the room.</summary>
    public PropertyTable CustomRoomProperties { get; set; } = new();

    /// <summary>Names of the custom properties the lobby lists and filters on.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = [];

    /// <summary>How long the place of a player who left as inactive (or lost its connection) is kept for its
    /// return, in milliseconds; 0 keeps no place. A room goes away with its last active player, kept places and all.</summary>
    public int PlayerTtlMs { get; set; } = 60_000;
}
