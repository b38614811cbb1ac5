using System.Diagnostics;
using System.Globalization;
using Cellblast.Desktop;
using Cellblast.Desktop.Hosting;
using Cellblast.Desktop.Rendering;
using Cellblast.Engine;
using Cellblast.Game;
using Raylib_cs;

namespace Cellblast.Bench;

/// <summary>
/// Engine figures: physics steps a second; how fast a seeded Lvl1 match runs headless with four and with 64
/// characters, and what a frame allocates; then frames a second of that match at 1280x720 (bare, while
/// atomic blasts burn one at a time, and with 64 characters) beside an empty window's in the same run (no vsync, no
/// frame cap), and of the offline creature arena with an endless wave of 40 creatures, in a second window. Each figure is printed with its goal beside it. Needs a display; without one it starts itself again under
/// xvfb-run.
/// </summary>
public sealed class EngineBench : IBenchCommand
{
    public string Name => "engine";
    public string Summary => "physics steps/s, headless match speed and allocations, match and crowd frames/s over an empty window at 1280x720 [--seconds S] [--no-window] [--window-only] [--profile]";

    private const int Crowd = 64;

    public int Run(string[] args)
    {
        double seconds = 5;
        bool window = true, headless = true;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--no-window")
            {
                window = false;
                continue;
            }
            if (args[i] == "--window-only")
            {
                headless = false;
                continue;
            }
            if (args[i] == "--profile")
            {
                _profile = true;
                continue;
            }
            if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
                seconds = s;
            else
            {
                Console.Error.WriteLine($"engine: unknown argument '{args[i]}'");
                return 2;
            }
            i++;
        }

        if (window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return RunUnderXvfb(args);

        var figures = new List<(string Key, string Value, string Goal)>();
        if (headless)
        {
            double steps = EnginePhysicsBench.MeasurePhysicsStepsPerSecond(seconds);
            figures.Add(("physics_steps_per_s", steps.ToString("0", CultureInfo.InvariantCulture), ""));
            var (speed4, alloc) = MeasureHeadless(4, seconds, measureAllocations: true);
            figures.Add(("headless_speed", F(speed4, "0.0"), ">=600"));
            var (speed64, _) = MeasureHeadless(Crowd, seconds, measureAllocations: false);
            figures.Add(("headless_speed_64", F(speed64, "0.0"), ">=200"));
            figures.Add(("alloc_bytes_per_frame", F(alloc, "0"), "<1000"));
        }
        if (window)
        {
            var fps = MeasureWindow(seconds);
            figures.Add(("empty_fps", F(fps.Empty, "0.0"), ""));
            figures.Add(("arena_fps", F(fps.Arena, "0.0"), ""));
            figures.Add(("crowd_fps", F(fps.Crowd, "0.0"), ""));
            figures.Add(("blast_fps", F(fps.Blast, "0.0"), ""));
            figures.Add(("blast_cells", F(fps.BlastCells, "0"), ""));
            figures.Add(("arena_fps_ratio", F(fps.Arena / fps.Empty, "0.00"), ">=0.5"));
            figures.Add(("crowd_fps_ratio", F(fps.Crowd / fps.Empty, "0.00"), ">=0.3"));
            figures.Add(("blast_fps_ratio", F(fps.Blast / fps.Empty, "0.00"), ">=0.4"));
            figures.Add(("blast_arena_ratio", F(fps.Blast / fps.Arena, "0.00"), ""));
            var (creatureFps, creatures) = MeasureCreatureWindow(seconds);
            figures.Add(("creature_fps", F(creatureFps, "0.0"), ""));
            figures.Add(("creatures", F(creatures, "0"), ""));
            figures.Add(("creature_fps_ratio", F(creatureFps / fps.Empty, "0.00"), ">=0.4"));
            foreach (var (scene, ms) in _processorMs) figures.Add(($"{scene}_cpu_ms", F(ms, "0.00"), ""));
        }

        foreach (var (key, value, goal) in figures)
            Console.WriteLine($"{key,-22} {value,10}   {(goal == "" ? "" : "goal " + goal)}");
        Console.WriteLine("RESULT " + string.Join(" ", figures.Select(f => $"{f.Key}={f.Value}")) + " " +
                          string.Join(" ", figures.Where(f => f.Goal != "").Select(f => $"goal_{f.Key}={f.Goal}")));
        return 0;
    }

    /// <summary>Processor milliseconds a frame of each window scene: on a machine others load, the work a frame
    /// takes moves less than its wall time.</summary>
    private readonly Dictionary<string, double> _processorMs = new();

    /// <summary>After each window figure, time the parts of that scene's frames (see <see cref="DrawProfile"/>).</summary>
    private bool _profile;

    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>Simulated seconds of match a match holds in one measured stretch; matches are made afresh until the
    /// wall time is spent, so the figure never comes from a round that ended or lost its characters.</summary>
    private const int StretchFrames = 1200;

    /// <summary>Simulated seconds per wall second of the seeded match, frames of 1/60 s as fast as they go (the
    /// four of a match walking, a crowd standing), and the bytes allocated a frame while the characters stand still.</summary>
    private static (double Speed, double AllocPerFrame) MeasureHeadless(int characters, double seconds, bool measureAllocations)
    {
        double simulated = 0, wall = 0, alloc = 0;
        int stretches = 0, lost = 0;
        do
        {
            var app = GameApps.New(headless: true);
            MatchScenario.Start(app, characters, seed: 7);
            MatchScenario.Hold(app, characters > MatchScenario.MatchCharacters);
            app.Run(180);
            double simStart = app.Time.UnscaledTime;
            var sw = Stopwatch.StartNew();
            app.Run(StretchFrames);
            wall += sw.Elapsed.TotalSeconds;
            simulated += app.Time.UnscaledTime - simStart;
            lost = Math.Max(lost, characters - MatchScenario.CharactersInPlay(app));
            stretches++;

            if (measureAllocations && alloc == 0)
            {
                MatchScenario.Hold(app, true);
                app.Run(120);
                const int frames = 600;
                long before = GC.GetAllocatedBytesForCurrentThread();
                app.Run(frames);
                alloc = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
                Console.WriteLine($"headless, {characters} characters standing: {alloc:0} bytes allocated a frame");
            }
        } while (wall < seconds);
        double speed = simulated / wall;
        Console.WriteLine($"headless, {characters} characters: {speed:0.0} simulated seconds a second over {stretches} match(es) of {StretchFrames / 60} s" +
                          (lost > 0 ? $"; WARNING: up to {lost} character(s) left play during a match" : ""));
        return (speed, alloc);
    }

    /// <summary>Frames a second at 1280x720 of an empty window, the match with four characters walking, the same
    /// match while atomic blasts burn one at a time, and then with <see cref="Crowd"/> characters standing, all in one
    /// window (no vsync, no frame cap).</summary>
    private (double Empty, double Arena, double Crowd, double Blast, int BlastCells) MeasureWindow(double seconds)
    {
        var app = GameApps.New(headless: false);
        using var host = new WindowHost(app, null);
        host.Open(new WindowSettings(1280, 720, false, false, 0, null, "Cellblast bench"));

        // Empty window: clear and present only.
        double cpu = ProcessorMs();
        var sw = Stopwatch.StartNew();
        long frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.EndDrawing();
            frames++;
        }
        double emptyFps = frames / sw.Elapsed.TotalSeconds;
        _processorMs["empty"] = (ProcessorMs() - cpu) / frames;

        MatchScenario.Start(app, MatchScenario.MatchCharacters, seed: 7, keepGoing: () => !host.ShouldClose, frame: host.Frame);
        double arenaFps = WindowFps(host, seconds, "arena");
        ProfileScene(host, "match");
        var blasts = BlastScenario.Start(app);
        var limit = Stopwatch.StartNew();
        while (blasts.BurningSeconds < seconds && limit.Elapsed.TotalSeconds < seconds * 6 && !host.ShouldClose) host.Frame();
        double blastFps = blasts.Fps;
        _processorMs["blast"] = blasts.ProcessorMsPerFrame;
        int cells = blasts.Cells;
        double burnt = blasts.BurningSeconds;
        ProfileScene(host, "blasts", () => blasts.BurningSeconds >= burnt + 2);
        blasts.Stop();
        MatchScenario.AddCharacters(app, Crowd - MatchScenario.MatchCharacters);
        MatchScenario.Hold(app, true);
        double crowdFps = WindowFps(host, seconds, "crowd");
        ProfileScene(host, $"{Crowd} characters");
        Console.WriteLine($"window: empty {emptyFps:0.0}, match {arenaFps:0.0}, blasts of {cells} cells {blastFps:0.0}, {Crowd} characters {crowdFps:0.0} frames/s");
        foreach (var (label, b) in new[] { ("static", host.Renderer.StaticBatches), ("resting", host.Renderer.RestingBatches) })
            Console.WriteLine($"{label} shapes: {b.ShapeCount} in {b.MeshCount} meshes ({b.HiddenTriangles} covered triangles left out), rebuilt {b.RebuildCount} time(s)");
        return (emptyFps, arenaFps, crowdFps, blastFps, cells);
    }

    /// <summary>Most creatures alive at once in the creature figure.</summary>
    private const int CreatureWave = 40;

    /// <summary>Frames a second at 1280x720 of the offline creature arena with its spawner allowed
    /// <see cref="CreatureWave"/> creatures at once, measured once that many are out, while they swarm the player
    /// (who cannot be blasted, so the round goes on), and the fewest creatures alive while it was measured.</summary>
    private (double Fps, int Creatures) MeasureCreatureWindow(double seconds)
    {
        var app = GameApps.New(headless: false);
        using var host = new WindowHost(app, null);
        host.Open(new WindowSettings(1280, 720, false, false, 0, null, "Cellblast bench"));
        var gm = MatchScenario.Start(app, 1, seed: 7, keepGoing: () => !host.ShouldClose, frame: host.Frame, scene: CreatureArena);
        MatchScenario.Hold(app, true);
        var local = gm.LocalPlayerObject!.GetComponent<UpdateToNetwork_script>()!;
        local.undestructable = true;
        var spawner = gm.GetComponent<CreateRabbitScript_infinity>()!;
        spawner.RabbitMaxActive = CreatureWave;
        spawner.MinTimer = spawner.MaxTimer = 0.1f;
        var pool = app.Find(CreateRabbitScript.PoolName);
        var limit = Stopwatch.StartNew();
        while (CreatureCount.Alive(pool) < CreatureWave && limit.Elapsed.TotalSeconds < 60 && !host.ShouldClose) host.Frame();
        int fewest = CreatureCount.Alive(pool);
        double cpu = ProcessorMs();
        var sw = Stopwatch.StartNew();
        long frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !host.ShouldClose)
        {
            host.Frame();
            frames++;
            fewest = Math.Min(fewest, CreatureCount.Alive(pool));
        }
        double fps = frames / sw.Elapsed.TotalSeconds;
        _processorMs["creature"] = (ProcessorMs() - cpu) / frames;
        ProfileScene(host, "creatures");
        Console.WriteLine($"window: {CreatureArena} with up to {CreatureWave} creatures (at least {fewest} while measured) {fps:0.0} frames/s");
        return (fps, fewest);
    }

    private const string CreatureArena = "Lvl6";

    /// <summary>With --profile: two seconds of the scene's frames as it stands (or, given <paramref name="done"/>, until
    /// it holds, for at most ten), and the milliseconds a frame each part took.</summary>
    private void ProfileScene(WindowHost host, string scene, Func<bool>? done = null)
    {
        if (!_profile) return;
        var profile = new DrawProfile();
        host.Renderer.Profile = profile;
        var sw = Stopwatch.StartNew();
        while (!host.ShouldClose && sw.Elapsed.TotalSeconds < 10 && (done == null ? sw.Elapsed.TotalSeconds < 2 : !done()))
            host.Frame();
        host.Renderer.Profile = null;
        foreach (var (label, b) in new[] { ("moving", host.Renderer.MovingBatches), ("silhouettes", host.Renderer.SilhouetteBatches) })
            Console.WriteLine($"profile, {scene}, {label} in the last frame: {b.Shapes} shapes, {b.Vertices} vertices in {b.DrawCalls} calls");
        var parts = profile.Parts.OrderByDescending(p => p.ProcessorMilliseconds).ToList();
        Console.WriteLine($"profile, {scene}: {parts.Sum(p => p.Milliseconds):0.00} ms a frame of wall time, " +
                          $"{parts.Sum(p => p.ProcessorMilliseconds):0.00} of processor time over {profile.Frames} frames; by part (wall/processor, " +
                          "each part waited for): " + string.Join(", ", parts.Select(p => $"{p.Part} {p.Milliseconds:0.00}/{p.ProcessorMilliseconds:0.00}")));
    }

    /// <summary>Frames a second of the scene as it stands, keeping its processor time a frame under <paramref name="key"/>.</summary>
    private double WindowFps(WindowHost host, double seconds, string key)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 0.5) host.Frame();
        double cpu = ProcessorMs();
        var sw = Stopwatch.StartNew();
        long frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !host.ShouldClose)
        {
            host.Frame();
            frames++;
        }
        _processorMs[key] = (ProcessorMs() - cpu) / frames;
        return frames / sw.Elapsed.TotalSeconds;
    }

    /// <summary>Processor time of the whole process (software GL draws on several threads of it).</summary>
    public static double ProcessorMs() => ProcessorTime.Seconds() * 1000;

    private static int RunUnderXvfb(string[] args)
    {
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        if (xvfb == null)
        {
            Console.Error.WriteLine("engine: no DISPLAY and no xvfb-run; install xvfb and xauth");
            return 2;
        }
        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Environment.ProcessPath ?? "dotnet" }) psi.ArgumentList.Add(a);
        var entry = System.Reflection.Assembly.GetEntryAssembly()!.Location;
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(entry);
        psi.ArgumentList.Add("engine");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        return p.ExitCode;
    }
}
