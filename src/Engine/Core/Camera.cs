using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// A perspective camera looking along its transform's forward. Screen points are pixels from the
/// bottom-left corner with z the distance in front of the camera; viewport points run 0..1.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    public Color Background = new(0.45f, 0.75f, 0.95f);

    /// <summary>Cameras with a higher depth draw later (on top).</summary>
    public float Depth;

    private Screen Screen => App.Screen;

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float nx = local.X / (z * t * Screen.Aspect);
        float ny = local.Y / (z * t);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.Width, v.Y * Screen.Height, v.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        var local = new Vector3((viewport.X * 2f - 1f) * t * Screen.Aspect * viewport.Z,
            (viewport.Y * 2f - 1f) * t * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Screen.Width, screen.Y / Screen.Height, screen.Z));

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 1f));
        return new Ray(Transform.Position, far - Transform.Position);
    }

    /// <summary>View matrix (world to camera, x right, y up, z forward).</summary>
    public Matrix4x4 View
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }

    protected internal override void OnEnable() => App.Cameras.Add(this);
    protected internal override void OnDisable() => App.Cameras.Remove(this);
}
