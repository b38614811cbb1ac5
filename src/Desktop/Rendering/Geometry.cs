/*
 * Builds indexed triangle lists on the CPU for the primitive shapes and for custom engine meshes.
 * Shape builders add corners with their normals, then join them through Triangle or Quad, which
 * settle the winding from those normals, so builders may list corners in either turning direction.
 * FromMesh does the same for meshes that bring normals, and otherwise fixes the winding first and
 * derives normals from the finished triangles. BatchGeometry reads the results, keeping one per
 * primitive shape, and also fills Geometry objects of its own corner by corner.
 */
using System.Numerics;

namespace Cellblast.Desktop.Rendering;

/// <summary>Triangles on the CPU, in the renderer's mirrored space, each wound counter-clockwise seen from outside.</summary>
public sealed class Geometry
{
    /// <summary>
    /// Positions and Normals run in parallel, one entry per vertex; Add extends both together, so
    /// appending to just one would shift the pairing.
    /// </summary>
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    /// <summary>
    /// Three entries per triangle, each an index into Positions. BatchGeometry appends here
    /// directly, bypassing Triangle, so it must supply the winding itself.
    /// </summary>
    public readonly List<int> Indices = new();

    public int VertexCount => Positions.Count;

    /// <summary>
    /// Returns the new vertex's index. Nothing is merged here: equal corners get separate entries
    /// unless the caller shares them.
    /// </summary>
    public int Add(Vector3 p, Vector3 n)
    {
        Positions.Add(p);
        Normals.Add(n);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turned so that its face agrees with its vertex normals.</summary>
    public void Triangle(int a, int b, int c)
    {
        // The cross product points to the side from which a, b, c run counter-clockwise. Corners
        // (0,0,0), (1,0,0), (0,0,1) give (0,-1,0); with normals of +Y the dot product is -3, so b
        // and c swap. A dot product of zero, as with zero normals, keeps the given order.
        var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>
    /// The corners must follow the outline, in either direction, because the split runs along the
    /// diagonal from a to c.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }
}

/// <summary>The primitive shapes, at the sizes the engine documents for them.</summary>
public static class ShapeGeometry
{
    /// <summary>
    /// Builds a new object on each call; a shape without a case yields empty geometry, which draws
    /// nothing.
    /// </summary>
    public static Geometry Create(Engine.MeshShape shape) => shape switch
    {
        Engine.MeshShape.Cube => Cube(),
        Engine.MeshShape.Sphere => Rounded(0.5f, 0f, 10, 16),
        Engine.MeshShape.Capsule => Rounded(0.5f, 0.5f, 10, 16),
        Engine.MeshShape.Cylinder => Cylinder(0.5f, 1f, 16),
        Engine.MeshShape.Cone => Cone(0.5f, 0.5f, 16),
        Engine.MeshShape.Plane => Plane(5f),
        _ => new Geometry(),
    };

    public static Geometry Cube()
    {
        var g = new Geometry();
        Span<Vector3> axes = stackalloc Vector3[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to n, or the cross product below would be zero.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            // Each face gets its own four corners, 24 in all, so normals stay flat and
            // BatchGeometry can tell a triangle's face from its first corner's normal.
            int a = g.Add(c - u * 0.5f - v * 0.5f, n);
            int b = g.Add(c + u * 0.5f - v * 0.5f, n);
            int d = g.Add(c + u * 0.5f + v * 0.5f, n);
            int e = g.Add(c - u * 0.5f + v * 0.5f, n);
            g.Quad(a, b, d, e);
        }
        return g;
    }

    /// <summary>A sphere of <paramref name="radius"/>, its halves pulled apart by <paramref name="halfGap"/> (a capsule).</summary>
    public static Geometry Rounded(float radius, float halfGap, int rings, int segments)
    {
        var g = new Geometry();
        int half = rings / 2;
        // Rings 0..half are the upper cap, half+1..rings+1 the lower; the two equator rows make the straight side.
        var rows = new List<(float phi, float offset)>();
        for (int i = 0; i <= half; i++) rows.Add((MathF.PI * i / rings, halfGap));
        // With a gap the equator row is repeated at the lower offset: 10 rings give 12 rows for a
        // capsule and 11 for a sphere, where a second equator would only add zero-area quads.
        for (int i = halfGap > 0 ? half : half + 1; i <= rings; i++) rows.Add((MathF.PI * i / rings, -halfGap));
        // The last column repeats the first one's place, so quads at the seam need no wrap-around.
        int cols = segments + 1;
        foreach (var (phi, offset) in rows)
        {
            for (int j = 0; j <= segments; j++)
            {
                float th = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                g.Add(n * radius + new Vector3(0, offset, 0), n);
            }
        }
        for (int r = 0; r < rows.Count - 1; r++)
        for (int j = 0; j < segments; j++)
        {
            int a = r * cols + j, b = a + 1, c = a + cols + 1, d = a + cols;
            // All corners of a pole row coincide, so the first and last bands take one triangle
            // per segment; the other half of a quad would have no area.
            if (r == 0) g.Triangle(a, c, d);
            else if (r == rows.Count - 2) g.Triangle(a, b, d);
            else g.Quad(a, b, c, d);
        }
        return g;
    }

    public static Geometry Cylinder(float radius, float halfHeight, int segments)
    {
        var g = new Geometry();
        for (int j = 0; j <= segments; j++)
        {
            float th = MathF.Tau * j / segments;
            var n = new Vector3(MathF.Cos(th), 0, MathF.Sin(th));
            g.Add(n * radius + new Vector3(0, halfHeight, 0), n);
            g.Add(n * radius - new Vector3(0, halfHeight, 0), n);
        }
        // Even indices are the top edge and odd ones the bottom, so this goes round top j, top
        // j+1, bottom j+1, bottom j.
        for (int j = 0; j < segments; j++) g.Quad(2 * j, 2 * j + 2, 2 * j + 3, 2 * j + 1);
        Cap(g, radius, halfHeight, Vector3.UnitY, segments);
        Cap(g, radius, -halfHeight, -Vector3.UnitY, segments);
        return g;
    }

    public static Geometry Cone(float radius, float halfHeight, int segments)
    {
        var g = new Geometry();
        // The side runs inward by radius over a rise of 2 * halfHeight, so this upward part makes
        // the normal perpendicular to it: 0.5 for radius 0.5 and half height 0.5.
        float slope = radius / (2 * halfHeight);
        for (int j = 0; j < segments; j++)
        {
            float t0 = MathF.Tau * j / segments, t1 = MathF.Tau * (j + 1) / segments, tm = (t0 + t1) / 2;
            // One normal, taken at the segment's middle angle, serves all three corners, so the
            // apex is added anew for each segment and the sides are flat facets.
            var n = Vector3.Normalize(new Vector3(MathF.Cos(tm), slope, MathF.Sin(tm)));
            int apex = g.Add(new Vector3(0, halfHeight, 0), n);
            int a = g.Add(new Vector3(MathF.Cos(t0) * radius, -halfHeight, MathF.Sin(t0) * radius), n);
            int b = g.Add(new Vector3(MathF.Cos(t1) * radius, -halfHeight, MathF.Sin(t1) * radius), n);
            g.Triangle(apex, a, b);
        }
        Cap(g, radius, -halfHeight, -Vector3.UnitY, segments);
        return g;
    }

    public static Geometry Plane(float half)
    {
        var g = new Geometry();
        var n = Vector3.UnitY;
        // Arguments are evaluated left to right, so the corners go round the square in order. It
        // has one face only, looking up.
        g.Quad(g.Add(new(-half, 0, -half), n), g.Add(new(half, 0, -half), n), g.Add(new(half, 0, half), n), g.Add(new(-half, 0, half), n));
        return g;
    }

    /// <summary>The renderer's copy of an engine mesh: z mirrored, triangles turned to face their normals.</summary>
    public static Geometry FromMesh(Engine.Mesh mesh)
    {
        var g = new Geometry();
        // A normal array of another length than the vertices is ignored as a whole.
        bool hasNormals = mesh.Normals.Length == mesh.Vertices.Length;
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = hasNormals ? mesh.Normals[i] : Vector3.Zero;
            g.Add(GlSpace.Point(mesh.Vertices[i]), GlSpace.Point(n));
        }
        for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // The cast turns a negative index into a huge number, so one comparison rejects both
            // ends; such a triangle is dropped and the rest are kept.
            if ((uint)a >= g.VertexCount || (uint)b >= g.VertexCount || (uint)c >= g.VertexCount) continue;
            if (hasNormals)
            {
                g.Triangle(a, b, c);
            }
            else
            {
                // Mirroring flips the winding the mesh was made with.
                g.Indices.Add(a);
                g.Indices.Add(c);
                g.Indices.Add(b);
            }
        }
        // Must come after the loop, since it reads the finished triangles and their winding.
        if (!hasNormals) FaceNormals(g);
        return g;
    }

    private static void FaceNormals(Geometry g)
    {
        for (int i = 0; i < g.Normals.Count; i++) g.Normals[i] = Vector3.Zero;
        for (int t = 0; t < g.Indices.Count; t += 3)
        {
            int a = g.Indices[t], b = g.Indices[t + 1], c = g.Indices[t + 2];
            // Left unnormalized: its length is twice the triangle's area, so larger faces weigh
            // more in the normal of a shared vertex.
            var n = Vector3.Cross(g.Positions[b] - g.Positions[a], g.Positions[c] - g.Positions[a]);
            g.Normals[a] += n;
            g.Normals[b] += n;
            g.Normals[c] += n;
        }
        // A vertex with no triangle, or whose face normals cancel out, has no direction to
        // normalize and gets +Y instead of NaN.
        for (int i = 0; i < g.Normals.Count; i++)
            g.Normals[i] = g.Normals[i].LengthSquared() > 0 ? Vector3.Normalize(g.Normals[i]) : Vector3.UnitY;
    }

    /// <summary>
    /// Adds its own rim vertices because the side's normals point outward, not along n. The same
    /// loop serves top and bottom, as Triangle turns each piece towards n.
    /// </summary>
    private static void Cap(Geometry g, float radius, float y, Vector3 n, int segments)
    {
        int centre = g.Add(new Vector3(0, y, 0), n);
        int first = g.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float th = MathF.Tau * j / segments;
            g.Add(new Vector3(MathF.Cos(th) * radius, y, MathF.Sin(th) * radius), n);
        }
        for (int j = 0; j < segments; j++) g.Triangle(centre, first + j, first + j + 1);
    }
}
