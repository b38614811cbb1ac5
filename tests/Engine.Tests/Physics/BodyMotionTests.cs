/*
 * Checks how rigid bodies fall, collide, slide, push and respond to forces. Each test builds a
 * small world through PhysicsFixture, sets bodies moving by gravity, velocity or a drive
 * component, advances a fixed number of physics steps and compares positions or velocities with
 * values worked out from the shapes. The numbers rest on a step of 0.02 s, so 50 steps are one
 * second. Position ranges are mostly lopsided: a small gap or sinking is tolerated in one
 * direction and almost nothing in the other.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

public class BodyMotionTests
{
    /// <summary>
    /// The strings select branches in the test below. The height is half the body's own height, as
    /// the floors have their top at y = 0: 0.5 for the sphere and box, 1 for the capsule.
    /// </summary>
    public static TheoryData<string, string, float> Landings => new()
    {
        // falling shape, floor, expected resting height of the body's centre
        { "sphere", "block", 0.5f },
        { "box", "block", 0.5f },
        { "capsule", "block", 1f },
        { "sphere", "tiles", 0.5f },
        { "box", "tiles", 0.5f },
        { "capsule", "tiles", 1f },
        { "box", "block turned 30 about y", 0.5f },
        { "sphere", "scaled block", 0.5f },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_falling_body_lands_and_rests_on_the_floor(string shape, string floor, float height)
    {
        var app = PhysicsFixture.NewApp();
        switch (floor)
        {
            case "tiles": app.AddTiledFloor(3); break;
            case "scaled block":
                // The scaled block is 2 high and centred at -1, the plain one 1 high and centred
                // at -0.5, so both tops lie at y = 0 and the same heights apply.
                var s = app.AddBox("floor", new Vector3(0, -1, 0));
                s.Transform.LocalScale = new Vector3(10, 2, 10);
                break;
            // Takes both "block" and the turned block; only the latter gets the rotation.
            default:
                var f = app.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
                if (floor.Contains("turned")) f.Transform.Rotation = VectorMath.Euler(0, 30, 0);
                break;
        }
        Collider body = shape switch
        {
            "sphere" => app.AddSphere("body", new Vector3(0.3f, 6, 0.2f)),
            "box" => app.AddBox("body", new Vector3(0.3f, 6, 0.2f)),
            _ => app.AddCapsule("body", new Vector3(0.3f, 6, 0.2f)),
        };
        var rb = body.AddBody();

        app.Steps(200);

        Assert.Equal(height, body.Transform.Position.Y, 1);
        // Tighter than the rounded check above: the body may sink by 0.02 but float by no more
        // than 0.005.
        Assert.InRange(body.Transform.Position.Y, height - 0.02f, height + 0.005f);
        // A resting body may still carry about one step of gravity, near 0.2 for 9.81 * 0.02, so
        // the speed is not required to be zero.
        Assert.InRange(rb.Velocity.Length(), 0f, 0.25f);
        // A straight fall onto a flat floor must not push the body sideways, even across tile
        // seams.
        Assert.Equal(0.3f, body.Transform.Position.X, 2);
        Assert.Equal(0.2f, body.Transform.Position.Z, 2);
    }

    public static TheoryData<string, float> WallRuns => new()
    {
        { "capsule", 5f }, { "capsule", 20f }, { "capsule", 40f },
        { "sphere", 20f }, { "box", 20f }, { "box", 40f },
    };

    [Theory]
    [MemberData(nameof(WallRuns))]
    public void A_body_driven_into_a_wall_stops_at_it(string shape, float speed)
    {
        var app = PhysicsFixture.NewApp();
        app.AddTiledFloor(6);
        // The blocks are 1 wide and centred on whole z values, so the body at z = 0.5 strikes the
        // seam between two of them.
        for (int z = -2; z <= 2; z++) app.AddBox($"wall{z}", new Vector3(3, 0.5f, z));
        Collider body = shape switch
        {
            "capsule" => app.AddCapsule("body", new Vector3(0, 0.5f, 0.5f), 0.3f, 1f),
            "sphere" => app.AddSphere("body", new Vector3(0, 0.5f, 0.5f), 0.3f),
            _ => app.AddBox("body", new Vector3(0, 0.5f, 0.5f), new Vector3(0.6f, 1f, 0.6f)),
        };
        body.AddBody(gravity: false);
        body.SceneObject.AddComponent<DriveVelocity>().Velocity = new Vector3(speed, 0, 0);

        // One second is enough for the slowest run, 5 units against the 2.2 to the wall. The
        // fastest moves 40 * 0.02 = 0.8 per step, more than the body's own width of 0.6.
        app.Steps(50);

        // The wall's face is at x = 2.5; the body is 0.3 wide on each side.
        Assert.InRange(body.Transform.Position.X, 2.15f, 2.2f + 1e-3f);
        Assert.Equal(0.5f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void A_fast_ball_does_not_pass_a_thin_wall()
    {
        var app = PhysicsFixture.NewApp();
        // The ball moves 30 * 0.02 = 0.6 per step, while wall and ball together span only 0.1 +
        // 0.4 = 0.5. A check at step ends alone could therefore miss the wall.
        app.AddBox("wall", new Vector3(2, 0, 0), new Vector3(0.1f, 4, 4));
        var ball = app.AddSphere("ball", Vector3.Zero, 0.2f);
        ball.AddBody(gravity: false).Velocity = new Vector3(30, 0, 0);

        app.Steps(30);

        // The near face is at 2 - 0.05 = 1.95, and taking off the radius 0.2 leaves 1.75 as the
        // furthest centre.
        Assert.InRange(ball.Transform.Position.X, 1.7f, 1.751f);
    }

    /// <summary>
    /// At 0 the box runs along the middle of the tile row. At 0.25 it reaches z = 0.65 and hangs
    /// 0.15 over the row's edge at 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void A_box_sliding_over_a_tiled_floor_does_not_catch_on_the_seams(float z)
    {
        var app = PhysicsFixture.NewApp();
        for (int x = -2; x <= 12; x++) app.AddBox($"tile{x}", new Vector3(x, -0.5f, 0));
        var box = app.AddBox("box", new Vector3(0, 0.4f, z), new Vector3(0.8f, 0.8f, 0.8f));
        box.AddBody();
        var drive = box.SceneObject.AddComponent<DriveVelocity>();
        drive.Velocity = new Vector3(6, 0, 0);
        drive.KeepVertical = true;

        app.Steps(75); // 1.5 s

        // 6 units per second for 1.5 s is 9. A box that caught on a seam would fall short of 8.8,
        // and one that hopped would break the height range below.
        Assert.InRange(box.Transform.Position.X, 8.8f, 9.01f);
        Assert.InRange(box.Transform.Position.Y, 0.38f, 0.405f);
    }

    [Fact]
    public void Frozen_axes_do_not_move()
    {
        var app = PhysicsFixture.NewApp();
        var ball = app.AddSphere("ball", Vector3.Zero);
        var rb = ball.AddBody();
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        rb.Velocity = new Vector3(3, 0, 2);
        rb.AngularVelocity = new Vector3(0, 5, 0);

        app.Steps(50);

        // Compared exactly: a frozen axis must not change even by rounding.
        Assert.Equal(0f, ball.Transform.Position.X);
        Assert.Equal(2f, ball.Transform.Position.Z, 3);
        Assert.True(ball.Transform.Position.Y < -4f);
        Assert.Equal(Quaternion.Identity, ball.Transform.Rotation);

        // The rotation freeze has cleared the spin set earlier, which is why it is set again once
        // the constraints are lifted.
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        rb.Constraints = RigidbodyConstraints.None;
        rb.AngularVelocity = new Vector3(0, 5, 0);
        app.Steps(10);
        // 5 rad/s over 10 steps of 0.02 s is 1 radian; Angle gives degrees, hence the conversion.
        Assert.Equal(1f, VectorMath.Angle(Quaternion.Identity, ball.Transform.Rotation) * Mathf.Deg2Rad, 1);
    }

    /// <summary>
    /// For a push of 10 on mass 2: Force gives 10 / 2 * 0.02 = 0.1, Acceleration 10 * 0.02 = 0.2,
    /// Impulse 10 / 2 = 5, and VelocityChange the full 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_velocity_by_their_rules(ForceMode mode, float expected)
    {
        var app = PhysicsFixture.NewApp();
        var rb = app.AddSphere("ball", Vector3.Zero).AddBody(gravity: false);
        rb.Mass = 2f;

        rb.AddForce(new Vector3(10, 0, 0), mode);
        // A push is held until the next step, so the velocity is still zero here.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        app.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);

        // The second step must add nothing: a push is used once and then dropped.
        app.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
    }

    [Fact]
    public void Velocity_set_in_the_same_step_as_a_push_gets_the_push_on_top()
    {
        var app = PhysicsFixture.NewApp();
        var rb = app.AddSphere("ball", Vector3.Zero).AddBody(gravity: false);
        // The push is queued before the velocity is assigned, so the assignment must not discard
        // it. The step then adds (0, 3, 0) to (20, 0, 0).
        rb.AddForce(new Vector3(0, 3, 0), ForceMode.VelocityChange);
        rb.Velocity = new Vector3(20, 0, 0);
        app.Steps(1);
        Assert.Equal(new Vector3(20, 3, 0), rb.Velocity);
    }

    [Fact]
    public void Drag_slows_a_body_down()
    {
        var app = PhysicsFixture.NewApp();
        var rb = app.AddSphere("ball", Vector3.Zero).AddBody(gravity: false);
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        // Drag 2 for one second leaves 10 * e^-2, about 1.35, or about 1.30 if each step
        // multiplies by 1 - 2 * 0.02. The range accepts either way of computing it.
        app.Steps(50);
        Assert.InRange(rb.Velocity.X, 1f, 2f);
    }

    [Fact]
    public void Gravity_comes_from_the_world()
    {
        var app = PhysicsFixture.NewApp();
        app.Physics.Gravity = new Vector3(0, 0, -5);
        var rb = app.AddSphere("ball", Vector3.Zero).AddBody();
        // -5 * 10 * 0.02 = -1 along z, and nothing along y, so the assigned gravity replaces the
        // default entirely.
        app.Steps(10);
        Assert.Equal(new Vector3(0, 0, -1f), rb.Velocity);
    }

    [Fact]
    public void A_kinematic_body_moves_only_by_code_and_pushes_dynamic_ones()
    {
        var app = PhysicsFixture.NewApp();
        app.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var pusher = app.AddBox("pusher", new Vector3(-2, 0.5f, 0));
        var krb = pusher.AddBody(kinematic: true);
        krb.Velocity = new Vector3(5, 0, 0);
        var ball = app.AddSphere("ball", new Vector3(0, 0.5f, 0));
        ball.AddBody();

        app.Steps(20);
        // The velocity given to the kinematic body has not moved it in 20 steps.
        Assert.Equal(new Vector3(-2, 0.5f, 0), pusher.Transform.Position);

        // Each target is 0.1 further on and is followed by one step, so the pusher advances at 5
        // units per second from x = -2 to x = 2.
        for (int i = 1; i <= 40; i++)
        {
            krb.MovePosition(new Vector3(-2 + i * 0.1f, 0.5f, 0));
            app.Steps(1);
        }

        Assert.Equal(new Vector3(2, 0.5f, 0), pusher.Transform.Position);
        // The pusher's leading face ends at 2.5 and the ball's radius is 0.5, so the ball's centre
        // must be at 3 or beyond, less 0.01 for contact error.
        Assert.True(ball.Transform.Position.X >= 2.99f, $"ball at {ball.Transform.Position}");
    }

    [Fact]
    public void Moving_bodies_push_each_other_and_share_their_speed()
    {
        var app = PhysicsFixture.NewApp();
        var a = app.AddSphere("a", new Vector3(0, 0, 0));
        var b = app.AddSphere("b", new Vector3(3, 0, 0));
        var ra = a.AddBody(gravity: false);
        var rbb = b.AddBody(gravity: false);
        ra.Velocity = new Vector3(4, 0, 0);

        app.Steps(50);

        // The masses are equal and the bodies do not bounce apart, so the speed of 4 is split into
        // 2 and 2.
        Assert.Equal(2f, ra.Velocity.X, 2);
        Assert.Equal(2f, rbb.Velocity.X, 2);
        Assert.True(b.Transform.Position.X - a.Transform.Position.X >= 0.999f);
        // a closes the gap of 2 in about half a second, then b travels at 2 for the other half and
        // ends near x = 4.
        Assert.True(b.Transform.Position.X > 3.5f);
    }

    [Fact]
    public void Colliders_on_children_move_with_the_body_and_carry_it()
    {
        var app = PhysicsFixture.NewApp();
        app.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var root = app.CreateObject("root");
        root.Transform.Position = new Vector3(0, 5, 0);
        // The root has the body but no collider; its only shape is on the child, so landing works
        // only if child colliders count as part of the body.
        var rb = root.AddComponent<Rigidbody>();
        var foot = app.CreateObject("foot", root.Transform);
        foot.Transform.LocalPosition = new Vector3(0, -1, 0);
        foot.AddComponent<SphereCollider>().Radius = 0.25f;
        var rootLog = root.AddComponent<PhysicsLog>();
        var footLog = foot.AddComponent<PhysicsLog>();

        app.Steps(150);

        // Contact calls reach both the collider's object and the body's.
        Assert.Equal(1, rootLog.Count("CollisionEnter floor"));
        // The foot goes on touching the floor for many steps, yet the enter call must come once.
        Assert.Equal(1, footLog.Count("CollisionEnter floor"));

        // The foot's centre is 1 below the root and its radius is 0.25, so the root comes to rest
        // at 1.25.
        Assert.Equal(1.25f, root.Transform.Position.Y, 1);
        Assert.InRange(root.Transform.Position.Y, 1.23f, 1.255f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.25f);
    }

    /// <summary>
    /// Crosses three movers with three obstacles, nine cases in all.
    /// </summary>
    public static TheoryData<string, string> ShapePairs()
    {
        var data = new TheoryData<string, string>();
        foreach (var mover in new[] { "sphere", "capsule", "box" })
        foreach (var obstacle in new[] { "box", "sphere", "capsule" })
            data.Add(mover, obstacle);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void Every_shape_pair_stops_at_touching_distance(string mover, string obstacle)
    {
        var app = PhysicsFixture.NewApp();
        switch (obstacle)
        {
            case "box": app.AddBox("obstacle", new Vector3(3, 0.5f, 0)); break;
            case "sphere": app.AddSphere("obstacle", new Vector3(3, 0.5f, 0)); break;
            // With height 3 and radius 0.5 the capsule's straight part runs from y = -0.5 to 1.5,
            // so the mover at 0.5 meets its flat side and not a rounded end. All three obstacles
            // therefore have their near point at x = 2.5.
            default: app.AddCapsule("obstacle", new Vector3(3, 0.5f, 0), 0.5f, 3f); break;
        }
        Collider body = mover switch
        {
            "sphere" => app.AddSphere("body", new Vector3(0, 0.5f, 0), 0.3f),
            "capsule" => app.AddCapsule("body", new Vector3(0, 0.5f, 0), 0.3f, 1f),
            _ => app.AddBox("body", new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.6f, 0.6f)),
        };
        body.AddBody(gravity: false);
        body.SceneObject.AddComponent<DriveVelocity>().Velocity = new Vector3(8, 0, 0);

        app.Steps(50);

        // 2.5 less the mover's half width of 0.3 gives 2.2. The z check below catches a mover that
        // slid off round obstacles sideways.
        Assert.InRange(body.Transform.Position.X, 2.19f, 2.2f + 1e-3f);
        Assert.Equal(0f, body.Transform.Position.Z, 3);
    }

    [Fact]
    public void A_box_turned_about_y_stops_with_its_corner_at_the_wall()
    {
        var app = PhysicsFixture.NewApp();
        for (int z = -2; z <= 2; z++) app.AddBox($"wall{z}", new Vector3(3, 0.5f, z));
        var box = app.AddBox("body", new Vector3(0, 0.5f, 0.5f), new Vector3(0.6f, 0.6f, 0.6f));
        // Turned by 45 degrees, the box leads with a corner that lies 0.3 * sqrt(2), about 0.424,
        // from its centre, so the centre should stop near 2.076.
        box.Transform.Rotation = VectorMath.Euler(0, 45, 0);
        // With rotation frozen, the contact cannot turn the box until a flat side meets the wall.
        box.AddBody(gravity: false).Constraints = RigidbodyConstraints.FreezeRotation;
        box.SceneObject.AddComponent<DriveVelocity>().Velocity = new Vector3(10, 0, 0);

        app.Steps(40);

        // The corner sits on the seam between two wall blocks and must not be steered along either of them.
        Assert.Equal(2.5f - 0.3f * MathF.Sqrt(2f), box.Transform.Position.X, 2);
        Assert.Equal(0.5f, box.Transform.Position.Z, 2);
    }

    /// <summary>
    /// A frozen bomb must hold at x = 3, which stops the character at 2.5 - 0.3 = 2.2. A free one
    /// must be shoved at least 1 unit while the character itself gets to about 3 or further.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyConstraints.FreezeAll, 0f, 2.2f)]
    [InlineData(RigidbodyConstraints.FreezePositionX, 0f, 2.2f)]
    [InlineData(RigidbodyConstraints.None, 1f, 3f)]
    public void A_body_frozen_in_place_is_not_pushed_or_sunk_into(RigidbodyConstraints freeze, float minMove, float minMoverX)
    {
        var app = PhysicsFixture.NewApp();
        var bomb = app.AddBox("bomb", new Vector3(3, 0.5f, 0));
        var brb = bomb.AddBody(gravity: false);
        brb.Mass = 0.5f;
        brb.Constraints = freeze;
        var character = app.AddBox("character", new Vector3(0, 0.5f, 0), new Vector3(0.6f, 0.6f, 0.6f));
        character.AddBody(gravity: false);
        character.SceneObject.AddComponent<DriveVelocity>().Velocity = new Vector3(6, 0, 0);

        app.Steps(50);

        float moved = bomb.Transform.Position.X - 3f;
        // For the frozen cases both bounds are 0, so the bomb may not shift at all; otherwise 10
        // is only a loose upper limit.
        Assert.InRange(moved, minMove, minMove == 0f ? 0f : 10f);
        Assert.True(character.Transform.Position.X >= minMoverX - 0.01f);
        // Never more than touching: the bomb's face is 0.5 from its centre, the character's 0.3.
        Assert.True(bomb.Transform.Position.X - character.Transform.Position.X >= 0.8f - 0.005f);
    }

    [Fact]
    public void A_walking_box_stays_level_with_the_floor_as_down_rays_see_it()
    {
        // The character controller stands when its centre ray finds ground within half its height plus 0.05 and
        // its corner rays find none within half its height less 0.01.
        var app = PhysicsFixture.NewApp();
        app.AddTiledFloor(6);
        var box = app.AddBox("character", new Vector3(-4, 1.5f, 0.3f), new Vector3(0.8f, 1f, 0.8f));
        box.AddBody();
        var drive = box.SceneObject.AddComponent<DriveVelocity>();
        drive.KeepVertical = true;
        // Lets the box drop from 1.5 and settle with its centre near 0.5 before it is driven, so
        // that landing does not disturb the checks made on every step below.
        app.Steps(60);
        drive.Velocity = new Vector3(6, 0, 0);

        for (int i = 0; i < 60; i++)
        {
            app.Steps(1);
            var centre = box.Transform.Position;
            Assert.True(app.Physics.Raycast(centre, -Vector3.UnitY, out var ground, 0.5f + 0.05f), $"no ground under {centre}");
            Assert.Equal(0f, ground.Point.Y, 3);
            // The corner rays start 0.35 out, just inside the half width of 0.4, and are 0.49
            // long. A hit would mean that the box has sunk by more than 0.01 or tilted.
            foreach (var (dx, dz) in new[] { (-0.35f, -0.35f), (-0.35f, 0.35f), (0.35f, -0.35f), (0.35f, 0.35f) })
                Assert.False(app.Physics.Raycast(centre + new Vector3(dx, 0, dz), -Vector3.UnitY, out _, 0.5f - 0.01f));
        }
        // 60 steps at 6 units per second cover 7.2, from -4 to 3.2, so at most 0.1 may be lost on
        // the seams.
        Assert.InRange(box.Transform.Position.X, 3.1f, 3.21f);
    }
}
