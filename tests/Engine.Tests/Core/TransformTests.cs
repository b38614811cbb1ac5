/*
 * Checks the geometry of transforms, the Euler angle and cell snapping helpers, and the camera's
 * projection. Expected values are worked out by hand or by running an operation and then its
 * inverse, and positions are compared by distance to allow for float rounding.
 */
using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Engine.Tests.Core.TestApps;

namespace Cellblast.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_their_parent_and_keep_world_pose_when_reparented()
    {
        var app = Headless();
        var rig = app.CreateObject("rig");
        var cam = app.CreateObject("cam", rig.Transform);
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        rig.Transform.Position = new Vector3(5, 2, 5);
        // The 90 degree yaw carries the camera's local offset of -10 along z onto -10 along x, so
        // it sits at (5 - 10, 2, 5) and looks along +x.
        rig.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(-5, 2, 5), cam.Transform.Position);
        Near(VectorMath.Right, cam.Transform.Forward);

        // Detaching must rewrite the local pose so that the world pose stays the same.
        cam.Transform.SetParent(null);
        Near(new Vector3(-5, 2, 5), cam.Transform.Position);
        Near(VectorMath.Right, cam.Transform.Forward);
    }

    /// <summary>
    /// The 270 degree case must come back as 270 and not as -90, since the components are compared
    /// as plain numbers.
    /// </summary>
    [Theory]
    [InlineData(30f, 45f, 0f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(10f, 200f, 5f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var e = VectorMath.ToEuler(VectorMath.Euler(x, y, z));
        Near(new Vector3(x, y, z), e, 1e-2f);
    }

    [Theory]
    [InlineData(2.5f, 2f)]
    [InlineData(3.5f, 4f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.49f, 1f)]
    public void Cell_snapping_rounds_halves_to_even(float v, float expected)
    {
        // Only x and z are snapped; the height 0.7 passes through. A half goes to the even
        // neighbour, so 2.5 gives 2 and 3.5 gives 4.
        var s = VectorMath.SnapToCell(new Vector3(v, 0.7f, v));
        Assert.Equal(new Vector3(expected, 0.7f, expected), s);
    }

    [Fact]
    public void Camera_projection_and_ray_agree()
    {
        var app = Headless();
        var camObj = app.CreateObject("MainCamera");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vector3(0, 10, -10);
        camObj.Transform.LookAt(Vector3.Zero);
        Assert.Same(cam, app.MainCamera);
        var p = new Vector3(2, 0, 1);
        var screen = cam.WorldToScreenPoint(p);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // p lies on the plane y = 0, so solving Origin.Y + t * Direction.Y = 0 gives the distance
        // at which the ray should meet it again.
        float t = -ray.Origin.Y / ray.Direction.Y;
        Near(p, ray.GetPoint(t), 1e-3f);
        // A point to the right of the camera appears on the right half of the screen; higher points higher up.
        Assert.True(cam.WorldToScreenPoint(new Vector3(3, 0, 0)).X > app.Screen.Width / 2f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 3)).Y > cam.WorldToScreenPoint(new Vector3(0, 0, -3)).Y);
    }
}
