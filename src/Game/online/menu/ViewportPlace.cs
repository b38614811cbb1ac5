using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Keeps its object at one point of the main camera's view, <see cref="Distance"/> in front of it and turned
/// like it, with a point of its own for tall windows: the online menu's character preview stands there.</summary>
public sealed class ViewportPlace : Component
{
    /// <summary>From (0, 0) at the bottom left of the view to (1, 1) at the top right.</summary>
    public Vector2 Viewport = new(0.2f, 0.3f);
    /// <summary>The point in a window taller than wide.</summary>
    public Vector2 TallViewport = new(0.5f, 0.25f);
    public float Distance = 5f;

    protected override void LateUpdate()
    {
        var camera = App.MainCamera;
        if (camera == null) return;
        var at = App.Screen.Aspect < 1f ? TallViewport : Viewport;
        Transform.Position = camera.ViewportToWorldPoint(new Vector3(at, Distance));
        Transform.Rotation = camera.Transform.Rotation;
    }
}
