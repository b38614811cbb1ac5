using Cellblast.Rooms.Transport;

namespace Cellblast.Game.Tests.Support;

/// <summary>Holds everything a phone sends and lets it go in one burst every <paramref name="periodMs"/> of the
/// phone's clock: a connection whose latency swings, so the others see this phone's reports arrive in clumps.</summary>
public sealed class ChoppyTransport(IClientTransport inner, Func<long> clock, long periodMs) : IClientTransport
{
    private readonly Queue<(byte[] Data, Delivery Delivery)> _held = new();
    private long _nextRelease;

    public void Connect() => inner.Connect();
    public void Send(ReadOnlySpan<byte> data, Delivery delivery) => _held.Enqueue((data.ToArray(), delivery));
    public void Disconnect() => inner.Disconnect();
    public void Dispose() => inner.Dispose();

    public void Poll(IClientTransportSink sink)
    {
        if (clock() >= _nextRelease)
        {
            while (_held.Count > 0)
            {
                var (data, delivery) = _held.Dequeue();
                inner.Send(data, delivery);
            }
            _nextRelease = clock() + periodMs;
        }
        inner.Poll(sink);
    }
}
