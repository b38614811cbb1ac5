/*
 * Keeps the state of connected peers and their rooms and answers their messages. A transport
 * reports connections, data and disconnections, and calls Tick for timeouts, directory publishing
 * and statistics. OnReceived limits the rate, decodes, insists on a Hello first and passes the
 * message to Handle, which picks the operation. A peer points to its room and member while the
 * member points back to its peer, so joining and leaving must update both sides. Outgoing messages
 * share a few reused buffers, which makes the order of encoding and sending matter. With a
 * directory configured, room names are also looked up on and claimed against other servers.
 */
using Cellblast.Rooms.Lobby;
using Cellblast.Rooms.Protocol;
using Cellblast.Rooms.Transport;

namespace Cellblast.Rooms.Server;

/// <summary>The room service itself, independent of sockets: connections, lobbies, rooms, properties, the master
/// client, event relay, server time and statistics. A transport feeds it connections and messages and carries
/// what it sends. Not thread-safe: the transport calls it from one thread at a time.
/// Every message is checked before it acts: malformed ones are dropped and logged and cost the sender a strike;
/// requests from a peer that is not a member of the room they touch are refused.</summary>
public sealed class RoomServer
{
    private readonly RoomServerOptions _options;
    private readonly IServerTransport _transport;
    /// <summary>
    /// Holds accepted connections only. An entry is removed before its cleanup runs, so a
    /// disconnect reported afterwards finds nothing to do twice.
    /// </summary>
    private readonly Dictionary<int, ServerPeer> _peers = new();
    /// <summary>
    /// A room enters once its creator's answer has been encoded and leaves with its last active
    /// member, even if places are still kept in it.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> _rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the outgoing message between Encode and the send that follows. Nothing else may be
    /// encoded into it in between, or the wrong bytes would go out.
    /// </summary>
    private readonly WireWriter _writer = new(1024);
    /// <summary>
    /// Used only for measuring sizes, and cleared before each use. Being separate, it leaves a
    /// message waiting in another buffer untouched.
    /// </summary>
    private readonly WireWriter _scratch = new(1024);
    /// <summary>
    /// Holds a join answer while Enter broadcasts through the main writer, so the answer survives
    /// until SendAnswer.
    /// </summary>
    private readonly WireWriter _answer = new(1024);
    private readonly Dictionary<string, int> _peersByAddress = new(StringComparer.Ordinal);
    /// <summary>
    /// Open rooms counted by their creator's address. The count falls when the room is removed, not
    /// when the creator leaves it.
    /// </summary>
    private readonly Dictionary<string, int> _roomsByAddress = new(StringComparer.Ordinal);
    private AppStatsData _lastStats = new(0, 0, 0);
    private long _lastStatsMs;
    /// <summary>
    /// Far enough back that the first Tick publishes at once. It is halved because subtracting
    /// long.MinValue itself from a non-negative clock value would overflow and turn negative.
    /// </summary>
    private long _lastPublishMs = long.MinValue / 2;

    public RoomServer(RoomServerOptions options, IServerTransport transport)
    {
        _options = options;
        _transport = transport;
        // Starting from now makes the first statistics message wait a full interval.
        _lastStatsMs = options.Clock();
    }

    /// <summary>Milliseconds of the server clock.</summary>
    public long NowMs => _options.Clock();

    public int PeerCount => _peers.Count;
    public int RoomCount => _rooms.Count;

    /// <summary>Counts of players connected outside rooms and inside rooms, and of rooms.</summary>
    public AppStatsData Stats
    {
        get
        {
            var inRooms = _peers.Values.Count(p => p.Room != null);
            var onMaster = _peers.Values.Count(p => p.Welcomed) - inRooms;
            if (_options.Directory is not { } directory) return new AppStatsData(onMaster, inRooms, _rooms.Count);
            var elsewhere = directory.Elsewhere;
            var inRoomsElsewhere = elsewhere.Sum(r => r.Players);
            // Players elsewhere are split the same way: with 10 connected and 7 of them in rooms,
            // 3 are added to the first count and 7 to the second. The lower bound of 0 covers
            // readings in which the rooms show more players than the total.
            return new AppStatsData(onMaster + Math.Max(0, directory.PlayersElsewhere - inRoomsElsewhere), inRooms + inRoomsElsewhere, _rooms.Count + elsewhere.Count);
        }
    }

    /// <summary>A new connection from <paramref name="address"/> (its network address, without the port); it
    /// must send Hello within <see cref="RoomServerOptions.HelloTimeoutMs"/>.</summary>
    public void OnPeerConnected(int peer, string address)
    {
        var fromAddress = _peersByAddress.GetValueOrDefault(address);
        // A refused connection is never entered in the books, so it has no count to give back when
        // it closes.
        if (_peers.Count >= _options.MaxPeers || fromAddress >= _options.MaxPeersPerAddress)
        {
            var why = _peers.Count >= _options.MaxPeers ? "the server is full" : $"too many connections from {address}";
            if (fromAddress == _options.MaxPeersPerAddress) Log($"connections from {address} refused: {_options.MaxPeersPerAddress} already open");
            _transport.Disconnect(peer, MessageCodec.Encode(new Refused(RefusalReason.ServerFull, why)));
            return;
        }
        _peersByAddress[address] = fromAddress + 1;
        // Until Welcome sets the peer's own timeout, the Hello deadline serves as its silence
        // limit, so Tick handles both with one test.
        _peers[peer] = new ServerPeer(peer, address, NowMs) { TimeoutMs = _options.HelloTimeoutMs };
    }

    /// <summary>The connection ended on its own (closed or timed out in the transport).</summary>
    public void OnPeerDisconnected(int peer)
    {
        // Does nothing for a peer that Kick has already removed or that was refused on arrival.
        if (_peers.Remove(peer, out var p)) Forget(p, "disconnected");
    }

    /// <summary>Takes a connection out of the books: its room place and its address count.</summary>
    private void Forget(ServerPeer p, string why)
    {
        if (_peersByAddress.TryGetValue(p.Address, out var n)) Count(_peersByAddress, p.Address, n - 1);
        // A lost connection asks for its place to be kept; Leave grants that only if the room has
        // a time to live for places.
        if (p.Room != null) Leave(p, becomeInactive: true, why);
    }

    /// <summary>
    /// Removes a key when its count reaches zero, so the dictionary does not keep addresses that no
    /// longer have anything open.
    /// </summary>
    private static void Count(Dictionary<string, int> counts, string key, int value)
    {
        if (value <= 0) counts.Remove(key);
        else counts[key] = value;
    }

    /// <summary>One message from a connected peer.</summary>
    public void OnReceived(int peer, ReadOnlySpan<byte> data, Delivery delivery)
    {
        // Unknown peers and messages over budget are dropped before decoding, so a flood costs
        // little work. They earn no strike.
        if (!_peers.TryGetValue(peer, out var p) || !WithinBudget(p)) return;
        IMessage message;
        try
        {
            message = MessageCodec.Decode(data);
            // Kinds from 64 upwards are not accepted from clients. Throwing here puts them on the
            // same path as malformed data, with a strike.
            if ((byte)message.Kind >= 64) throw new ProtocolException($"{message.Kind} is not a client message");
        }
        catch (ProtocolException e)
        {
            Strike(p, $"dropped a malformed message of {data.Length} bytes: {e.Message}");
            return;
        }
        // Reached only by messages that decoded, so malformed or over-budget traffic does not keep
        // a silent peer connected.
        p.LastHeardMs = NowMs;
        // Before the greeting, no message but Hello reaches Handle, so the handlers can rely on a
        // user ID having been set.
        if (!p.Welcomed)
        {
            if (message is Hello hello) Welcome(p, hello);
            else Strike(p, $"sent {message.Kind} before Hello");
            return;
        }
        try
        {
            Handle(p, message, delivery);
        }
        catch (ProtocolException e)
        {
            // The server's own answer broke a limit: the asker did nothing wrong, so it gets no strike.
            Log($"{p.Label} {message.Kind} could not be answered: {e.Message}");
        }
    }

    /// <summary>Time-driven work: drops silent peers, frees expired inactive places, sends changed counts.
    /// Call it regularly (every few milliseconds on a real server, after each step in a test).</summary>
    public void Tick()
    {
        var now = NowMs;
        // The matches are copied to a list because Kick removes from the dictionary being
        // searched. The comparison is strict: a peer silent for exactly its timeout stays.
        foreach (var p in _peers.Values.Where(p => now - p.LastHeardMs > p.TimeoutMs).ToList())
        {
            Log(p.Welcomed ? $"{p.Label} silent for {now - p.LastHeardMs} ms: dropped" : $"{p.Label} sent no Hello within {p.TimeoutMs} ms: dropped");
            Kick(p, RefusalReason.Timeout, p.Welcomed ? "no message within the disconnect timeout" : "no Hello in time");
        }
        // Drops peers whose unsent data has piled up, which bounds the memory one slow reader can
        // hold. The list is made after the first loop, so peers dropped there are not kicked
        // again.
        foreach (var p in _peers.Values.Where(p => _transport.QueuedBytes(p.Id) > _options.MaxQueuedBytesPerPeer).ToList())
        {
            Log($"{p.Label} has {_transport.QueuedBytes(p.Id)} bytes waiting to be sent (budget {_options.MaxQueuedBytesPerPeer}): dropped");
            Kick(p, RefusalReason.ProtocolViolation, "not reading what the server sends");
        }
        foreach (var room in _rooms.Values.ToList())
        {
            // With a time to live of 60000 ms, a place goes once more than 60000 ms have passed.
            // The copy is needed because members are removed inside the loop.
            foreach (var m in room.Members.Values.Where(m => !m.IsActive && now - m.InactiveSinceMs > room.PlayerTtlMs).ToList())
            {
                room.Members.Remove(m.Actor);
                Log($"room {room.Name}: place of actor {m.Actor} ({m.UserId}) expired");
                // The second departure notice for this actor: Leave sent one saying the place was
                // kept, and this one says it is gone.
                Broadcast(room, new PlayerLeft(m.Actor, false), Delivery.Reliable, except: null);
            }
        }
        if (_options.Directory != null && now - _lastPublishMs >= _options.DirectoryPublishMs)
        {
            _lastPublishMs = now;
            PublishRooms();
        }
        var stats = Stats;
        // Sent only when the counts differ from the last ones sent and the interval has passed, so
        // a burst of joins gives one message. A change during the interval is picked up by a later
        // Tick.
        if (stats != _lastStats && now - _lastStatsMs >= _options.StatsIntervalMs)
        {
            _lastStats = stats;
            _lastStatsMs = now;
            // Encoded once and sent to all welcomed peers, so nothing inside the loop may use the
            // main writer.
            Encode(new AppStats(stats));
            foreach (var p in _peers.Values.Where(p => p.Welcomed)) _transport.Send(p.Id, _writer.WrittenSpan, Delivery.Reliable);
        }
    }

    /// <summary>
    /// Counts messages in windows of at least a second, opened by the first message after the last
    /// window has run out. With a limit of 100, messages 1 to 100 pass, number 101 is logged and
    /// dropped, and later ones are dropped silently until a new window opens.
    /// </summary>
    private bool WithinBudget(ServerPeer p)
    {
        var now = NowMs;
        if (now - p.BudgetWindowMs >= 1000)
        {
            p.BudgetWindowMs = now;
            p.MessagesInWindow = 0;
        }
        if (++p.MessagesInWindow <= _options.MaxMessagesPerSecond) return true;
        if (p.MessagesInWindow == _options.MaxMessagesPerSecond + 1)
            Log($"{p.Label} sent more than {_options.MaxMessagesPerSecond} messages in a second: the rest of this second's are dropped");
        return false;
    }

    /// <summary>
    /// Strikes add up over the connection; nothing here lowers them. The peer may have been kicked
    /// when this returns, so callers must stop working on its message.
    /// </summary>
    private void Strike(ServerPeer p, string what)
    {
        p.Strikes++;
        Log($"{p.Label} {what} (strike {p.Strikes} of {_options.MaxStrikes})");
        if (p.Strikes >= _options.MaxStrikes) Kick(p, RefusalReason.ProtocolViolation, "too many malformed messages");
    }

    private void Kick(ServerPeer p, RefusalReason reason, string text)
    {
        // Removed first, so the departure notices sent by Forget and a later disconnect callback
        // both find the peer already gone. The reason goes out with the disconnect itself.
        _peers.Remove(p.Id);
        Forget(p, text);
        _transport.Disconnect(p.Id, MessageCodec.Encode(new Refused(reason, text)));
    }

    private void Welcome(ServerPeer p, Hello hello)
    {
        // Versions must match exactly, as plain text; there is no notion of a compatible range.
        if (hello.AppVersion != _options.AppVersion)
        {
            Log($"{p.Label} refused: application version '{hello.AppVersion}' is not '{_options.AppVersion}'");
            Kick(p, RefusalReason.VersionMismatch,
                $"application version '{hello.AppVersion}' does not match the server's '{_options.AppVersion}'");
            return;
        }
        if (string.IsNullOrWhiteSpace(hello.UserId))
        {
            Kick(p, RefusalReason.BadHello, "a user ID is required");
            return;
        }
        // Set before Stats is read, so the counts in the greeting include this player.
        p.Welcomed = true;
        p.UserId = hello.UserId;
        p.NickName = hello.NickName;
        // The client chooses its timeout within bounds: a request of 0 becomes 1000 ms and one of
        // 300000 becomes 120000 ms.
        p.TimeoutMs = Math.Clamp(hello.DisconnectTimeoutMs, 1000, 120_000);
        Send(p, new Welcome(NowMs, Stats), Delivery.Reliable);
    }

    /// <summary>
    /// Dispatches a decoded message from a welcomed peer. Handlers check room membership
    /// themselves, because a request may arrive after the peer has left or been removed from its
    /// room.
    /// </summary>
    private void Handle(ServerPeer p, IMessage message, Delivery delivery)
    {
        switch (message)
        {
            case Hello: Strike(p, "sent Hello twice"); break;
            case Ping ping: Send(p, new Pong(ping.ClientTimeMs, NowMs), Delivery.Unreliable); break;
            case SetNickName nick:
                p.NickName = nick.NickName;
                // Updates the member too, so later joiners see the new name. Current members are
                // not notified from here.
                if (p.Member != null) p.Member.NickName = nick.NickName;
                break;
            // Only remembered here and checked in JoinRefusal, so the claim must arrive before the
            // join it supports. A later claim replaces it.
            case ClaimSeat claim: p.SeatClaim = (claim.RoomName, claim.Key); break;
            case RoomListRequest list: ListRooms(p, list); break;
            case CreateRoom create:
                // The cheap local tests come first, so a request that Create will refuse anyway
                // spends no directory call and claims no name. Create then reports those refusals
                // itself.
                if (create.Name.Length > 0 && p.Room == null && !_rooms.ContainsKey(create.Name) && ClaimName(p, create.Name, create.Options, create.Lobby) != null)
                    JoinFail(p, JoinFailure.RoomExists, $"room '{create.Name}' already exists");
                else Create(p, create.Name, create.Options, create.Lobby, create.PlayerProperties, MessageKind.CreateRoom);
                break;
            case JoinRoom join: Join(p, join.Name, join.PlayerProperties); break;
            case JoinOrCreateRoom joc:
                // A room on this server is tried first. The name and membership checks come before
                // the claim, so a request that cannot succeed does not reserve a name elsewhere.
                if (joc.Name.Length > 0 && _rooms.ContainsKey(joc.Name)) Join(p, joc.Name, joc.PlayerProperties);
                else if (joc.Name.Length == 0) JoinFail(p, JoinFailure.InvalidOptions, "a room name is required");
                else if (p.Room != null) JoinFail(p, JoinFailure.AlreadyInRoom, "already in a room");
                else if (ClaimOrRedirect(p, joc.Name, joc.Options, joc.Lobby)) Create(p, joc.Name, joc.Options, joc.Lobby, joc.PlayerProperties, MessageKind.JoinOrCreateRoom);
                break;
            case JoinOrCreateMatching matching: JoinOrCreateMatching(p, matching); break;
            case LeaveRoom leave:
                // Answered even outside a room, so a client that thought itself inside learns where it stands.
                if (p.Room != null) Leave(p, leave.BecomeInactive, leave.BecomeInactive ? "left keeping its place" : "left");
                Send(p, new LeftRoom(), Delivery.Reliable);
                break;
            case SetRoomProperties props: SetRoomProps(p, props.Properties); break;
            case SetPlayerProperties props: SetPlayerProps(p, props); break;
            case SetRoomFlags flags: SetFlags(p, flags); break;
            case RaiseEvent ev: Relay(p, ev, delivery); break;
            case BufferedCall call: Buffer(p, call); break;
            case ObservedState state:
                // Ignored without an answer outside a room. State is relayed unreliably however it
                // arrived, since a newer one is expected to replace it.
                if (p.Room == null) break;
                Broadcast(p.Room, new ObservedRelay(p.Member!.Actor, state.Key, state.State), Delivery.Unreliable, except: p);
                break;
        }
    }

    private void ListRooms(ServerPeer p, RoomListRequest request)
    {
        LobbyFilter filter;
        try
        {
            // A filter of blanks counts as none and is accepted for any lobby type; a real one
            // needs the SQL lobby.
            if (request.Filter.Trim().Length > 0 && request.Lobby.Type != LobbyType.SqlLobby)
                throw new LobbyFilterException("filters need a SQL lobby");
            filter = LobbyFilter.Parse(request.Filter);
        }
        catch (LobbyFilterException e)
        {
            Log($"{p.Label} room list refused: {e.Message}");
            Send(p, new RoomListFailed(request.RequestId, e.Message), Delivery.Reliable);
            return;
        }
        // Rooms are added while the answer stays within its byte budget, so it always encodes.
        var rooms = new List<RoomListEntry>();
        // Starts at 16 and not at 0, so the entries may use 16 bytes less than the limit.
        var bytes = 16;
        foreach (var room in _rooms.Values)
        {
            if (rooms.Count >= ProtocolLimits.MaxRoomsPerList) break;
            // Lists only rooms a player could enter from this lobby, so closed, hidden and full
            // ones are left out before the filter runs.
            if (room.Lobby != request.Lobby || !room.IsOpen || !room.IsVisible || room.IsFull) continue;
            var view = room.LobbyView();
            if (!filter.Matches(view)) continue;
            var entry = new RoomListEntry(room.Name, room.ActiveCount, room.MaxPlayers, room.IsOpen, view);
            // Writes the entry to the scratch buffer just to learn its encoded size. The first
            // entry that does not fit ends this loop, but the rooms of other servers are still
            // tried with the space left.
            _scratch.Clear();
            entry.Write(_scratch);
            if (bytes + _scratch.Length > ProtocolLimits.MaxRoomListBytes) break;
            bytes += _scratch.Length;
            rooms.Add(entry);
        }
        foreach (var remote in _options.Directory?.Elsewhere ?? [])
        {
            if (rooms.Count >= ProtocolLimits.MaxRoomsPerList) break;
            if (remote.Lobby != request.Lobby || !remote.IsOpen || !remote.IsVisible || remote.Players >= remote.MaxPlayers) continue;
            // A room held here wins over a directory entry of the same name, so a stale reading
            // does not list it twice.
            if (_rooms.ContainsKey(remote.Name) || !filter.Matches(remote.LobbyView)) continue;
            var entry = new RoomListEntry(remote.Name, remote.Players, remote.MaxPlayers, true, remote.LobbyView);
            _scratch.Clear();
            entry.Write(_scratch);
            if (bytes + _scratch.Length > ProtocolLimits.MaxRoomListBytes) break;
            bytes += _scratch.Length;
            rooms.Add(entry);
        }
        Send(p, new RoomList(request.RequestId, rooms.ToArray()), Delivery.Reliable);
    }

    /// <summary>
    /// Validates, builds the room with its first member, encodes the answer, and only then
    /// registers the room. The steps before registration leave nothing in the room books, so a
    /// refusal has little to undo.
    /// </summary>
    private void Create(ServerPeer p, string name, RoomOptionsData options, TypedLobby lobby, PropertyTable playerProps, MessageKind op)
    {
        if (p.Room != null) { JoinFail(p, JoinFailure.AlreadyInRoom, "already in a room"); return; }
        if (name.Length == 0)
        {
            // An unnamed room gets 12 hexadecimal digits, drawn again while this server already
            // has that name.
            do name = Guid.NewGuid().ToString("N")[..12]; while (_rooms.ContainsKey(name));
        }
        if (_rooms.ContainsKey(name)) { JoinFail(p, JoinFailure.RoomExists, $"room '{name}' already exists"); return; }
        // Zero asks for the largest room allowed. The resolved number is stored in the room's
        // options below.
        var maxPlayers = options.MaxPlayers == 0 ? ProtocolLimits.MaxPlayersPerRoom : options.MaxPlayers;
        if (maxPlayers > ProtocolLimits.MaxPlayersPerRoom || options.LobbyProperties.Length > ProtocolLimits.MaxPropertiesPerOwner
            || !FitsAfterMerge(new PropertyTable(), options.Properties, ProtocolLimits.MaxRoomPropertyBytes)
            || !LobbyViewFits(options.Properties, options.LobbyProperties)
            || !FitsAfterMerge(new PropertyTable(), playerProps, ProtocolLimits.MaxPlayerPropertyBytes))
        {
            JoinFail(p, JoinFailure.InvalidOptions, "room options out of range");
            return;
        }
        var created = _roomsByAddress.GetValueOrDefault(p.Address);
        if (created >= _options.MaxRoomsPerAddress)
        {
            Log($"{p.Label} may not create room {name}: {created} rooms from {p.Address} are open");
            JoinFail(p, JoinFailure.InvalidOptions, "too many rooms from this address");
            return;
        }
        var room = new ServerRoom(name, lobby, options with { MaxPlayers = maxPlayers }, NowMs, p.Address);
        var member = AddMember(room, p, room.FreeActor(), playerProps);
        room.MasterActor = member.Actor;
        // The room is not in the dictionary yet, so on failure only the links AddMember set on the
        // peer have to be cleared.
        if (!EncodeAnswer(p, new JoinedRoom(room.ToData(), member.Actor, true)))
        {
            p.Room = null;
            p.Member = null;
            JoinFail(p, JoinFailure.InvalidOptions, "the room would be too large to describe");
            return;
        }
        _rooms[name] = room;
        _roomsByAddress[p.Address] = created + 1;
        Log($"room {name} created by {p.UserId} in lobby '{lobby.Name}' (max {maxPlayers}) via {op}; actor {member.Actor} is master");
        // The join answer goes first, so the client knows the room before it receives the key that
        // proves its seat there.
        SendAnswer(p);
        Send(p, new SeatKey(room.Name, member.SeatKey), Delivery.Reliable);
    }

    /// <summary>Why <paramref name="p"/> cannot enter <paramref name="room"/> now, or null when it can.</summary>
    private (JoinFailure Code, string Text)? JoinRefusal(ServerPeer p, ServerRoom room, PropertyTable playerProps, out RoomMember? returning)
    {
        // Looks for a kept place under the same user ID. The property check below then counts what
        // that place already holds along with the new changes.
        returning = room.Members.Values.FirstOrDefault(m => !m.IsActive && m.UserId == p.UserId);
        if (!FitsAfterMerge(returning?.Properties ?? new PropertyTable(), playerProps, ProtocolLimits.MaxPlayerPropertyBytes))
            return (JoinFailure.InvalidOptions, "player properties over their limit");
        // A player with the right key takes its place back and skips the closed, full and
        // duplicate checks below. A claim for another room, or none, is refused.
        if (returning != null)
        {
            // The user ID is the client's own word; only the key handed to the connection that held the place proves it.
            if (p.SeatClaim is not { } claim || claim.Room != room.Name
                || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                    System.Text.Encoding.UTF8.GetBytes(claim.Key), System.Text.Encoding.UTF8.GetBytes(returning.SeatKey)))
            {
                // Cleared so the caller does not receive a member together with a refusal.
                returning = null;
                return (JoinFailure.UserAlreadyInRoom, $"the place of user '{p.UserId}' in room '{room.Name}' is kept for the connection that held it");
            }
            return null;
        }
        if (!room.IsOpen) return (JoinFailure.RoomClosed, $"room '{room.Name}' is closed");
        if (room.IsFull) return (JoinFailure.RoomFull, $"room '{room.Name}' is full");
        // One user ID may be active in a room only once; a second connection under it is refused
        // and the first stays.
        if (room.Active.Any(m => m.UserId == p.UserId)) return (JoinFailure.UserAlreadyInRoom, $"user '{p.UserId}' is already in room '{room.Name}'");
        return null;
    }

    private void Join(ServerPeer p, string name, PropertyTable playerProps)
    {
        if (p.Room != null) { JoinFail(p, JoinFailure.AlreadyInRoom, "already in a room"); return; }
        if (!_rooms.TryGetValue(name, out var room))
        {
            // The name is looked up on other servers only after this one has no such room. If one
            // is found, the client gets its address in place of a failure.
            if (OwnerElsewhere(p, name) is { } owner) SendElsewhere(p, name, owner);
            else JoinFail(p, JoinFailure.RoomMissing, $"room '{name}' does not exist");
            return;
        }
        if (JoinRefusal(p, room, playerProps, out var returning) is { } refusal)
        {
            if (refusal.Code == JoinFailure.UserAlreadyInRoom) Log($"{p.Label} join of room {name} refused: {refusal.Text}");
            JoinFail(p, refusal.Code, refusal.Text);
            return;
        }
        Enter(p, room, playerProps, returning);
    }

    /// <summary>Puts the peer in the room (a new place or its kept one) once its answer is encoded; only then
    /// do the others hear of it, so a room too large to describe never gains a member nobody can see.</summary>
    private void Enter(ServerPeer p, ServerRoom room, PropertyTable playerProps, RoomMember? returning)
    {
        RoomMember member;
        PropertyTable? before = null;
        if (returning != null)
        {
            member = returning;
            // Keeps the old properties, because merging changes the member's own table and a
            // failed answer must restore it.
            before = new PropertyTable(member.Properties);
            member.Peer = p;
            Merge(member.Properties, playerProps);
            p.Room = room;
            p.Member = member;
        }
        else
        {
            member = AddMember(room, p, room.FreeActor(), playerProps);
        }
        if (!EncodeAnswer(p, new JoinedRoom(room.ToData(), member.Actor, false)))
        {
            // Undoes the entry. The kept member becomes inactive again with its old properties put
            // back into the same table; its inactivity time was not touched, so the place expires
            // when it would have. A new member is simply removed.
            if (returning != null)
            {
                member.Peer = null;
                member.Properties.Clear();
                foreach (var (k, v) in before!) member.Properties[k] = v;
            }
            else
            {
                room.Members.Remove(member.Actor);
            }
            p.Room = null;
            p.Member = null;
            JoinFail(p, JoinFailure.InvalidOptions, $"room '{room.Name}' is too large to join");
            return;
        }
        member.NickName = p.NickName;
        Log($"room {room.Name}: {p.UserId} {(returning != null ? "returned" : "joined")} as actor {member.Actor} ({room.ActiveCount}/{room.MaxPlayers})");
        // This broadcast overwrites the main writer, which is why the newcomer's answer waits in
        // its own buffer.
        Broadcast(room, new PlayerEntered(member.ToData()), Delivery.Reliable, except: p);
        SendAnswer(p);
        // Replays the stored calls in the order they were added, after the answer that tells the
        // client which room they belong to.
        foreach (var call in room.BufferedCalls) _transport.Send(p.Id, call, Delivery.Reliable);
        Send(p, new SeatKey(room.Name, member.SeatKey), Delivery.Reliable);
    }

    /// <summary>The quick path: the first room of the name series that was created with the asked options and
    /// takes this player, here or on another server of the lobby, or a new room under the first free name.</summary>
    private void JoinOrCreateMatching(ServerPeer p, JoinOrCreateMatching request)
    {
        if (p.Room != null) { JoinFail(p, JoinFailure.AlreadyInRoom, "already in a room"); return; }
        if (request.Name.Length == 0) { JoinFail(p, JoinFailure.InvalidOptions, "a room name is required"); return; }
        // Resolves 0 to the real maximum, as Create does, so asking for the default and naming
        // that number give the same key.
        var asked = request.Options with { MaxPlayers = request.Options.MaxPlayers == 0 ? ProtocolLimits.MaxPlayersPerRoom : request.Options.MaxPlayers };
        var key = RoomDirectoryKeys.Options(asked, request.Lobby);
        for (var n = 1; n <= ProtocolLimits.MaxMatchingRoomNames; n++)
        {
            // The series for \"arena\" runs arena, arena~2, arena~3 and so on. It ends early if a
            // name grows past the length limit.
            var name = n == 1 ? request.Name : request.Name + "~" + n;
            if (name.Length > ProtocolLimits.MaxNameLength) break;
            if (_rooms.TryGetValue(name, out var room))
            {
                // A room of this name made with other options or in another lobby is passed over,
                // and the search goes on to the next name.
                if (RoomDirectoryKeys.Options(room.CreatedWith, room.Lobby) != key) continue;
                if (JoinRefusal(p, room, request.PlayerProperties, out var returning) is { } refusal)
                {
                    // This code comes only from the player's own properties, so the search ends
                    // with that answer. Closed, full or taken rooms merely move it to the next
                    // name.
                    if (refusal.Code == JoinFailure.InvalidOptions) { JoinFail(p, refusal.Code, refusal.Text); return; }
                    continue;
                }
                Enter(p, room, request.PlayerProperties, returning);
                return;
            }
            if (Elsewhere(name) is { } remote)
            {
                // A remote room can be judged only by its last reading: same key, open and not
                // full. Otherwise its name counts as taken.
                if (remote.OptionsKey == key && remote.IsOpen && remote.Players < remote.MaxPlayers) { SendElsewhere(p, name, remote.Server); return; }
                continue;
            }
            // The name is free as far as this server knows, so it is claimed before the room is
            // made. If another server holds it, the peer has already been sent there.
            if (!ClaimOrRedirect(p, name, asked, request.Lobby)) return;
            Create(p, name, request.Options, request.Lobby, request.PlayerProperties, MessageKind.JoinOrCreateMatching);
            return;
        }
        // Reached when no name of the series gave a usable room or a free place for a new one.
        JoinFail(p, JoinFailure.RoomFull, $"no room of the series '{request.Name}' takes this player");
    }

    // ---- the lobby of several servers ---------------------------------------------------------------------

    /// <summary>A room of that name on another server, as the directory last read it.</summary>
    private DirectoryRoom? Elsewhere(string name) => _options.Directory?.Elsewhere.FirstOrDefault(r => r.Name == name);

    /// <summary>Claims a name before a room of it is made here; false (and the peer sent on) when another live
    /// server holds one.</summary>
    private bool ClaimOrRedirect(ServerPeer p, string name, RoomOptionsData options, TypedLobby lobby)
    {
        // A null owner means go ahead, including when no directory is configured.
        if (ClaimName(p, name, options, lobby) is not { } owner) return true;
        SendElsewhere(p, name, owner);
        return false;
    }

    /// <summary>The server holding a room of that name elsewhere: from the directory's last reading, and, while the
    /// peer has calls left this second, from the directory itself (a room made elsewhere a moment ago).</summary>
    private string? OwnerElsewhere(ServerPeer p, string name)
    {
        if (_options.Directory is not { } directory) return null;
        // The last reading is tried first because it costs no query and does not use up the peer's
        // allowance.
        if (Elsewhere(name) is { } known) return known.Server;
        return DirectoryCallAllowed(p) ? directory.OwnerOf(name) : null;
    }

    /// <summary>Null when this server may make the room (or stands alone); else the server that holds the name.
    /// A peer past its directory calls for this second is answered from the last reading only, as if this server
    /// stood alone: honest players make a room or two a minute.</summary>
    private string? ClaimName(ServerPeer p, string name, RoomOptionsData options, TypedLobby lobby)
    {
        if (_options.Directory is not { } directory) return null;
        if (Elsewhere(name) is { } known) return known.Server;
        if (!DirectoryCallAllowed(p)) return null;
        // The room does not exist yet, so the claim carries an empty lobby view and no players;
        // later publishing supplies the real ones.
        return directory.Claim(new DirectoryRoom(name, directory.Self, lobby, RoomDirectoryKeys.Options(options, lobby), new PropertyTable(), 0,
            options.MaxPlayers == 0 ? ProtocolLimits.MaxPlayersPerRoom : options.MaxPlayers, options.IsOpen, options.IsVisible));
    }

    /// <summary>Calls that reach the directory's store cost it a query each: a peer gets a few a second.</summary>
    private bool DirectoryCallAllowed(ServerPeer p)
    {
        var now = NowMs;
        if (now - p.DirectoryWindowMs >= 1000)
        {
            p.DirectoryWindowMs = now;
            p.DirectoryCalls = 0;
        }
        // Counts refused attempts as well. With an allowance of 3, the first three calls in a
        // window pass and further ones return false until a second has gone by.
        return ++p.DirectoryCalls <= _options.DirectoryCallsPerSecond;
    }

    private void SendElsewhere(ServerPeer p, string name, string server)
    {
        Log($"{p.Label} sent to {server} for room {name}");
        Send(p, new RoomElsewhere(name, server), Delivery.Reliable);
    }

    /// <summary>This server's rooms for the directory.</summary>
    private void PublishRooms()
    {
        if (_options.Directory is not { } directory) return;
        // A full room is published as closed, so other servers do not offer it. The key comes from
        // the options it was created with, so property changes during play do not stop it from
        // matching.
        var rooms = _rooms.Values.Select(r => new DirectoryRoom(r.Name, directory.Self, r.Lobby, RoomDirectoryKeys.Options(r.CreatedWith, r.Lobby),
            r.LobbyView(), r.ActiveCount, r.MaxPlayers, r.IsOpen && !r.IsFull, r.IsVisible)).ToList();
        directory.Publish(rooms, _peers.Values.Count(x => x.Welcomed));
    }

    private static RoomMember AddMember(ServerRoom room, ServerPeer p, int actor, PropertyTable playerProps)
    {
        // Null-valued properties are dropped, since null means removal everywhere else. The links
        // between room, member and peer are set here, and callers undo them if the join fails.
        var member = new RoomMember(actor, p.UserId, p.NickName, new PropertyTable(playerProps.Where(x => x.Value != null))) { Peer = p };
        room.Members[actor] = member;
        p.Room = room;
        p.Member = member;
        return member;
    }

    /// <summary>
    /// Requires a peer that is in a room. It unlinks both sides first, so the active count and the
    /// broadcasts below no longer include the one leaving.
    /// </summary>
    private void Leave(ServerPeer p, bool becomeInactive, string why)
    {
        var room = p.Room!;
        var member = p.Member!;
        p.Room = null;
        p.Member = null;
        member.Peer = null;
        // A kept place needs both the wish to return and a time to live above 0; otherwise the
        // member is removed at once.
        var keep = becomeInactive && room.PlayerTtlMs > 0;
        if (keep) member.InactiveSinceMs = NowMs;
        else room.Members.Remove(member.Actor);
        Log($"room {room.Name}: actor {member.Actor} ({member.UserId}) {why}{(keep ? ", place kept" : "")} ({room.ActiveCount}/{room.MaxPlayers})");
        // Without active members there is nobody to notify or to make master, so the room goes,
        // along with any kept places. Its creator's address gets its allowance back.
        if (room.ActiveCount == 0)
        {
            _rooms.Remove(room.Name);
            Count(_roomsByAddress, room.CreatorAddress, _roomsByAddress.GetValueOrDefault(room.CreatorAddress) - 1);
            Log($"room {room.Name} removed: no active players");
            return;
        }
        Broadcast(room, new PlayerLeft(member.Actor, keep), Delivery.Reliable, except: null);
        // Runs after the departure notice, so clients learn who left before they learn who is
        // master. At least one active member remains at this point.
        if (room.MasterActor == member.Actor)
        {
            room.MasterActor = room.NextActiveAfter(member.Actor);
            Log($"room {room.Name}: master is now actor {room.MasterActor}");
            Broadcast(room, new MasterChanged(room.MasterActor), Delivery.Reliable, except: null);
        }
    }

    private void SetRoomProps(ServerPeer p, PropertyTable changes)
    {
        if (p.Room == null) { Fail(p, MessageKind.SetRoomProperties, "only members may change a room"); return; }
        var room = p.Room;
        // One reserved name in the request refuses all of it, so a change is never applied in
        // part.
        if (p.Member!.Actor != room.MasterActor && changes.Keys.FirstOrDefault(_options.MasterOnlyRoomProperties.Contains) is { } reserved)
        {
            Fail(p, MessageKind.SetRoomProperties, $"only the master client may set '{reserved}'");
            return;
        }
        if (!FitsAfterMerge(room.Properties, changes, ProtocolLimits.MaxRoomPropertyBytes)) { Fail(p, MessageKind.SetRoomProperties, "room properties over their limit"); return; }
        // Tries the change on a separate table first, because the lobby-listed part has its own
        // limit. The room's table is touched only once both checks pass.
        var merged = new PropertyTable(room.Properties);
        Merge(merged, changes);
        if (!LobbyViewFits(merged, room.LobbyProperties)) { Fail(p, MessageKind.SetRoomProperties, "lobby-listed properties over their limit"); return; }
        Merge(room.Properties, changes);
        // Sends only the changes, with nulls marking removals, and includes the sender, which
        // learns from it that its change was accepted.
        Broadcast(room, new RoomPropertiesChanged(p.Member!.Actor, changes), Delivery.Reliable, except: null);
    }

    private void SetPlayerProps(ServerPeer p, SetPlayerProperties request)
    {
        if (p.Room == null) { Fail(p, MessageKind.SetPlayerProperties, "only members may change players"); return; }
        // The actor in the request must be the sender's own; even the master client cannot set
        // another player's properties.
        if (request.Actor != p.Member!.Actor)
        {
            Fail(p, MessageKind.SetPlayerProperties, "only the player itself may set its own properties");
            return;
        }
        if (!FitsAfterMerge(p.Member.Properties, request.Properties, ProtocolLimits.MaxPlayerPropertyBytes)) { Fail(p, MessageKind.SetPlayerProperties, "player properties over their limit"); return; }
        Merge(p.Member.Properties, request.Properties);
        Broadcast(p.Room, new PlayerPropertiesChanged(request.Actor, request.Properties), Delivery.Reliable, except: null);
    }

    private void SetFlags(ServerPeer p, SetRoomFlags flags)
    {
        if (p.Room == null) { Fail(p, MessageKind.SetRoomFlags, "only members may change a room"); return; }
        var room = p.Room;
        if (p.Member!.Actor != room.MasterActor) { Fail(p, MessageKind.SetRoomFlags, "only the master client may open, close, show or hide the room"); return; }
        // A flag left null keeps its current value, so a client can change one without knowing the
        // other.
        var open = flags.IsOpen ?? room.IsOpen;
        var visible = flags.IsVisible ?? room.IsVisible;
        // Nothing changed, so nobody is told and nothing is logged.
        if (open == room.IsOpen && visible == room.IsVisible) return;
        room.IsOpen = open;
        room.IsVisible = visible;
        Log($"room {room.Name}: {(open ? "open" : "closed")}, {(visible ? "visible" : "hidden")}");
        Broadcast(room, new RoomFlagsChanged(open, visible), Delivery.Reliable, except: null);
    }

    private void Relay(ServerPeer p, RaiseEvent ev, Delivery delivery)
    {
        if (p.Room == null) { Fail(p, MessageKind.RaiseEvent, "events need a room"); return; }
        // Relays with the delivery the event arrived by, and takes the sender's number from its
        // member, not from the message. Any receiver value other than Others includes the sender.
        Broadcast(p.Room, new EventRelay(ev.Code, p.Member!.Actor, ev.Payload), delivery,
            except: ev.Receivers == ReceiverGroup.Others ? p : null);
    }

    /// <summary>Runs the call on every member and keeps it for later joiners, while the room's buffer has room
    /// for it; a call that would overflow the buffer is refused and reaches nobody.</summary>
    private void Buffer(ServerPeer p, BufferedCall call)
    {
        if (p.Room == null) { Fail(p, MessageKind.BufferedCall, "calls need a room"); return; }
        var room = p.Room;
        // Encoded before the size test, because what is stored and counted is the relayed form,
        // not the request.
        Encode(new BufferedCallRelay(p.Member!.Actor, call.Target, call.Method, call.Args));
        // A call that fills the buffer exactly still fits; only going beyond the limit is refused.
        if (room.BufferedCallBytes + _writer.Length > ProtocolLimits.MaxBufferedCallBytesPerRoom)
        {
            Fail(p, MessageKind.BufferedCall, $"the room's call buffer is full ({room.BufferedCallBytes} of {ProtocolLimits.MaxBufferedCallBytesPerRoom} bytes)");
            return;
        }
        // A copy is kept because the main writer is overwritten by the next message, while the
        // stored call must last as long as the room.
        var bytes = _writer.ToArray();
        room.BufferedCalls.Add(bytes);
        room.BufferedCallBytes += bytes.Length;
        foreach (var member in room.Members.Values)
            if (member.Peer != null) _transport.Send(member.Peer.Id, bytes, Delivery.Reliable);
    }

    /// <summary>Whether the properties, once the changes are applied, stay within the count and size limits.</summary>
    private bool FitsAfterMerge(PropertyTable current, PropertyTable changes, int maxBytes)
    {
        var merged = new PropertyTable(current);
        // Works on a separate table, so the caller's properties stay as they are whatever the
        // result. Removals are applied before counting: a full table can swap one property for
        // another in a single request.
        Merge(merged, changes);
        if (merged.Count > ProtocolLimits.MaxPropertiesPerOwner) return false;
        try
        {
            // Writing the table is the measurement. A value with no wire form or nested too deep
            // throws, and that counts as not fitting.
            _scratch.Clear();
            _scratch.WriteTable(merged);
            return _scratch.Length <= maxBytes;
        }
        catch (ProtocolException)
        {
            return false;
        }
    }

    /// <summary>Whether the lobby-listed part of <paramref name="properties"/> stays within its byte limit.</summary>
    private bool LobbyViewFits(PropertyTable properties, string[] lobbyKeys)
    {
        var view = new PropertyTable();
        // Listed names that are absent or null add nothing, so a room may list a property before
        // it is set.
        foreach (var key in lobbyKeys)
            if (properties.TryGetValue(key, out var v) && v != null) view[key] = v;
        try
        {
            _scratch.Clear();
            _scratch.WriteTable(view);
            return _scratch.Length <= ProtocolLimits.MaxLobbyPropertyBytes;
        }
        catch (ProtocolException)
        {
            return false;
        }
    }

    private static void Merge(PropertyTable target, PropertyTable changes)
    {
        // A null value removes its key. Merging {a: null, c: 3} into {a: 1, b: 2} leaves {b: 2, c:
        // 3}.
        foreach (var (key, value) in changes)
        {
            if (value == null) target.Remove(key);
            else target[key] = value;
        }
    }

    private void JoinFail(ServerPeer p, JoinFailure code, string text) => Send(p, new JoinFailed(code, text), Delivery.Reliable);

    /// <summary>
    /// Tells the sender which operation was refused and why, without a strike: the message was well
    /// formed, only not allowed.
    /// </summary>
    private void Fail(ServerPeer p, MessageKind op, string text)
    {
        Log($"{p.Label} {op} refused: {text}");
        Send(p, new OperationFailed(op, text), Delivery.Reliable);
    }

    private void Encode(IMessage message) => MessageCodec.Encode(message, _writer);

    /// <summary>Every line goes out escaped: user IDs, nick names and room names are the clients' own text.</summary>
    private void Log(string line) => _options.Log(LogText.Escape(line));

    /// <summary>Encodes a join answer into its own buffer, sent later by <see cref="SendAnswer"/>; false (and a
    /// log line) when it breaks a message limit.</summary>
    private bool EncodeAnswer(ServerPeer p, IMessage answer)
    {
        // Caught here and not left to OnReceived, so that Create and Enter can undo the membership
        // they have just set up.
        try
        {
            MessageCodec.Encode(answer, _answer);
            return true;
        }
        catch (ProtocolException e)
        {
            Log($"{p.Label} {answer.Kind} could not be encoded: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Valid only after EncodeAnswer has returned true for the same peer, and before another answer
    /// is encoded.
    /// </summary>
    private void SendAnswer(ServerPeer p) => _transport.Send(p.Id, _answer.WrittenSpan, Delivery.Reliable);

    /// <summary>
    /// Replaces whatever the main writer held, so a message encoded there earlier must have been
    /// sent or copied by now.
    /// </summary>
    private void Send(ServerPeer p, IMessage message, Delivery delivery)
    {
        Encode(message);
        _transport.Send(p.Id, _writer.WrittenSpan, delivery);
    }

    private void Broadcast(ServerRoom room, IMessage message, Delivery delivery, ServerPeer? except)
    {
        // Encodes once for all receivers. Members without a peer are skipped: their places are
        // kept, but there is no connection to send to.
        Encode(message);
        foreach (var member in room.Members.Values)
            if (member.Peer != null && member.Peer != except) _transport.Send(member.Peer.Id, _writer.WrittenSpan, delivery);
    }
}
