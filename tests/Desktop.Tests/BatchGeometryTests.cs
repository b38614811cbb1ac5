/*
 * Checks how static shapes are merged into drawable geometry: which faces are dropped, how the
 * rest are grouped by direction, when corners are shared and when a group can be skipped for an
 * eye position. Shape makes static renderers in a headless App, BatchGeometry.Build merges them,
 * and the tests count triangles and vertices in the resulting parts. The last test covers the
 * mirrored z axis that the drawing side uses.
 */
using System.Numerics;
using Cellblast.Desktop.Rendering;
using Cellblast.Engine;

namespace Cellblast.Desktop.Tests;

public sealed class BatchGeometryTests
{
    private readonly App _app = new(new AppOptions { Headless = true });

    /// <summary>
    /// A cube of size 1 reaches half a unit from its centre, so centres one unit apart make two
    /// cubes touch.
    /// </summary>
    private MeshRenderer Shape(Vector3 at, float size = 1f, MeshShape shape = MeshShape.Cube, Color? color = null)
    {
        var o = _app.CreateObject("Shape");
        o.Transform.Position = at;
        o.Transform.LocalScale = new Vector3(size);
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Static = true;
        r.Color = color ?? Color.White;
        return r;
    }

    /// <summary>
    /// Without a direction, the triangles of all parts are summed; three indices make one triangle.
    /// </summary>
    private static int Triangles(BatchGeometry g, int? direction = null) =>
        g.Parts.Where(p => direction == null || p.Direction == direction).Sum(p => p.Geometry.Indices.Count / 3);

    [Fact]
    public void Faces_between_two_whole_blocks_are_left_out()
    {
        var g = BatchGeometry.Build(new[] { Shape(new(0.5f, 0.5f, 0.5f)), Shape(new(1.5f, 0.5f, 0.5f)) });
        // Two cubes have 24 triangles; the touching pair of faces at x = 1 takes away 2 + 2 and
        // leaves 20.
        Assert.Equal(4, g.HiddenTriangles);
        Assert.Equal(20, Triangles(g));
        Assert.Equal(2, Triangles(g, 0)); // one +x face left, the outer one
        Assert.Equal(2, Triangles(g, 1));
    }

    [Fact]
    public void A_smaller_or_offset_neighbour_hides_nothing()
    {
        // The 0.9 cube starts at x = 1.05 and the third at z = 1.25, so neither touches the first
        // cube's faces at 1, and all 3 x 12 triangles stay.
        var g = BatchGeometry.Build(new[]
        {
            Shape(new(0.5f, 0.5f, 0.5f)), Shape(new(1.5f, 0.5f, 0.5f), 0.9f), Shape(new(0.5f, 0.5f, 1.75f)),
        });
        Assert.Equal(0, g.HiddenTriangles);
        Assert.Equal(36, Triangles(g));
    }

    [Fact]
    public void Faces_are_grouped_by_the_axis_they_face_with_z_mirrored()
    {
        var g = BatchGeometry.Build(new[] { Shape(new(0, 0, 0)), Shape(new(5, 0, 0), shape: MeshShape.Sphere) });
        // Each direction below Mixed gets the two triangles of one cube face. The sphere has no
        // flat sides, so its triangles go to Mixed.
        for (int d = 0; d < BatchGeometry.Mixed; d++) Assert.Equal(2, Triangles(g, d));
        Assert.True(Triangles(g, BatchGeometry.Mixed) > 100);
        // The engine's forward (+z) face is drawn at z = -0.5 in mirrored space, in the -z group.
        var back = g.Parts.Single(p => p.Direction == 5);
        Assert.All(back.Geometry.Positions, p => Assert.Equal(-0.5f, p.Z, 4));
        Assert.All(back.Geometry.Normals, n => Assert.Equal(-1f, n.Z, 4));
    }

    [Fact]
    public void Corners_of_equal_colour_are_shared_and_others_are_not()
    {
        var same = BatchGeometry.Build(Enumerable.Range(0, 3).Select(i => Shape(new(i, 0, 0))).ToList());
        // Three tops in a row have four lines of two corners, 8 in all, where separate quads would
        // need 12.
        Assert.Equal(8, same.Parts.Single(p => p.Direction == 2).Geometry.VertexCount);
        var mixed = BatchGeometry.Build(Enumerable.Range(0, 3).Select(i => Shape(new(i, 0, 10), color: i % 2 == 0 ? Color.Red : Color.Blue)).ToList());
        // Red, blue, red: no touching corners have the same colour, so all 3 x 4 stay. Single also
        // shows that both colours share one part, as colour does not split a group.
        Assert.Equal(12, mixed.Parts.Single(p => p.Direction == 2).Geometry.VertexCount);
    }

    [Fact]
    public void A_group_is_skipped_only_when_the_eye_is_behind_all_of_its_faces()
    {
        var g = BatchGeometry.Build(new[] { Shape(new(0, 0, 0)), Shape(new(0, 3, 0)) });
        var tops = g.Parts.Single(p => p.Direction == 2);
        // The mesh is passed as null, so SeenFromBehind has to decide from the direction, the
        // bounds and the eye.
        var batch = new StaticBatches.Batch(tops.Material, tops.Direction, null!, tops.Min, tops.Max);
        // The tops lie at y = 0.5 and 3.5. An eye at 0.4 is below both; at 2 it is above the lower
        // one, so the group must be drawn.
        Assert.True(StaticBatches.SeenFromBehind(batch, new Vector3(0, 0.4f, 0)));
        Assert.False(StaticBatches.SeenFromBehind(batch, new Vector3(0, 2f, 0)));
        Assert.False(StaticBatches.SeenFromBehind(batch, new Vector3(9, 10, 9)));
    }

    [Fact]
    public void Model_matrix_places_mirrored_geometry_where_the_engine_places_the_shape()
    {
        var r = Shape(new(2, -1, 4));
        // Turns on three axes and a different scale on each make a wrong sign or a swapped order
        // visible.
        r.Transform.Rotation = VectorMath.Euler(30, 60, 10);
        r.Transform.LocalScale = new Vector3(1, 2, 3);
        var m = r.Transform.LocalToWorld;
        // Vector3.Transform multiplies row vectors, so the model matrix is transposed before it is
        // used here.
        var rowForm = Matrix4x4.Transpose(GlSpace.Model(m));
        foreach (var v in new[] { new Vector3(0.5f, 0.5f, 0.5f), new Vector3(-0.5f, 0.2f, 0.1f) })
        {
            // Mirroring a point and then applying the model matrix must give the same place as
            // applying the engine's matrix and then mirroring.
            var drawn = Vector3.Transform(GlSpace.Point(v), rowForm);
            var expected = GlSpace.Point(Vector3.Transform(v, m));
            Assert.True(Vector3.Distance(drawn, expected) < 1e-4f, $"{v}: drawn at {drawn}, engine puts it at {expected}");
        }
    }
}
