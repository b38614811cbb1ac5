/*
 * Lets a held-still match settle, then measures one stretch of frames in two ways: the calling
 * thread's allocation counter gives bytes a frame, and a nested event listener tallies sampled
 * types. The listener is created before the counter is first read, so its own setup stays out of
 * the byte figure. Samples can come from other threads too, so the two results need not cover the
 * same allocations.
 */
using System.Diagnostics.Tracing;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Bench;

/// <summary>
/// Where a quiet headless match allocates: the runtime's allocation samples (one about every 100 KB) taken over
/// many frames of the seeded Lvl1 match with the keys let go, counted by the type allocated.
/// </summary>
public sealed class FrameAllocationsBench : IBenchCommand
{
    public string Name => "frame-allocs";
    public string Summary => "types a quiet headless match allocates, from the runtime's samples [--frames N] [--characters N]";

    public int Run(string[] args)
    {
        int frames = 20000, characters = 4;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else if (args[i] == "--characters") characters = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"frame-allocs: unknown argument '{args[i]}'");
                return 2;
            }
        }
        var app = GameApps.New(headless: true);
        MatchScenario.Start(app, characters, seed: 7);
        MatchScenario.Hold(app, true);
        // These frames run before any measuring, which keeps the allocations of loading and
        // starting the match out of both results.
        app.Run(300);

        using var listener = new AllocationSamples();
        long before = GC.GetAllocatedBytesForCurrentThread();
        app.Run(frames);
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        // Disposed here, not at the end of the method, so that later events are dropped before
        // Counts is read below without the lock.
        listener.Dispose();
        foreach (var (type, count) in listener.Counts.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"{count,6}  {type}");
        Console.WriteLine($"RESULT alloc_bytes_per_frame={perFrame.ToString("0", CultureInfo.InvariantCulture)} samples={listener.Counts.Values.Sum()}");
        return 0;
    }

    private sealed class AllocationSamples : EventListener
    {
        public readonly Dictionary<string, int> Counts = new();
        private bool _on = true;

        /// <summary>
        /// The base constructor calls this for event sources that already exist. Counts and _on are
        /// ready by then, because C# runs field initializers before the base constructor.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1 /* GC */);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matches by prefix because the runtime adds a version suffix to the event's name.
            if (!_on || e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) != true || e.PayloadNames == null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            if (i < 0) return;
            var type = e.Payload![i]?.ToString() ?? "?";
            // Events arrive on the thread that raised them, so concurrent samples must take turns
            // to update the tally.
            lock (Counts) Counts[type] = Counts.GetValueOrDefault(type) + 1;
        }

        public override void Dispose()
        {
            _on = false;
            base.Dispose();
        }
    }
}
