using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms;

/// <summary>A player of the current room as this client sees it. Properties change only when the server
/// confirms them, which every member learns through <see cref="RoomClient.PlayerPropertiesUpdated"/>.</summary>
public sealed class RoomPlayer
{
    private readonly RoomClient _client;
    internal readonly PropertyTable Properties;

    internal RoomPlayer(RoomClient client, int actor, string userId, string nickName, PropertyTable properties, bool isInactive)
    {
        _client = client;
        ActorNumber = actor;
        UserId = userId;
        NickName = nickName;
        Properties = properties;
        IsInactive = isInactive;
    }

    /// <summary>The player's number in the room, from 1; 0 for the local player outside a room.</summary>
    public int ActorNumber { get; }

    public string UserId { get; }
    public string NickName { get; internal set; }

    /// <summary>Whether the player left keeping its place.</summary>
    public bool IsInactive { get; internal set; }

    public bool IsLocal => ReferenceEquals(this, _client.LocalPlayer);
    public bool IsMasterClient => _client.CurrentRoom?.MasterClientId == ActorNumber && ActorNumber != 0;
    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;

    /// <summary>Asks to change this player's properties (a null value removes a key). Only the local player may
    /// set its own; for another player, or with a value that has no wire form, it returns false and logs why.
    /// Outside a room the change is kept locally and goes with the next join or create.</summary>
    public bool SetCustomProperties(PropertyTable changes) => _client.SetPlayerProperties(this, changes);

    public override string ToString() => $"#{ActorNumber} {UserId} '{NickName}'";
}

/// <summary>The room this client is in.</summary>
public sealed class Room
{
    private readonly RoomClient _client;
    internal readonly PropertyTable Properties;
    internal readonly SortedDictionary<int, RoomPlayer> Members = new();
    internal readonly List<RoomCall> Calls = new();
    internal int BufferedCallBytes;

    internal Room(RoomClient client, RoomData data)
    {
        _client = client;
        Name = data.Name;
        MaxPlayers = data.MaxPlayers;
        OpenFlag = data.IsOpen;
        VisibleFlag = data.IsVisible;
        Properties = new PropertyTable(data.Properties);
        PropertiesListedInLobby = data.LobbyProperties;
        MasterClientId = data.MasterActor;
    }

    internal bool OpenFlag;
    internal bool VisibleFlag;

    public string Name { get; }
    public int MaxPlayers { get; }

    /// <summary>Active players in the room.</summary>
    public int PlayerCount => Members.Values.Count(p => !p.IsInactive);

    /// <summary>Actor number of the master client.</summary>
    public int MasterClientId { get; internal set; }

    /// <summary>Players of the room by actor number, those kept as inactive included.</summary>
    public IReadOnlyDictionary<int, RoomPlayer> Players => Members;

    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;
    public IReadOnlyList<string> PropertiesListedInLobby { get; }

    /// <summary>Whether new players may join. Setting it asks the server; the value changes when it confirms.</summary>
    public bool IsOpen
    {
        get => OpenFlag;
        set => _client.SetRoomFlags(value, null);
    }

    /// <summary>Whether the room is listed in its lobby. Setting it asks the server.</summary>
    public bool IsVisible
    {
        get => VisibleFlag;
        set => _client.SetRoomFlags(null, value);
    }

    /// <summary>The room's buffered calls this client has received, oldest first: those kept from before it
    /// joined, then those raised since (see <see cref="RoomClient.CallBuffered"/>).</summary>
    public IReadOnlyList<RoomCall> BufferedCalls => Calls;

    public RoomPlayer? GetPlayer(int actor) => Members.GetValueOrDefault(actor);

    /// <summary>Asks to change room properties (a null value removes a key). Every member, this one included, is
    /// told through <see cref="RoomClient.RoomPropertiesUpdated"/> once the server has applied it. Returns false
    /// when this client is no longer in the room or a value has no wire form.</summary>
    public bool SetCustomProperties(PropertyTable changes) => _client.SetRoomProperties(this, changes);
}

/// <summary>A room as a room list shows it: only its lobby-listed properties.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, IReadOnlyDictionary<string, object?> CustomProperties);

/// <summary>A raised event as it arrives.</summary>
public sealed record RoomEvent(byte Code, object?[] Payload, int SenderActor, RoomPlayer? Sender);

/// <summary>A buffered call as it arrives: the target's name, the function, its arguments and who raised it.</summary>
public sealed record RoomCall(string Target, string Method, object?[] Args, int SenderActor);
