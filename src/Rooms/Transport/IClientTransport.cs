namespace Cellblast.Rooms.Transport;

/// <summary>What the client needs from a transport. Nothing is delivered on another thread: the transport queues
/// what arrives and hands it to the sink inside <see cref="Poll"/>.</summary>
public interface IClientTransport : IDisposable
{
    /// <summary>Starts connecting; the outcome arrives through <see cref="Poll"/> as connected or disconnected.</summary>
    void Connect();

    /// <summary>Sends one message to the server; ignored while not connected.</summary>
    void Send(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>Ends the connection; no sink call follows for it.</summary>
    void Disconnect();

    /// <summary>Hands everything that arrived since the last call to <paramref name="sink"/>, on the calling thread.</summary>
    void Poll(IClientTransportSink sink);
}

/// <summary>Receives what a client transport delivers during <see cref="IClientTransport.Poll"/>.</summary>
public interface IClientTransportSink
{
    void OnTransportConnected();
    void OnTransportReceived(ReadOnlySpan<byte> data, Delivery delivery);

    /// <summary>The connection failed or ended. <paramref name="farewell"/> is the server's encoded parting
    /// message when it sent one (else empty); <paramref name="cause"/> is the transport's own description.</summary>
    void OnTransportDisconnected(ReadOnlySpan<byte> farewell, string cause);
}
