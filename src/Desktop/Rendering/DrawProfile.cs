using System.Diagnostics;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Where a window frame's time goes, part by part. Each mark sends Raylib's pending batch and waits for the GPU to
/// finish it, so a part is charged for its own drawing; the waiting makes frames slower than unprofiled ones, so
/// the figures are for comparing parts, not frame rates. Beside the wall time it keeps the processor time of the
/// whole process (software GL draws on several threads), which another program's load on the machine moves less.
/// </summary>
public sealed unsafe class DrawProfile
{
    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)GlLibrary.Find("glFinish");

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<string> _order = new();
    private readonly Dictionary<string, (double Wall, double Cpu)> _seconds = new();
    private TimeSpan _last;
    private double _lastCpu;

    /// <summary>Frames ended since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts a frame: what came before it is charged to nothing.</summary>
    public void BeginFrame()
    {
        Wait();
        _last = _clock.Elapsed;
        _lastCpu = ProcessorTime.Seconds();
    }

    /// <summary>Charges the time since the previous mark to <paramref name="part"/>.</summary>
    public void Mark(string part)
    {
        Wait();
        var now = _clock.Elapsed;
        double cpu = ProcessorTime.Seconds();
        if (!_seconds.TryGetValue(part, out var sum)) _order.Add(part);
        _seconds[part] = (sum.Wall + (now - _last).TotalSeconds, sum.Cpu + cpu - _lastCpu);
        _last = now;
        _lastCpu = cpu;
    }

    public void EndFrame() => Frames++;

    /// <summary>Milliseconds a frame per part, of wall time and of the process's processor time, in the order the
    /// parts first came.</summary>
    public IEnumerable<(string Part, double Milliseconds, double ProcessorMilliseconds)> Parts =>
        _order.Select(p => (p, PerFrame(_seconds[p].Wall), PerFrame(_seconds[p].Cpu)));

    private double PerFrame(double seconds) => Frames == 0 ? 0 : seconds * 1000 / Frames;

    public void Reset()
    {
        _order.Clear();
        _seconds.Clear();
        Frames = 0;
    }

    private static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        if (Finish != null) Finish();
    }
}
