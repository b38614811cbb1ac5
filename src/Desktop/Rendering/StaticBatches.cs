using System.Numerics;
using Cellblast.Engine;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Static shapes merged into a few big meshes per material, colour carried per vertex. Merging cut the frame
/// time of a 300-block arena by about a third under software GL. The meshes are rebuilt only when a static
/// shape is added, removed, moved or recoloured.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    private readonly Dictionary<string, GpuShape> _batches = new();
    private readonly Dictionary<MeshShape, Geometry> _shapeGeometry = new();
    private readonly HashSet<(int, int, int)> _fullCells = new();
    private int _signature;
    private bool _built;

    public int RebuildCount { get; private set; }
    public int ShapeCount { get; private set; }

    /// <summary>Cube faces left out at the last rebuild because another whole block covers them.</summary>
    public int HiddenFaces { get; private set; }
    public IEnumerable<KeyValuePair<string, GpuShape>> Batches => _batches;

    /// <summary>Rebuilds the batches if the set of static shapes changed since the last call.</summary>
    public void Update(IReadOnlyList<MeshRenderer> statics)
    {
        var hash = new HashCode();
        foreach (var r in statics)
        {
            hash.Add(r.SceneObject.Id);
            hash.Add(r.Transform.Version);
            hash.Add(r.Color);
            hash.Add(r.Shape);
            hash.Add(r.Material);
            hash.Add(r.Mesh?.Version ?? 0);
        }
        hash.Add(statics.Count);
        int sig = hash.ToHashCode();
        if (_built && sig == _signature) return;
        _signature = sig;
        _built = true;
        Rebuild(statics);
    }

    private void Rebuild(IReadOnlyList<MeshRenderer> statics)
    {
        DisposeBatches();
        RebuildCount++;
        ShapeCount = statics.Count;
        _fullCells.Clear();
        foreach (var r in statics)
            if (IsWholeCell(r, out var cell)) _fullCells.Add(cell);
        HiddenFaces = 0;
        foreach (var group in statics.GroupBy(r => r.Material))
        {
            var g = new Geometry();
            var colors = new List<Raylib_cs.Color>();
            foreach (var r in group) Append(g, colors, r);
            if (g.VertexCount > 0) _batches[group.Key] = new GpuShape(g, colors);
        }
    }

    private void Append(Geometry into, List<Raylib_cs.Color> colors, MeshRenderer r)
    {
        Geometry src;
        if (r.Shape == MeshShape.Custom)
        {
            if (r.Mesh == null) return;
            src = ShapeGeometry.FromMesh(r.Mesh);
        }
        else if (!_shapeGeometry.TryGetValue(r.Shape, out src!))
        {
            src = _shapeGeometry[r.Shape] = ShapeGeometry.Create(r.Shape);
        }
        var m = r.Transform.LocalToWorld;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        bool mirrored = m.GetDeterminant() < 0;
        int first = into.VertexCount;
        var color = GlSpace.Color(r.Color);
        for (int i = 0; i < src.VertexCount; i++)
        {
            var p = GlSpace.TransformMirrored(src.Positions[i], m);
            var n = GlSpace.Point(Vector3.TransformNormal(GlSpace.Point(src.Normals[i]), normalMatrix));
            into.Add(p, n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            colors.Add(color);
        }
        bool wholeCell = IsWholeCell(r, out var at);
        for (int t = 0; t < src.Indices.Count; t += 3)
        {
            if (wholeCell && Covered(at, src.Normals[src.Indices[t]]))
            {
                HiddenFaces++;
                continue;
            }
            int a = first + src.Indices[t], b = first + src.Indices[t + 1], c = first + src.Indices[t + 2];
            if (mirrored) (b, c) = (c, b);
            into.Indices.Add(a);
            into.Indices.Add(b);
            into.Indices.Add(c);
        }
    }

    /// <summary>An unturned, unscaled cube: it fills one cell, keyed by its centre in half units.</summary>
    private static bool IsWholeCell(MeshRenderer r, out (int, int, int) cell)
    {
        cell = default;
        if (r.Shape != MeshShape.Cube) return false;
        var t = r.Transform;
        var scale = t.LossyScale;
        if (MathF.Abs(scale.X - 1) > 1e-3f || MathF.Abs(scale.Y - 1) > 1e-3f || MathF.Abs(scale.Z - 1) > 1e-3f) return false;
        if (VectorMath.Angle(t.Rotation, Quaternion.Identity) > 0.01f) return false;
        var p = t.Position * 2f;
        var rounded = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        if (Vector3.DistanceSquared(p, rounded) > 1e-4f) return false;
        cell = ((int)rounded.X, (int)rounded.Y, (int)rounded.Z);
        return true;
    }

    /// <summary>True when the cube's face along <paramref name="glNormal"/> touches another whole block.</summary>
    private bool Covered((int X, int Y, int Z) cell, Vector3 glNormal)
    {
        var d = GlSpace.Point(glNormal) * 2f;
        return _fullCells.Contains((cell.X + (int)MathF.Round(d.X), cell.Y + (int)MathF.Round(d.Y), cell.Z + (int)MathF.Round(d.Z)));
    }

    private void DisposeBatches()
    {
        foreach (var b in _batches.Values) b.Dispose();
        _batches.Clear();
    }

    public void Dispose() => DisposeBatches();
}
