/*
 * Runs the menu scene and the road behind it against a store that the tests can read and write.
 * Most road tests follow one order: write the record or presence entries, wait until the program's
 * snapshot holds them where the run depends on it, load scene 0 again, look up UpdatePlayersOnline
 * anew, and wait for its state to change. Ratings in players_list are thousandths of a GO point,
 * while presence entries and the rating checks use whole points; one unit of road depth is 100
 * points. The last theories call the lane and visibility rules directly, without a program.
 */
using System.Text.Json.Nodes;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.menus;

/// <summary>The menu's buttons and back key, and the road of clouds: presence, the run after a rise and the arena
/// reveal, and two programs on one store seeing each other.</summary>
public class MenuAndRoadTests
{
    [Fact]
    public void A_second_click_during_the_first_buttons_zoom_is_dropped()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceC", "Cleo");
        app.Run(5);
        MenuRig.Button(app, "ShopButton").InvokeClick();
        // One frame is enough to start the shop button's zoom but not to finish it, so the next
        // click falls inside it.
        app.Run(1);
        MenuRig.Button(app, "SettingsButton").InvokeClick();
        app.Run(30);
        Assert.True(MenuRig.Shown(app.Find("ShopPanel")));
        Assert.False(MenuRig.Shown(app.Find("SettingsPanel")));
        Assert.False(MenuRig.Shown(MenuRig.Panel(app, "MenuMainOptions")));
        Assert.False(MainMenuScript.Of(app)!.BlockClick);

        // After the zoom the lock is free again: the back button works.
        app.FindAll<UiButton>().Single(b => b.Name == "BackButton" && b.IsActiveAndEnabled).InvokeClick();
        app.Run(30);
        Assert.True(MenuRig.Shown(MenuRig.Panel(app, "MenuMainOptions")));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void In_wide_and_tall_windows_the_registration_and_menu_panels_are_opaque_and_every_widget_is_inside(int width, int height)
    {
        using var rig = new MenuRig();
        var app = rig.Program("deviceW");
        // The window size is set before the registration panel is awaited, so both checked screens
        // are laid out for it.
        app.Screen.Width = width;
        app.Screen.Height = height;
        MenuRig.RunUntil(app, () => MenuRig.Shown(MenuRig.Panel(app, "MenuFirstStartInput")), "the registration panel");
        app.Run(2);
        AssertScreenWidgetsFit(app, "registration");

        app.Find("NameInput")!.GetComponent<UiInputField>()!.Text = "Wren";
        MenuRig.Button(app, "SubmitButton").InvokeClick();
        MenuRig.RunUntil(app, () => app.Scenes.Active.Name == MainMenuScene.FirstPlayScene, "the first-play scene");
        // Registration leads into the first-play scene; loading scene 0 goes straight back to the
        // menu without playing.
        app.Scenes.LoadNow(0);
        MenuRig.RunUntil(app, () => MenuRig.Shown(MenuRig.Panel(app, "MenuMainOptions")), "the menu");
        app.Run(5);
        AssertScreenWidgetsFit(app, "menu");
        AssertTextsClearOfButtons(app, "menu");
    }

    /// <summary>No shown text lying loose on a screen canvas (a link, a hint: not on a button or a panel) comes within a
    /// few pixels of a button.</summary>
    private static void AssertTextsClearOfButtons(App app, string screen)
    {
        var ui = UiSystem.Get(app);
        // Screen rectangles come from the layout, so it is brought up to date before anything is
        // measured.
        ui.Layout();
        var shown = app.FindAll<UiWidget>()
            .Where(w => w.IsActiveAndEnabled && w.GetComponentInParent<Canvas>() is { RenderMode: CanvasRenderMode.ScreenOverlay })
            .ToList();
        var buttons = shown.OfType<UiButton>().ToList();
        // With no buttons found the loops below would pass without comparing anything.
        Assert.NotEmpty(buttons);
        foreach (var label in shown.OfType<UiLabel>().Where(l => l.PlainText.Length > 0 && l.GetComponentInParent<UiButton>() == null && l.GetComponentInParent<UiPanel>() == null))
        {
            // The block of the text itself is measured and must keep 8 pixels away from each shown
            // button.
            var text = Support.ScreenText.Block(label, ui.Measurer);
            foreach (var button in buttons)
                Assert.False(Support.ScreenText.Near(text, button.ScreenRect, 8),
                    $"{screen}: {label.SceneObject.Name} at {text} touches {button.SceneObject.Name} at {button.ScreenRect} in the {app.Screen.Width}x{app.Screen.Height} window");
        }
    }

    /// <summary>Every shown widget of a screen canvas lies inside the window, and every panel is opaque, so no
    /// name board of the world behind reads through it.</summary>
    private static void AssertScreenWidgetsFit(App app, string screen)
    {
        UiSystem.Get(app).Layout();
        // Only widgets on a screen overlay count, since boards in the world may lie anywhere.
        // Labels without text are left out.
        var widgets = app.FindAll<UiWidget>()
            .Where(w => w.IsActiveAndEnabled && w.GetComponentInParent<Canvas>() is { RenderMode: CanvasRenderMode.ScreenOverlay })
            .Where(w => w is UiPanel or UiButton or UiLabel { Text.Length: > 0 })
            .ToList();
        Assert.NotEmpty(widgets);
        foreach (var w in widgets)
        {
            var r = w.ScreenRect;
            // Half a pixel is allowed for rounding: in a window 1280 wide, a right edge at 1280.5
            // passes and one at 1281 fails.
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= app.Screen.Width + 0.5f && r.Y + r.Height <= app.Screen.Height + 0.5f,
                $"{screen}: {w.SceneObject.Name} at {r} leaves the {app.Screen.Width}x{app.Screen.Height} window");
            if (w is UiPanel panel) Assert.True(panel.Color.A >= 1f, $"{screen}: panel {w.SceneObject.Name} is see-through ({panel.Color.A})");
        }
    }

    [Fact]
    public void The_back_key_on_the_menu_asks_to_quit_and_a_second_press_quits()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceQ", "Quin");
        app.Run(5);
        // The first press only opens the question. The second, with the question showing, is what
        // requests the quit.
        Press(app, KeyCode.Escape);
        Assert.True(MenuRig.Shown(app.Find("QuitAsk")));
        Assert.False(app.QuitRequested);
        Press(app, KeyCode.Escape);
        Assert.True(app.QuitRequested);
    }

    [Fact]
    public void Keys_move_the_highlight_over_the_buttons_and_Enter_presses_it()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceK", "Kai");
        app.Run(5);
        var highlight = app.FindFirst<MenuHighlight>()!;
        // Nothing is highlighted at first, so the first Down only places the highlight. Three
        // presses therefore reach the shop, the settings and online play.
        Assert.Null(highlight.Current);
        // Reading order on the main options: the shop, the settings, then the play buttons.
        Press(app, KeyCode.Down);
        Assert.Equal("ShopButton", highlight.Current!.Name);
        Press(app, KeyCode.Down);
        Press(app, KeyCode.Down);
        Assert.Equal("PlayOnlineButton", highlight.Current!.Name);
        Assert.Equal(MenuHighlight.HighlightColor, ((UiButton)highlight.Current).Outline);
        Press(app, KeyCode.Enter);
        app.Run(30);
        Assert.True(MenuRig.Shown(app.Find("PlayOnlineOptions")));
        // The online panel is the window now: the highlight starts there, with the friend switch above the play button.
        Press(app, KeyCode.Down);
        Assert.Equal("FriendButton", highlight.Current!.Name);
        Press(app, KeyCode.Down);
        Assert.Equal("FindMatchButton", highlight.Current!.Name);
    }

    [Fact]
    public void Up_and_Down_go_between_rows_and_leave_the_name_field_while_Left_and_Right_step_along_a_row()
    {
        using var rig = new MenuRig();
        var app = rig.Program("deviceRows");
        MenuRig.RunUntil(app, () => MenuRig.Shown(MenuRig.Panel(app, "MenuFirstStartInput")), "the registration panel");
        var highlight = app.FindFirst<MenuHighlight>()!;
        var field = app.Find("NameInput")!.GetComponent<UiInputField>()!;
        // Rows: the name field, the six colours, the submit button.
        Press(app, KeyCode.Down);
        Assert.Same(field, highlight.Current);
        Assert.True(field.IsFocused);
        Press(app, KeyCode.Down);
        Assert.False(field.IsFocused);
        // The colour nearest across: the two middle ones lie equally near the centre, the first of them wins.
        Assert.Equal("Color_orang", highlight.Current!.Name);
        // Color_orang is the third colour of six, so two steps to the left reach the first,
        // Color_golub.
        Press(app, KeyCode.Left);
        Press(app, KeyCode.Left);
        Assert.Equal("Color_golub", highlight.Current!.Name);
        Press(app, KeyCode.Down);
        Assert.Equal("SubmitButton", highlight.Current!.Name);
        // The way back up is judged from the centre of the submit button. The highlight returns to
        // Color_orang, not to Color_golub, where it came from.
        Press(app, KeyCode.Up);
        Assert.Equal("Color_orang", highlight.Current!.Name);
        // Three steps to the right reach the sixth colour, and the fourth runs over the end of the
        // row to the submit button.
        Press(app, KeyCode.Right);
        Press(app, KeyCode.Right);
        Press(app, KeyCode.Right);
        Press(app, KeyCode.Right);
        Assert.Equal("SubmitButton", highlight.Current!.Name);
        // Down from the last row comes round to the first; Up from there leaves the field for the last row.
        Press(app, KeyCode.Down);
        Assert.Same(field, highlight.Current);
        Press(app, KeyCode.Up);
        Assert.False(field.IsFocused);
        Assert.Equal("SubmitButton", highlight.Current!.Name);
        Assert.Equal(MenuHighlight.HighlightColor, ((UiButton)highlight.Current).Outline);
    }

    [Fact]
    public void Presence_entries_older_than_ten_minutes_are_not_shown_and_the_own_entry_goes_on_pause()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceP", "Pia");
        var online = app.FindFirst<UpdatePlayersOnline>()!;
        MenuRig.RunUntil(app, () => online.LocalPlayerObj != null, "the own character");
        long now = app.Clock.EpochMilliseconds / 1000;
        // Fresh is 9 minutes old and inside the limit, Stale is 11 minutes old and outside it.
        // High is current but 20000 points up, which is too far above a rating of 0.
        rig.Set("online_list/fresh", Entry("Fresh", now - 9 * 60, 300));
        rig.Set("online_list/stale", Entry("Stale", now - 11 * 60, 300));
        rig.Set("online_list/toohigh", Entry("High", now, 20000));

        app.Scenes.LoadNow(0);
        // Loading the scene replaces its objects, so the variable has to be pointed at the new
        // one.
        online = app.FindFirst<UpdatePlayersOnline>()!;
        var uid = MenuRig.Uid(app);
        MenuRig.RunUntil(app, () => online.PlacedPlayers.Count > 0, "the other players");
        // The extra frames give the two unwanted entries time to turn up, so the exact list below
        // means something.
        app.Run(30);
        Assert.Equal(["Fresh"], online.PlacedPlayers);
        Assert.Equal("Pia", (string?)rig.Read("online_list/" + uid + "/PlayerName"));
        // Its cloud road and name board stand with it.
        var fresh = app.FindAll<PlayerNameSetup>().Single(n => n.PlayerName == "Fresh").Transform.Parent!;
        // The name board and the clouds share a parent, so counting under that parent counts this
        // player's clouds alone.
        Assert.Equal(9, fresh.SceneObject.GetComponentsInChildren<MeshRenderer>().Count(r => r.SceneObject.Name.StartsWith(CloudTemplates.CloudPrefix)));

        app.SetPaused(true);
        MenuRig.RunUntil(app, () => rig.Read("online_list/" + uid) == null, "the entry withdrawn");
    }

    [Fact]
    public void A_rise_of_100_GO_points_runs_the_character_forward_and_reveals_the_arena_whose_threshold_it_crossed()
    {
        using var rig = new MenuRig();
        // The arena that 5000 GO points open: a bare scene in the build list is enough for its object on the road.
        var app = rig.Program("deviceR", scenes: a =>
        {
            // Lvl2 to Lvl5 are added only where the build list lacks them, each as an empty scene.
            for (int n = 2; n <= 5; n++)
                if (a.Scenes.IndexOf("Lvl" + n) < 0) a.Scenes.Add("Lvl" + n, _ => { });
        });
        MenuRig.RunUntil(app, () => MenuRig.Shown(MenuRig.Panel(app, "MenuFirstStartInput")), "the registration panel");
        MenuRig.Button(app, "SubmitButton").InvokeClick();
        var data = PlayerDataManager_script.Of(app)!;
        // The name field was left untouched, so the test waits until the startup fill has ended
        // and a name is there before it changes the record.
        MenuRig.RunUntil(app, () => data.FillPlayerDataAtStartupCorObj == null && data.PlayerName.Length > 0, "the fill");
        var uid = MenuRig.Uid(app);
        // The run starts from gopoints_old and ends at gopoints: 4900 to 5100 points, past the
        // threshold of 5000.
        rig.Set("players_list/" + uid + "/gopoints_old", JsonValue.Create(4_900_000));
        rig.Set("players_list/" + uid + "/gopoints", JsonValue.Create(5_100_000));
        data.FirstStart = false;
        var cloud = app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<Firebase_controller_script>()!;
        // The snapshot must hold the new rating before the scene loads, or the menu would start
        // from the old record and have no rise to run.
        MenuRig.RunUntil(app, () => (long?)cloud.PlayerDataSnapshot?.Child("gopoints").Value == 5_100_000, "the record's rise");

        app.Scenes.LoadNow(0);
        var online = app.FindFirst<UpdatePlayersOnline>()!;
        MenuRig.RunUntil(app, () => online.RoadRunInProgress, "the run");
        // 4900 points divided by 100 give the starting depth of 49; the goal is 5100 / 100 = 51.
        Assert.Equal(49f, online.LocalPlayerObj!.Transform.Position.Z, 1);
        var reveal = app.Find("Lvl5")!.GetComponent<NewArenaShow>()!;
        MenuRig.RunUntil(app, () => reveal.Enabled, "the reveal of Lvl5");
        // The reveal may begin only once the character has reached the new depth.
        Assert.True(online.LocalPlayerObj.Transform.Position.Z >= 51f);
        MenuRig.RunUntil(app, () => !online.RoadRunInProgress, "the end of the run", 60);
        // After the run the new rating is stored as the one already shown, so both values agree
        // again.
        MenuRig.RunUntil(app, () => (long?)rig.Read("players_list/" + uid + "/gopoints_old") == 5_100_000, "the shown rating stored");
        Assert.Equal(5, (long)rig.Read("players_list/" + uid + "/LastArenaShow")!);
        Assert.False(reveal.Enabled);
        // New clouds were laid on every row between the old depth and the new.
        var rows = app.FindAll<MeshRenderer>().Where(r => r.SceneObject.Name.StartsWith(CloudTemplates.CloudPrefix) && r.Transform.Position.X == 0)
            .Select(r => (int)MathF.Round(r.Transform.Position.Z)).ToHashSet();
        for (int z = 51; z <= 52; z++) Assert.Contains(z, rows);
    }

    [Fact]
    public void A_run_after_an_online_round_brings_the_online_panel_back_in_front_of_the_road_not_an_empty_sky()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceRo", "Rosa");
        var data = PlayerDataManager_script.Of(app)!;
        var uid = MenuRig.Uid(app);
        // A rise from 0 to 100 points is one unit of road, enough to start a run.
        rig.Set("players_list/" + uid + "/gopoints_old", JsonValue.Create(0));
        rig.Set("players_list/" + uid + "/gopoints", JsonValue.Create(100_000));
        var cloud = app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<Firebase_controller_script>()!;
        MenuRig.RunUntil(app, () => (long?)cloud.PlayerDataSnapshot?.Child("gopoints").Value == 100_000, "the record's rise");
        data.FirstStart = false;
        // Back from an online round: the menu opens on the online panel.
        data.ReturnToPlayOnline = true;

        app.Scenes.LoadNow(0);
        var online = app.FindFirst<UpdatePlayersOnline>()!;
        MenuRig.RunUntil(app, () => online.RoadRunInProgress, "the run");
        MenuRig.RunUntil(app, () => !online.RoadRunInProgress, "the end of the run", 60);
        // The panel and the road must both be back: the option panel is shown, and the arena
        // objects and the other players' root are active in the hierarchy.
        Assert.True(MenuRig.Shown(app.Find("PlayOnlineOptions")));
        Assert.True(online.Lvl_objects!.ActiveInHierarchy);
        Assert.True(online.RootOnlineObj!.ActiveInHierarchy);
    }

    [Fact]
    public void Two_programs_on_one_cloud_store_each_see_the_other_on_the_road()
    {
        using var rig = new MenuRig();
        var ann = rig.Registered("deviceT1", "Tara");
        var bob = rig.Registered("deviceT2", "Tom");
        // Tara's menu is loaded again after Tom has registered, so his entry is already in the
        // store when her road is filled.
        ann.Scenes.LoadNow(0);
        var onAnn = ann.FindFirst<UpdatePlayersOnline>()!;
        MenuRig.RunUntil(ann, () => onAnn.PlacedPlayers.Contains("Tom"), "Tom on Tara's road");
        bob.Scenes.LoadNow(0);
        var onBob = bob.FindFirst<UpdatePlayersOnline>()!;
        MenuRig.RunUntil(bob, () => onBob.PlacedPlayers.Contains("Tara"), "Tara on Tom's road");
        var tara = bob.FindAll<PlayerNameSetup>().Single(n => n.PlayerName == "Tara");
        // The character's name ends in the colour chosen in the other program, so this shows that
        // the colour travelled through the store.
        Assert.Equal("PlayerPrefab_utkonos_" + PlayerDataManager_script.Of(ann)!.PlayerColor, tara.Transform.Parent!.Name);
    }

    [Fact]
    public void The_menu_raises_the_start_up_music_on_the_first_start_and_the_menu_music_after_an_arena()
    {
        using var rig = new MenuRig();
        var app = rig.Program("deviceM");
        var music = app.Find(MusicObjectTemplate.ObjectName)!.GetComponent<MusicScript>()!;
        // Six seconds at 60 frames each leave time for the fade to reach full volume.
        app.Run(6 * 60);
        var sources = music.AudioSourceList;
        // Source 2 plays the start-up music, source 0 the menu music and source 1 the arena music.
        Assert.True(sources[2].IsPlaying);
        Assert.Equal(MusicObjectTemplate.SourceVolumes[2], sources[2].Volume, 2);
        Assert.False(sources[0].IsPlaying);

        // Back from an arena (the first arena of the run cleared the first-start flag): the menu music rises
        // and the arena music goes down.
        PlayerDataManager_script.Of(app)!.FirstStart = false;
        // Sets the scene of leaving an arena: its music is still playing at half volume when the
        // menu loads.
        sources[1].Volume = 0.5f;
        sources[1].Play();
        app.Scenes.LoadNow(0);
        app.Run(3 * 60);
        Assert.True(sources[0].IsPlaying);
        Assert.Equal(MusicObjectTemplate.SourceVolumes[0], sources[0].Volume, 2);
        Assert.Equal(0f, sources[1].Volume, 2);
        // The arena music is paused at zero volume, not merely turned down.
        Assert.True(sources[1].IsPaused);
    }

    [Fact]
    public void After_a_won_round_that_ran_the_road_the_review_request_waits_for_its_answer_and_yes_never_asks_again()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceW", "Wyn");
        var uid = MenuRig.Uid(app);
        var opened = new List<string>();
        // Links are collected in a list instead of being opened, so the test can tell which page
        // was asked for and how often.
        app.OpenUrl = opened.Add;
        // The rise in points gives a road run, while the five arenas and the won round set below
        // lead to the review request.
        rig.Set("players_list/" + uid + "/gopoints", JsonValue.Create(300_000));
        rig.Set("players_list/" + uid + "/ArenaCount", JsonValue.Create(5));
        var data = PlayerDataManager_script.Of(app)!;
        data.FirstStart = false;
        data.lastRoundWin = true;
        var cloud = app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<Firebase_controller_script>()!;
        MenuRig.RunUntil(app, () => (long?)cloud.PlayerDataSnapshot?.Child("ArenaCount").Value == 5, "the record's counts");

        app.Scenes.LoadNow(0);
        var online = app.FindFirst<UpdatePlayersOnline>()!;
        var review = MainMenuScript.Of(app)!.ReviewRequestObjLink!;
        MenuRig.RunUntil(app, () => review.ActiveSelf, "the review request", 60);
        app.Run(120);
        // After 120 more frames the run is still going, so it is held up by the unanswered
        // request.
        Assert.True(online.RoadRunInProgress);
        // The request remembers the arena count it was made at.
        long offline = (long?)rig.Read("players_list/" + uid + "/ArenaOfflineCount") ?? 0;
        Assert.Equal(5 + offline, app.Settings.GetInt("ReviewRequestArenaCount"));

        MenuRig.Button(app, "YesButton").InvokeClick();
        MenuRig.RunUntil(app, () => !online.RoadRunInProgress, "the end of the run");
        // The stored -1 replaces the arena count and marks the request as answered for good.
        Assert.Equal(-1, app.Settings.GetInt("ReviewRequestArenaCount"));
        // The whole list is compared, so a second opening of the page would fail too.
        Assert.Equal([StoreLinks.GooglePlay], opened);
    }

    [Theory]
    [InlineData(null, -3, -1, -1, 1, 3, 1)]
    [InlineData(-1, 1, 3, -2, 1, 3, -2)]
    [InlineData(-2, -6, -4, -3, -6, -4, -3)]
    [InlineData(-3, 4, 6, -4, 4, 6, -4)]
    [InlineData(1, -3, -1, 2, -3, -1, 2)]
    [InlineData(2, 4, 6, 3, 4, 6, 3)]
    [InlineData(3, -6, -4, 4, -6, -4, 4)]
    public void Lanes_alternate_sides_outward_in_each_bucket(int? counter, int minA, int maxA, int nextA, int minB, int maxB, int nextB)
    {
        var seen = new HashSet<int>();
        // Forty seeds stand in for chance: whichever lane is drawn, it must lie in an allowed
        // range together with its matching counter.
        for (int seed = 0; seed < 40; seed++)
        {
            var (x, next) = UpdatePlayersOnline.NextLane(counter, new Random(seed))!.Value;
            bool a = x >= minA && x <= maxA && next == nextA, b = x >= minB && x <= maxB && next == nextB;
            Assert.True(a || b, $"lane {x}, counter {next}");
            seen.Add(next);
        }
        // An empty bucket must be seen to start on both sides over the seeds. Once a side is set,
        // the next counter is the same for each seed.
        Assert.Equal(counter == null ? 2 : 1, seen.Count);
    }

    /// <summary>
    /// The sign tells on which side the bucket began and the size how many it holds, so both -4 and
    /// 4 mean full and give no lane.
    /// </summary>
    [Theory]
    [InlineData(-4)]
    [InlineData(4)]
    public void A_bucket_of_four_takes_no_more(int counter) => Assert.Null(UpdatePlayersOnline.NextLane(counter, new Random(1)));

    /// <summary>
    /// Both limits are exclusive and count from the own rating: 4201 - 4900 = -699 is shown, -700
    /// is not; 19999 above is shown, 20000 is not. Shows takes the other player's rating first.
    /// </summary>
    [Theory]
    [InlineData(0, -700, false)]
    [InlineData(0, -699, true)]
    [InlineData(0, 19999, true)]
    [InlineData(0, 20000, false)]
    [InlineData(4900, 4201, true)]
    public void Others_are_shown_from_700_below_to_20000_above_the_shown_rating(int own, int other, bool shown) =>
        Assert.Equal(shown, UpdatePlayersOnline.Shows(other, own));

    /// <summary>
    /// Builds a presence entry as the road reads it: the time in whole seconds and the rating in
    /// whole points, not thousandths.
    /// </summary>
    private static JsonObject Entry(string name, long time, long gopoints) => new()
    {
        ["PlayerName"] = name, ["PlayerPrefab"] = "PlayerPrefab_utkonos_zelen", ["gopoints"] = gopoints, ["time"] = time, ["region"] = "",
    };

    /// <summary>One frame with the key going down, one with it going up, as the host writes input.</summary>
    private static void Press(App app, KeyCode key)
    {
        // The release gets a frame of its own, so a test can press the same key several times in a
        // row and have each press counted.
        app.Input.BeginFrame();
        app.Input.SetKey(key, true);
        app.Step(1f / 60f);
        app.Input.BeginFrame();
        app.Input.SetKey(key, false);
        app.Step(1f / 60f);
    }
}
