using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Keeps a label parallel to the screen: it looks along the main camera's forward direction.</summary>
public sealed class TextFaceToTheCamera : Component
{
    public Camera? cameraToLookAt;

    protected override void LateUpdate()
    {
        if (cameraToLookAt == null) cameraToLookAt = App.MainCamera;
        if (cameraToLookAt == null) return;
        var cam = cameraToLookAt.Transform;
        Transform.Rotation = VectorMath.LookRotation(cam.Forward, cam.Up);
    }
}

/// <summary>Turns a label towards the main camera.</summary>
public sealed class TextFaceToTheCamera_Direct : Component
{
    public Camera? cameraToLookAt;

    protected override void LateUpdate()
    {
        if (cameraToLookAt == null) cameraToLookAt = App.MainCamera;
        if (cameraToLookAt == null) return;
        Transform.LookAt(cameraToLookAt.Transform.Position);
    }
}
