/*
 * Wraps one LiteNetLib NetManager as a single outgoing connection. Connect opens the socket and
 * starts the handshake; from then on Poll must be called regularly, since it makes LiteNetLib run
 * the INetEventListener methods below, which pass each event to the sink given to that Poll. Send
 * goes straight to the peer and does nothing until the handshake is done. Disconnect silences the
 * sink at once, but when called from inside a sink callback it leaves stopping the manager to the
 * end of the running Poll.
 */
using LiteNetLib;

namespace Cellblast.Rooms.Transport;

/// <summary>Client side of the UDP transport over LiteNetLib: reliable ordered for events, properties and control,
/// unreliable for moves. Received packets wait in LiteNetLib's queue until <see cref="Poll"/>, so nothing reaches
/// the client on another thread. In manual mode there is no background thread at all: <see cref="Poll"/> also
/// reads the socket and sends, which lets one thread drive many clients.</summary>
public sealed class LiteNetClientTransport : IClientTransport, INetEventListener
{
    private readonly string _host;
    private readonly int _port;
    private readonly bool _manual;
    private readonly System.Net.IPAddress _localAddress;
    private readonly NetManager _manager;
    /// <summary>
    /// Time since the last manual update; read in manual mode alone, so the first update there
    /// reports the time since construction.
    /// </summary>
    private readonly System.Diagnostics.Stopwatch _sinceUpdate = System.Diagnostics.Stopwatch.StartNew();
    /// <summary>
    /// Set by each Poll and cleared by Disconnect or by the connection's end; while it is null,
    /// events are dropped.
    /// </summary>
    private IClientTransportSink? _sink;
    private NetPeer? _peer;
    /// <summary>
    /// Set when Disconnect is called during Poll; Poll then does the stopping after its events are
    /// handed out.
    /// </summary>
    private bool _stopRequested;
    private bool _polling;

    /// <param name="localAddress">The local IPv4 address to send from; any when null.</param>
    public LiteNetClientTransport(string address, bool manualMode = false, int disconnectTimeoutMs = 10_000, System.Net.IPAddress? localAddress = null)
    {
        (_host, _port) = UdpDefaults.ParseAddress(address);
        _manual = manualMode;
        _localAddress = localAddress ?? System.Net.IPAddress.Any;
        // AutoRecycle takes each packet reader back once its callback returns, so received data
        // must not be kept by reference. UpdateTime is the background thread's interval in
        // milliseconds.
        _manager = new NetManager(this)
        {
            DisconnectTimeout = disconnectTimeoutMs,
            UpdateTime = 5,
            AutoRecycle = true,
            IPv6Enabled = false,
        };
    }

    /// <summary>A connector for <see cref="RoomClient"/>: a UDP transport per region address "host[:port]".</summary>
    public static Func<RoomRegion, IClientTransport> Connector(bool manualMode = false, System.Net.IPAddress? localAddress = null) =>
        region => new LiteNetClientTransport(region.Address, manualMode, localAddress: localAddress);

    /// <summary>
    /// Port 0 lets the system pick a free local port. A socket that cannot be opened throws here,
    /// and a host name is looked up on the calling thread, which waits for the answer.
    /// </summary>
    public void Connect()
    {
        var started = _manual
            ? _manager.StartInManualMode(_localAddress, System.Net.IPAddress.IPv6Any, 0)
            : _manager.Start(_localAddress, System.Net.IPAddress.IPv6Any, 0);
        if (!started) throw new System.Net.Sockets.SocketException((int)System.Net.Sockets.SocketError.AddressNotAvailable);
        _peer = _manager.Connect(new System.Net.IPEndPoint(UdpDefaults.Resolve(_host), _port), UdpDefaults.ConnectionKey);
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        var peer = _peer;
        if (peer == null || peer.ConnectionState != ConnectionState.Connected) return;
        // LiteNetLib splits large packets for reliable delivery but not for unreliable, so an
        // unreliable message over the single-packet size goes reliable ordered instead of failing.
        var method = delivery == Delivery.Unreliable && data.Length <= peer.GetMaxSinglePacketSize(DeliveryMethod.Unreliable)
            ? DeliveryMethod.Unreliable
            : DeliveryMethod.ReliableOrdered;
        peer.Send(data, method);
        // Wakes LiteNetLib's thread so the packet need not wait for the next 5 ms update; in
        // manual mode it leaves with the next Poll.
        if (!_manual) _manager.TriggerUpdate();
    }

    public void Disconnect()
    {
        // Cleared first, so events still waiting in the current PollEvents reach nobody.
        _sink = null;
        if (_polling) { _stopRequested = true; return; }
        _manager.Stop(true);
        _peer = null;
    }

    public void Poll(IClientTransportSink sink)
    {
        _sink = sink;
        _polling = true;
        try
        {
            // The elapsed time drives LiteNetLib's resend and timeout timers, so the stopwatch
            // restarts after each update and no time is counted twice.
            if (_manual)
            {
                _manager.ManualUpdate(_sinceUpdate.ElapsedMilliseconds);
                _sinceUpdate.Restart();
            }
            _manager.PollEvents();
        }
        finally
        {
            // Reset even when a sink callback throws; otherwise a later Disconnect would only set
            // the request and leave the manager running.
            _polling = false;
        }
        if (_stopRequested)
        {
            _stopRequested = false;
            _manager.Stop(true);
            _peer = null;
        }
    }

    public void Dispose() => Disconnect();

    void INetEventListener.OnPeerConnected(NetPeer peer) => _sink?.OnTransportConnected();

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Without extra data in the disconnect packet, as after a timeout, the farewell is empty.
        var farewell = info.AdditionalData is { AvailableBytes: > 0 } data ? data.GetRemainingBytes() : [];
        var sink = _sink;
        // Cleared before the call, so the disconnect is the last thing the sink hears in this
        // Poll.
        _sink = null;
        sink?.OnTransportDisconnected(farewell, info.Reason.ToString());
    }

    /// <summary>
    /// The span points into the reader's buffer and is valid only during the call; a sink that
    /// keeps the data must copy it.
    /// </summary>
    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) =>
        _sink?.OnTransportReceived(reader.GetRemainingBytesSpan(),
            method == DeliveryMethod.Unreliable ? Delivery.Unreliable : Delivery.Reliable);

    void INetEventListener.OnNetworkError(System.Net.IPEndPoint endPoint, System.Net.Sockets.SocketError socketError) { }
    void INetEventListener.OnNetworkReceiveUnconnected(System.Net.IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
    /// <summary>
    /// This end only dials out, so incoming connection requests are turned away.
    /// </summary>
    void INetEventListener.OnConnectionRequest(ConnectionRequest request) => request.Reject();
}
