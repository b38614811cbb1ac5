using Cellblast.Engine;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Picks the shapes not marked static that have not changed for a while (crates, resting bombs), so they can be
/// merged like static ones. A shape that moves, changes colour or goes away leaves the set at once.
/// </summary>
public sealed class RestingShapes
{
    /// <summary>Frames a shape must stay unchanged before it counts as resting.</summary>
    public const int SettleFrames = 20;

    private readonly Dictionary<MeshRenderer, (int Signature, int Unchanged)> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<MeshRenderer> _present = new(ReferenceEqualityComparer.Instance);

    /// <summary>Sorts this frame's shapes into resting ones and the rest.</summary>
    public void Split(IReadOnlyList<MeshRenderer> shapes, List<MeshRenderer> resting, List<MeshRenderer> moving)
    {
        _present.Clear();
        foreach (var r in shapes)
        {
            _present.Add(r);
            int sig = HashCode.Combine(r.Transform.Version, r.Color, r.Shape, r.Material, r.Mesh?.Version ?? 0, r.Mesh);
            int unchanged = _seen.TryGetValue(r, out var s) && s.Signature == sig ? Math.Min(s.Unchanged + 1, SettleFrames) : 0;
            _seen[r] = (sig, unchanged);
            (unchanged >= SettleFrames ? resting : moving).Add(r);
        }
        if (_seen.Count > _present.Count)
            foreach (var gone in _seen.Keys.Where(k => !_present.Contains(k)).ToList()) _seen.Remove(gone);
    }
}
