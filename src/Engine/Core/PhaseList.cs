namespace Cellblast.Engine;

/// <summary>
/// The live components that have one per-frame call, sorted by creation order. <see cref="Version"/> changes with
/// every insert and removal, so a pass that is under way can find its place again by order.
/// </summary>
internal sealed class PhaseList
{
    private readonly List<Component> _items = new();

    public int Count => _items.Count;
    public int Version { get; private set; }
    public Component this[int i] => _items[i];

    public void Insert(Component c)
    {
        int i = IndexAfter(c.Order);
        _items.Insert(i, c);
        Version++;
    }

    public void Remove(Component c)
    {
        int i = IndexAfter(c.Order - 1);
        if (i < _items.Count && ReferenceEquals(_items[i], c))
        {
            _items.RemoveAt(i);
            Version++;
        }
    }

    /// <summary>Index of the first component made after <paramref name="order"/>.</summary>
    public int IndexAfter(long order)
    {
        int lo = 0, hi = _items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_items[mid].Order <= order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
