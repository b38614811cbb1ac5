/*
 * Decodes a PNG file into plain RGBA bytes so that tests can look at single pixels. Decode checks
 * the signature, walks the chunks to read the header and collect the compressed data, inflates
 * that data, undoes the row filters and widens RGB to RGBA. Bad data throws InvalidDataException,
 * and a valid format it does not cover throws NotSupportedException. Load is the same for a file
 * on disk.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Cellblast.Desktop.Tests;

/// <summary>A small PNG reader for screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public sealed class PngImage
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Four bytes a pixel, rows from the top.</summary>
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B) Pixel(int x, int y)
    {
        // Row by row, four bytes a pixel: in a picture 1280 wide, (2, 1) starts at (1280 + 2) * 4
        // = 5128. Keep x below Width, since a larger one lands in the next row.
        int i = (y * Width + x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] data)
    {
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colorType = -1;
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos + 8 <= data.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    int depth = body[8];
                    colorType = body[9];
                    // Colour type 2 is RGB and 6 is RGBA. Refusing everything else lets the code
                    // below count on whole bytes and rows in plain order.
                    if (depth != 8 || (colorType != 2 && colorType != 6) || body[12] != 0)
                        throw new NotSupportedException($"PNG with depth {depth}, colour type {colorType}, interlace {body[12]}");
                    break;
                case "IDAT":
                    // The image data may be split over several IDAT chunks that form one zlib
                    // stream, so they are joined before inflating.
                    idat.Write(body);
                    break;
            }
            if (type == "IEND") break;
            // Length, type and checksum take 4 bytes each around the body; the checksum is passed
            // over unread. A 13-byte IHDR at 8 puts the next chunk at 33.
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("PNG without a header");

        int bpp = colorType == 6 ? 4 : 3;
        int stride = width * bpp;
        // Each row starts with one extra byte that names its filter: 1280 RGB pixels make a stride
        // of 3840 and a row of 3841 bytes.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, so it repeats until the buffer is
                // full; zero means the stream ended too soon.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data ends early");
                read += n;
            }
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            // The first row has nothing above it and is filtered against zeros.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (int i = 0; i < stride; i++)
            {
                // The neighbours are the same channel of the pixel to the left, above, and above
                // left. They come from bytes already restored, so rows must go from the top and
                // bytes from the left.
                int a = i >= bpp ? dst[i - bpp] : 0, b = up[i], c = i >= bpp ? up[i - bpp] : 0;
                // The sum is kept modulo 256, as PNG filters require: 200 + 100 gives 44.
                dst[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                });
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * bpp];
            rgba[p * 4 + 1] = pixels[p * bpp + 1];
            rgba[p * 4 + 2] = pixels[p * bpp + 2];
            rgba[p * 4 + 3] = bpp == 4 ? pixels[p * bpp + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
