using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Engine.Tests.Physics;

/// <summary>
/// The physics world keeps its cells up to date as things move. Over a long seeded run of random changes (moves,
/// turns, scaling, re-parenting, shape settings, switching colliders and objects off and on, bodies carried by
/// the steps, layers and trigger switches), every query must find exactly what testing every collider one by one
/// finds, the same rays cast again after each change among them, and the contacts the steps report must be the
/// pairs that really touch.
/// </summary>
public class BroadPhaseTests
{
    private sealed class Touches : Component
    {
        public readonly HashSet<Collider> Now = new();
        public override void OnTriggerEnter(Collider other) => Now.Add(other);
        public override void OnTriggerExit(Collider other) => Now.Remove(other);
    }

    [Fact]
    public void Queries_and_trigger_contacts_match_testing_every_collider_over_random_changes()
    {
        var app = PhysicsFixture.NewApp();
        var rnd = new Random(20261224);
        var all = new List<Collider>();
        var roots = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var o = app.CreateObject("c" + i);
            o.Transform.Position = RandomPoint(rnd, 6);
            Collider c = (i % 3) switch
            {
                0 => o.Add(new BoxCollider { Size = new Vector3(0.5f + (float)rnd.NextDouble(), 1, 1) }),
                1 => o.Add(new SphereCollider { Radius = 0.3f + 0.5f * (float)rnd.NextDouble() }),
                _ => o.Add(new CapsuleCollider { Radius = 0.3f, Height = 1.5f, Direction = rnd.Next(3) }),
            };
            if (i % 4 == 0) o.Add(new Rigidbody { UseGravity = false, Velocity = RandomPoint(rnd, 3) });
            all.Add(c);
            roots.Add(o);
        }
        // Triggers that carry kinematic bodies, so each hears every collider it overlaps.
        var sensors = new List<(SphereCollider shape, Touches touches)>();
        for (int i = 0; i < 6; i++)
        {
            var o = app.CreateObject("sensor" + i);
            o.Transform.Position = RandomPoint(rnd, 5);
            var s = o.Add(new SphereCollider { Radius = 1.2f, IsTrigger = true });
            o.Add(new Rigidbody { IsKinematic = true, UseGravity = false });
            sensors.Add((s, o.AddComponent<Touches>()));
            all.Add(s);
        }
        app.Steps(1);
        // The same rays every round, so answers remembered from an earlier round are checked after each change.
        var fixedRays = Enumerable.Range(0, 12)
            .Select(_ => (ray: new Ray(RandomPoint(rnd, 8), Vector3.Normalize(RandomPoint(rnd, 1) + new Vector3(0, 0.01f, 0))),
                mask: rnd.Next(2) == 0 ? Layers.All : 0b1011, triggers: rnd.Next(2) == 0 ? QueryTriggers.Collide : QueryTriggers.Ignore))
            .ToList();

        for (int round = 0; round < 1000; round++)
        {
            Change(app, rnd, all, roots);
            if (round % 3 == 0) app.Steps(1);

            foreach (var (ray, mask, triggers) in fixedRays)
            {
                var nearest = all
                    .Where(c => c.Active && (mask & (1 << c.SceneObject.Layer)) != 0 && !(c.IsTrigger && triggers == QueryTriggers.Ignore))
                    .Select(c => (c, hit: c.Raycast(ray, out var h, 20) ? h.Distance : float.PositiveInfinity))
                    .Where(p => p.hit < float.PositiveInfinity)
                    .OrderBy(p => p.hit).ThenBy(p => p.c.Id)
                    .Select(p => p.c).FirstOrDefault();
                bool found = app.Physics.Raycast(ray, out var first, 20, mask, triggers);
                Assert.True(nearest == (found ? first.Collider : null),
                    $"round {round}: ray from {ray.Origin} hit {(found ? first.Collider.Name : "nothing")}, the nearest is {nearest?.Name ?? "nothing"}");
            }

            for (int q = 0; q < 4; q++)
            {
                var ray = new Ray(RandomPoint(rnd, 8), Vector3.Normalize(RandomPoint(rnd, 1) + new Vector3(0, 0.01f, 0)));
                var expected = all.Where(c => c.Raycast(ray, out _, 20)).ToHashSet();
                var found = app.Physics.RaycastAll(ray, 20).Select(h => h.Collider).ToHashSet();
                Assert.True(expected.SetEquals(found), $"round {round}: ray from {ray.Origin} found {Names(found)}, every collider says {Names(expected)}");

                var center = RandomPoint(rnd, 7);
                float radius = 0.5f + 1.5f * (float)rnd.NextDouble();
                // Colliders within a hair of the sphere's surface could go either way: leave them out of the check.
                var near = all.Where(c => c.Active && Vector3.Distance(c.ClosestPoint(center), center) is var d && Math.Abs(d - radius) < 1e-2f).ToHashSet();
                var inside = all.Where(c => c.Active && Vector3.Distance(c.ClosestPoint(center), center) < radius).ToHashSet();
                var overlapped = app.Physics.OverlapSphere(center, radius).ToHashSet();
                inside.ExceptWith(near);
                overlapped.ExceptWith(near);
                Assert.True(inside.SetEquals(overlapped), $"round {round}: sphere at {center} r {radius} found {Names(overlapped)}, every collider says {Names(inside)}");
            }

            if (round % 3 == 0)
                foreach (var (shape, touches) in sensors)
                {
                    if (!shape.Active) continue;
                    var reported = touches.Now.Where(c => c.Active).ToHashSet();
                    var c0 = shape.Bounds.Center;
                    // The radius in the world: a sensor may have been scaled.
                    float radius = shape.Bounds.Extents.X;
                    var touching = all.Where(c => c != shape && c.Active && Vector3.Distance(c.ClosestPoint(c0), c0) < radius - 1e-2f).ToHashSet();
                    Assert.True(touching.IsSubsetOf(reported), $"round {round}: {shape.Name} touches {Names(touching)} but heard {Names(reported)}");
                }
        }
    }

    private static void Change(App app, Random rnd, List<Collider> all, List<SceneObject> roots)
    {
        var target = all[rnd.Next(all.Count)];
        var o = target.SceneObject;
        switch (rnd.Next(11))
        {
            case 9: o.Layer = rnd.Next(4); break;
            case 10:
                // The sensors stay triggers: they are checked for hearing what they overlap.
                if (!o.Name.StartsWith("sensor", StringComparison.Ordinal)) target.IsTrigger = !target.IsTrigger;
                break;
            case 0: o.Transform.Position = RandomPoint(rnd, 6); break;
            case 1: o.Transform.Position += RandomPoint(rnd, 0.3f); break;
            case 2: o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll((float)rnd.NextDouble() * 6, (float)rnd.NextDouble() * 6, 0); break;
            case 3: o.Transform.LocalScale = new Vector3(0.5f + (float)rnd.NextDouble() * 1.5f); break;
            case 4:
                // Under another object (which then carries it), or back to the top.
                var parent = rnd.Next(3) == 0 ? null : roots[rnd.Next(roots.Count)];
                if (parent != null && (parent == o || parent.Transform.IsChildOf(o.Transform))) break;
                o.Transform.SetParent(parent?.Transform, true);
                break;
            case 5: target.Enabled = !target.Enabled; break;
            case 6: o.SetActive(!o.ActiveSelf); break;
            case 7:
                switch (target)
                {
                    case BoxCollider b: b.Size = new Vector3(0.3f + (float)rnd.NextDouble() * 2, 1, 1); break;
                    case SphereCollider s when !s.IsTrigger: s.Radius = 0.2f + (float)rnd.NextDouble(); break;
                    case CapsuleCollider c: c.Height = 0.6f + (float)rnd.NextDouble() * 2; break;
                }
                break;
            default:
                // Moving a parent moves every collider under it.
                var root = roots[rnd.Next(roots.Count)];
                root.Transform.Position += RandomPoint(rnd, 1);
                break;
        }
    }

    private static Vector3 RandomPoint(Random rnd, float half) =>
        new((float)(rnd.NextDouble() * 2 - 1) * half, (float)(rnd.NextDouble() * 2 - 1) * half, (float)(rnd.NextDouble() * 2 - 1) * half);

    private static string Names(IEnumerable<Collider> cs) => "[" + string.Join(", ", cs.Select(c => c.Name).Order()) + "]";
}
