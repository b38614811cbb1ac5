/*
 * Checks the physics sphere cast: how far the centre of a swept sphere travels before contact, and
 * what the sweep leaves out. Each test builds a fresh app, places colliders along +X from a start
 * at or near the origin, and compares the reported hit with distances worked out by hand.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

public class SphereCastTests
{
    /// <summary>
    /// Head-on the near surface is at 2.5, so a radius of 0.25 stops the centre at 2.25. At offset
    /// 0.6 the box edge lies 0.1 below the path: 2.5 − sqrt(0.25² − 0.1²) ≈ 2.2709. The 0f in the
    /// sphere row is replaced in the body.
    /// </summary>
    [Theory]
    [InlineData("box", 0f, 2.25f)]
    [InlineData("box", 0.4f, 2.25f)]
    [InlineData("box", 0.6f, 2.2708612f)] // passes above the face and catches the top edge
    [InlineData("sphere", 0f, 2.25f)]
    [InlineData("sphere", 0.5f, 0f)]
    [InlineData("capsule", 0.4f, 2.25f)]
    public void The_sweep_stops_where_the_sphere_first_touches(string shape, float offsetY, float expected)
    {
        var app = PhysicsFixture.NewApp();
        switch (shape)
        {
            case "box": app.AddBox("t", new Vector3(3, 0, 0)); break;
            case "sphere": app.AddSphere("t", new Vector3(3, 0, 0)); break;
            default: app.AddCapsule("t", new Vector3(3, 0, 0)); break;
        }
        if (shape == "sphere" && offsetY > 0)
            // Centres pass 0.5 apart sideways and touch 0.75 apart, so the x gap is sqrt(0.75² − 0.5²).
            expected = 3f - MathF.Sqrt(0.75f * 0.75f - 0.25f);

        Assert.True(app.Physics.SphereCast(new Ray(new Vector3(0, offsetY, 0), Vector3.UnitX), 0.25f, out var hit));
        Assert.Equal(expected, hit.Distance, 3);
        Assert.Equal("t", hit.SceneObject.Name);
        Assert.True(hit.Normal.X < 0f);
    }

    [Fact]
    public void The_sweep_honours_distance_mask_and_what_it_starts_in()
    {
        var app = PhysicsFixture.NewApp();
        app.AddBox("start", Vector3.Zero, new Vector3(2, 2, 2));
        app.AddBox("wall", new Vector3(5, 0, 0), layer: 3);
        var ray = new Ray(Vector3.Zero, Vector3.UnitX);

        Assert.True(app.Physics.SphereCast(ray, 0.5f, out var hit));
        Assert.Equal("wall", hit.SceneObject.Name);
        // The near face at 4.5 less the radius 0.5 gives 4, so the 3.9 limit below ends just short
        // of contact.
        Assert.Equal(4f, hit.Distance, 3);
        Assert.False(app.Physics.SphereCast(ray, 0.5f, out _, 3.9f));
        Assert.False(app.Physics.SphereCast(ray, 0.5f, out _, 10f, Layers.Mask(0)));
        Assert.False(app.Physics.SphereCast(new Ray(Vector3.Zero, -Vector3.UnitX), 0.5f, out _));
    }
}
