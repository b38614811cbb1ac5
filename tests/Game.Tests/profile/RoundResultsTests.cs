/*
 * Plays rounds to their end on simulated phones and checks what the results panel shows, how fast
 * it shows it, and what reaches the player's stored record. A test starts with Arena, which loads
 * a running match, then writes scores straight into the game manager instead of playing for them.
 * Tests about the lines call Reveal, which ends the round and records each line as it turns
 * active; AssertReveal then compares order and pauses. The others call RoundEnd themselves and
 * follow the way back to the menu, the keys or the layout. Profile values the match must know at
 * its start go in through Arena's callback, before the arena loads.
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.profile;

/// <summary>The round results panel: the lines it reveals, in which order and after which pauses; what it pays
/// into the player record and records of wins and best scores; the way back to the menu.</summary>
public class RoundResultsTests
{
    /// <summary>
    /// The unit of the panel's pauses in seconds; expected pauses are written as multiples of it,
    /// so 2 * A is 0.7 s.
    /// </summary>
    private const float A = 0.35f;

    /// <summary>One phone in the fixture arena, offline or alone in a room, with play begun.</summary>
    private static (Phones phones, Phone phone, GameManager_script gm) Arena(bool offline, Action<LocalProfileStore>? profile = null)
    {
        var phones = new Phones(1, p => MatchWorld.Install(p));
        var phone = phones[0];
        // Runs before connecting and loading, so that a match that reads the profile at its start,
        // as it does for offlineWinCount, finds these values.
        profile?.Invoke(phone.Profile());
        if (!offline)
        {
            phones.Connect(p => p.Data().PlayerID);
            phones.JoinRoom("results", 1);
        }
        phone.LoadArena(offline);
        // Both conditions are needed: the tests use the game manager and the local character right
        // away. The 12 seconds are a limit, and running out of them fails the test here rather
        // than later.
        Assert.True(phones.RunUntil(() => phone.Match() is { GameStarted: true, LocalPlayerObject: not null }, 12));
        return (phones, phone, phone.Match()!);
    }

    /// <summary>
    /// Inactive objects are searched too, because Reveal asks for the panel before the round has
    /// ended. Single also fails the test if there is no panel or more than one.
    /// </summary>
    private static RoundScoreShowScript Panel(Phone p) => p.App.FindAll<RoundScoreShowScript>(includeInactive: true).Single();

    private static string TextOf(SceneObject? o) => o!.GetComponent<UiLabel>()!.Text;

    /// <summary>Ends the round and notes, frame by frame, each line as it appears and the real seconds since the
    /// one before, until the next step is offered.</summary>
    private static List<(string Line, double After)> Reveal(Phones phones, Phone phone, GameManager_script gm)
    {
        var panel = Panel(phone);
        // The objects are fetched through functions so that each frame sees the panel's current
        // field, which may still be null. The names are the ones used in the expected lists. For
        // lines that appear in the same frame the order of this table decides, so "win" is noted
        // before "harder".
        var lines = new (string Name, Func<SceneObject?> Obj)[]
        {
            ("win", () => panel.WinScoreCountObj), ("needed", () => panel.ForWinNeedsCountObj),
            ("new best", () => panel.NewHiScoreHeaderObj), ("old best", () => panel.OldHiScoreHeaderObj),
            ("harder", () => panel.HarderToWinObj), ("blast", () => panel.BlastScoreCountObj),
            ("goal", () => panel.GoalScoreCountObj), ("party", () => panel.PartyScoreCountObj),
            ("total", () => panel.TotalScoreCountObj), ("go points", () => panel.GoPointsCountObj),
            ("continue", () => panel.ContinueObj),
        };
        var seen = new List<(string, double)>();
        // A line stays active after it appears; the set lets it be noted only in the first frame
        // that shows it.
        var shown = new HashSet<string>();
        gm.RoundEnd();
        // Unscaled time, since the end of an offline round sets the time scale to 0 and scaled
        // time would then measure no pauses.
        double last = phone.App.Time.UnscaledTime;
        // The condition doubles as the recorder: it notes new lines on each check and ends the run
        // once the continue object is active.
        phones.RunUntil(() =>
        {
            foreach (var (name, obj) in lines)
                if (obj()?.ActiveSelf == true && shown.Add(name))
                {
                    // The pause runs from the line noted before, or from RoundEnd for the first
                    // one. A second line in the same frame gets 0.
                    seen.Add((name, phone.App.Time.UnscaledTime - last));
                    last = phone.App.Time.UnscaledTime;
                }
            return panel.ContinueObj!.ActiveSelf;
        }, 10);
        // The rows can be checked only now, when the last of them is out; every test that uses
        // Reveal gets this layout check with it.
        AssertRowsStacked(phone, panel);
        return seen;
    }

    /// <summary>The shown rows follow each other from the card's top with no empty row between them, and the
    /// card ends with the buttons just under the last row.</summary>
    private static void AssertRowsStacked(Phone phone, RoundScoreShowScript panel)
    {
        // Rows have been switched on since the last layout, so the rectangles are brought up to
        // date before they are read.
        UiSystem.Get(phone.App).Layout();
        var card = panel.SceneObject.GetComponent<RectLayout>()!.ScreenRect;
        // Screen pixels per unit of the panel's own size. The 36, 58, 12, 28 and 4 below are in
        // panel units and are multiplied by this.
        float scale = card.Width / RoundScorePanel.Size.X;
        // The order of this list does not matter, as the rows are sorted by where they stand.
        // Missing and hidden rows drop out. The golden bombs sit 4 units lower in their row than a
        // header does, which is taken off so that they fit the same grid.
        var rows = new[]
            {
                panel.WinScoreHeaderObj, panel.ForWinNeedsHeaderObj, panel.NewHiScoreHeaderObj, panel.OldHiScoreHeaderObj,
                panel.GoldenBombsObj, panel.HarderToWinObj, panel.BlastScoreHeaderObj, panel.PartyScoreHeader,
                panel.GoalScoreHeaderObj, panel.TotalScoreHeaderObj, panel.GoPointsHeaderObj,
            }
            .Where(o => o is { ActiveInHierarchy: true })
            .Select(o => (o!.Name, Top: o.GetComponent<RectLayout>()!.ScreenRect.Y - card.Y - (o.Name == RoundScorePanel.GoldenBombsName ? 4 * scale : 0)))
            .OrderBy(r => r.Top)
            .ToList();
        // Rows start at 36, 94, 152 and so on, within one pixel. A gap left by a hidden row would
        // push the next one 58 units too low and fail here.
        for (int i = 0; i < rows.Count; i++)
            Assert.True(Math.Abs(rows[i].Top - (36 + i * 58) * scale) < 1,
                $"row {i} ({rows[i].Name}) starts {rows[i].Top / scale:0} px under the card's top, not {36 + i * 58}: {string.Join(", ", rows)}");
        var buttons = panel.ContinueObj!.GetComponent<RectLayout>()!.ScreenRect;
        // Each row takes 58 units, of which the last 12 are the gap to the next. With four rows
        // the last one ends at 36 + 232 - 12 = 256, so the buttons must start at 284.
        float lastBottom = (36 + rows.Count * 58 - 12) * scale;
        Assert.True(Math.Abs(buttons.Y - card.Y - lastBottom - 28 * scale) < 1, $"the buttons start {(buttons.Y - card.Y) / scale:0} px under the card's top");
        Assert.True(Math.Abs(card.Y + card.Height - buttons.Y - buttons.Height - 28 * scale) < 1, "the card does not end just under its buttons");
    }

    /// <summary>The lines came in this order, each after its pause (within two frames).</summary>
    private static void AssertReveal((string Line, double After)[] expected, List<(string Line, double After)> seen)
    {
        // Comparing the names first also proves the lists equally long, so the loop can index
        // both.
        Assert.Equal(expected.Select(e => e.Line), seen.Select(s => s.Line));
        // A pause may be off by up to two whole frames; three frames fail.
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Math.Abs(expected[i].After - seen[i].After) < 2.5 * Phones.Frame,
                $"{seen[i].Line} came {seen[i].After:0.000} s after the line before, not {expected[i].After:0.000} s");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_message_still_held_when_the_card_opens_stands_above_the_card_and_stays_readable(int width, int height)
    {
        // An arena's last word (a lost module's six-second message) is still showing when the round ends at once.
        var (phones, phone, gm) = Arena(offline: true);
        // The size changes before the card opens, and the layout is run again below, so the
        // rectangles belong to this screen shape.
        phone.App.Screen.Width = width;
        phone.App.Screen.Height = height;
        GameMsg.Show(phone.App, "The clean module is destroyed!", 0, 6);
        gm.RoundEnd();
        // Long enough for the card to open, and well inside the message's six seconds.
        phones.RunSeconds(1);
        UiSystem.Get(phone.App).Layout();
        var label = phone.App.Find(GameMsg.ObjectName)!.GetComponent<UiLabel>()!;
        var msg = label.SceneObject.GetComponent<RectLayout>()!.ScreenRect;
        var card = Panel(phone).SceneObject.GetComponent<RectLayout>()!.ScreenRect;
        Assert.Equal("The clean module is destroyed!", label.Text);
        // Y grows downwards: the message must begin on the screen and end no lower than the card's
        // top edge.
        Assert.True(msg.Y >= 0 && msg.Y + msg.Height <= card.Y, $"message {msg} against card {card}");
        Assert.True(msg.Height >= 40, $"message band {msg} is too low for a line");
    }

    [Fact]
    public void An_offline_win_reveals_its_lines_in_order_pays_the_total_and_counts_the_win()
    {
        // Starting with 7000 coins shows that the reward is added to the balance and does not
        // replace it.
        var (phones, phone, gm) = Arena(offline: true, p => p.Record["coins"] = "7000");
        // Each part is cut to whole thousands before adding: 500 + 2 + 30 = 532, and the odd 500
        // of the blast score is lost. The payment is 532 * 1000, so the coins go from 7000 to
        // 539000.
        gm.WinScore = 500000;
        gm.BlastScore = 2500;
        gm.BlastCounter = 1;
        gm.GoalScore = 30000;
        gm.GoalCounter = 3;

        var seen = Reveal(phones, phone, gm);

        // "harder" has pause 0 because it appears in the same frame as "win"; the blast line then
        // comes three units, 1.05 s, later.
        AssertReveal([("win", A), ("harder", 0), ("blast", 3 * A), ("goal", A), ("total", 2 * A), ("go points", 2 * A), ("continue", 2 * A)], seen);
        var panel = Panel(phone);
        Assert.Equal("= 500", TextOf(panel.WinScoreCountObj));
        // The header ends in the counter set above, not in the score.
        Assert.Equal("GameManager.BlastScoreHeader x1", TextOf(panel.BlastScoreHeaderObj));
        Assert.Equal("= 2", TextOf(panel.BlastScoreCountObj));
        Assert.Equal("GameManager.GoalScoreHeader x3", TextOf(panel.GoalScoreHeaderObj));
        Assert.Equal("= 532", TextOf(panel.TotalScoreCountObj));
        Assert.Equal("= 532", TextOf(panel.GoPointsCountObj));
        Assert.Equal("539000", phone.Profile().ReadRecord("coins"));
        Assert.Equal("532000", phone.Profile().ReadRecord("gopoints"));
        Assert.Equal("1", phone.Profile().ReadRecord("offlineWinCount/" + MatchWorld.Arena));
        Assert.True(phone.Data().lastRoundWin);
        Assert.Equal(0f, phone.App.Time.TimeScale);
        // The player's character, which is named by the player ID, can no longer be found once the
        // results are complete.
        Assert.Null(phone.App.Find(phone.Data().PlayerID));
        // The event carries the number of wins before this round, 0, although the record already
        // says 1.
        Assert.True(phone.Log.Contains("analytics event LevelFinish_offline_TestArena_win offlineWinCount=0"));
    }

    /// <summary>
    /// One case: the scores to set on the game manager, the lines expected with their pauses, and
    /// the text expected for the total.
    /// </summary>
    public sealed record Round(string Name, bool Offline, int Win, int Blast, int Goal, int ScoreToWin, (string, double)[] Lines, string Total)
    {
        /// <summary>
        /// Makes the test runner list a case by its name instead of by all its values.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Without any score the party line stands in and pays 50. The online win gives 3 + 2 = 5 and
    /// has no "harder" line. The third case reaches 100 of 300 thousand, so it opens with "needed"
    /// instead of "win" and still pays its 100.
    /// </summary>
    public static TheoryData<Round> Rounds =>
    [
        new("online with no score at all", false, 0, 0, 0, 0, [("party", A), ("total", 2 * A), ("go points", 2 * A), ("continue", 2 * A)], "= 50"),
        new("online win, parts divided one by one", false, 3000, 2500, 0, 0,
            [("win", A), ("blast", A), ("total", 2 * A), ("go points", 2 * A), ("continue", 2 * A)], "= 5"),
        new("offline short of the score goal", true, 0, 100000, 0, 300000,
            [("needed", A), ("blast", A), ("total", 2 * A), ("go points", 2 * A), ("continue", 2 * A)], "= 100"),
    ];

    [Theory]
    [MemberData(nameof(Rounds))]
    public void Each_kind_of_round_shows_its_lines_and_pays_its_total(Round round)
    {
        var (phones, phone, gm) = Arena(round.Offline);
        gm.WinScore = round.Win;
        gm.BlastScore = round.Blast;
        gm.BlastCounter = 1;
        gm.GoalScore = round.Goal;
        // Set after the arena has loaded, so it replaces whatever goal the match began with; 0
        // leaves it without one.
        gm.offlineScoreToWin = round.ScoreToWin;

        AssertReveal(round.Lines, Reveal(phones, phone, gm));

        var panel = Panel(phone);
        Assert.Equal(round.Total, TextOf(panel.TotalScoreCountObj));
        Assert.Equal(round.Total, TextOf(panel.GoPointsCountObj));
        // Cuts off the leading "= " and turns thousands back into points: "= 50" becomes 50000.
        // Both balances start at nothing here, so they must equal the payment.
        int paid = int.Parse(round.Total[2..]) * 1000;
        Assert.Equal(paid.ToString(), phone.Profile().ReadRecord("coins"));
        Assert.Equal(paid.ToString(), phone.Profile().ReadRecord("gopoints"));
        if (round.ScoreToWin != 0) Assert.Equal(": 300", TextOf(panel.ForWinNeedsCountObj));
        // Online, the room has already been left by the time the continue object shows, before any
        // button is pressed.
        Assert.False(phone.Client.InRoom);
        // None of these cases is an offline win, so the key must not even exist; the online win
        // does not count towards it.
        Assert.Null(phone.Profile().ReadRecord("offlineWinCount/" + MatchWorld.Arena));
        // A next round is offered where there is one to go to: offline the arena again.
        Assert.Equal(round.Offline, panel.ContinueObj!.GetComponent<RoundNextStep>()!.PlayAgainButton!.ActiveSelf);
        // Only a stopped offline game stands still; online the world goes on behind the panel.
        Assert.Equal(round.Offline ? 0f : 1f, phone.App.Time.TimeScale);
    }

    [Fact]
    public void Coins_GO_points_and_the_win_are_recorded_once_however_often_the_panel_shows()
    {
        var (phones, phone, gm) = Arena(offline: true);
        gm.WinScore = 500000;
        Reveal(phones, phone, gm);
        var panel = Panel(phone);
        Assert.Equal("500000", phone.Profile().ReadRecord("coins"));

        // Tries two ways of booking the round again: ending it a second time, and hiding and
        // showing the panel.
        gm.RoundEnd();
        panel.SceneObject.SetActive(false);
        // With the count at 1, one more booking would make it 2 and fail the check below.
        phone.Profile().Record["offlineWinCount/" + MatchWorld.Arena] = "1";
        panel.SceneObject.SetActive(true);
        // Long enough for a whole second showing.
        phones.RunSeconds(5);

        Assert.Equal("= 500", TextOf(panel.WinScoreCountObj));
        Assert.Equal("= 500", TextOf(panel.TotalScoreCountObj));
        Assert.Equal("500000", phone.Profile().ReadRecord("coins"));
        Assert.Equal("500000", phone.Profile().ReadRecord("gopoints"));
        Assert.Equal("1", phone.Profile().ReadRecord("offlineWinCount/" + MatchWorld.Arena));
        // The finish event, too, may be sent only once.
        Assert.Single(phone.Log.Lines, l => l.Message.StartsWith("analytics event LevelFinish_"));
    }

    /// <summary>
    /// Slots count from 0. A first, second and fourth win each light one more slot, and that one
    /// sparkles. With 4 wins before, the same four slots stay lit, and with 7 a fifth is lit;
    /// neither has a sparkle, written as -1. Only the very first win shows the "harder" line.
    /// </summary>
    [Theory]
    [InlineData(0, true, new[] { 0 }, 0)]
    [InlineData(1, false, new[] { 0, 1 }, 1)]
    [InlineData(3, false, new[] { 0, 1, 2, 3 }, 3)]
    [InlineData(4, false, new[] { 0, 1, 2, 3 }, -1)]
    [InlineData(7, false, new[] { 0, 1, 2, 3, 4 }, -1)]
    public void An_offline_win_shows_the_golden_bombs_of_the_wins_and_the_new_one_sparkles(int winsBefore, bool harder, int[] slots, int sparkle)
    {
        var (phones, phone, gm) = Arena(offline: true, p => p.Record["offlineWinCount/" + MatchWorld.Arena] = winsBefore.ToString());
        // Guards the set-up: the match must have read the stored count, or the slots below would
        // prove nothing.
        Assert.Equal(winsBefore, gm.offlineWinCount);
        gm.WinScore = 500000;
        Reveal(phones, phone, gm);

        var panel = Panel(phone);
        // The panel lists only the particle systems, so the slot that holds each one is reached
        // two parents up. Both lists share their index.
        var holders = panel.goldenBombsListChildPartSyst.Select(e => e.Transform.Parent!.Parent!.SceneObject).ToList();
        Assert.Equal(slots, Enumerable.Range(0, holders.Count).Where(i => holders[i].ActiveSelf));
        Assert.Equal(sparkle < 0 ? [] : new[] { sparkle },
            Enumerable.Range(0, holders.Count).Where(i => panel.goldenBombsListChildPartSyst[i].ActiveSelf));
        Assert.Equal(harder, panel.HarderToWinObj!.ActiveSelf);
        Assert.Equal((winsBefore + 1).ToString(), phone.Profile().ReadRecord("offlineWinCount/" + MatchWorld.Arena));
    }

    /// <summary>
    /// Scores are in thousands. Equalling the stored 12 is not a new best and leaves the record
    /// alone. Beating it with 13 counts as a win and adds 500, so the total is 513; a first score
    /// has nothing to beat and pays just its 12.
    /// </summary>
    [Theory]
    [InlineData(null, 12, true, "12", 12)]
    [InlineData("12", 12, false, "12", 12)]
    [InlineData("12", 11, false, "12", 11)]
    [InlineData("12", 13, true, "13", 13 + 500)]
    public void A_best_score_arena_keeps_the_higher_score(string? stored, int goal, bool newBest, string storedAfter, int total)
    {
        var (phones, phone, gm) = Arena(offline: true, p =>
        {
            if (stored == null) return;
            p.Hiscore[MatchWorld.Arena + "/score"] = stored;
            p.Hiscore[MatchWorld.Arena + "/name"] = "<color=green>Ann</color>";
        });
        // A goal of 0 makes this an arena played for the best score instead of one won by reaching
        // a number.
        gm.offlineScoreToWin = 0;
        gm.GoalScore = goal * 1000;
        gm.GoalCounter = 2;
        Reveal(phones, phone, gm);

        var panel = Panel(phone);
        Assert.Equal(newBest, panel.NewHiScoreHeaderObj!.ActiveSelf);
        Assert.Equal(!newBest, panel.OldHiScoreHeaderObj!.ActiveSelf);
        Assert.Equal(storedAfter, phone.Profile().ReadHiscore(MatchWorld.Arena + "/score"));
        // Name and score change hands together: the old holder stays unless the score is beaten.
        Assert.Equal(newBest ? phone.Data().PlayerName : "<color=green>Ann</color>", phone.Profile().ReadHiscore(MatchWorld.Arena + "/name"));
        Assert.Equal("= " + total, TextOf(panel.TotalScoreCountObj));
        // Beating a stored score counts as a win; the first score of an arena does not.
        Assert.Equal(newBest && stored != null, phone.Data().lastRoundWin);
        if (!newBest)
        {
            var label = panel.OldHiScoreHeaderObj.GetComponent<UiLabel>()!;
            // The stored name contains a colour tag. It must come out as visible text, its angle
            // brackets replaced by ‹ and ›, while the label's own markup still works and colours
            // the score red.
            Assert.Equal("GameManager.OldHiScoreIs 12 GameManager.OldHiScoreBy ‹color=green›Ann‹/color› ", label.PlainText);
            Assert.Contains(label.Marked.Runs, r => r.Text == "12" && r.Color == Color.Red);
        }
    }

    [Fact]
    public void An_online_round_whose_room_is_gone_returns_to_the_menu_without_rewards()
    {
        var (phones, phone, gm) = Arena(offline: false);
        gm.WinScore = 500000;
        phone.Client.LeaveRoom();
        // Leaving takes a while, and the round must end only after the room is really gone.
        Assert.True(phones.RunUntil(() => !phone.Client.InRoom, 2));
        gm.RoundEnd();
        Assert.True(phones.RunUntil(() => phone.App.Scenes.Active.BuildIndex == 0, 3));
        // The 500000 points set above must not be paid.
        Assert.Equal("0", phone.Profile().ReadRecord("coins"));
        Assert.Equal("0", phone.Profile().ReadRecord("gopoints"));
    }

    [Fact]
    public void Continue_waits_for_the_click_to_finish_then_the_menu_music_returns()
    {
        var (phones, phone, gm) = Arena(offline: true);
        // Attached to the player data object; the test still reads its volumes after the menu has
        // replaced the arena.
        var music = MusicObjectTemplate.Create(phone.App, phone.App.Find(PlayerDataManager_script.ObjectName)!.Transform);
        phones.StepAll();
        music.fadeOut(1, 0.1f, -1f);
        phones.RunSeconds(0.5f);
        gm.RoundEnd();
        var panel = Panel(phone);
        Assert.True(phones.RunUntil(() => panel.ContinueObj!.ActiveSelf, 10));
        Assert.Equal(0.05f, music.AudioSourceList[1].Volume, 0.01f);

        var click = panel.ContinueSoundObj!.GetComponent<AudioSource>()!;
        click.PlayOneShot(SoundBank.Of(phone.App)[SoundNames.Click]);
        // A second, longer sound keeps the source busy past the next half second, so the check
        // that the menu has not loaded yet has something to wait for.
        click.PlayOneShot(new AudioClip("long click", 1000, 1, new float[1000]));
        // Called twice, as by a double click; the second call must not cut the wait short.
        panel.returnToMainMenu();
        panel.returnToMainMenu();
        phones.RunSeconds(0.5f);
        Assert.NotEqual(0, phone.App.Scenes.Active.BuildIndex);
        Assert.True(phones.RunUntil(() => phone.App.Scenes.Active.BuildIndex == 0, 2));
        // Gives the music time to change over: source 1 falls silent and source 0 returns to its
        // normal volume.
        phones.RunSeconds(2.1f);
        Assert.Equal(0f, music.AudioSourceList[1].Volume, 0.01f);
        Assert.Equal(MusicObjectTemplate.SourceVolumes[0], music.AudioSourceList[0].Volume, 0.02f);
    }

    [Fact]
    public void Keys_reach_the_results_buttons_Right_steps_to_play_again_and_Enter_presses_it()
    {
        var (phones, phone, gm) = Arena(offline: true);
        int arenaLoads = 0;
        // Subscribed after the arena has loaded, so only the load caused by Enter is counted;
        // build index 0 is the menu.
        phone.App.Scenes.SceneLoaded += s => arenaLoads += s.BuildIndex > 0 ? 1 : 0;
        gm.RoundEnd();
        var panel = Panel(phone);
        Assert.True(phones.RunUntil(() => panel.ContinueObj!.ActiveSelf, 10));
        var highlight = panel.SceneObject.GetComponent<MenuHighlight>()!;

        // Down brings the highlight to the first button; without it there would be nothing for
        // Right to move on from.
        Press(phones, phone, KeyCode.Down);
        Assert.Equal("ToMenu", highlight.Current!.Name);
        Press(phones, phone, KeyCode.Right);
        Assert.Equal("PlayAgain", highlight.Current!.Name);
        Press(phones, phone, KeyCode.Enter);
        Assert.True(phones.RunUntil(() => arenaLoads == 1, 3));
    }

    [Fact]
    public void The_back_key_spends_the_ready_power_ups_leaves_the_room_and_returns_once()
    {
        // One power-up is ready before the arena loads and the other, pw1, is added during the
        // round, so both kinds must be spent on leaving.
        var (phones, phone, gm) = Arena(offline: false, p => p.Record["pw2"] = "powerup_addbomb");
        int menuLoads = 0;
        phone.App.Scenes.SceneLoaded += s => menuLoads += s.BuildIndex == 0 ? 1 : 0;
        // Kept now, because the menu replaces the arena and the character could not be looked up
        // afterwards.
        var character = gm.LocalPlayerObject!;
        phone.Profile().Record["pw1"] = "powerup_addbomb";

        // Escape that closes the help belongs to the help.
        var help = phone.App.FindFirst<HelpOverlay>()!;
        help.SetOpen(true);
        Press(phones, phone, KeyCode.Escape);
        Assert.False(help.IsOpen);
        phones.RunSeconds(0.3f);
        Assert.True(phone.Client.InRoom);

        // The second Escape arrives while the way back is already under way; it must not load the
        // menu again, which the extra half second below would reveal.
        Press(phones, phone, KeyCode.Escape);
        Press(phones, phone, KeyCode.Escape);
        Assert.True(phones.RunUntil(() => phone.App.Scenes.Active.BuildIndex == 0, 2));
        phones.RunSeconds(0.5f);
        Assert.Equal(1, menuLoads);
        Assert.False(phone.Client.InRoom);
        // Only the room is left; the connection to the service stays up.
        Assert.True(phone.Client.IsConnected);
        Assert.True(phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PhotonConnect_script>()!.DisconectRequested_noError);
        Assert.True(character.IsDestroyed);
        Assert.True(phone.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<AudioListener>()!.Enabled);
        Assert.Null(phone.Profile().ReadRecord("pw1"));
        Assert.Null(phone.Profile().ReadRecord("pw2"));
    }

    /// <summary>
    /// Holds the key for one frame and releases it in the next, so that pressing the same key again
    /// counts as a new press. Each call therefore takes two frames.
    /// </summary>
    private static void Press(Phones phones, Phone phone, KeyCode key)
    {
        phone.App.Input.BeginFrame();
        phone.App.Input.SetKey(key, true);
        phones.StepAll();
        phone.App.Input.BeginFrame();
        phone.App.Input.SetKey(key, false);
        phones.StepAll();
    }
}
