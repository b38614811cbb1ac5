/*
 * Answers ray, sphere sweep and overlap queries against the active colliders. The public overloads
 * lead to CastRay, RaycastAll, SphereCast or Overlap, and these share one path: Sync brings the
 * grid up to date, the grid supplies rough candidates, Accepts filters them, and an exact shape
 * test decides. Single raycasts may be answered from remembered rays before that path is taken.
 * Results are ordered by distance or collider id, so they do not depend on the order in which the
 * grid returns colliders. The candidates sit in one shared list, so a query must finish with it
 * before another begins.
 */
using System.Numerics;

namespace Cellblast.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list, cleared and refilled by each search. Callers get arrays or hits built from it,
    /// not the list itself.
    /// </summary>
    private readonly List<Collider> _queryHits = new();

    /// <summary>First hit along the ray within <paramref name="maxDistance"/> among layers in the mask.
    /// A ray that starts inside a collider does not hit that collider.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        RememberRays ? RememberedRaycast(ray, out hit, maxDistance, layerMask, triggers) : CastRay(ray, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Does the real cast, either directly or when RememberedRaycast has no stored answer. A stored
    /// answer must equal a fresh one, so the result may depend only on the arguments and on
    /// collider state whose changes forget the rays.
    /// </summary>
    private bool CastRay(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggers triggers)
    {
        hit = default;
        bool found = false;
        foreach (var candidate in RayCandidates(ray, maxDistance))
        {
            if (!Accepts(candidate, layerMask, triggers)) continue;
            // Once something is hit, only shapes at least as near matter, so the nearest distance
            // so far becomes the limit.
            float limit = found ? hit.Distance : maxDistance;
            if (!ShapeRaycasts.Cast(candidate.Shape, ray.Origin, ray.Direction, limit, out float d, out var n)) continue;
            // Of two colliders hit at the same distance, the lower id wins, whichever the grid
            // returned first.
            if (found && (d > hit.Distance || d == hit.Distance && candidate.Id > hit.Collider.Id)) continue;
            hit = new RaycastHit(candidate, ray.GetPoint(d), n, d);
            found = true;
        }
        return found;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, triggers);

    /// <summary>Every collider the ray meets within <paramref name="maxDistance"/>, nearest first.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.Collide)
    {
        var hits = new List<RaycastHit>();
        foreach (var candidate in RayCandidates(ray, maxDistance))
        {
            if (!Accepts(candidate, layerMask, triggers)) continue;
            // The limit stays at maxDistance here, as farther hits are wanted too.
            if (ShapeRaycasts.Cast(candidate.Shape, ray.Origin, ray.Direction, maxDistance, out float d, out var n))
                hits.Add(new RaycastHit(candidate, ray.GetPoint(d), n, d));
        }
        // List.Sort does not keep the order of equal items, so ties need the id to come out the
        // same each time.
        hits.Sort((a, b) => a.Distance != b.Distance ? a.Distance.CompareTo(b.Distance) : a.Collider.Id.CompareTo(b.Collider.Id));
        return hits.ToArray();
    }

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide) =>
        RaycastAll(new Ray(origin, direction), maxDistance, layerMask, triggers);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> along the ray and reports the first collider it touches. Colliders
    /// the sphere already overlaps at the start are passed over, as a ray passes the collider it starts in.
    /// </summary>
    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide)
    {
        hit = default;
        // Comparisons in the form !(x >= 0) refuse NaN as well as negative values, which x < 0
        // would let through.
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f) || !(radius >= 0f) || !Finite(ray.Origin) || !Finite(ray.Direction))
            return false;
        // Must come before SweepLimit and the grid query, since both read the grid.
        Sync();
        // Endless sweeps stop at the far side of everything there is.
        float reach = float.IsPositiveInfinity(maxDistance) ? SweepLimit(ray) : maxDistance;
        var start = WorldShape.Sphere(ray.Origin, radius);
        // The path is straight, so a box around the sphere's first and last place covers all of
        // it. On a slanted sweep it also takes in colliders well off the path, which Sweep rules
        // out.
        var swept = start.Bounds.Encapsulate(start.Translated(ray.Direction * reach).Bounds);
        _queryHits.Clear();
        _grid.Query(swept, _queryHits);
        bool found = false;
        foreach (var c in _queryHits)
        {
            if (!Accepts(c, layerMask, triggers)) continue;
            // As in CastRay, the nearest touch so far shortens the remaining sweeps, and ties go
            // to the lower id.
            float limit = found ? hit.Distance : reach;
            if (!Sweep(start, ray.Direction, limit, c.Shape, out float t, out var contact)) continue;
            if (found && (t > hit.Distance || t == hit.Distance && c.Id > hit.Collider.Id)) continue;
            hit = new RaycastHit(c, contact.Point, contact.Normal, t);
            found = true;
        }
        return found;
    }

    /// <summary>Moves the sphere forward by its distance to the shape until it touches (conservative advancement).</summary>
    private static bool Sweep(in WorldShape sphere, Vector3 dir, float limit, in WorldShape target, out float t, out ShapeContact contact)
    {
        t = 0f;
        contact = ShapeContacts.Test(sphere, target);
        // A sphere that merely touches at the start, within the tolerance, is not passed over; it
        // counts as a hit at distance 0.
        if (contact.Depth > QueryOverlap) return false;
        for (int i = 0; i < 64; i++)
        {
            // A negative depth is the distance still between the shapes. Moving by just that much
            // cannot jump past the target: with radius 0.5 and a wall 3 ahead, the gap is 2.5, and
            // after that move it is 0, so t is 2.5.
            float gap = -contact.Depth;
            if (gap <= 1e-4f) return true;
            t += gap;
            if (t > limit) return false;
            contact = ShapeContacts.Test(sphere.Translated(dir * t), target);
        }
        // On a grazing path the gap shrinks slowly; a sweep that has not closed it after 64 rounds
        // counts as a miss.
        return false;
    }

    private float SweepLimit(Ray ray)
    {
        var all = _grid.OccupiedBounds;
        // Takes the farther face on each axis, so the length reaches the farthest corner from any
        // origin, inside or outside. Seen from zero, a box from (-3, 0, 0) to (2, 4, 0) gives (3,
        // 4, 0), length 5, and a limit of 6.
        var far = Vector3.Max(Vector3.Abs(all.Min - ray.Origin), Vector3.Abs(all.Max - ray.Origin));
        return far.Length() + 1f;
    }

    /// <summary>First hit on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        Raycast(new Ray(start, end - start), out hit, Vector3.Distance(start, end), layerMask, triggers);

    public bool Linecast(Vector3 start, Vector3 end, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide) =>
        Linecast(start, end, out _, layerMask, triggers);

    /// <summary>Colliders that overlap the sphere (sharing only a surface does not count).</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide) =>
        Overlap(WorldShape.Sphere(center, radius), layerMask, triggers, firstOnly: false);

    /// <summary>Colliders that overlap the box of half size <paramref name="halfExtents"/> turned by <paramref name="rotation"/>.</summary>
    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        Overlap(WorldShape.Box(center, rotation, halfExtents), layerMask, triggers, firstOnly: false);

    public Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        Overlap(WorldShape.Rounded(point0, point1, radius), layerMask, triggers, firstOnly: false);

    /// <summary>
    /// Only asks whether anything overlaps, so the search stops at the first collider found.
    /// </summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.All, QueryTriggers triggers = QueryTriggers.Collide) =>
        Overlap(WorldShape.Sphere(center, radius), layerMask, triggers, firstOnly: true).Length > 0;

    public bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int layerMask = Layers.All,
        QueryTriggers triggers = QueryTriggers.Collide) =>
        Overlap(WorldShape.Box(center, rotation, halfExtents), layerMask, triggers, firstOnly: true).Length > 0;

    private Collider[] Overlap(in WorldShape probe, int layerMask, QueryTriggers triggers, bool firstOnly)
    {
        Sync();
        _queryHits.Clear();
        _grid.Query(probe.Bounds, _queryHits);
        var found = new List<Collider>();
        foreach (var c in _queryHits)
        {
            // The grid finds colliders by cell, so some candidates are only nearby; comparing
            // boxes drops these before the costlier shape test.
            if (!Accepts(c, layerMask, triggers) || !probe.Bounds.Intersects(c.Shape.Bounds)) continue;
            if (ShapeContacts.Test(c.Shape, probe).Depth <= QueryOverlap) continue;
            found.Add(c);
            if (firstOnly) break;
        }
        // Sorted by id, not by distance from the probe, to give callers a repeatable order.
        found.Sort((a, b) => a.Id.CompareTo(b.Id));
        return found.ToArray();
    }

    /// <summary>Overlap a query needs before a collider counts, so a cell-sized probe does not catch its neighbours.</summary>
    private const float QueryOverlap = 1e-4f;

    private List<Collider> RayCandidates(Ray ray, float maxDistance)
    {
        // Cleared before the input check, so a refused ray returns an empty list and not the last
        // query's colliders.
        _queryHits.Clear();
        // An infinite maxDistance is allowed and goes on to the grid as it is; NaN and negative
        // ones are refused.
        if (ray.Direction == Vector3.Zero || !(maxDistance >= 0f) || !Finite(ray.Origin) || !Finite(ray.Direction)) return _queryHits;
        Sync();
        _grid.QueryRay(ray.Origin, ray.Direction, maxDistance, _queryHits);
        return _queryHits;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// The mask holds one bit per layer: a mask of 12 (4 + 8) accepts layers 2 and 3. Triggers pass
    /// unless the caller asked to ignore them.
    /// </summary>
    private static bool Accepts(Collider c, int layerMask, QueryTriggers triggers) =>
        c.Active && (layerMask & (1 << c.SceneObject.Layer)) != 0 && !(c.IsTrigger && triggers == QueryTriggers.Ignore);
}
