using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.Arenas;

/// <summary>Offline play chosen in the real main menu: the arena choice opened by "Play offline" and closed by back,
/// tapping an arena object, the golden bombs of past wins over each object and the arena list button's GO-points
/// rule.</summary>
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
        // This phone's record is made by hand, not by the start-up's sign-in, so the start-up screen is put away
        // and the main options shown as the start-up's fill would.
        phone.App.Find("IntroObj")?.SetActive(false);
        MainMenuScript.Of(phone.App)!.MenuMainOptions!.SetActive(true);
        phone.App.Run(40);
        return phone;
    }

    private static SceneObject ArenaObject(Phone p, string scene) =>
        p.App.FindAll<ClickOnArenaObj>(includeInactive: true).Single(c => c.LvlName == scene).SceneObject;

    private static OfflineSceneManager Offline(Phone p) => p.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!;

    private static void Click(Phone p, string button)
    {
        p.App.FindAll<UiButton>().Single(b => b.Name == button && b.IsActiveAndEnabled).InvokeClick();
        p.App.Run(40);
    }

    /// <summary>A press of the mouse on the screen point where the arena object's middle is seen, through the
    /// program's own pointer dispatch (so only a collider that is on can take it).</summary>
    private static void TapOnScreen(Phone p, SceneObject arena, float height = 0.6f)
    {
        Vector3 At() => p.App.MainCamera!.WorldToScreenPoint(arena.Transform.Position + new Vector3(0, height, 0));
        UiWidget? Over() => (p.App.WidgetPointerRouter as UiSystem)?.WidgetAt(new Vector2(At().X, At().Y));
        // The start-up screen and the version notice go away by themselves; the player taps once they have.
        p.App.RunUntil(() => Over() == null, 10);
        var at = At();
        Assert.True(at.Z > 0, "the arena object is in front of the camera");
        Assert.True(Over() == null, $"{Over()?.SceneObject.Name} covers the arena at {at}");
        p.App.Input.BeginFrame();
        p.App.Input.SetMouse(new Vector2(at.X, at.Y), true);
        p.App.Step(1f / 60f);
        p.App.Input.BeginFrame();
        p.App.Input.SetMouse(new Vector2(at.X, at.Y), false);
        p.App.Step(1f / 60f);
    }

    private static void Escape(Phone p)
    {
        p.App.Input.BeginFrame();
        p.App.Input.SetKey(KeyCode.Escape, true);
        p.App.Step(1f / 60f);
        p.App.Input.BeginFrame();
        p.App.Input.SetKey(KeyCode.Escape, false);
        p.App.Step(1f / 60f);
    }

    private static bool ChoiceShown(Phone p)
    {
        var road = MainMenuScript.Of(p.App)!.GetComponent<UpdatePlayersOnline>()!;
        SceneObject?[] pointers = [road.hand_pointer1, road.hand_pointer2, road.hand_pointer3, road.hand_pointer4];
        bool shown = road.ChooseArenaSign!.ActiveSelf;
        Assert.All(pointers, h => Assert.Equal(shown, h!.ActiveSelf));
        Assert.Equal(!shown, MainMenuScript.Of(p.App)!.MenuMainOptions!.ActiveSelf);
        return shown;
    }

    [Fact]
    public void With_the_choice_closed_a_tap_on_an_open_arena_does_nothing()
    {
        var phone = Menu();
        Assert.False(ChoiceShown(phone));
        TapOnScreen(phone, ArenaObject(phone, "Lvl2"));
        phone.App.Run(60);
        Assert.Equal(0, phone.App.Scenes.Active.BuildIndex);
        Assert.False(Offline(phone).offlineGameStarted);
    }

    [Fact]
    public void Play_offline_opens_the_choice_with_pointers_over_open_arenas_and_a_tap_then_plays_the_arena_offline()
    {
        var phone = Menu();
        Click(phone, "ChallengesButton");
        Assert.True(ChoiceShown(phone));
        var road = MainMenuScript.Of(phone.App)!.GetComponent<UpdatePlayersOnline>()!;
        var pointed = phone.App.FindAll<HandPointer>().Where(h => h.Hand!.ActiveSelf)
            .Select(h => phone.App.FindAll<ClickOnArenaObj>().OrderBy(c => Vector2.Distance(new(c.Transform.Position.X, c.Transform.Position.Z), new(h.Transform.Position.X, h.Transform.Position.Z))).First().LvlName)
            .ToList();
        // A new player has the two arenas of the road's start open; each gets its own pointer, the other two hide.
        Assert.Equal(["Lvl1", "Lvl2"], pointed.Order());
        Assert.True(road.hand_pointer4!.ActiveSelf);

        TapOnScreen(phone, ArenaObject(phone, "Lvl2"));
        Assert.True(phone.App.RunUntil(() => phone.App.Scenes.Active.Name == "Lvl2", 2));
        Assert.True(Offline(phone).offlineGameStarted);
        Assert.True(phone.App.RunUntil(() => phone.Match() is { GameStarted: true }, 8));
        Assert.True(phone.Match()!.offline);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("back key")]
    public void Back_closes_the_choice_shows_the_main_options_and_arenas_stop_taking_taps(string how)
    {
        var phone = Menu();
        Click(phone, "ChallengesButton");
        Assert.True(ChoiceShown(phone));
        if (how == "button") Click(phone, "ChooseArenaBackButton");
        else Escape(phone);
        phone.App.Run(10);
        Assert.False(ChoiceShown(phone));
        // The same back key press did not go on to the main options' quit question.
        Assert.False(MainMenuScript.Of(phone.App)!.SceneObject.FindChild("QuitAsk")!.ActiveSelf);
        Assert.All(phone.App.FindAll<ClickOnArenaObj>(includeInactive: true).SelectMany(c => c.SceneObject.GetComponents<BoxCollider>()), b => Assert.False(b.Enabled));
        TapOnScreen(phone, ArenaObject(phone, "Lvl2"));
        phone.App.Run(60);
        Assert.Equal(0, phone.App.Scenes.Active.BuildIndex);
    }

    [Fact]
    public void Opening_moves_arenas_just_ahead_of_the_character_30_further_once_and_turns_on_only_those_within_reach()
    {
        // Road position B = 100 (10000 GO points).
        var phone = Menu(("gopoints_old", "10000000"));
        // Local depth before -> after opening (twice), and whether it then takes taps.
        (string Scene, float Before, float After, bool Tappable)[] cases =
        [
            ("Lvl1", 100, 100, true),   // at B: not ahead, stays
            ("Lvl2", 120, 150, true),   // 20 ahead: moved 30 on
            ("Lvl3", 129, 159, true),   // just under 30 ahead: moved
            ("Lvl4", 130, 130, true),   // 30 ahead: stays
            ("Lvl5", 300, 300, true),   // at the edge of reach
            ("Lvl6", 301, 301, false),  // beyond reach
            ("Lvl8", 40, 40, true),     // behind
        ];
        foreach (var c in cases)
        {
            var t = ArenaObject(phone, c.Scene).Transform;
            t.LocalPosition = t.LocalPosition with { Z = c.Before };
        }
        Offline(phone).ShowArenaForOffline();
        Offline(phone).ShowArenaForOffline();
        foreach (var c in cases)
        {
            var arena = ArenaObject(phone, c.Scene);
            Assert.True(c.After == arena.Transform.LocalPosition.Z, $"{c.Scene} at {arena.Transform.LocalPosition.Z}, expected {c.After}");
            Assert.True(arena.GetComponents<BoxCollider>().All(b => b.Enabled == c.Tappable), $"{c.Scene} tappable should be {c.Tappable}");
        }
    }

    [Fact]
    public void The_choice_opens_and_closes_only_in_the_main_menu()
    {
        var phone = Menu();
        Offline(phone).StartRoundOffline("Lvl2");
        Assert.True(phone.App.RunUntil(() => phone.App.Scenes.Active.Name == "Lvl2", 2));
        var before = phone.App.Scenes.Active;
        Offline(phone).ShowArenaForOffline();
        Offline(phone).HideArenaForOffline();
        phone.App.Run(10);
        Assert.Same(before, phone.App.Scenes.Active);
        Assert.Null(MainMenuScript.Of(phone.App));
    }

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
        Click(phone, "ChallengesButton");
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
        Click(phone, "ChallengesButton");
        // Near its top, where the nearer arena on the same side does not stand in front of it.
        TapOnScreen(phone, ArenaObject(phone, "Lvl3"), height: 1.7f);
        phone.App.Run(60);
        Assert.Equal(0, phone.App.Scenes.Active.BuildIndex);
        Assert.StartsWith("ArenaList.Locked", phone.MessageBox().TextMProComp!.Text);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void The_arena_list_is_offered_from_5000_GO_points_per_road_arena_less_15000_and_arenas_take_no_taps_beside_it(int fromThreshold, bool offered)
    {
        // The road arenas (the tutorial is not on the road): offered from their count x 5000 - 15000 GO points.
        int roadArenas = Directory.GetFiles(ArenaCatalog.DefaultDirectory, "*.arena").Select(ArenaParser.ParseFile).Count(a => a.RoadThreshold != null);
        var phone = Menu(("gopoints_old", ((roadArenas * 5000 - 15000 + fromThreshold) * 1000).ToString()));
        var button = MainMenuScript.Of(phone.App)!.MenuMainOptions!.FindChild("ArenaListButton")!;
        Assert.Equal(offered, button.ActiveSelf);
        var boxes = phone.App.FindAll<ClickOnArenaObj>(includeInactive: true).SelectMany(c => c.SceneObject.GetComponents<BoxCollider>()).ToList();
        Assert.Equal(roadArenas, boxes.Count);
        Assert.All(boxes, b => Assert.False(b.Enabled));
        Assert.Equal(roadArenas, phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!.Lvl_objects_autoCount);
    }
}
