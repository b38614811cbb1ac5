/*
 * Plays the offline arenas the way a player does and checks the data that orders them. Game sets
 * up one phone with a local profile, StartRoundOffline loads an arena, and the tests then run the
 * app until the match reports that it has started. The profile links one round to the next: a win
 * is written to its record, and the win count found there sets the next round's score goal. Scores
 * and goals are held in thousandths of the points shown on screen.
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas;

/// <summary>The shipped offline score arenas, built with the game's own content and played offline.</summary>
public class OfflineArenaTests
{
    /// <summary>
    /// Build order matters, as the first test compares build indexes and road thresholds by
    /// position. The field must also stay above Offline, which spreads it, because static fields
    /// are initialised from top to bottom.
    /// </summary>
    public static readonly string[] Names = ["Lvl2", "Lvl3", "Lvl4"];

    /// <summary>Every arena a player can play offline: the first one too, where a first start leads.</summary>
    public static readonly string[] Offline = ["Lvl1", .. Names];

    public static TheoryData<string> Arenas => new(Offline);

    /// <summary>
    /// Reads the language files from the test's output folder, so a start message without an
    /// English text is caught.
    /// </summary>
    private static readonly LocalizationTable English =
        new(Path.Combine(AppContext.BaseDirectory, "content", "localization"), "en", new MemoryLog());

    /// <summary>One phone with the game's content and arenas behind a bare menu stage, and a fresh local profile.</summary>
    private static Phone Game()
    {
        var phone = new Phones(1, p =>
        {
            GameContent.RegisterMatchContent(p.App);
            // An empty scene that gives LoadNow(0) something to load, so no arena is running when
            // the profile is made.
            p.App.Scenes.Add("Menu", _ => { });
            ArenaCatalog.RegisterAll(p.App);
            p.App.Scenes.LoadNow(0);
            var pm = PlayerManagerObject.Create(p.App);
            var data = pm.GetComponent<PlayerDataManager_script>()!;
            // The name has to be set before RegisterIfNew below, which is given it from here.
            data.PlayerName = "Ann";
            data.MakePlayerID("annsdevice");
            pm.GetComponent<LocalProfileStore>()!.RegisterIfNew(data.PlayerName);
        })[0];
        return phone;
    }

    /// <summary>
    /// In a running match SolidAt can also return solid boxes on other layers, so only those on the
    /// terrain layer are kept.
    /// </summary>
    private static List<BoxCollider> Terrain(App app, System.Numerics.Vector3 at) =>
        ArenaTestApps.SolidAt(app, at).Where(c => c.SceneObject.Layer == GameLayers.Terrain).ToList();

    [Fact]
    public void They_follow_Lvl1_in_the_build_list_each_with_its_own_music_and_a_rising_place_on_the_road()
    {
        var app = ArenaTestApps.NewApp();
        GameContent.Register(app);
        var arenas = Names.Select(n => ArenaParser.ParseFile(Path.Combine(ArenaCatalog.DefaultDirectory, n + ".arena"))).ToList();
        Assert.Equal([2, 3, 4], arenas.Select(a => a.BuildIndex!.Value));
        Assert.Equal([2, 3, 4], Names.Select(app.Scenes.IndexOf));
        // Lvl1's track is added to the three others, so the check for distinct tracks covers all
        // four arenas.
        var music = arenas.Select(a => a.MusicTrackIndex).Append(ArenaParser.ParseFile(Path.Combine(ArenaCatalog.DefaultDirectory, "Lvl1.arena")).MusicTrackIndex).ToList();
        Assert.Equal(music.Count, music.Distinct().Count());
        Assert.All(music, m => Assert.InRange(m, 1, SoundNames.ArenaMusic.Count));
        var road = arenas.Select(a => a.RoadThreshold!.Value).ToList();
        // Equality with its sorted self allows ties; the distinct count on the next line rules
        // them out, so the thresholds strictly rise.
        Assert.Equal(road.Order(), road);
        Assert.Equal(road.Count, road.Distinct().Count());
        // The menu's road opens each from its own threshold, in build order along the road.
        var onRoad = RoadArenas.From(app).Where(r => Names.Contains(r.SceneName)).ToList();
        Assert.Equal(road, onRoad.Select(r => r.OpenAtGoPoints));
        Assert.Equal(onRoad.Select(r => r.Depth).Order(), onRoad.Select(r => r.Depth));
    }

    [Theory]
    [MemberData(nameof(Arenas))]
    public void Offline_each_level_asks_for_more_than_the_last_and_the_chests_hold_enough_for_the_hardest(string arena)
    {
        var goals = new List<int>();
        int chests = 0;
        // Each win count gets a new phone, so goals[0] belongs to a player without wins and
        // goals[1] to one with five.
        foreach (var wins in new[] { 0, 5 })
        {
            var phone = Game();
            // Written before the round starts, because the goal is worked out from this count.
            phone.Profile().Record["offlineWinCount/" + arena] = wins.ToString();
            phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!.StartRoundOffline(arena);
            phone.App.RunUntil(() => phone.Match() is { GameStarted: true }, 8);
            var gm = phone.Match()!;
            // A wait that ran out shows up here, with the phone's log as the message.
            Assert.True(gm.GameStarted, phone.Log.ToString());
            Assert.True(gm.offline);
            goals.Add(gm.offlineScoreToWin);
            var setup = phone.Get<OfflineDifficultSetup_script>(GameManager_script.ObjectName)!;
            Assert.NotNull(setup.CreateRabbitComp);
            Assert.True(English.Has(setup.StartMessageToLocalise), setup.StartMessageToLocalise);
            Assert.Equal(arena, phone.App.FindFirst<ArenaInfo>()!.ArenaName);
            // Overwritten on each pass, so after the loop it holds the chests of the five-win
            // round, the one whose goal they are compared with.
            chests = phone.App.World.Objects.Count(o => !o.IsDestroyed && o.Name.StartsWith(TargetTemplates.ScoreTarget + "_"));
            // Every online place and the offline one stands on free ground.
            for (int i = 0; i <= 4; i++)
            {
                var start = phone.App.Find(ArenaFile.StartPointName(i))!.Position;
                Assert.Empty(Terrain(phone.App, start));
                Assert.NotEmpty(Terrain(phone.App, start - new System.Numerics.Vector3(0, 1, 0)));
            }
        }
        Assert.True(goals[0] > 0 && goals[1] > goals[0], $"goals {string.Join(", ", goals)}");
        // The factor 1000 turns points into the unit of the goals: a chest that adds 10000 shows
        // as 10, so a goal of 30000 takes three.
        Assert.True(chests * TargetTemplates.Points * 1000 >= goals[1], $"{chests} chests for a goal of {goals[1] / 1000}");
    }

    [Fact]
    public void Blasting_chests_to_the_score_goal_wins_the_round_pays_it_and_makes_the_next_round_harder()
    {
        var phone = Game();
        var offline = phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!;
        offline.StartRoundOffline("Lvl2");
        Assert.True(phone.App.RunUntil(() => phone.Match() is { GameStarted: true, LocalPlayerObject: not null }, 8));
        var gm = phone.Match()!;
        Assert.Equal(30000, gm.offlineScoreToWin);

        // Three chests, each beside an open cell, blown by the player's own bombs.
        var owner = phone.Data().PlayerID;
        // The first bomb goes off alone so that the state after one chest can be checked: 10000 of
        // 30000, a third of the bar, and no final score yet. The owner is the local player's id,
        // which ties the blast to that player.
        phone.Bomb(new System.Numerics.Vector3(2, 1, 7), 1, owner: owner);
        Assert.True(phone.App.RunUntil(() => gm.GoalScore == 10000, 2));
        Assert.Equal(1, gm.GoalCounter);
        Assert.Equal("10", phone.App.Find(MatchObjects.ArenaScoreName)!.GetComponent<UiLabel>()!.Text);
        var bar = phone.App.Find(OfflineGoalBar.ObjectName)!.GetComponent<OfflineGoalBar>()!.BarObj!;
        Assert.True(bar.ActiveSelf);
        Assert.Equal(1f / 3, bar.GetComponent<UiSlider>()!.Value, 0.001f);
        Assert.False(gm.FinalScoreObj!.ActiveSelf);
        phone.Bomb(new System.Numerics.Vector3(12, 1, 7), 1, owner: owner);
        phone.Bomb(new System.Numerics.Vector3(2, 1, 5), 1, owner: owner);
        Assert.True(phone.App.RunUntil(() => gm.FinalScoreObj!.ActiveSelf, 3));
        Assert.Equal(30000, gm.GoalScore);
        Assert.Equal(500000, gm.WinScore);

        // The next-step object is still inactive at this point, so the search has to include
        // inactive ones.
        var next = phone.App.FindAll<RoundNextStep>(includeInactive: true).Single();
        Assert.True(phone.App.RunUntil(() => next.SceneObject.ActiveSelf, 10));
        // The payment is the win's 500000 plus the 30000 scored, on a profile that began with
        // nothing.
        Assert.Equal("530000", phone.Profile().ReadRecord("coins"));
        Assert.Equal("530000", phone.Profile().ReadRecord("gopoints"));
        Assert.Equal("1", phone.Profile().ReadRecord("offlineWinCount/Lvl2"));

        next.PlayAgain();
        // The finished match may still count as started, so the wait also asks for a different
        // match object; otherwise it could end at once on the old round.
        Assert.True(phone.App.RunUntil(() => phone.Match() is { GameStarted: true } m && m != gm, 8));
        // With one win recorded the goal rises from 30000 to 45000, and the score for winning is
        // 1000000 where the first win brought 500000.
        Assert.Equal(45000, phone.Match()!.offlineScoreToWin);
        Assert.Equal(1000000, phone.Match()!.ScoreForWin);
    }
}
