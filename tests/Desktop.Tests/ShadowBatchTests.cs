using System.Numerics;
using Cellblast.Desktop.Rendering;

namespace Cellblast.Desktop.Tests;

public sealed class ShadowBatchTests
{
    [Fact]
    public void Shared_corners_make_a_solid_middle_and_a_band_fading_to_the_rim_all_round()
    {
        var disc = new ShadowBatch.Disc(new Vector3(3, 0.02f, -4), 0.8f, 120);
        var positions = new Vector3[ShadowBatch.CornersPerDisc];
        var colors = new Raylib_cs.Color[ShadowBatch.CornersPerDisc];
        ShadowBatch.Corners(disc, positions, colors);
        // The second disc of a buffer: its indices must point at its own corners.
        const int first = ShadowBatch.CornersPerDisc;
        var indices = new ushort[ShadowBatch.TrianglesPerDisc * 3];
        ShadowBatch.Triangles(indices, first);
        Assert.All(indices, i => Assert.InRange(i, first, first + ShadowBatch.CornersPerDisc - 1));

        float solid = disc.Radius * ShadowBatch.SolidShare;
        var covered = new bool[ShadowBatch.Segments];
        double area = 0;
        for (int t = 0; t < indices.Length; t += 3)
        {
            var p = new[] { positions[indices[t] - first], positions[indices[t + 1] - first], positions[indices[t + 2] - first] };
            var a = new[] { colors[indices[t] - first].A, colors[indices[t + 1] - first].A, colors[indices[t + 2] - first].A };
            area += Vector3.Cross(p[1] - p[0], p[2] - p[0]).Length() / 2;
            foreach (var (q, alpha) in p.Zip(a))
            {
                Assert.Equal(disc.GlCenter.Y, q.Y, 5);
                float d = Vector2.Distance(new Vector2(q.X, q.Z), new Vector2(disc.GlCenter.X, disc.GlCenter.Z));
                // Every corner is the middle or on one of the two rims, dark inside and clear on the outer rim.
                if (d < 1e-4f) Assert.Equal(disc.Alpha, alpha);
                else if (MathF.Abs(d - solid) < 1e-4f) Assert.Equal(disc.Alpha, alpha);
                else
                {
                    Assert.Equal(disc.Radius, d, 4);
                    Assert.Equal(0, alpha);
                }
                float angle = MathF.Atan2(q.Z - disc.GlCenter.Z, q.X - disc.GlCenter.X);
                if (d > 1e-4f) covered[((int)MathF.Round(angle / MathF.Tau * ShadowBatch.Segments) + ShadowBatch.Segments) % ShadowBatch.Segments] = true;
            }
        }
        Assert.All(covered, Assert.True);
        // The slices tile the whole polygon of the outer rim once: no gap at the seam, nothing twice.
        double polygon = ShadowBatch.Segments / 2.0 * disc.Radius * disc.Radius * Math.Sin(Math.Tau / ShadowBatch.Segments);
        Assert.Equal(polygon, area, 4);
    }
}
