using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.presentation;

/// <summary>The view of the real Lvl1 settles at any window shape: once fitted the field of view stays put
/// (a view that flips between two values every frame shows as shimmering edges), every inside marker is on
/// screen, and the fit is tight: one step narrower would lose an inside marker or bring every outside marker in.</summary>
public class CameraFitLvl1Tests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    [InlineData(1024, 1024)]
    [InlineData(2560, 1080)]
    public void The_field_of_view_settles_and_holds_still(int width, int height)
    {
        var app = new App(new AppOptions { Headless = true, Log = new MemoryLog() });
        GameContent.Register(app);
        app.Screen.Width = width;
        app.Screen.Height = height;
        app.Scenes.LoadNow("Lvl1");
        var camera = app.Find("MainCamera")!.GetComponent<Camera>()!;
        var fit = camera.GetComponent<CamerFixFOV>()!;

        app.Run(600); // up to 10 s of fitting from the scene's starting view
        int changes = 0;
        float last = camera.FieldOfView;
        for (int frame = 0; frame < 300; frame++)
        {
            app.Step(1 / 60f);
            if (camera.FieldOfView != last) changes++;
            last = camera.FieldOfView;
        }
        Assert.Equal(0, changes);

        SceneObject[] inside = [fit.inside_marker_left!, fit.inside_marker_right!, fit.inside_marker_top!, fit.inside_marker_down!];
        SceneObject[] outside = [fit.outside_marker_left!, fit.outside_marker_right!, fit.outside_marker_top!, fit.outside_marker_down!];
        Assert.All(inside, m => Assert.True(OnScreen(camera, m), $"{m.Name} is off screen at {width}x{height}"));

        camera.FieldOfView -= fit.FovStepSize;
        bool narrowerLosesInside = inside.Any(m => !OnScreen(camera, m));
        bool narrowerHasAllOutsideAcross = outside.All(m => Across(camera, m));
        Assert.True(narrowerLosesInside || !narrowerHasAllOutsideAcross, $"the view could be narrower at {width}x{height}");
    }

    private static bool OnScreen(Camera camera, SceneObject marker)
    {
        var v = camera.WorldToViewportPoint(marker.Transform.Position);
        return v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1;
    }

    private static bool Across(Camera camera, SceneObject marker)
    {
        var v = camera.WorldToViewportPoint(marker.Transform.Position);
        return v.X is > 0 and < 1;
    }
}
