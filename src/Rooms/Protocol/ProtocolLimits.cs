namespace Cellblast.Rooms.Protocol;

/// <summary>Size and count limits of every message. A message that breaks one of them is refused by the decoder
/// (<see cref="ProtocolException"/>) and never reaches the room logic.</summary>
public static class ProtocolLimits
{
    /// <summary>Largest encoded message of any kind, in bytes.</summary>
    public const int MaxMessageBytes = 64 * 1024;

    /// <summary>Largest encoded message sent unreliably (moves, observed states); must fit one datagram.</summary>
    public const int MaxUnreliableBytes = 400;

    /// <summary>Longest text value, in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 2048;

    /// <summary>Most elements of one array value, and most entries of one property table.</summary>
    public const int MaxCollectionCount = 1024;

    /// <summary>Deepest nesting of arrays and tables inside one value.</summary>
    public const int MaxNestingDepth = 8;

    /// <summary>Longest room name, user ID, nick name, lobby name or property key, in characters.</summary>
    public const int MaxNameLength = 128;

    /// <summary>Longest lobby filter text, in characters.</summary>
    public const int MaxFilterLength = 1024;

    /// <summary>Most properties a room or a player may hold.</summary>
    public const int MaxPropertiesPerOwner = 128;

    /// <summary>Largest encoded custom properties of a room, so that a full room always fits one message.</summary>
    public const int MaxRoomPropertyBytes = 8 * 1024;

    /// <summary>Largest encoded custom properties of one player.</summary>
    public const int MaxPlayerPropertyBytes = 1024;

    /// <summary>Most players a room may be created for.</summary>
    public const int MaxPlayersPerRoom = 32;

    /// <summary>Largest encoded lobby-listed properties of one room, so a list of many rooms stays small.</summary>
    public const int MaxLobbyPropertyBytes = 512;

    /// <summary>Largest encoded room-list answer; rooms past it are left out of that answer.</summary>
    public const int MaxRoomListBytes = 48 * 1024;

    /// <summary>How many names a join-or-create of matching options tries ("name", "name~2", ...).</summary>
    public const int MaxMatchingRoomNames = 64;

    /// <summary>Most rooms one room-list answer carries.</summary>
    public const int MaxRoomsPerList = 200;

    /// <summary>Largest total of encoded buffered calls one room keeps for players who join later.</summary>
    public const int MaxBufferedCallBytesPerRoom = 32 * 1024;

    /// <summary>Most floats in one observed-object state.</summary>
    public const int MaxObservedFloats = 64;
}
