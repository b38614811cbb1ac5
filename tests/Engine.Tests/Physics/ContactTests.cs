/*
 * Checks which contact and trigger calls colliders receive, in what order and with what data. The
 * scenes come from PhysicsFixture; a PhysicsLog attached by Listen before the steps records the
 * calls, and the tests read it afterwards. Together they cover landing and lifting off, touching
 * without any push, which kinds of body produce contacts, and a contact ended by destroying one
 * side.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void A_landing_ball_reports_enter_stay_and_exit_with_the_contact_facts()
    {
        var app = PhysicsFixture.NewApp();
        var floor = app.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = app.AddSphere("ball", new Vector3(1, 3, 2));
        var rb = ball.AddBody();
        var ballLog = ball.Listen();
        var floorLog = floor.Listen();

        app.Steps(60);

        Assert.Equal(1, ballLog.Count("CollisionEnter floor"));
        Assert.Equal("CollisionEnter floor", ballLog.Calls[0]);
        Assert.True(ballLog.Count("CollisionStay floor") > 20);
        Assert.Equal(1, floorLog.Count("CollisionEnter ball"));
        var hit = ballLog.Collisions[0];
        Assert.Same(floor, hit.Collider);
        // The normal points towards the listener: up for the ball, and down in the floor's own
        // record of the same contact.
        Assert.Equal(Vector3.UnitY, hit.Normal);
        // Falling from 2.5 units above: about 7 units/s, the floor's speed minus the ball's points up.
        Assert.InRange(hit.RelativeVelocity.Y, 6.5f, 7.5f);
        Assert.Equal(0f, hit.Point.Y, 2);
        Assert.Equal(1f, hit.Point.X, 2);
        Assert.Equal(-Vector3.UnitY, floorLog.Collisions[0].Normal);
        Assert.Same(ball, floorLog.Collisions[0].Collider);

        // Made kinematic first, so gravity does not pull the ball back after it is placed out of
        // reach.
        rb.IsKinematic = true;
        ball.Transform.Position = new Vector3(1, 5, 2);
        app.Steps(2);
        Assert.Equal(1, ballLog.Count("CollisionExit floor"));
        Assert.Equal(1, floorLog.Count("CollisionExit ball"));
    }

    [Fact]
    public void A_body_resting_without_gravity_on_a_surface_still_touches_it()
    {
        var app = PhysicsFixture.NewApp();
        app.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var box = app.AddBox("box", new Vector3(0, 0.5f, 0));
        // The box's underside is exactly at the floor's top, y = 0, so they touch with no depth.
        // In 10 steps it slides only 0.2 units and stays over the floor.
        box.AddBody(gravity: false).Velocity = new Vector3(1, 0, 0);
        var log = box.Listen();

        app.Steps(10);

        // The first step reports the enter and each of the nine others one stay, without a gap or
        // a second enter.
        Assert.Equal(["CollisionEnter floor", .. Enumerable.Repeat("CollisionStay floor", 9)], log.Calls);
    }

    public static TheoryData<string, bool, bool> KinematicCases => new()
    {
        // what the moving body is, what it meets, whether contact calls come
        { "kinematic", false, false }, // kinematic against a plain collider
        { "kinematic", true, true },   // kinematic against a dynamic body
        { "dynamic", false, true },
    };

    [Theory]
    [MemberData(nameof(KinematicCases))]
    public void Contacts_need_a_dynamic_body_on_one_side(string mover, bool otherHasBody, bool expected)
    {
        var app = PhysicsFixture.NewApp();
        var moving = app.AddBox("moving", new Vector3(-2, 0, 0));
        var rb = moving.AddBody(gravity: false, kinematic: mover == "kinematic");
        var other = app.AddBox("other", Vector3.Zero);
        if (otherHasBody) other.AddBody(gravity: false);
        var log = moving.Listen();

        for (int i = 1; i <= 20; i++)
        {
            // Both kinds advance 0.1 a step (5 * 0.02 for the dynamic one), so they reach the
            // other box alike, at x = -1 after about 10 steps. The velocity is set again each step
            // because contact may change it.
            if (rb.IsKinematic) rb.MovePosition(new Vector3(-2 + i * 0.1f, 0, 0));
            else rb.Velocity = new Vector3(5, 0, 0);
            app.Steps(1);
        }

        Assert.Equal(expected, log.Count("CollisionEnter other") == 1);
        // Neither box is a trigger, so even a kinematic overlap that gives no contact must not
        // turn up as a trigger call.
        Assert.DoesNotContain(log.Calls, c => c.StartsWith("Trigger"));
    }

    [Fact]
    public void A_kinematic_body_still_reports_the_triggers_it_crosses()
    {
        var app = PhysicsFixture.NewApp();
        var zone = app.AddBox("zone", Vector3.Zero, trigger: true);
        var mover = app.AddSphere("mover", new Vector3(-2, 0, 0), 0.25f);
        var rb = mover.AddBody(kinematic: true);
        var log = zone.Listen();
        for (int i = 1; i <= 40; i++)
        {
            // The sphere overlaps the zone while its centre is within 0.75 of it (0.5 + 0.25). The
            // path from -2 to 2 starts and ends outside, which gives one enter and one exit.
            rb.MovePosition(new Vector3(-2 + i * 0.1f, 0, 0));
            app.Steps(1);
        }
        Assert.Equal(1, log.Count("TriggerEnter mover"));
        Assert.Equal(1, log.Count("TriggerExit mover"));
    }

    [Fact]
    public void A_destroyed_floor_ends_the_contact_and_the_body_falls()
    {
        var app = PhysicsFixture.NewApp();
        var floor = app.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = app.AddSphere("ball", new Vector3(0, 0.5f, 0));
        ball.AddBody();
        var log = ball.Listen();
        // The ball starts resting on the floor, so a few steps are enough to have a contact for
        // the destruction to end.
        app.Steps(5);

        app.Destroy(floor.SceneObject);
        app.Steps(30);

        Assert.Equal(1, log.Count("CollisionExit floor"));
        // In 30 steps, 0.6 seconds, free fall covers more than 1.5 units, well past where the
        // floor was.
        Assert.True(ball.Transform.Position.Y < -0.5f);
    }
}
