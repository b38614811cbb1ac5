using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the camera rig: pulls the rig toward the followed character every frame,
/// a ninth of the way across the ground and a forty-first of the way in height.</summary>
public sealed class CameraFollow_script : Component
{
    public SceneObject? PlayerObject;
    /// <summary>How far ahead of the followed object, along the road, the rig glides to.</summary>
    public float LookAhead;

    protected override void Update()
    {
        if (PlayerObject == null) return;
        var p = PlayerObject.Transform.Position;
        var r = Transform.Position;
        Transform.Position = new Vector3((p.X + 8f * r.X) / 9f, (p.Y + 40f * r.Y) / 41f, (p.Z + LookAhead + 8f * r.Z) / 9f);
    }

    /// <summary>The rig: the parent of "MainCamera", or of the main camera.</summary>
    public static SceneObject? FindRig(App app)
    {
        var cam = app.Find("MainCamera") ?? app.MainCamera?.SceneObject;
        return cam?.Transform.Parent?.SceneObject;
    }
}
