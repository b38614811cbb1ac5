/*
 * Checks the camera's three behaviours frame by frame in a headless app: following the player,
 * shaking after a blast, and fitting the field of view to markers. Each test builds a bare object
 * with the component it needs and steps the app at a sixtieth of a second, so expected values
 * follow from the step count. The first step also runs the components' start code, which is why
 * the shake tests take one step before they set a shake time.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Game.Tests.presentation;

public class CameraRigTests
{
    /// <summary>
    /// The fixed seed starts each app from the same random state, so a run can be repeated.
    /// </summary>
    private static App NewApp() => new(new AppOptions { Headless = true, Seed = 3, Log = new MemoryLog() });

    [Fact]
    public void Rig_closes_a_ninth_across_and_a_forty_first_in_height_each_frame()
    {
        var app = NewApp();
        var rig = app.CreateObject("rig");
        var follow = rig.AddComponent<CameraFollow_script>();
        var player = app.CreateObject("player");
        // Chosen so that one frame from the origin moves the rig by exactly one on each axis: 9/9,
        // 41/41 and -9/9.
        player.Transform.Position = new Vector3(9, 41, -9);
        follow.PlayerObject = player;
        app.Step(1 / 60f);
        var p = rig.Transform.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
        Assert.Equal(-1f, p.Z, 4);
        app.Destroy(player);
        // The player still exists during this step, so the rig moves once more; the resting
        // position is read only after it.
        app.Step(1 / 60f); // gone at the end of this frame
        var rest = rig.Transform.Position;
        app.Run(2);
        Assert.Equal(rest, rig.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shake_moves_the_rig_for_its_time_and_vibrates_only_when_on(bool vibrationOn)
    {
        var app = NewApp();
        var vib = new RecordingVibration();
        app.Vibration = vib;
        var rig = app.CreateObject("rig");
        var quake = rig.AddComponent<CameraFollowQuake>();
        quake.VibrationOn = vibrationOn;
        app.Step(1 / 60f);
        Assert.Equal(1, vib.Initialised);
        // 0.3 seconds is about 18 frames, so the 30 steps below cover the whole shake and some
        // frames after it.
        quake.QuakeTime = 0.3f;
        var moved = new List<Vector3>();
        for (int i = 0; i < 30; i++)
        {
            app.Step(1 / 60f);
            moved.Add(rig.Transform.Position);
        }
        Assert.True(moved.Distinct().Count() > 3, "the rig should wander while shaking");
        Assert.True(quake.QuakeTime <= 0);
        var rest = rig.Transform.Position;
        app.Run(10);
        Assert.Equal(rest, rig.Transform.Position);
        if (vibrationOn) Assert.NotEmpty(vib.Calls);
        else Assert.Empty(vib.Calls);
    }

    [Fact]
    public void The_shake_takes_the_players_vibration_choice_at_start()
    {
        var app = NewApp();
        app.Settings.SetInt("VibrationOn", 0);
        // The player's data object must exist before the first step, as that is when the shake
        // reads the choice; until then VibrationOn keeps its default, true.
        app.CreateObject(PlayerDataManager_script.ObjectName).AddComponent<PlayerDataManager_script>();
        var quake = app.CreateObject("rig").AddComponent<CameraFollowQuake>();
        Assert.True(quake.VibrationOn);
        app.Step(1 / 60f);
        Assert.False(quake.VibrationOn);
    }

    [Fact]
    public void A_new_blast_overwrites_the_shake_time_and_the_big_shake_runs_beside_it()
    {
        var app = NewApp();
        var rig = app.CreateObject("rig");
        var quake = rig.AddComponent<CameraFollowQuake>();
        var big = rig.AddComponent<CameraFollowQuakeBig>();
        app.Step(1 / 60f);
        quake.QuakeTime = 1f;
        app.Run(6);
        quake.QuakeTime = 0.2f; // overwritten, not added
        big.QuakeTime = 0.2f;
        Assert.True(app.RunUntil(() => quake.QuakeTime <= 0 && big.QuakeTime <= 0, 1f));
        // Seven frames (0.12 s) plus 0.2 s end near 0.32. Adding the times would end near 1.2, and
        // running the two shakes in turn near 0.52, both outside the range.
        Assert.InRange(app.Time.Time, 0.25, 0.35);
    }

    [Fact]
    public void Field_of_view_steps_until_the_inside_markers_show_and_an_outside_marker_is_off_screen()
    {
        var app = NewApp();
        app.Screen.Width = 720;
        app.Screen.Height = 1280; // a tall, narrow window
        var camObj = app.CreateObject("MainCamera");
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 30;
        camObj.Transform.Position = new Vector3(0, 20, -12);
        camObj.Transform.LookAt(Vector3.Zero);
        var fit = camObj.AddComponent<CamerFixFOV>();
        SceneObject Marker(float x, float z)
        {
            var m = app.CreateObject("m");
            m.Transform.Position = new Vector3(x, 0, z);
            return m;
        }
        fit.inside_marker_left = Marker(-6, 0);
        fit.inside_marker_right = Marker(6, 0);
        fit.inside_marker_top = Marker(0, 5);
        fit.inside_marker_down = Marker(0, -5);
        fit.outside_marker_left = Marker(-7.5f, 0);
        // Only the left and right outside markers are set; the fit has to work with the top and
        // bottom ones left null.
        fit.outside_marker_right = Marker(7.5f, 0);

        app.Step(1 / 60f);
        Assert.Equal(30.2f, cam.FieldOfView, 3); // an inside marker is off screen: grow by one step
        // At 0.2 degrees a frame, 600 frames leave room for up to 120 degrees of change, enough
        // for the view to settle.
        app.Run(600);
        foreach (var m in new[] { fit.inside_marker_left, fit.inside_marker_right, fit.inside_marker_top, fit.inside_marker_down })
        {
            var v = cam.WorldToViewportPoint(m!.Transform.Position);
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
        }

        // Widen the window: now every outside marker lies across the view, so the view narrows a step a frame.
        app.Screen.Width = 2560;
        app.Screen.Height = 720;
        // Read after the window changes but before the next step, so the difference is that of a
        // single frame.
        float before = cam.FieldOfView;
        app.Step(1 / 60f);
        Assert.Equal(before - 0.2f, cam.FieldOfView, 3);
    }
}
