using System.Numerics;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Moving shapes drawn a few calls at a time: every shape that shares a mesh and a material with others goes into
/// that pair's buffer, placed on the CPU each frame with its colour per vertex, and the buffer is drawn at once.
/// Characters, bombs, fire cells, pick-ups and creatures built from the same parts so cost a call per part kind,
/// not per part. Software GL spends about as long on a draw call's set-up as on a few hundred vertices, and
/// every vertex is worked out once either way.
/// </summary>
public sealed class MovingBatches : IDisposable
{
    private readonly record struct Key(MeshShape Shape, Engine.Mesh? Mesh, string Material, int Detail);

    private sealed class Group(Geometry source, int meshVersion) : IDisposable
    {
        public readonly Geometry Source = source;
        public readonly int MeshVersion = meshVersion;
        public readonly List<MeshRenderer> Members = new();
        public readonly List<DynamicMesh> Chunks = new();

        /// <summary>Shapes one buffer holds within the 16-bit index limit.</summary>
        public int PerChunk => Math.Max(1, GpuMesh.MaxVertices / Math.Max(1, Source.VertexCount));

        public void Dispose()
        {
            foreach (var c in Chunks) c.Dispose();
            Chunks.Clear();
        }
    }

    private readonly Dictionary<Key, Group> _groups = new();
    private readonly List<Key> _unused = new();

    /// <summary>Draw calls of the last <see cref="Draw"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Shapes and vertices the last <see cref="Draw"/> placed.</summary>
    public int Shapes { get; private set; }
    public int Vertices { get; private set; }

    /// <summary>Draws <paramref name="shapes"/> (not mirrored) in the colours <paramref name="colorOf"/> gives, each
    /// material name through the GPU material <paramref name="materialFor"/> picks (its own colour set to white), and
    /// each rounded primitive at the level of detail <paramref name="detailOf"/> picks (see <see cref="ShapeDetail"/>).
    /// The same shapes drawn through two of these land on exactly the same depths, which the silhouettes need.</summary>
    public void Draw(IReadOnlyList<MeshRenderer> shapes, Func<MeshRenderer, Raylib_cs.Color> colorOf, Func<string, Material> materialFor,
        Func<MeshRenderer, int> detailOf)
    {
        foreach (var g in _groups.Values) g.Members.Clear();
        foreach (var r in shapes)
        {
            var group = GroupOf(r, detailOf(r));
            group?.Members.Add(r);
        }
        DrawCalls = Shapes = Vertices = 0;
        _unused.Clear();
        foreach (var (key, group) in _groups)
        {
            if (group.Members.Count == 0)
            {
                _unused.Add(key);
                continue;
            }
            DrawGroup(group, materialFor(key.Material), colorOf);
        }
        // A pair no shape used this frame gives its buffers back.
        foreach (var key in _unused)
        {
            _groups[key].Dispose();
            _groups.Remove(key);
        }
    }

    private Group? GroupOf(MeshRenderer r, int detail)
    {
        var key = new Key(r.Shape, r.Shape == MeshShape.Custom ? r.Mesh : null, r.Material, ShapeDetail.Applies(r.Shape) ? detail : 0);
        int version = key.Mesh?.Version ?? 0;
        if (_groups.TryGetValue(key, out var group) && group.MeshVersion == version) return group;
        if (r.Shape == MeshShape.Custom && r.Mesh == null) return null;
        group?.Dispose();
        var source = r.Shape == MeshShape.Custom ? ShapeGeometry.FromMesh(r.Mesh!) : ShapeDetail.Geometry(r.Shape, key.Detail);
        if (source.VertexCount == 0 || source.VertexCount > GpuMesh.MaxVertices) return null;
        group = new Group(source, version);
        _groups[key] = group;
        return group;
    }

    private unsafe void DrawGroup(Group group, Material material, Func<MeshRenderer, Raylib_cs.Color> colorOf)
    {
        var src = group.Source;
        int v = src.VertexCount, perChunk = group.PerChunk;
        int needed = (group.Members.Count + perChunk - 1) / perChunk;
        for (int c = 0; c < needed; c++)
        {
            int count = Math.Min(perChunk, group.Members.Count - c * perChunk);
            var chunk = DynamicMesh.Fit(group.Chunks, c, count, perChunk, v, src.Indices, normals: true);
            var pos = chunk.Mesh.VerticesAs<Vector3>();
            var nrm = chunk.Mesh.NormalsAs<Vector3>();
            var col = chunk.Mesh.ColorsAs<Raylib_cs.Color>();
            for (int k = 0; k < count; k++)
            {
                var r = group.Members[c * perChunk + k];
                var m = r.Transform.LocalToWorld;
                var normalMatrix = GlSpace.NormalMatrix(m);
                var color = colorOf(r);
                int at = k * v;
                for (int i = 0; i < v; i++)
                {
                    pos[at + i] = GlSpace.TransformMirrored(src.Positions[i], m);
                    nrm[at + i] = GlSpace.TransformNormalMirrored(src.Normals[i], normalMatrix);
                    col[at + i] = color;
                }
            }
            chunk.Draw(count, material);
            DrawCalls++;
            Shapes += count;
            Vertices += count * v;
        }
    }

    public void Dispose()
    {
        foreach (var g in _groups.Values) g.Dispose();
        _groups.Clear();
    }
}
