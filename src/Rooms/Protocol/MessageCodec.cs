namespace Cellblast.Rooms.Protocol;

/// <summary>Turns messages into bytes and back: one kind byte, then the body. The table below is the only place
/// that ties a <see cref="MessageKind"/> to its reader.</summary>
public static class MessageCodec
{
    private delegate IMessage Reader(ref WireReader r);

    private static readonly Dictionary<MessageKind, Reader> Readers = new()
    {
        [MessageKind.Hello] = Hello.Read,
        [MessageKind.SetNickName] = SetNickName.Read,
        [MessageKind.Ping] = Ping.Read,
        [MessageKind.RoomListRequest] = RoomListRequest.Read,
        [MessageKind.CreateRoom] = CreateRoom.Read,
        [MessageKind.JoinRoom] = JoinRoom.Read,
        [MessageKind.JoinOrCreateRoom] = JoinOrCreateRoom.Read,
        [MessageKind.LeaveRoom] = LeaveRoom.Read,
        [MessageKind.SetRoomProperties] = SetRoomProperties.Read,
        [MessageKind.SetPlayerProperties] = SetPlayerProperties.Read,
        [MessageKind.SetRoomFlags] = SetRoomFlags.Read,
        [MessageKind.RaiseEvent] = RaiseEvent.Read,
        [MessageKind.ObservedState] = ObservedState.Read,
        [MessageKind.BufferedCall] = BufferedCall.Read,
        [MessageKind.ClaimSeat] = ClaimSeat.Read,
        [MessageKind.JoinOrCreateMatching] = JoinOrCreateMatching.Read,
        [MessageKind.Welcome] = Welcome.Read,
        [MessageKind.Refused] = Refused.Read,
        [MessageKind.Pong] = Pong.Read,
        [MessageKind.AppStats] = AppStats.Read,
        [MessageKind.RoomList] = RoomList.Read,
        [MessageKind.RoomListFailed] = RoomListFailed.Read,
        [MessageKind.JoinedRoom] = JoinedRoom.Read,
        [MessageKind.JoinFailed] = JoinFailed.Read,
        [MessageKind.PlayerEntered] = PlayerEntered.Read,
        [MessageKind.PlayerLeft] = PlayerLeft.Read,
        [MessageKind.MasterChanged] = MasterChanged.Read,
        [MessageKind.RoomPropertiesChanged] = RoomPropertiesChanged.Read,
        [MessageKind.PlayerPropertiesChanged] = PlayerPropertiesChanged.Read,
        [MessageKind.RoomFlagsChanged] = RoomFlagsChanged.Read,
        [MessageKind.EventRelay] = EventRelay.Read,
        [MessageKind.ObservedRelay] = ObservedRelay.Read,
        [MessageKind.LeftRoom] = LeftRoom.Read,
        [MessageKind.OperationFailed] = OperationFailed.Read,
        [MessageKind.BufferedCallRelay] = BufferedCallRelay.Read,
        [MessageKind.SeatKey] = SeatKey.Read,
        [MessageKind.RoomElsewhere] = RoomElsewhere.Read,
    };

    /// <summary>Whether a reader is registered for the kind.</summary>
    public static bool IsRegistered(MessageKind kind) => Readers.ContainsKey(kind);

    /// <summary>Writes the message into <paramref name="w"/> (cleared first). Throws <see cref="ProtocolException"/>
    /// for a value without a wire form or a message over <see cref="ProtocolLimits.MaxMessageBytes"/>.</summary>
    public static void Encode(IMessage message, WireWriter w)
    {
        w.Clear();
        w.WriteByte((byte)message.Kind);
        message.Write(w);
    }

    public static byte[] Encode(IMessage message)
    {
        var w = new WireWriter();
        Encode(message, w);
        return w.ToArray();
    }

    /// <summary>Reads one whole message. Throws <see cref="ProtocolException"/> for an unknown kind, a truncated or
    /// oversized message, bad values or trailing bytes.</summary>
    public static IMessage Decode(ReadOnlySpan<byte> data)
    {
        if (data.Length > ProtocolLimits.MaxMessageBytes) throw new ProtocolException("message too long");
        var r = new WireReader(data);
        var kind = (MessageKind)r.ReadByte();
        if (!Readers.TryGetValue(kind, out var read)) throw new ProtocolException($"unknown message kind {(byte)kind}");
        var message = read(ref r);
        r.ExpectEnd();
        return message;
    }
}
