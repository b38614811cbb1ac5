/*
 * Turns geometry lists into Raylib meshes on the GPU and owns them until disposal. GpuShape's
 * constructor pulls pieces from Split one at a time and hands each to GpuMesh.Upload, which copies
 * it into unmanaged arrays and sends it to the GPU. Draw then issues one call per piece, all with
 * the same material and matrix. Everything that touches a mesh needs a live OpenGL context,
 * Dispose included.
 */
using System.Numerics;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>Uploads geometry as Raylib meshes, split so that no piece passes the 16-bit index limit.</summary>
public static class GpuMesh
{
    public const int MaxVertices = 65535;

    /// <summary>Uploads <paramref name="g"/> in one piece (it must fit the index limit), white or in per-vertex colours.</summary>
    public static unsafe Mesh Upload(Geometry g, IReadOnlyList<Raylib_cs.Color>? colors = null)
    {
        // The indices are narrowed to ushort below, so a higher vertex number would wrap round and
        // join the wrong corners.
        if (g.VertexCount > MaxVertices) throw new ArgumentException($"geometry of {g.VertexCount} vertices passes the 16-bit index limit");
        var mesh = new Mesh(g.VertexCount, g.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        for (int i = 0; i < g.VertexCount; i++)
        {
            pos[i] = g.Positions[i];
            nrm[i] = g.Normals[i];
        }
        var idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < g.Indices.Count; i++) idx[i] = (ushort)g.Indices[i];
        // Colours are matched to vertices by position, so the list needs at least VertexCount
        // entries.
        if (colors != null)
        {
            mesh.AllocColors();
            var col = mesh.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < g.VertexCount; i++) col[i] = colors[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

/// <summary>A shape on the GPU, in one or more pieces.</summary>
public sealed class GpuShape : IDisposable
{
    private readonly List<Mesh> _pieces = new();

    public GpuShape(Geometry g, IReadOnlyList<Raylib_cs.Color>? colors = null)
    {
        foreach (var (piece, pieceColors) in Split(g, colors)) _pieces.Add(GpuMesh.Upload(piece, pieceColors));
        VertexCount = g.VertexCount;
    }

    /// <summary>
    /// Counts the source geometry; a vertex used by triangles in two pieces is uploaded twice but
    /// counted once here.
    /// </summary>
    public int VertexCount { get; }
    public int PieceCount => _pieces.Count;

    public void Draw(Material material, System.Numerics.Matrix4x4 model)
    {
        foreach (var m in _pieces) Raylib.DrawMesh(m, material, model);
    }

    public void Dispose()
    {
        foreach (var m in _pieces) Raylib.UnloadMesh(m);
        // Emptying the list keeps a second Dispose from unloading the same meshes again.
        _pieces.Clear();
    }

    /// <summary>Cuts geometry into pieces of at most <see cref="GpuMesh.MaxVertices"/> vertices, whole triangles each.</summary>
    private static IEnumerable<(Geometry, IReadOnlyList<Raylib_cs.Color>?)> Split(Geometry g, IReadOnlyList<Raylib_cs.Color>? colors)
    {
        if (g.VertexCount <= GpuMesh.MaxVertices)
        {
            yield return (g, colors);
            yield break;
        }
        var piece = new Geometry();
        var pieceColors = colors == null ? null : new List<Raylib_cs.Color>();
        var map = new Dictionary<int, int>();
        for (int t = 0; t < g.Indices.Count; t += 3)
        {
            // Reserves room for three new vertices even if the triangle would share some, so no
            // triangle straddles two pieces. With no sharing, 21845 triangles fill a piece to
            // exactly 65535 and the next one starts a new piece.
            if (piece.VertexCount + 3 > GpuMesh.MaxVertices)
            {
                yield return (piece, pieceColors);
                piece = new Geometry();
                pieceColors = colors == null ? null : new List<Raylib_cs.Color>();
                map.Clear();
            }
            for (int k = 0; k < 3; k++)
            {
                int src = g.Indices[t + k];
                // The map takes source vertex numbers to numbers within the current piece, so
                // shared corners are added once per piece.
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = piece.Add(g.Positions[src], g.Normals[src]);
                    pieceColors?.Add(colors![src]);
                    map[src] = dst;
                }
                piece.Indices.Add(dst);
            }
        }
        if (piece.Indices.Count > 0) yield return (piece, pieceColors);
    }
}
