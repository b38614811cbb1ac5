/*
 * Holds the Lvl1 arena to its design twice: first as parsed cells, then as the scene built from
 * them, probed with points and through the main camera. The static parsed arena supplies expected
 * cells, markers and counts, and LoadLvl1 builds a new app with the menu and all arenas registered
 * for each test that needs a world. Cells run from x = 0 to 12 and z = 0 to 10, with the floor at
 * y = 0 and characters standing at y = 1. Most probes come in pairs: the cell itself must be empty
 * and the one below it solid.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas;

public class Lvl1ArenaTests
{
    private static readonly ArenaFile Lvl1 = ArenaParser.ParseFile(Path.Combine(ArenaCatalog.DefaultDirectory, "Lvl1.arena"));

    private static App LoadLvl1()
    {
        var app = ArenaTestApps.WithArenas();
        app.Scenes.LoadNow("Lvl1");
        return app;
    }

    [Fact]
    public void Lvl1_is_a_13_by_11_arena_with_walls_pillars_crates_raised_cells_and_a_hole()
    {
        Assert.Equal("Lvl1", Lvl1.Name);
        Assert.Equal(1, Lvl1.BuildIndex);
        Assert.Equal((13, 11), (Lvl1.Width, Lvl1.Depth));

        int Count(string template) => Lvl1.Cells.Count(c => c.Template == template);
        // Every one of the 143 columns has a floor cell except the hole's, which leaves 142.
        Assert.Equal(13 * 11 - 1, Count(SceneryTemplates.Floor));
        Assert.Equal(1, Count(SceneryTemplates.Hole));
        // One wall block all round, with invisible barrier cells above it so nobody hops out, even from a pillar.
        Assert.Equal(13 * 2 + 9 * 2, Count(SceneryTemplates.OuterWall));
        // The ring has 44 columns: two full rows of 13, plus two sides of 9 because the rows
        // already hold the corners. Four barrier levels, y = 2 to 5, make 176 cells.
        Assert.Equal((13 * 2 + 9 * 2) * 4, Count(SceneryTemplates.Barrier));
        Assert.All(Lvl1.Cells.Where(c => c.Template == SceneryTemplates.Barrier), c => Assert.InRange(c.Y, 2, 5));
        // Inside the walls the even x run from 2 to 10 and the even z from 2 to 8, so there are 5
        // * 4 = 20 places, counted with two pillar cells each.
        Assert.Equal(20 * 2, Count(SceneryTemplates.Pillar));
        Assert.InRange(Count(SceneryTemplates.Crate), 40, 70);
        Assert.InRange(Count(SceneryTemplates.RaisedBlock), 2, 8);

        // Pillars stand on every second cell of the inside, where both x and z are even.
        foreach (var c in Lvl1.Cells.Where(c => c.Template == SceneryTemplates.Pillar))
            Assert.True(c.X % 2 == 0 && c.Z % 2 == 0, $"pillar at {c.X},{c.Z}");
    }

    [Fact]
    public void Loading_Lvl1_builds_every_cell_the_start_points_and_the_named_scene_objects()
    {
        var app = LoadLvl1();
        var root = app.Find(ArenaFile.RootName)!;
        var info = root.GetComponent<ArenaInfo>()!;

        Assert.Equal("Lvl1", app.Scenes.Active.Name);
        Assert.Equal(1, app.Scenes.Active.BuildIndex);
        // Cells, start points and markers must all be direct children of the root. The hole's cell
        // is in the count too, so it needs an object although it has no floor.
        Assert.Equal(Lvl1.Cells.Count + Lvl1.StartPoints.Count + Lvl1.Markers.Count, root.Transform.ChildCount);
        Assert.Equal((13, 11, 1), (info.Width, info.Depth, info.MusicTrackIndex));
        foreach (var name in new[] { "GameManagerObject", "CameraRig", "MainCamera", "DirectionalLight", "inside_marker_left", "outside_marker_down" })
            Assert.NotNull(app.Find(name));

        // Five start points: 0 for an offline match, 1 to 4 in the corners for the room's players.
        Assert.Equal(Enumerable.Range(0, 5).Select(ArenaFile.StartPointName), info.StartPoints.Select(s => s.Name));
        // Four points that equal a set of four corners cannot share one. Which number stands in
        // which corner is not checked here.
        var corners = info.StartPoints.Skip(1).Select(s => s.Transform.Position).ToHashSet();
        Assert.Equal(new HashSet<Vector3> { new(1, 1, 9), new(11, 1, 9), new(1, 1, 1), new(11, 1, 1) }, corners);
        // The offline start repeats one of the four corners, which is why it is left out of the
        // set above.
        Assert.Equal(new Vector3(1, 1, 1), info.StartPoints[0].Transform.Position);

        // Scenery that never moves is static; crates break, so they are not.
        var crate = app.FindAll<CreatePowerUpAndDestroy_script>().Select(c => c.SceneObject).First();
        Assert.All(crate.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Static));
        foreach (var template in new[] { "Floor", "OuterWall", "Pillar", "RaisedBlock" })
        {
            // The first cell of each template stands for the rest, so one wrongly set cell further
            // on would not show here.
            var cell = Lvl1.Cells.First(c => c.Template == template);
            var o = app.Find(cell.ObjectName)!;
            Assert.Equal(SceneryTemplates.TerrainLayer, o.Layer);
            Assert.All(o.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Static, template));
        }
    }

    [Fact]
    public void The_outer_wall_is_closed_and_too_high_to_hop_over()
    {
        var app = LoadLvl1();
        for (int x = 0; x < 13; x++)
        for (int z = 0; z < 11; z++)
        {
            // Skips the inside, x 1 to 11 and z 1 to 9, so only the 44 columns of the ring are
            // probed. Barriers are unseen but solid, so SolidAt finds them at y = 2 and 3.
            if (x is > 0 and < 12 && z is > 0 and < 10) continue;
            for (int y = 1; y <= 3; y++)
                Assert.NotEmpty(ArenaTestApps.SolidAt(app, new Vector3(x, y, z)));
        }
    }

    [Fact]
    public void Every_start_point_stands_on_the_floor_and_has_its_two_neighbours_free()
    {
        var app = LoadLvl1();
        var starts = app.Find(ArenaFile.RootName)!.GetComponent<ArenaInfo>()!.StartPoints;
        foreach (var start in starts)
        {
            var p = start.Transform.Position;
            Assert.Empty(ArenaTestApps.SolidAt(app, p));
            // Exactly one box may lie below; a second one overlapping the floor would fail here.
            var floor = Assert.Single(ArenaTestApps.SolidAt(app, p - Vector3.UnitY));
            // A character one unit tall with its centre on the start point has its feet on the floor's top.
            Assert.Equal(p.Y - 0.5f, ArenaTestApps.Bounds(floor).max.Y, 4);

            // Away from the nearest walls: one step along x and one along z are free and have floor.
            var stepX = new Vector3(p.X < 6 ? 1 : -1, 0, 0);
            // The start at (11, 1, 9) steps to (10, 1, 9) and (11, 1, 8), the two cells a player
            // needs to get away from a first bomb.
            var stepZ = new Vector3(0, 0, p.Z < 5 ? 1 : -1);
            foreach (var cell in new[] { p + stepX, p + stepZ })
            {
                Assert.Empty(ArenaTestApps.SolidAt(app, cell));
                Assert.NotEmpty(ArenaTestApps.SolidAt(app, cell - Vector3.UnitY));
            }
        }
    }

    [Fact]
    public void Bot_targets_are_open_cells_with_floor()
    {
        var app = LoadLvl1();
        var targets = Lvl1.Markers.Where(m => m.Name.StartsWith("BotTarget", StringComparison.Ordinal)).ToList();
        // Without this count, renamed markers would leave the loop below with nothing to check and
        // the test would still pass.
        Assert.Equal(4, targets.Count);
        foreach (var t in targets)
        {
            Assert.Empty(ArenaTestApps.SolidAt(app, t.Position));
            Assert.NotEmpty(ArenaTestApps.SolidAt(app, t.Position - Vector3.UnitY));
        }
    }

    [Fact]
    public void The_hole_has_no_floor_and_the_raised_cells_can_be_stood_on()
    {
        var app = LoadLvl1();
        var hole = Assert.Single(Lvl1.Cells, c => c.Template == SceneryTemplates.Hole);
        Assert.Empty(ArenaTestApps.SolidAt(app, hole.Position));
        // The cell above must be empty as well, or a crate or block there would cover the hole.
        Assert.Empty(ArenaTestApps.SolidAt(app, hole.Position + Vector3.UnitY));

        foreach (var raised in Lvl1.Cells.Where(c => c.Template == SceneryTemplates.RaisedBlock))
        {
            Assert.Empty(ArenaTestApps.SolidAt(app, raised.Position + Vector3.UnitY));
            Assert.NotEmpty(ArenaTestApps.SolidAt(app, raised.Position));
        }
    }

    [Fact]
    public void The_main_camera_looks_down_the_diagonal_and_sees_the_whole_arena()
    {
        var app = LoadLvl1();
        var camera = app.MainCamera!;
        Assert.Equal("MainCamera", camera.SceneObject.Name);
        Assert.Equal("CameraRig", camera.Transform.Parent!.Name);

        var forward = camera.Transform.Forward;
        // Forward has length 1 and its Y is negative when looking down, so the arcsine of -Y is
        // the angle below the horizon: a Y of -0.819 gives about 55 degrees.
        float pitch = MathF.Asin(-forward.Y) * Mathf.Rad2Deg;
        Assert.InRange(pitch, 50f, 60f);
        Assert.Equal(forward.X, forward.Z, 3); // along the diagonal, towards +x and +z

        AssertArenaInView(camera);
        Assert.Same(camera.Transform.Parent!.SceneObject, CameraFollow_script.FindRig(app));
    }

    [Fact]
    public void After_the_view_fits_its_markers_the_whole_arena_is_still_in_view()
    {
        var app = LoadLvl1();
        var camera = app.MainCamera!;
        // Read before the run, since the fit changes the field of view; an unchanged value would
        // mean the view check below proves nothing about the fit.
        float before = camera.FieldOfView;
        app.Run(200);
        Assert.NotEqual(before, camera.FieldOfView); // the fit did work on the markers
        AssertArenaInView(camera);
        // The cast holds because NewApp gives each app a MemoryLog. Any line at another level than
        // Info, from loading or from the run, fails the test.
        Assert.DoesNotContain(((MemoryLog)app.Log).Lines, l => l.Level != LogLevel.Info);
    }

    /// <summary>The eight corners of the arena's box, from the floor's bottom to the walls' top, are on screen.</summary>
    private static void AssertArenaInView(Camera camera)
    {
        for (int x = 0; x <= 1; x++)
        for (int z = 0; z <= 1; z++)
        for (int y = 0; y <= 1; y++)
        {
            // Cell centres end at 0 and 12 in x and 0 and 10 in z, so the outer faces lie half a
            // unit further out. The 2.5 is the top face of a cell at y = 2.
            var corner = new Vector3(x == 0 ? -0.5f : 12.5f, y == 0 ? -0.5f : 2.5f, z == 0 ? -0.5f : 10.5f);
            // X and Y run from 0 to 1 across the screen. Z must be positive too, because a point
            // behind the camera can still project into that range.
            var v = camera.WorldToViewportPoint(corner);
            Assert.True(v.X is > 0 and < 1 && v.Y is > 0 and < 1 && v.Z > 0, $"corner {corner} is at {v} with a field of view of {camera.FieldOfView}");
        }
    }
}
