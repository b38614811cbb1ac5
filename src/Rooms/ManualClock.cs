namespace Cellblast.Rooms;

/// <summary>A millisecond clock that moves only when told; gives tests and headless runs deterministic time.</summary>
public sealed class ManualClock(long startMs = 0)
{
    public long NowMs { get; private set; } = startMs;

    public void Advance(long ms)
    {
        if (ms < 0) throw new ArgumentOutOfRangeException(nameof(ms), "time only moves forward");
        NowMs += ms;
    }

    /// <summary>The clock as the function the room settings take.</summary>
    public Func<long> AsFunc() => () => NowMs;
}
