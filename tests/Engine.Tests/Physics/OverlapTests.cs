/*
 * Checks overlap queries with sphere, box and capsule probes against placed colliders, with no
 * physics step between building and asking. Most tests use the scene from Row, a line of unit
 * blocks followed by a trigger and a ball, so the expected hits can be read off the x axis.
 * Results are compared as sequences, so the order counts too: the names are expected in the order
 * the objects were created.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

public class OverlapTests
{
    private static App Row(out BoxCollider zone)
    {
        // Blocks at x = 0..4 on layer 10, a trigger cell at x = 5, a sphere at x = 7.
        var app = PhysicsFixture.NewApp();
        for (int x = 0; x < 5; x++) app.AddBox($"b{x}", new Vector3(x, 0, 0), layer: 10);
        // The zone keeps the default layer 0, so a mask for layer 10 leaves it out even when
        // triggers are collected.
        zone = app.AddBox("zone", new Vector3(5, 0, 0), trigger: true);
        app.AddSphere("ball", new Vector3(7, 0, 0), 0.5f, layer: 11);
        return app;
    }

    /// <summary>
    /// Reach is measured to the surface. From x = 2 the neighbours' faces are 0.5 away, so 0.4
    /// finds only b2 and 0.6 finds three blocks. From 5.9 the zone ends 0.4 away and the ball
    /// begins 0.6 away.
    /// </summary>
    public static TheoryData<Vector3, float, int, QueryTriggers, string[]> SphereCases => new()
    {
        { new(2, 0, 0), 0.4f, Layers.All, QueryTriggers.Collide, ["b2"] },
        { new(2, 0, 0), 0.6f, Layers.All, QueryTriggers.Collide, ["b1", "b2", "b3"] },
        { new(2.5f, 0, 0), 0.5f, Layers.All, QueryTriggers.Collide, ["b2", "b3"] },
        { new(5.9f, 0, 0), 0.6f, Layers.All, QueryTriggers.Collide, ["zone"] },
        { new(5.9f, 0, 0), 0.7f, Layers.All, QueryTriggers.Collide, ["zone", "ball"] },
        { new(5.9f, 0, 0), 0.7f, Layers.All, QueryTriggers.Ignore, ["ball"] },
        { new(5.9f, 0, 0), 3f, 1 << 10, QueryTriggers.Collide, ["b3", "b4"] },
        { new(2, 5, 0), 1f, Layers.All, QueryTriggers.Collide, [] },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void OverlapSphere_finds_what_the_sphere_reaches(Vector3 centre, float radius, int mask, QueryTriggers triggers, string[] expected)
    {
        var app = Row(out _);
        Assert.Equal(expected, app.Physics.OverlapSphere(centre, radius, mask, triggers).Select(c => c.Name));
        // The yes-or-no check must agree with the list for the same arguments, including the empty
        // case.
        Assert.Equal(expected.Length > 0, app.Physics.CheckSphere(centre, radius, mask, triggers));
    }

    [Fact]
    public void A_cell_sized_box_probe_does_not_catch_the_neighbours_it_only_touches()
    {
        var app = Row(out _);
        // The box takes half sizes, so this probe spans 1.5 to 2.5 and shares its faces with b1
        // and b3; a shared face alone is no overlap.
        Assert.Equal(["b2"], app.Physics.OverlapBox(new Vector3(2, 0, 0), new Vector3(0.5f)).Select(c => c.Name));
        Assert.Equal(["b2", "b3"], app.Physics.OverlapBox(new Vector3(2.5f, 0, 0), new Vector3(0.5f)).Select(c => c.Name));
        // One unit up, the probe's underside lies on the blocks' tops, which again is only
        // touching.
        Assert.False(app.Physics.CheckBox(new Vector3(2, 1, 0), new Vector3(0.5f), Quaternion.Identity));
    }

    [Fact]
    public void A_turned_box_probe_reaches_along_its_own_axes()
    {
        var app = PhysicsFixture.NewApp();
        app.AddBox("corner", new Vector3(1f, 0, 1f), new Vector3(0.2f, 1, 0.2f));
        app.AddBox("side", new Vector3(1.2f, 0, 0), new Vector3(0.2f, 1, 0.2f));
        var half = new Vector3(1.5f, 0.5f, 0.1f);

        Assert.Equal(["side"], app.Physics.OverlapBox(Vector3.Zero, half, Quaternion.Identity).Select(c => c.Name));
        // Turned by -45 degrees, the long axis points along (1, 0, 1). The corner is 1.41 out,
        // within the half length 1.5, while the side box is now about 0.85 off the axis.
        Assert.Equal(["corner"], app.Physics.OverlapBox(Vector3.Zero, half, VectorMath.Euler(0, -45, 0)).Select(c => c.Name));
    }

    [Fact]
    public void Colliders_that_are_off_are_not_found()
    {
        var app = Row(out var zone);
        zone.Enabled = false;
        app.CreateObject("none");
        app.Find("b2")!.SetActive(false);
        // The sphere spans x from 1 to 7. b0 ends at 0.5, out of reach; zone and b2 are in reach
        // but off, one by its collider and one by its object.
        Assert.Equal(["b1", "b3", "b4", "ball"], app.Physics.OverlapSphere(new Vector3(4, 0, 0), 3f).Select(c => c.Name));
    }

    [Fact]
    public void Capsule_probe_and_rotated_capsule_collider_meet_where_their_shapes_do()
    {
        var app = PhysicsFixture.NewApp();
        var lying = app.AddCapsule("lying", Vector3.Zero, 0.25f, 3f);
        lying.Transform.Rotation = VectorMath.Euler(0, 0, 90); // now along x, from -1.5 to 1.5
        // Only the turned capsule reaches this point; upright it would end 0.25 from the y axis.
        Assert.Single(app.Physics.OverlapSphere(new Vector3(1.4f, 0, 0), 0.2f));
        Assert.Empty(app.Physics.OverlapSphere(new Vector3(0, 0.6f, 0), 0.3f));
        // The two core lines cross 0.4 apart, less than the radii together (0.25 + 0.2 = 0.45). At
        // 0.5 apart they miss.
        Assert.Single(app.Physics.OverlapCapsule(new Vector3(0, 0.4f, -1), new Vector3(0, 0.4f, 1), 0.2f));
        Assert.Empty(app.Physics.OverlapCapsule(new Vector3(0, 0.5f, -1), new Vector3(0, 0.5f, 1), 0.2f));
    }
}
