/*
 * Decodes a PNG file into four bytes per pixel so that tests can look up colours by position. Read
 * walks the chunks, takes the size and colour type from the header and gathers the compressed
 * data, then inflates it. Unfilter undoes the row filters, using Paeth for one of them, and adds
 * alpha where the file has none.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace DigHaul.Tests;

/// <summary>A decoded 8-bit RGB or RGBA PNG (what the game's screenshots are), as RGBA pixels.</summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Rows run from the top with no padding: at width 1280, pixel (2, 1) starts at (1280 +
            // 2) * 4 = 5128.
            var i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
            throw new InvalidDataException($"{path} is not a PNG file.");
        int width = 0, height = 0, colourType = -1;
        using var compressed = new MemoryStream();
        var at = 8;
        // A chunk needs at least its four length bytes and four type bytes to be read.
        while (at + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Byte 8 is the bit depth and byte 12 the interlace method; Unfilter handles
                    // only whole bytes in plain row order.
                    if (body[8] != 8 || body[12] != 0)
                        throw new InvalidDataException($"{path}: only 8-bit, non-interlaced PNG files are read here.");
                    colourType = body[9];
                    if (colourType is not (2 or 6))
                        throw new InvalidDataException($"{path}: colour type {colourType} is not RGB or RGBA.");
                    break;
                case "IDAT":
                    // Image data may be split over several chunks that form one zlib stream, so
                    // they are joined before inflating.
                    compressed.Write(body);
                    break;
            }
            // This stands outside the switch because a break inside it would not leave the loop.
            if (type == "IEND")
                break;
            // The 12 covers length, type and the four-byte checksum after the body.
            at += 12 + length;
        }
        // Writing left the position at the end, so inflating would otherwise read nothing.
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        return new PngImage(width, height, Unfilter(raw.ToArray(), width, height, colourType == 6 ? 4 : 3));
    }

    private static byte[] Unfilter(byte[] raw, int width, int height, int channels)
    {
        var stride = width * channels;
        // Each row is preceded by one filter byte, hence the stride plus one.
        if (raw.Length < (stride + 1) * height)
            throw new InvalidDataException("The PNG holds fewer pixels than its header says.");
        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            // The first row has no row above it, and the format treats the missing one as zeros.
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : new byte[stride];
            for (var i = 0; i < stride; i++)
            {
                // Left means the same channel of the previous pixel, so it lies a whole pixel back
                // and is zero for the first one.
                int left = i >= channels ? row[i - channels] : 0;
                int above = up[i];
                int corner = i >= channels ? up[i - channels] : 0;
                // Sums wrap at 256 as the format requires: 200 + 100 is stored as 44. The row must
                // be filled left to right, since later bytes read earlier results.
                row[i] = (byte)(src[i] + filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => above,
                    3 => (left + above) / 2,
                    4 => Paeth(left, above, corner),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                });
            }
        }
        if (channels == 4)
            return rows;
        var rgba = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            rgba[p * 4] = rows[p * 3];
            rgba[p * 4 + 1] = rows[p * 3 + 1];
            rgba[p * 4 + 2] = rows[p * 3 + 2];
            // RGB files carry no alpha, so each pixel becomes opaque.
            rgba[p * 4 + 3] = 255;
        }
        return rgba;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20 and
        // 15 the estimate is 15, so c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
