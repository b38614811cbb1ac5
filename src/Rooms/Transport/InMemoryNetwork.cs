using Cellblast.Rooms.Server;

namespace Cellblast.Rooms.Transport;

/// <summary>Servers and clients in one process with no sockets and no threads. A client's messages reach the
/// server when the server is pumped (<see cref="InMemoryServer.Pump"/>); the server's reach a client when the
/// client polls (its <see cref="RoomClient.Service"/>). Everything is delivered in order and nothing is lost,
/// so a test that steps the same way gets the same outcome.</summary>
/// <example><code>
/// var clock = new ManualClock();
/// var network = new InMemoryNetwork();
/// var server = network.StartServer("local", new RoomServerOptions { AppVersion = "1", Clock = clock.AsFunc() });
/// var phone = new RoomClient(new RoomClientSettings { Regions = [new RoomRegion("local", "local")], Clock = clock.AsFunc() },
///     network.Connect);
/// phone.Connect("1", "PlayerID_a");
/// // each frame: clock.Advance(16); server.Pump(); phone.Service();
/// </code></example>
public sealed class InMemoryNetwork
{
    private readonly Dictionary<string, InMemoryServer> _servers = new(StringComparer.Ordinal);
    private int _nextClient = 1;

    /// <summary>Starts a server core reachable at <paramref name="address"/>.</summary>
    public InMemoryServer StartServer(string address, RoomServerOptions options)
    {
        var server = new InMemoryServer(options);
        _servers[address] = server;
        return server;
    }

    /// <summary>Makes the client transport for a region whose address names a server of this network;
    /// pass it as the room client's connector. Each transport comes from an address of its own.</summary>
    public IClientTransport Connect(RoomRegion region) => new InMemoryClientTransport(this, region.Address, $"memory-client-{_nextClient++}");

    /// <summary>A connector whose transports all come from <paramref name="clientAddress"/>, like several
    /// programs behind one network address.</summary>
    public Func<RoomRegion, IClientTransport> ConnectorFrom(string clientAddress) =>
        region => new InMemoryClientTransport(this, region.Address, clientAddress);

    internal InMemoryServer? Find(string address) => _servers.GetValueOrDefault(address);
}

/// <summary>A server core on an <see cref="InMemoryNetwork"/>.</summary>
public sealed class InMemoryServer : IServerTransport
{
    private readonly Queue<(InMemoryClientTransport Client, byte[]? Data, Delivery Delivery, bool Closing)> _inbox = new();
    private readonly Dictionary<int, InMemoryClientTransport> _clients = new();
    private int _nextPeer = 1;

    internal InMemoryServer(RoomServerOptions options) => Core = new RoomServer(options, this);

    public RoomServer Core { get; }

    /// <summary>Whether the server is running; a stopped server takes no connections and drops all it had.</summary>
    public bool IsRunning { get; private set; } = true;

    /// <summary>Delivers every queued connection, message and close to the core, in order, then ticks it.</summary>
    public void Pump()
    {
        while (IsRunning && _inbox.Count > 0)
        {
            var (client, data, delivery, closing) = _inbox.Dequeue();
            if (closing)
            {
                if (client.PeerId != 0 && _clients.Remove(client.PeerId)) Core.OnPeerDisconnected(client.PeerId);
            }
            else if (data == null)
            {
                client.PeerId = _nextPeer++;
                _clients[client.PeerId] = client;
                client.Deliver(ClientNotice.Connected, []);
                Core.OnPeerConnected(client.PeerId, client.ClientAddress);
            }
            else if (client.PeerId != 0 && _clients.ContainsKey(client.PeerId))
            {
                Core.OnReceived(client.PeerId, data, delivery);
            }
        }
        if (IsRunning) Core.Tick();
    }

    /// <summary>Stops the server: every client loses its connection.</summary>
    public void Stop()
    {
        IsRunning = false;
        foreach (var client in _clients.Values) client.Deliver(ClientNotice.Closed, []);
        _clients.Clear();
        _inbox.Clear();
    }

    internal void Enqueue(InMemoryClientTransport client, byte[]? data, Delivery delivery, bool closing)
    {
        if (IsRunning) _inbox.Enqueue((client, data, delivery, closing));
        else if (data == null && !closing) client.Deliver(ClientNotice.Closed, []);
    }

    void IServerTransport.Send(int peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_clients.TryGetValue(peer, out var client)) client.Deliver(ClientNotice.Message, data.ToArray(), delivery);
    }

    void IServerTransport.Disconnect(int peer, ReadOnlySpan<byte> farewell)
    {
        if (_clients.Remove(peer, out var client)) client.Deliver(ClientNotice.Closed, farewell.ToArray());
    }

    long IServerTransport.QueuedBytes(int peer) => _clients.TryGetValue(peer, out var client) ? client.QueuedBytes : 0;
}

internal enum ClientNotice { Connected, Message, Closed }

internal sealed class InMemoryClientTransport(InMemoryNetwork network, string address, string clientAddress) : IClientTransport
{
    private readonly Queue<(ClientNotice Notice, byte[] Data, Delivery Delivery)> _inbox = new();
    private InMemoryServer? _server;
    private bool _open;

    public int PeerId { get; set; }

    public string ClientAddress { get; } = clientAddress;

    /// <summary>Bytes delivered to this client that it has not polled yet.</summary>
    public long QueuedBytes { get; private set; }

    public void Connect()
    {
        _server = network.Find(address);
        if (_server == null) { Deliver(ClientNotice.Closed, []); return; }
        _open = true;
        _server.Enqueue(this, null, Delivery.Reliable, false);
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (_open) _server?.Enqueue(this, data.ToArray(), delivery, false);
    }

    public void Disconnect()
    {
        if (!_open) return;
        _open = false;
        _server?.Enqueue(this, null, Delivery.Reliable, true);
        _inbox.Clear();
        QueuedBytes = 0;
    }

    public void Poll(IClientTransportSink sink)
    {
        while (_inbox.Count > 0)
        {
            var (notice, data, delivery) = _inbox.Dequeue();
            QueuedBytes -= data.Length;
            switch (notice)
            {
                case ClientNotice.Connected: sink.OnTransportConnected(); break;
                case ClientNotice.Message: sink.OnTransportReceived(data, delivery); break;
                default:
                    _open = false;
                    _inbox.Clear();
                    QueuedBytes = 0;
                    sink.OnTransportDisconnected(data, address + " closed the connection");
                    return;
            }
        }
    }

    internal void Deliver(ClientNotice notice, byte[] data, Delivery delivery = Delivery.Reliable)
    {
        if (notice != ClientNotice.Closed && !_open) return;
        _inbox.Enqueue((notice, data, delivery));
        QueuedBytes += data.Length;
    }

    public void Dispose() => Disconnect();
}
