/*
 * Defines the messages the server sends to a client, with the reason codes and service counts they
 * carry. Each record's Write puts its fields on the wire in a fixed order without names or tags,
 * and its static Read must take them back in that same order. MessageCodec joins the two: it
 * writes the kind byte before the body, picks Read by that byte when decoding, and then requires
 * that no bytes remain. Nested data such as AppStatsData or a room entry is written inline by its
 * own Write and Read pair. Read methods throw ProtocolException for bodies that break a limit or
 * have the wrong shape.
 */
namespace Cellblast.Rooms.Protocol;

/// <summary>Why the server refused or ended a connection.</summary>
public enum RefusalReason : byte
{
    /// <summary>
    /// These numbers travel as one byte in Refused, so changing one alters what the other side
    /// understands. Zero is not used, so a default value matches no listed reason.
    /// </summary>
    VersionMismatch = 1,
    BadHello = 2,
    ProtocolViolation = 3,
    Timeout = 4,
    ServerFull = 5,
    ServerShutdown = 6,
}

/// <summary>Why a join or create failed.</summary>
public enum JoinFailure : byte
{
    /// <summary>
    /// Sent as one byte by JoinFailed; as with RefusalReason, existing numbers must keep their
    /// meaning and new ones must fit a byte.
    /// </summary>
    RoomMissing = 1,
    RoomFull = 2,
    RoomClosed = 3,
    RoomExists = 4,
    AlreadyInRoom = 5,
    InvalidOptions = 6,
    UserAlreadyInRoom = 7,
}

/// <summary>Counts of players and rooms of the whole service.</summary>
public sealed record AppStatsData(int PlayersOnMaster, int PlayersInRooms, int Rooms)
{
    public void Write(WireWriter w) { w.WriteInt32(PlayersOnMaster); w.WriteInt32(PlayersInRooms); w.WriteInt32(Rooms); }
    /// <summary>
    /// C# evaluates arguments from left to right, so these reads run in the order Write used. The
    /// reader is passed by ref so that the caller goes on from the position reached here.
    /// </summary>
    public static AppStatsData Read(ref WireReader r) => new(r.ReadInt32(), r.ReadInt32(), r.ReadInt32());
}

public sealed record Welcome(long ServerTimeMs, AppStatsData Stats) : IMessage
{
    public MessageKind Kind => MessageKind.Welcome;
    /// <summary>
    /// The counts follow the time directly, without a kind byte, because AppStatsData is not a
    /// message of its own.
    /// </summary>
    public void Write(WireWriter w) { w.WriteInt64(ServerTimeMs); Stats.Write(w); }
    public static IMessage Read(ref WireReader r) => new Welcome(r.ReadInt64(), AppStatsData.Read(ref r));
}

/// <summary>Sent as the farewell of a connection the server ends.</summary>
public sealed record Refused(RefusalReason Reason, string Message) : IMessage
{
    public MessageKind Kind => MessageKind.Refused;
    public void Write(WireWriter w) { w.WriteByte((byte)Reason); w.WriteText(Message); }
    public static IMessage Read(ref WireReader r) => new Refused((RefusalReason)r.ReadByte(), r.ReadText());
}

/// <summary>
/// Holds a client time as Ping does, so a client that gets its own value back can work out the
/// round trip without remembering the probe: sent at 1000 and answered at 1080 gives 80 ms.
/// </summary>
public sealed record Pong(long ClientTimeMs, long ServerTimeMs) : IMessage
{
    public MessageKind Kind => MessageKind.Pong;
    public void Write(WireWriter w) { w.WriteInt64(ClientTimeMs); w.WriteInt64(ServerTimeMs); }
    public static IMessage Read(ref WireReader r) => new Pong(r.ReadInt64(), r.ReadInt64());
}

public sealed record AppStats(AppStatsData Stats) : IMessage
{
    public MessageKind Kind => MessageKind.AppStats;
    public void Write(WireWriter w) => Stats.Write(w);
    public static IMessage Read(ref WireReader r) => new AppStats(AppStatsData.Read(ref r));
}

/// <summary>
/// RequestId has its counterpart in RoomListRequest, which lets a client match an answer to the
/// request it made; RoomListFailed carries one for the same purpose.
/// </summary>
public sealed record RoomList(int RequestId, RoomListEntry[] Rooms) : IMessage
{
    public MessageKind Kind => MessageKind.RoomList;

    public void Write(WireWriter w)
    {
        w.WriteInt32(RequestId);
        // Entries have no end marker, so the count must come first for Read to know how many to
        // take. An empty list is just the id and a zero count. Read refuses more than
        // MaxRoomsPerList, so the sender has to stay within it.
        w.WriteCount(Rooms.Length);
        foreach (var room in Rooms) room.Write(w);
    }

    public static IMessage Read(ref WireReader r)
    {
        var id = r.ReadInt32();
        var count = r.ReadCount();
        // Checked before the array is allocated: 200 rooms pass, 201 throw.
        if (count > ProtocolLimits.MaxRoomsPerList) throw new ProtocolException("too many rooms in a list");
        var rooms = new RoomListEntry[count];
        for (var i = 0; i < count; i++) rooms[i] = RoomListEntry.Read(ref r);
        return new RoomList(id, rooms);
    }
}

public sealed record RoomListFailed(int RequestId, string Message) : IMessage
{
    public MessageKind Kind => MessageKind.RoomListFailed;
    public void Write(WireWriter w) { w.WriteInt32(RequestId); w.WriteText(Message); }
    public static IMessage Read(ref WireReader r) => new RoomListFailed(r.ReadInt32(), r.ReadText());
}

public sealed record JoinedRoom(RoomData Room, int LocalActor, bool Created) : IMessage
{
    public MessageKind Kind => MessageKind.JoinedRoom;
    public void Write(WireWriter w) { Room.Write(w); w.WriteInt32(LocalActor); w.WriteBool(Created); }
    /// <summary>
    /// No length precedes the room data, so RoomData.Read must consume exactly what RoomData.Write
    /// produced, or the actor number and flag are read from the wrong bytes.
    /// </summary>
    public static IMessage Read(ref WireReader r) => new JoinedRoom(RoomData.Read(ref r), r.ReadInt32(), r.ReadBool());
}

public sealed record JoinFailed(JoinFailure Code, string Message) : IMessage
{
    public MessageKind Kind => MessageKind.JoinFailed;
    public void Write(WireWriter w) { w.WriteByte((byte)Code); w.WriteText(Message); }
    public static IMessage Read(ref WireReader r) => new JoinFailed((JoinFailure)r.ReadByte(), r.ReadText());
}

public sealed record PlayerEntered(PlayerData Player) : IMessage
{
    public MessageKind Kind => MessageKind.PlayerEntered;
    public void Write(WireWriter w) => Player.Write(w);
    public static IMessage Read(ref WireReader r) => new PlayerEntered(PlayerData.Read(ref r));
}

public sealed record PlayerLeft(int Actor, bool BecameInactive) : IMessage
{
    public MessageKind Kind => MessageKind.PlayerLeft;
    public void Write(WireWriter w) { w.WriteInt32(Actor); w.WriteBool(BecameInactive); }
    public static IMessage Read(ref WireReader r) => new PlayerLeft(r.ReadInt32(), r.ReadBool());
}

public sealed record MasterChanged(int Actor) : IMessage
{
    public MessageKind Kind => MessageKind.MasterChanged;
    public void Write(WireWriter w) => w.WriteInt32(Actor);
    public static IMessage Read(ref WireReader r) => new MasterChanged(r.ReadInt32());
}

/// <summary>
/// A null value in the table stands for a removed key, so a receiver applying {"map": null} must
/// drop "map" rather than store null.
/// </summary>
public sealed record RoomPropertiesChanged(int SenderActor, PropertyTable Properties) : IMessage
{
    public MessageKind Kind => MessageKind.RoomPropertiesChanged;
    public void Write(WireWriter w) { w.WriteInt32(SenderActor); w.WriteTable(Properties); }
    public static IMessage Read(ref WireReader r) => new RoomPropertiesChanged(r.ReadInt32(), r.ReadTable());
}

public sealed record PlayerPropertiesChanged(int Actor, PropertyTable Properties) : IMessage
{
    public MessageKind Kind => MessageKind.PlayerPropertiesChanged;
    public void Write(WireWriter w) { w.WriteInt32(Actor); w.WriteTable(Properties); }
    public static IMessage Read(ref WireReader r) => new PlayerPropertiesChanged(r.ReadInt32(), r.ReadTable());
}

/// <summary>
/// Unlike SetRoomFlags, where null leaves a flag alone, both values are present here, so a receiver
/// can overwrite its two flags without knowing which one changed.
/// </summary>
public sealed record RoomFlagsChanged(bool IsOpen, bool IsVisible) : IMessage
{
    public MessageKind Kind => MessageKind.RoomFlagsChanged;
    public void Write(WireWriter w) { w.WriteBool(IsOpen); w.WriteBool(IsVisible); }
    public static IMessage Read(ref WireReader r) => new RoomFlagsChanged(r.ReadBool(), r.ReadBool());
}

public sealed record EventRelay(byte Code, int SenderActor, object?[] Payload) : IMessage
{
    public MessageKind Kind => MessageKind.EventRelay;
    /// <summary>
    /// Compared with RaiseEvent, the sender's actor number is sent and the receiver group is not.
    /// </summary>
    public void Write(WireWriter w) { w.WriteByte(Code); w.WriteInt32(SenderActor); w.WriteValue(Payload); }

    public static IMessage Read(ref WireReader r)
    {
        var code = r.ReadByte();
        var sender = r.ReadInt32();
        // Array covariance lets a string[] match object?[], so the exact type test is needed to
        // turn it away. A null value already fails the pattern, while an empty object[] passes.
        return r.ReadValue() is object?[] payload && payload.GetType() == typeof(object[])
            ? new EventRelay(code, sender, payload)
            : throw new ProtocolException("event payload is not an array");
    }
}

public sealed record ObservedRelay(int SenderActor, string Key, float[] State) : IMessage
{
    public MessageKind Kind => MessageKind.ObservedRelay;
    public void Write(WireWriter w) { w.WriteInt32(SenderActor); w.WriteName(Key); w.WriteFloats(State); }

    public static IMessage Read(ref WireReader r)
    {
        var sender = r.ReadInt32();
        var key = r.ReadName();
        var state = r.ReadFloats();
        // The same limit as in ObservedState, so a state accepted from a client also passes here:
        // 64 floats are allowed, 65 throw.
        if (state.Length > ProtocolLimits.MaxObservedFloats) throw new ProtocolException("observed state too long");
        return new ObservedRelay(sender, key, state);
    }
}

public sealed record LeftRoom : IMessage
{
    public MessageKind Kind => MessageKind.LeftRoom;
    /// <summary>
    /// The kind byte is the whole message; one extra byte makes Decode fail at its end check.
    /// </summary>
    public void Write(WireWriter w) { }
    /// <summary>
    /// The reader goes unused but is needed to fit the delegate in MessageCodec's table.
    /// </summary>
    public static IMessage Read(ref WireReader r) => new LeftRoom();
}

/// <summary>A request the server would not carry out (not a member, not the owner, bad values).</summary>
public sealed record OperationFailed(MessageKind Operation, string Message) : IMessage
{
    public MessageKind Kind => MessageKind.OperationFailed;
    /// <summary>
    /// Operation is written with the same number that starts a request of that kind, so the client
    /// can tell which sort of request failed.
    /// </summary>
    public void Write(WireWriter w) { w.WriteByte((byte)Operation); w.WriteText(Message); }
    public static IMessage Read(ref WireReader r) => new OperationFailed((MessageKind)r.ReadByte(), r.ReadText());
}

/// <summary>Follows a successful join: the key that gives this player's place back to it after it leaves
/// keeping the place (or loses its connection). Only a connection that shows it (<see cref="ClaimSeat"/>) returns.</summary>
public sealed record SeatKey(string RoomName, string Key) : IMessage
{
    public MessageKind Kind => MessageKind.SeatKey;
    /// <summary>
    /// ClaimSeat has the same two fields in the same order, so a client can hand both values back
    /// unchanged.
    /// </summary>
    public void Write(WireWriter w) { w.WriteName(RoomName); w.WriteName(Key); }
    public static IMessage Read(ref WireReader r) => new SeatKey(r.ReadName(), r.ReadName());
}

/// <summary>A buffered call as members run it: live to those in the room, and in order after
/// <see cref="JoinedRoom"/> to each player who joins later.</summary>
public sealed record BufferedCallRelay(int SenderActor, string Target, string Method, object?[] Args) : IMessage
{
    public MessageKind Kind => MessageKind.BufferedCallRelay;
    public void Write(WireWriter w) { w.WriteInt32(SenderActor); w.WriteName(Target); w.WriteName(Method); w.WriteValue(Args); }

    public static IMessage Read(ref WireReader r)
    {
        var sender = r.ReadInt32();
        var target = r.ReadName();
        var method = r.ReadName();
        // Same exact-type rule as for event payloads: a call without arguments needs an empty
        // object[], since null is refused.
        return r.ReadValue() is object?[] args && args.GetType() == typeof(object[])
            ? new BufferedCallRelay(sender, target, method, args)
            : throw new ProtocolException("call arguments are not an array");
    }
}

/// <summary>Answer to a join (or join-or-create) of a room that lives on another server of the same lobby: the
/// client connects to <see cref="Server"/> ("host:port") and asks again there.</summary>
public sealed record RoomElsewhere(string RoomName, string Server) : IMessage
{
    public MessageKind Kind => MessageKind.RoomElsewhere;
    public void Write(WireWriter w) { w.WriteName(RoomName); w.WriteName(Server); }
    /// <summary>
    /// Both fields are names, so swapping the reads would still decode without an error and leave
    /// the client trying to connect to a room name.
    /// </summary>
    public static IMessage Read(ref WireReader r) => new RoomElsewhere(r.ReadName(), r.ReadName());
}
