using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the camera: widens the view while an inside marker is off screen, and narrows it while every
/// outside marker lies across the view, so the arena fits any window shape. A narrowing step that would put an
/// inside marker off screen is not taken: without that dead band a wide window, where the inside markers bind in
/// height while the outside markers are only tested across, would widen and narrow by turns every frame.</summary>
public sealed class CamerFixFOV : Component
{
    public float FovStepSize = 0.2f;
    public SceneObject? inside_marker_left, inside_marker_right, inside_marker_top, inside_marker_down;
    public SceneObject? outside_marker_left, outside_marker_right, outside_marker_top, outside_marker_down;
    public Camera? MainCamera;

    protected override void Start() => MainCamera ??= GetComponent<Camera>();

    protected override void Update()
    {
        var camera = MainCamera;
        if (camera == null) return;
        if (!InsideMarkersOnScreen(camera))
        {
            camera.FieldOfView += FovStepSize;
            return;
        }
        bool allAcross = true, anyOutside = false;
        foreach (var m in new[] { outside_marker_left, outside_marker_right, outside_marker_top, outside_marker_down })
        {
            if (m == null) continue;
            anyOutside = true;
            var v = camera.WorldToViewportPoint(m.Transform.Position);
            if (!(v.X > 0 && v.X < 1)) allAcross = false;
        }
        if (!anyOutside || !allAcross) return;
        camera.FieldOfView -= FovStepSize;
        if (!InsideMarkersOnScreen(camera)) camera.FieldOfView += FovStepSize;
    }

    private bool InsideMarkersOnScreen(Camera camera)
    {
        foreach (var m in new[] { inside_marker_left, inside_marker_right, inside_marker_top, inside_marker_down })
        {
            if (m == null) continue;
            var v = camera.WorldToViewportPoint(m.Transform.Position);
            if (v.X > 1 || v.Y > 1 || v.X < 0 || v.Y < 0) return false;
        }
        return true;
    }
}
