using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas;

/// <summary>Offline play chosen in the real main menu: tapping an arena object, the golden bombs of past wins
/// over each object and the arena list button's GO-points rule.</summary>
public class OfflineArenaChoiceTests
{
    /// <summary>One phone in the main menu with a local player record holding <paramref name="record"/>.</summary>
    private static Phone Menu(params (string Path, string Value)[] record)
    {
        var phone = new Phones(1, p =>
        {
            GameContent.Register(p.App);
            p.App.Scenes.LoadNow(0);
        })[0];
        var profile = phone.Profile();
        profile.RegisterIfNew("Ann");
        foreach (var (path, value) in record) profile.Record[path] = value;
        phone.Data().MakePlayerID("annsdevice");
        phone.App.Run(40);
        MainMenuScript.Of(phone.App)!.MenuMainOptions!.SetActive(true);
        phone.App.Run(40);
        return phone;
    }

    private static SceneObject ArenaObject(Phone p, string scene) =>
        p.App.FindAll<ClickOnArenaObj>(includeInactive: true).Single(c => c.LvlName == scene).SceneObject;

    [Fact]
    public void Every_win_on_an_arena_shows_a_golden_bomb_over_its_object_up_to_five()
    {
        var phone = Menu(("offlineWinCount/Lvl2", "4"), ("offlineWinCount/Lvl3", "8"));
        int Shown(string scene) => ArenaObject(phone, scene).FindChild(OfflineArenaChoice.GoldenBombsName)!
            .GetComponent<ShowGoldenBombForLevel>()!.GoldenBombObjList.Count(b => b.ActiveSelf);
        Assert.Equal([0, 4, 5, 0], new[] { "Lvl1", "Lvl2", "Lvl3", "Lvl4" }.Select(Shown));
    }

    [Fact]
    public void A_tap_swells_the_arena_object_then_plays_it_offline()
    {
        var phone = Menu();
        var arena = ArenaObject(phone, "Lvl2");
        var scale = arena.Transform.LocalScale;
        arena.GetComponent<ClickOnArenaObj>()!.OnPointerDown(new PointerEvent());
        arena.GetComponent<ClickOnArenaObj>()!.OnPointerDown(new PointerEvent());
        phone.App.Run(6);
        Assert.Equal(scale * 1.2f, arena.Transform.LocalScale);
        Assert.True(phone.App.RunUntil(() => phone.App.Scenes.Active.Name == "Lvl2", 1));
        Assert.True(phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!.offlineGameStarted);
        Assert.True(phone.App.RunUntil(() => phone.Match() is { GameStarted: true }, 8));
        Assert.True(phone.Match()!.offline);
        Assert.Equal(30000, phone.Match()!.offlineScoreToWin);
    }

    [Fact]
    public void A_tap_on_an_arena_the_GO_points_have_not_opened_says_what_opens_it()
    {
        var phone = Menu();
        ArenaObject(phone, "Lvl4").GetComponent<ClickOnArenaObj>()!.OnPointerDown(new PointerEvent());
        phone.App.Run(60);
        Assert.Equal(0, phone.App.Scenes.Active.BuildIndex);
        Assert.StartsWith("ArenaList.Locked", phone.MessageBox().TextMProComp!.Text);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void The_arena_list_is_offered_from_5000_GO_points_per_road_arena_less_15000_and_then_arenas_stop_taking_taps(int fromThreshold, bool offered)
    {
        // The road arenas (the tutorial is not on the road): offered from their count x 5000 - 15000 GO points.
        int roadArenas = Directory.GetFiles(ArenaCatalog.DefaultDirectory, "*.arena").Select(ArenaParser.ParseFile).Count(a => a.RoadThreshold != null);
        var phone = Menu(("gopoints_old", ((roadArenas * 5000 - 15000 + fromThreshold) * 1000).ToString()));
        var button = MainMenuScript.Of(phone.App)!.MenuMainOptions!.FindChild("ArenaListButton")!;
        Assert.Equal(offered, button.ActiveSelf);
        var boxes = phone.App.FindAll<ClickOnArenaObj>(includeInactive: true).SelectMany(c => c.SceneObject.GetComponents<BoxCollider>()).ToList();
        Assert.Equal(roadArenas, boxes.Count);
        Assert.All(boxes, b => Assert.Equal(!offered, b.Enabled));
        Assert.Equal(roadArenas, phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!.Lvl_objects_autoCount);
    }
}
