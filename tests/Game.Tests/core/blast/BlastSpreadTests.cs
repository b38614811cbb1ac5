using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core.blast;

/// <summary>How fire spreads: the diamond ring by ring, walls and crates cutting it, chains of bombs.</summary>
public class BlastSpreadTests
{
    private static readonly Vector3 Centre = new(4, 1, 4);

    private static Phone Field(string[] rows)
    {
        var phone = new Phones(1, p => BlastField.Install(p, rows))[0];
        BlastField.Load(phone, offline: true);
        return phone;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void In_open_ground_a_blast_burns_the_diamond_ring_by_ring(int length)
    {
        var phone = Field(BlastField.Open);
        phone.Bomb(Centre, length);
        double placed = phone.App.Time.Time;
        phone.App.Run(90);

        var burns = phone.Burns();
        Assert.Equal(BlastField.Diamond(Centre, length), burns.At(1));
        double start = burns.FirstBurned[Centre];
        foreach (var cell in burns.At(1))
        {
            int ring = (int)(Math.Abs(cell.X - Centre.X) + Math.Abs(cell.Z - Centre.Z));
            Assert.InRange(burns.FirstBurned[cell] - start, ring * 0.1 - 0.001, ring * 0.1 + 1.5 / 60);
        }
        Assert.InRange(start - placed, 0.05, 0.05 + 2.0 / 60);
        // Down is the floor, which stops fire; up burns the first cell above the centre only while reach is left.
        Assert.Empty(burns.At(0));
        Assert.Contains(Centre + Vector3.UnitY, burns.At(2));
    }

    [Fact]
    public void A_pillar_shades_the_cells_behind_it_and_fire_goes_round_where_both_rays_pass()
    {
        var phone = Field(
        [
            ".........",
            ".........",
            ".........",
            ".........",
            "....X#...",
            ".........",
            ".........",
            ".........",
            "0........",
        ]);
        phone.Bomb(Centre, 3);
        phone.App.Run(60);
        var expected = BlastField.Diamond(Centre, 3);
        // The pillar's own cell and the two behind it on the same line.
        expected.ExceptWith([new(5, 1, 4), new(6, 1, 4), new(7, 1, 4)]);
        // The line of sight to (6, 1, 3) and (6, 1, 5) grazes the pillar once and the step from (5, 1, 3) is
        // clear, so those burn; nothing is left for the cells beyond.
        Assert.Equal(expected, phone.Burns().At(1));
    }

    [Fact]
    public void A_crate_next_to_the_bomb_breaks_and_the_fire_stops_in_its_cell()
    {
        var phone = Field(
        [
            ".........",
            ".........",
            ".........",
            ".........",
            "....XB...",
            ".........",
            ".........",
            ".........",
            "0........",
        ]);
        var crate = phone.App.FindAll<CreatePowerUpAndDestroy_script>().Single().SceneObject;
        phone.Bomb(Centre, 3);
        phone.App.Run(12);
        var burned = phone.Burns().At(1);
        Assert.Contains(new Vector3(5, 1, 4), burned);
        Assert.DoesNotContain(new Vector3(6, 1, 4), burned);
        Assert.True(crate.GetComponent<UpdateToNetwork_script>()!.isBlowned);
        // The crate stays solid until the blast has run (its delete delay is its ring delay times the reach left).
        Assert.True(crate.ActiveSelf);
        phone.App.Run(60);
        Assert.False(crate.ActiveSelf);
        Assert.DoesNotContain(new Vector3(6, 1, 4), phone.Burns().At(1));
    }

    [Fact]
    public void A_bomb_in_the_path_goes_off_at_once_and_stays_for_the_longer_of_the_two_delays()
    {
        var phone = Field(BlastField.Open);
        phone.Bomb(new Vector3(6, 1, 4), 2, fuse: 3f, name: "second");
        phone.App.Run(2);
        var second = phone.App.Find("second")!;
        var sync = second.GetComponent<UpdateToNetwork_script>()!;
        phone.Bomb(Centre, 3, name: "first");
        double placed = phone.App.Time.Time;
        Assert.True(phone.App.RunUntil(() => sync.isBlowned, 1));
        // Fuse 0.05 s, then the first blast's second ring.
        Assert.InRange(phone.App.Time.Time - placed, 0.24, 0.29);
        double hit = phone.App.Time.Time;
        // Struck with one ring of reach left, its delete delay is 0.1 s: the bomb's own stay of 0.2 s is longer.
        Assert.True(phone.App.RunUntil(() => second.IsDestroyed, 1));
        Assert.InRange(phone.App.Time.Time - hit, 0.19, 0.24);
        phone.App.Run(20);
        Assert.Contains(new Vector3(8, 1, 4), phone.Burns().At(1)); // the second bomb's own fire, two cells on
    }

    public static TheoryData<string, string[]> Layouts => new()
    {
        { "open ground", BlastField.Open },
        { "pillars and crates", [".........", "..#.#....", "...B.....", ".#..X#B..", "...#.....", "..B..#...", ".........", ".........", "0........"] },
        { "a hole below", [".........", ".........", ".........", ".........", "....X.o..", ".........", ".........", ".........", "0........"] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_prediction_names_the_cells_and_rings_the_blast_then_burns(string layout, string[] rows)
    {
        var phone = Field(rows);
        var predicted = FireSpread.Predict(phone.App.Physics, Centre, 4);
        phone.Bomb(Centre, 4);
        phone.App.Run(60);
        var burns = phone.Burns();
        Assert.True(predicted.Keys.ToHashSet().SetEquals(burns.FirstBurned.Keys), layout);
        double start = burns.FirstBurned[Centre];
        foreach (var (cell, ring) in predicted)
            Assert.InRange(burns.FirstBurned[cell] - start, ring * 0.1 - 0.001, ring * 0.1 + 1.5 / 60);
    }
}
