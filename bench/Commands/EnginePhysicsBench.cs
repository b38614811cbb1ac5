using System.Diagnostics;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Bench;

/// <summary>
/// Physics load of a large arena: 2000 block colliders (floor tiles, a two-high border, a grid of pillars and
/// loose crates) and 200 bodies (spheres and capsules) that wander about under gravity, turning whenever a
/// block stops them, as characters and kicked bombs do.
/// </summary>
public static class EnginePhysicsBench
{
    public const int BlockCount = 2000;
    public const int BodyCount = 200;
    private const int Half = 16;

    /// <summary>Runs <c>app.Step(0.02f)</c> for about <paramref name="seconds"/> of wall time and returns the steps per second.</summary>
    public static double MeasurePhysicsStepsPerSecond(double seconds)
    {
        var app = BuildArena(seed: 12345);
        // Let the bodies spread out and the runtime finish compiling the hot paths before timing.
        for (int i = 0; i < 300; i++) app.Step(0.02f);

        long before = app.Time.PhysicsStepCount;
        var sw = Stopwatch.StartNew();
        do
        {
            for (int i = 0; i < 10; i++) app.Step(0.02f);
        } while (sw.Elapsed.TotalSeconds < seconds);
        sw.Stop();
        return (app.Time.PhysicsStepCount - before) / sw.Elapsed.TotalSeconds;
    }

    /// <summary>Builds the arena on a headless app; public so the figures can be checked against the scene.</summary>
    public static App BuildArena(int seed)
    {
        var app = new App(new AppOptions { Headless = true, Seed = seed, Log = new MemoryLog() });
        var rnd = new Random(seed);
        int blocks = 0;
        var taken = new HashSet<(int, int)>();

        for (int x = -Half; x <= Half; x++)
        for (int z = -Half; z <= Half; z++)
            Block(app, new Vector3(x, -0.5f, z), ref blocks);
        for (int x = -Half - 1; x <= Half + 1; x++)
        for (int z = -Half - 1; z <= Half + 1; z++)
        {
            if (Math.Abs(x) <= Half && Math.Abs(z) <= Half) continue;
            Block(app, new Vector3(x, 0.5f, z), ref blocks);
            Block(app, new Vector3(x, 1.5f, z), ref blocks);
        }
        for (int x = -Half + 1; x < Half; x += 2)
        for (int z = -Half + 1; z < Half; z += 2)
        {
            Block(app, new Vector3(x, 0.5f, z), ref blocks);
            taken.Add((x, z));
        }
        while (blocks < BlockCount)
        {
            int x = rnd.Next(-Half, Half + 1), z = rnd.Next(-Half, Half + 1);
            if (!taken.Add((x, z))) continue;
            Block(app, new Vector3(x, 0.5f, z), ref blocks);
        }

        for (int placed = 0; placed < BodyCount;)
        {
            int x = rnd.Next(-Half, Half + 1), z = rnd.Next(-Half, Half + 1);
            if (!taken.Add((x, z))) continue;
            var o = app.CreateObject($"body{placed}");
            if (placed % 2 == 0)
            {
                o.Transform.Position = new Vector3(x, 0.35f, z);
                o.AddComponent<SphereCollider>().Radius = 0.3f;
            }
            else
            {
                o.Transform.Position = new Vector3(x, 0.5f, z);
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1f;
            }
            o.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
            var w = o.AddComponent<Wanderer>();
            w.Random = new Random(rnd.Next());
            w.Speed = 3f + (float)rnd.NextDouble() * 7f;
            placed++;
        }
        return app;
    }

    private static void Block(App app, Vector3 at, ref int blocks)
    {
        var o = app.CreateObject($"block{blocks}");
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        blocks++;
    }

    /// <summary>Keeps its body moving along the floor; picks a new heading when something stopped it.</summary>
    private sealed class Wanderer : Component
    {
        public Random Random = new(0);
        public float Speed;
        public int Contacts;
        private Vector3 _heading;

        protected override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            var horizontal = rb.Velocity with { Y = 0 };
            if (_heading == Vector3.Zero || horizontal.Length() < Speed * 0.5f)
            {
                float a = (float)(Random.NextDouble() * Math.PI * 2);
                _heading = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            }
            rb.Velocity = _heading * Speed + new Vector3(0, rb.Velocity.Y, 0);
        }

        public override void OnCollisionEnter(Collision collision) => Contacts++;
    }
}
