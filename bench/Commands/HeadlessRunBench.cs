/*
 * Starts the match, sets whether its characters walk, and runs 180 frames to settle before
 * anything is timed. The optional movement report then steps the same app 120 frames further,
 * ahead of the stopwatch, so a run with it times a later stretch of the match. The timed frames go
 * in parts, each printing its own speed, which shows drift that the closing average would hide.
 */
using System.Diagnostics;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Bench;

/// <summary>
/// One seeded headless Lvl1 match run for a fixed number of frames, for a profiler to watch: the characters stand
/// still (as the crowd figure's do) unless told to walk. With --moving it first lists the bodies that still move
/// over two seconds: each keeps its neighbours from resting.
/// </summary>
public sealed class HeadlessRunBench : IBenchCommand
{
    public string Name => "headless-run";
    public string Summary => "runs one seeded headless match for a profiler [--characters N] [--frames N] [--walk] [--moving]";

    public int Run(string[] args)
    {
        int frames = 6000, characters = 64;
        bool walk = false, moving = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--walk") walk = true;
            else if (args[i] == "--moving") moving = true;
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--characters" && i + 1 < args.Length) characters = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"headless-run: unknown argument '{args[i]}'");
                return 2;
            }
        }
        var app = GameApps.New(headless: true);
        MatchScenario.Start(app, characters, seed: 7);
        MatchScenario.Hold(app, !walk);
        app.Run(180);
        if (moving) ReportMoving(app);
        var sw = Stopwatch.StartNew();
        // The last part may be shorter: 3000 frames run as 1200, 1200 and 600.
        for (int done = 0; done < frames; done += 1200)
        {
            var part = Stopwatch.StartNew();
            app.Run(Math.Min(1200, frames - done));
            Console.WriteLine($"  frames {done}+: {Math.Min(1200, frames - done) / 60.0 / part.Elapsed.TotalSeconds:0.0} simulated seconds a second");
        }
        // A frame counts as 1/60 s, so 6000 frames are 100 simulated seconds; run in 5 s of wall
        // time, they give 20.0.
        double speed = frames / 60.0 / sw.Elapsed.TotalSeconds;
        Console.WriteLine($"{characters} characters, {frames} frames: {speed:0.0} simulated seconds a second, " +
                          $"{MatchScenario.CharactersInPlay(app)} in play at the end");
        return 0;
    }

    private static void ReportMoving(App app)
    {
        var bodies = app.FindAll<Rigidbody>();
        // The lists share one index: last[i] and moves[i] belong to bodies[i], a list fetched once
        // before stepping.
        var last = bodies.Select(b => (b.Position, b.Rotation)).ToList();
        var moves = new int[bodies.Count];
        for (int f = 0; f < 120; f++)
        {
            app.Step(1 / 60f);
            for (int i = 0; i < bodies.Count; i++)
            {
                var now = (bodies[i].Position, bodies[i].Rotation);
                // Exact comparison with the frame before, not with the start, so the slightest
                // jitter counts, and a body that returns to its place still shows as moving. A
                // body's count runs from 0 to 120.
                if (now != last[i]) moves[i]++;
                last[i] = now;
            }
        }
        Console.WriteLine($"{bodies.Count} bodies, {moves.Count(m => m > 0)} moved in the last 120 frames");
        for (int i = 0; i < bodies.Count; i++)
            if (moves[i] > 0) Console.WriteLine($"  {bodies[i].SceneObject.Name} moved in {moves[i]} frames, now at {bodies[i].Position}");
    }
}
