using System.Diagnostics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Rooms;
using Cellblast.Rooms.Hosting;
using Cellblast.Rooms.Transport;

namespace Cellblast.Game.Tests.online.matchmaking;

/// <summary>Matchmaking end to end over real UDP on loopback: phones meet by rating on one room server, a late one
/// joins during the wait and gets the room's buffered deletions, and a server that goes away sends all back.</summary>
public class UdpMatchmakingTests
{
    private const string Version = "udp-mm";

    /// <summary>A headless phone with the fixture arena (plus a crate the buffered deletion removes), a local profile
    /// and a UDP room client on <paramref name="server"/>. Its app clock follows real time, as a program's does.</summary>
    private static App Phone(string login, RoomRegion server)
    {
        var app = new App(new AppOptions { Headless = true, Seed = login.GetHashCode(), Log = new MemoryLog(), DeviceId = login, Version = Version });
        GameContent.RegisterMatchContent(app, scene => scene.Name == MatchWorld.Arena);
        app.Scenes.Add("Menu", _ => { });
        app.Scenes.Add(MatchWorld.Arena, a =>
        {
            for (int i = 0; i < MatchWorld.StartPoints.Length; i++)
                a.CreateObject(MatchObjects.StartPointPrefix + i).Transform.Position = MatchWorld.StartPoints[i];
            a.CreateObject("crate");
        });
        app.Scenes.LoadNow(0);
        var pm = PlayerManagerObject.Create(app);
        var data = pm.GetComponent<PlayerDataManager_script>()!;
        data.PlayerName = login;
        data.MakePlayerID(login);
        pm.GetComponent<LocalProfileStore>()!.RegisterIfNew(login);
        QuickStart.UseRoomService(app, server);
        app.Step(1f / 60f);
        var matchmaking = pm.GetComponent<PhotonConnect_script>()!;
        matchmaking.Lvl_objects_autoCount = 1;
        matchmaking.MaxExpiredTime = 6;
        return app;
    }

    private static PhotonConnect_script Matchmaking(App app) => PhotonConnect_script.Of(app)!;
    private static RoomClient Client(App app) => RoomConnection.Of(app)!.Client;

    /// <summary>Steps the apps in real time until the condition holds; false after <paramref name="seconds"/>.</summary>
    private static bool RunUntil(IEnumerable<App> apps, Func<bool> condition, double seconds)
    {
        var list = apps.ToList();
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) return false;
            var now = watch.Elapsed.TotalSeconds;
            foreach (var app in list) app.Step((float)Math.Max(now - last, 0.001));
            last = now;
            Thread.Sleep(5);
        }
        return true;
    }

    [Fact]
    public void Three_phones_meet_by_rating_and_the_late_one_never_sees_what_the_room_deleted_before_it_came()
    {
        using var server = EmbeddedRoomServer.Start(Version);
        var a = Phone("udp-a", server.Region);
        var b = Phone("udp-b", server.Region);
        var c = Phone("udp-c", server.Region);
        var all = new[] { a, b, c };
        Matchmaking(a).StartMatchMaking();
        Assert.True(RunUntil(all, () => Client(a).InRoom, 15));
        Matchmaking(b).StartMatchMaking();
        Assert.True(RunUntil(all, () => Client(b).InRoom, 15));
        // While they wait, the room deletes the crate for everyone, those to come included.
        Assert.True(Client(a).CallBuffered(GameManager_script.ObjectName, DeleteObjectRPC.RemoteFunction, "crate"));
        Assert.True(RunUntil(all, () => Client(b).CurrentRoom!.BufferedCalls.Count == 1, 5));
        Matchmaking(c).StartMatchMaking();
        Assert.True(RunUntil(all, () => all.All(p => p.Scenes.Active.Name == MatchWorld.Arena), 20));

        var room = Client(a).CurrentRoom!.Name;
        Assert.All(all, p => Assert.Equal(room, Client(p).CurrentRoom!.Name));
        Assert.All(all, p => Assert.Null(p.Find("crate")));
        Assert.True(RunUntil(all, () => all.All(p => p.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>()?.CountdownStarted == true), 15));
    }

    [Fact]
    public void A_room_server_that_goes_away_returns_the_phones_in_its_arena_to_the_menu()
    {
        var server = EmbeddedRoomServer.Start(Version);
        var a = Phone("udp-d", server.Region);
        var b = Phone("udp-e", server.Region);
        foreach (var p in new[] { a, b }) Matchmaking(p).ExpectedPlayersToStart = 2;
        Matchmaking(a).StartMatchMaking();
        Assert.True(RunUntil([a, b], () => Client(a).InRoom, 15));
        Matchmaking(b).StartMatchMaking();
        Assert.True(RunUntil([a, b], () => a.Scenes.Active.BuildIndex == 1 && b.Scenes.Active.BuildIndex == 1, 20));
        server.Dispose();
        // The clients notice within their disconnect timeout of 10 s.
        Assert.True(RunUntil([a, b], () => a.Scenes.Active.BuildIndex == 0 && b.Scenes.Active.BuildIndex == 0, 20));
        foreach (var p in new[] { a, b })
            Assert.Contains(((MemoryLog)p.Log).Lines, l => l.Message == "message: " + p.Localization.Get("PhotonConnect.ServerDisconnect").TrimEnd('\n'));
    }
}
