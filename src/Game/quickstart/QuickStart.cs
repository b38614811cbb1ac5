using Cellblast.Cloud;
using Cellblast.Engine;
using Cellblast.Rooms;
using Cellblast.Rooms.Transport;

namespace Cellblast.Game;

/// <summary>
/// Starts a match without the menu: "PlayerManager" with a signed-in profile, in the cloud when the app has a
/// cloud backend and on this machine otherwise (a first start registers a name, the colour "golub" and
/// "PlayerPrefab_utkonos"), then either the arena offline, or a room named "quick"
/// and the scene on the room service, whose master loads the arena for every phone once the room is full or the
/// wait is over. The build list must already hold the menu (index 0) and the arena (<see cref="GameContent"/>).
/// The game only ever talks to a room client: the host starts a room server when it wants one of its own.
/// </summary>
public static class QuickStart
{
    /// <summary>Loads the menu scene, builds "PlayerManager" and starts the way to the arena. Online, the room
    /// service is <see cref="QuickStartOptions.Server"/>, which must then be given.</summary>
    public static void Begin(App app, QuickStartOptions options)
    {
        if (app.Scenes.IndexOf(options.Scene) <= 0)
            throw new ArgumentException($"'{options.Scene}' is not an arena of the build list", nameof(options));
        if (!options.Offline && options.Server == null)
            throw new ArgumentException("an online quick start needs the room server to play on", nameof(options));
        app.SetService(new QuickStartSession());
        if (app.Scenes.Active.BuildIndex != 0) app.Scenes.LoadNow(0);

        bool cloud = app.GetService<ICloudBackend>() != null;
        var manager = app.Find(PlayerDataManager_script.ObjectName) ?? PlayerManagerObject.Create(app, cloud ? AddCloudProfile : null);
        if (app.Find(MusicObjectTemplate.ObjectName) == null) MusicObjectTemplate.Create(app, manager.Transform);
        var data = manager.GetComponent<PlayerDataManager_script>()!;
        var login = options.Login ?? app.Device.UniqueIdentifier;
        data.MakePlayerID(login);
        app.Log.Info($"quick start: {data.PlayerID}, arena {options.Scene}{(options.Offline ? " offline" : "")}, profile {(cloud ? "in the cloud" : "on this machine")}");

        if (options.Autopilot && manager.GetComponent<Autopilot>() == null) manager.AddComponent<Autopilot>();
        var summary = manager.GetComponent<RoundSummary>() ?? manager.AddComponent<RoundSummary>();
        summary.ReportPath = options.ReportPath;
        summary.QuitAfterReport = options.QuitAfterReport;
        if (options.ErrorCount != null) summary.ErrorCount = options.ErrorCount;

        var joiner = manager.GetComponent<QuickRoomJoin>() ?? manager.AddComponent<QuickRoomJoin>();
        if (options.Offline)
        {
            joiner.Begin(options, login);
            return;
        }

        UseRoomService(app, options.Server!, options.Connect, options.ClientClock);
        joiner.Begin(options, login);
    }

    /// <summary>Gives the app a room client on <paramref name="server"/> (UDP unless <paramref name="connect"/>
    /// says otherwise), in place of any it had.</summary>
    public static void UseRoomService(App app, RoomRegion server, Func<RoomRegion, IClientTransport>? connect = null, Func<long>? clientClock = null)
    {
        var client = new RoomClient(new RoomClientSettings
        {
            Regions = [server],
            Clock = clientClock ?? StopwatchClock(),
            Log = line => app.Log.Info("rooms: " + line),
        }, connect ?? LiteNetClientTransport.Connector());
        var connection = RoomConnection.Of(app);
        if (connection == null) app.SetService(new RoomConnection(client));
        else connection.Replace(client);
    }

    /// <summary>Puts the cloud profile store on "PlayerManager".</summary>
    public static void AddCloudProfile(SceneObject playerManager)
    {
        playerManager.AddComponent<Firebase_controller_script>();
        playerManager.AddComponent<CloudProfileStore>();
    }

    private static Func<long> StopwatchClock()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        return () => watch.ElapsedMilliseconds;
    }
}

/// <summary>Marks an app whose run a developer quick start drives: its menu scene is then only the stage the
/// quick start waits on.</summary>
public sealed class QuickStartSession;
