using System.Numerics;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// One dynamic buffer of up to <see cref="Capacity"/> copies of a shape whose corners are placed on the CPU each
/// frame: the copies' indices are set once at upload, and each frame rewrites the corners of the copies in use and
/// draws just those.
/// </summary>
public sealed class DynamicMesh : IDisposable
{
    public Raylib_cs.Mesh Mesh;
    public readonly int Capacity;
    private readonly int _verticesPerCopy, _trianglesPerCopy;

    /// <summary>Room for <paramref name="capacity"/> copies of <paramref name="verticesPerCopy"/> corners joined as
    /// <paramref name="pattern"/> (one copy's indices, from its own first corner), with colours and, when asked,
    /// normals.</summary>
    public DynamicMesh(int capacity, int verticesPerCopy, IReadOnlyList<int> pattern, bool normals)
    {
        Capacity = capacity;
        _verticesPerCopy = verticesPerCopy;
        _trianglesPerCopy = pattern.Count / 3;
        Mesh = new Raylib_cs.Mesh(verticesPerCopy * capacity, _trianglesPerCopy * capacity);
        Mesh.AllocVertices();
        if (normals) Mesh.AllocNormals();
        Mesh.AllocColors();
        Mesh.AllocIndices();
        var idx = Mesh.IndicesAs<ushort>();
        int n = 0;
        for (int k = 0; k < capacity; k++)
            foreach (int i in pattern)
                idx[n++] = (ushort)(i + k * verticesPerCopy);
        Raylib.UploadMesh(ref Mesh, true);
    }

    /// <summary>The buffer at <paramref name="index"/> of <paramref name="buffers"/>, made or remade to hold
    /// <paramref name="copies"/> copies (at most <paramref name="most"/>).</summary>
    public static DynamicMesh Fit(List<DynamicMesh> buffers, int index, int copies, int most, int verticesPerCopy, IReadOnlyList<int> pattern,
        bool normals)
    {
        if (index < buffers.Count && buffers[index].Capacity >= copies) return buffers[index];
        // Grow in powers of two, so a number of copies that comes and goes does not rebuild every frame.
        var made = new DynamicMesh(Math.Min(most, (int)BitOperations.RoundUpToPowerOf2((uint)copies)), verticesPerCopy, pattern, normals);
        if (index == buffers.Count) buffers.Add(made);
        else
        {
            buffers[index].Dispose();
            buffers[index] = made;
        }
        return made;
    }

    /// <summary>Sends the corners of the first <paramref name="copies"/> copies and draws them through
    /// <paramref name="material"/>.</summary>
    public unsafe void Draw(int copies, Material material)
    {
        int used = copies * _verticesPerCopy;
        Raylib.UpdateMeshBuffer(Mesh, 0, Mesh.Vertices, used * sizeof(Vector3), 0);
        if (Mesh.Normals != null) Raylib.UpdateMeshBuffer(Mesh, 2, Mesh.Normals, used * sizeof(Vector3), 0);
        Raylib.UpdateMeshBuffer(Mesh, 3, Mesh.Colors, used * sizeof(Raylib_cs.Color), 0);
        var draw = Mesh;
        draw.VertexCount = used;
        draw.TriangleCount = copies * _trianglesPerCopy;
        Raylib.DrawMesh(draw, material, Matrix4x4.Identity);
    }

    public void Dispose() => Raylib.UnloadMesh(Mesh);
}
