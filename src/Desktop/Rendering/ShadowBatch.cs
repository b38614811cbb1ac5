using System.Numerics;
using Raylib_cs;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// The round shadows of a frame in one dynamic buffer, drawn a call at a time: each a dark disc, solid in the
/// middle and fading to nothing at its rim. Before, every corner went through Raylib's immediate mode, two calls
/// into the native library per corner and nine corners per slice; here each disc shares its corners and the whole
/// set is uploaded at once.
/// </summary>
public sealed class ShadowBatch : IDisposable
{
    public const int Segments = 24;

    /// <summary>Share of the radius that is solid.</summary>
    public const float SolidShare = 0.55f;

    /// <summary>Corners a disc has: its middle, the rim of its solid part and its outer rim.</summary>
    public const int CornersPerDisc = 1 + 2 * Segments;

    public const int TrianglesPerDisc = 3 * Segments;

    /// <summary>Discs one buffer holds within the 16-bit index limit.</summary>
    public const int DiscsPerBuffer = GpuMesh.MaxVertices / CornersPerDisc;

    private static readonly Raylib_cs.Color Shade = new(10, 20, 40, 255);
    private static readonly Vector2[] Directions = MakeDirections();

    /// <summary>One disc's indices, from its own first corner.</summary>
    private static readonly int[] Pattern = MakePattern();

    private readonly List<DynamicMesh> _buffers = new();

    public readonly record struct Disc(Vector3 GlCenter, float Radius, byte Alpha);

    /// <summary>The corners of one disc's triangles, in the order they are drawn: for each slice the solid wedge, then
    /// the two triangles of the fading band. Corner 0 is the middle, 1 + i the solid rim and 1 + Segments + i the
    /// outer rim at direction i.</summary>
    public static void Triangles(Span<ushort> into, int first)
    {
        int n = 0;
        for (int i = 0; i < Segments; i++)
        {
            int j = (i + 1) % Segments;
            int in0 = first + 1 + i, in1 = first + 1 + j, out0 = first + 1 + Segments + i, out1 = first + 1 + Segments + j;
            foreach (int c in stackalloc[] { first, in0, in1, in0, out0, out1, in0, out1, in1 }) into[n++] = (ushort)c;
        }
    }

    /// <summary>Where the corners of a disc lie and how dark each is.</summary>
    public static void Corners(Disc d, Span<Vector3> positions, Span<Raylib_cs.Color> colors)
    {
        var solid = Shade with { A = d.Alpha };
        var clear = Shade with { A = 0 };
        positions[0] = d.GlCenter;
        colors[0] = solid;
        float inner = d.Radius * SolidShare;
        for (int i = 0; i < Segments; i++)
        {
            var dir = new Vector3(Directions[i].X, 0, Directions[i].Y);
            positions[1 + i] = d.GlCenter + dir * inner;
            colors[1 + i] = solid;
            positions[1 + Segments + i] = d.GlCenter + dir * d.Radius;
            colors[1 + Segments + i] = clear;
        }
    }

    /// <summary>Draws <paramref name="discs"/> through <paramref name="flat"/> (an unlit material, colour white).
    /// The caller sets blending, depth writes and culling.</summary>
    public void Draw(IReadOnlyList<Disc> discs, Material flat)
    {
        for (int start = 0, b = 0; start < discs.Count; start += DiscsPerBuffer, b++)
        {
            int count = Math.Min(DiscsPerBuffer, discs.Count - start);
            var buffer = DynamicMesh.Fit(_buffers, b, count, DiscsPerBuffer, CornersPerDisc, Pattern, normals: false);
            var pos = buffer.Mesh.VerticesAs<Vector3>();
            var col = buffer.Mesh.ColorsAs<Raylib_cs.Color>();
            for (int k = 0; k < count; k++)
                Corners(discs[start + k], pos.Slice(k * CornersPerDisc, CornersPerDisc), col.Slice(k * CornersPerDisc, CornersPerDisc));
            buffer.Draw(count, flat);
        }
    }

    private static int[] MakePattern()
    {
        var p = new ushort[TrianglesPerDisc * 3];
        Triangles(p, 0);
        return Array.ConvertAll(p, i => (int)i);
    }

    private static Vector2[] MakeDirections()
    {
        var d = new Vector2[Segments];
        for (int i = 0; i < Segments; i++)
        {
            float a = MathF.Tau * i / Segments;
            d[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return d;
    }

    public void Dispose()
    {
        foreach (var b in _buffers) b.Dispose();
        _buffers.Clear();
    }
}
