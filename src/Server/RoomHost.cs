using Cellblast.Rooms.Hosting;
using Cellblast.Rooms.Server;

namespace Cellblast.Server;

/// <summary>The room service of the dedicated server: a UDP room server on the configured address and port,
/// logging each room's life in one line per change. With a PostgreSQL store the server also joins the lobby of
/// every room server registered in that database (<see cref="RoomRegistry"/>).</summary>
public sealed class RoomHost : IDisposable
{
    private readonly UdpRoomServer _server;
    private readonly RoomRegistry? _registry;

    private RoomHost(UdpRoomServer server, RoomRegistry? registry)
    {
        _server = server;
        _registry = registry;
    }

    /// <summary>Starts serving; throws <see cref="System.Net.Sockets.SocketException"/> when the port is taken.</summary>
    public static RoomHost Start(ServerOptions options, Action<string> log)
    {
        Action<string> stamped = line => log($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} rooms: {line}");
        var registry = options.Store == null ? null : new RoomRegistry(options.Store, stamped);
        var server = new UdpRoomServer(new RoomServerOptions
        {
            AppVersion = options.AppVersion,
            Log = stamped,
            Directory = registry,
        });
        try
        {
            server.Start(options.Bind, options.Port);
        }
        catch
        {
            registry?.Dispose();
            throw;
        }
        if (registry != null)
        {
            var self = $"{options.Advertise ?? options.Bind.ToString()}:{server.Port}";
            registry.Start(self);
            stamped($"registered as {self} in the room registry");
        }
        return new RoomHost(server, registry);
    }

    public int Port => _server.Port;

    public void Dispose()
    {
        _server.Dispose();
        _registry?.Dispose();
    }
}
