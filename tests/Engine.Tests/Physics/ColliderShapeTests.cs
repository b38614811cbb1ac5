/*
 * Checks the geometry of single colliders without running a physics step: world bounds, closest
 * points, the allowed capsule directions and the body a collider reports. Each test builds its own
 * app through PhysicsFixture, so no state passes between them. The expected numbers follow by hand
 * from the sizes, scales and positions given. Vec3Near absorbs rounding where a rotation or a
 * closest point is involved; the other bounds must match exactly.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

public class ColliderShapeTests
{
    [Fact]
    public void Bounds_follow_centre_size_scale_and_rotation()
    {
        var app = PhysicsFixture.NewApp();
        var box = app.AddBox("box", new Vector3(1, 2, 3), new Vector3(2, 1, 1));
        box.Center = new Vector3(0, 1, 0);
        // The centre offset adds to the position, (1, 3, 3), and half the size, (1, 0.5, 0.5),
        // goes to either side.
        Assert.Equal(new Bounds(new Vector3(0, 2.5f, 2.5f), new Vector3(2, 3.5f, 3.5f)), box.Bounds);

        box.Transform.Rotation = VectorMath.Euler(0, 90, 0);
        box.Transform.LocalScale = new Vector3(1, 2, 1);
        var b = box.Bounds;
        // Scale doubles the offset as well as the height, so the centre is (1, 4, 3). The quarter
        // turn swaps the x and z half sizes, which gives (0.5, 1, 1).
        Assert.Equal(new Vector3(0.5f, 3f, 2f), b.Min, new Vec3Near());
        Assert.Equal(new Vector3(1.5f, 5f, 4f), b.Max, new Vec3Near());

        var capsule = app.AddCapsule("cap", Vector3.Zero, 0.5f, 3f, direction: 2);
        capsule.Transform.LocalScale = new Vector3(2, 1, 1);
        // Radius takes the larger cross scale (1), the core the length (3 - 2 * 1 = 1).
        Assert.Equal(new Bounds(new Vector3(-1, -1, -1.5f), new Vector3(1, 1, 1.5f)), capsule.Bounds);

        var sphere = app.AddSphere("s", new Vector3(0, 0, 5), 0.5f);
        sphere.Transform.LocalScale = new Vector3(1, 3, 1);
        // A sphere stays round under uneven scale: the largest factor, 3, makes the radius 1.5 on
        // all axes.
        Assert.Equal(new Bounds(new Vector3(-1.5f, -1.5f, 3.5f), new Vector3(1.5f, 1.5f, 6.5f)), sphere.Bounds);
    }

    [Fact]
    public void ClosestPoint_lies_on_the_surface_or_is_the_point_inside()
    {
        var app = PhysicsFixture.NewApp();
        var box = app.AddBox("box", Vector3.Zero);
        var sphere = app.AddSphere("s", new Vector3(5, 0, 0), 1f);
        var capsule = app.AddCapsule("c", new Vector3(-5, 0, 0), 0.5f, 3f);

        // Each coordinate is clamped to the box by itself: 3 becomes 0.5, 0.2 stays, -2 becomes
        // -0.5.
        Assert.Equal(new Vector3(0.5f, 0.2f, -0.5f), box.ClosestPoint(new Vector3(3, 0.2f, -2)), new Vec3Near());
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.1f), box.ClosestPoint(new Vector3(0.1f, 0.1f, 0.1f)), new Vec3Near());
        Assert.Equal(new Vector3(6, 0, 0), sphere.ClosestPoint(new Vector3(9, 0, 0)), new Vec3Near());
        // The core reaches 1 above the centre (3 / 2 - 0.5) and the cap adds 0.5. The next point
        // lies beside the core, so only x moves.
        Assert.Equal(new Vector3(-5, 1.5f, 0), capsule.ClosestPoint(new Vector3(-5, 7, 0)), new Vec3Near());
        Assert.Equal(new Vector3(-4.5f, 0.3f, 0), capsule.ClosestPoint(new Vector3(-2, 0.3f, 0)), new Vec3Near());
    }

    [Fact]
    public void A_capsule_direction_out_of_range_is_refused()
    {
        var app = PhysicsFixture.NewApp();
        var capsule = app.AddCapsule("c", Vector3.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Direction = 3);
    }

    [Fact]
    public void The_attached_body_is_the_nearest_active_one_up_the_hierarchy()
    {
        var app = PhysicsFixture.NewApp();
        var root = app.CreateObject("root");
        var rootBody = root.AddComponent<Rigidbody>();
        var child = app.CreateObject("child", root.Transform);
        var box = child.AddComponent<BoxCollider>();
        Assert.Same(rootBody, box.AttachedRigidbody);

        var childBody = child.AddComponent<Rigidbody>();
        Assert.Same(childBody, box.AttachedRigidbody);
        // A disabled body is skipped and the search goes on to the parent.
        childBody.Enabled = false;
        Assert.Same(rootBody, box.AttachedRigidbody);
        child.Transform.SetParent(null);
        Assert.Null(box.AttachedRigidbody);
    }
}
