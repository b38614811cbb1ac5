/*
 * Checks the scenery round Lvl1, its lighting, and the meshes and ground frames that such scenery
 * is made from. The Lvl1 tests parse the shipped file and load the same arena into an app, then
 * compare the two or inspect the objects that the file names. The ground frame and mesh tests need
 * no arena and work from plain geometry. Objects have to run for a frame before ground frames can
 * be measured.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas;

/// <summary>The land round Lvl1 is looks only, outside the walls, and the header's light reaches the renderer while the arena is loaded.</summary>
public class ArenaSurroundingsTests
{
    /// <summary>
    /// Parsed separately from the app's own load, to give the object names to look for and the
    /// header colours to expect.
    /// </summary>
    private static readonly ArenaFile Lvl1 = ArenaParser.ParseFile(Path.Combine(ArenaCatalog.DefaultDirectory, "Lvl1.arena"));

    /// <summary>The named objects of Lvl1 made from decor templates or carrying a ground frame.</summary>
    private static List<SceneObject> Surroundings(App app) =>
        Lvl1.Objects.Select(spec => (spec, obj: app.Find(spec.Name)))
            .Where(p => p.obj != null) // the walls that wait, switched off, for their start are no surroundings
            .Select(p => (p.spec, obj: p.obj!))
            .Where(p => (p.spec.Template != null && DecorTemplates.Names.Contains(p.spec.Template)) || p.obj.GetComponent<GroundRing>() != null)
            .Select(p => p.obj)
            .ToList();

    private static App LoadLvl1()
    {
        var app = ArenaTestApps.WithArenas();
        app.Scenes.LoadNow("Lvl1");
        app.Run(1); // ground frames lay their slabs at start
        return app;
    }

    [Fact]
    public void The_surroundings_have_no_collider_stay_off_the_terrain_layer_and_are_static()
    {
        var app = LoadLvl1();
        var decor = Surroundings(app);
        // Makes sure that the list includes a ground frame. Otherwise the loop below could pass
        // without having looked at one.
        Assert.Contains(decor, o => o.GetComponent<GroundRing>() != null);
        Assert.True(decor.Count(o => o.GetComponent<GroundRing>() == null) >= 10, "Lvl1 should have trees, rocks, bushes and flowers round it");
        foreach (var o in decor)
        {
            Assert.Empty(o.GetComponentsInChildren<Collider>());
            var renderers = o.GetComponentsInChildren<MeshRenderer>();
            // Assert.All passes on an empty collection, so an object without renderers has to be
            // caught here.
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r =>
            {
                Assert.Equal(DecorTemplates.DecorLayer, r.SceneObject.Layer);
                // Given the line above, this fails only if the two layer constants ever become
                // equal.
                Assert.NotEqual(SceneryTemplates.TerrainLayer, r.SceneObject.Layer);
                Assert.True(r.Static, $"{r.SceneObject.Name} of {o.Name}");
            });
        }
    }

    [Fact]
    public void Nothing_of_the_surroundings_stands_on_the_arena_above_its_floor_bottom()
    {
        var app = LoadLvl1();
        // Scenery may touch the arena's edge: an overlap of up to 0.01 is put down to rounding.
        const float e = 0.01f;
        foreach (var r in Surroundings(app).SelectMany(o => o.GetComponentsInChildren<MeshRenderer>()))
        {
            var (min, max) = MeshShapes.WorldBounds(r);
            // Cells are centred on whole numbers, so 13 by 11 cells cover x from -0.5 to 12.5 and
            // z from -0.5 to 10.5. Scenery may pass below this area as long as its top stays at or
            // under y=-0.5.
            bool overArena = min.X < 12.5f - e && max.X > -0.5f + e && min.Z < 10.5f - e && max.Z > -0.5f + e;
            Assert.False(overArena && max.Y > -0.5f + e, $"{r.SceneObject.Name} at {min}..{max} reaches into the arena");
        }
    }

    [Fact]
    public void A_ground_frame_fills_four_sides_round_its_open_inside_without_overlaps()
    {
        var app = ArenaTestApps.WithTemplates();
        var o = app.CreateObject("Frame");
        // Centred here, a 13 by 11 opening matches the arena's footprint: 6 - 6.5 = -0.5 and 6 +
        // 6.5 = 12.5 in x.
        o.Transform.Position = new Vector3(6, -1, 5);
        var ring = o.AddComponent<GroundRing>();
        ring.Inner = new Vector2(13, 11);
        ring.Width = 2;
        ring.Thickness = 0.5f;
        app.Run(1);

        var boxes = o.GetComponentsInChildren<MeshRenderer>().Select(MeshShapes.WorldBounds).ToList();
        Assert.Equal(4, boxes.Count);
        Assert.All(boxes, b =>
        {
            // The object's own height is the top of the slabs, and the thickness goes down from
            // it: -1 - 0.5 = -1.5.
            Assert.Equal(-1f, b.Max.Y, 4);
            Assert.Equal(-1.5f, b.Min.Y, 4);
        });
        // Outer edge 2 beyond the inside on every side; the inside itself open.
        Assert.Equal(6 - 6.5f - 2, boxes.Min(b => b.Min.X), 4);
        Assert.Equal(6 + 6.5f + 2, boxes.Max(b => b.Max.X), 4);
        Assert.Equal(5 - 5.5f - 2, boxes.Min(b => b.Min.Z), 4);
        Assert.Equal(5 + 5.5f + 2, boxes.Max(b => b.Max.Z), 4);
        Assert.DoesNotContain(boxes, b => b.Min.X < 12.5f && b.Max.X > -0.5f && b.Min.Z < 10.5f && b.Max.Z > -0.5f);
        float area = boxes.Sum(b => (b.Max.X - b.Min.X) * (b.Max.Z - b.Min.Z));
        // The outer 17 by 15 less the open 13 by 11 is 255 - 143 = 112. With the bounds already
        // checked, overlapping corners would push the sum above this and a gap would pull it
        // below.
        Assert.Equal(17f * 15f - 13f * 11f, area, 3);
    }

    [Fact]
    public void The_header_light_is_used_while_the_arena_is_loaded_and_given_back_after()
    {
        var app = ArenaTestApps.WithArenas();
        var settings = RenderSettings.Of(app);
        // Scene 0 is the menu, and its light is the state that must come back at the end.
        app.Scenes.LoadNow(0);
        var before = (settings.AmbientColor, settings.SkyColor, settings.GroundColor);

        app.Scenes.LoadNow("Lvl1");
        // The casts make both tuples the same type, as an arena's sky and ground colours are
        // optional. If Lvl1 left one out, its null would not equal the setting and the test would
        // fail.
        Assert.Equal((Lvl1.Ambient, Lvl1.Sky, Lvl1.Ground), (settings.AmbientColor, (Color?)settings.SkyColor, (Color?)settings.GroundColor));
        // Without a difference from the menu's light, the final comparison would prove nothing.
        Assert.NotEqual(before.AmbientColor, settings.AmbientColor);

        app.Scenes.LoadNow(0);
        Assert.Equal(before, (settings.AmbientColor, settings.SkyColor, settings.GroundColor));
    }

    [Fact]
    public void Lvl1_has_a_warm_directional_sun_from_above()
    {
        var app = LoadLvl1();
        var sun = app.Find("DirectionalLight")!.GetComponent<Light>()!;
        Assert.Equal(LightType.Directional, sun.Type);
        Assert.InRange(sun.Intensity, 0.3f, 1.2f);
        Assert.True(sun.Color.R >= sun.Color.B, "the sunlight is warm");
        // A downward part of more than 0.5 in a unit vector means the light falls at over 30
        // degrees below the horizontal.
        Assert.True(sun.Transform.Forward.Y < -0.5f, "the sun shines down on the arena's tops");
    }

    public static TheoryData<string> Shapes => new() { nameof(LowPolyMeshes.Ball), nameof(LowPolyMeshes.Prism), nameof(LowPolyMeshes.Cone) };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Low_poly_shapes_are_closed_unit_sized_and_lit_from_outside(string name)
    {
        // Looked up by name as a public static property. Turning one of the shapes into a field
        // would make GetProperty return null here.
        var mesh = (Mesh)typeof(LowPolyMeshes).GetProperty(name)!.GetValue(null)!;
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(0, mesh.Indices.Length % 3);
        var min = mesh.Vertices.Aggregate(Vector3.Min);
        var max = mesh.Vertices.Aggregate(Vector3.Max);
        // A shape with few faces need not reach the full unit in each direction, hence the lower
        // limit of 0.8. The upper limit allows only for rounding.
        Assert.InRange(max.Y - min.Y, 0.8f, 1.0001f);
        Assert.InRange(max.X - min.X, 0.8f, 1.0001f);
        // Every face's normal points away from the shape's centre and is square to the face.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            // The first corner's normal stands for the whole face.
            var n = mesh.Normals[mesh.Indices[t]];
            // The shapes are centred on the origin, so the middle of a face also gives the
            // direction outwards, and a positive dot product means the normal points that way.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3) > 0, $"{name} face {t / 3} is lit from inside");
            Assert.Equal(0, Vector3.Dot(n, b - a), 3);
            Assert.Equal(0, Vector3.Dot(n, c - a), 3);
        }
    }

    [Fact]
    public void The_ball_has_twenty_faces_and_combining_places_copies()
    {
        Assert.Equal(20 * 3, LowPolyMeshes.Ball.Indices.Length);
        var two = LowPolyMeshes.Combine(
            (LowPolyMeshes.Ball, new Vector3(5, 0, 0), new Vector3(2, 2, 2), Vector3.Zero),
            (LowPolyMeshes.Ball, new Vector3(0, 3, 0), Vector3.One, new Vector3(0, 90, 0)));
        Assert.Equal(2 * 60, two.Indices.Length);
        // The second copy's indexes must be moved up by the first copy's vertex count. Left
        // unshifted, they would draw the first ball again.
        Assert.All(two.Indices.Skip(60), i => Assert.InRange(i, LowPolyMeshes.Ball.Vertices.Length, two.Vertices.Length - 1));
        var ball = LowPolyMeshes.Ball.Vertices;
        var first = two.Vertices.Take(ball.Length).ToArray();
        // The ball's vertices average to zero, so scaling by 2 leaves the mean at the offset of 5,
        // while the width checked next doubles.
        Assert.Equal(5f, first.Average(v => v.X), 3);
        Assert.Equal(2 * (ball.Max(v => v.X) - ball.Min(v => v.X)), first.Max(v => v.X) - first.Min(v => v.X), 3);
        // The second copy is turned a quarter about y: its x extent is the ball's z extent.
        var second = two.Vertices.Skip(ball.Length).ToArray();
        Assert.Equal(ball.Max(v => v.Z) - ball.Min(v => v.Z), second.Max(v => v.X) - second.Min(v => v.X), 3);
        Assert.Equal(3f, second.Average(v => v.Y), 3);
        // Normals must stay at length 1, even for the copy that was scaled by 2.
        Assert.All(two.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }
}
