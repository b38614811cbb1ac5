using System.Diagnostics;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Where a window frame's time goes, part by part. Each mark sends Raylib's pending batch and waits for the GPU to
/// finish it, so a part is charged for its own drawing; the waiting makes frames slower than unprofiled ones, so
/// the figures are for comparing parts, not frame rates.
/// </summary>
public sealed unsafe class DrawProfile
{
    private static readonly delegate* unmanaged<void> Finish = (delegate* unmanaged<void>)GlLibrary.Find("glFinish");

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<string> _order = new();
    private readonly Dictionary<string, double> _seconds = new();
    private TimeSpan _last;

    /// <summary>Frames ended since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts a frame: what came before it is charged to nothing.</summary>
    public void BeginFrame()
    {
        Wait();
        _last = _clock.Elapsed;
    }

    /// <summary>Charges the time since the previous mark to <paramref name="part"/>.</summary>
    public void Mark(string part)
    {
        Wait();
        var now = _clock.Elapsed;
        if (!_seconds.ContainsKey(part))
        {
            _order.Add(part);
            _seconds[part] = 0;
        }
        _seconds[part] += (now - _last).TotalSeconds;
        _last = now;
    }

    public void EndFrame() => Frames++;

    /// <summary>Milliseconds a frame per part, in the order the parts first came.</summary>
    public IEnumerable<(string Part, double Milliseconds)> Parts =>
        _order.Select(p => (p, Frames == 0 ? 0 : _seconds[p] * 1000 / Frames));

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
