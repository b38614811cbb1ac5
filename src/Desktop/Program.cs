using Cellblast.Desktop.Hosting;
using Cellblast.Desktop.Scenes;
using Cellblast.Engine;

namespace Cellblast.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parser = DesktopOptions.Parser;
        var parsed = parser.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.WriteLine(parser.Usage());
            return 0;
        }
        if (parsed.Error != null || parsed.Options == null)
        {
            Console.Error.WriteLine(parsed.Error);
            return 2;
        }
        var options = parsed.Options;
        var conflict = options.Validate();
        if (conflict != null)
        {
            Console.Error.WriteLine($"Cellblast: {conflict}");
            return 2;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        var app = new App(new AppOptions { Headless = options.Headless, DataDir = dataDir });
        RegisterScenes(app);
        if (!TryFindScene(app, options.Scene, out int scene, out var error))
        {
            Console.Error.WriteLine($"Cellblast: {error}");
            return 2;
        }

        if (options.Headless)
        {
            Start(app, scene);
            return HeadlessHost.Run(app, options.Seconds);
        }

        using var host = new WindowHost(app, dataDir);
        host.Open(new WindowSettings(options.Width, options.Height, options.Fullscreen, options.Multisampling, options.TargetFps, options.Font));
        Start(app, scene);
        host.Run(options.Seconds, options.Screenshot);
        return 0;
    }

    /// <summary>What the first frame shows, in both hosts (the window is open by now, so fonts measure truly).</summary>
    private static void Start(App app, int scene) => app.Scenes.LoadNow(scene);

    /// <summary>The build list: the game's scenes first (swap the demo for the game's registration), then the host's own.</summary>
    public static void RegisterScenes(App app)
    {
        DemoScene.Register(app);
        CalibrationScene.Register(app);
    }

    /// <summary>Finds a scene by build index or by name; null means the first scene.</summary>
    public static bool TryFindScene(App app, string? requested, out int index, out string? error)
    {
        var list = app.Scenes.BuildList;
        error = null;
        index = 0;
        if (requested == null)
        {
            if (list.Count > 0) return true;
            error = "no scenes are registered";
            return false;
        }
        if (int.TryParse(requested, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out index))
        {
            if (index < list.Count) return true;
            error = $"scene index {index} is outside the build list (0..{list.Count - 1})";
            return false;
        }
        index = app.Scenes.IndexOf(requested);
        if (index >= 0) return true;
        error = $"no scene named '{requested}' (scenes: {string.Join(", ", list.Select(d => d.Name))})";
        return false;
    }
}
