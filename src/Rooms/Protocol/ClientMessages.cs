namespace Cellblast.Rooms.Protocol;

/// <summary>First message of a connection. The server refuses a different <see cref="AppVersion"/>.</summary>
public sealed record Hello(string AppVersion, string UserId, string NickName, int DisconnectTimeoutMs) : IMessage
{
    public MessageKind Kind => MessageKind.Hello;
    public void Write(WireWriter w) { w.WriteName(AppVersion); w.WriteName(UserId); w.WriteName(NickName); w.WriteInt32(DisconnectTimeoutMs); }
    public static IMessage Read(ref WireReader r) => new Hello(r.ReadName(), r.ReadName(), r.ReadName(), r.ReadInt32());
}

public sealed record SetNickName(string NickName) : IMessage
{
    public MessageKind Kind => MessageKind.SetNickName;
    public void Write(WireWriter w) => w.WriteName(NickName);
    public static IMessage Read(ref WireReader r) => new SetNickName(r.ReadName());
}

/// <summary>Clock probe and keep-alive; answered by <see cref="Pong"/>.</summary>
public sealed record Ping(long ClientTimeMs) : IMessage
{
    public MessageKind Kind => MessageKind.Ping;
    public void Write(WireWriter w) => w.WriteInt64(ClientTimeMs);
    public static IMessage Read(ref WireReader r) => new Ping(r.ReadInt64());
}

public sealed record RoomListRequest(int RequestId, TypedLobby Lobby, string Filter) : IMessage
{
    public MessageKind Kind => MessageKind.RoomListRequest;
    public void Write(WireWriter w) { w.WriteInt32(RequestId); LobbyWire.Write(w, Lobby); w.WriteText(Filter); }
    public static IMessage Read(ref WireReader r) => new RoomListRequest(r.ReadInt32(), LobbyWire.Read(ref r), r.ReadText());
}

/// <summary>Create a room; an empty name lets the service choose one.</summary>
public sealed record CreateRoom(string Name, RoomOptionsData Options, TypedLobby Lobby, PropertyTable PlayerProperties) : IMessage
{
    public MessageKind Kind => MessageKind.CreateRoom;
    public void Write(WireWriter w) { w.WriteName(Name); Options.Write(w); LobbyWire.Write(w, Lobby); w.WriteTable(PlayerProperties); }
    public static IMessage Read(ref WireReader r) =>
        new CreateRoom(r.ReadName(), RoomOptionsData.Read(ref r), LobbyWire.Read(ref r), r.ReadTable());
}

public sealed record JoinRoom(string Name, PropertyTable PlayerProperties) : IMessage
{
    public MessageKind Kind => MessageKind.JoinRoom;
    public void Write(WireWriter w) { w.WriteName(Name); w.WriteTable(PlayerProperties); }
    public static IMessage Read(ref WireReader r) => new JoinRoom(r.ReadName(), r.ReadTable());
}

public sealed record JoinOrCreateRoom(string Name, RoomOptionsData Options, TypedLobby Lobby, PropertyTable PlayerProperties) : IMessage
{
    public MessageKind Kind => MessageKind.JoinOrCreateRoom;
    public void Write(WireWriter w) { w.WriteName(Name); Options.Write(w); LobbyWire.Write(w, Lobby); w.WriteTable(PlayerProperties); }
    public static IMessage Read(ref WireReader r) =>
        new JoinOrCreateRoom(r.ReadName(), RoomOptionsData.Read(ref r), LobbyWire.Read(ref r), r.ReadTable());
}

public sealed record LeaveRoom(bool BecomeInactive) : IMessage
{
    public MessageKind Kind => MessageKind.LeaveRoom;
    public void Write(WireWriter w) => w.WriteBool(BecomeInactive);
    public static IMessage Read(ref WireReader r) => new LeaveRoom(r.ReadBool());
}

public sealed record SetRoomProperties(PropertyTable Properties) : IMessage
{
    public MessageKind Kind => MessageKind.SetRoomProperties;
    public void Write(WireWriter w) => w.WriteTable(Properties);
    public static IMessage Read(ref WireReader r) => new SetRoomProperties(r.ReadTable());
}

public sealed record SetPlayerProperties(int Actor, PropertyTable Properties) : IMessage
{
    public MessageKind Kind => MessageKind.SetPlayerProperties;
    public void Write(WireWriter w) { w.WriteInt32(Actor); w.WriteTable(Properties); }
    public static IMessage Read(ref WireReader r) => new SetPlayerProperties(r.ReadInt32(), r.ReadTable());
}

/// <summary>Change the open and/or visible flag of the sender's room; a null flag stays as it is.</summary>
public sealed record SetRoomFlags(bool? IsOpen, bool? IsVisible) : IMessage
{
    public MessageKind Kind => MessageKind.SetRoomFlags;

    public void Write(WireWriter w)
    {
        w.WriteByte((byte)((IsOpen.HasValue ? 1 : 0) | (IsOpen == true ? 2 : 0) | (IsVisible.HasValue ? 4 : 0) | (IsVisible == true ? 8 : 0)));
    }

    public static IMessage Read(ref WireReader r)
    {
        var b = r.ReadByte();
        if (b > 15) throw new ProtocolException("bad room flags");
        return new SetRoomFlags((b & 1) != 0 ? (b & 2) != 0 : null, (b & 4) != 0 ? (b & 8) != 0 : null);
    }
}

public sealed record RaiseEvent(byte Code, ReceiverGroup Receivers, object?[] Payload) : IMessage
{
    public MessageKind Kind => MessageKind.RaiseEvent;

    public void Write(WireWriter w) { w.WriteByte(Code); w.WriteByte((byte)Receivers); w.WriteValue(Payload); }

    public static IMessage Read(ref WireReader r)
    {
        var code = r.ReadByte();
        var receivers = (ReceiverGroup)r.ReadByte();
        if (receivers is not (ReceiverGroup.All or ReceiverGroup.Others)) throw new ProtocolException("unknown receiver group");
        return r.ReadValue() is object?[] payload && payload.GetType() == typeof(object[])
            ? new RaiseEvent(code, receivers, payload)
            : throw new ProtocolException("event payload is not an array");
    }
}

public sealed record ObservedState(string Key, float[] State) : IMessage
{
    public MessageKind Kind => MessageKind.ObservedState;
    public void Write(WireWriter w) { w.WriteName(Key); w.WriteFloats(State); }

    public static IMessage Read(ref WireReader r)
    {
        var key = r.ReadName();
        var state = r.ReadFloats();
        if (state.Length > ProtocolLimits.MaxObservedFloats) throw new ProtocolException("observed state too long");
        return new ObservedState(key, state);
    }
}

/// <summary>Sent before a join: proves this connection held the kept place of its user in <see cref="RoomName"/>
/// with the key the server handed out (<see cref="SeatKey"/>). The server keeps only the latest claim.</summary>
public sealed record ClaimSeat(string RoomName, string Key) : IMessage
{
    public MessageKind Kind => MessageKind.ClaimSeat;
    public void Write(WireWriter w) { w.WriteName(RoomName); w.WriteName(Key); }
    public static IMessage Read(ref WireReader r) => new ClaimSeat(r.ReadName(), r.ReadName());
}

/// <summary>Joins a room created with exactly these options and lobby, trying <see cref="Name"/> and then
/// <see cref="Name"/> + "~2", "~3"... up to <see cref="ProtocolLimits.MaxMatchingRoomNames"/> names; creates the
/// first name that is free. A room of one of those names made with other options, or closed or full, is passed by.</summary>
public sealed record JoinOrCreateMatching(string Name, RoomOptionsData Options, TypedLobby Lobby, PropertyTable PlayerProperties) : IMessage
{
    public MessageKind Kind => MessageKind.JoinOrCreateMatching;
    public void Write(WireWriter w) { w.WriteName(Name); Options.Write(w); LobbyWire.Write(w, Lobby); w.WriteTable(PlayerProperties); }
    public static IMessage Read(ref WireReader r) =>
        new JoinOrCreateMatching(r.ReadName(), RoomOptionsData.Read(ref r), LobbyWire.Read(ref r), r.ReadTable());
}

/// <summary>A call of a named function on a named target, run by every member of the room (the sender included)
/// and kept by the room, so that players who join later run it too.</summary>
public sealed record BufferedCall(string Target, string Method, object?[] Args) : IMessage
{
    public MessageKind Kind => MessageKind.BufferedCall;
    public void Write(WireWriter w) { w.WriteName(Target); w.WriteName(Method); w.WriteValue(Args); }

    public static IMessage Read(ref WireReader r)
    {
        var target = r.ReadName();
        var method = r.ReadName();
        return r.ReadValue() is object?[] args && args.GetType() == typeof(object[])
            ? new BufferedCall(target, method, args)
            : throw new ProtocolException("call arguments are not an array");
    }
}
