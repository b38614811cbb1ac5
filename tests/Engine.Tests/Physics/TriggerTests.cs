/*
 * Checks trigger callbacks between colliders: who is told, how often and in what order. Tests that
 * need the gliding ball start from Glide, which sends a ball with a body through a trigger box and
 * attaches a log to each side. They then advance the app by a number of steps and read the
 * recorded call strings. The others build their own scene, to cover movement without a body and a
 * trigger placed below one.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A ball gliding along x at 5 units/s through a one-unit trigger at the origin.</summary>
    private static (App app, SphereCollider ball, BoxCollider zone, PhysicsLog ballLog, PhysicsLog zoneLog) Glide()
    {
        var app = PhysicsFixture.NewApp();
        var zone = app.AddBox("zone", Vector3.Zero, trigger: true);
        var ball = app.AddSphere("ball", new Vector3(-3, 0, 0), 0.25f);
        // At 0.1 per step the ball is at the centre after 30 steps and at x = 3 after 60; the step
        // counts in the tests rely on this. Gravity is off so that it stays on the axis.
        ball.AddBody(gravity: false).Velocity = new Vector3(5, 0, 0);
        return (app, ball, zone, ball.Listen(), zone.Listen());
    }

    [Fact]
    public void Enter_once_then_stay_each_step_then_exit_once_on_both_sides()
    {
        var (app, _, _, ballLog, zoneLog) = Glide();

        app.Steps(60);

        // Overlap while |x| < 0.75: 1.5 units at 0.1 per step.
        Assert.Equal(1, zoneLog.Count("TriggerEnter ball"));
        Assert.Equal(1, zoneLog.Count("TriggerExit ball"));
        // A range, not exactly 15, because rounding of the position at either edge can move the
        // overlap by a step.
        Assert.InRange(zoneLog.Count("TriggerStay ball"), 13, 15);
        Assert.Equal("TriggerEnter ball", zoneLog.Calls[0]);
        Assert.Equal("TriggerExit ball", zoneLog.Calls[^1]);
        // Swapping the name turns the zone's log into what the ball must have heard, so one
        // comparison covers kind, number and order of calls on both sides.
        Assert.Equal(zoneLog.Calls.Select(c => c.Replace("ball", "zone")), ballLog.Calls);
        Assert.DoesNotContain(zoneLog.Calls, c => c.StartsWith("Collision"));
    }

    [Fact]
    public void A_trigger_does_not_stop_what_passes_through()
    {
        var (app, ball, _, _, _) = Glide();
        app.Steps(60);
        // −3 + 60 × 0.1 = 3, the full distance; a contact that slowed the ball would leave it
        // short.
        Assert.Equal(3f, ball.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData("destroy ball")]
    [InlineData("disable ball collider")]
    [InlineData("deactivate ball")]
    [InlineData("disable zone collider")]
    public void Exit_is_reported_when_one_side_goes_away_while_inside(string how)
    {
        var (app, ball, zone, _, zoneLog) = Glide();
        // Fetched before the switch so that the log can still be read after the ball's object has
        // been destroyed.
        var ballLog = ball.SceneObject.GetComponent<PhysicsLog>()!;
        app.Steps(30); // ball at x = 0, inside
        Assert.Equal(1, zoneLog.Count("TriggerEnter ball"));

        switch (how)
        {
            case "destroy ball": app.Destroy(ball.SceneObject); break;
            case "disable ball collider": ball.Enabled = false; break;
            case "deactivate ball": ball.SceneObject.SetActive(false); break;
            default: zone.Enabled = false; break;
        }
        // More than one step, so that a repeated exit or a second enter would show up in the
        // counts below.
        app.Steps(3);

        Assert.Equal(1, zoneLog.Count("TriggerExit ball"));
        Assert.Equal("TriggerExit ball", zoneLog.Calls[^1]);
        // The side that went away hears of it only while its object is still live and active.
        int expectedOnBall = how is "disable ball collider" or "disable zone collider" ? 1 : 0;
        Assert.Equal(expectedOnBall, ballLog.Count("TriggerExit zone"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter ball"));
    }

    [Fact]
    public void Without_a_rigid_body_on_either_side_nothing_is_reported()
    {
        var app = PhysicsFixture.NewApp();
        var zone = app.AddBox("zone", Vector3.Zero, trigger: true);
        var mover = app.AddSphere("mover", new Vector3(-3, 0, 0), 0.25f);
        var log = zone.Listen();
        for (int i = 0; i < 60; i++)
        {
            // Covers the same 6 units as the gliding ball but by writing the transform, so the
            // overlap does happen and only the missing body keeps the log empty.
            mover.Transform.Position += new Vector3(0.1f, 0, 0);
            app.Step(PhysicsFixture.Step);
        }
        Assert.Empty(log.Calls);
    }

    [Fact]
    public void A_trigger_on_a_child_of_a_body_reports_to_the_child_and_to_the_body()
    {
        var app = PhysicsFixture.NewApp();
        var character = app.AddBox("character", new Vector3(-3, 0.5f, 0), new Vector3(0.8f, 1, 0.8f));
        var rb = character.AddBody(gravity: false);
        var holder = app.CreateObject("holder", character.Transform);
        var kick = app.CreateObject("kick", holder.Transform);
        // The trigger's centre starts at x = −2 and moves 2 × 0.02 × 30 = 1.2 units to −0.8, where
        // it reaches the bomb, whose near face is at −0.5. The character's own box ends with its
        // front at −1.4, so the enter it hears comes from the child.
        kick.Transform.LocalPosition = new Vector3(1, 0, 0);
        var kickTrigger = kick.AddComponent<BoxCollider>();
        kickTrigger.IsTrigger = true;
        var bomb = app.AddBox("bomb", new Vector3(0, 0.5f, 0));
        var kickLog = kick.AddComponent<PhysicsLog>();
        var characterLog = character.Listen();
        var holderLog = holder.AddComponent<PhysicsLog>();
        rb.Velocity = new Vector3(2, 0, 0);

        app.Steps(30);

        Assert.Contains("TriggerEnter bomb", kickLog.Calls);
        Assert.Contains("TriggerEnter bomb", characterLog.Calls);
        // The holder sits between the two in the hierarchy but has neither the collider nor the
        // body, so being an ancestor is not enough to be told.
        Assert.DoesNotContain(holderLog.Calls, c => c.StartsWith("Trigger"));
        Assert.Same(rb, kickTrigger.AttachedRigidbody);
    }

    [Fact]
    public void A_call_that_throws_is_logged_and_the_others_still_run()
    {
        var (app, _, zone, _, zoneLog) = Glide();
        // Added between the two logs, so one listener precedes the failing component and one
        // follows it. The later log must still get its calls.
        zone.SceneObject.AddComponent<Throwing>();
        var after = zone.SceneObject.AddComponent<PhysicsLog>();

        app.Steps(60);

        Assert.True(app.Log().Contains("Throwing.OnTriggerEnter on 'zone' failed"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter ball"));
        Assert.Equal(1, after.Count("TriggerExit ball"));
    }

    [Fact]
    public void Disabled_components_still_hear_trigger_calls_so_they_can_react()
    {
        var (app, _, _, _, zoneLog) = Glide();
        zoneLog.Enabled = false;
        app.Steps(60);
        Assert.Equal(1, zoneLog.Count("TriggerEnter ball"));
    }

    private sealed class Throwing : Component
    {
        public override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
