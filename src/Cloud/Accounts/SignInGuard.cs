namespace Cellblast.Cloud.Accounts;

/// <summary>Slows password guessing: every sign-in or account creation counts against the caller's network
/// address and against the account asked for, and once a key has used its free attempts each further one
/// must wait twice as long as the one before (1 s, 2 s, 4 s ... up to <see cref="MaxWait"/>). A success takes
/// its own attempt back and clears the account. Attempts are counted when they start, so a burst of parallel
/// guesses is counted in full. Keys are forgotten after <see cref="Memory"/> without attempts. Thread-safe.</summary>
public sealed class SignInGuard(TimeProvider time)
{
    public const int FreeAttemptsPerAddress = 20;
    public const int FreeAttemptsPerAccount = 5;
    public static readonly TimeSpan MaxWait = TimeSpan.FromMinutes(15);
    public static readonly TimeSpan Memory = TimeSpan.FromMinutes(30);
    private const int PruneAbove = 10_000;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    private sealed class Entry
    {
        public int Attempts;
        public long LastMs;
    }

    /// <summary>Counts an attempt for the address (when known) and the account, or throws
    /// <see cref="CloudErrorCode.TooManyRequests"/> when either must still wait; nothing is counted then.</summary>
    public void Begin(string? address, string accountKey)
    {
        var now = time.GetUtcNow().ToUnixTimeMilliseconds();
        lock (_entries)
        {
            if (_entries.Count > PruneAbove) Prune(now);
            var wait = Math.Max(Wait(Find(AddressKey(address), now), FreeAttemptsPerAddress, now), Wait(Find(accountKey, now), FreeAttemptsPerAccount, now));
            if (wait > 0)
                throw new CloudException(CloudErrorCode.TooManyRequests, $"Too many sign-in attempts; try again in {(wait + 999) / 1000} s.");
            if (address != null) Count(AddressKey(address), now);
            Count(accountKey, now);
        }
    }

    /// <summary>The attempt begun for these keys succeeded.</summary>
    public void Succeeded(string? address, string accountKey)
    {
        lock (_entries)
        {
            _entries.Remove(accountKey);
            if (address != null && _entries.TryGetValue(AddressKey(address), out var entry) && --entry.Attempts <= 0) _entries.Remove(AddressKey(address));
        }
    }

    private static string AddressKey(string? address) => "address:" + address;

    private Entry? Find(string key, long now) =>
        _entries.TryGetValue(key, out var entry) && now - entry.LastMs < Memory.TotalMilliseconds ? entry : null;

    private static long Wait(Entry? entry, int free, long now)
    {
        if (entry == null || entry.Attempts < free) return 0;
        var step = Math.Min(entry.Attempts - free, 20);
        var wait = Math.Min(1000L << step, (long)MaxWait.TotalMilliseconds);
        return Math.Max(0, entry.LastMs + wait - now);
    }

    private void Count(string key, long now)
    {
        if (!_entries.TryGetValue(key, out var entry) || now - entry.LastMs >= Memory.TotalMilliseconds) _entries[key] = entry = new Entry();
        entry.Attempts++;
        entry.LastMs = now;
    }

    private void Prune(long now)
    {
        foreach (var (key, entry) in _entries.Where(e => now - e.Value.LastMs >= Memory.TotalMilliseconds).ToList()) _entries.Remove(key);
    }
}
