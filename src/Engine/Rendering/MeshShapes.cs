using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// Sizes of the primitive shapes, centred on the object's origin: cube 1 x 1 x 1, sphere 1 across, cylinder and
/// capsule 1 across and 2 tall, cone 1 across and 1 tall, plane 10 x 10 facing up.
/// </summary>
public static class MeshShapes
{
    public static Vector3 HalfExtents(MeshShape shape) => shape switch
    {
        MeshShape.Cylinder or MeshShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        MeshShape.Plane => new Vector3(5f, 0f, 5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>World axis box around a renderer's shape (custom meshes use their vertices).</summary>
    public static (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer r)
    {
        var m = r.Transform.LocalToWorld;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        if (r.Shape == MeshShape.Custom)
        {
            foreach (var v in r.Mesh?.Vertices ?? Array.Empty<Vector3>())
            {
                var w = Vector3.Transform(v, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return min.X <= max.X ? (min, max) : (r.Transform.Position, r.Transform.Position);
        }
        var h = HalfExtents(r.Shape);
        for (int i = 0; i < 8; i++)
        {
            var c = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            var w = Vector3.Transform(c, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
