/*
 * Renders fixed moments of the game to PNG files, so that two builds can be compared picture by
 * picture. For each of the two window sizes, Run calls Shoot once for the menu, once for the match
 * with its blast and crowd, and once for the creatures. Shoot gives every scene a new app and
 * window, and the scene steps it with Frames and captures it with Save. Moments are chosen by
 * frame count, so changing any count, or the order of steps within a scene, changes the later
 * pictures.
 */
using System.Diagnostics;
using Cellblast.Desktop.Hosting;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Bench;

/// <summary>
/// The engine bench's window scenes as pictures, for comparing how two builds draw them: the menu, the Lvl1 match,
/// an atomic blast in it, 64 characters, and the creature arena, each at 1280x720 and 720x1280. Every frame steps
/// the app by 1/60 s, so a seeded run shows the same moments whatever the frame rate. Needs a display of at
/// least 1280x1280.
/// </summary>
public sealed class DrawShotsBench : IBenchCommand
{
    public string Name => "drawshots";
    public string Summary => "screenshots of the engine bench's window scenes at 1280x720 and 720x1280 into DIR (needs a 1280x1280 display)";

    /// <summary>
    /// Game time for each frame: 240 frames are 4 seconds of play, however long they take to draw.
    /// </summary>
    private const float Step = 1 / 60f;

    public int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("drawshots: give the folder for the pictures");
            return 2;
        }
        var dir = Path.GetFullPath(args[0]);
        Directory.CreateDirectory(dir);
        foreach (var (w, h) in new[] { (1280, 720), (720, 1280) })
        {
            string size = $"{w}x{h}";
            Shoot(w, h, (app, host) =>
            {
                var store = Directory.CreateTempSubdirectory("cellblast-shots");
                // Registered before scene 0 loads, so the backend is already there when the menu
                // starts. It is disposed before its folder is deleted.
                app.SetService<Cloud.ICloudBackend>(Cloud.CloudBackends.Embedded(store.FullName));
                app.Scenes.LoadNow(0);
                Frames(host, 240);
                Save(host, dir, "menu", size);
                app.GetService<Cloud.ICloudBackend>()!.Dispose();
                store.Delete(recursive: true);
            });
            Shoot(w, h, (app, host) =>
            {
                MatchScenario.Start(app, MatchScenario.MatchCharacters, seed: 7, frame: host.Frame);
                Frames(host, 180);
                Save(host, dir, "match", size);
                var blasts = BlastScenario.Start(app);
                // Waits at most 600 frames, 10 seconds of game time, for the mushroom to appear,
                // so the run cannot hang here.
                int limit = 600;
                while (app.Find("NuclearBlast") == null && limit-- > 0) host.Frame();
                Frames(host, 20);
                Save(host, dir, "blast", size);
                blasts.Stop();
                // Five seconds without new bombs let the last fire and mushroom clear before the
                // crowd is added.
                Frames(host, 300);
                MatchScenario.AddCharacters(app, 60);
                MatchScenario.Hold(app, true);
                Frames(host, 120);
                Save(host, dir, "crowd", size);
            });
            Shoot(w, h, (app, host) =>
            {
                var gm = MatchScenario.Start(app, 1, seed: 7, frame: host.Frame, scene: "Lvl6");
                MatchScenario.Hold(app, true);
                // Keeps the local player from being destroyed during the 600 frames in which the
                // creatures gather.
                gm.LocalPlayerObject!.GetComponent<UpdateToNetwork_script>()!.undestructable = true;
                var spawner = gm.GetComponent<CreateRabbitScript_infinity>()!;
                spawner.RabbitMaxActive = 40;
                // Equal bounds leave no spread in the spawn interval.
                spawner.MinTimer = spawner.MaxTimer = 0.1f;
                Frames(host, 600);
                Save(host, dir, "creatures", size);
            });
        }
        return 0;
    }

    private static void Shoot(int width, int height, Action<App, WindowHost> scene)
    {
        var app = GameApps.New(headless: false);
        using var host = new WindowHost(app, null) { FixedFrameTime = Step };
        host.Open(new WindowSettings(width, height, false, false, 0, null, "Cellblast shots"));
        scene(app, host);
    }

    private static void Frames(WindowHost host, int count)
    {
        // Ends early once the window is asked to close, so a scene may be captured before its full
        // count.
        for (int i = 0; i < count && !host.ShouldClose; i++) host.Frame();
    }

    private static void Save(WindowHost host, string dir, string scene, string size)
    {
        var path = Path.Combine(dir, $"{scene}-{size}.png");
        // The request is served by a frame drawn after it, so the extra Frame call is needed, and
        // each Save moves the scene on by one step.
        host.RequestScreenshot(path);
        host.Frame();
        Console.WriteLine(path);
    }
}
