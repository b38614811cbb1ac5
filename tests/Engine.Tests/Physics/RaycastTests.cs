/*
 * Checks ray queries against distances and normals worked out by hand, then against a brute-force
 * search. Each test builds its own app through PhysicsFixture, places colliders mostly along the x
 * axis and casts from the origin or from outside a shape. The small tests cover one rule each:
 * nearest first, layers, triggers, starts inside, switched-off colliders, moves and line ends. The
 * last one fills a seeded random world and compares the physics queries with asking each collider
 * in turn.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Shapes sit at the origin: the box has half size 0.5, the sphere radius 0.5, the capsule
    /// radius 0.5 and height 2. The turned box has its edge at x = -0.707, and at z = 0.2 its face
    /// lies at -0.507, giving 4.493. The sphere met 0.3 above its centre has its surface sqrt(0.25
    /// - 0.09) = 0.4 before the centre, giving 4.6. The capsule at y = 0.8 gives the same 4.6,
    /// since its upper cap is centred at y = 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> ShapeCases => new()
    {
        // shape, ray origin, direction, expected distance, expected normal
        { "box", new(-5, 0, 0), new(1, 0, 0), 4.5f, new(-1, 0, 0) },
        { "box", new(0, 5, 0), new(0, -1, 0), 4.5f, new(0, 1, 0) },
        { "box rotated 45 about y", new(-5, 0, 0.2f), new(1, 0, 0), 5f - (MathF.Sqrt(0.5f) - 0.2f), Vector3.Normalize(new(-1, 0, 1)) },
        { "box scaled 2", new(-5, 0, 0), new(1, 0, 0), 4f, new(-1, 0, 0) },
        { "box centre offset", new(-5, 0, 0), new(1, 0, 0), 5.5f, new(-1, 0, 0) },
        { "sphere", new(-5, 0, 0), new(1, 0, 0), 4.5f, new(-1, 0, 0) },
        { "sphere", new(-5, 0.3f, 0), new(1, 0, 0), 5f - MathF.Sqrt(0.25f - 0.09f), Vector3.Normalize(new(-MathF.Sqrt(0.16f), 0.3f, 0)) },
        { "capsule", new(-5, 0.4f, 0), new(1, 0, 0), 4.5f, new(-1, 0, 0) },
        { "capsule", new(-5, 0.8f, 0), new(1, 0, 0), 5f - 0.4f, Vector3.Normalize(new(-0.4f, 0.3f, 0)) },
        { "capsule", new(0, 5, 0), new(0, -1, 0), 4f, new(0, 1, 0) },
        { "capsule along x", new(-5, 0, 0), new(1, 0, 0), 4f, new(-1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void Ray_meets_each_shape_at_its_surface(string shape, Vector3 origin, Vector3 direction, float distance, Vector3 normal)
    {
        var app = PhysicsFixture.NewApp();
        Collider target = shape switch
        {
            "box" => app.AddBox("t", Vector3.Zero),
            "box rotated 45 about y" => Rotated(app.AddBox("t", Vector3.Zero)),
            "box scaled 2" => Scaled(app.AddBox("t", Vector3.Zero), 2f),
            "box centre offset" => WithCenter(app.AddBox("t", Vector3.Zero)),
            "sphere" => app.AddSphere("t", Vector3.Zero),
            "capsule" => app.AddCapsule("t", Vector3.Zero),
            "capsule along x" => app.AddCapsule("t", Vector3.Zero, direction: 0),
            _ => throw new ArgumentException(shape),
        };

        Assert.True(app.Physics.Raycast(new Ray(origin, direction), out var hit));
        Assert.Same(target, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(normal.X, hit.Normal.X, 3);
        Assert.Equal(normal.Y, hit.Normal.Y, 3);
        Assert.Equal(normal.Z, hit.Normal.Z, 3);
        // The direction is normalised because the distance is in world units, not in multiples of
        // the direction's length.
        Assert.True(Vector3.Distance(origin + Vector3.Normalize(direction) * distance, hit.Point) < 1e-4f);

        static Collider Rotated(BoxCollider b) { b.Transform.Rotation = VectorMath.Euler(0, 45, 0); return b; }
        static Collider Scaled(BoxCollider b, float s) { b.Transform.LocalScale = new Vector3(s); return b; }
        // Moves only the collider's shape, not its object: the near face goes from x = -0.5 to
        // 0.5, so the distance grows from 4.5 to 5.5.
        static Collider WithCenter(BoxCollider b) { b.Center = new Vector3(1, 0, 0); return b; }
    }

    [Fact]
    public void First_hit_is_the_nearest_and_all_hits_come_sorted_within_the_distance()
    {
        var app = PhysicsFixture.NewApp();
        // Made far to near so creation order cannot stand in for distance.
        app.AddBox("far", new(8, 0, 0));
        app.AddSphere("middle", new(5, 0, 0));
        app.AddBox("near", new(2, 0, 0));
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(app.Physics.Raycast(ray, out var first));
        Assert.Equal("near", first.SceneObject.Name);
        Assert.Equal(1.5f, first.Distance, 4);

        var all = app.Physics.RaycastAll(ray);
        Assert.Equal(["near", "middle", "far"], all.Select(h => h.SceneObject.Name));
        // Each distance is to the near surface, half a unit before the centre: 2, 5 and 8 become
        // 1.5, 4.5 and 7.5.
        Assert.Equal([1.5f, 4.5f, 7.5f], all.Select(h => MathF.Round(h.Distance, 3)));

        // The limit is held against the surface, so the sphere centred at 5 is still found at 4.5,
        // while the far box at 7.5 is not.
        Assert.Equal(["near", "middle"], app.Physics.RaycastAll(ray, 5f).Select(h => h.SceneObject.Name));
        Assert.False(app.Physics.Raycast(ray, out _, 1.4f));
        Assert.False(app.Physics.Raycast(new Ray(Vector3.Zero, -Vector3.UnitX), out _));
        // A zero direction, or NaN in the origin, the direction or the limit, must give a miss and
        // not an exception or a false hit.
        Assert.False(app.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.False(app.Physics.Raycast(new Ray(new Vector3(float.NaN, 0, 0), Vector3.UnitX), out _));
        Assert.Empty(app.Physics.RaycastAll(new Ray(Vector3.Zero, new Vector3(1, float.NaN, 0))));
        Assert.False(app.Physics.Raycast(ray, out _, float.NaN));
    }

    /// <summary>
    /// A mask has one bit per layer: 1 &lt;&lt; 11 passes through the near box on layer 10 and
    /// meets the far one, and 1 &lt;&lt; 12 meets neither.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, "near")]
    [InlineData(1 << 11, "far")]
    [InlineData(1 << 10, "near")]
    [InlineData(1 << 12, null)]
    public void Layer_mask_picks_the_layers_a_ray_can_meet(int mask, string? expected)
    {
        var app = PhysicsFixture.NewApp();
        app.AddBox("near", new(2, 0, 0), layer: 10);
        app.AddBox("far", new(5, 0, 0), layer: 11);

        bool hit = app.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var h, 100f, mask);

        Assert.Equal(expected != null, hit);
        if (expected != null) Assert.Equal(expected, h.SceneObject.Name);
        // Layers.All finds both boxes, a mask of one used layer finds one, and the unused layer
        // finds none.
        Assert.Equal(expected == null ? 0 : mask == Layers.All ? 2 : 1, app.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 100f, mask).Length);
    }

    [Theory]
    [InlineData(QueryTriggers.Collide, "zone")]
    [InlineData(QueryTriggers.Ignore, "wall")]
    public void Triggers_are_met_or_passed_as_asked(QueryTriggers triggers, string expected)
    {
        var app = PhysicsFixture.NewApp();
        app.AddBox("zone", new(2, 0, 0), trigger: true);
        app.AddBox("wall", new(5, 0, 0));

        Assert.True(app.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit, 100f, Layers.All, triggers));
        Assert.Equal(expected, hit.SceneObject.Name);
        // A trigger does not stop the ray: with Collide the zone and the wall behind it are both
        // returned.
        Assert.Equal(triggers == QueryTriggers.Collide ? 2 : 1,
            app.Physics.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitX), 100f, Layers.All, triggers).Length);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void A_ray_starting_inside_a_collider_does_not_meet_it(string shape)
    {
        var app = PhysicsFixture.NewApp();
        Collider around = shape switch
        {
            "box" => app.AddBox("around", Vector3.Zero, new Vector3(2, 2, 2)),
            "sphere" => app.AddSphere("around", Vector3.Zero, 1f),
            _ => app.AddCapsule("around", Vector3.Zero, 1f, 3f),
        };
        app.AddBox("next", new(4, 0, 0));

        // The start (0.2, 0.1, 0) is off centre but inside all three shapes, so the ray must leave
        // the shape without reporting it and go on to the next box.
        Assert.True(app.Physics.Raycast(new Ray(new(0.2f, 0.1f, 0), Vector3.UnitX), out var hit));
        Assert.Equal("next", hit.SceneObject.Name);
        Assert.DoesNotContain(app.Physics.RaycastAll(new Ray(new(0.2f, 0.1f, 0), Vector3.UnitX)), h => h.Collider == around);
        // The collider's own Raycast keeps the same rule, not only the query over the whole world.
        Assert.False(around.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
    }

    [Theory]
    [InlineData("disabled collider")]
    [InlineData("inactive object")]
    [InlineData("inactive parent")]
    [InlineData("destroyed object")]
    public void Colliders_that_are_off_are_invisible_to_rays(string how)
    {
        var app = PhysicsFixture.NewApp();
        var parent = app.CreateObject("parent");
        var near = app.AddBox("near", new(2, 0, 0));
        near.Transform.SetParent(parent.Transform);
        app.AddBox("far", new(5, 0, 0));
        switch (how)
        {
            case "disabled collider": near.Enabled = false; break;
            case "inactive object": near.SceneObject.SetActive(false); break;
            case "inactive parent": parent.SetActive(false); break;
            // Destroy is followed by a step before the ray is cast, so this case does not ask for
            // the removal to show within the same step.
            default: app.Destroy(near.SceneObject); app.Step(PhysicsFixture.Step); break;
        }

        Assert.True(app.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        Assert.Equal("far", hit.SceneObject.Name);

        // A destroyed object cannot be switched on again, so only the other three cases go on to
        // check that the collider comes back.
        if (how == "destroyed object") return;
        if (how == "disabled collider") near.Enabled = true;
        else if (how == "inactive object") near.SceneObject.SetActive(true);
        else parent.SetActive(true);
        Assert.True(app.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit));
        Assert.Equal("near", hit.SceneObject.Name);
    }

    [Fact]
    public void Moves_and_resizes_made_through_the_transform_are_seen_at_once()
    {
        var app = PhysicsFixture.NewApp();
        var box = app.AddBox("box", new(2, 0, 0));
        // The step comes before the changes and none follows, so each query below has to notice
        // the new place or size by itself.
        app.Steps(1);

        box.Transform.Position = new Vector3(6, 0, 0);
        Assert.True(app.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out var hit));
        Assert.Equal(5.5f, hit.Distance, 4);

        box.Size = new Vector3(3, 1, 1);
        Assert.True(app.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out hit));
        // The box is now 3 wide around x = 6, so its near face is at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);

        var parent = app.CreateObject("parent");
        box.Transform.SetParent(parent.Transform);
        // Only the parent moves, yet the box must follow: the old ray misses, and one cast 10
        // higher meets it at the same 4.5.
        parent.Transform.Position = new Vector3(0, 10, 0);
        Assert.False(app.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
        Assert.True(app.Physics.Raycast(new Ray(new(0, 10, 0), Vector3.UnitX), out hit));
        Assert.Equal(4.5f, hit.Distance, 4);
    }

    [Fact]
    public void Linecast_hits_only_between_its_ends()
    {
        var app = PhysicsFixture.NewApp();
        app.AddBox("wall", new(3, 0, 0));

        // The wall's near face is at x = 2.5, so a line ending at 2.4 stops short and one ending
        // at 2.6 reaches it.
        Assert.False(app.Physics.Linecast(Vector3.Zero, new(2.4f, 0, 0)));
        Assert.True(app.Physics.Linecast(Vector3.Zero, new(2.6f, 0, 0), out var hit));
        Assert.Equal(new Vector3(2.5f, 0, 0), hit.Point);
        // Cast from the other side, the line meets the face at x = 3.5, whose normal points back
        // along +x.
        Assert.True(app.Physics.Linecast(new(6, 0, 0), new(0, 0, 0), out hit));
        Assert.Equal(new Vector3(1, 0, 0), hit.Normal);
    }

    [Fact]
    public void Grid_answers_match_testing_every_collider()
    {
        var app = PhysicsFixture.NewApp();
        // The fixed seed repeats the same world and rays on every run, so a failure can be
        // reproduced. Adding or removing a draw shifts all the later ones.
        var rnd = new Random(7);
        var all = new List<Collider>();
        for (int i = 0; i < 300; i++)
        {
            var p = new Vector3(rnd.Next(-15, 16) + (float)rnd.NextDouble() * 0.5f, rnd.Next(-3, 4), rnd.Next(-15, 16));
            Collider c = (i % 3) switch
            {
                0 => app.AddBox($"b{i}", p, new Vector3(0.2f + (float)rnd.NextDouble() * 2.5f, 1, 0.5f)),
                1 => app.AddSphere($"s{i}", p, 0.1f + (float)rnd.NextDouble()),
                _ => app.AddCapsule($"c{i}", p, 0.3f, 1f + (float)rnd.NextDouble() * 3f, rnd.Next(3)),
            };
            if (i % 7 == 0) c.Transform.Rotation = VectorMath.Euler(rnd.Next(360), rnd.Next(360), 0);
            all.Add(c);
        }
        // One collider far larger than the grid keeps per cell.
        all.Add(app.AddBox("ground", new(0, -30, 0), new Vector3(400, 1, 400)));

        AssertGridMatchesBruteForce(app, all, rnd);

        // Churn: destroy some, switch some off, move and resize others, then ask again.
        for (int i = 0; i < all.Count - 1; i++)
        {
            var c = all[i];
            switch (i % 5)
            {
                case 0: app.Destroy(c.SceneObject); break;
                case 1: c.Enabled = false; break;
                case 2: c.Transform.Position += new Vector3(rnd.Next(-3, 4), 0, rnd.Next(-3, 4)); break;
                case 3 when c is BoxCollider box: box.Size *= 1.7f; break;
            }
        }
        app.Step(PhysicsFixture.Step);
        // Destroyed colliders are tested for first, so Enabled is not read on them. What stays in
        // the list must be just what the queries can still find.
        all.RemoveAll(c => c.IsDestroyed || !c.Enabled);
        AssertGridMatchesBruteForce(app, all, rnd);
    }

    /// <summary>
    /// Asks 300 random rays and spheres. The shared random runs on between calls, so the round
    /// after the churn uses new queries.
    /// </summary>
    private static void AssertGridMatchesBruteForce(App app, List<Collider> all, Random rnd)
    {
        for (int i = 0; i < 300; i++)
        {
            var origin = new Vector3(rnd.Next(-20, 21), rnd.Next(-35, 8), rnd.Next(-20, 21)) + new Vector3(0.37f, 0.11f, 0.23f);
            // The direction is left unnormalised, so both sides must cope with any length.
            var dir = new Vector3((float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f, (float)rnd.NextDouble() - 0.5f);
            var ray = new Ray(origin, dir);
            // Even rounds have no limit and odd ones stop at 12, so both open and bounded searches
            // are compared.
            float max = i % 2 == 0 ? float.PositiveInfinity : 12f;

            var expected = all.Select(c => c.Raycast(ray, out var h, max) ? (RaycastHit?)h : null)
                .Where(h => h != null).Select(h => h!.Value).OrderBy(h => h.Distance).ToList();
            var got = app.Physics.RaycastAll(ray, max);
            // Names are unique and sorted on both sides, so this compares which colliders were
            // hit; hits at almost equal distances may come in either order.
            Assert.Equal(expected.Select(h => h.Collider.Name).OrderBy(n => n), got.Select(h => h.Collider.Name).OrderBy(n => n));
            Assert.Equal(expected.Count > 0, app.Physics.Raycast(ray, out var first, max));
            if (expected.Count > 0) Assert.Equal(expected[0].Distance, first.Distance, 4);

            // Brings the centre to the heights where the small colliders were placed, since the
            // ray origins reach down to -35.
            var centre = origin with { Y = rnd.Next(-3, 4) };
            float radius = 0.5f + (float)rnd.NextDouble() * 3f;
            var overlapExpected = all.Where(c => Vector3.Distance(c.ClosestPoint(centre), centre) < radius - 1e-3f).Select(c => c.Name).OrderBy(n => n);
            var overlapGot = app.Physics.OverlapSphere(centre, radius).Select(c => c.Name).OrderBy(n => n);
            Assert.Equal(overlapExpected, overlapGot);
        }
    }
}
