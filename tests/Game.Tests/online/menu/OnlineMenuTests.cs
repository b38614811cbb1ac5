/*
 * Checks the menu side of online play: the panel with coins, GO points and character preview, the
 * offer to switch from an offline round, the objects that show or hide with a panel, and the
 * waiting texts. Simple tests install the match world on one phone and step its app; those that
 * need a room server use MatchmakingRig and step all phones together. Components that act on being
 * enabled are mostly added to a hidden object, which is switched on once the profile or flags are
 * ready. The offer also changes the app's time scale, so several tests check that it returns to 1.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.online.menu;

/// <summary>The online menu panel, the switch offer, the online-world switch and the waiting texts.</summary>
public class OnlineMenuTests
{
    /// <summary>A phone with the panel (hidden) and its parts, the profile at 12 345 coins and 7 000 GO points.</summary>
    private static (Phone Phone, PlayOnlineMenu_script Panel) PanelPhone()
    {
        var phone = new Phones(0).Add(p => MatchWorld.Install(p));
        // The record holds thousandths and the panel cuts the fraction off: 12345678 shows as
        // 12345, and 7000999 as 7000 where rounding would give 7001.
        phone.Profile().Record["coins"] = "12345678";
        phone.Profile().Record["gopoints"] = "7000999";
        var app = phone.App;
        var root = app.CreateObject("PlayOnlineOptions");
        // Hidden before the panel is added, so each test can still change the profile or the room
        // id before the panel reads them on opening.
        root.SetActive(false);
        var panel = root.Add(new PlayOnlineMenu_script
        {
            CoinsCountWindow = app.CreateObject("Coins", root.Transform).Add(new UiLabel()),
            GoPointsCountWindow = app.CreateObject("GoPoints", root.Transform).Add(new UiLabel()),
            RoomIdWindow = app.CreateObject("RoomIdWindow", root.Transform),
            PlayerPrefabPlace = app.CreateObject("PlayerPrefabPlace"),
        });
        // The place stands outside the hidden root, at a point that differs on each axis, so a
        // preview found there must have taken its position from it.
        panel.PlayerPrefabPlace!.Transform.Position = new Vector3(2, 1, 3);
        return (phone, panel);
    }

    [Fact]
    public void Opening_the_panel_shows_whole_coins_and_go_points_and_an_inert_preview_of_the_players_character()
    {
        var (phone, panel) = PanelPhone();
        phone.Profile().Record["PlayerColor"] = "krasn";
        panel.SceneObject.SetActive(true);
        Assert.Equal(("12345", "7000"), (panel.CoinsCountWindow!.Text, panel.GoPointsCountWindow!.Text));
        Assert.True(panel.GoPointsCountWindow.SceneObject.ActiveSelf);
        Assert.False(panel.RoomIdWindow!.ActiveSelf);

        var preview = panel.PlayerPrefabObj!;
        Assert.Equal(CharacterTemplates.Prefab + "_krasn", preview.Name);
        Assert.Same(panel.PlayerPrefabPlace!.Transform, preview.Transform.Parent);
        Assert.Equal(new Vector3(2, 1, 3), preview.Position);
        Assert.Equal(190f, preview.Transform.LocalEulerAngles.Y, 2);
        // The preview is a full player character, so its physics, collider, network updates and
        // controller must all be off, or it would fall or react to input in the menu.
        Assert.True(preview.GetComponent<Rigidbody>()! is { IsKinematic: true, UseGravity: false });
        Assert.False(preview.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(preview.GetComponent<UpdateToNetwork_script>()!.Enabled);
        Assert.False(preview.GetComponent<Controller_Script_2>()!.Enabled);
        // Thirty steps give gravity or a script still running the time to move it.
        phone.App.Run(30);
        Assert.Equal(new Vector3(2, 1, 3), preview.Position); // it stays put

        // A colour button replaces the preview silently; a choice in the shop says something.
        var voice = () => panel.PlayerPrefabObj!.GetComponent<playerSetup_script>()!.SoundObjectVoice!.GetComponent<AudioSource>()!.IsPlaying;
        // The empty prefab name still yields the standard prefab, as the name checked below shows;
        // the last argument, true, keeps the voice silent. The voice lambda looks the preview up
        // on each call, so it follows the replacement.
        panel.updatePlayerPrefab("", "zelen", true);
        Assert.True(preview.IsDestroyed);
        Assert.Equal(CharacterTemplates.Prefab + "_zelen", panel.PlayerPrefabObj!.Name);
        Assert.False(voice());
        panel.updatePlayerPrefab(CharacterTemplates.Prefab, "siniy", false);
        Assert.True(voice());
        // Three previews were made in turn, and each new one must have removed the one before.
        Assert.Single(phone.App.FindAll<playerSetup_script>());
    }

    [Fact]
    public void In_friend_mode_the_room_id_window_takes_the_place_of_the_go_points()
    {
        var (phone, panel) = PanelPhone();
        // A room id present when the panel opens is what puts it in friend mode, so it is set
        // first.
        PhotonConnect_script.Of(phone.App)!.RoomId = "fox42cub";
        panel.SceneObject.SetActive(true);
        Assert.True(panel.RoomIdWindow!.ActiveSelf);
        Assert.False(panel.GoPointsCountWindow!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_switch_offer_left_alone_says_yes_after_five_seconds_while_the_game_runs_at_a_tenth()
    {
        var phone = new Phones(0).Add(p => MatchWorld.Install(p));
        var offer = phone.App.CreateObject("SwitchOnline");
        offer.SetActive(false);
        var counter = phone.App.CreateObject("Counter", offer.Transform).Add(new UiLabel());
        offer.Add(new SwitchOnlineScript { CounterObj = counter });
        offer.SetActive(true);
        Assert.Equal(0.1f, phone.App.Time.TimeScale);
        var shown = new List<string>();
        // The condition also records each new counter text. LastOrDefault gives null on the empty
        // list, which differs from "", so the label's empty starting text is recorded too.
        Assert.True(phone.App.RunUntil(() => { if (shown.LastOrDefault() != counter.Text) shown.Add(counter.Text); return !offer.ActiveSelf; }, 6));
        // Measured in unscaled time: at a tenth of the speed, five real seconds are only half a
        // second of game time.
        Assert.InRange(phone.App.Time.UnscaledTime, 5.0, 5.4);
        // From 4 down to -1 is five drops of one, which matches the five seconds.
        Assert.Equal(["", "4", "3", "2", "1", "0", "-1"], shown);
        Assert.Equal(1f, phone.App.Time.TimeScale);
        // In the menu, yes means the waiting overlay and the waiting game.
        Assert.True(phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PlayerInterfaceManager>()!.PleaseWaitObj!.ActiveSelf);
        Assert.NotNull(phone.WaitingGame().PopupCoroutine);
    }

    [Fact]
    public void Yes_during_an_offline_round_ends_it_with_the_results_leading_to_the_game_found()
    {
        var phone = new Phones(0).Add(p => MatchWorld.Install(p));
        phone.LoadArena(offline: true);
        Assert.True(phone.App.RunUntil(() => phone.Match()?.GameStarted == true, 10));
        var offer = phone.App.CreateObject("SwitchOnline");
        // Answers at once, without a counter label and without letting the countdown run.
        offer.Add(new SwitchOnlineScript()).YesChoise();
        var gm = phone.Match()!;
        Assert.True(gm.FinalScoreObj!.ActiveSelf);
        // Inactive children are searched too, so the result does not depend on which part of the
        // score screen is showing.
        Assert.True(gm.FinalScoreObj.GetComponentInChildren<RoundScoreShowScript>(includeInactive: true)!.GameFound);
        Assert.Equal(1f, phone.App.Time.TimeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_game_found_during_an_offline_round_is_offered_there_yes_leads_to_it_from_the_results_and_no_plays_on(bool yes)
    {
        var phones = MatchmakingRig.Make(2);
        var (player, other) = (phones[0], phones[1]);
        // With two players expected, the first phone's room keeps waiting until the other joins,
        // which leaves time for the offline round.
        foreach (var p in phones.All) p.Matchmaking().ExpectedPlayersToStart = 2;
        player.Matchmaking().StartMatchMaking();
        Assert.True(phones.RunUntil(() => player.Client.InRoom, 5));
        // While the room waits, the player goes to play an offline round; no waiting game pops up in it.
        player.LoadArena(offline: true);
        Assert.True(phones.RunUntil(() => player.Match() is { GameStarted: true, offline: true }, 10));
        Assert.Null(player.WaitingGame().PopupCoroutine);

        // The second phone fills the room, and that brings the offer to the player.
        other.Matchmaking().StartMatchMaking();
        var offer = player.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PlayerInterfaceManager>()!.SwitchOnlineObj!;
        Assert.True(phones.RunUntil(() => offer.ActiveSelf, 15), "no offer came");
        Assert.True(other.InArena());
        // The offline and online rounds use the same scene name, so the name alone can't show that
        // the player stayed; the offline flag on the next line does.
        Assert.Equal(MatchWorld.Arena, player.App.Scenes.Active.Name);
        Assert.True(player.Match()!.offline);
        Assert.Equal(0.1f, player.App.Time.TimeScale);

        // Kept to tell the rounds apart later: the same object means the offline round is still
        // loaded, another one means a new arena.
        var gm = player.Match()!;
        var results = gm.FinalScoreObj!.GetComponent<RoundScoreShowScript>()!;
        if (yes)
        {
            // Single also checks that just one button of this name is active, so the click can't
            // reach a hidden copy.
            player.App.FindAll<UiButton>().Single(b => b.Name == "YesButton" && b.IsActiveAndEnabled).InvokeClick();
            Assert.True(phones.RunUntil(() => results.GameFoundObj!.ActiveSelf, 10));
            Assert.False(results.ContinueObj!.ActiveSelf);
            // Yes ends the round but must not change the arena by itself; the player stays on the
            // results until the button there is clicked.
            phones.RunSeconds(1);
            Assert.Same(gm, player.Match());
            results.GameFoundObj!.GetComponent<UiButton>()!.InvokeClick();
            // The match must be online and also a different object, so the old round changing its
            // flag would not pass.
            Assert.True(phones.RunUntil(() => player.Match() is { offline: false } online && online != gm, 5));
            Assert.Equal(1f, player.App.Time.TimeScale);
            Assert.True(phones.RunUntil(() => phones.All.All(p => p.Match()!.CountdownStarted), 15));
        }
        else
        {
            player.App.FindAll<UiButton>().Single(b => b.Name == "NoButton" && b.IsActiveAndEnabled).InvokeClick();
            Assert.True(phones.RunUntil(() => !player.Client.IsConnected, 2));
            // Three more seconds would bring out a late arena change or results screen after the
            // connection has ended.
            phones.RunSeconds(3);
            Assert.Same(gm, player.Match());
            Assert.False(gm.FinalScoreObj!.ActiveSelf);
            Assert.Equal(1f, player.App.Time.TimeScale);
        }
    }

    [Fact]
    public void Saying_no_to_the_switch_offer_ends_the_connection_quietly()
    {
        var phones = MatchmakingRig.Make(1);
        var phone = phones[0];
        // Connects directly, without matchmaking, so there is a live connection for the refusal to
        // end.
        phones.Connect(p => p.Data().PlayerID);
        var offer = phone.App.CreateObject("SwitchOnline");
        var script = offer.Add(new SwitchOnlineScript());
        script.NoChoise();
        Assert.False(offer.ActiveSelf);
        Assert.Equal(1f, phone.App.Time.TimeScale);
        Assert.True(phones.RunUntil(() => !phone.Client.IsConnected, 1));
        // A few more steps let late disconnect handling run before the test checks that no notice
        // was shown.
        phones.RunSeconds(0.2f);
        Assert.DoesNotContain("PhotonConnect.ServerDisconnect", phone.Messages());
        Assert.False(phone.Matchmaking().DisconectRequested_noError);
    }

    [Fact]
    public void The_panel_steps_aside_while_matchmaking_runs_and_comes_back_when_it_fails()
    {
        var phones = MatchmakingRig.Make(1);
        var phone = phones[0];
        var shown = phone.App.CreateObject("ShownPanel");
        var hidden = phone.App.CreateObject("HiddenPanel");
        hidden.SetActive(false);
        // Each keeper sits on an object of its own, so hiding the target doesn't switch the keeper
        // off, and it can bring the panel back. The second target starts hidden and must stay so:
        // only what the keeper hid may return.
        foreach (var panel in new[] { shown, hidden }) phone.App.CreateObject("Keeper").Add(new HideWhileMatchmaking { Target = panel });
        // With the server stopped, the run can only fail, which is the ending this test needs.
        phones.Server.Stop();
        phone.Matchmaking().StartMatchMaking();
        phones.StepAll();
        Assert.False(shown.ActiveSelf);
        Assert.True(phones.RunUntil(() => !phone.Matchmaking().MatchMakingInProgress, 31));
        phones.RunSeconds(0.1f);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
    }

    [Theory]
    // EnableWith, DisableWith, EnableWithOut, DisableWithOut: shown after enabling, after disabling (null: untouched)
    [InlineData(true, false, false, true, true, false)]
    [InlineData(false, true, true, false, false, true)]
    [InlineData(false, false, false, false, null, null)]
    [InlineData(true, true, true, true, true, true)] // showing wins over hiding
    public void The_online_world_switch_follows_its_flags(bool enableWith, bool disableWith, bool enableWithout, bool disableWithout,
        bool? afterEnable, bool? afterDisable)
    {
        var phone = new Phones(0).Add(p => MatchWorld.Install(p));
        var app = phone.App;
        var world = new[] { "Lvl_obj", "RootOnlineObj", "CloudObj1", "CloudObj2", "CloudObj3", "CloudObj4" }.Select(n => app.CreateObject(n)).ToArray();
        // The objects start in the opposite of the expected state, so a switch that does nothing
        // fails. In the first row they start hidden and enabling shows them; they are then set
        // visible, and disabling hides them. Where null is expected they start visible and must
        // stay visible.
        foreach (var o in world) o.SetActive(afterEnable != true);
        var holder = app.CreateObject("Panel");
        // Hidden while the component is added, so its enabling code first runs at SetActive(true),
        // with the flags and objects in place.
        holder.SetActive(false);
        holder.Add(new OnlineObjDrowEnableDisable
        {
            EnableWithObj = enableWith, DisabeWithObj = disableWith, EnableWithOUTObj = enableWithout, DisabeWithOUTObj = disableWithout,
            Lvl_obj = world[0], RootOnlineObj = world[1], CloudObj1 = world[2], CloudObj2 = world[3], CloudObj3 = world[4], CloudObj4 = world[5],
        });
        var before = world[0].ActiveSelf;
        holder.SetActive(true);
        // Null falls back to the state read just before, which turns "untouched" into a value to
        // compare.
        Assert.All(world, o => Assert.Equal(afterEnable ?? before, o.ActiveSelf));
        foreach (var o in world) o.SetActive(afterDisable != true);
        var beforeDisable = world[0].ActiveSelf;
        holder.SetActive(false);
        Assert.All(world, o => Assert.Equal(afterDisable ?? beforeDisable, o.ActiveSelf));
    }

    [Fact]
    public void The_waiting_texts_zoom_a_new_text_in_and_count_dots_once_a_second()
    {
        var phone = new Phones(0).Add(p => MatchWorld.Install(p));
        var overlay = phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PlayerInterfaceManager>()!.PleaseWaitObj!;
        var texts = overlay.GetComponent<PleaseWaitTxtChange>()!;
        var label = texts.PleaseWaitTextObj!;
        // A text set while the overlay is hidden is dropped: no zoom starts and the label keeps
        // its old text.
        texts.SetPleaseWaitTxt("while hidden");
        Assert.Null(texts.MsgCoroutine);
        Assert.NotEqual("while hidden", label.GetComponent<UiLabel>()!.Text);

        overlay.SetActive(true);
        texts.SetPleaseWaitTxt("Looking for players");
        Assert.Equal("Looking for players", label.GetComponent<UiLabel>()!.Text);
        phone.App.Step(0.02f);
        // The text changes at once and only the size is animated: enlarged to 1.3 after the first
        // step, back to exactly 1 within 0.3 seconds.
        Assert.Equal(1.3f, label.Transform.LocalScale.X, 3);
        Assert.True(phone.App.RunUntil(() => texts.MsgCoroutine == null, 0.3f));
        Assert.Equal(Vector3.One, label.Transform.LocalScale);

        var dots = overlay.GetComponentInChildren<PleaseWaitDotsGenerate>()!.GetComponent<UiLabel>()!;
        var seen = new List<string>();
        for (int i = 0; i < 5 * 60; i++)
        {
            phone.App.Step(1 / 60f);
            // Records a text only when it changes, so the list shows the order of the dots and not
            // the 300 single frames.
            if (seen.LastOrDefault() != dots.Text) seen.Add(dots.Text);
        }
        // The label starts with one dot, and the first step comes at once.
        Assert.Equal(["..", "...", ".", "..", "...", "."], seen.Take(6));
    }
}
