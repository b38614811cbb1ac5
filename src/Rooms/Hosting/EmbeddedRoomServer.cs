using System.Net;
using Cellblast.Rooms.Server;

namespace Cellblast.Rooms.Hosting;

/// <summary>The room server the desktop program starts for itself: loopback only, a free port, region "local".
/// Dispose it at exit.</summary>
public sealed class EmbeddedRoomServer : IDisposable
{
    public const string RegionName = "local";

    private readonly UdpRoomServer _server;

    private EmbeddedRoomServer(UdpRoomServer server) => _server = server;

    /// <summary>Starts serving <paramref name="appVersion"/> on 127.0.0.1 at a free port.</summary>
    public static EmbeddedRoomServer Start(string appVersion, Action<string>? log = null)
    {
        var server = new UdpRoomServer(new RoomServerOptions { AppVersion = appVersion, Log = log ?? (_ => { }) });
        server.Start(IPAddress.Loopback, 0);
        return new EmbeddedRoomServer(server);
    }

    public int Port => _server.Port;

    /// <summary>The region a client connects to: "local" at 127.0.0.1 and the bound port.</summary>
    public RoomRegion Region => new(RegionName, $"127.0.0.1:{Port}");

    public void Dispose() => _server.Dispose();
}
