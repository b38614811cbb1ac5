/*
 * Presses the buttons of a running menu and checks what that leaves in the settings store, in the
 * live app and on the button itself. The menu tests take a registered player from MenuRig and open
 * the panel with OpenSettings; Stored reads the raw value behind a key. The bad-value test needs
 * no menu: it writes a settings file by hand and asks GameSettings about it. The matchmaking test
 * uses two phones from MatchmakingRig and hands text straight to the developer fields.
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.online.matchmaking;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.menus;

/// <summary>The settings panel: every switch stores its key, applies it and shows it again after a restart; a bad
/// stored value reads as its key's default; the rename guard; the developer area and its matchmaking fields.</summary>
public class SettingsPanelTests
{
    /// <summary>The button pressed, the key it writes and the stored value (as the store's JSON text).</summary>
    public static TheoryData<string, string, string> Switches => new()
    {
        { "MusicRow_MusicOff", "Music", "0" },
        { "VibrationRow_VibrationDisable", "VibrationOn", "0" },
        { "InterfaceRow_InGameInterfaceDisableTrue", "InGameInterfaceDisable", "1" },
        { "ControlRow_ControlTaps", "Control", "Taps" },
        { "ControlRow_ControlStickLeft", "Control", "StickLeft" },
        { "Size720x1280", "ResH", "1280" },
        { "FullScreenButton", "FullScreen", "1" },
    };

    /// <summary>
    /// A row has to pick a choice that is not the default, because the marker must be off before
    /// the click and on after it. A key with an effect of its own also needs a case in the switch
    /// below; Control has none, so the stored text and the marker are its evidence.
    /// </summary>
    [Theory, MemberData(nameof(Switches))]
    public void A_switch_stores_its_key_applies_it_and_shows_it_after_a_restart(string button, string key, string stored)
    {
        using var rig = new MenuRig();
        var app = rig.Registered("settings-" + key.ToLowerInvariant(), "Sid");
        OpenSettings(app);
        var marker = MenuRig.Button(app, button).SceneObject.Transform.Children.Single(c => c.Name == "Marker").SceneObject;
        Assert.False(marker.ActiveSelf);
        MenuRig.Button(app, button).InvokeClick();
        Assert.Equal(stored, Stored(app, key));
        Assert.True(marker.ActiveSelf);
        var data = PlayerDataManager_script.Of(app)!;
        switch (key)
        {
            case "Music":
                Assert.All(app.FindFirst<MusicScript>()!.AudioSourceList.Take(3), s => Assert.False(s.Enabled));
                break;
            case "VibrationOn":
                Assert.False(data.VibrationOn);
                break;
            case "InGameInterfaceDisable":
                Assert.True(data.InGameInterfaceDisable);
                break;
            case "ResH":
                Assert.Equal((720, 1280), app.Screen.RequestedWindowSize);
                Assert.Equal("720", Stored(app, "ResW"));
                break;
            case "FullScreen":
                Assert.True(app.Screen.RequestedFullScreen);
                break;
        }

        // The next start of the program reads the same choice and shows it.
        var again = rig.Program("settings-" + key.ToLowerInvariant());
        // A player who has not finished an arena starts on the first-play arena; back to the menu from there.
        MenuRig.RunUntil(again, () => again.Scenes.Active.Name == MainMenuScene.FirstPlayScene, "the second start");
        var dataAgain = PlayerDataManager_script.Of(again)!;
        // These two hold for every row, since pressing one switch must leave the others alone:
        // after the Music row vibration is still on and the interface is still shown.
        Assert.Equal(key != "VibrationOn", dataAgain.VibrationOn);
        Assert.Equal(key == "InGameInterfaceDisable", dataAgain.InGameInterfaceDisable);
        if (key == "Music") Assert.All(again.FindFirst<MusicScript>()!.AudioSourceList.Take(3), s => Assert.False(s.Enabled));
        if (key == "ResH") Assert.Equal((720, 1280), again.Screen.RequestedWindowSize);
        if (key == "FullScreen") Assert.True(again.Screen.RequestedFullScreen);
        // OpenSettings presses a button of the main menu, so scene 0 has to be loaded and its
        // options shown first.
        again.Scenes.LoadNow(0);
        MenuRig.RunUntil(again, () => MenuRig.Shown(MenuRig.Panel(again, "MenuMainOptions")), "the menu");
        OpenSettings(again);
        Assert.True(again.FindAll<UiButton>().Single(b => b.Name == button).SceneObject.Transform.Children.Single(c => c.Name == "Marker").SceneObject.ActiveSelf);
    }

    [Fact]
    public void Music_switched_on_again_enables_the_sources_and_raises_the_menu_music_over_five_seconds()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("music-again", "Mo");
        OpenSettings(app);
        MenuRig.Button(app, "MusicRow_MusicOff").InvokeClick();
        var music = app.FindFirst<MusicScript>()!;
        var menuMusic = music.AudioSourceList[0];
        float normal = music.AudioSourceVolumeDict[menuMusic];
        menuMusic.Volume = 0;
        MenuRig.Button(app, "MusicRow_MusicOn").InvokeClick();
        Assert.Equal("1", Stored(app, "Music"));
        Assert.All(music.AudioSourceList.Take(3), s => Assert.True(s.Enabled));
        app.Run(150);
        // The rise starts from the zero set above and takes five seconds, so Run(150) should end
        // near its middle, between 30 and 70 percent of normal; the further 160 bring it to within
        // 0.01 of full volume.
        Assert.InRange(menuMusic.Volume, normal * 0.3f, normal * 0.7f);
        app.Run(160);
        Assert.InRange(menuMusic.Volume, normal - 0.01f, normal + 0.01f);
    }

    [Fact]
    public void A_settings_file_with_bad_values_reads_each_key_as_its_default()
    {
        var folder = Directory.CreateTempSubdirectory("cellblast-settings-").FullName;
        try
        {
            // Each value is bad in its own way: text for a number, 7 and 2 for keys that hold 0 or
            // 1, an unknown control name, a negative width. The file is in place before the App is
            // created on this folder.
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName),
                """{"Music":"loud","VibrationOn":7,"InGameInterfaceDisable":2,"Control":"Sideways","ResW":-5,"ResH":900,"FullScreen":"yes"}""");
            var app = new App(new AppOptions { Headless = true, Seed = 1, Log = new MemoryLog(), DataDir = folder });
            Assert.True(GameSettings.MusicOn(app));
            Assert.True(GameSettings.VibrationOn(app));
            Assert.False(GameSettings.InterfaceHidden(app));
            Assert.Equal(GameSettings.StickRight, GameSettings.Control(app));
            // The height of 900 does not survive alone: with a width of -5 the whole pair reads as
            // null.
            Assert.Null(GameSettings.Resolution(app));
            Assert.False(GameSettings.FullScreen(app));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The length is counted after trimming: the second row is six characters long but holds only
    /// two letters, and is refused like the first.
    /// </summary>
    [Theory]
    [InlineData("Al", false)]
    [InlineData("  Al  ", false)]
    [InlineData("Ada", true)]
    public void A_rename_needs_three_letters(string typed, bool stored)
    {
        using var rig = new MenuRig();
        var app = rig.Registered("renamer-" + typed.Trim().Length, "Original");
        OpenSettings(app);
        app.Find("NameField")!.GetComponent<UiInputField>()!.Text = typed;
        MenuRig.Button(app, "RenameButton").InvokeClick();
        var uid = MenuRig.Uid(app);
        // An accepted name is awaited in the database record. A refusal has no event to wait for,
        // so some frames pass to let a wrong write show up before the checks.
        if (stored) MenuRig.RunUntil(app, () => rig.Read($"players_list/{uid}/PlayerName")?.ToString() == "Ada", "the new name");
        else app.Run(30);
        Assert.Equal(stored ? "Ada" : "Original", rig.Read($"players_list/{uid}/PlayerName")?.ToString());
        Assert.Equal(stored ? "Ada" : "Original", PlayerDataManager_script.Of(app)!.PlayerName);
        var shown = app.FindFirst<ShowMsg>()!.TextMProComp!.Text;
        Assert.Equal(!stored, shown.Contains("A name needs at least 3 letters.", StringComparison.Ordinal));
    }

    [Fact]
    public void Seven_taps_on_the_title_show_the_developer_area_and_its_advert_button_plays_an_advert()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("developer", "Dev");
        OpenSettings(app);
        var spot = app.Find("DebugSpot")!.GetComponent<UiButton>()!;
        for (int i = 0; i < 6; i++) spot.InvokeClick();
        // Six taps are the last count that must still do nothing. The button is hidden at this
        // point, so the search includes inactive objects, and the same reference is checked again
        // after the seventh tap.
        var devButton = app.FindAll<UiButton>(includeInactive: true).Single(b => b.Name == "DeveloperButton").SceneObject;
        Assert.False(devButton.ActiveSelf);
        spot.InvokeClick();
        Assert.True(devButton.ActiveSelf);
        MenuRig.Button(app, "DeveloperButton").InvokeClick();
        MenuRig.RunUntil(app, () => MenuRig.Shown(app.Find(DeveloperArea.ObjectName)), "the developer area");
        app.Run(20);
        Assert.Matches("^[0-9]+$", app.Find("FrameRate")!.GetComponent<UiLabel>()!.Text);

        MenuRig.Button(app, "StartAdButton").InvokeClick();
        MenuRig.RunUntil(app, () => app.FindFirst<HouseAdPanel>() != null, "the advert the developer asked for");
    }

    [Fact]
    public void The_forced_arena_and_player_count_fields_reach_matchmaking()
    {
        var phones = MatchmakingRig.Make(0);
        var a = MatchmakingRig.Add(phones);
        var b = MatchmakingRig.Add(phones);
        a.Matchmaking().Lvl_objects_autoCount = 5;
        foreach (var p in new[] { a, b })
        {
            var fields = p.App.CreateObject("DeveloperFields");
            // "2" sets ExpectedPlayersToStart and " 3 " sets ForceLvlToLoad in spite of its
            // spaces; "three" is no number and leaves the 3 in place.
            fields.AddComponent<PlayersCountEditScript>().TextMeshUpdated("2");
            fields.AddComponent<LvlEditScript>().TextMeshUpdated(" 3 ");
            fields.GetComponent<LvlEditScript>()!.TextMeshUpdated("three");
        }
        Assert.Equal((3, 2), (a.Matchmaking().ForceLvlToLoad, a.Matchmaking().ExpectedPlayersToStart));
        a.Matchmaking().StartMatchMaking();
        // The first phone has to be in its room before the second starts searching, so that there
        // is a room for the second to find. MaxPlayers of 2 shows that the typed count reached the
        // room.
        Assert.True(phones.RunUntil(() => a.Client.InRoom, 5));
        Assert.Equal(2, a.Room()!.MaxPlayers);
        b.Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => a.Scene() > 0 && b.Scene() > 0, 10));
        Assert.Equal((3, 3), (a.Scene(), b.Scene()));
    }

    private static SettingsScript OpenSettings(App app)
    {
        MenuRig.Button(app, "SettingsButton").InvokeClick();
        MenuRig.RunUntil(app, () => MenuRig.Shown(app.Find("SettingsPanel")), "the settings panel");
        app.Run(20);
        return app.Find("SettingsPanel")!.GetComponent<SettingsScript>()!;
    }

    /// <summary>
    /// Gives one text for both kinds of value, so the table can hold plain strings. A non-empty
    /// text such as Taps is returned as it is; otherwise the key is read as a number, so a stored 0
    /// becomes "0". The fallback int.MinValue cannot be mistaken for an expected value.
    /// </summary>
    private static string Stored(App app, string key) =>
        app.Settings.HasKey(key) ? (app.Settings.GetString(key, "") is { Length: > 0 } s ? s : app.Settings.GetInt(key, int.MinValue).ToString()) : "(none)";
}
