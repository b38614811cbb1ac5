using Cellblast.Engine;
using Cellblast.Rooms;

namespace Cellblast.Game;

/// <summary>
/// The room service connection of one app. It services the client once a frame on the app's thread, so room
/// callbacks arrive between the frame's calls, and passes raised events on to whoever listens now; the
/// client behind it may be replaced (a new connection) without listeners having to move.
/// </summary>
public sealed class RoomConnection : IFramePump
{
    public RoomConnection(RoomClient client)
    {
        Client = client;
        Client.EventReceived += Forward;
    }

    public RoomClient Client { get; private set; }

    /// <summary>Raised events of the current room, each as it is delivered.</summary>
    public event Action<RoomEvent>? EventReceived;

    public bool InRoom => Client.InRoom;
    public Room? CurrentRoom => Client.CurrentRoom;
    public bool IsMasterClient => Client.IsMasterClient;

    /// <summary>Puts a new client in place of the old one (which is disposed).</summary>
    public void Replace(RoomClient client)
    {
        if (ReferenceEquals(client, Client)) return;
        Client.EventReceived -= Forward;
        Client.Dispose();
        Client = client;
        Client.EventReceived += Forward;
    }

    private void Forward(RoomEvent e) => EventReceived?.Invoke(e);

    public void Pump()
    {
        Client.Service();
    }

    /// <summary>The connection of <paramref name="app"/>, or null for an app that never had one.</summary>
    public static RoomConnection? Of(App app) => app.GetService<RoomConnection>();
}
