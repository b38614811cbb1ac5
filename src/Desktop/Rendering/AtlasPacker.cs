namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Places rectangles in one texture: in shelves, tallest first, left to right, a gap of <c>gutter</c> pixels
/// around each so that filtering at one picture's edge never reads its neighbour.
/// </summary>
public static class AtlasPacker
{
    public readonly record struct Placement(int X, int Y, int Width, int Height);

    /// <summary>Where each of <paramref name="sizes"/> goes (same order), and the texture's size: at most
    /// <paramref name="maxWidth"/> wide, as tall as the shelves need.</summary>
    public static (Placement[] Places, int Width, int Height) Pack(IReadOnlyList<(int Width, int Height)> sizes, int maxWidth, int gutter)
    {
        var places = new Placement[sizes.Count];
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToList();
        int x = gutter, y = gutter, shelf = 0, width = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (w <= 0 || h <= 0) throw new ArgumentException($"picture {i} has no area ({w}x{h})");
            if (w + 2 * gutter > maxWidth) throw new ArgumentException($"picture {i} ({w} wide) does not fit a texture {maxWidth} wide");
            if (x + w + gutter > maxWidth)
            {
                x = gutter;
                y += shelf + gutter;
                shelf = 0;
            }
            places[i] = new Placement(x, y, w, h);
            x += w + gutter;
            shelf = Math.Max(shelf, h);
            width = Math.Max(width, x);
        }
        return (places, width, sizes.Count == 0 ? 0 : y + shelf + gutter);
    }
}
