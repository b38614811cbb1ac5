using System.Diagnostics;
using System.Globalization;
using Cellblast.Desktop;
using Cellblast.Desktop.Hosting;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Bench;

/// <summary>
/// Engine figures: physics steps a second, then frames a second of the arena scene at 1280x720 beside an empty
/// window's in the same run (no vsync, no frame cap). Needs a display; without one it starts itself again under
/// xvfb-run.
/// </summary>
public sealed class EngineBench : IBenchCommand
{
    public string Name => "engine";
    public string Summary => "physics steps/s, arena and empty-window frames/s at 1280x720 [--seconds S] [--scene NAME]";

    public int Run(string[] args)
    {
        double seconds = 5;
        string? scene = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
                seconds = s;
            else if (args[i] == "--scene" && i + 1 < args.Length) scene = args[i + 1];
            else
            {
                Console.Error.WriteLine($"engine: unknown argument '{args[i]}'");
                return 2;
            }
            i++;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return RunUnderXvfb(args);

        string physics = MeasurePhysics(seconds);
        var (sceneName, arenaFps, emptyFps) = MeasureWindow(seconds, scene);
        Console.WriteLine($"scene {sceneName}: {arenaFps:0.0} frames/s; empty window: {emptyFps:0.0} frames/s");
        Console.WriteLine($"RESULT physics_steps_per_s={physics} arena_fps={arenaFps.ToString("0.0", CultureInfo.InvariantCulture)} " +
                          $"empty_fps={emptyFps.ToString("0.0", CultureInfo.InvariantCulture)}");
        return 0;
    }

    private static string MeasurePhysics(double seconds)
    {
        double steps = EnginePhysicsBench.MeasurePhysicsStepsPerSecond(seconds);
        Console.WriteLine($"physics: {steps:0} steps/s");
        return steps.ToString("0", CultureInfo.InvariantCulture);
    }

    private static (string Scene, double ArenaFps, double EmptyFps) MeasureWindow(double seconds, string? requested)
    {
        var app = new App(new AppOptions());
        Desktop.Program.RegisterScenes(app);
        string name = requested ?? "Lvl1";
        int index = app.Scenes.IndexOf(name);
        if (index < 0) throw new ArgumentException($"no scene named '{name}'");

        using var host = new WindowHost(app, null);
        host.Open(new WindowSettings(1280, 720, false, false, 0, null, "Cellblast bench"));

        // Empty window: clear and present only.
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

        app.Scenes.LoadNow(index);
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 0.5) host.Frame();
        sw.Restart();
        frames = 0;
        while (sw.Elapsed.TotalSeconds < seconds && !host.ShouldClose)
        {
            host.Frame();
            frames++;
        }
        double arenaFps = frames / sw.Elapsed.TotalSeconds;
        foreach (var (label, b) in new[] { ("static", host.Renderer.StaticBatches), ("resting", host.Renderer.RestingBatches) })
            Console.WriteLine($"{label} shapes: {b.ShapeCount} in {b.MeshCount} meshes ({b.HiddenTriangles} covered triangles left out), rebuilt {b.RebuildCount} time(s)");
        return (name, arenaFps, emptyFps);
    }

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
