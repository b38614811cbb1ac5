namespace Cellblast.Engine;

/// <summary>The wall clock in epoch milliseconds: whole seconds since 1970-01-01 UTC times 1000 plus the milliseconds.</summary>
public interface IClock
{
    long EpochMilliseconds { get; }
}

public sealed class SystemClock : IClock
{
    public long EpochMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}

/// <summary>A clock that moves only when told to; headless runs advance it with simulated time.</summary>
public sealed class SimulatedClock(long startMilliseconds) : IClock
{
    private double _ms = startMilliseconds;

    public long EpochMilliseconds => (long)_ms;

    public void Advance(double seconds) => _ms += seconds * 1000.0;
}
