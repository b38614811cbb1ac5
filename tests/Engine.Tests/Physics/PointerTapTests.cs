/*
 * Checks that a mouse press reaches only the nearest enabled collider under the pointer, by
 * logging pointer-down calls. Scene lines up two boxes on one line of sight, Press plays a whole
 * click over two steps, and the tests then read both logs.
 */
using System.Numerics;

namespace Cellblast.Engine.Tests.Physics;

public class PointerTapTests
{
    private sealed class TapLog : Component
    {
        public readonly List<Vector3?> Points = new();
        public override void OnPointerDown(PointerEvent e) => Points.Add(e.WorldPoint);
    }

    private static (App app, Camera cam, TapLog box, TapLog hidden) Scene()
    {
        var app = PhysicsFixture.NewApp();
        var camObj = app.CreateObject("cam");
        camObj.Tag = "MainCamera";
        // The view line runs from (0, 8, -8) through the origin to (0, -4, 4), so both boxes lie
        // under one screen point.
        camObj.Transform.Position = new Vector3(0, 8, -8);
        camObj.Transform.LookAt(Vector3.Zero);
        var cam = camObj.AddComponent<Camera>();
        var box = app.AddBox("box", Vector3.Zero).SceneObject.AddComponent<TapLog>();
        // Straight behind the box as the camera sees it, so only the nearer one may hear the tap.
        var hidden = app.AddBox("hidden", new Vector3(0, -4, 4)).SceneObject.AddComponent<TapLog>();
        return (app, cam, box, hidden);
    }

    /// <summary>
    /// The second step lets the button go, so a later Press in the same test counts as a new press.
    /// </summary>
    private static void Press(App app, Vector2 at)
    {
        app.Input.BeginFrame();
        app.Input.SetMouse(at, true);
        app.Step(PhysicsFixture.Step);
        app.Input.BeginFrame();
        app.Input.SetMouse(at, false);
        app.Step(PhysicsFixture.Step);
    }

    [Fact]
    public void A_press_on_the_box_calls_its_pointer_down_with_the_hit_point()
    {
        var (app, cam, box, hidden) = Scene();
        var screen = cam.WorldToScreenPoint(Vector3.Zero);

        Press(app, new Vector2(screen.X, screen.Y));

        var point = Assert.Single(box.Points);
        Assert.NotNull(point);
        // The ray falls at 45 degrees and enters the unit box on its top front edge, where y is
        // 0.5 and z is -0.5.
        Assert.True(Vector3.Distance(point!.Value, new Vector3(0, 0.5f, -0.5f)) < 0.01f, $"hit at {point}");
        Assert.Empty(hidden.Points);
    }

    [Fact]
    public void A_press_elsewhere_or_on_a_disabled_collider_calls_nothing()
    {
        var (app, cam, box, hidden) = Scene();
        Press(app, new Vector2(20, 20));
        Assert.Empty(box.Points);

        box.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
        var screen = cam.WorldToScreenPoint(Vector3.Zero);
        Press(app, new Vector2(screen.X, screen.Y));
        Assert.Empty(box.Points);
        Assert.Single(hidden.Points);
    }
}
