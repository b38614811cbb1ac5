using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Fewer rings and segments for spheres and capsules that cover few pixels. A character is built from a dozen or
/// more spheres, most of them eyes, noses and claws a few pixels across, and software GL pays for every triangle
/// whatever its size; below these sizes the coarser shapes differ from the full ones by well under a pixel.
/// </summary>
public sealed class ShapeDetail
{
    /// <summary>Rings and segments per level; level 0 is the shape the renderer uses everywhere else.</summary>
    private static readonly (int Rings, int Segments)[] Levels = [(10, 16), (8, 12), (6, 8)];

    /// <summary>Largest on-screen diameter, in pixels, drawn at levels 1 and 2.</summary>
    public const float MediumBelow = 24f, CoarseBelow = 8f;

    /// <summary>The level of shapes under <see cref="CoarseBelow"/> pixels.</summary>
    public const int Coarsest = 2;

    private Vector3 _eye;
    private float _pixelsPerUnitAtOne;

    /// <summary>True for the shapes that have levels.</summary>
    public static bool Applies(MeshShape shape) => shape is MeshShape.Sphere or MeshShape.Capsule;

    public static Geometry Geometry(MeshShape shape, int level)
    {
        if (!Applies(shape) || level == 0) return ShapeGeometry.Create(shape);
        var (rings, segments) = Levels[Math.Clamp(level, 0, Levels.Length - 1)];
        return ShapeGeometry.Rounded(0.5f, shape == MeshShape.Capsule ? 0.5f : 0f, rings, segments);
    }

    /// <summary>Takes this frame's camera and window.</summary>
    public void Frame(Engine.Camera cam, Engine.Screen screen)
    {
        _eye = cam.Transform.Position;
        _pixelsPerUnitAtOne = screen.Height / (2f * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad));
    }

    /// <summary>The level for a shape: by the diameter its largest side would cover on screen at its distance.</summary>
    public int Of(MeshRenderer r)
    {
        if (!Applies(r.Shape)) return 0;
        var t = r.Transform;
        var s = t.LossyScale;
        float size = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (r.Shape == MeshShape.Capsule) size *= 2f;
        float distance = Vector3.Distance(t.Position, _eye);
        if (distance <= 1e-3f) return 0;
        float pixels = size * _pixelsPerUnitAtOne / distance;
        return pixels < CoarseBelow ? Coarsest : pixels < MediumBelow ? 1 : 0;
    }
}
