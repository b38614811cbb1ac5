using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Transport;

namespace Cellblast.Rooms;

/// <summary>The room service client of one app instance. Polled: call <see cref="Service"/> once a frame on the
/// app's thread; every callback event is raised there, inside <see cref="Service"/>, and nowhere else.
/// Requests return false (and log why) when they cannot be sent in the current state; failures the server
/// reports arrive as callbacks (<see cref="JoinRoomFailed"/>, <see cref="RoomListFailed"/>, <see cref="OperationFailed"/>,
/// <see cref="Disconnected"/>). A handler that throws is logged and the other handlers still run.</summary>
/// <example><code>
/// using var embedded = EmbeddedRoomServer.Start(appVersion);          // or RoomRegion.ForServer("host:5055")
/// var client = new RoomClient(new RoomClientSettings { Regions = [embedded.Region] }, LiteNetClientTransport.Connector());
/// client.ConnectedToMaster += () => client.JoinOrCreateRoom("123457", new RoomOptions { MaxPlayers = 4 });
/// client.EventReceived += e => Handle(e.Code, e.Payload);
/// client.Connect(appVersion, playerId);
/// // once a frame: client.Service();
/// </code></example>
public sealed class RoomClient : IClientTransportSink, IDisposable
{
    private readonly RoomClientSettings _settings;
    private readonly Func<RoomRegion, IClientTransport> _connect;
    private readonly Queue<Action> _pending = new();
    private readonly List<(byte[] Data, Delivery Delivery)> _outbox = new();
    private readonly Dictionary<string, IObservedStream> _observed = new(StringComparer.Ordinal);

    /// <summary>The key of the place this client last held, by room: shown when joining that room again, so the
    /// server gives the kept place back to this client and to no one else with the same user ID.</summary>
    private (string Room, string Key)? _seatKey;

    /// <summary>The join request in flight, asked again on the room's own server when this one sends the client
    /// there (<see cref="RoomElsewhere"/>); and how many such moves the request may still make.</summary>
    private IMessage? _pendingJoin;
    private int _movesLeft;
    private bool _moving;
    private const int MaxMovesPerJoin = 3;
    private readonly WireWriter _writer = new();
    private IClientTransport? _transport;
    private List<RoomRegion> _regionsLeft = new();
    private RoomRegion? _region;
    private string _appVersion = "";
    private RoomPlayer _outsidePlayer;
    private long _lastHeardMs, _lastPingMs, _lastFlushMs, _lastSerializeMs;
    private long _clockOffsetMs;
    private long _bestRttMs = long.MaxValue;

    /// <summary>Quick pings still to send after connecting, so the server clock is known well within a second
    /// even when the first round trip was slow.</summary>
    private int _syncPingsLeft;

    private const int SyncPings = 5;
    private const int SyncPingSpacingMs = 60;
    private int _nextRequestId;
    private string _nickName = "";
    private int _sendRate, _serializationRate, _timeoutMs;

    /// <param name="settings">Regions, rates, timeout, clock and log.</param>
    /// <param name="connect">Makes the transport for a region (UDP or in-memory).</param>
    public RoomClient(RoomClientSettings settings, Func<RoomRegion, IClientTransport> connect)
    {
        _settings = settings;
        _connect = connect;
        _sendRate = Math.Max(1, settings.SendRate);
        _serializationRate = Math.Max(1, settings.SerializationRate);
        _timeoutMs = Math.Max(1000, settings.DisconnectTimeoutMs);
        _outsidePlayer = new RoomPlayer(this, 0, "", "", new PropertyTable(), false);
        LocalPlayer = _outsidePlayer;
    }

    // ---- callbacks -------------------------------------------------------------------------------------------

    /// <summary>Connected to the service and outside a room: after connecting and after each room left.</summary>
    public event Action? ConnectedToMaster;
    /// <summary>The connection ended, with its cause and a readable message.</summary>
    public event Action<DisconnectCause, string>? Disconnected;
    /// <summary>Answer to <see cref="GetCustomRoomList"/>.</summary>
    public event Action<IReadOnlyList<RoomInfo>>? RoomListUpdated;
    /// <summary>A room-list request was refused, for example a filter that does not parse.</summary>
    public event Action<string>? RoomListFailed;
    public event Action? JoinedRoom;
    /// <summary>A create, join or join-or-create failed: the room is full, closed, missing, exists already...</summary>
    public event Action<JoinFailure, string>? JoinRoomFailed;
    public event Action? LeftRoom;
    public event Action<RoomPlayer>? PlayerEnteredRoom;
    /// <summary>A player left the room; its <see cref="RoomPlayer.IsInactive"/> tells whether its place is kept.</summary>
    public event Action<RoomPlayer>? PlayerLeftRoom;
    public event Action<RoomPlayer>? MasterClientSwitched;
    /// <summary>Room properties changed (by any member, this one included): the changed keys and values.</summary>
    public event Action<PropertyTable>? RoomPropertiesUpdated;
    /// <summary>A player's properties changed: that player and the changed keys and values.</summary>
    public event Action<RoomPlayer, PropertyTable>? PlayerPropertiesUpdated;
    public event Action<RoomEvent>? EventReceived;
    /// <summary>A buffered call of the current room: live as members raise it, and, right after
    /// <see cref="JoinedRoom"/>, each call the room kept from before this player joined. Every one is also in
    /// <see cref="Room.BufferedCalls"/>.</summary>
    public event Action<RoomCall>? BufferedCallReceived;
    /// <summary>The server refused a request (not a member, not the owner, too many properties).</summary>
    public event Action<MessageKind, string>? OperationFailed;

    // ---- state -----------------------------------------------------------------------------------------------

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Connected to the service (outside or inside a room).</summary>
    public bool IsConnected => State is not (ClientState.Disconnected or ClientState.Connecting);
    public bool InRoom => State == ClientState.InRoom;

    /// <summary>Name of the region reached; null before the first connection.</summary>
    public string? CurrentRegion { get; private set; }

    public string AppVersion => _appVersion;
    public string UserId { get; private set; } = "";

    /// <summary>The name shown to other players; sent to the server when set while connected.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? "";
            if (IsConnected) Send(new SetNickName(_nickName), Delivery.Reliable);
        }
    }

    /// <summary>Outgoing flushes per second (starts from the settings; this client's own copy).</summary>
    public int SendRate { get => _sendRate; set => _sendRate = Math.Max(1, value); }

    /// <summary>Observed-stream writes per second.</summary>
    public int SerializationRate { get => _serializationRate; set => _serializationRate = Math.Max(1, value); }

    /// <summary>Milliseconds of silence after which either side drops the connection; set it before connecting.</summary>
    public int DisconnectTimeoutMs { get => _timeoutMs; set => _timeoutMs = Math.Max(1000, value); }

    /// <summary>While false, <see cref="Service"/> hands out nothing received: messages wait, in order, until it is
    /// true again (set it false while a scene loads, so no event reaches a scene that is going away). Sending,
    /// keep-alive and clock probes go on, and a silent server is not noticed meanwhile.</summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    public Room? CurrentRoom { get; private set; }

    /// <summary>This client's player: the room member while in a room, otherwise a stand-in with actor number 0.</summary>
    public RoomPlayer LocalPlayer { get; private set; }

    public bool IsMasterClient => CurrentRoom != null && CurrentRoom.MasterClientId == LocalPlayer.ActorNumber;

    /// <summary>Milliseconds of the server clock, the same on every client (within the connection's jitter).</summary>
    public int ServerTimestamp => unchecked((int)(_settings.Clock() + _clockOffsetMs));

    public int CountOfPlayersOnMaster { get; private set; }
    public int CountOfPlayersInRooms { get; private set; }
    /// <summary>Players connected to the service: outside rooms plus in rooms.</summary>
    public int CountOfPlayers => CountOfPlayersOnMaster + CountOfPlayersInRooms;
    public int CountOfRooms { get; private set; }

    // ---- operations ------------------------------------------------------------------------------------------

    /// <summary>Connects with an application version (only equal versions meet) and a user ID. Tries the fixed
    /// region first, then the others in order. Returns false when already connected or connecting, or when no
    /// region is configured. Success raises <see cref="ConnectedToMaster"/>; failure <see cref="Disconnected"/>.</summary>
    public bool Connect(string appVersion, string userId)
    {
        if (State != ClientState.Disconnected) { Log("connect ignored: already connected or connecting"); return false; }
        if (_settings.Regions.Count == 0) { Log("connect impossible: no region configured"); return false; }
        if (string.IsNullOrWhiteSpace(userId)) { Log("connect impossible: a user ID is required"); return false; }
        _appVersion = appVersion;
        UserId = userId;
        _outsidePlayer = new RoomPlayer(this, 0, userId, _nickName, _outsidePlayer.Properties, false);
        LocalPlayer = _outsidePlayer;
        _regionsLeft = _settings.Regions.OrderBy(r => r.Name == _settings.FixedRegion ? 0 : 1).ToList();
        State = ClientState.Connecting;
        return TryNextRegion();
    }

    /// <summary>Ends the connection. <see cref="Disconnected"/> with <see cref="DisconnectCause.ClientRequest"/>
    /// follows at the next <see cref="Service"/>.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        Flush();
        EndConnection(DisconnectCause.ClientRequest, "disconnect requested");
    }

    /// <summary>Asks for the open, visible, not full rooms of <paramref name="lobby"/> that pass
    /// <paramref name="sqlFilter"/> (see <see cref="Lobby.LobbyFilter"/>). The answer is <see cref="RoomListUpdated"/>,
    /// or <see cref="RoomListFailed"/> for a filter that does not parse. Needs a connection outside a room.</summary>
    public bool GetCustomRoomList(TypedLobby lobby, string sqlFilter)
    {
        if (State != ClientState.ConnectedToMaster) { Log("room list needs a connection outside a room"); return false; }
        return Send(new RoomListRequest(++_nextRequestId, lobby, sqlFilter ?? ""), Delivery.Reliable);
    }

    /// <summary>Creates a room and joins it as master client. A null or empty name lets the service choose one.
    /// Needs a connection outside a room. Answered by <see cref="JoinedRoom"/> or <see cref="JoinRoomFailed"/>.</summary>
    public bool CreateRoom(string? name, RoomOptions options, TypedLobby? lobby = null) =>
        Request(new CreateRoom(name ?? "", RoomOptionsData.From(options), lobby ?? TypedLobby.Default, LocalProps()));

    /// <summary>Joins a room by name. Fails (<see cref="JoinRoomFailed"/>) when it is missing, full or closed;
    /// a player who left the room keeping its place gets that place back.</summary>
    public bool JoinRoom(string name)
    {
        ClaimSeatIn(name);
        return Request(new JoinRoom(name, LocalProps()));
    }

    /// <summary>Joins the named room, or creates it with these options when it does not exist.</summary>
    public bool JoinOrCreateRoom(string name, RoomOptions options, TypedLobby? lobby = null)
    {
        if (string.IsNullOrEmpty(name)) { Log("join-or-create needs a room name"); return false; }
        ClaimSeatIn(name);
        return Request(new JoinOrCreateRoom(name, RoomOptionsData.From(options), lobby ?? TypedLobby.Default, LocalProps()));
    }

    /// <summary>Like <see cref="JoinOrCreateRoom"/>, but joins only a room created with exactly these options and
    /// lobby: a room of that name made otherwise (or closed, or full) is passed by for "name~2", "name~3"..., and
    /// the first free name is created. Clients asking alike meet in the same room; <see cref="Room.Name"/> tells
    /// which one.</summary>
    public bool JoinOrCreateMatchingRoom(string name, RoomOptions options, TypedLobby? lobby = null)
    {
        if (string.IsNullOrEmpty(name)) { Log("join-or-create needs a room name"); return false; }
        if (_seatKey is { } held && held.Room.StartsWith(name, StringComparison.Ordinal)) ClaimSeatIn(held.Room);
        return Request(new JoinOrCreateMatching(name, RoomOptionsData.From(options), lobby ?? TypedLobby.Default, LocalProps()));
    }

    private void ClaimSeatIn(string room)
    {
        if (State == ClientState.ConnectedToMaster && _seatKey is { } held && held.Room == room)
            Send(new ClaimSeat(held.Room, held.Key), Delivery.Reliable);
    }

    /// <summary>Leaves the current room; with <paramref name="becomeInactive"/> the room keeps this player's place
    /// (actor number and properties) for its return. <see cref="LeftRoom"/> and then <see cref="ConnectedToMaster"/> follow.</summary>
    public bool LeaveRoom(bool becomeInactive = false)
    {
        if (State != ClientState.InRoom) { Log("leave ignored: not in a room"); return false; }
        if (!Send(new LeaveRoom(becomeInactive), Delivery.Reliable)) return false;
        State = ClientState.Leaving;
        return true;
    }

    /// <summary>Raises an event in the current room: a code, a payload of typed values (text, int, long, float,
    /// bool, byte, Vector3, Quaternion, arrays, property tables), the receivers and the delivery. "All" includes
    /// this client, whose copy comes back through the server. No event is kept for players who join later.
    /// Returns false outside a room, for a payload without a wire form, or an unreliable event over
    /// <see cref="ProtocolLimits.MaxUnreliableBytes"/>.</summary>
    public bool RaiseEvent(byte code, object?[]? payload, ReceiverGroup receivers, bool reliable)
    {
        if (State != ClientState.InRoom) { Log($"event {code} not sent: not in a room"); return false; }
        var values = payload == null ? [] : payload.GetType() == typeof(object[]) ? payload : payload.ToArray<object?>();
        return Send(new RaiseEvent(code, receivers, values), reliable ? Delivery.Reliable : Delivery.Unreliable);
    }

    /// <summary>Calls <paramref name="method"/> of <paramref name="target"/> (a name the same on every phone, such as an
    /// object name) with typed arguments on every member, this client included (its copy comes back through the
    /// server), and on every player who joins the room later. The room keeps at most
    /// <see cref="ProtocolLimits.MaxBufferedCallBytesPerRoom"/> of calls; one beyond that is refused with
    /// <see cref="OperationFailed"/> and runs nowhere. Returns false outside a room or for arguments without a wire form.</summary>
    public bool CallBuffered(string target, string method, params object?[] args)
    {
        if (State != ClientState.InRoom) { Log($"call {target}.{method} not sent: not in a room"); return false; }
        return Send(new BufferedCall(target, method, args.GetType() == typeof(object[]) ? args : args.ToArray<object?>()), Delivery.Reliable);
    }

    /// <summary>Registers an observed object's stream under a key the same on every phone (its object name);
    /// replaces an earlier stream of that key.</summary>
    public void Observe(string key, IObservedStream stream) => _observed[key] = stream;

    public bool StopObserving(string key) => _observed.Remove(key);

    /// <summary>Sends what was raised since the last flush when the send rate allows, polls the transport and
    /// raises the callbacks, queues what is due (observed states, clock probes) and notices a silent server.
    /// Call it once a frame on the app's thread.</summary>
    public void Service()
    {
        var now = _settings.Clock();
        if (now - _lastFlushMs >= 1000 / _sendRate) { Flush(); _lastFlushMs = now; }
        if (IsMessageQueueRunning) _transport?.Poll(this);
        else _lastHeardMs = _settings.Clock();
        now = _settings.Clock();
        if (State == ClientState.Connecting && _transport != null && now - _lastHeardMs > _timeoutMs)
            RegionFailed($"no answer within {_timeoutMs} ms");
        else if (IsConnected)
        {
            if (now - _lastHeardMs > _timeoutMs)
                EndConnection(DisconnectCause.ServerTimeout, $"nothing heard from the server for {now - _lastHeardMs} ms");
            else
            {
                // Probe often enough that the server hears from this client well within its timeout.
                int interval = _syncPingsLeft > 0 ? SyncPingSpacingMs : Math.Min(_settings.PingIntervalMs, _timeoutMs / 3);
                if (now - _lastPingMs >= interval)
                {
                    if (_syncPingsLeft > 0) _syncPingsLeft--;
                    SendPing(now);
                }
                if (InRoom && now - _lastSerializeMs >= 1000 / _serializationRate) Serialize(now);
            }
        }
        while (_pending.Count > 0) _pending.Dequeue()();
    }

    public void Dispose()
    {
        _transport?.Dispose();
        _transport = null;
        State = ClientState.Disconnected;
    }

    // ---- internals used by Room and RoomPlayer ---------------------------------------------------------------

    internal bool SetPlayerProperties(RoomPlayer player, PropertyTable changes)
    {
        if (!ReferenceEquals(player, LocalPlayer)) { Log($"properties of {player} not set: only the player itself may set its own"); return false; }
        if (CurrentRoom == null)
        {
            try { new WireWriter().WriteTable(changes); }
            catch (ProtocolException e) { Log($"player properties not set: {e.Message}"); return false; }
            foreach (var (key, value) in changes)
                if (value == null) player.Properties.Remove(key); else player.Properties[key] = value;
            return true;
        }
        if (State != ClientState.InRoom) return false;
        return Send(new SetPlayerProperties(player.ActorNumber, new PropertyTable(changes)), Delivery.Reliable);
    }

    internal bool SetRoomProperties(Room room, PropertyTable changes)
    {
        if (!ReferenceEquals(room, CurrentRoom) || State != ClientState.InRoom) { Log("room properties not set: not in that room"); return false; }
        return Send(new SetRoomProperties(new PropertyTable(changes)), Delivery.Reliable);
    }

    internal void SetRoomFlags(bool? open, bool? visible)
    {
        if (State != ClientState.InRoom) { Log("room flags not set: not in a room"); return; }
        Send(new SetRoomFlags(open, visible), Delivery.Reliable);
    }

    // ---- transport sink ----------------------------------------------------------------------------------------

    void IClientTransportSink.OnTransportConnected()
    {
        var now = _settings.Clock();
        _lastHeardMs = now;
        Send(new Hello(_appVersion, UserId, _nickName, _timeoutMs), Delivery.Reliable);
        Flush();
    }

    void IClientTransportSink.OnTransportDisconnected(ReadOnlySpan<byte> farewell, string cause)
    {
        if (farewell.Length > 0)
        {
            try
            {
                if (MessageCodec.Decode(farewell) is Refused refused)
                {
                    EndConnection(refused.Reason switch
                    {
                        RefusalReason.VersionMismatch => DisconnectCause.VersionMismatch,
                        RefusalReason.Timeout => DisconnectCause.ClientTimeout,
                        _ => DisconnectCause.Refused,
                    }, refused.Message);
                    return;
                }
            }
            catch (ProtocolException e)
            {
                Log($"unreadable farewell from the server: {e.Message}");
            }
        }
        if (State == ClientState.Connecting) RegionFailed(cause);
        else EndConnection(DisconnectCause.ConnectionLost, cause);
    }

    private void RegionFailed(string cause)
    {
        Log($"region '{_region?.Name}' not reached: {cause}");
        _transport?.Disconnect();
        _transport?.Dispose();
        _transport = null;
        if (TryNextRegion()) return;
        EndConnection(DisconnectCause.ConnectFailed, $"no region reached ({cause})");
    }

    void IClientTransportSink.OnTransportReceived(ReadOnlySpan<byte> data, Delivery delivery)
    {
        IMessage message;
        try
        {
            message = MessageCodec.Decode(data);
        }
        catch (ProtocolException e)
        {
            Log($"dropped a malformed message from the server: {e.Message}");
            return;
        }
        _lastHeardMs = _settings.Clock();
        Handle(message);
    }

    // ---- message handling --------------------------------------------------------------------------------------

    private void Handle(IMessage message)
    {
        switch (message)
        {
            case Welcome welcome:
                if (State != ClientState.Connecting) break;
                _clockOffsetMs = welcome.ServerTimeMs - _settings.Clock();
                _bestRttMs = long.MaxValue;
                _syncPingsLeft = SyncPings;
                ApplyStats(welcome.Stats);
                CurrentRegion = _region!.Name;
                State = ClientState.ConnectedToMaster;
                SendPing(_settings.Clock());
                if (_moving && _pendingJoin != null)
                {
                    // Arrived at the room's own server: the same request again, and the answer is the join's.
                    _moving = false;
                    Log($"moved to '{CurrentRegion}' for the room");
                    var again = _pendingJoin;
                    ClaimSeatIn(RoomOf(again));
                    Send(again, Delivery.Reliable);
                    State = ClientState.Joining;
                    break;
                }
                Log($"connected to region '{CurrentRegion}'");
                Raise(ConnectedToMaster);
                break;
            case RoomElsewhere elsewhere:
                if (State != ClientState.Joining || _pendingJoin == null) break;
                if (_movesLeft-- <= 0)
                {
                    State = ClientState.ConnectedToMaster;
                    Raise(JoinRoomFailed, JoinFailure.RoomMissing, $"room '{elsewhere.RoomName}' could not be reached");
                    break;
                }
                MoveTo(elsewhere.Server);
                break;
            case Pong pong:
                var now = _settings.Clock();
                var rtt = now - pong.ClientTimeMs;
                // Samples near the fastest round trip seen carry the least queueing error.
                if (rtt >= 0 && (_bestRttMs == long.MaxValue || rtt <= _bestRttMs + 5))
                {
                    _bestRttMs = Math.Min(_bestRttMs, rtt);
                    _clockOffsetMs = pong.ServerTimeMs + rtt / 2 - now;
                }
                break;
            case AppStats stats: ApplyStats(stats.Stats); break;
            case RoomList list:
                var rooms = list.Rooms.Select(r => new RoomInfo(r.Name, r.PlayerCount, r.MaxPlayers, r.IsOpen, r.LobbyProperties)).ToList();
                Raise(RoomListUpdated, (IReadOnlyList<RoomInfo>)rooms);
                break;
            case Protocol.RoomListFailed failed: Raise(RoomListFailed, failed.Message); break;
            case Protocol.JoinedRoom joined:
                _pendingJoin = null;
                OnJoined(joined);
                break;
            case JoinFailed failed:
                _pendingJoin = null;
                if (State == ClientState.Joining) State = ClientState.ConnectedToMaster;
                Log($"join failed: {failed.Message}");
                Raise(JoinRoomFailed, failed.Code, failed.Message);
                break;
            case PlayerEntered entered when CurrentRoom != null:
                var player = ToPlayer(entered.Player);
                CurrentRoom.Members[player.ActorNumber] = player;
                Raise(PlayerEnteredRoom, player);
                break;
            case PlayerLeft left when CurrentRoom != null:
                if (!CurrentRoom.Members.TryGetValue(left.Actor, out var gone)) break;
                gone.IsInactive = left.BecameInactive;
                if (!left.BecameInactive) CurrentRoom.Members.Remove(left.Actor);
                Raise(PlayerLeftRoom, gone);
                break;
            case MasterChanged master when CurrentRoom != null:
                CurrentRoom.MasterClientId = master.Actor;
                if (CurrentRoom.Members.TryGetValue(master.Actor, out var newMaster)) Raise(MasterClientSwitched, newMaster);
                break;
            case RoomPropertiesChanged changed when CurrentRoom != null:
                Merge(CurrentRoom.Properties, changed.Properties);
                Raise(RoomPropertiesUpdated, changed.Properties);
                break;
            case PlayerPropertiesChanged changed when CurrentRoom != null:
                if (!CurrentRoom.Members.TryGetValue(changed.Actor, out var target)) break;
                Merge(target.Properties, changed.Properties);
                Raise(PlayerPropertiesUpdated, target, changed.Properties);
                break;
            case RoomFlagsChanged flags when CurrentRoom != null:
                CurrentRoom.OpenFlag = flags.IsOpen;
                CurrentRoom.VisibleFlag = flags.IsVisible;
                break;
            case EventRelay ev when CurrentRoom != null:
                Raise(EventReceived, new RoomEvent(ev.Code, ev.Payload, ev.SenderActor, CurrentRoom.GetPlayer(ev.SenderActor)));
                break;
            case BufferedCallRelay call when CurrentRoom != null:
                var roomCall = new RoomCall(call.Target, call.Method, call.Args, call.SenderActor);
                var size = MessageCodec.Encode(call).Length;
                if (CurrentRoom.BufferedCallBytes + size > ProtocolLimits.MaxBufferedCallBytesPerRoom)
                {
                    Log($"buffered call {call.Target}.{call.Method} dropped: the server sent more than a room may keep");
                    break;
                }
                CurrentRoom.BufferedCallBytes += size;
                CurrentRoom.Calls.Add(roomCall);
                Raise(BufferedCallReceived, roomCall);
                break;
            case ObservedRelay state when CurrentRoom != null:
                if (_observed.TryGetValue(state.Key, out var stream) && !stream.IsMine)
                {
                    var sender = CurrentRoom.GetPlayer(state.SenderActor);
                    Invoke(() => stream.ReadState(state.State, sender));
                }
                break;
            case Protocol.LeftRoom:
                if (CurrentRoom != null)
                {
                    _outsidePlayer = new RoomPlayer(this, 0, UserId, _nickName, new PropertyTable(LocalPlayer.Properties), false);
                    LocalPlayer = _outsidePlayer;
                    CurrentRoom = null;
                }
                if (State == ClientState.Leaving) State = ClientState.ConnectedToMaster;
                Raise(LeftRoom);
                Raise(ConnectedToMaster);
                break;
            case SeatKey seat: _seatKey = (seat.RoomName, seat.Key); break;
            case Protocol.OperationFailed failed:
                Log($"server refused {failed.Operation}: {failed.Message}");
                Raise(OperationFailed, failed.Operation, failed.Message);
                break;
        }
    }

    private void OnJoined(Protocol.JoinedRoom joined)
    {
        var room = new Room(this, joined.Room);
        foreach (var p in joined.Room.Players) room.Members[p.Actor] = ToPlayer(p);
        CurrentRoom = room;
        LocalPlayer = room.Members[joined.LocalActor];
        State = ClientState.InRoom;
        _lastSerializeMs = _settings.Clock();
        Log($"{(joined.Created ? "created" : "joined")} room '{room.Name}' as actor {joined.LocalActor}");
        Raise(JoinedRoom);
    }

    private RoomPlayer ToPlayer(PlayerData p) => new(this, p.Actor, p.UserId, p.NickName, new PropertyTable(p.Properties), p.IsInactive);

    private void ApplyStats(AppStatsData stats)
    {
        CountOfPlayersOnMaster = stats.PlayersOnMaster;
        CountOfPlayersInRooms = stats.PlayersInRooms;
        CountOfRooms = stats.Rooms;
    }

    private static void Merge(PropertyTable target, PropertyTable changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value == null) target.Remove(key);
            else target[key] = value;
        }
    }

    private PropertyTable LocalProps() => new(LocalPlayer?.Properties ?? _outsidePlayer.Properties);

    private bool Request(IMessage message)
    {
        if (State != ClientState.ConnectedToMaster) { Log($"{message.Kind} needs a connection outside a room"); return false; }
        if (!Send(message, Delivery.Reliable)) return false;
        State = ClientState.Joining;
        _pendingJoin = message;
        _movesLeft = MaxMovesPerJoin;
        return true;
    }

    private static string RoomOf(IMessage join) => join switch
    {
        JoinRoom j => j.Name,
        JoinOrCreateRoom j => j.Name,
        JoinOrCreateMatching j => j.Name,
        CreateRoom c => c.Name,
        _ => "",
    };

    /// <summary>Leaves this server without a word to the game and connects to <paramref name="server"/>
    /// ("host:port"), where the join in flight is asked again.</summary>
    private void MoveTo(string server)
    {
        Log($"room lives on {server}: moving there");
        Flush();
        _transport?.Disconnect();
        _transport?.Dispose();
        _transport = null;
        _outbox.Clear();
        _region = new RoomRegion(server, server);
        _regionsLeft = [_region];
        _moving = true;
        State = ClientState.Connecting;
        if (!TryNextRegion()) EndConnection(DisconnectCause.ConnectFailed, $"the room's server {server} cannot be reached");
    }

    private bool TryNextRegion()
    {
        while (_regionsLeft.Count > 0)
        {
            _region = _regionsLeft[0];
            _regionsLeft.RemoveAt(0);
            try
            {
                _transport = _connect(_region);
                _transport.Connect();
                _lastHeardMs = _settings.Clock();
                return true;
            }
            catch (Exception e) when (e is ArgumentException or FormatException or System.Net.Sockets.SocketException)
            {
                Log($"region '{_region.Name}' ({_region.Address}) unusable: {e.Message}");
            }
        }
        return false;
    }

    private void SendPing(long now)
    {
        _lastPingMs = now;
        Send(new Ping(now), Delivery.Unreliable);
    }

    private void Serialize(long now)
    {
        _lastSerializeMs = now;
        foreach (var (key, stream) in _observed)
        {
            if (!stream.IsMine) continue;
            float[]? state = null;
            Invoke(() => state = stream.WriteState());
            if (state == null) continue;
            if (state.Length > ProtocolLimits.MaxObservedFloats) { Log($"observed state of '{key}' too long: not sent"); continue; }
            Send(new ObservedState(key, state), Delivery.Unreliable);
        }
    }

    private bool Send(IMessage message, Delivery delivery)
    {
        if (_transport == null) return false;
        try
        {
            MessageCodec.Encode(message, _writer);
        }
        catch (ProtocolException e)
        {
            Log($"{message.Kind} not sent: {e.Message}");
            return false;
        }
        if (delivery == Delivery.Unreliable && _writer.Length > ProtocolLimits.MaxUnreliableBytes)
        {
            Log($"{message.Kind} not sent: {_writer.Length} bytes is over the unreliable limit of {ProtocolLimits.MaxUnreliableBytes}");
            return false;
        }
        _outbox.Add((_writer.ToArray(), delivery));
        return true;
    }

    private void Flush()
    {
        if (_transport == null) { _outbox.Clear(); return; }
        foreach (var (data, delivery) in _outbox) _transport.Send(data, delivery);
        _outbox.Clear();
    }

    private void EndConnection(DisconnectCause cause, string message)
    {
        _moving = false;
        _pendingJoin = null;
        _transport?.Disconnect();
        _transport?.Dispose();
        _transport = null;
        _outbox.Clear();
        var wasInRoom = CurrentRoom != null;
        CurrentRoom = null;
        if (wasInRoom) _outsidePlayer = new RoomPlayer(this, 0, UserId, _nickName, new PropertyTable(LocalPlayer.Properties), false);
        LocalPlayer = _outsidePlayer;
        State = ClientState.Disconnected;
        Log($"disconnected ({cause}): {message}");
        _pending.Enqueue(() => Raise(Disconnected, cause, message));
    }

    private void Raise(Action? handlers)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList()) Invoke(() => ((Action)h)());
    }

    private void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList()) Invoke(() => ((Action<T>)h)(arg));
    }

    private void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList()) Invoke(() => ((Action<T1, T2>)h)(a, b));
    }

    private void Invoke(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log($"a room callback failed: {e}");
        }
    }

    private void Log(string line) => _settings.Log(line);
}
