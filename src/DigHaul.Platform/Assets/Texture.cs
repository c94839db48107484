namespace DigHaul.Platform.Assets;

/// <summary>A picture made in code: RGBA bytes, row by row from the top.</summary>
public class Texture
{
    public Texture(string name, int width, int height, byte[]? rgba = null)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture \"{name}\" must be at least 1x1.");
        Name = name;
        Width = width;
        Height = height;
        Rgba = rgba ?? new byte[width * height * 4];
        if (Rgba.Length != width * height * 4)
            throw new ArgumentException($"Texture \"{name}\": {Rgba.Length} bytes do not make {width}x{height} RGBA.", nameof(rgba));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Repeat (true) or clamp at the edges.</summary>
    public bool Repeat { get; set; } = true;

    /// <summary>Grows when the pixels changed, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        var i = (y * Width + x) * 4;
        Rgba[i] = r;
        Rgba[i + 1] = g;
        Rgba[i + 2] = b;
        Rgba[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return Color.FromBytes(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }
}
