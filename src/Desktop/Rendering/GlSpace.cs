using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// The world is left-handed (x right, y up, z forward); OpenGL is right-handed. Everything drawn goes through a
/// mirror of z, so what the engine's camera projects and what the window shows agree.
/// </summary>
public static class GlSpace
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A model matrix for Raylib (column vectors) from an engine local-to-world matrix (row vectors). Geometry
    /// handed to it is already mirrored (the primitives are symmetric, custom meshes are mirrored on upload), so
    /// the matrix is the mirror on both sides and keeps its handedness.
    /// </summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirror * localToWorld * Mirror);

    /// <summary>A point of a mirrored mesh placed by an engine matrix.</summary>
    public static Vector3 TransformMirrored(Vector3 glLocal, Matrix4x4 localToWorld) =>
        Point(Vector3.Transform(Point(glLocal), localToWorld));

    /// <summary>The matrix that carries normals along with <paramref name="localToWorld"/> (its inverse, transposed).</summary>
    public static Matrix4x4 NormalMatrix(Matrix4x4 localToWorld)
    {
        Matrix4x4.Invert(localToWorld, out var inv);
        return Matrix4x4.Transpose(inv);
    }

    /// <summary>A normal of a mirrored mesh carried by <see cref="NormalMatrix"/>, of length one (up when it vanishes).</summary>
    public static Vector3 TransformNormalMirrored(Vector3 glNormal, Matrix4x4 normalMatrix)
    {
        var n = Point(Vector3.TransformNormal(Point(glNormal), normalMatrix));
        return n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
    }

    public static Raylib_cs.Color Color(Engine.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static Vector4 Vector(Engine.Color c) => new(c.R, c.G, c.B, c.A);
}
