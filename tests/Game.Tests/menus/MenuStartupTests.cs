/*
 * Runs headless programs against a fresh in-process cloud store and compares what the menu shows
 * with what the store holds. The store-backed tests build a MenuRig, bring a program to a known
 * point with Program or Registered, act through its buttons or PlayerDataManager_script, and then
 * step it with RunUntil, because sign-ins and writes finish over later frames. Assertions made
 * before such a wait would see a half-filled player. The name rule, the memory limit and the name
 * guard are checked directly, without a store.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests.menus;

/// <summary>From launch to the menu on a real cloud store: registration, the second start, the kept
/// "PlayerManager", the version gate and a login typed while signed in.</summary>
public class MenuStartupTests
{
    [Fact]
    public void A_first_start_registers_with_the_defaults_and_a_second_start_fills_the_same_record()
    {
        using var rig = new MenuRig();
        var first = rig.Program("deviceA");
        MenuRig.RunUntil(first, () => MenuRig.Shown(MenuRig.Panel(first, "MenuFirstStartInput")), "the registration panel");
        // Panel gives null while no menu is open and Shown counts that as hidden, so this check
        // means something only after the wait above has proved the menu open.
        Assert.False(MenuRig.Shown(MenuRig.Panel(first, "MenuMainOptions")));
        first.Find("NameInput")!.GetComponent<UiInputField>()!.Text = "Ann";
        MenuRig.Button(first, "Color_krasn").InvokeClick();
        first.Run(20);
        MenuRig.Button(first, "SubmitButton").InvokeClick();
        // Never started an arena: the fill ends in the first-play scene, offline.
        MenuRig.RunUntil(first, () => first.Scenes.Active.Name == MainMenuScene.FirstPlayScene, "the first-play scene");
        Assert.True(first.Find(PlayerDataManager_script.ObjectName)!.GetComponent<OfflineSceneManager>()!.offlineGameStarted);

        // The uid can be read only now: it comes from the signed-in user object, which the
        // finished registration guarantees.
        var uid = MenuRig.Uid(first);
        var record = rig.Read("players_list/" + uid)!;
        Assert.Equal("Ann", (string?)record["PlayerName"]);
        Assert.Equal("krasn", (string?)record["PlayerColor"]);
        // Coins are stored in thousandths, so 100_000 is a starting balance of 100 whole coins.
        Assert.Equal(100_000, (long)record["coins"]!);
        Assert.Equal(0, (long)record["gopoints"]!);
        Assert.Equal(0, (long)record["gopoints_old"]!);
        Assert.Equal(3, (long)record["LastArenaShow"]!);
        Assert.Equal("PlayerPrefab_utkonos", (string?)record["PlayerPrefab"]);
        // The start is counted by an add, which completes on its own.
        MenuRig.RunUntil(first, () => (long?)rig.Read("players_list/" + uid + "/GameCount") == 1, "the first start counted");
        // The login kept in the settings is the device id. The second program shares this data
        // folder and so starts with the same login.
        Assert.Equal("deviceA", first.Settings.GetString("loginFB"));
        MenuRig.RunUntil(first, () => (long?)rig.Read("players_list/" + uid + "/ArenaOfflineCount") == 1, "the first arena counted");

        var second = rig.Program("deviceA");
        // Waits for the name as well as the panel, so the checks below run on a menu whose player
        // data has arrived.
        MenuRig.RunUntil(second, () => PlayerDataManager_script.Of(second)!.PlayerName == "Ann" && MenuRig.Shown(MenuRig.Panel(second, "MenuMainOptions")), "the filled menu");
        Assert.False(MenuRig.Shown(MenuRig.Panel(second, "MenuFirstStartInput")));
        Assert.Equal(uid, MenuRig.Uid(second));
        // Each program has its own scripted sign-in with its own counters, so zero creates here
        // means the second start reached the existing account without registering.
        Assert.Equal(0, MenuRig.Auth(second).Creates);
        MenuRig.RunUntil(second, () => (long?)rig.Read("players_list/" + uid + "/GameCount") == 2, "the second start counted");
    }

    [Fact]
    public void The_newer_PlayerManager_removes_itself_when_the_menu_loads_again_and_nothing_signs_in_twice()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceB", "Bea");
        var first = app.Find(PlayerDataManager_script.ObjectName)!;
        Assert.Equal(1, MenuRig.Auth(app).SignIns);
        // Taken after registration, which has already loaded the menu twice, so the comparison
        // below covers only the extra trip through Lvl1.
        int signIns = MenuRig.Auth(app).SignIns, creates = MenuRig.Auth(app).Creates;
        app.Scenes.LoadNow("Lvl1");
        app.Run(5);
        app.Scenes.LoadNow(0);
        app.Run(30);
        // Inactive objects are included so that a duplicate merely switched off would still fail.
        // Comparing with the object found earlier proves that the older one survived, not just
        // that one is left.
        Assert.Same(first, Assert.Single(app.FindAll<PlayerDataManager_script>(includeInactive: true)).SceneObject);
        Assert.Equal((signIns, creates), (MenuRig.Auth(app).SignIns, MenuRig.Auth(app).Creates));
        // The menu that loaded again opens on the main options at once: the player is known.
        Assert.True(MenuRig.Shown(MenuRig.Panel(app, "MenuMainOptions")));
    }

    /// <summary>
    /// The program is version 15 in each row. A minimum of 16 blocks it; a minimum of 15 lets it
    /// through, since only a lower version is refused. Then a newest version of 16 brings the offer
    /// and 15 brings none. The blocked row returns before the offer is looked at.
    /// </summary>
    [Theory]
    [InlineData(16, 16, true, false)]
    [InlineData(15, 16, false, true)]
    [InlineData(15, 15, false, false)]
    public void A_version_below_the_minimum_shows_the_blocking_notice_and_one_below_the_newest_the_update_offer(
        int minversion, int actualversion, bool blocked, bool offered)
    {
        using var rig = new MenuRig();
        // Both settings are in the store before the program starts, so its start cannot run with
        // the gate unset.
        rig.SetGlobal("minversion", minversion);
        rig.SetGlobal("actualversion", actualversion);
        var app = rig.Program("deviceV", version: "15");
        MenuRig.RunUntil(app, () => MenuRig.Shown(MenuRig.Panel(app, "MenuFirstStartInput")), "the registration panel");
        app.Find("NameInput")!.GetComponent<UiInputField>()!.Text = "Vic";
        var submit = MenuRig.Button(app, "SubmitButton");
        var notice = app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PlayerInterfaceManager>()!.PleaseUpdateObj!;
        if (blocked)
        {
            MenuRig.RunUntil(app, () => notice.ActiveSelf, "the blocking notice");
            // Nothing under the notice can be pressed.
            var ui = UiSystem.Get(app);
            // The button's rectangle and WidgetAt count height from opposite edges, so Y is
            // flipped: on a screen 720 high, a centre at 100 is looked up at 620. Without the flip
            // the test would probe some other spot.
            var at = submit.ScreenRect.Center;
            Assert.Same(notice, ui.WidgetAt(new System.Numerics.Vector2(at.X, app.Screen.Height - at.Y))!.SceneObject);
            return;
        }
        submit.InvokeClick();
        var data = PlayerDataManager_script.Of(app)!;
        // The name shows that the fill has delivered its data, and the null coroutine field that
        // it is no longer running. The offer is judged only after both.
        MenuRig.RunUntil(app, () => data.FillPlayerDataAtStartupCorObj == null && data.PlayerName == "Vic", "the fill");
        app.Run(10);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(offered, data.UpdateRequestObj!.ActiveSelf);
    }

    [Fact]
    public void A_login_typed_while_signed_in_switches_to_that_account_and_fills_from_its_record()
    {
        // Two accounts live in one store, each registered by its own program. The uids are
        // compared to show that the switch really changes the account and not just the displayed
        // name.
        using var rig = new MenuRig();
        var other = rig.Registered("deviceD", "Dora");
        var otherUid = MenuRig.Uid(other);
        var app = rig.Registered("deviceE", "Emil");

        PlayerDataManager_script.Of(app)!.RequestFBConnect("deviceD", true);
        MenuRig.RunUntil(app, () => PlayerDataManager_script.Of(app)!.PlayerName == "Dora", "the switch");
        Assert.Equal(otherUid, MenuRig.Uid(app));
        Assert.Equal("deviceD", app.Settings.GetString("loginFB"));
        // The player id carries the login as its second part, so it has to be rebuilt on a switch;
        // a leftover id would still name deviceE.
        Assert.StartsWith("PlayerID_deviceD_", PlayerDataManager_script.Of(app)!.PlayerID);
    }

    [Fact]
    public void Leaving_the_login_field_unchanged_signs_in_nothing_and_shows_no_wait()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceF", "Fred");
        int signIns = MenuRig.Auth(app).SignIns;
        var data = PlayerDataManager_script.Of(app)!;
        MenuRig.Button(app, "SettingsButton").InvokeClick();
        MenuRig.RunUntil(app, () => MenuRig.Shown(app.Find("SettingsPanel")), "the settings panel");
        app.Run(20);
        // Hidden by hand first, so if the wait notice is visible at the end, it was the ended edit
        // that raised it.
        data.PleaseWaitObj!.SetActive(false);
        // As the field does when the highlight passes through it: its own text, unchanged, ends the edit.
        var field = app.Find("LoginInput")!.GetComponent<UiInputField>()!;
        field.Focus();
        app.Run(2);
        field.EndEditing();
        app.Run(30);
        Assert.False(data.PleaseWaitObj!.ActiveInHierarchy);
        Assert.Equal(signIns, MenuRig.Auth(app).SignIns);
        Assert.Equal("Fred", data.PlayerName);
    }

    /// <summary>
    /// The limit lies between lengths two and three: "ab" and the empty text are replaced, "abc" is
    /// kept as typed. The fixed seed makes the drawn number the same on each run.
    /// </summary>
    [Theory]
    [InlineData("ab", true)]
    [InlineData("", true)]
    [InlineData("abc", false)]
    public void A_name_of_two_characters_or_fewer_becomes_Player_and_a_number(string typed, bool replaced)
    {
        var name = InitialNameAndColorSubmit.PlayerNameRule(typed, new Random(3));
        if (!replaced)
        {
            Assert.Equal(typed, name);
            return;
        }
        Assert.Matches("^Player [0-9]+$", name);
        // Cuts off the seven characters of "Player " and parses the rest, so "Player 42" gives 42.
        // Both ends of the range are allowed.
        Assert.InRange(int.Parse(name["Player ".Length..]), 1, 998);
    }

    /// <summary>
    /// Zero stands for an unknown size and must not warn, although it is below the limit. 1699 is
    /// the last size that warns and 1700 the first that does not.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1699, true)]
    [InlineData(1700, false)]
    public void Only_a_known_memory_size_of_1699_MB_or_less_gets_the_warning(int megabytes, bool warned) =>
        Assert.Equal(warned, PlayerDataManager_script.IsLowMemory(megabytes));

    [Fact]
    public void The_name_guard_keeps_an_edit_that_the_end_of_editing_reverts()
    {
        var app = new App(new AppOptions { Headless = true, Log = new MemoryLog() });
        var o = app.CreateObject("Field");
        var field = o.Add(new UiInputField());
        var guard = o.AddComponent<TMPEndEditInputField_PlayerName>();
        guard.OnSelect("Old");
        guard.OnValueChanged("New");
        // Puts the old text back without raising a change, so the guard still remembers "New".
        // With a notifying setter it could take "Old" for a fresh edit.
        field.SetTextWithoutNotify("Old");
        guard.OnEndEdit("Old");
        Assert.Equal("New", field.Text);
        // The kept text also becomes the guard's start value.
        Assert.Equal("New", guard.startValue);
    }
}
