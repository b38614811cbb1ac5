namespace Cellblast.Rooms.Protocol;

/// <summary>Kind of a message, its first byte on the wire. The numbers are part of the protocol: never renumber,
/// only add. Client requests are below 64, server messages from 64.</summary>
public enum MessageKind : byte
{
    Hello = 1,
    SetNickName = 2,
    Ping = 3,
    RoomListRequest = 4,
    CreateRoom = 5,
    JoinRoom = 6,
    JoinOrCreateRoom = 7,
    LeaveRoom = 8,
    SetRoomProperties = 9,
    SetPlayerProperties = 10,
    SetRoomFlags = 11,
    RaiseEvent = 12,
    ObservedState = 13,

    Welcome = 64,
    Refused = 65,
    Pong = 66,
    AppStats = 67,
    RoomList = 68,
    RoomListFailed = 69,
    JoinedRoom = 70,
    JoinFailed = 71,
    PlayerEntered = 72,
    PlayerLeft = 73,
    MasterChanged = 74,
    RoomPropertiesChanged = 75,
    PlayerPropertiesChanged = 76,
    RoomFlagsChanged = 77,
    EventRelay = 78,
    ObservedRelay = 79,
    LeftRoom = 80,
    OperationFailed = 81,
}
