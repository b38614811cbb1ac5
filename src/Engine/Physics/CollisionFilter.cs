/*
 * Decides whether two colliders may touch by combining a layer bit matrix with a set of ignored
 * pairs. Allows needs both to agree. Pairs are stored by collider id, not by reference, so Forget
 * must be called to drop a collider's entries.
 */
namespace Cellblast.Engine;

/// <summary>Which collider pairs may touch: the 32-layer matrix and pairs switched off one by one.</summary>
internal sealed class CollisionFilter
{
    /// <summary>
    /// Bit b of entry a is set when layers a and b collide; every pair starts enabled. SetLayers
    /// writes both directions, so lookups may take the layers in either order.
    /// </summary>
    private readonly uint[] _collides = Enumerable.Repeat(uint.MaxValue, 32).ToArray();
    private readonly HashSet<long> _ignoredPairs = new();

    public void SetLayers(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            _collides[a] &= ~(1u << b);
            _collides[b] &= ~(1u << a);
        }
        else
        {
            _collides[a] |= 1u << b;
            _collides[b] |= 1u << a;
        }
    }

    public bool LayersIgnored(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_collides[a] & (1u << b)) == 0;
    }

    public void SetPair(Collider a, Collider b, bool ignore)
    {
        // The smaller id fills the upper half, so ids 7 and 3 give the same key in either order.
        long key = PairKey(a.Id, b.Id);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    public bool PairIgnored(Collider a, Collider b) => _ignoredPairs.Count > 0 && _ignoredPairs.Contains(PairKey(a.Id, b.Id));

    public void Forget(Collider c)
    {
        if (_ignoredPairs.Count == 0) return;
        long id = c.Id;
        // The collider may be in either half of a key, so both are compared.
        _ignoredPairs.RemoveWhere(k => k >> 32 == id || (k & 0xFFFFFFFFL) == id);
    }

    public bool Allows(Collider a, Collider b) =>
        (_collides[a.SceneObject.Layer] & (1u << b.SceneObject.Layer)) != 0 && !PairIgnored(a, b);

    /// <summary>Order-free key of a collider pair.</summary>
    public static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>
    /// C# reduces a shift of 32 to 0, so an unchecked layer 32 could be answered as layer 0.
    /// </summary>
    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
    }
}
