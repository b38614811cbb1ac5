/*
 * Compares remembered ray answers with freshly cast ones, in two ways. The first test reads the
 * FreshRays counter to tell whether a cast was answered from memory. The second turns a set of
 * rays into one string, with RememberRays on and then off, around a single change picked by name
 * from Changes.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

/// <summary>
/// Ray answers are remembered until something a ray could see changes. A row of blocks is looked at by a fan of
/// rays, one change is made, and every ray must then answer as a fresh cast would; a change that leaves everything
/// where it was keeps the remembered answers.
/// </summary>
public class RayMemoryTests
{
    public static TheoryData<string> Changes => new()
    {
        "made a trigger", "made solid", "layer", "switched off", "object off", "moved away", "resized", "parent moved",
        "turned", "new block", "moved away and back",
    };

    [Fact]
    public void A_collider_moved_and_put_back_before_the_next_ray_keeps_the_answers()
    {
        var app = PhysicsFixture.NewApp();
        var block = app.AddBox("block", Vector3.Zero);
        var body = app.AddBox("body", new Vector3(3, 0, 0));
        var ray = new Ray(new Vector3(0, 3, 0), -Vector3.UnitY);
        Assert.True(app.Physics.Raycast(ray, out _, 10));
        // Read after the first cast, so that cast is already in the count and only later fresh
        // ones can raise it.
        int fresh = app.Physics.FreshRays;
        var was = body.Transform.Position;
        body.Transform.Position = was + Vector3.UnitY;
        body.Transform.Position = was;
        // Writing the value already held must not count as a change either.
        block.Transform.Rotation = block.Transform.Rotation;
        Assert.True(app.Physics.Raycast(ray, out var hit, 10));
        Assert.Same(block, hit.Collider);
        Assert.Equal(fresh, app.Physics.FreshRays);
        // Moved for good, it is looked at again.
        body.Transform.Position = was + Vector3.UnitY;
        Assert.True(app.Physics.Raycast(ray, out _, 10));
        Assert.Equal(fresh + 1, app.Physics.FreshRays);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_every_ray_answers_as_a_fresh_cast(string change)
    {
        var app = PhysicsFixture.NewApp();
        var parent = app.CreateObject("parent");
        var blocks = new List<BoxCollider>();
        for (int i = 0; i < 5; i++)
        {
            var b = app.AddBox("b" + i, new Vector3(i * 1.5f, 0, 0));
            // The last block starts as a trigger so that "made solid" has something to change.
            if (i == 4) b.IsTrigger = true;
            blocks.Add(b);
        }
        blocks[2].Transform.SetParent(parent.Transform, true);
        var rays = new List<(Ray ray, int mask, QueryTriggers triggers)>();
        // Two trigger modes, two masks and sixteen rays make 64 queries. Mask 1 holds only the bit
        // of layer 0, so moving the target to layer 3 hides it from those rays but not from
        // Layers.All.
        foreach (var triggers in new[] { QueryTriggers.Collide, QueryTriggers.Ignore })
        foreach (var mask in new[] { Layers.All, 1 })
        for (int i = 0; i < 8; i++)
        {
            rays.Add((new Ray(new Vector3(i * 0.8f - 0.5f, 3, 0.2f), new Vector3(0, -1, 0)), mask, triggers));
            rays.Add((new Ray(new Vector3(-3, 0.1f * i - 0.3f, 0), new Vector3(1, 0, 0)), mask, triggers));
        }
        // Distance and normal are part of the answer, so a stale hit on the right block still
        // shows: lowering the parent by 0.4 turns 2.5 into 2.9 for a ray from above.
        string Answers() => string.Join("; ", rays.Select(r =>
            app.Physics.Raycast(r.ray, out var h, 10, r.mask, r.triggers) ? $"{h.Collider.Name} {h.Distance} {h.Normal}" : "-"));
        string Fresh()
        {
            app.Physics.RememberRays = false;
            try { return Answers(); }
            finally { app.Physics.RememberRays = true; }
        }
        app.Steps(1);
        // Asks every ray once before the change, so there are old answers that could wrongly be
        // given again.
        Answers();

        var target = blocks[1];
        switch (change)
        {
            case "made a trigger": target.IsTrigger = true; break;
            case "made solid": blocks[4].IsTrigger = false; break;
            case "layer": target.SceneObject.Layer = 3; break;
            case "switched off": target.Enabled = false; break;
            case "object off": target.SceneObject.SetActive(false); break;
            case "moved away": target.Transform.Position += new Vector3(0, 0.3f, 0); break;
            case "resized": target.Size = new Vector3(1, 0.5f, 1); break;
            case "parent moved": parent.Transform.Position = new Vector3(0, -0.4f, 0); break;
            case "turned": target.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0, 0.3f); break;
            case "new block": app.AddBox("new", new Vector3(0.75f, 1.2f, 0), new Vector3(0.5f, 0.5f, 0.5f)); break;
            case "moved away and back":
                var was = target.Transform.Position;
                target.Transform.Position = was + Vector3.UnitY;
                // Asking while the block is away puts answers for that place in memory, which must
                // not survive its return.
                Answers();
                target.Transform.Position = was;
                break;
        }
        Assert.Equal(Fresh(), Answers());
        // Asks again, now that the round above could store its own answers.
        Assert.Equal(Fresh(), Answers());
    }
}
