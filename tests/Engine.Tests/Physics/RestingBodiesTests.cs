using System.Globalization;
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

/// <summary>
/// Bodies at rest skip the search of the cells and keep what they found last time. Two copies of one seeded scene,
/// one letting bodies rest and one searching every step, go through the same long run of random changes (nudges,
/// kicks, carrying off, shape and trigger switches, kinematic and layer changes, pairs ignored, colliders and objects switched off,
/// re-parenting, the floor moved under a body, the contact offset changed) with quiet steps between, so bodies
/// settle and rest; every trigger and contact call of every step, with its facts, must be the same in both.
/// </summary>
public class RestingBodiesTests
{
    private const int Seed = 20261224;

    private sealed class Recorder : Component
    {
        public List<string> Log = null!;

        private void Write(string call, Collider other, Collision? c = null) =>
            Log.Add(c == null ? $"{Name} {call} {other.Name}" : $"{Name} {call} {other.Name} n{c.Normal} p{c.Point} v{c.RelativeVelocity}");

        public override void OnTriggerEnter(Collider other) => Write("TriggerEnter", other);
        public override void OnTriggerStay(Collider other) => Write("TriggerStay", other);
        public override void OnTriggerExit(Collider other) => Write("TriggerExit", other);
        public override void OnCollisionEnter(Collision collision) => Write("CollisionEnter", collision.Collider, collision);
        public override void OnCollisionStay(Collision collision) => Write("CollisionStay", collision.Collider, collision);
        public override void OnCollisionExit(Collision collision) => Write("CollisionExit", collision.Collider, collision);
    }

    private sealed class Scene
    {
        public App App = null!;
        public readonly List<string> Log = new();
        public readonly List<Collider> Colliders = new();
        public readonly List<Rigidbody> Bodies = new();
        public readonly List<BoxCollider> Tiles = new();
        public readonly Random Random = new(Seed + 1);
    }

    private static Scene Build(bool resting)
    {
        var s = new Scene { App = PhysicsFixture.NewApp() };
        var app = s.App;
        app.Physics.AllowResting = resting;
        app.Physics.IgnoreLayerCollision(3, 4);
        var rnd = new Random(Seed);
        for (int x = -4; x <= 4; x++)
        for (int z = -4; z <= 4; z++)
        {
            var tile = app.AddBox($"tile_{x}_{z}", new Vector3(x, -0.5f, z));
            s.Tiles.Add(tile);
            s.Colliders.Add(tile);
        }
        app.AddBox("wall", new Vector3(2, 0.5f, 0), new Vector3(1, 1, 3));
        // Trigger zones without a body: only the bodies' side can find them.
        s.Colliders.Add(app.AddBox("zone", new Vector3(-2, 0.5f, -2), new Vector3(2, 1, 2), trigger: true));
        s.Colliders.Add(app.AddSphere("pickup", new Vector3(1, 0.5f, -1), 0.4f, trigger: true));
        for (int i = 0; i < 18; i++)
        {
            var at = new Vector3(rnd.Next(-3, 4), 0.5f + rnd.Next(3) * 1.1f, rnd.Next(-3, 4));
            Collider c = (i % 3) switch
            {
                0 => app.AddBox("box" + i, at, new Vector3(0.8f, 1, 0.8f)),
                1 => app.AddSphere("ball" + i, at, 0.45f),
                _ => app.AddCapsule("capsule" + i, at, 0.3f, 1f),
            };
            c.SceneObject.Layer = rnd.Next(5);
            var rb = c.AddBody(kinematic: i % 6 == 5);
            s.Bodies.Add(rb);
            s.Colliders.Add(c);
            if (i % 2 == 0)
            {
                // A trigger in front, as a character carries.
                var front = app.CreateObject("front" + i, c.Transform);
                front.Transform.LocalPosition = new Vector3(0, 0, 0.45f);
                var t = front.AddComponent<BoxCollider>();
                t.Size = new Vector3(0.5f, 0.6f, 0.4f);
                t.IsTrigger = true;
                s.Colliders.Add(t);
            }
        }
        foreach (var o in s.Colliders.Select(c => c.SceneObject).Distinct()) o.AddComponent<Recorder>().Log = s.Log;
        return s;
    }

    [Fact]
    public void Resting_bodies_report_every_call_a_full_search_reports_over_random_changes()
    {
        var resting = Build(resting: true);
        var searching = Build(resting: false);
        var history = new List<string>();
        for (int step = 0; step < 1500; step++)
        {
            // Mostly quiet steps, so bodies come to rest between the changes.
            if (step > 60 && step % 7 == 0)
            {
                var what = Change(resting);
                Assert.Equal(what, Change(searching));
                history.Add($"step {step}: {what}");
            }
            resting.Log.Clear();
            searching.Log.Clear();
            resting.App.Steps(1);
            searching.App.Steps(1);
            if (!resting.Log.SequenceEqual(searching.Log))
            {
                var first = Enumerable.Range(0, Math.Max(resting.Log.Count, searching.Log.Count))
                    .First(i => i >= resting.Log.Count || i >= searching.Log.Count || resting.Log[i] != searching.Log[i]);
                Assert.Fail($"step {step}, call {first}: resting says '{resting.Log.ElementAtOrDefault(first)}', " +
                            $"a full search '{searching.Log.ElementAtOrDefault(first)}'.\nlast changes:\n{string.Join("\n", history.TakeLast(6))}");
            }
        }
        // The comparison means something only if bodies did rest: most steps of most bodies skip their search.
        Assert.True(resting.App.Physics.Searches * 3 < searching.App.Physics.Searches,
            $"resting bodies searched {resting.App.Physics.Searches} times, the full search {searching.App.Physics.Searches}");
    }

    /// <summary>One random change, the same in both copies (their randoms run in step); says what it did.</summary>
    private static string Change(Scene s)
    {
        var rnd = s.Random;
        var rb = s.Bodies[rnd.Next(s.Bodies.Count)];
        var c = s.Colliders[rnd.Next(s.Colliders.Count)];
        float f = (float)rnd.NextDouble();
        switch (rnd.Next(15))
        {
            case 14:
                rb.Transform.Position = new Vector3(rnd.Next(-3, 4), 0.5f + 2 * f, rnd.Next(-3, 4));
                return $"{rb.Name} carried off";
            case 0:
                rb.Transform.Position += new Vector3(f - 0.5f, 0, 0.3f);
                return $"nudged {rb.Name}";
            case 1:
                rb.Velocity = new Vector3(3 * f - 1.5f, 2 * f, 1 - 2 * f);
                return $"kicked {rb.Name}";
            case 2:
                c.IsTrigger = !c.IsTrigger;
                return $"{c.Name} trigger {c.IsTrigger}";
            case 3:
                rb.IsKinematic = !rb.IsKinematic;
                return $"{rb.Name} kinematic {rb.IsKinematic}";
            case 4:
                c.SceneObject.Layer = rnd.Next(5);
                return $"{c.Name} layer {c.SceneObject.Layer}";
            case 5:
                var with = s.Colliders[rnd.Next(s.Colliders.Count)];
                bool ignore = !s.App.Physics.GetIgnoreCollision(c, with);
                s.App.Physics.IgnoreCollision(c, with, ignore);
                return $"{c.Name} and {with.Name} ignored {ignore}";
            case 6:
                c.Enabled = !c.Enabled;
                return $"{c.Name} enabled {c.Enabled}";
            case 7:
                c.SceneObject.SetActive(!c.SceneObject.ActiveSelf);
                return $"{c.Name} active {c.SceneObject.ActiveSelf}";
            case 8:
                // A collider passes to a body (or back to its own object's).
                var to = rnd.Next(2) == 0 ? rb.Transform : null;
                if (c.Transform == to || (to != null && to.IsChildOf(c.Transform))) return "no re-parenting";
                c.Transform.SetParent(to, true);
                return $"{c.Name} under {to?.Name ?? "nothing"}";
            case 9:
                switch (c)
                {
                    case BoxCollider b: b.Size = new Vector3(0.6f + f * 0.6f, 1, 0.8f); break;
                    case SphereCollider b: b.Radius = 0.3f + f * 0.3f; break;
                    case CapsuleCollider b: b.Height = 0.8f + f; break;
                }
                return $"{c.Name} reshaped";
            case 10:
                // The floor under a body sinks or rises a little.
                var tile = s.Tiles[rnd.Next(s.Tiles.Count)];
                tile.Transform.Position += new Vector3(0, (f - 0.5f) * 0.2f, 0);
                return $"{tile.Name} moved";
            case 11:
                s.App.Physics.ContactOffset = 0.25f * f;
                return $"contact offset {s.App.Physics.ContactOffset.ToString(CultureInfo.InvariantCulture)}";
            case 12:
                rb.Enabled = !rb.Enabled;
                return $"{rb.Name} body enabled {rb.Enabled}";
            default:
                // Setting the place a body already has changes nothing.
                rb.Transform.Position = rb.Transform.Position;
                return $"{rb.Name} set where it is";
        }
    }
}
