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
        Client.BufferedCallReceived += ForwardCall;
    }

    public RoomClient Client { get; private set; }

    /// <summary>Raised events of the current room, each as it is delivered.</summary>
    public event Action<RoomEvent>? EventReceived;

    /// <summary>Buffered calls of the current room, each as it is delivered (those kept from before the join
    /// included); <see cref="Room.BufferedCalls"/> holds them all.</summary>
    public event Action<RoomCall>? BufferedCallReceived;

    public bool InRoom => Client.InRoom;
    public Room? CurrentRoom => Client.CurrentRoom;
    public bool IsMasterClient => Client.IsMasterClient;

    /// <summary>Puts a new client in place of the old one (which is disposed).</summary>
    public void Replace(RoomClient client)
    {
        if (ReferenceEquals(client, Client)) return;
        Client.EventReceived -= Forward;
        Client.BufferedCallReceived -= ForwardCall;
        Client.Dispose();
        Client = client;
        Client.EventReceived += Forward;
        Client.BufferedCallReceived += ForwardCall;
        Client.BufferedCallReceived += ForwardCall;
    }

    private void Forward(RoomEvent e) => EventReceived?.Invoke(e);
    private void ForwardCall(RoomCall c) => BufferedCallReceived?.Invoke(c);

    public void Pump()
    {
        Client.Service();
    }

    /// <summary>The connection of <paramref name="app"/>, or null for an app that never had one.</summary>
    public static RoomConnection? Of(App app) => app.GetService<RoomConnection>();
}
