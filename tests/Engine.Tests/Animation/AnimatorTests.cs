/*
 * Drives Animator components inside a headless app and checks the states, poses, events and
 * triggers that come out. Controllers are described with AnimatorBuilder; Press and Machine supply
 * a shared example and its object tree, while tests with other needs build their own. The usual
 * order is to create the objects, assign the controller, step the app and then compare. Play time
 * comes from app.Step and app.Run, so an expected pose is the number of steps times their length
 * times the speed.
 */
using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Engine.Tests.Core.TestApps;

namespace Cellblast.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Receives clip events. An event names its receiver method as a string, so these method names
    /// must match the names given to the builder: the event "SetLevel" with argument 7 ends up here
    /// as "level:7".
    /// </summary>
    private sealed class EventProbe : Component
    {
        public readonly List<string> Calls = new();
        public void FWlapsCountAdd() => Calls.Add("lap");
        public void SetLevel(int level) => Calls.Add("level:" + level);
        public void Say(string text) => Calls.Add("say:" + text);
    }

    /// <summary>
    /// Compares by distance, not equality, because clip time is a sum of float steps: ten steps of
    /// 0.1 need not give exactly 1.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>A press machine: idle, pressed down by trigger "Anim1" over one second, back to idle when done.</summary>
    private static AnimatorController Press() => new AnimatorBuilder()
        .Clip("Idle", 1f, loop: true, c => c.Position("Head", 0, Vector3.Zero))
        .Clip("Press", 1f, loop: false, c => c.Position("Head", 0, Vector3.Zero).Position("Head", 1, new Vector3(0, -1, 0)))
        .State("Idle", "Idle")
        .State("Press", "Press")
        .Transition("Idle", "Press", trigger: "Anim1")
        .Transition("Press", "Idle", exitTime: 1f)
        .Build();

    /// <summary>
    /// Puts the controller on a root whose child is called "Head", the path that the position
    /// tracks use. The one step at the end lets the animator enter its start state, so CurrentState
    /// can be read at once; it also uses up 0.1 s of that state.
    /// </summary>
    private static (App app, Animator animator, SceneObject head) Machine(AnimatorController controller)
    {
        var app = Headless();
        var root = app.CreateObject("PressMainObj");
        var head = app.CreateObject("Head", root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        app.Step(0.1f);
        return (app, animator, head);
    }

    /// <summary>
    /// The step that takes the trigger also plays its 0.1 s of the new clip, so y is -0.1 after one
    /// step and -0.5 after five. The tenth step reaches the end and still shows Press; the
    /// exit-time transition is taken on the eleventh.
    /// </summary>
    [Fact]
    public void A_trigger_starts_the_clip_which_plays_out_and_returns_by_exit_time()
    {
        var (app, animator, head) = Machine(Press());
        Assert.Equal("Idle", animator.CurrentState);
        app.Run(5, 0.1f);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("Anim1");
        app.Step(0.1f);
        Assert.Equal("Press", animator.CurrentState);
        // Taking the transition uses the trigger up; left set, it would start another press as
        // soon as Idle came back.
        Assert.False(animator.IsTriggerSet("Anim1"));
        AssertNear(new Vector3(0, -0.1f, 0), head.Transform.LocalPosition);
        app.Run(4, 0.1f);
        AssertNear(new Vector3(0, -0.5f, 0), head.Transform.LocalPosition);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);

        app.Run(5, 0.1f); // the end: the pose is the last key's
        AssertNear(new Vector3(0, -1f, 0), head.Transform.LocalPosition);
        Assert.Equal("Press", animator.CurrentState);
        app.Step(0.1f);
        Assert.Equal("Idle", animator.CurrentState);
        AssertNear(Vector3.Zero, head.Transform.LocalPosition);
    }

    /// <summary>
    /// Ten of the twelve steps play the one-second clip to its end, which leaves two for the return
    /// to Idle and the move back into Press by the trigger that was still waiting.
    /// </summary>
    [Fact]
    public void An_unused_trigger_waits_until_a_state_can_take_it_unless_reset()
    {
        var (app, animator, _) = Machine(Press());
        animator.Play("Press");
        animator.SetTrigger("Anim1"); // Press has no transition on it
        app.Run(12, 0.1f);
        Assert.Equal("Press", animator.CurrentState); // back to Idle, then straight into Press again
        Assert.False(animator.IsTriggerSet("Anim1"));

        animator.Play("Idle");
        animator.SetTrigger("Anim1");
        animator.ResetTrigger("Anim1");
        app.Run(3, 0.1f);
        Assert.Equal("Idle", animator.CurrentState);
    }

    /// <summary>
    /// These states have no clip, so only the conditions decide when they are left.
    /// </summary>
    [Fact]
    public void Integer_parameter_chooses_the_transition_and_any_state_transitions_come_first()
    {
        var controller = new AnimatorBuilder()
            .Integer("IdleAnimNumber")
            .State("Idle").State("Idle1").State("Idle2").State("Run")
            .Transition("Idle", "Idle1", when: new IntCondition("IdleAnimNumber", ConditionMode.Equals, 1))
            .Transition("Idle", "Idle2", when: new IntCondition("IdleAnimNumber", ConditionMode.Equals, 2))
            .Transition("Idle1", "Idle", when: new IntCondition("IdleAnimNumber", ConditionMode.Equals, 0))
            .Transition("Idle2", "Idle", when: new IntCondition("IdleAnimNumber", ConditionMode.Less, 2))
            .AnyTransition("Run", trigger: "Run")
            .Transition("Run", "Idle", trigger: "Stop")
            .Build();
        var (app, animator, _) = Machine(controller);

        animator.SetInteger("IdleAnimNumber", 2);
        app.Step(0.1f);
        Assert.Equal("Idle2", animator.CurrentState);
        Assert.Equal(2, animator.GetInteger("IdleAnimNumber"));

        // The value 1 satisfies "less than 2", so Idle2 is left. One step makes one move: the
        // first step gets to Idle, and only the second sees that 1 selects Idle1.
        animator.SetInteger("IdleAnimNumber", 1);
        app.Step(0.1f);
        Assert.Equal("Idle", animator.CurrentState);
        app.Step(0.1f);
        Assert.Equal("Idle1", animator.CurrentState);

        // The machine is in Idle1, which has no transition of its own on this trigger, so only the
        // any-state transition can lead to Run.
        animator.SetTrigger("Run");
        app.Step(0.1f);
        Assert.Equal("Run", animator.CurrentState);
        app.Run(3, 0.1f);
        Assert.Equal("Run", animator.CurrentState); // an any-state move never re-enters its own target
        animator.SetTrigger("Stop");
        // With 0 neither transition out of Idle matches, so the machine rests there through the
        // remaining steps instead of going on to Idle1.
        animator.SetInteger("IdleAnimNumber", 0);
        app.Run(3, 0.1f);
        Assert.Equal("Idle", animator.CurrentState);
    }

    /// <summary>
    /// Five steps of 0.1 s give 0.5 s, and the press moves one unit per second of clip time. Speed
    /// 2 with state speed 1 gives 0.5 * 2 * 1 = 1, hence y = -1; speed 1 with state speed 0.5 gives
    /// -0.25.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, -0.5f)]
    [InlineData(2f, 1f, -1f)]
    [InlineData(0.5f, 1f, -0.25f)]
    [InlineData(1f, 0.5f, -0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void Playback_speed_and_state_speed_multiply(float speed, float stateSpeed, float expectedY)
    {
        var controller = new AnimatorBuilder()
            .Clip("Press", 1f, loop: false, c => c.Position("Head", 0, Vector3.Zero).Position("Head", 1, new Vector3(0, -1, 0)))
            .State("Press", "Press", stateSpeed)
            .Build();
        var (app, animator, head) = Machine(controller);
        animator.Speed = speed;
        // Starts the clip again from zero, which drops the 0.1 s already played inside Machine.
        animator.Play("Press");
        app.Run(5, 0.1f);
        AssertNear(new Vector3(0, expectedY, 0), head.Transform.LocalPosition);
    }

    [Fact]
    public void Events_fire_once_per_pass_of_a_looping_clip_even_with_long_frames()
    {
        var controller = new AnimatorBuilder()
            .Clip("Wall", 1f, loop: true, c => c.Event(0.5f, "FWlapsCountAdd").Event(0f, "SetLevel", 7))
            .State("Wall", "Wall")
            .Build();
        var app = Headless();
        var wall = app.CreateObject("FireWall");
        var probe = wall.AddComponent<EventProbe>();
        var animator = wall.AddComponent<Animator>();
        animator.Controller = controller;

        // 0.25 s frames (the longest frame the app simulates): 3.1 s of play passes 0.5, 1.5, 2.5 and starts 0, 1, 2, 3.
        for (int i = 0; i < 12; i++) app.Step(0.25f);
        app.Step(0.1f);
        Assert.Equal(3, probe.Calls.Count(c => c == "lap"));
        Assert.Equal(4, probe.Calls.Count(c => c == "level:7"));
        // The event at 0 fires on entering the clip and comes before the one at 0.5, although the
        // builder was given them the other way round.
        Assert.Equal(new[] { "level:7", "lap", "level:7", "lap" }, probe.Calls.Take(4));
    }

    [Fact]
    public void Events_of_a_clip_played_once_fire_once_and_a_missing_receiver_is_logged()
    {
        var log = new MemoryLog();
        var app = Headless(log: log);
        var beam = app.CreateObject("LaserBeamObj");
        var probe = beam.AddComponent<EventProbe>();
        var animator = beam.AddComponent<Animator>();
        // The probe has Say but no MoveDownParent, so the second event finds no receiver.
        animator.Controller = new AnimatorBuilder()
            .Clip("Beam", 1f, loop: false, c => c.Event(0.3f, "Say", "down").Event(0.6f, "MoveDownParent"))
            .State("Beam", "Beam")
            .Build();
        // Three seconds go by on a one-second clip, so an event that fired again while the last
        // pose is held would show up as a second call or a second log line.
        app.Run(30, 0.1f);
        Assert.Equal(new[] { "say:down" }, probe.Calls);
        Assert.Single(log.Lines, l => l.Message.Contains("'MoveDownParent'"));
    }

    /// <summary>
    /// The key at 0 switches Fire off, and the key at 0.5 has to reach it while it is inactive. A
    /// path lookup that skipped inactive children would leave it off for good.
    /// </summary>
    [Fact]
    public void Active_keys_switch_children_on_and_off_even_when_they_start_inactive()
    {
        var controller = new AnimatorBuilder()
            .Clip("Burn", 2f, loop: true, c => c.Active("Pieces/Fire", 0f, false).Active("Pieces/Fire", 0.5f, true).Active("Pieces/Fire", 1.5f, false))
            .State("Burn", "Burn")
            .Build();
        var app = Headless();
        var root = app.CreateObject("Walls");
        var pieces = app.CreateObject("Pieces", root.Transform);
        var fire = app.CreateObject("Fire", pieces.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var seen = new List<bool>();
        for (int i = 0; i < 25; i++)
        {
            app.Step(0.1f);
            seen.Add(fire.ActiveSelf);
        }
        // t = 0.1 .. 2.5: off below 0.5, on from 0.5 to 1.5, off to 2.0, then the loop starts over.
        var expected = Enumerable.Range(1, 25).Select(i => (i * 0.1 % 2.0) is var t && t >= 0.5 - 1e-6 && t < 1.5 - 1e-6).ToList();
        // The slack of 1e-6 in the expected list settles the samples that fall on a key: t = 0.5
        // counts as on and t = 1.5 as off, whichever way the floating-point product was rounded.
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_animators_but_not_unscaled_ones()
    {
        var (app, animator, head) = Machine(Press());
        var unscaledAnimator = app.CreateObject("Other").AddComponent<Animator>();
        // Both trees have a child called "Head"; each animator resolves the path below its own
        // object, so the two poses stay apart.
        var otherHead = app.CreateObject("Head", unscaledAnimator.Transform);
        unscaledAnimator.Controller = Press();
        unscaledAnimator.UnscaledTime = true;
        app.Step(0.1f);
        animator.Play("Press");
        unscaledAnimator.Play("Press");
        // Both clips stand at time zero here. The three frames that follow move only the unscaled
        // animator, to 3 * 0.1 = 0.3.
        app.Time.TimeScale = 0;
        animator.SetTrigger("Anim1");
        app.Run(3, 0.1f);
        AssertNear(Vector3.Zero, head.Transform.LocalPosition);
        AssertNear(new Vector3(0, -0.3f, 0), otherHead.Transform.LocalPosition);

        app.Time.TimeScale = 1;
        // The scaled animator goes on from zero without catching up on the stopped frames, so one
        // step gives -0.1.
        app.Step(0.1f);
        AssertNear(new Vector3(0, -0.1f, 0), head.Transform.LocalPosition);
    }

    [Fact]
    public void Play_jumps_to_a_normalized_time_and_re_enabling_starts_over()
    {
        var (_, animator, head) = Machine(Press());
        // The pose is applied inside Play itself: no step follows before the check. A quarter of
        // the one-second clip gives y = -0.25.
        animator.Play("Press", 0.25f);
        AssertNear(new Vector3(0, -0.25f, 0), head.Transform.LocalPosition);
        animator.SetTrigger("Anim1");

        // By default disabling forgets both the current state and any waiting triggers, so the
        // animator comes back in its start state.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.Equal("Idle", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Anim1"));

        animator.KeepStateOnDisable = true;
        animator.Play("Press", 0.5f);
        // Switches the whole object off instead of the component; with KeepStateOnDisable set, the
        // state and its time survive.
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.Equal("Press", animator.CurrentState);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
    }

    /// <summary>
    /// Both names must appear in one message, so Build has to gather its findings and not stop at
    /// the first.
    /// </summary>
    [Fact]
    public void The_builder_refuses_descriptions_that_name_missing_clips_or_states()
    {
        var e = Assert.Throws<InvalidOperationException>(() => new AnimatorBuilder()
            .State("Idle", "NoSuchClip")
            .Transition("Idle", "Gone", trigger: "x")
            .Build());
        Assert.Contains("NoSuchClip", e.Message);
        Assert.Contains("Gone", e.Message);
    }
}
