namespace Cellblast.Rooms;

/// <summary>Kind of a lobby: the default lobby lists rooms without filtering; a SQL lobby answers
/// <see cref="RoomClient.GetCustomRoomList"/> with a filter over the rooms' lobby-listed properties.</summary>
public enum LobbyType : byte
{
    Default = 0,
    SqlLobby = 2,
}

/// <summary>A lobby by name and kind. Rooms live in the lobby they were created in.</summary>
public sealed record TypedLobby(string Name, LobbyType Type)
{
    /// <summary>The unnamed default lobby.</summary>
    public static readonly TypedLobby Default = new("", LobbyType.Default);
}
