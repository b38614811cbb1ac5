using Cellblast.Cloud;
using Cellblast.Engine;
using Cellblast.Rooms;
using Cellblast.Rooms.Hosting;
using Cellblast.Rooms.Transport;

namespace Cellblast.Game;

/// <summary>
/// Starts a match without the menu: "PlayerManager" with a signed-in profile, in the cloud when the app has a
/// cloud backend and on this machine otherwise (a first start registers a name, the colour "golub" and
/// "PlayerPrefab_utkonos"), then either the arena offline, or matchmaking on the room service as the menu starts it,
/// with the arena forced to the chosen one. The build list must already hold the menu (index 0) and the arena.
/// </summary>
public static class QuickStart
{
    /// <summary>Registers what every match needs on <paramref name="app"/>: the stand-in character templates and
    /// the match objects of every arena scene.</summary>
    public static void Install(App app)
    {
        StandInCharacter.Register(app);
        ZombieTemplate.Register(app);
        MatchObjects.DecorateEveryArena(app);
    }

    /// <summary>
    /// Loads the menu scene, builds "PlayerManager" and starts the way to the arena. The returned object owns the
    /// embedded room server when one was started: dispose it when the program ends.
    /// </summary>
    public static QuickStartRun Begin(App app, QuickStartOptions options)
    {
        if (app.Scenes.IndexOf(options.Scene) <= 0)
            throw new ArgumentException($"'{options.Scene}' is not an arena of the build list", nameof(options));
        if (app.Scenes.Active.BuildIndex != 0) app.Scenes.LoadNow(0);

        bool cloud = app.GetService<ICloudBackend>() != null;
        var manager = app.Find(PlayerDataManager_script.ObjectName) ?? PlayerManagerObject.Create(app, cloud ? AddCloudProfile : null);
        if (app.Find(MusicObjectTemplate.ObjectName) == null) MusicObjectTemplate.Create(app, manager.Transform);
        var data = manager.GetComponent<PlayerDataManager_script>()!;
        var login = options.Login ?? app.Device.UniqueIdentifier;
        data.MakePlayerID(login);
        app.Log.Info($"quick start: {data.PlayerID}, arena {options.Scene}{(options.Offline ? " offline" : "")}, profile {(cloud ? "in the cloud" : "on this machine")}");

        var run = new QuickStartRun();
        var joiner = manager.GetComponent<QuickRoomJoin>() ?? manager.AddComponent<QuickRoomJoin>();
        if (options.Offline)
        {
            joiner.Begin(options, login);
            return run;
        }

        var region = options.Server;
        if (region == null)
        {
            run.EmbeddedServer = EmbeddedRoomServer.Start(app.Options.Version, line => app.Log.Info("room server: " + line));
            region = run.EmbeddedServer.Region;
            app.Log.Info($"quick start: embedded room server on {region.Address}");
        }
        var client = new RoomClient(new RoomClientSettings
        {
            Regions = [region],
            Clock = options.ClientClock ?? StopwatchClock(),
            Log = line => app.Log.Info("rooms: " + line),
        }, options.Connect ?? LiteNetClientTransport.Connector());
        var connection = RoomConnection.Of(app);
        if (connection == null) app.SetService(new RoomConnection(client));
        else connection.Replace(client);
        joiner.Begin(options, login);
        return run;
    }

    private static void AddCloudProfile(SceneObject playerManager)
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

/// <summary>What a quick start leaves running.</summary>
public sealed class QuickStartRun : IDisposable
{
    /// <summary>The room server this program started for itself, if any.</summary>
    public EmbeddedRoomServer? EmbeddedServer { get; internal set; }

    public void Dispose() => EmbeddedServer?.Dispose();
}
