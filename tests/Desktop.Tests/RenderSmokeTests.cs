/*
 * Runs the built program and checks what it really draws. Screenshot starts it in a window on one
 * scene, has it save a picture and loads that with PngImage. One test asks only for a varied
 * picture, and another compares drawn cubes with the engine camera's own projection, worked out in
 * this process. The last runs without a window and checks that the program ends by itself. All
 * files go to one temporary folder, removed in Dispose.
 */
using System.Numerics;
using Cellblast.Desktop.Scenes;
using Cellblast.Engine;

namespace Cellblast.Desktop.Tests;

public sealed class RenderSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cellblast-render-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    /// <summary>The game's first arena once it is in the build list, else the host's demo arena.</summary>
    private static string ArenaScene()
    {
        // This app exists only to ask which scenes get registered; none is loaded.
        var app = new App(new AppOptions { Headless = true });
        Program.RegisterScenes(app);
        return app.Scenes.IndexOf("Lvl1") >= 0 ? "Lvl1" : "demo";
    }

    private PngImage Screenshot(string scene)
    {
        var reason = DesktopRun.NoDisplayReason();
        // Checked before the run because DesktopRun.Run relies on xvfb-run being found when there
        // is no display.
        Assert.True(reason == null, $"the render test needs a window: {reason}");
        var file = Path.Combine(_dir, scene + ".png");
        var run = DesktopRun.Run(new[] { "--scene", scene, "--seconds", "2", "--screenshot", file, "--data-dir", Path.Combine(_dir, "data") },
            window: true, TimeSpan.FromMinutes(2));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(file), $"no screenshot was written\n{run.Output}\n{run.Error}");
        return PngImage.Load(file);
    }

    [WindowFact]
    public void Arena_screenshot_shows_a_lit_scene_of_many_colours()
    {
        var png = Screenshot(ArenaScene());
        Assert.Equal((1280, 720), (png.Width, png.Height));

        var colours = new Dictionary<(int, int, int), int>();
        // Every fourth pixel both ways gives 320 * 180 = 57600 samples of a 1280 by 720 picture.
        for (int y = 0; y < png.Height; y += 4)
        for (int x = 0; x < png.Width; x += 4)
        {
            var (r, g, b) = png.Pixel(x, y);
            // Dropping the low four bits leaves 16 levels a channel, so slight shading does not
            // count as a new colour.
            var key = (r >> 4, g >> 4, b >> 4);
            colours[key] = colours.GetValueOrDefault(key) + 1;
        }
        int samples = colours.Values.Sum();
        int largest = colours.Values.Max();
        // A blank or nearly blank picture fails here: no colour may reach 46080 of the 57600
        // samples.
        Assert.True(largest < samples * 0.8, $"one colour covers {100.0 * largest / samples:0}% of the picture");
        // Half a percent is 288 samples, which keeps stray edge pixels from counting as colours.
        int common = colours.Values.Count(n => n > samples / 200);
        Assert.True(common >= 8, $"only {common} distinct colours cover more than half a percent each");
    }

    [WindowFact]
    public void Cubes_are_drawn_where_the_engine_camera_projects_them()
    {
        var png = Screenshot(CalibrationScene.Name);
        var app = new App(new AppOptions { Headless = true });
        // The projection depends on the screen size, so this app gets the picture's size before
        // the scene is built.
        app.Screen.Width = png.Width;
        app.Screen.Height = png.Height;
        app.Scenes.Add(CalibrationScene.Name, CalibrationScene.Build);
        app.Scenes.LoadNow(CalibrationScene.Name);
        var cam = app.MainCamera!;

        foreach (var (name, position, color) in CalibrationScene.Cubes)
        {
            var p = cam.WorldToScreenPoint(position);
            // The camera counts y from the bottom and the picture from the top, so y is turned
            // over: 500 becomes 220 in a picture 720 high.
            var expected = new Vector2(p.X, png.Height - p.Y);
            var target = ((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255));

            double sx = 0, sy = 0;
            int n = 0;
            for (int y = 0; y < png.Height; y++)
            for (int x = 0; x < png.Width; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                // The three channel differences are added up and may reach 30. The whole picture
                // is searched, so each cube needs a colour unlike the others and the background,
                // or the centroid would drift.
                if (Math.Abs(r - target.Item1) + Math.Abs(g - target.Item2) + Math.Abs(b - target.Item3) > 30) continue;
                sx += x;
                sy += y;
                n++;
            }
            // This also keeps n from being zero in the division below.
            Assert.True(n > 200, $"{name} cube: only {n} pixels of its colour");
            var centroid = new Vector2((float)(sx / n), (float)(sy / n));
            Assert.True(Vector2.Distance(centroid, expected) < 6f,
                $"{name} cube drawn around {centroid}, the engine camera puts its centre at {expected}");
            // No tolerance here: the pixel at the projected centre must have exactly the cube's
            // colour, so shading on the cubes would break this.
            Assert.Equal(target, png.Pixel((int)expected.X, (int)expected.Y));
        }
    }

    [Fact]
    public void Headless_run_ends_after_the_asked_seconds_without_a_window()
    {
        var scene = ArenaScene();
        var run = DesktopRun.Run(new[] { "--headless", "--scene", scene, "--seconds", "1", "--data-dir", Path.Combine(_dir, "data") },
            window: false, TimeSpan.FromMinutes(1));
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}\n{run.Error}");
        // The line may come on either stream, so both are searched.
        Assert.Contains($"scene '{scene}' loaded", run.Output + run.Error);
    }
}
