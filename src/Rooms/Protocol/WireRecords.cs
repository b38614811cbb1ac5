/*
 * Gives the room, player and lobby records their byte layout. The Write methods emit fields in a
 * fixed order through WireWriter, and the Read methods take them back in the same order through a
 * WireReader passed by ref. Nothing in the bytes names a field, so a change to one side's order or
 * width must be made on the other too. RoomData nests PlayerData entries behind a count.
 */
namespace Cellblast.Rooms.Protocol;

/// <summary>Wire form of <see cref="RoomOptions"/>.</summary>
public sealed record RoomOptionsData(int MaxPlayers, bool IsOpen, bool IsVisible, PropertyTable Properties,
    string[] LobbyProperties, int PlayerTtlMs)
{
    /// <summary>
    /// Copies the lobby names and builds a new property table, so replacing entries in the options'
    /// name array later does not alter this record. Record equality compares that array by
    /// reference, so two records with equal contents can still be unequal.
    /// </summary>
    public static RoomOptionsData From(RoomOptions o) => new(o.MaxPlayers, o.IsOpen, o.IsVisible,
        new PropertyTable(o.CustomRoomProperties), o.CustomRoomPropertiesForLobby.ToArray(), o.PlayerTtlMs);

    public void Write(WireWriter w)
    {
        // Written as one byte, so a value outside 0 to 255 throws here; Read takes it back with
        // ReadByte.
        w.WriteSmall(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteTable(Properties);
        w.WriteNames(LobbyProperties);
        w.WriteInt32(PlayerTtlMs);
    }

    public static RoomOptionsData Read(ref WireReader r)
    {
        var max = r.ReadByte();
        var open = r.ReadBool();
        var visible = r.ReadBool();
        var props = r.ReadTable();
        var names = r.ReadNames(ProtocolLimits.MaxPropertiesPerOwner, "lobby properties");
        return new RoomOptionsData(max, open, visible, props, names, r.ReadInt32());
    }
}

public static class LobbyWire
{
    public static void Write(WireWriter w, TypedLobby lobby)
    {
        w.WriteName(lobby.Name);
        // The lobby type travels as its byte value, and Read accepts only the two types it lists.
        w.WriteByte((byte)lobby.Type);
    }

    public static TypedLobby Read(ref WireReader r)
    {
        var name = r.ReadName();
        var type = (LobbyType)r.ReadByte();
        if (type is not (LobbyType.Default or LobbyType.SqlLobby)) throw new ProtocolException("unknown lobby type");
        return new TypedLobby(name, type);
    }
}

/// <summary>One member of a room as the server describes it.</summary>
public sealed record PlayerData(int Actor, string UserId, string NickName, PropertyTable Properties, bool IsInactive)
{
    public void Write(WireWriter w)
    {
        w.WriteInt32(Actor);
        w.WriteName(UserId);
        w.WriteName(NickName);
        w.WriteTable(Properties);
        w.WriteBool(IsInactive);
    }

    /// <summary>
    /// C# evaluates arguments left to right, so the parameter order of the record is also the order
    /// of reading. Moving a parameter without changing Write would misread the bytes.
    /// </summary>
    public static PlayerData Read(ref WireReader r) =>
        new(r.ReadInt32(), r.ReadName(), r.ReadName(), r.ReadTable(), r.ReadBool());
}

/// <summary>A room as its joining member first sees it.</summary>
public sealed record RoomData(string Name, int MaxPlayers, bool IsOpen, bool IsVisible, PropertyTable Properties,
    string[] LobbyProperties, int MasterActor, PlayerData[] Players)
{
    public void Write(WireWriter w)
    {
        w.WriteName(Name);
        w.WriteSmall(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteTable(Properties);
        w.WriteNames(LobbyProperties);
        w.WriteInt32(MasterActor);
        // The count precedes the players because their entries vary in length and carry no end
        // mark.
        w.WriteCount(Players.Length);
        foreach (var p in Players) p.Write(w);
    }

    public static RoomData Read(ref WireReader r)
    {
        var name = r.ReadName();
        var max = r.ReadByte();
        var open = r.ReadBool();
        var visible = r.ReadBool();
        var props = r.ReadTable();
        var names = r.ReadNames(ProtocolLimits.MaxPropertiesPerOwner, "lobby properties");
        var master = r.ReadInt32();
        var playerCount = r.ReadCount();
        // Refused before the array is allocated, so the announced count alone cannot reserve more
        // than a full room's worth.
        if (playerCount > ProtocolLimits.MaxPlayersPerRoom) throw new ProtocolException("too many players");
        var players = new PlayerData[playerCount];
        for (var i = 0; i < playerCount; i++) players[i] = PlayerData.Read(ref r);
        return new RoomData(name, max, open, visible, props, names, master, players);
    }
}

/// <summary>One entry of a room-list answer: the room's lobby-listed properties only.</summary>
public sealed record RoomListEntry(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, PropertyTable LobbyProperties)
{
    public void Write(WireWriter w)
    {
        w.WriteName(Name);
        w.WriteSmall(PlayerCount);
        w.WriteSmall(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteTable(LobbyProperties);
    }

    /// <summary>
    /// Both player counts are single bytes, matching WriteSmall, and the argument order again fixes
    /// the reading order.
    /// </summary>
    public static RoomListEntry Read(ref WireReader r) =>
        new(r.ReadName(), r.ReadByte(), r.ReadByte(), r.ReadBool(), r.ReadTable());
}
