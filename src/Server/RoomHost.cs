using Cellblast.Rooms.Hosting;
using Cellblast.Rooms.Server;

namespace Cellblast.Server;

/// <summary>The room service of the dedicated server: a UDP room server on the configured address and port,
/// logging each room's life in one line per change.</summary>
public sealed class RoomHost : IDisposable
{
    private readonly UdpRoomServer _server;

    private RoomHost(UdpRoomServer server) => _server = server;

    /// <summary>Starts serving; throws <see cref="System.Net.Sockets.SocketException"/> when the port is taken.</summary>
    public static RoomHost Start(ServerOptions options, Action<string> log)
    {
        var server = new UdpRoomServer(new RoomServerOptions
        {
            AppVersion = options.AppVersion,
            Log = line => log($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} rooms: {line}"),
        });
        server.Start(options.Bind, options.Port);
        return new RoomHost(server);
    }

    public int Port => _server.Port;

    public void Dispose() => _server.Dispose();
}
