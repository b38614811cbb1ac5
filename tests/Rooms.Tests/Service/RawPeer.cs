/*
 * Gives tests a bare protocol connection: it encodes messages or sends raw bytes as they are, and
 * records what comes back. The constructor starts connecting, but the recorded state changes only
 * when the transport calls back during Poll, so a test must keep polling before it reads Received,
 * Connected or Closed.
 */
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Transport;

namespace Cellblast.Rooms.Tests.Service;

/// <summary>A connection that speaks the protocol by hand, bypassing the client's own checks: what a modified
/// or broken client could send.</summary>
public sealed class RawPeer : IClientTransportSink
{
    private readonly IClientTransport _transport;
    public List<IMessage> Received { get; } = new();
    public bool Connected { get; private set; }
    public bool Closed { get; private set; }
    public IMessage? Farewell { get; private set; }

    public RawPeer(IClientTransport transport)
    {
        _transport = transport;
        _transport.Connect();
    }

    public void Send(IMessage message, Delivery delivery = Delivery.Reliable) => _transport.Send(MessageCodec.Encode(message), delivery);
    public void SendBytes(byte[] data, Delivery delivery = Delivery.Reliable) => _transport.Send(data, delivery);
    public void Poll() => _transport.Poll(this);

    public void OnTransportConnected() => Connected = true;
    public void OnTransportReceived(ReadOnlySpan<byte> data, Delivery delivery) => Received.Add(MessageCodec.Decode(data));

    public void OnTransportDisconnected(ReadOnlySpan<byte> farewell, string cause)
    {
        Closed = true;
        // The farewell is optional: after a close without one, Closed is true and Farewell stays
        // null.
        if (farewell.Length > 0) Farewell = MessageCodec.Decode(farewell);
    }
}
