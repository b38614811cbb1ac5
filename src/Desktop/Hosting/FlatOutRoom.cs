using Cellblast.Engine;
using Cellblast.Rooms;
using Cellblast.Rooms.Server;
using Cellblast.Rooms.Transport;

namespace Cellblast.Desktop.Hosting;

/// <summary>
/// A room server in the same process on the in-memory transport, on the app's simulated clock: a headless match
/// with no dedicated server runs on it as fast as the machine goes, the app, the room server and the profile all
/// moving with the simulation. The server takes what the app sent after every frame.
/// </summary>
public sealed class FlatOutRoom : IFramePump
{
    public const string Address = "memory";

    private readonly InMemoryNetwork _network = new();
    private readonly InMemoryServer _server;
    private readonly long _start;

    public FlatOutRoom(App app)
    {
        _start = app.Clock.EpochMilliseconds;
        var clock = app.Clock;
        _server = _network.StartServer(Address, new RoomServerOptions { AppVersion = app.Options.Version, Clock = () => clock.EpochMilliseconds - _start });
        Clock = () => clock.EpochMilliseconds - _start;
        app.AddPump(this);
    }

    public RoomRegion Region { get; } = new(Address, Address);

    /// <summary>The room client's clock: milliseconds of simulated time since the server started.</summary>
    public Func<long> Clock { get; }

    public IClientTransport Connect(RoomRegion region) => _network.Connect(region);

    public void Pump() => _server.Pump();
}
