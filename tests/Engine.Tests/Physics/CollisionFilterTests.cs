/*
 * Tests the two ways to stop colliders from meeting, by layer pair and by single collider pair,
 * and that queries heed neither. Drop runs the common scene: a ball falls through a trigger zone
 * onto a floor, and its final height and the zone's log show which pairs met. The filter is set in
 * the callback, after the scene is built and before the first step, so it already holds when the
 * ball arrives.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

public class CollisionFilterTests
{
    /// <summary>Drops a ball on layer <paramref name="ballLayer"/> onto a floor on <paramref name="floorLayer"/>, with a
    /// trigger on the floor's layer on the way down; returns the ball's height and whether the trigger heard it.</summary>
    private static (float y, bool triggered) Drop(int ballLayer, int floorLayer, Action<App, Collider, Collider, Collider>? setUp = null)
    {
        var app = PhysicsFixture.NewApp();
        var floor = app.AddBox("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), floorLayer);
        var zone = app.AddBox("zone", new Vector3(0, 2, 0), new Vector3(4, 1, 4), floorLayer, trigger: true);
        // The ball's underside starts at 3.5 and the zone's top is at 2.5, so the ball begins
        // outside and has to enter.
        var ball = app.AddSphere("ball", new Vector3(0, 4, 0), layer: ballLayer);
        ball.AddBody();
        var log = zone.Listen();
        setUp?.Invoke(app, ball, floor, zone);
        // 60 steps are 1.2 seconds, enough to come to rest at y = 0.5 or, with nothing in the way,
        // to fall well below the floor.
        app.Steps(60);
        return (ball.Transform.Position.Y, log.Count("TriggerEnter ball") == 1);
    }

    [Theory]
    [InlineData(10, 11, false, true)]
    [InlineData(10, 11, true, false)]
    [InlineData(11, 11, true, false)]
    [InlineData(10, 10, false, true)]
    public void The_layer_matrix_decides_who_meets(int ballLayer, int floorLayer, bool ignore, bool meets)
    {
        var (y, triggered) = Drop(ballLayer, floorLayer, (app, _, _, _) =>
        {
            app.Physics.IgnoreLayerCollision(ballLayer, floorLayer, ignore);
            // Set as (ball, floor) but read as (floor, ball): the matrix has to be symmetric.
            Assert.Equal(ignore, app.Physics.GetIgnoreLayerCollision(floorLayer, ballLayer));
        });
        // A ball held by the floor rests at its radius, 0.5; the margin allows for slight sinking.
        Assert.Equal(meets, y > 0.4f);
        Assert.Equal(meets, triggered);
    }

    [Fact]
    public void Ignoring_one_layer_pair_leaves_the_others_alone()
    {
        var app = PhysicsFixture.NewApp();
        app.Physics.IgnoreLayerCollision(10, 11);
        Assert.True(app.Physics.GetIgnoreLayerCollision(11, 10));
        Assert.False(app.Physics.GetIgnoreLayerCollision(10, 10));
        Assert.False(app.Physics.GetIgnoreLayerCollision(10, 12));
        app.Physics.IgnoreLayerCollision(10, 11, false);
        Assert.False(app.Physics.GetIgnoreLayerCollision(10, 11));
        // Layers run from 0 to 31, one for each bit of an int mask, so 32 is the first one
        // refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => app.Physics.IgnoreLayerCollision(32, 0));
    }

    [Fact]
    public void A_pair_switched_off_passes_through_and_meets_again_once_switched_back()
    {
        var (y, triggered) = Drop(0, 0, (app, ball, floor, _) => app.Physics.IgnoreCollision(ball, floor));
        Assert.True(y < -1f);
        // Only the ball and floor pair is off, so the zone still hears the ball on its way
        // through.
        Assert.True(triggered);
        (_, triggered) = Drop(0, 0, (app, ball, _, zone) => app.Physics.IgnoreCollision(zone, ball));
        Assert.False(triggered);

        // The owner steps off the bomb it just placed, then the bomb blocks it again.
        var app = PhysicsFixture.NewApp();
        var bomb = app.AddBox("bomb", new Vector3(0, 0.5f, 0));
        var owner = app.AddBox("owner", new Vector3(0, 0.5f, 0), new Vector3(0.8f, 1, 0.8f));
        owner.AddBody(gravity: false);
        owner.SceneObject.AddComponent<DriveVelocity>().Velocity = new Vector3(0, 0, 4);
        app.Physics.IgnoreCollision(bomb, owner);
        app.Steps(25);
        // 25 steps of 0.02 at speed 4 cover 2 units, although the owner started inside the bomb.
        Assert.Equal(2f, owner.Transform.Position.Z, 2);

        // At z = 2 the owner is clear of the bomb, so the restored pair meets as a fresh contact
        // and not as an overlap.
        app.Physics.IgnoreCollision(bomb, owner, false);
        owner.SceneObject.GetComponent<DriveVelocity>()!.Velocity = new Vector3(0, 0, -4);
        app.Steps(25);
        // Unblocked, the way back would end at z = 0. The owner stops where the faces meet: 0.5
        // for the bomb plus 0.4 for itself.
        Assert.Equal(0.9f, owner.Transform.Position.Z, 2);
    }

    [Fact]
    public void Queries_use_masks_and_not_the_matrix()
    {
        var app = PhysicsFixture.NewApp();
        app.Physics.IgnoreLayerCollision(3, 4);
        var box = app.AddBox("box", new Vector3(2, 0, 0), layer: 4);
        var other = app.AddBox("other", new Vector3(-2, 0, 0), layer: 3);
        app.Physics.IgnoreCollision(box, other);
        // Both the layer pair and the collider pair are ignored, yet the ray hits the box, because
        // its layer is in the mask.
        Assert.True(app.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _, 10f, Layers.Mask(3, 4)));
    }
}
