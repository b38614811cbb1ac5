using System.Numerics;

namespace Cellblast.Engine;

/// <summary>A triangle mesh made in code: positions, normals, optional colours, indices (three per triangle).</summary>
public sealed class Mesh
{
    public Vector3[] Vertices = Array.Empty<Vector3>();
    public Vector3[] Normals = Array.Empty<Vector3>();
    public Color[]? Colors;
    public int[] Indices = Array.Empty<int>();

    /// <summary>Bumped when the arrays change, so the renderer re-uploads.</summary>
    public int Version;
}
