using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Server;

/// <summary>A room as the directory of several room servers knows it: where it lives and what a search needs.</summary>
/// <param name="Server">The address clients reach its server at ("host:port").</param>
/// <param name="OptionsKey">The options and lobby it was created with, as a comparable text (see
/// <see cref="RoomDirectoryKeys.Options"/>); a quick path joins only a room of the same key.</param>
public sealed record DirectoryRoom(string Name, string Server, TypedLobby Lobby, string OptionsKey, PropertyTable LobbyView,
    int Players, int MaxPlayers, bool IsOpen, bool IsVisible);

/// <summary>How several room servers form one lobby: each publishes its rooms and reads the others'. The server
/// core calls it from its one thread; <see cref="Claim"/> and <see cref="OwnerOf"/> may ask the directory's store
/// and so take a moment, the rest answer from what the directory last read. A directory that cannot reach its
/// store answers as if this server were alone (and says so in its log), so the server keeps serving its own rooms.</summary>
public interface IRoomDirectory
{
    /// <summary>This server's address as clients reach it.</summary>
    string Self { get; }

    /// <summary>The rooms of the other live servers, as last read.</summary>
    IReadOnlyList<DirectoryRoom> Elsewhere { get; }

    /// <summary>Players connected to the other live servers, as last read.</summary>
    int PlayersElsewhere { get; }

    /// <summary>Claims the room's name for this server. Null when this server has it now; else the address of the
    /// live server that holds a room of that name.</summary>
    string? Claim(DirectoryRoom room);

    /// <summary>The address of the live server, other than this one, that holds a room of this name; null when none.</summary>
    string? OwnerOf(string name);

    /// <summary>This server's rooms and player count now; the directory stores them in its own time.</summary>
    void Publish(IReadOnlyList<DirectoryRoom> rooms, int players);
}

/// <summary>Keys shared by every server of a directory.</summary>
public static class RoomDirectoryKeys
{
    /// <summary>The options a room was created with and its lobby, as text that is equal exactly when both are.</summary>
    public static string Options(RoomOptionsData options, TypedLobby lobby)
    {
        var ordered = new PropertyTable();
        foreach (var key in options.Properties.Keys.Where(k => options.Properties[k] != null).Order(StringComparer.Ordinal)) ordered[key] = options.Properties[key];
        var w = new WireWriter();
        (options with { Properties = ordered, IsOpen = true }).Write(w);
        LobbyWire.Write(w, lobby);
        return Convert.ToHexString(w.WrittenSpan);
    }
}
