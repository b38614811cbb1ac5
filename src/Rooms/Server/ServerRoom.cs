using Cellblast.Rooms.Protocol;

namespace Cellblast.Rooms.Server;

/// <summary>A member of a server room: active with its peer, or inactive (left keeping its place) since a time.</summary>
internal sealed class RoomMember(int actor, string userId, string nickName, PropertyTable properties)
{
    public int Actor { get; } = actor;

    /// <summary>What a returning connection must show to take this place back (see <see cref="Protocol.SeatKey"/>).</summary>
    public string SeatKey { get; } = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    public string UserId { get; } = userId;
    public string NickName { get; set; } = nickName;
    public PropertyTable Properties { get; } = properties;
    public ServerPeer? Peer { get; set; }
    public long InactiveSinceMs { get; set; }
    public bool IsActive => Peer != null;

    public PlayerData ToData() => new(Actor, UserId, NickName, new PropertyTable(Properties), !IsActive);
}

/// <summary>A room as the server keeps it.</summary>
internal sealed class ServerRoom(string name, TypedLobby lobby, RoomOptionsData options, long createdMs, string creatorAddress)
{
    public string Name { get; } = name;

    /// <summary>The options the room was created with, as asked.</summary>
    public RoomOptionsData CreatedWith { get; } = options;

    /// <summary>Network address of the connection that created the room (rooms are counted per address).</summary>
    public string CreatorAddress { get; } = creatorAddress;
    public TypedLobby Lobby { get; } = lobby;
    public int MaxPlayers { get; } = options.MaxPlayers;
    public bool IsOpen { get; set; } = options.IsOpen;
    public bool IsVisible { get; set; } = options.IsVisible;
    public PropertyTable Properties { get; } = new(options.Properties.Where(p => p.Value != null));
    public string[] LobbyProperties { get; } = options.LobbyProperties.Distinct().ToArray();
    public int PlayerTtlMs { get; } = Math.Max(0, options.PlayerTtlMs);
    public long CreatedMs { get; } = createdMs;
    public int MasterActor { get; set; }
    public SortedDictionary<int, RoomMember> Members { get; } = new();

    /// <summary>The encoded buffered calls of the room, oldest first, sent to each player who joins.</summary>
    public List<byte[]> BufferedCalls { get; } = new();
    public int BufferedCallBytes { get; set; }

    public int ActiveCount => Members.Values.Count(m => m.IsActive);
    public bool IsFull => Members.Count >= MaxPlayers;
    public IEnumerable<RoomMember> Active => Members.Values.Where(m => m.IsActive);

    /// <summary>The lowest actor number no member, active or inactive, holds.</summary>
    public int FreeActor()
    {
        var actor = 1;
        while (Members.ContainsKey(actor)) actor++;
        return actor;
    }

    /// <summary>The active member after <paramref name="actor"/> in actor order, wrapping round; 0 when none.</summary>
    public int NextActiveAfter(int actor)
    {
        var active = Active.Select(m => m.Actor).ToList();
        if (active.Count == 0) return 0;
        var next = active.FirstOrDefault(a => a > actor);
        return next != 0 ? next : active[0];
    }

    public RoomData ToData() => new(Name, MaxPlayers, IsOpen, IsVisible, new PropertyTable(Properties), LobbyProperties,
        MasterActor, Members.Values.Select(m => m.ToData()).ToArray());

    public PropertyTable LobbyView()
    {
        var view = new PropertyTable();
        foreach (var key in LobbyProperties)
            if (Properties.TryGetValue(key, out var v)) view[key] = v;
        return view;
    }
}

/// <summary>One connection as the server core knows it.</summary>
internal sealed class ServerPeer(int id, string address, long connectedMs)
{
    public int Id { get; } = id;
    public string Address { get; } = address;

    /// <summary>The latest kept-place claim of this connection: room name and key.</summary>
    public (string Room, string Key)? SeatClaim { get; set; }
    public bool Welcomed { get; set; }
    public string UserId { get; set; } = "";
    public string NickName { get; set; } = "";
    public int TimeoutMs { get; set; }
    public long LastHeardMs { get; set; } = connectedMs;
    public int Strikes { get; set; }
    public long BudgetWindowMs { get; set; } = connectedMs;
    public int MessagesInWindow { get; set; }
    public long DirectoryWindowMs { get; set; }
    public int DirectoryCalls { get; set; }
    public ServerRoom? Room { get; set; }
    public RoomMember? Member { get; set; }
    public string Label => UserId.Length > 0 ? $"peer {Id} ({UserId})" : $"peer {Id} from {Address}";
}
