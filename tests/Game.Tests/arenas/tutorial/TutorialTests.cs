/*
 * Plays the tutorial in a headless offline app and turns what the player would see into a list of
 * timed entries, which the tests compare with the expected lessons. Play starts the scene, waits
 * for the round to begin, then samples the message label, the four pointers, the creature spawner
 * and the bonus, noting only changes. The tests differ in the control setting and in the keys or
 * clicks given before or after the start. The last test needs no tutorial and checks a delayed
 * button press in a bare app.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas;

/// <summary>The tutorial arena as a new player meets it: its messages and hand pointers in order for each way of
/// steering, the creatures let loose at their time and the bonus after them.</summary>
public class TutorialTests
{
    /// <summary>
    /// At is in seconds since play started. What is a message's text, a pointer's name with its
    /// animation state such as "left Move", or the words "creatures" and "bonus".
    /// </summary>
    private sealed record Seen(double At, string What);

    /// <summary>Plays the tutorial offline for <paramref name="seconds"/> of play, noting every new message and every
    /// pointer animation with the time since play started. <paramref name="input"/> runs once play has started.</summary>
    private static (List<Seen> seen, App app) Play(string control, float seconds, Action<App>? input = null, Action<App>? before = null)
    {
        var app = new App(new AppOptions { Headless = true, Seed = 5, Log = new MemoryLog() });
        // The control setting and the before hook come ahead of the scene's start, so that the
        // tutorial finds them already in place when it chooses its first lesson.
        app.Settings.SetString("Control", control);
        before?.Invoke(app);
        GameContent.Register(app);
        QuickStart.Begin(app, new QuickStartOptions { Scene = RoundScoreShowScript.TutorialScene, Offline = true, Login = "tutorial" });
        GameManager_script? gm = null;
        // The condition also stores the manager it finds, and the pattern fails on null, so gm is
        // set once this passes.
        Assert.True(app.RunUntil(() => (gm = app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>()) is { GameStarted: true }, 30));
        double start = app.Time.Time;
        input?.Invoke(app);
        var seen = new List<Seen>();
        var label = app.Find(GameMsg.ObjectName)!.GetComponent<GameMsg>()!.TextMProComp!;
        var tut = gm!.GetComponent<Offtut>()!;
        var spawner = gm.GetComponent<CreateRabbitScript_infinity>()!;
        var pointers = new (string Name, SceneObject? Obj)[]
        {
            ("tap", tut.TutPointerOBj), ("left", tut.TutPointerOBjStickLeft), ("right", tut.TutPointerOBjStickRight), ("keys", tut.TutPointerOBjKeys),
        };
        var states = pointers.ToDictionary(p => p.Name, _ => "Rest");
        string text = "";
        bool spawning = false, bonus = false;
        app.RunUntil(() =>
        {
            double at = app.Time.Time - start;
            // An empty label is not noted but is remembered on the next line, so the same message
            // shown again after a blank counts as new.
            if (label.Text != text && label.Text.Length > 0) seen.Add(new(at, label.Text));
            text = label.Text;
            foreach (var (name, obj) in pointers)
            {
                // A missing or hidden pointer counts as resting, so one that is hidden and later
                // shown in the same state is noted a second time.
                var state = obj is { ActiveInHierarchy: true } ? obj.GetComponent<Animator>()!.CurrentState ?? "Rest" : "Rest";
                if (state != states[name] && state != "Rest") seen.Add(new(at, name + " " + state));
                states[name] = state;
            }
            if (spawner.Enabled && !spawning) seen.Add(new(at, "creatures"));
            spawning = spawner.Enabled;
            if (tut.TutBonusOBj!.ActiveSelf && !bonus) seen.Add(new(at, "bonus"));
            bonus = tut.TutBonusOBj.ActiveSelf;
            // The sampling lives in the condition, which ends the run at the wanted time; the
            // limit of 5 s more is only a margin.
            return at >= seconds;
        }, seconds + 5);
        return (seen, app);
    }

    private static string L(App app, string key) => app.Localization.Get(key);

    [Theory]
    [InlineData("StickRight", "right")]
    [InlineData("StickLeft", "left")]
    [InlineData("Taps", "tap")]
    public void The_lessons_come_in_order_with_the_pointers_of_the_players_controls(string control, string pointer)
    {
        var (seen, app) = Play(control, 30f);
        bool stick = control != "Taps";
        // In both lessons the pointer follows its message by 5 s: 2 and 7, then 24 and 29. A run
        // of 30 s therefore ends just after the fourth entry.
        var expected = new (double At, string What)[]
        {
            (2, L(app, stick ? "off_tut.RunMessageMobileStick" : "off_tut.RunMessageMobile")),
            (7, pointer + " Move"),
            (24, L(app, stick ? "off_tut.BombMessageMobileStick" : "off_tut.BombMessageMobile")),
            (29, pointer + " Bomb"),
        };
        // Comparing the whole list also catches an extra entry, such as a pointer that belongs to
        // another way of steering.
        Assert.Equal(expected.Select(e => e.What), seen.Select(s => s.What));
        foreach (var (e, s) in expected.Zip(seen)) Assert.InRange(s.At, e.At - 0.05, e.At + 0.1);
    }

    [Fact]
    public void A_player_on_the_keyboard_is_shown_the_keys()
    {
        // The setting still says stick; the key held down once play starts must outweigh it.
        var (seen, app) = Play("StickRight", 30f, a => a.Input.SetKey(KeyCode.Right, true));
        Assert.Equal(
            [L(app, "off_tut.RunMessageKeys"), "keys Move", L(app, "off_tut.BombMessageKeys"), "keys Bomb"],
            seen.Select(s => s.What));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_last_press_before_the_arena_chooses_the_first_lessons_keys_or_stick(bool key, bool thenMouse)
    {
        // Nine seconds take in only the first lesson, with its message at 2 s and its pointer at 7
        // s.
        var (seen, app) = Play("StickRight", 9f, before: a =>
        {
            // The press that started the first play, from the menu: Enter on the highlighted button, or a click.
            if (key) a.Input.SetKey(KeyCode.Enter, true);
            // Each BeginFrame separates one frame's input from the next, so Enter goes down in one
            // frame, and its release and the click fall in a later one. That makes the click the
            // last press.
            a.Input.BeginFrame();
            if (key) a.Input.SetKey(KeyCode.Enter, false);
            if (thenMouse) a.Input.SetMouse(new System.Numerics.Vector2(10, 10), true);
            a.Input.BeginFrame();
            a.Input.SetMouse(new System.Numerics.Vector2(10, 10), false);
        });
        Assert.Equal(thenMouse ? [L(app, "off_tut.RunMessageMobileStick"), "right Move"] : [L(app, "off_tut.RunMessageKeys"), "keys Move"],
            seen.Select(s => s.What));
    }

    [Fact]
    public void The_creatures_come_out_at_44_seconds_and_the_bonus_follows_once_two_are_out()
    {
        var (seen, app) = Play("Taps", 66f);
        // Drops the two lessons, whose last entry comes at 29 s.
        var after = seen.Where(s => s.At > 40).ToList();
        double Time(string what) => after.First(s => s.What == what).At;
        Assert.InRange(Time("creatures"), 43.95, 44.1);
        Assert.InRange(Time(L(app, "off_tut.BlastThizRabbit")), 48.95, 49.1);
        // The spawner waits a second and fills its first wave every half second (its tenth-of-a-second steps fall on
        // frames): the second creature at about 45.7, the message four seconds later.
        double bonusMessage = Time(L(app, "off_tut.GetBonusMeassage"));
        // The second creature at 45.7 s plus 4 s gives about 49.7. The bonus then follows near
        // 52.7 and the last message near 62.7, inside the 66 s played.
        Assert.InRange(bonusMessage, 49.5, 50);
        Assert.InRange(Time("bonus") - bonusMessage, 2.95, 3.1);
        Assert.InRange(Time(L(app, "off_tut.Blast10zommbies")) - Time("bonus"), 9.95, 10.1);
    }

    [Fact]
    public void After_a_how_to_play_screen_the_play_button_is_pressed_half_a_second_later()
    {
        var app = new App(new AppOptions { Headless = true, Log = new MemoryLog() });
        var button = app.CreateObject("PlayButton").AddComponent<UiButton>();
        int clicks = 0;
        button.Clicked += () => clicks++;
        var auto = app.CreateObject("HowTo").Add(new StartPlayAfterHowto { PlayButton = button });
        // One step lets the new components start before the function is called.
        app.Step(1 / 60f);
        auto.StartPlayFunc();
        // The two runs end at 0.45 and 0.55 s, on either side of the half second.
        app.RunUntil(() => false, 0.45f);
        Assert.Equal(0, clicks);
        app.RunUntil(() => false, 0.1f);
        Assert.Equal(1, clicks);
    }
}
