using System.Net;
using Cellblast.Rooms.Server;
using Cellblast.Rooms.Transport;
using LiteNetLib;

namespace Cellblast.Rooms.Hosting;

/// <summary>A room server on UDP (LiteNetLib). Packets are handed to the core as they arrive, under one lock,
/// and a timer thread ticks the core; so the core never runs on two threads at once.</summary>
public sealed class UdpRoomServer : IServerTransport, INetEventListener, IDisposable
{
    private readonly object _gate = new();
    private readonly RoomServerOptions _options;
    private readonly NetManager _manager;
    private readonly RoomServer _core;
    private readonly Dictionary<int, NetPeer> _peers = new();
    private readonly HashSet<NetPeer> _closing = new();
    private Thread? _ticker;
    private volatile bool _running;
    private int _nextPeer = 1;

    public UdpRoomServer(RoomServerOptions options)
    {
        _options = options;
        _core = new RoomServer(options, this);
        _manager = new NetManager(this)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            UpdateTime = 5,
            // The core drops silent clients by their own timeout; this only catches dead sockets.
            DisconnectTimeout = 130_000,
            IPv6Enabled = false,
        };
    }

    /// <summary>The port bound, valid after <see cref="Start"/>.</summary>
    public int Port => _manager.LocalPort;

    /// <summary>Binds <paramref name="bind"/>:<paramref name="port"/> (0 picks a free port) and starts serving.
    /// Throws <see cref="System.Net.Sockets.SocketException"/> when the address cannot be bound.</summary>
    public void Start(IPAddress bind, int port)
    {
        if (!_manager.Start(bind, IPAddress.IPv6Any, port))
            throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.AddressAlreadyInUse);
        _running = true;
        _ticker = new Thread(TickLoop) { IsBackground = true, Name = "room-server-tick" };
        _ticker.Start();
        _options.Log($"room server listening on {bind}:{Port} (application version '{_options.AppVersion}')");
    }

    public void Dispose()
    {
        if (!_running) return;
        _running = false;
        _ticker?.Join();
        var farewell = Protocol.MessageCodec.Encode(new Protocol.Refused(Protocol.RefusalReason.ServerShutdown, "the server is shutting down"));
        lock (_gate)
        {
            foreach (var peer in _peers.Values) _manager.DisconnectPeer(peer, farewell);
            _peers.Clear();
        }
        _manager.Stop(true);
        _options.Log("room server stopped");
    }

    private void TickLoop()
    {
        while (_running)
        {
            Guarded("tick", () => _core.Tick());
#pragma warning disable RS0030 // the server's own tick thread, never a game thread
            Thread.Sleep(10);
#pragma warning restore RS0030
        }
    }

    /// <summary>Runs core work under the lock; a fault in it is logged and never stops the socket threads.</summary>
    private void Guarded(string what, Action work)
    {
        lock (_gate)
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                _options.Log(LogText.Escape($"error in {what}: {e}"));
            }
        }
    }

    void IServerTransport.Send(int peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!_peers.TryGetValue(peer, out var p)) return;
        var method = delivery == Delivery.Unreliable && data.Length <= p.GetMaxSinglePacketSize(DeliveryMethod.Unreliable)
            ? DeliveryMethod.Unreliable
            : DeliveryMethod.ReliableOrdered;
        p.Send(data, method);
    }

    void IServerTransport.Disconnect(int peer, ReadOnlySpan<byte> farewell)
    {
        if (!_peers.Remove(peer, out var p)) return;
        _closing.Add(p);
        _manager.DisconnectPeer(p, farewell.ToArray());
    }

    /// <summary>Reliable packets waiting in the peer's channel (sent but unacknowledged, or not sent yet), each
    /// counted as a full datagram: an upper bound of the bytes held for it.</summary>
    long IServerTransport.QueuedBytes(int peer) =>
        _peers.TryGetValue(peer, out var p) ? (long)p.GetPacketsCountInReliableQueue(0, ordered: true) * p.Mtu : 0;

    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.AcceptIfKey(UdpDefaults.ConnectionKey);

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        Guarded("connection", () =>
        {
            var id = _nextPeer++;
            peer.Tag = id;
            _peers[id] = peer;
            _core.OnPeerConnected(id, peer.Address.ToString());
        });
        _manager.TriggerUpdate();
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        Guarded("disconnection", () =>
        {
            if (_closing.Remove(peer) || peer.Tag is not int id || !_peers.Remove(id)) return;
            _core.OnPeerDisconnected(id);
        });
        _manager.TriggerUpdate();
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method)
    {
        if (peer.Tag is not int id) return;
        var data = reader.GetRemainingBytesSpan();
        lock (_gate)
        {
            try
            {
                _core.OnReceived(id, data, method == DeliveryMethod.Unreliable ? Delivery.Unreliable : Delivery.Reliable);
            }
            catch (Exception e)
            {
                _options.Log(LogText.Escape($"error handling a message of peer {id}: {e}"));
            }
        }
        _manager.TriggerUpdate();
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) =>
        _options.Log($"socket error {socketError} from {endPoint}");

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
}
