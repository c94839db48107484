namespace DigHaul.Platform.Assets;

/// <summary>
/// Textures made in code: plain patterns, ground surfaces that tile, the track tread and the
/// garage's truck finishes. Every texture is a pure function of its arguments (noise is seeded).
/// Texture coordinates: u runs left to right, v from the top row (0) to the bottom row (1).
/// </summary>
public static partial class TextureFactory
{
    /// <summary>One colour.</summary>
    public static Texture Solid(Color color, int size = 4, string name = "solid") =>
        Paint(name, size, size, (_, _) => color);

    /// <summary>A checkerboard of <paramref name="cells"/> by <paramref name="cells"/> squares.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b, string name = "checker")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cells);
        return Paint(name, size, size, (u, v) => (((int)(u * cells) + (int)(v * cells)) & 1) == 0 ? a : b);
    }

    /// <summary>Seeded fractal noise between two colours; it tiles.</summary>
    public static Texture Noise(int size, int seed, Color dark, Color light, int cells = 8, int octaves = 3, string name = "noise") =>
        Paint(name, size, size, (u, v) => Color.Lerp(dark, light, ProceduralNoise.Fractal(seed, u, v, cells, octaves)));

    /// <summary>
    /// <paramref name="count"/> stripes of <paramref name="a"/> on <paramref name="b"/>, across v
    /// (horizontal bands) or across u when <paramref name="vertical"/>; <paramref name="duty"/> is
    /// the share of each period in colour a.
    /// </summary>
    public static Texture Stripes(int size, int count, Color a, Color b, bool vertical = false, float duty = 0.5f, string name = "stripes")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return Paint(name, size, size, (u, v) =>
        {
            var t = (vertical ? u : v) * count;
            return t - MathF.Floor(t) < duty ? a : b;
        });
    }

    /// <summary>Warm sand with grain and faint wind ripples.</summary>
    public static Texture Sand(int seed = 11, int size = 128) =>
        Paint("sand", size, size, (u, v) =>
        {
            var n = ProceduralNoise.Fractal(seed, u, v, 4, 4);
            var grain = ProceduralNoise.Value(seed + 3, (int)(u * size), (int)(v * size));
            // Wind ripples: a gentle slope up to a sharp crest, its lee side in shade.
            var phase = 6 * u + 10 * v + 0.9f * n;
            var f = phase - MathF.Floor(phase);
            var ripple = f < 0.75f ? f / 0.75f : (1f - f) / 0.25f;
            var lee = f > 0.75f ? 0.9f : 1f;
            var c = Color.Lerp(Hex(0xC8A46A), Hex(0xE6CB94), n * 0.7f + ripple * 0.3f);
            return Shade(c, (0.92f + grain * 0.14f) * lee);
        });

    /// <summary>Grass with darker clumps and light blade speckles.</summary>
    public static Texture Grass(int seed = 21, int size = 128) =>
        Paint("grass", size, size, (u, v) =>
        {
            var n = ProceduralNoise.Fractal(seed, u, v, 4, 3);
            var blades = ProceduralNoise.Value(seed + 5, (int)(u * size), (int)(v * size / 2));
            var c = Color.Lerp(Hex(0x3F6B2A), Hex(0x6E9A3C), n);
            return blades > 0.93f ? Color.Lerp(c, Hex(0xA8C86A), 0.6f) : Shade(c, 0.9f + blades * 0.15f);
        });

    /// <summary>Loose gravel: rounded stones of mixed greys and browns with dark gaps.</summary>
    public static Texture Gravel(int seed = 31, int size = 128) =>
        Paint("gravel", size, size, (u, v) =>
        {
            var (f1, f2, cell) = ProceduralNoise.Cellular(seed, u, v, 16);
            var tone = ProceduralNoise.Value(seed + 9, cell);
            var stone = Color.Lerp(Hex(0x6D6A64), Hex(0xA7A096), tone);
            if (tone > 0.8f)
                stone = Color.Lerp(stone, Hex(0x8A6E52), 0.5f);
            var edge = Math.Clamp((f2 - f1) * 4f, 0f, 1f);
            var light = 1f - Math.Clamp(f1, 0f, 1f) * 0.35f;
            return Color.Lerp(Hex(0x3A3733), Shade(stone, light), edge);
        });

    /// <summary>Concrete slab: light mottled grey with a joint line round the tile, so repeats read as slabs.</summary>
    public static Texture Concrete(int seed = 41, int size = 128) =>
        Paint("concrete", size, size, (u, v) =>
        {
            var n = ProceduralNoise.Fractal(seed, u, v, 6, 4);
            var pores = ProceduralNoise.Value(seed + 1, (int)(u * size), (int)(v * size));
            var c = Color.Lerp(Hex(0x9C9A94), Hex(0xBEBCB5), n);
            if (pores > 0.97f)
                c = Shade(c, 0.75f);
            var joint = MathF.Min(MathF.Min(u, 1f - u), MathF.Min(v, 1f - v)) * size;
            return joint < 1.5f ? Shade(c, 0.6f) : c;
        });

    /// <summary>
    /// Road asphalt: u runs across the road (0 to 1 is its full width), v along it. With
    /// <paramref name="laneMarks"/> it has solid white edge lines and a dashed centre line (one dash
    /// per tile), so the texture repeats along the road.
    /// </summary>
    public static Texture RoadAsphalt(bool laneMarks = true, int seed = 51, int size = 128) =>
        Paint(laneMarks ? "road" : "asphalt", size, size, (u, v) =>
        {
            var n = ProceduralNoise.Fractal(seed, u, v, 8, 3);
            var chip = ProceduralNoise.Value(seed + 2, (int)(u * size), (int)(v * size));
            var c = Color.Lerp(Hex(0x2E2F31), Hex(0x46474A), n);
            if (chip > 0.95f)
                c = Hex(0x5C5D60);
            // Wear: the wheel paths polished paler, and darker patches where the surface was mended.
            var worn = MathF.Max(Band(u, 0.27f, 0.07f), Band(u, 0.73f, 0.07f)) * (0.6f + 0.4f * n);
            c = Color.Lerp(c, Hex(0x5A5A5B), worn * 0.45f);
            var patchNoise = ProceduralNoise.Fractal(seed + 7, u, v, 3, 2);
            if (patchNoise > 0.68f)
                c = Shade(c, 0.78f);
            if (!laneMarks)
                return c;
            // Kerbs: pale concrete at both edges, the joints between stones every so often.
            if (u < 0.025f || u > 0.975f)
                return Shade(Color.Lerp(Hex(0xB9B6AE), Hex(0x9C998F), n), (v * 8f) % 1f < 0.06f ? 0.7f : 1f);
            var paint = Hex(0xE8E6DC);
            if (u is > 0.04f and < 0.07f || u is > 0.93f and < 0.96f)
                return Color.Lerp(paint, c, n * 0.12f);
            if (u is > 0.485f and < 0.515f && v is > 0.1f and < 0.6f)
                return Color.Lerp(Hex(0xF2C230), c, n * 0.12f);
            return c;
        });

    // 1 at the middle of a band of half width w round c, falling to 0 at its edges.
    private static float Band(float u, float c, float w) => Math.Clamp(1f - MathF.Abs(u - c) / w, 0f, 1f);

    /// <summary>
    /// Steel track tread: plates with raised cross bars (grousers) and link pins at both edges.
    /// The bars run across u and repeat along v, so scrolling the v offset moves the track.
    /// </summary>
    public static Texture TrackTread(int size = 64)
    {
        const int links = 4; // plates per tile along v
        return Paint("track", size, size, (u, v) =>
        {
            var t = v * links;
            var f = t - MathF.Floor(t); // 0..1 along one plate
            Color c;
            if (f < 0.08f)
                c = Hex(0x17171A); // gap between plates
            else if (f < 0.30f)
                c = Color.Lerp(Hex(0x8E8F94), Hex(0x5F6065), (f - 0.08f) / 0.22f); // the bar, lit on its leading edge
            else
                c = Color.Lerp(Hex(0x4A4B50), Hex(0x3A3B3F), (f - 0.30f) / 0.70f);
            var edge = MathF.Min(u, 1f - u);
            if (edge < 0.12f)
                c = f is > 0.45f and < 0.75f ? Hex(0x9A9BA0) : Hex(0x2A2B2E); // pins between the link plates
            return Shade(c, 0.94f + 0.1f * ProceduralNoise.Value(7, (int)(u * size), (int)(v * size)));
        });
    }

    private static Color Hex(uint rgb) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    private static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>Fills a texture by a function of the pixel centre (u, v), each in 0..1.</summary>
    private static Texture Paint(string name, int width, int height, Func<float, float, Color> colour)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var tex = new Texture(name, width, height);
        for (var y = 0; y < height; y++)
        {
            var v = (y + 0.5f) / height;
            for (var x = 0; x < width; x++)
                tex.SetPixel(x, y, colour((x + 0.5f) / width, v));
        }
        return tex;
    }
}
