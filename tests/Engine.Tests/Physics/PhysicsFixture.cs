/*
 * Builds headless scenes for the physics tests and holds the helpers that drive and observe them.
 * A test calls NewApp, adds colliders, gives some of them bodies, attaches a PhysicsLog with
 * Listen, then advances time with Steps and reads positions or the log. The engine calls
 * PhysicsLog and DriveVelocity during those steps, so they must be attached before the steps they
 * are meant to affect or record. Vec3Near serves assertions on computed vectors.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

/// <summary>Builders for small physics scenes on a headless app.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Seconds per step. Tests work out distances from it: speed 4 for 25 steps is 4 * 25 * 0.02 =
    /// 2 units.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>
    /// The fixed seed keeps runs repeatable, and the MemoryLog is what the Log helper below casts
    /// to.
    /// </summary>
    public static App NewApp() => new(new AppOptions { Headless = true, Seed = 1, Log = new MemoryLog() });

    /// <summary>
    /// Works only for an app whose log is a MemoryLog, as NewApp sets up; another log type makes
    /// the cast throw.
    /// </summary>
    public static MemoryLog Log(this App app) => (MemoryLog)app.Log;

    /// <summary>Runs whole physics steps (one frame each).</summary>
    public static void Steps(this App app, int steps)
    {
        for (int i = 0; i < steps; i++) app.Step(Step);
    }

    public static BoxCollider AddBox(this App app, string name, Vector3 position, Vector3? size = null, int layer = 0, bool trigger = false)
    {
        var o = app.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        // The size is nullable because Vector3.One is no compile-time constant and can't be a
        // default value; null means a unit cube.
        box.Size = size ?? Vector3.One;
        box.IsTrigger = trigger;
        return box;
    }

    public static SphereCollider AddSphere(this App app, string name, Vector3 position, float radius = 0.5f, int layer = 0, bool trigger = false)
    {
        var o = app.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }

    /// <summary>
    /// The height includes both rounded ends: 2 with radius 0.5 leaves a straight core of 1.
    /// Direction 1 runs along y and 2 along z.
    /// </summary>
    public static CapsuleCollider AddCapsule(this App app, string name, Vector3 position, float radius = 0.5f, float height = 2f, int direction = 1)
    {
        var o = app.CreateObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        return c;
    }

    public static Rigidbody AddBody(this Component c, bool gravity = true, bool kinematic = false)
    {
        // The body goes on the collider's own object and is returned so that the caller can set
        // its velocity or move it.
        var rb = c.SceneObject.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        rb.IsKinematic = kinematic;
        return rb;
    }

    /// <summary>A floor of whole-unit blocks with their tops at y = 0, x and z from -n to n.</summary>
    public static void AddTiledFloor(this App app, int n, int layer = 0)
    {
        // Both ends are included, so there are (2n + 1) squared tiles: n = 1 gives 9, and a
        // negative n none.
        for (int x = -n; x <= n; x++)
        for (int z = -n; z <= n; z++)
            app.AddBox($"tile_{x}_{z}", new Vector3(x, -0.5f, z), layer: layer);
    }

    public static PhysicsLog Listen(this Component c) => c.SceneObject.AddComponent<PhysicsLog>();
}

/// <summary>Writes down every trigger and contact call it gets, as "Enter other" lines.</summary>
internal sealed class PhysicsLog : Component
{
    /// <summary>
    /// In the order received, so tests can compare the whole sequence as well as count entries.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// Filled by enter calls only, so index 0 belongs to the first enter and not to the first call
    /// of any kind.
    /// </summary>
    public readonly List<Collision> Collisions = new();

    /// <summary>
    /// Matches the whole line, kind and name together, so "CollisionEnter floor" does not count
    /// stays or other colliders.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    public override void OnTriggerEnter(Collider other) => Calls.Add("TriggerEnter " + other.Name);
    public override void OnTriggerStay(Collider other) => Calls.Add("TriggerStay " + other.Name);
    public override void OnTriggerExit(Collider other) => Calls.Add("TriggerExit " + other.Name);

    public override void OnCollisionEnter(Collision collision)
    {
        Calls.Add("CollisionEnter " + collision.Collider.Name);
        Collisions.Add(collision);
    }

    public override void OnCollisionStay(Collision collision) => Calls.Add("CollisionStay " + collision.Collider.Name);
    public override void OnCollisionExit(Collision collision) => Calls.Add("CollisionExit " + collision.Collider.Name);
}

/// <summary>Sets its body's velocity every physics step, as a character controller does.</summary>
internal sealed class DriveVelocity : Component
{
    public Vector3 Velocity;
    /// <summary>
    /// When set, the body keeps its own vertical speed, so gravity still acts while x and z are
    /// driven.
    /// </summary>
    public bool KeepVertical;

    protected internal override void FixedUpdate()
    {
        // Needs a Rigidbody on the same object; without one the next line fails on null.
        var rb = GetComponent<Rigidbody>()!;
        // Written anew each step, so speed lost in a contact comes back. With KeepVertical off, Y
        // is overwritten too and falling speed can't build up.
        rb.Velocity = KeepVertical ? Velocity with { Y = rb.Velocity.Y } : Velocity;
    }
}

/// <summary>Compares vectors to a ten-thousandth of a unit.</summary>
internal sealed class Vec3Near : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearly equal ones would hash
    /// differently, so one constant serves them all and Equals decides.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
