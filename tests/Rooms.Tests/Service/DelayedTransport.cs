/*
 * Adds latency by queueing traffic with a due time and releasing it from Poll. It plays both
 * roles: the client sees a transport, while the inner transport gets this object as its sink, so
 * arrivals land in _incoming first. Nothing moves between polls.
 */
using Cellblast.Rooms.Transport;

namespace Cellblast.Rooms.Tests.Service;

/// <summary>Wraps a client transport and holds every message for a fixed time of the manual clock in each
/// direction: a connection with latency, still deterministic.</summary>
public sealed class DelayedTransport(IClientTransport inner, ManualClock clock, long delayMs) : IClientTransport, IClientTransportSink
{
    /// <summary>
    /// The delay is the same for all entries, so while the clock does not run back the queue is in
    /// due order and checking its head is enough.
    /// </summary>
    private readonly Queue<(long Due, byte[] Data, Delivery Delivery)> _outgoing = new();
    private readonly Queue<(long Due, Action<IClientTransportSink> Deliver)> _incoming = new();

    public void Connect() => inner.Connect();
    public void Send(ReadOnlySpan<byte> data, Delivery delivery) => _outgoing.Enqueue((clock.NowMs + delayMs, data.ToArray(), delivery));
    public void Disconnect() => inner.Disconnect();
    public void Dispose() => inner.Dispose();

    public void Poll(IClientTransportSink sink)
    {
        while (_outgoing.Count > 0 && _outgoing.Peek().Due <= clock.NowMs)
        {
            var (_, data, delivery) = _outgoing.Dequeue();
            inner.Send(data, delivery);
        }
        inner.Poll(this);
        while (_incoming.Count > 0 && _incoming.Peek().Due <= clock.NowMs) _incoming.Dequeue().Deliver(sink);
    }

    void IClientTransportSink.OnTransportConnected() => _incoming.Enqueue((clock.NowMs + delayMs, s => s.OnTransportConnected()));

    void IClientTransportSink.OnTransportReceived(ReadOnlySpan<byte> data, Delivery delivery)
    {
        // A span cannot be captured by the lambda, which runs in a later poll, so the bytes are
        // copied now.
        var copy = data.ToArray();
        _incoming.Enqueue((clock.NowMs + delayMs, s => s.OnTransportReceived(copy, delivery)));
    }

    void IClientTransportSink.OnTransportDisconnected(ReadOnlySpan<byte> farewell, string cause)
    {
        var copy = farewell.ToArray();
        _incoming.Enqueue((clock.NowMs + delayMs, s => s.OnTransportDisconnected(copy, cause)));
    }
}
