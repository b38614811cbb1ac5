namespace Cellblast.Engine;

/// <summary>
/// Resting bodies: a body keeps the neighbours its last search for contacts found until a collider changes near it
/// (moves, is reshaped, switched on or off, or passes to another body), so a crowd standing still costs no search
/// of the cells. The pairs themselves are judged again every step, so settings, layers and speeds still count.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Colliders that may have changed since contacts were last collected.</summary>
    private readonly List<Collider> _changed = new();
    private readonly List<Collider> _wakeQuery = new();
    private float _restingOffset = float.NaN;

    /// <summary>Off, every body searches its cells every step (tests compare the two).</summary>
    internal bool AllowResting = true;

    /// <summary>Searches of the cells for a body's contacts so far.</summary>
    internal int Searches => _reporter.Searches;

    private void QueueChange(Collider c)
    {
        if (c.ChangeQueued) return;
        c.ChangeQueued = true;
        _changed.Add(c);
    }

    /// <summary>Ends the rest of every body a change since the last collection may concern: a collider that now
    /// stands otherwise than it stood then (or was switched on since) wakes every body with a collider near its
    /// old or its new place, its own body among them.</summary>
    private void WakeChanged()
    {
        if (ContactOffset != _restingOffset)
        {
            foreach (var rb in _bodies) rb.Resting = false;
            _restingOffset = ContactOffset;
        }
        foreach (var c in _changed)
        {
            c.ChangeQueued = false;
            // A collider switched off drops out of every pair by itself (pairs are judged afresh); switched on
            // again it is new to its neighbours.
            if (!c.Active)
            {
                c.HasRestShape = false;
                continue;
            }
            var shape = c.Shape;
            // The same shape in the same place of its cells: no search would find anything else.
            if (c.HasRestShape && c.GridEntry!.Placements == c.RestPlacement && c.RestShape.SameAs(shape)) continue;
            WakeAround(c.HasRestShape ? shape.Bounds.Encapsulate(c.RestShape.Bounds) : shape.Bounds);
            c.RestShape = shape;
            c.HasRestShape = true;
            c.RestPlacement = c.GridEntry!.Placements;
        }
        _changed.Clear();
    }

    /// <summary>Wakes every body with a collider whose reach may meet <paramref name="area"/>.</summary>
    private void WakeAround(Bounds area)
    {
        _wakeQuery.Clear();
        // A margin past the contact offset, so boxes that merely share a cell edge are found too.
        _grid.Query(area.Expanded(ContactOffset + 1e-3f), _wakeQuery);
        foreach (var c in _wakeQuery)
            if (c.AttachedRigidbody is { } rb) rb.Resting = false;
    }
}
