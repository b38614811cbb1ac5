using System.Numerics;
using System.Runtime.InteropServices;

namespace Cellblast.Engine;

/// <summary>
/// Finds the trigger overlaps and solid contacts of each step and turns their beginnings, continuations and
/// ends into enter, stay and exit calls. Trigger pairs need a rigid body on at least one side; contact pairs a
/// non-kinematic one.
/// </summary>
internal sealed class ContactReporter(App app)
{
    /// <summary>Overlap a trigger pair needs before it counts, so shapes that merely share a face do not report.</summary>
    private const float TriggerOverlap = 1e-4f;

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public SceneObject AObject = null!, BObject = null!;
        public SceneObject? ABody, BBody;
        public bool Trigger;
        /// <summary>Points from B towards A.</summary>
        public Vector3 Normal;
        public Vector3 Point;
        /// <summary>Velocity of B relative to A.</summary>
        public Vector3 RelativeVelocity;
    }

    private enum Phase { Enter, Stay, Exit }

    private Dictionary<long, Pair> _current = new();
    private Dictionary<long, Pair> _previous = new();
    private List<long> _order = new();
    private List<long> _previousOrder = new();
    private readonly Dictionary<long, Pair> _impacts = new();
    private readonly List<Collider> _near = new();
    private readonly List<(Pair pair, Phase phase)> _events = new();
    /// <summary>Pair records no longer in use: the pairs of the step before last, and impacts left unused.</summary>
    private readonly Stack<Pair> _free = new();

    /// <summary>Bodies that searched their cells, over the app's life.</summary>
    public int Searches { get; private set; }

    /// <summary>Keeps what a body met while it was being pushed out this step (the speed before the push).</summary>
    public void RecordImpact(Collider own, Collider other, Vector3 normal, Vector3 point, Vector3 relativeVelocity)
    {
        long key = CollisionFilter.PairKey(own.Id, other.Id);
        if (_impacts.ContainsKey(key)) return;
        _impacts[key] = MakePair(own, other, false, normal, point, relativeVelocity);
    }

    /// <summary>Finds this step's pairs. A body whose <see cref="Rigidbody.Resting"/> still holds skips the search
    /// of the cells and judges the neighbours it found last time again, with today's settings and speeds; every
    /// other body (or all of them, without <paramref name="resting"/>) searches afresh first.</summary>
    public void Collect(List<Rigidbody> bodies, SpatialGrid grid, CollisionFilter filter, float contactOffset, bool resting)
    {
        // What _current holds now is the step before last's pairs: nothing refers to them any more.
        foreach (var old in _current.Values) _free.Push(old);
        _current.Clear();
        _order.Clear();
        foreach (var rb in bodies)
        {
            if (!rb.Active) continue;
            if (!resting || !rb.Resting) FindNear(rb, grid, contactOffset);
            rb.Resting = true;
            var near = CollectionsMarshal.AsSpan(rb.Near);
            for (int i = 0; i < near.Length; i++) Judge(rb, ref near[i], filter, contactOffset);
        }
        // A body pushed out of something and carried off again within the same step still touched it.
        foreach (var (key, pair) in _impacts)
        {
            if (!_current.ContainsKey(key) && pair.A.Active && pair.B.Active) Add(key, pair);
            else _free.Push(pair);
        }
        _impacts.Clear();
    }

    /// <summary>Every collider whose box meets the reach of one of the body's colliders, in the order the cells give them.</summary>
    private void FindNear(Rigidbody rb, SpatialGrid grid, float contactOffset)
    {
        Searches++;
        rb.Near.Clear();
        foreach (var own in rb.Colliders)
        {
            if (!own.Active) continue;
            var reach = own.Shape.Bounds.Expanded(contactOffset);
            _near.Clear();
            grid.Query(reach, _near);
            foreach (var other in _near)
            {
                if (ReferenceEquals(other, own) || !other.Active) continue;
                if (ReferenceEquals(other.AttachedRigidbody, rb)) continue;
                // The cheap test first: most neighbours in the cells do not even touch the reach.
                if (reach.Intersects(other.Shape.Bounds)) rb.Near.Add(new NearPair(own, other));
            }
        }
    }

    /// <summary>Adds the pair if it counts this step: triggers that overlap, solid shapes within the contact offset.</summary>
    private void Judge(Rigidbody rb, ref NearPair near, CollisionFilter filter, float contactOffset)
    {
        var own = near.Own;
        var other = near.Other;
        if (!own.Active || !other.Active) return;
        var otherBody = other.AttachedRigidbody;
        bool trigger = own.IsTrigger || other.IsTrigger;
        if (!trigger && rb.IsKinematic && otherBody is not { IsKinematic: false }) return;
        long key = CollisionFilter.PairKey(own.Id, other.Id);
        // Only a pair with a body on both sides can have been found already, from the other body's side.
        if (otherBody != null && _current.ContainsKey(key) || !filter.Allows(own, other)) return;
        if (!near.Tested)
        {
            near.Contact = ShapeContacts.Test(own.Shape, other.Shape);
            near.Tested = true;
        }
        var c = near.Contact;
        if (trigger ? c.Depth <= TriggerOverlap : c.Depth <= -contactOffset) return;
        var pair = !trigger && _impacts.Remove(key, out var impact)
            ? impact
            : MakePair(own, other, trigger, c.Normal, c.Point, (otherBody?.Velocity ?? Vector3.Zero) - rb.Velocity);
        Add(key, pair);
    }

    public void Dispatch()
    {
        _events.Clear();
        foreach (var key in _order)
        {
            var pair = _current[key];
            bool had = _previous.TryGetValue(key, out var before) && before.Trigger == pair.Trigger;
            if (!had && before != null) _events.Add((before, Phase.Exit));
            _events.Add((pair, had ? Phase.Stay : Phase.Enter));
        }
        foreach (var key in _previousOrder)
            if (!_current.ContainsKey(key)) _events.Add((_previous[key], Phase.Exit));

        (_previous, _current) = (_current, _previous);
        (_previousOrder, _order) = (_order, _previousOrder);

        foreach (var (pair, phase) in _events)
        {
            if (pair.Trigger)
            {
                NotifyTrigger(pair.AObject, pair.ABody, pair.B, phase);
                NotifyTrigger(pair.BObject, pair.BBody, pair.A, phase);
            }
            else
            {
                NotifyContact(pair.AObject, pair.ABody, phase, pair.B, pair.Normal, pair.Point, pair.RelativeVelocity);
                NotifyContact(pair.BObject, pair.BBody, phase, pair.A, -pair.Normal, pair.Point, -pair.RelativeVelocity);
            }
        }
        _events.Clear();
    }

    private void Add(long key, Pair pair)
    {
        _current[key] = pair;
        _order.Add(key);
    }

    private Pair MakePair(Collider a, Collider b, bool trigger, Vector3 normal, Vector3 point, Vector3 relativeVelocity)
    {
        var aBody = a.AttachedRigidbody?.SceneObject;
        var bBody = b.AttachedRigidbody?.SceneObject;
        var pair = _free.Count > 0 ? _free.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.AObject = a.SceneObject;
        pair.BObject = b.SceneObject;
        pair.ABody = aBody == a.SceneObject ? null : aBody;
        pair.BBody = bBody == b.SceneObject ? null : bBody;
        pair.Trigger = trigger;
        pair.Normal = normal;
        pair.Point = point;
        pair.RelativeVelocity = relativeVelocity;
        return pair;
    }

    private void NotifyTrigger(SceneObject self, SceneObject? body, Collider other, Phase phase)
    {
        var call = phase switch { Phase.Enter => PhysicsCall.TriggerEnter, Phase.Stay => PhysicsCall.TriggerStay, _ => PhysicsCall.TriggerExit };
        if (Wants(self, call)) Notify(self, call, other, null);
        if (body is not null && Wants(body, call)) Notify(body, call, other, null);
    }

    private void NotifyContact(SceneObject self, SceneObject? body, Phase phase, Collider other, Vector3 normal, Vector3 point, Vector3 relativeVelocity)
    {
        var call = phase switch { Phase.Enter => PhysicsCall.CollisionEnter, Phase.Stay => PhysicsCall.CollisionStay, _ => PhysicsCall.CollisionExit };
        bool toSelf = Wants(self, call), toBody = body is not null && Wants(body, call);
        if (!toSelf && !toBody) return;
        var collision = new Collision { Collider = other, Normal = normal, Point = point, RelativeVelocity = relativeVelocity };
        if (toSelf) Notify(self, call, other, collision);
        if (toBody) Notify(body!, call, other, collision);
    }

    private static bool Wants(SceneObject target, PhysicsCall call) =>
        !target.IsDestroyed && (PhysicsCallbacks.Listeners(target) & call) != 0 && target.ActiveInHierarchy;

    private void Notify(SceneObject target, PhysicsCall call, Collider other, Collision? collision)
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c.IsDestroyed || !PhysicsCallbacks.Listens(c, call)) continue;
            try
            {
                switch (call)
                {
                    case PhysicsCall.TriggerEnter: c.OnTriggerEnter(other); break;
                    case PhysicsCall.TriggerStay: c.OnTriggerStay(other); break;
                    case PhysicsCall.TriggerExit: c.OnTriggerExit(other); break;
                    case PhysicsCall.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case PhysicsCall.CollisionStay: c.OnCollisionStay(collision!); break;
                    default: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { app.World.Report(c, CallName(call), e); }
            // A call may have destroyed or switched off the object; the rest of its components then hear nothing.
            if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        }
    }

    private static string CallName(PhysicsCall call) => call switch
    {
        PhysicsCall.TriggerEnter => "OnTriggerEnter",
        PhysicsCall.TriggerStay => "OnTriggerStay",
        PhysicsCall.TriggerExit => "OnTriggerExit",
        PhysicsCall.CollisionEnter => "OnCollisionEnter",
        PhysicsCall.CollisionStay => "OnCollisionStay",
        _ => "OnCollisionExit",
    };
}
