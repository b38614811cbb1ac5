using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// The merged geometry of a set of shapes, on the CPU: per material, the faces grouped by the axis they look along
/// (+x, -x, +y, -y, +z, -z in drawing space, then everything else), corners shared, and cube faces that touch
/// another whole block left out.
/// </summary>
public sealed class BatchGeometry
{
    public const int Mixed = 6;

    private readonly Dictionary<MeshShape, Geometry> _shapeGeometry = new();
    private readonly HashSet<(int, int, int)> _fullCells = new();

    public sealed record PartGeometry(string Material, int Direction, Geometry Geometry, List<Raylib_cs.Color> Colors, Vector3 Min, Vector3 Max);

    public List<PartGeometry> Parts { get; } = new();
    public int HiddenTriangles { get; private set; }

    public static BatchGeometry Build(IReadOnlyList<MeshRenderer> shapes)
    {
        var b = new BatchGeometry();
        foreach (var r in shapes)
            if (IsWholeCell(r, out var cell)) b._fullCells.Add(cell);
        foreach (var group in shapes.GroupBy(r => r.Material))
        {
            var parts = new Part[Mixed + 1];
            for (int d = 0; d <= Mixed; d++) parts[d] = new Part();
            foreach (var r in group) b.Append(parts, r);
            for (int d = 0; d <= Mixed; d++)
            {
                var p = parts[d];
                if (p.Geometry.Indices.Count == 0) continue;
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                foreach (var v in p.Geometry.Positions)
                {
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                b.Parts.Add(new PartGeometry(group.Key, d, p.Geometry, p.Colors, min, max));
            }
        }
        return b;
    }

    /// <summary>One material's faces of one axis group. Equal corners (place, normal, colour) are shared, which
    /// in a floor of blocks leaves about one vertex a face.</summary>
    private sealed class Part
    {
        private readonly Dictionary<(Vector3, Vector3, Raylib_cs.Color), int> _corners = new();
        public readonly Geometry Geometry = new();
        public readonly List<Raylib_cs.Color> Colors = new();

        public int Corner(Vector3 position, Vector3 normal, Raylib_cs.Color color)
        {
            var key = (Quantize(position), Quantize(normal), color);
            if (_corners.TryGetValue(key, out int i)) return i;
            i = Geometry.Add(position, normal);
            Colors.Add(color);
            _corners[key] = i;
            return i;
        }

        private static Vector3 Quantize(Vector3 v) =>
            new(MathF.Round(v.X * 1024f) / 1024f, MathF.Round(v.Y * 1024f) / 1024f, MathF.Round(v.Z * 1024f) / 1024f);
    }

    private void Append(Part[] parts, MeshRenderer r)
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
        var normalMatrix = GlSpace.NormalMatrix(m);
        bool mirrored = m.GetDeterminant() < 0;
        var color = GlSpace.Color(r.Color);
        var positions = new Vector3[src.VertexCount];
        var normals = new Vector3[src.VertexCount];
        for (int i = 0; i < src.VertexCount; i++)
        {
            positions[i] = GlSpace.TransformMirrored(src.Positions[i], m);
            normals[i] = GlSpace.TransformNormalMirrored(src.Normals[i], normalMatrix);
        }
        bool wholeCell = IsWholeCell(r, out var at);
        for (int t = 0; t + 2 < src.Indices.Count; t += 3)
        {
            if (wholeCell && Covered(at, src.Normals[src.Indices[t]]))
            {
                HiddenTriangles++;
                continue;
            }
            int a = src.Indices[t], b = src.Indices[t + 1], c = src.Indices[t + 2];
            if (mirrored) (b, c) = (c, b);
            int d = Direction(normals[a], normals[b], normals[c]);
            var part = parts[d];
            foreach (int v in stackalloc[] { a, b, c }) part.Geometry.Indices.Add(part.Corner(positions[v], normals[v], color));
        }
    }

    /// <summary>The axis group of a triangle whose three normals look the same way along an axis, else <see cref="Mixed"/>.</summary>
    private static int Direction(Vector3 a, Vector3 b, Vector3 c)
    {
        int d = AxisOf(a);
        return d != Mixed && AxisOf(b) == d && AxisOf(c) == d ? d : Mixed;
    }

    private static int AxisOf(Vector3 n)
    {
        const float tight = 0.9999f;
        if (n.X > tight) return 0;
        if (n.X < -tight) return 1;
        if (n.Y > tight) return 2;
        if (n.Y < -tight) return 3;
        if (n.Z > tight) return 4;
        if (n.Z < -tight) return 5;
        return Mixed;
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
}
