namespace Cellblast.Engine;

/// <summary>The wall clock in epoch milliseconds: whole seconds since 1970-01-01 UTC times 1000 plus the milliseconds.</summary>
public interface IClock
{
    long EpochMilliseconds { get; }
}

/// <summary>The machine's clock: the one place that reads the wall time.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // this is the clock the ban points everyone else to
    public long EpochMilliseconds => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
#pragma warning restore RS0030
}

/// <summary>A clock that moves only when told to; headless runs advance it with simulated time.</summary>
public sealed class SimulatedClock(long startMilliseconds) : IClock
{
    private double _ms = startMilliseconds;

    public long EpochMilliseconds => (long)_ms;

    public void Advance(double seconds) => _ms += seconds * 1000.0;
}
