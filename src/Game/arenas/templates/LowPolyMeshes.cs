using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Few-faced shapes for the land round an arena, each face flat-lit: the renderer's round primitives spend
/// hundreds of triangles on a smooth ball, where a tree crown reads better with twenty. Sizes follow the
/// primitives': one unit across, centred on the origin, one unit tall (the disc is flat, facing up).
/// The meshes are shared and never changed.
/// </summary>
public static class LowPolyMeshes
{
    /// <summary>An icosahedron: twenty faces.</summary>
    public static Mesh Ball { get; } = BuildBall();

    /// <summary>A six-sided upright prism without its bottom.</summary>
    public static Mesh Prism { get; } = BuildUpright(sides: 6, topRadius: 0.5f);

    /// <summary>A seven-sided cone without its bottom.</summary>
    public static Mesh Cone { get; } = BuildUpright(sides: 7, topRadius: 0f);

    /// <summary>An octagon lying flat.</summary>
    public static Mesh Disc { get; } = BuildDisc(8);

    /// <summary>Copies of meshes, each scaled, turned (Euler degrees) and moved, as one mesh: one renderer in place of several.</summary>
    public static Mesh Combine(params (Mesh Mesh, Vector3 Position, Vector3 Scale, Vector3 Euler)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        foreach (var (mesh, position, scale, euler) in parts)
        {
            var turn = Quaternion.CreateFromYawPitchRoll(euler.Y * Mathf.Deg2Rad, euler.X * Mathf.Deg2Rad, euler.Z * Mathf.Deg2Rad);
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(position);
            Matrix4x4.Invert(m, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int first = vertices.Count;
            vertices.AddRange(mesh.Vertices.Select(v => Vector3.Transform(v, m)));
            normals.AddRange(mesh.Normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, normalMatrix))));
            indices.AddRange(mesh.Indices.Select(i => first + i));
        }
        return new Mesh { Vertices = vertices.ToArray(), Normals = normals.ToArray(), Indices = indices.ToArray() };
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _vertices = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<int> _indices = new();

        /// <summary>A flat face: corners of its own, all with the face's normal, which points away from <paramref name="inside"/>.</summary>
        public void Face(Vector3 inside, params Vector3[] corners)
        {
            var n = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
            if (Vector3.Dot(n, corners[0] - inside) < 0) n = -n;
            int first = _vertices.Count;
            foreach (var c in corners)
            {
                _vertices.Add(c);
                _normals.Add(n);
            }
            for (int i = 1; i + 1 < corners.Length; i++) _indices.AddRange([first, first + i, first + i + 1]);
        }

        public Mesh Build() => new() { Vertices = _vertices.ToArray(), Normals = _normals.ToArray(), Indices = _indices.ToArray() };
    }

    private static Mesh BuildBall()
    {
        float phi = (1 + MathF.Sqrt(5)) / 2;
        var corners = new List<Vector3>();
        foreach (var a in new[] { -1f, 1f })
        foreach (var b in new[] { -phi, phi })
            corners.AddRange([new Vector3(0, a, b), new Vector3(a, b, 0), new Vector3(b, 0, a)]);
        // The faces are the triples of corners that are all one edge (length 2) apart.
        var b2 = new Builder();
        for (int i = 0; i < corners.Count; i++)
        for (int j = i + 1; j < corners.Count; j++)
        for (int k = j + 1; k < corners.Count; k++)
        {
            if (!IsEdge(corners[i], corners[j]) || !IsEdge(corners[j], corners[k]) || !IsEdge(corners[i], corners[k])) continue;
            b2.Face(Vector3.Zero, Scale(corners[i]), Scale(corners[j]), Scale(corners[k]));
        }
        return b2.Build();

        static bool IsEdge(Vector3 p, Vector3 q) => MathF.Abs(Vector3.Distance(p, q) - 2f) < 0.01f;
        Vector3 Scale(Vector3 p) => p * (0.5f / MathF.Sqrt(1 + phi * phi));
    }

    /// <summary>Sides from a ring of radius 0.5 at the bottom to a ring of <paramref name="topRadius"/> at the top; a top cap when it has one.</summary>
    private static Mesh BuildUpright(int sides, float topRadius)
    {
        var b = new Builder();
        Vector3 Ring(int i, float radius, float y)
        {
            float a = MathF.Tau * i / sides;
            return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }
        for (int i = 0; i < sides; i++)
        {
            var bottom0 = Ring(i, 0.5f, -0.5f);
            var bottom1 = Ring(i + 1, 0.5f, -0.5f);
            if (topRadius > 0) b.Face(Vector3.Zero, bottom0, bottom1, Ring(i + 1, topRadius, 0.5f), Ring(i, topRadius, 0.5f));
            else b.Face(Vector3.Zero, bottom0, bottom1, new Vector3(0, 0.5f, 0));
        }
        if (topRadius > 0) b.Face(Vector3.Zero, Enumerable.Range(0, sides).Select(i => Ring(i, topRadius, 0.5f)).ToArray());
        return b.Build();
    }

    private static Mesh BuildDisc(int sides)
    {
        var b = new Builder();
        var corners = Enumerable.Range(0, sides).Select(i => new Vector3(MathF.Cos(MathF.Tau * i / sides) * 0.5f, 0, MathF.Sin(MathF.Tau * i / sides) * 0.5f));
        b.Face(new Vector3(0, -1, 0), corners.ToArray());
        return b.Build();
    }
}
