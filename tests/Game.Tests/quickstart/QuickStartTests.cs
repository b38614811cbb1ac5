/*
 * Starts the game through QuickStart.Begin with different options and checks that a counted-down
 * match comes out, with the right names, characters and places. Most tests run simulated phones
 * against an in-memory room service, where waiting costs only simulated time; the UDP test steps
 * two apps by hand against an embedded server and uses a real clock. Scenes registers a small menu
 * and arena and has to run on an app before Begin, except where the full game content is
 * registered instead. Match is then polled until the game has started.
 */
using System.Diagnostics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using Cellblast.Rooms;
using Cellblast.Rooms.Hosting;

namespace Cellblast.Game.Tests.quickstart;

/// <summary>The developer quick start: offline straight into the arena, online two phones meeting through
/// matchmaking in the chosen arena and counting down together, on the in-memory service and over real UDP.</summary>
public class QuickStartTests
{
    private const string Arena = "QuickArena";

    /// <summary>
    /// The menu is added first and so gets build index 0, which a test below uses to tell that the
    /// arena has not loaded. The arena holds nothing but the numbered start points.
    /// </summary>
    private static void Scenes(App app)
    {
        GameContent.RegisterMatchContent(app);
        app.Scenes.Add("Menu", _ => { });
        app.Scenes.Add(Arena, a =>
        {
            for (int i = 0; i < MatchWorld.StartPoints.Length; i++)
                a.CreateObject(MatchObjects.StartPointPrefix + i).Transform.Position = MatchWorld.StartPoints[i];
        });
    }

    /// <summary>
    /// Gives null while no match is loaded, so that a wait can poll it from the first frame on.
    /// </summary>
    private static GameManager_script? Match(App app) => app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();

    [Fact]
    public void Offline_the_arena_loads_with_a_registered_profile_and_counts_down()
    {
        var phone = new Phones(1, p => Scenes(p.App))[0];
        QuickStart.Begin(phone.App, new QuickStartOptions { Scene = Arena, Offline = true, Login = "quicktester" });
        Assert.True(phone.App.RunUntil(() => Match(phone.App)?.GameStarted == true, 8));
        var data = phone.Data();
        // The ID takes the first seven letters of the login: "quicktester" gives "quickte".
        Assert.StartsWith("PlayerID_quickte_", data.PlayerID);
        Assert.StartsWith("Player ", data.PlayerName);
        Assert.Equal("golub", data.PlayerColor);
        var character = phone.App.Find(data.PlayerID)!;
        // Offline the player stands at start point 0.
        Assert.Equal(MatchWorld.StartPoints[0], character.Position);
        Assert.NotNull(character.GetComponentInChildren<UiLabel>());
        Assert.Equal(data.PlayerName, character.GetComponentInChildren<UiLabel>()!.Text);
    }

    [Fact]
    public void A_chosen_character_is_played_and_the_round_tally_books_its_template_and_its_skills()
    {
        var phone = new Phones(1, p => Scenes(p.App))[0];
        QuickStart.Begin(phone.App, new QuickStartOptions { Scene = Arena, Offline = true, Login = "quicktester", Character = "yozh" });
        Assert.True(phone.App.RunUntil(() => Match(phone.App)?.GameStarted == true && Match(phone.App)!.LocalPlayerObject != null, 8));
        var character = Match(phone.App)!.LocalPlayerObject!;
        Assert.NotNull(character.GetComponentInChildren<SkillTornado>());

        var skill = character.GetComponentInChildren<SkillMainSetup>()!;
        // The recharge is filled by hand before each use, so the skill can start twice without
        // waiting for it. The 0.1 s run, whose condition is never true, just lets time pass
        // between the two.
        for (int i = 0; i < 2; i++)
        {
            skill.SkillRechargeScr!.RechargeStatus = 1f;
            skill.MainStart();
            phone.App.RunUntil(() => false, 0.1f);
        }
        var summary = phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<RoundSummary>()!;
        // The report is read only after Finish, which closes the tally.
        summary.Finish();
        var entry = Assert.Single(summary.Report!.Players, p => p.Name == character.Name);
        // The template name joins the chosen character and the player's colour: yozh and golub.
        Assert.Equal("PlayerPrefab_yozh_golub", entry.Character);
        Assert.Equal(2, entry.Skills);
        Assert.Contains("\"character\": \"PlayerPrefab_yozh_golub\"", summary.Report.ToJson());
        Assert.Contains("\"skills\": 2", summary.Report.ToJson());
    }

    [Fact]
    public void With_a_cloud_backend_a_first_start_registers_the_profile_and_the_visit_is_counted_there()
    {
        var folder = Directory.CreateTempSubdirectory("cellblast-quick-").FullName;
        try
        {
            // The store is closed at the end of this block, before the finally part deletes the
            // folder it keeps its data in.
            using (var store = Cellblast.Cloud.Store.CloudStore.Open(Cellblast.Cloud.Store.CloudStoreOptions.InFolder(folder)))
            {
                var cloud = new SettledCloud(store);
                var app = new App(new AppOptions { Headless = true, Seed = 9, Log = new MemoryLog() });
                // The backend has to be in place before Begin, which sets up the profile.
                app.SetService(cloud.Backend());
                Scenes(app);
                QuickStart.Begin(app, new QuickStartOptions { Scene = Arena, Offline = true, Login = "cloudquick" });
                Assert.True(cloud.RunUntil(app, () => Match(app)?.GameStarted == true, 30));
                var profile = app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<Firebase_controller_script>()!;
                var record = app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<CloudProfileStore>()!;
                Assert.Equal(PlayerDataManager_script.Of(app)!.PlayerName, record.ReadRecord("PlayerName"));
                Assert.Equal("golub", record.ReadRecord("PlayerColor"));
                Assert.Equal("PlayerPrefab_utkonos", record.ReadRecord("PlayerPrefab"));
                // The match can start before the counts have reached the store, so they are waited
                // for instead of checked at once.
                Assert.True(cloud.RunUntil(app, () => record.ReadRecord("ArenaOfflineCount") == "1" && record.ReadRecord("ArenaAdCount") == "1", 10));
                Assert.NotNull(app.Find(PlayerDataManager_script.Of(app)!.PlayerID));
                Assert.True(profile.FBconnectionDone);
            }
        }
        finally
        {
            // A folder that cannot be deleted must not fail the test or cover up its real result.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Options for a phone on the in-memory service. The client's clock is the phone's own
    /// simulated one, so that its network time moves with the simulated frames and not with real
    /// time.
    /// </summary>
    private static QuickStartOptions Options(Phones phones, Phone p, string scene, int players, float wait, string login) => new()
    {
        Scene = scene, Players = players, WaitSeconds = wait, Login = login,
        Server = new RoomRegion("memory", "memory"), Connect = phones.Network.Connect,
        ClientClock = () => p.App.Clock.EpochMilliseconds,
    };

    [Fact]
    public void Two_phones_meet_through_matchmaking_and_count_down_together()
    {
        var phones = new Phones(2, p => Scenes(p.App));
        // Started a moment apart, as two people would: the second finds the first one's room.
        QuickStart.Begin(phones[0].App, Options(phones, phones[0], Arena, 2, 3, "login-0"));
        // Shorter than the 3 seconds the first phone waits for others, so its room is still open
        // when the second one looks.
        phones.RunSeconds(1);
        QuickStart.Begin(phones[1].App, Options(phones, phones[1], Arena, 2, 3, "login-1"));

        Assert.True(phones.RunUntil(() => phones.All.All(p => Match(p.App)?.GameStarted == true), 20));
        // Remembered to show that both phones share one room now and that the second round is
        // played in another.
        var room = phones[0].Client.CurrentRoom!.Name;
        foreach (var p in phones.All)
        {
            Assert.Equal(room, p.Client.CurrentRoom!.Name);
            Assert.Equal(Arena, p.App.Scenes.Active.Name);
            var gm = Match(p.App)!;
            Assert.Equal(2, gm.PlayersObjectList.Count);
            // Each phone must show each player's name, its own and the other's: four checks for
            // two phones.
            foreach (var q in phones.All)
                Assert.Equal(q.Data().PlayerName, p.App.Find(q.Data().PlayerID)!.GetComponentInChildren<PlayerNameSetup>()!.PlayerName);
        }

        // One player's character goes: the round ends on both phones, and both meet again in round 2.
        phones[1].Sender().PhotonPlayerDestroy(phones[1].Data().PlayerID, 0.2f, 1, System.Numerics.Vector3.UnitX, "");
        Assert.True(phones.RunUntil(() => phones.All.All(p => Match(p.App)!.FinalScoreObj!.ActiveSelf), 5));
        // The old game managers also count as started, so the wait below accepts only a manager
        // that is not in this list.
        var firstRound = phones.All.Select(p => Match(p.App)).ToList();
        foreach (var p in phones.All)
        {
            p.App.FindAll<RoundNextStep>(includeInactive: true).Single().PlayAgain();
            // Again a second apart, so that the second phone can find the room the first one has
            // gone to.
            phones.RunSeconds(1);
        }
        Assert.True(phones.RunUntil(() => phones.All.All(p => Match(p.App) is { GameStarted: true } gm && !firstRound.Contains(gm)), 20));
        var second = phones[0].Client.CurrentRoom!.Name;
        Assert.NotEqual(room, second);
        Assert.All(phones.All, p => Assert.Equal(second, p.Client.CurrentRoom!.Name));
    }

    [Fact]
    public void A_master_alone_starts_after_the_wait_with_bots_in_the_empty_places()
    {
        var phones = new Phones(1, p => Scenes(p.App));
        var p = phones[0];
        QuickStart.Begin(p.App, Options(phones, p, Arena, 3, 2, "solo"));
        // Still short of the 2 seconds of waiting, so the menu must be the active scene.
        phones.RunSeconds(1.5f);
        Assert.Equal(0, p.App.Scenes.Active.BuildIndex);
        Assert.True(phones.RunUntil(() => Match(p.App)?.GameStarted == true, 20));
        // Three places less the one real player leaves two for bots.
        Assert.Equal(2, Match(p.App)!.PlayersObjectList.Count(o => o.Name.StartsWith("BotPlayer")));
    }

    [Fact]
    public void On_Lvl1_two_phones_see_both_named_characters_at_their_corners()
    {
        // Uses the game's full content in place of the small test scenes, because Lvl1 and its
        // music are checked here.
        var phones = new Phones(2, p => GameContent.Register(p.App));
        foreach (var p in phones.All)
        {
            QuickStart.Begin(p.App, Options(phones, p, "Lvl1", 2, 3, "lvl1-" + p.Index));
            phones.RunSeconds(1);
        }
        Assert.True(phones.RunUntil(() => phones.All.All(p => Match(p.App)?.GameStarted == true), 20));
        foreach (var p in phones.All)
        {
            Assert.Equal("Lvl1", p.App.Scenes.Active.Name);
            Assert.Equal(1, Match(p.App)!.MusicTrackIndex);
            Assert.NotNull(p.App.Find(MusicObjectTemplate.ObjectName)!.GetComponent<MusicScript>());
            foreach (var q in phones.All)
            {
                var character = p.App.Find(q.Data().PlayerID)!;
                Assert.Equal(q.Data().PlayerName, character.GetComponentInChildren<UiLabel>()!.Text);
                // Online the actor number in the room picks the start point. The corner is looked
                // up on the phone that is watching, so both positions come from the same world.
                var corner = p.App.Find(MatchObjects.StartPointPrefix + q.Client.LocalPlayer.ActorNumber)!;
                Assert.Equal(corner.Position, character.Position);
            }
        }
    }

    [Fact]
    public void Over_real_udp_two_programs_count_down_together()
    {
        // Created first, since the server is started with this app's version.
        var a = NewUdpApp("udp-a");
        using var server = EmbeddedRoomServer.Start(a.Options.Version);
        QuickStart.Begin(a, new QuickStartOptions { Scene = Arena, Players = 2, WaitSeconds = 30, Login = "udp-a", Server = server.Region });
        var watch = Stopwatch.StartNew();
        // The first program is in its room before the second one looks for one.
        while (RoomConnection.Of(a)?.Client.InRoom != true && watch.Elapsed < TimeSpan.FromSeconds(30))
        {
            // Real sockets need real time, so the loop steps the app by hand and sleeps between
            // steps. Each step adds 1/60 s of game time however long it really took, which is why
            // the limits use the stopwatch.
            a.Step(1f / 60f);
            Thread.Sleep(5);
        }
        var b = NewUdpApp("udp-b");
        QuickStart.Begin(b, new QuickStartOptions { Scene = Arena, Players = 2, WaitSeconds = 30, Login = "udp-b", Server = server.Region });

        var started = new Dictionary<App, double>();
        watch.Restart();
        while (started.Count < 2 && watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            foreach (var app in new[] { a, b })
            {
                app.Step(1f / 60f);
                // TryAdd keeps the time of the first frame in which a program had started; later
                // frames do not overwrite it.
                if (Match(app)?.GameStarted == true) started.TryAdd(app, watch.Elapsed.TotalSeconds);
            }
            Thread.Sleep(5);
        }
        // Fails if the loop above ran out of its 60 seconds before both had started.
        Assert.Equal(2, started.Count);
        // Starting together means within one second of real time.
        Assert.InRange(Math.Abs(started[a] - started[b]), 0, 1.0);
        foreach (var app in new[] { a, b })
        {
            Assert.Equal(2, Match(app)!.PlayersObjectList.Count);
            // Both IDs are looked up in each program, so each must have its own character and the
            // other's.
            Assert.NotNull(app.Find(PlayerDataManager_script.Of(a)!.PlayerID));
            Assert.NotNull(app.Find(PlayerDataManager_script.Of(b)!.PlayerID));
        }
    }

    /// <summary>
    /// Each program gets its own device ID and seed, as two separate devices would. The seed comes
    /// from a string hash, which .NET varies between processes, so no check may depend on
    /// particular random values.
    /// </summary>
    private static App NewUdpApp(string id)
    {
        var app = new App(new AppOptions { Headless = true, Seed = id.GetHashCode(), Log = new MemoryLog(), DeviceId = id });
        Scenes(app);
        return app;
    }
}
