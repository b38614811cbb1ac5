namespace Cellblast.Rooms;

/// <summary>Where a client stands.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    ConnectedToMaster,
    Joining,
    InRoom,
    Leaving,
}

/// <summary>Why a client's connection ended.</summary>
public enum DisconnectCause
{
    /// <summary>The app called <see cref="RoomClient.Disconnect"/>.</summary>
    ClientRequest,
    /// <summary>No region's server could be reached.</summary>
    ConnectFailed,
    /// <summary>The server runs a different application version.</summary>
    VersionMismatch,
    /// <summary>Nothing was heard from the server within the disconnect timeout.</summary>
    ServerTimeout,
    /// <summary>The server dropped this client for being silent past the timeout.</summary>
    ClientTimeout,
    /// <summary>The server refused the client (bad hello, full, malformed messages) or shut down.</summary>
    Refused,
    /// <summary>The transport lost the connection without a word from the server.</summary>
    ConnectionLost,
}
