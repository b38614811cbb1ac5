/*
 * Checks AnimatorText.Parse, which turns a line-based description into the controller that an
 * Animator plays. The shared Machine text is examined piece by piece in one test and run on a live
 * animator in another, so a change to the text affects both. The remaining tests cover the states
 * made when none are written, and the errors for faulty text.
 */
using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Engine.Tests.Core.TestApps;

namespace Cellblast.Engine.Tests.Animation;

public class AnimatorTextTests
{
    /// <summary>
    /// A "." as track path stands for the animator's own object, quotes allow spaces in a path or
    /// argument, and indented lines belong to the clip above them. Mode starts at 4, so the
    /// any-state transition that waits for 9 stays out of the way when the machine is run.
    /// </summary>
    private const string Machine = """
        # a press that comes down on "Anim1" and a fire that burns while it is down
        clip Idle length=1 loop: t=0 pos=0,0,0
        clip Press length=2 once
          . pos: 0=0,0,0; 1=0,-1,0; 2=0,0,0
          "Press Head" rot step: 0=0,0,0; 1=0,90,0
          Fire active: 0=0; 0.5=1; 1.5=0
          event 1 SetLevel 3
          event 1.5 Say "all done"
        state Idle clip=Idle default
        state Press clip=Press speed=2
        transition Idle -> Press trigger=Anim1
        transition Press -> Idle exit=1
        transition any -> Idle when Mode == 9
        int Mode 4
        """;

    [Fact]
    public void Text_describes_clips_tracks_events_states_and_transitions()
    {
        var c = AnimatorText.Parse(Machine);
        Assert.Equal(new[] { "Idle", "Press" }, c.Clips.Select(x => x.Name));
        var press = c.Clip("Press")!;
        Assert.False(press.Loop);
        Assert.Equal(2f, press.Length);
        var pos = press.Tracks.Single(t => t.Path == "" && t.Property == AnimatedProperty.Position);
        // Halfway between the keys at 0 (y = 0) and 1 (y = -1), without the word "step", the value
        // is interpolated to -0.5.
        Assert.Equal(new Vector3(0, -0.5f, 0), pos.Sample(0.5f));
        var rot = press.Tracks.Single(t => t.Path == "Press Head");
        Assert.Equal(KeyInterpolation.Step, rot.Interpolation);
        // A step track holds its first key right up to the next one at 1, so 0.99 still gives no
        // rotation.
        Assert.Equal(Vector3.Zero, rot.Sample(0.99f));
        // The Fire line does not say "step"; an active track gets it by itself, since on and off
        // have nothing between them.
        Assert.Equal(KeyInterpolation.Step, press.Tracks.Single(t => t.Property == AnimatedProperty.Active).Interpolation);
        Assert.Equal(3, press.Events[0].Argument);
        Assert.Equal("all done", press.Events[1].Argument);
        Assert.Equal("Idle", c.DefaultState);
        Assert.Equal(2f, c.State("Press")!.Speed);
        Assert.Equal(4, c.Integers["Mode"]);
        // The word "any" is stored as a null From.
        var any = c.Transitions.Single(t => t.From == null);
        Assert.Equal(new IntCondition("Mode", ConditionMode.Equals, 9), Assert.Single(any.Conditions));
        Assert.Equal(1f, c.Transitions.Single(t => t.From == "Press").ExitTime);
    }

    [Fact]
    public void A_parsed_machine_runs_on_an_animator()
    {
        var app = Headless();
        var root = app.CreateObject("PressMainObj2");
        var fire = app.CreateObject("Fire", root.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = AnimatorText.Parse(Machine);
        app.Step(0.1f);
        animator.SetTrigger("Anim1");
        app.Run(4, 0.1f); // 0.4 s at speed 2: clip time 0.8
        Assert.Equal("Press", animator.CurrentState);
        Assert.True(fire.ActiveSelf);
        // Clip time 0.8 lies between the keys at 0 and 1, so y is -0.8; it also lies between 0.5
        // and 1.5, where Fire is on.
        Assert.Equal(-0.8f, root.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Without_state_lines_each_clip_is_a_state_and_the_first_starts()
    {
        var c = AnimatorText.Parse("clip Spin length=1 loop: t=0 rot=0,0,0; t=1 rot=0,360,0\nclip Stop length=0");
        Assert.Equal(new[] { "Spin", "Stop" }, c.States.Select(s => s.Name));
        Assert.Equal("Spin", c.StartState!.Name);
    }

    [Theory]
    [InlineData("clip A loop", 1, "length")]
    [InlineData("clip A length=1\n  . pos: 0=1,2", 2, "x,y,z")]
    [InlineData("clip A length=1\n  . colour: 0=1,2,3", 2, "unknown property")]
    [InlineData("clip A length=1\n  . pos 0=1,2,3", 2, "':'")]
    [InlineData("event 1 Foo", 1, "outside a clip")]
    [InlineData("state S clip=Missing", 0, "unknown clip 'Missing'")]
    [InlineData("state S\ntransition S -> T trigger=x", 0, "unknown state 'T'")]
    [InlineData("state S\nstate S", 0, "two states named 'S'")]
    [InlineData("state S\ntransition S -> S when n >= 2", 2, "operator")]
    [InlineData("clip A length=abc", 1, "not a number")]
    [InlineData("state \"open", 1, "quote")]
    public void Mistakes_are_reported_with_their_line(string text, int line, string hint)
    {
        // Line 0: a mistake of the whole description (names that do not meet), found after reading every line.
        var e = Assert.Throws<FormatException>(() => AnimatorText.Parse(text));
        if (line > 0) Assert.StartsWith($"line {line}:", e.Message);
        else Assert.DoesNotContain("line ", e.Message);
        Assert.Contains(hint, e.Message);
    }
}
