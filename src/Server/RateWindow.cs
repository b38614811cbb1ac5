namespace Cellblast.Server;

/// <summary>At most <paramref name="limit"/> uses per key in each window of <paramref name="window"/>; keys are
/// forgotten when their window has passed. Thread-safe.</summary>
public sealed class RateWindow(int limit, TimeSpan window, TimeProvider time)
{
    private const int PruneAbove = 10_000;
    private readonly Dictionary<string, (long StartMs, int Count)> _uses = new(StringComparer.Ordinal);

    /// <summary>Counts one use; false (and nothing counted) when the key has used its share of this window.</summary>
    public bool TryUse(string key)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        var length = (long)window.TotalMilliseconds;
        lock (_uses)
        {
            if (_uses.Count > PruneAbove)
                foreach (var stale in _uses.Where(u => now - u.Value.StartMs >= length).Select(u => u.Key).ToList()) _uses.Remove(stale);
            var (start, count) = _uses.TryGetValue(key, out var use) && now - use.StartMs < length ? use : (now, 0);
            if (count >= limit) return false;
            _uses[key] = (start, count + 1);
            return true;
        }
    }
}
