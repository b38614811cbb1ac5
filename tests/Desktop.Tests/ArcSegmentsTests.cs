using Cellblast.Desktop.Rendering;

namespace Cellblast.Desktop.Tests;

public sealed class ArcSegmentsTests
{
    [Theory]
    // A name board's small ring, a bar's round end, a button's corner, the stick pad's rim.
    [InlineData(6f, MathF.Tau, 8, 48)]
    [InlineData(2.3f, MathF.PI / 2, 4, 8)]
    [InlineData(24f, MathF.PI / 2, 4, 8)]
    [InlineData(110f, MathF.Tau, 8, 48)]
    [InlineData(40f, MathF.Tau, 8, 36)]
    public void Pieces_keep_the_curve_within_the_tolerance_unless_held_to_the_most(float radius, float sweep, int least, int most)
    {
        int n = ArcSegments.For(radius, sweep, least, most);
        Assert.InRange(n, least, most);
        if (n < most)
            Assert.True(ArcSegments.Deviation(radius, sweep, n) <= ArcSegments.Tolerance + 1e-4f,
                $"{n} pieces stray {ArcSegments.Deviation(radius, sweep, n):0.000} px from an arc of radius {radius}");
        // And no more than needed: one piece fewer would stray past the tolerance.
        if (n > least)
            Assert.True(ArcSegments.Deviation(radius, sweep, n - 1) > ArcSegments.Tolerance,
                $"{n - 1} pieces would do for radius {radius}");
    }

    [Fact]
    public void Small_arcs_take_fewer_pieces_than_big_ones_and_big_ones_keep_the_full_count()
    {
        Assert.True(ArcSegments.For(6, MathF.Tau, 8, 48) < ArcSegments.For(30, MathF.Tau, 8, 48));
        Assert.Equal(48, ArcSegments.For(500, MathF.Tau, 8, 48));
        Assert.Equal(8, ArcSegments.For(0.1f, MathF.Tau, 8, 48));
    }
}
