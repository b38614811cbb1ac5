namespace Cellblast.Rooms.Transport;

/// <summary>What the server core needs from a transport: send to a connected peer, and end a peer's connection.
/// The transport calls the core back (<see cref="Server.RoomServer.OnPeerConnected"/>, <see cref="Server.RoomServer.OnReceived"/>,
/// <see cref="Server.RoomServer.OnPeerDisconnected"/>) on one thread at a time.</summary>
public interface IServerTransport
{
    /// <summary>Sends one message to the peer; a peer that is gone is ignored.</summary>
    void Send(int peer, ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Ends the peer's connection, handing it <paramref name="farewell"/> (an encoded message) where the
    /// transport can. The core is not called back for a disconnect it asked for.</summary>
    void Disconnect(int peer, ReadOnlySpan<byte> farewell);

    /// <summary>Bytes sent to the peer that it has not taken in yet (queued or unacknowledged); the core drops a
    /// peer whose backlog passes its budget. A transport that cannot tell answers 0.</summary>
    long QueuedBytes(int peer) => 0;
}
