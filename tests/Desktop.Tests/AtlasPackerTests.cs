/*
 * Checks AtlasPacker.Pack by the rules its layout must keep, not by fixed positions: pictures keep
 * their size and order, stay inside the texture and lie a gutter apart. One exact layout and the
 * refused sizes complete the picture.
 */
using Cellblast.Desktop.Rendering;

namespace Cellblast.Desktop.Tests;

public sealed class AtlasPackerTests
{
    public static TheoryData<int[], int, int> Sets => new()
    {
        // The interface's icons and the white patch for shapes.
        { Enumerable.Repeat(128, 37).Append(8).ToArray(), 1024, 4 },
        // Mixed sizes that leave short pictures beside tall ones.
        { new[] { 30, 200, 64, 64, 5, 130, 1, 90, 90, 90, 17 }, 300, 2 },
        // One picture exactly as wide as the texture allows.
        { new[] { 96 }, 100, 2 },
    };

    [Theory]
    [MemberData(nameof(Sets))]
    public void Pictures_lie_inside_the_texture_apart_by_the_gutter(int[] sides, int maxWidth, int gutter)
    {
        // Every third picture is square and the others are half as high: side 30 at index 0 gives
        // 30x30, side 200 at index 1 gives 200x100. The floor of 1 matters because Pack refuses a
        // height of zero.
        var sizes = sides.Select((s, i) => (Width: s, Height: i % 3 == 0 ? s : Math.Max(1, s / 2))).ToList();
        var (places, width, height) = AtlasPacker.Pack(sizes, maxWidth, gutter);

        Assert.True(width <= maxWidth, $"texture {width} wide passes {maxWidth}");
        for (int i = 0; i < places.Length; i++)
        {
            var p = places[i];
            Assert.Equal(sizes[i], (p.Width, p.Height));
            Assert.True(p.X >= gutter && p.Y >= gutter && p.X + p.Width + gutter <= width && p.Y + p.Height + gutter <= height,
                $"picture {i} at {p} is not a gutter inside the {width}x{height} texture");
            for (int j = 0; j < i; j++)
            {
                var q = places[j];
                // Two pictures are apart when a full gutter separates them on at least one side;
                // one gutter between neighbours is enough.
                bool apart = p.X >= q.X + q.Width + gutter || q.X >= p.X + p.Width + gutter ||
                             p.Y >= q.Y + q.Height + gutter || q.Y >= p.Y + p.Height + gutter;
                Assert.True(apart, $"pictures {j} at {q} and {i} at {p} are closer than {gutter} pixels");
            }
        }
    }

    [Fact]
    public void Same_sized_pictures_fill_rows_before_starting_another()
    {
        var (places, width, height) = AtlasPacker.Pack(Enumerable.Repeat((128, 128), 10).ToList(), 1024, 4);
        // 7 pictures of 128 and their gutters fit 1024 pixels, so ten take two rows.
        Assert.Equal(7, places.Count(p => p.Y == 4));
        // One gutter at the top and 128 + 4 for each row give 268.
        Assert.Equal(4 + 2 * 132, height);
        // The width is what the rows use, 928, not the allowed 1024; an eighth picture would need
        // 1060.
        Assert.Equal(4 + 7 * 132, width);
    }

    /// <summary>
    /// The last case is as wide as the texture, yet fails: with a gutter of 2 on both sides it
    /// needs 204 of 200 pixels.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(200, 10)]
    public void A_picture_without_area_or_wider_than_the_texture_is_refused(int w, int h)
    {
        Assert.Throws<ArgumentException>(() => AtlasPacker.Pack(new[] { (w, h) }, 200, 2));
    }
}
