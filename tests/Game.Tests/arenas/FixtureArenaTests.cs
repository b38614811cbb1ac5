/*
 * Follows one small arena, 7 cells by 3, from its parsed file to the world built from it: solid
 * boxes, terrain rays, floor colours and a reload. The tests share one parsed arena in a static
 * field and only read it, while LoadFixture gives each test case an app of its own, which it may
 * step or reload freely. Positions are cell centres, and a cell reaches half a unit each way, so
 * the floor at y = 0 has its top at 0.5 and a start point at y = 1 is the middle of the cell above
 * it.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.Arenas;

public class FixtureArenaTests
{
    private static readonly ArenaFile Fixture = ArenaParser.ParseFile(ArenaTestApps.FixturePath);

    private static App LoadFixture()
    {
        // This app has templates but no scenes, so AddScene must run before LoadNow can find the
        // arena by name.
        var app = ArenaTestApps.WithTemplates();
        ArenaCatalog.AddScene(app, Fixture);
        app.Scenes.LoadNow("Fixture");
        return app;
    }

    [Fact]
    public void The_fixture_reads_as_drawn()
    {
        Assert.Equal("Fixture", Fixture.Name);
        Assert.Null(Fixture.BuildIndex);
        Assert.Equal((7, 3), (Fixture.Width, Fixture.Depth));
        // Row 0 of 3 is z = 2; column n is x = n.
        Assert.Equal(SceneryTemplates.RaisedBlock, Fixture.CellAt(3, 1, 2)!.Template);
        Assert.Null(Fixture.CellAt(3, 2, 2));
        // The symbol's height of 2 fills y = 1 and y = 2, and only the upper cell is a
        // RaisedBlock; the one below is an EarthBlock.
        Assert.Equal(2, Fixture.Legend['T'].Height);
        Assert.Equal(SceneryTemplates.EarthBlock, Fixture.CellAt(3, 1, 1)!.Template);
        Assert.Equal(SceneryTemplates.RaisedBlock, Fixture.CellAt(3, 2, 1)!.Template);
        Assert.Equal(SceneryTemplates.Hole, Fixture.CellAt(3, 0, 0)!.Template);
        Assert.Equal(new[] { new Vector3(0, 1, 2), new Vector3(0, 1, 1), new Vector3(0, 1, 0) }, Fixture.StartPoints.Select(s => s.Position));
    }

    /// <summary>
    /// SolidAt compares strictly, so a box that only touches a probed point does not count as
    /// holding it.
    /// </summary>
    public static TheoryData<Vector3, bool> Solidity => new()
    {
        { new(0, 0, 2), true },   // floor under start point 0
        { new(0, 1, 2), false },  // the start point itself
        { new(3, 1, 2), true },   // one-cell block
        { new(3, 2, 2), false },  // room to stand on it
        { new(3, 1, 1), true },   // two-cell block, both cells
        { new(3, 2, 1), true },
        { new(3, 3, 1), false },
        { new(3, 0, 0), false },  // the hole: no floor
        { new(3, -1, 0), false }, // and nothing below it to land on
        { new(2, 0, 0), true },   // floor up to the hole's edge
        { new(6, 0, 0), true },   // far end of the floor
    };

    [Theory]
    [MemberData(nameof(Solidity))]
    public void Built_cells_are_solid_exactly_where_the_file_draws_them(Vector3 cell, bool solid)
    {
        var app = LoadFixture();
        Assert.Equal(solid, ArenaTestApps.SolidAt(app, cell).Count > 0);
    }

    [Fact]
    public void Block_tops_are_whole_cells_above_the_floor_top()
    {
        var app = LoadFixture();
        // Assert.Single makes this fail when no box or more than one holds the point, so
        // overlapping blocks are caught as well.
        float Top(Vector3 p) => ArenaTestApps.Bounds(Assert.Single(ArenaTestApps.SolidAt(app, p))).max.Y;
        Assert.Equal(0.5f, Top(new Vector3(0, 0, 1)), 4);
        Assert.Equal(1.5f, Top(new Vector3(3, 1, 2)), 4);
        Assert.Equal(2.5f, Top(new Vector3(3, 2, 1)), 4);
        Assert.All(app.FindAll<BoxCollider>(), c => Assert.Equal(SceneryTemplates.TerrainLayer, c.SceneObject.Layer));
    }

    [Fact]
    public void Terrain_rays_find_ground_and_obstacles_where_a_character_expects_them()
    {
        var app = LoadFixture();
        app.Step(1f / 60f);
        int terrain = Layers.Mask(SceneryTemplates.TerrainLayer);
        // The ray is one unit long: from a cell's centre it meets ground half a unit below, and it
        // gives null when nothing is that near.
        float? GroundBelow(Vector3 from) =>
            app.Physics.Raycast(from, -Vector3.UnitY, out var hit, 1f, terrain) ? hit.Point.Y : null;

        Assert.Equal(0.5f, GroundBelow(new Vector3(0, 1, 2))!.Value, 3);   // a start point
        Assert.Equal(1.5f, GroundBelow(new Vector3(3, 2, 2))!.Value, 3);   // on the one-cell block
        Assert.Equal(2.5f, GroundBelow(new Vector3(3, 3, 1))!.Value, 3);   // on the two-cell block
        Assert.Null(GroundBelow(new Vector3(3, 1, 0)));                   // over the hole
        // The ray above ends at y = 0, so this longer one shows that nothing lies deeper under the
        // hole.
        Assert.False(app.Physics.Raycast(new Vector3(3, 1, 0), -Vector3.UnitY, out _, 100f, terrain));

        // Walking +x at knee height from the cell before the block meets its face half a unit ahead.
        Assert.True(app.Physics.Raycast(new Vector3(2, 0.9f, 2), Vector3.UnitX, out var face, 1f, terrain));
        Assert.Equal(2.5f, face.Point.X, 3);
        Assert.Equal("RaisedBlock_3_1_2", face.SceneObject.Name);
    }

    [Fact]
    public void The_floor_alternates_two_greens_like_a_checkerboard()
    {
        var app = LoadFixture();
        // Colour goes by whether x + z is even or odd: (0, 0) and (1, 1) match, (1, 0) and (0, 1)
        // differ from them.
        Color At(int x, int z) => app.Find(ArenaFile.CellObjectName("Floor", x, 0, z))!.GetComponent<MeshRenderer>()!.Color;
        Assert.NotEqual(At(0, 0), At(1, 0));
        Assert.NotEqual(At(0, 0), At(0, 1));
        Assert.Equal(At(0, 0), At(1, 1));
        Assert.Equal(At(0, 2), At(2, 2));
    }

    [Fact]
    public void Loading_the_scene_again_replaces_its_objects()
    {
        var app = LoadFixture();
        int count = app.World.Objects.Count;
        // Kept from before the reload, because a search by name afterwards would find the new root
        // and could not show that the old one was destroyed.
        var oldRoot = app.Find(ArenaFile.RootName)!;
        app.Scenes.LoadNow("Fixture");
        Assert.True(oldRoot.IsDestroyed);
        Assert.Equal(count, app.World.Objects.Count);
        Assert.Single(app.World.Objects, o => o.Name == "GameManagerObject");
    }
}
