/*
 * Checks the message box, the in-match message and the score label by calling their methods
 * directly and then stepping frames, 60 to the second. Phone() starts one phone and waits until
 * the first notice has gone, so box tests begin with a hidden box. Arena() builds on it: it loads
 * an offline arena and gives the in-match message a sound recorder and five effect objects to
 * observe.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core;

/// <summary>The message box, the in-match message and the score label.</summary>
public class MessageTests
{
    private static Phone Phone()
    {
        var phone = new Phones(1, p => MatchWorld.Install(p))[0];
        // The version notice of the first start goes first (5 s).
        phone.App.Run(1);
        phone.App.RunUntil(() => !Box(phone).MsgObjToHide!.ActiveSelf, 6);
        return phone;
    }

    private static ShowMsg Box(Phone p) =>
        p.App.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PlayerInterfaceManager>()!.ShowMsgObj!.GetComponent<ShowMsg>()!;

    [Fact]
    public void A_full_box_shows_the_newest_lines_only()
    {
        var box = Box(Phone());
        // The box holds five lines, so of seven notices the first two have dropped off the end.
        for (int i = 1; i <= 7; i++) box.ShowMsgFunc($"notice {i}\n", 5f);
        Assert.Equal("notice 7\nnotice 6\nnotice 5\nnotice 4\nnotice 3\n", box.TextMProComp!.Text);
        // Space is counted in lines, not messages: this one takes two of the five, which pushes
        // out notices 4 and 3.
        box.ShowMsgFunc("two\nlines\n", 5f);
        Assert.Equal("two\nlines\nnotice 7\nnotice 6\nnotice 5\n", box.TextMProComp.Text);
    }

    [Fact]
    public void Notices_within_the_hold_time_stack_newest_first_and_restart_the_hold()
    {
        var p = Phone();
        var box = Box(p);
        box.ShowMsgFunc("first\n", 2f);
        Assert.True(box.MsgObjToHide!.ActiveSelf);
        p.App.Run(60); // 1 s
        box.ShowMsgFunc("second\n", 2f);
        Assert.Equal("second\nfirst\n", box.TextMProComp!.Text);
        p.App.Run(90); // 1.5 s after the second: the first's hold would be over
        Assert.True(box.MsgObjToHide.ActiveSelf);
        // Now 2.5 s have passed since the second notice, more than its 2 s hold, so the box is
        // hidden.
        p.App.Run(60);
        Assert.False(box.MsgObjToHide.ActiveSelf);

        // A time of 0 falls back to the box's own TimeToHide. The old notices are gone because the
        // box had been hidden in between.
        box.ShowMsgFunc("third\n", 0f);
        Assert.Equal("third\n", box.TextMProComp.Text);
        Assert.Equal(box.TimeToHide, box.TimeToHideCounter);
    }

    [Fact]
    public void The_message_box_runs_while_game_time_is_stopped()
    {
        var p = Phone();
        var box = Box(p);
        p.App.Time.TimeScale = 0;
        box.ShowMsgFunc("paused\n", 1f);
        // 80 frames are about 1.33 s of real time, enough for a 1 s hold that does not follow the
        // stopped game clock.
        p.App.Run(80);
        Assert.False(box.MsgObjToHide!.ActiveSelf);
    }

    private static (Phone p, GameMsg msg) Arena()
    {
        var p = Phone();
        p.LoadArena(offline: true);
        p.App.Run(2);
        var msg = p.Get<GameMsg>(GameMsg.ObjectName)!;
        var sound = p.App.CreateObject("MsgSound");
        sound.AddComponent<SoundRecorder>();
        msg.SoundObj = sound;
        for (int i = 1; i <= 5; i++)
        {
            var fx = p.App.CreateObject("fx" + i);
            // The fields are reached by name, PartSystObj1 to PartSystObj5, so renaming one breaks
            // this at run time and not at build time.
            typeof(GameMsg).GetField("PartSystObj" + i)!.SetValue(msg, fx);
        }
        return (p, msg);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(6, 0)]
    public void The_in_match_message_pops_holds_clears_and_lights_one_effect(int effect, int lit)
    {
        var (p, msg) = Arena();
        msg.GameMsgFunc("BOOM", effect, 1f);
        var label = msg.TextMProComp!;
        Assert.Equal("BOOM", label.Text);
        Assert.Equal(["random"], msg.SoundObj!.GetComponent<SoundRecorder>()!.Played);
        // Being found by name stands for being lit. For effect 3 only "fx3" may be found; 0 and 6
        // lie outside 1 to 5 and light none.
        for (int i = 1; i <= 5; i++) Assert.Equal(i == lit, p.App.Find("fx" + i) != null);

        p.App.Step(0.05f);
        Assert.Equal(new Vector3(1.3f, 1.3f, 1), label.SceneObject.Transform.LocalScale);
        // 0.2 s after the call the pop is over and the label is back at normal size.
        p.App.Step(0.15f);
        Assert.Equal(Vector3.One, label.SceneObject.Transform.LocalScale);
        // 70 more frames pass the 1 s hold, after which the text is cleared and the coroutine
        // field is null.
        p.App.Run(70);
        Assert.Equal("", label.Text);
        Assert.Null(msg.MsgCoroutine);
    }

    [Fact]
    public void A_new_message_cuts_the_running_one_short_and_a_hidden_interface_drops_messages()
    {
        var (p, msg) = Arena();
        msg.GameMsgFunc("one", 0, 1f);
        p.App.Run(50);
        msg.GameMsgFunc("two", 0, 1f);
        // 70 frames, about 1.17 s, have passed since "one", so its clear would have come by now;
        // "two" is only a third of a second old.
        p.App.Run(20);
        Assert.Equal("two", msg.TextMProComp!.Text); // the first message's clear never comes

        p.Data().InGameInterfaceDisable = true;
        msg.GameMsgFunc("three", 0, 1f);
        Assert.Equal("two", msg.TextMProComp.Text);
    }

    [Fact]
    public void The_score_label_shows_thousandths_as_points_and_pulses()
    {
        var (p, _) = Arena();
        var gm = p.Match()!;
        var score = p.Get<ArenaScoreRedraw>("ArenaScore")!;
        gm.BlastScore = 100000;
        // The win score must not show: with 100000 from blasts the label reads "100", not "600".
        gm.WinScore = 500000;
        score.UpdateScore();
        Assert.Equal("100", score.LocalTMProComp!.Text);
        Assert.True(score.ZoomTrigger);

        // 100000 + 1000 gives a total of 101000, shown as "101".
        gm.GoalScore = 1000;
        score.UpdateScore();
        Assert.Equal("101", score.LocalTMProComp.Text);
        Assert.Equal(101000, score.totalScore);
        p.App.Step(0.1f); // the first 0.05 s at normal size
        Assert.Equal(Vector3.One, score.Transform.LocalScale);
        p.App.Step(0.1f);
        Assert.Equal(new Vector3(1.7f, 1.7f, 1), score.Transform.LocalScale);
        p.App.Run(40);
        Assert.Equal(Vector3.One, score.Transform.LocalScale);
        Assert.False(score.ZoomTrigger);
    }

    [Fact]
    public void With_the_in_match_interface_off_the_arena_labels_are_switched_off()
    {
        var p = Phone();
        // The flag is set before the arena loads, so the labels find it when they start.
        p.Data().InGameInterfaceDisable = true;
        p.LoadArena(offline: true);
        p.App.Run(2);
        // The label component is switched off, while its object can still be found by name.
        Assert.False(p.Get<UiLabel>("ArenaScore")!.Enabled);
    }
}
