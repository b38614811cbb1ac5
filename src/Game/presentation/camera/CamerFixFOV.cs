using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the camera: widens the view while an inside marker is off screen, and narrows it while every
/// outside marker lies across the view, so the arena fits any window shape.</summary>
public sealed class CamerFixFOV : Component
{
    public float FovStepSize = 0.2f;
    public SceneObject? inside_marker_left, inside_marker_right, inside_marker_top, inside_marker_down;
    public SceneObject? outside_marker_left, outside_marker_right, outside_marker_top, outside_marker_down;
    public Camera? MainCamera;

    protected override void Start() => MainCamera ??= GetComponent<Camera>();

    protected override void Update()
    {
        if (MainCamera == null) return;
        var inside = new[] { inside_marker_left, inside_marker_right, inside_marker_top, inside_marker_down };
        var outside = new[] { outside_marker_left, outside_marker_right, outside_marker_top, outside_marker_down };
        bool insideOff = false;
        foreach (var m in inside)
        {
            if (m == null) continue;
            var v = MainCamera.WorldToViewportPoint(m.Transform.Position);
            if (v.X > 1 || v.Y > 1 || v.X < 0 || v.Y < 0) insideOff = true;
        }
        if (insideOff)
        {
            MainCamera.FieldOfView += FovStepSize;
            return;
        }
        bool allAcross = true, anyOutside = false;
        foreach (var m in outside)
        {
            if (m == null) continue;
            anyOutside = true;
            var v = MainCamera.WorldToViewportPoint(m.Transform.Position);
            if (!(v.X > 0 && v.X < 1)) allAcross = false;
        }
        if (anyOutside && allAcross) MainCamera.FieldOfView -= FovStepSize;
    }
}
