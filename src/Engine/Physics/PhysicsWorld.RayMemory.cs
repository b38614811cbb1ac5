using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// Ray answers are remembered until a collider changes in a way a ray could see: moved or reshaped to another
/// shape, switched on or off, made a trigger or a solid, or given another layer. Characters standing still cast
/// the same ground rays every step, and a moved transform that comes back to the very same place is no change.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Remembered answers are dropped all at once past this many different rays.</summary>
    private const int RememberedRays = 4096;

    private readonly Dictionary<RayKey, RaycastHit?> _rays = new();
    /// <summary>Colliders moved or reshaped since the remembered rays were last checked against them.</summary>
    private readonly List<Collider> _rayChecks = new();

    /// <summary>Off, every ray is cast afresh (tests compare the two).</summary>
    internal bool RememberRays = true;

    /// <summary>Rays cast afresh so far.</summary>
    internal int FreshRays { get; private set; }

    /// <summary>The same ray, bit for bit, with the same reach and filters.</summary>
    private readonly struct RayKey(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggers triggers)
        : IEquatable<RayKey>
    {
        private readonly int _ox = Bits(origin.X), _oy = Bits(origin.Y), _oz = Bits(origin.Z);
        private readonly int _dx = Bits(direction.X), _dy = Bits(direction.Y), _dz = Bits(direction.Z);
        private readonly int _max = Bits(maxDistance), _mask = layerMask, _triggers = (int)triggers;

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

        public bool Equals(RayKey o) => _ox == o._ox && _oy == o._oy && _oz == o._oz && _dx == o._dx && _dy == o._dy &&
                                        _dz == o._dz && _max == o._max && _mask == o._mask && _triggers == o._triggers;

        public override bool Equals(object? obj) => obj is RayKey k && Equals(k);

        public override int GetHashCode() => HashCode.Combine(HashCode.Combine(_ox, _oy, _oz, _dx, _dy, _dz), _max, _mask, _triggers);
    }

    private void QueueRayCheck(Collider c)
    {
        if (c.RayCheckQueued) return;
        c.RayCheckQueued = true;
        _rayChecks.Add(c);
    }

    /// <summary>Forgets every remembered ray: something a ray could see changed.</summary>
    internal void ForgetRays()
    {
        if (_rays.Count > 0) _rays.Clear();
    }

    /// <summary>Forgets the remembered rays if a collider moved or reshaped since they were cast stands otherwise now.</summary>
    private void CheckRays()
    {
        bool changed = false;
        foreach (var c in _rayChecks)
        {
            c.RayCheckQueued = false;
            // Switching a collider off or on forgets the rays by itself.
            if (!c.Active)
            {
                c.HasRayShape = false;
                continue;
            }
            var shape = c.Shape;
            if (c.HasRayShape && c.RayShape.SameAs(shape)) continue;
            c.RayShape = shape;
            c.HasRayShape = true;
            changed = true;
        }
        _rayChecks.Clear();
        if (changed) ForgetRays();
    }

    private bool RememberedRaycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        if (_rayChecks.Count > 0) CheckRays();
        var key = new RayKey(ray.Origin, ray.Direction, maxDistance, layerMask, triggers);
        if (_rays.TryGetValue(key, out var known))
        {
            hit = known.GetValueOrDefault();
            return known.HasValue;
        }
        FreshRays++;
        bool found = CastRay(ray, out hit, maxDistance, layerMask, triggers);
        if (_rays.Count >= RememberedRays) _rays.Clear();
        _rays[key] = found ? hit : null;
        return found;
    }
}
