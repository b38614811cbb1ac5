/*
 * Moves the bodies in a fixed step and pushes dynamic ones out of solid colliders. After Step has
 * synced the grid, it hands each active body to MoveKinematic or Integrate. Integrate turns
 * velocity into sub-steps, gathers candidates once for the whole move, and after each sub-step
 * lets ResolvePenetrations find overlaps and Separate correct positions and velocities. Separate
 * also records impacts for the contact report that follows. Bodies move one after another, so
 * Refresh must put a moved body's colliders into the grid before the next body searches it.
 */
using System.Numerics;

namespace Cellblast.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// At the default MaxSubStepMove of 0.2, moves up to 6.4 units keep to that limit; longer ones
    /// are cut into 32 longer sub-steps.
    /// </summary>
    private const int MaxSubSteps = 32;
    private readonly List<(Collider own, Collider other, float depth)> _penetrations = new();

    private void MoveKinematic(Rigidbody rb)
    {
        if (rb.TargetPosition is { } p) rb.Transform.Position = p;
        if (rb.TargetRotation is { } q) rb.Transform.Rotation = q;
        rb.TargetPosition = null;
        rb.TargetRotation = null;
        // Pending pushes are dropped, not saved, so they cannot burst out if the body turns
        // dynamic later.
        rb.PendingAcceleration = rb.PendingVelocityChange = Vector3.Zero;
        Refresh(rb);
    }

    private void Integrate(Rigidbody rb, float dt)
    {
        // Velocity is updated before position: from rest, with gravity -9.81 and dt 0.02, the body
        // gets -0.1962 and falls 0.0039 in this same step.
        var v = rb.Velocity + rb.PendingVelocityChange + rb.PendingAcceleration * dt;
        rb.PendingAcceleration = rb.PendingVelocityChange = Vector3.Zero;
        if (rb.UseGravity) v += Gravity * dt;
        // The clamp keeps strong drag from reversing the motion: drag 60 at dt 0.02 gives -0.2,
        // which becomes 0.
        if (rb.Drag > 0f) v *= Mathf.Clamp01(1f - rb.Drag * dt);
        v = rb.MaskPosition(v);
        rb.Velocity = v;

        var w = rb.MaskRotation(rb.AngularVelocity);
        if (rb.AngularDrag > 0f) w *= Mathf.Clamp01(1f - rb.AngularDrag * dt);
        rb.AngularVelocity = w;
        float angle = w.Length() * dt;
        // A requested rotation replaces this step's spin. The angle test also keeps the division
        // away from a zero length.
        if (rb.TargetRotation is { } target) rb.Transform.Rotation = target;
        else if (angle > 1e-9f) rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(w / w.Length(), angle) * rb.Transform.Rotation;
        rb.TargetRotation = null;
        if (rb.TargetPosition is { } to) rb.Transform.Position = to;
        rb.TargetPosition = null;

        var move = v * dt;
        bool solid = HasSolidCollider(rb);
        int steps = 1;
        if (solid)
        {
            float limit = MathF.Max(MaxSubStepMove, 1e-3f);
            // A move of 0.5 with limit 0.2 gives 3 sub-steps; a body at rest still gets one, so it
            // is pushed out of whatever moved into it.
            steps = Math.Clamp((int)MathF.Ceiling(move.Length() / limit), 1, MaxSubSteps);
            GatherCandidates(rb, move.Length());
        }
        float sub = dt / steps;
        for (int i = 0; i < steps; i++)
        {
            // Velocity is read again each time because the previous sub-step's contacts may have
            // stopped or turned the body.
            var delta = rb.MaskPosition(rb.Velocity * sub);
            if (delta != Vector3.Zero) rb.Transform.Position += delta;
            if (solid) ResolvePenetrations(rb);
        }
        Refresh(rb);
    }

    private static bool HasSolidCollider(Rigidbody rb)
    {
        foreach (var c in rb.Colliders)
            if (!c.IsTrigger) return true;
        return false;
    }

    /// <summary>Everything the body's solid colliders could meet along this step's move, in <see cref="Rigidbody.Candidates"/>.
    /// A body searching the same area as last step while no collider entered or left cells finds what it found then.</summary>
    private void GatherCandidates(Rigidbody rb, float reach)
    {
        Bounds? area = null;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger) continue;
            var b = c.Shape.Bounds;
            area = area is { } a ? a.Encapsulate(b) : b;
        }
        if (area is not { } box)
        {
            rb.Candidates.Clear();
            rb.CandidateVersion = -1;
            return;
        }
        // The box grows by the whole move length rather than just along the move, since velocity
        // can turn between sub-steps while the candidates stay the same.
        var search = box.Expanded(reach + ContactOffset + 0.05f);
        if (AllowResting && rb.CandidateVersion == _grid.Version && rb.CandidateArea == search) return;
        rb.Candidates.Clear();
        _grid.Query(search, rb.Candidates);
        rb.CandidateArea = search;
        rb.CandidateVersion = _grid.Version;
    }

    /// <summary>
    /// Asked again in each sub-step, because the candidate list may date from an earlier step and
    /// can hold the body's own colliders.
    /// </summary>
    private bool Blocks(Rigidbody rb, Collider own, Collider other) =>
        !other.IsTrigger && other.Active && other.AttachedRigidbody != rb && _filter.Allows(own, other);

    /// <summary>Pushes the body out of what it overlaps, deepest overlap first: once the block underneath has lifted
    /// a body, the seam to the next block of a floor no longer catches it.</summary>
    private void ResolvePenetrations(Rigidbody rb)
    {
        _penetrations.Clear();
        foreach (var own in rb.Colliders)
        {
            if (own.IsTrigger) continue;
            foreach (var other in rb.Candidates)
            {
                if (!Blocks(rb, own, other)) continue;
                if (!own.Shape.Bounds.Intersects(other.Shape.Bounds)) continue;
                var contact = ShapeContacts.Test(own.Shape, other.Shape);
                if (contact.Depth > 0f) _penetrations.Add((own, other, contact.Depth));
            }
        }
        if (_penetrations.Count == 0) return;
        if (_penetrations.Count > 1)
            _penetrations.Sort((x, y) => y.depth != x.depth ? y.depth.CompareTo(x.depth) : x.other.Id.CompareTo(y.other.Id));
        foreach (var (own, other, _) in _penetrations)
        {
            // Earlier pushes have moved the body, so the stored depth is stale. With two floor
            // blocks each 0.03 deep, the first lifts the body 0.03 and the second is then skipped.
            var contact = ShapeContacts.Test(own.Shape, other.Shape);
            if (contact.Depth <= 0f) continue;
            Separate(rb, own, other, contact);
        }
    }

    private void Separate(Rigidbody rb, Collider own, Collider other, in ShapeContact contact)
    {
        var n = contact.Normal;
        var otherBody = other.AttachedRigidbody;
        var vOther = otherBody?.Velocity ?? Vector3.Zero;
        // Taken before the velocities change below, so the recorded impact keeps the speed at
        // which the two met.
        var relBefore = vOther - rb.Velocity;
        bool dynamicOther = otherBody is { IsKinematic: false, Active: true };

        if (dynamicOther)
        {
            float ia = rb.InverseMass, ib = otherBody!.InverseMass;
            float sum = ia + ib;
            // With inverse masses 1 and 0.25 and depth 0.1, the other body moves 0.02 and this one
            // 0.08. Two zeros would divide by zero, so they share equally.
            if (sum <= 0f) { ia = ib = 1f; sum = 2f; }
            // The other body takes its share of the push as far as its freezes let it; this one takes the rest,
            // so a frozen bomb stays put and is not sunk into.
            var otherPush = otherBody.MaskPosition(-n * (contact.Depth * ib / sum));
            otherBody.Transform.Position += otherPush;
            float remaining = contact.Depth - Vector3.Dot(otherPush, -n);
            rb.Transform.Position += rb.MaskPosition(n * remaining);
            float vn = Vector3.Dot(rb.Velocity - otherBody.Velocity, n);
            if (vn < 0f)
            {
                // Cancels the approach without bounce: with those inverse masses and vn -5, j is
                // 4, this body gains 4 along n and the other 1 against it.
                float j = -vn / sum;
                otherBody.Velocity = otherBody.MaskPosition(otherBody.Velocity - n * (j * ib));
                var v = rb.Velocity + n * (j * ia);
                // If freezes kept the other body from taking its part, some approach is left, and
                // this body gives it up.
                float still = Vector3.Dot(v - otherBody.Velocity, n);
                if (still < 0f) v -= n * still;
                rb.Velocity = rb.MaskPosition(v);
            }
            Refresh(otherBody);
        }
        else
        {
            rb.Transform.Position += rb.MaskPosition(n * contact.Depth);
            // Work relative to the surface, so a kinematic platform carries what stands on it.
            var rel = rb.Velocity - vOther;
            float vn = Vector3.Dot(rel, n);
            if (vn < 0f)
            {
                rel -= n * vn;
                var tangent = rel - n * Vector3.Dot(rel, n);
                float speed = tangent.Length();
                if (speed > 1e-6f)
                {
                    // Braking grows with the speed into the surface: vn -2 at friction 0.4 takes
                    // off 0.8, so sliding at 3 drops to 2.2. The minimum stops slower sliding at
                    // zero instead of reversing it.
                    float brake = MathF.Min(speed, -vn * Friction);
                    rel -= tangent / speed * brake;
                }
                rb.Velocity = rb.MaskPosition(rel + vOther);
            }
        }
        _reporter.RecordImpact(own, other, n, contact.Point, relBefore);
    }
}
