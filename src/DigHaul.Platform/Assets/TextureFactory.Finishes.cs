namespace DigHaul.Platform.Assets;

// The garage's paint schemes. A truck finish is a side view of the body: u runs from the front of
// the truck (0) to the back (1), v from the roof (0) to the sills (1); the models map their painted
// panels that way.
public static partial class TextureFactory
{
    public const int TruckFinishCount = 15;

    public const int FinishWidth = 256;
    public const int FinishHeight = 128;

    /// <summary>The names the garage can show for truck finishes 0 to 14.</summary>
    public static IReadOnlyList<string> TruckFinishNames { get; } =
    [
        "Site Yellow", "Fire Red", "Sky Two-Tone", "Forest Stripes", "Hazard", "Hot Rod Flames", "Woodland Camo",
        "Desert Camo", "Racing Checker", "Purple Streak", "Ocean Fade", "Polka Pink", "Urban Pixel", "Lightning", "Gold Rush",
    ];

    /// <summary>The 15 excavator colours of the garage, index 0 (the classic yellow) to 14.</summary>
    public static IReadOnlyList<Color> ExcavatorColors { get; } =
    [
        Hex(0xF2B705), // classic yellow
        Hex(0xE86A10), // orange
        Hex(0xC62828), // red
        Hex(0x8BC34A), // lime
        Hex(0x2E7D32), // green
        Hex(0x1E4FA8), // blue
        Hex(0x5EB8E8), // sky
        Hex(0xF2F2EE), // white
        Hex(0x8A8C90), // grey
        Hex(0x2B2C30), // charcoal
        Hex(0x6A3FA0), // purple
        Hex(0xF06AA8), // pink
        Hex(0x12867F), // teal
        Hex(0x7A5230), // brown
        Hex(0xC9A227), // gold
    ];

    public static IReadOnlyList<string> ExcavatorColorNames { get; } =
    [
        "Classic Yellow", "Orange", "Red", "Lime", "Green", "Blue", "Sky", "White", "Grey", "Charcoal", "Purple", "Pink",
        "Teal", "Brown", "Gold",
    ];

    /// <summary>Truck finish <paramref name="index"/> (0 to 14) as a 256 x 128 texture.</summary>
    public static Texture TruckFinishes(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, TruckFinishCount);
        Func<float, float, Color> scheme = index switch
        {
            0 => SiteYellow,
            1 => FireRed,
            2 => SkyTwoTone,
            3 => ForestStripes,
            4 => HazardBand,
            5 => Flames,
            6 => (u, v) => Camo(u, v, 61, [Hex(0x3B4A2A), Hex(0x5C6B35), Hex(0x2A2A20), Hex(0x7A6A45)]),
            7 => (u, v) => Camo(u, v, 71, [Hex(0xC9B38A), Hex(0xA88C5E), Hex(0xE0D2AE), Hex(0x8C6E4A)]),
            8 => RacingChecker,
            9 => PurpleStreak,
            10 => OceanFade,
            11 => PolkaPink,
            12 => UrbanPixel,
            13 => Lightning,
            _ => GoldRush,
        };
        var name = "finish_" + index;
        return Paint(name, FinishWidth, FinishHeight, scheme);
    }

    /// <summary>All 15 truck finishes in order.</summary>
    public static IReadOnlyList<Texture> AllTruckFinishes() =>
        Enumerable.Range(0, TruckFinishCount).Select(TruckFinishes).ToArray();

    private static float Grime(float u, float v, int seed) => 0.93f + 0.07f * ProceduralNoise.Fractal(seed, u, v, 8, 2);

    private static Color SiteYellow(float u, float v)
    {
        if (v is > 0.62f and < 0.70f)
            return Hex(0x1C1C1C);
        return Shade(Hex(0xF2B705), Grime(u, v, 1));
    }

    private static Color FireRed(float u, float v)
    {
        if (v is > 0.50f and < 0.53f || v is > 0.57f and < 0.60f)
            return Hex(0xF4F4F0);
        return Shade(Hex(0xC0161B), Grime(u, v, 2));
    }

    private static Color SkyTwoTone(float u, float v)
    {
        if (v is > 0.48f and < 0.52f)
            return Hex(0x0E2A55);
        return v < 0.5f ? Hex(0xF3F5F8) : Shade(Hex(0x2F7FD8), Grime(u, v, 3));
    }

    private static Color ForestStripes(float u, float v)
    {
        var band = v * 8f;
        var f = band - MathF.Floor(band);
        if (v > 0.3f && f < 0.35f)
            return Hex(0xF5D33A);
        return Shade(Hex(0x1F6B3A), Grime(u, v, 4));
    }

    private static Color HazardBand(float u, float v)
    {
        if (v > 0.68f)
        {
            // Diagonal black and yellow chevrons along the sills.
            var t = (u * 16f + v * 4f) % 1f;
            return t < 0.5f ? Hex(0x111111) : Hex(0xF7D117);
        }
        return Shade(Hex(0xF07A12), Grime(u, v, 5));
    }

    private static Color Flames(float u, float v)
    {
        var body = Shade(Hex(0x141416), Grime(u, v, 6));
        // Tongues of flame lick back from the front, longest through the middle of the panel.
        var d = MathF.Abs(v - 0.62f);
        if (d > 0.3f)
            return body;
        var tongue = 0.58f - d * 1.1f + 0.09f * MathF.Sin(v * 58f) + 0.04f * MathF.Sin(v * 131f + 1.3f);
        if (u > tongue)
            return body;
        var k = u / MathF.Max(tongue, 0.01f);
        var flame = k < 0.45f ? Color.Lerp(Hex(0xFFF1A0), Hex(0xFFB020), k / 0.45f) : Color.Lerp(Hex(0xFFB020), Hex(0xD8261A), (k - 0.45f) / 0.55f);
        return tongue - u < 0.012f ? Hex(0xFFE27A) : flame;
    }

    private static Color Camo(float u, float v, int seed, Color[] palette)
    {
        // Blotches: thresholds of two noise fields give four interlocking shapes.
        var a = ProceduralNoise.Fractal(seed, u, v * 0.5f, 4, 3);
        var b = ProceduralNoise.Fractal(seed + 1, u, v * 0.5f, 6, 2);
        var i = (a > 0.52f ? 1 : 0) + (b > 0.55f ? 2 : 0);
        return palette[i];
    }

    private static Color RacingChecker(float u, float v)
    {
        if (v is > 0.45f and < 0.66f)
        {
            var cx = (int)(u * 32f);
            var cy = (int)((v - 0.45f) * 32f * 2f);
            return ((cx + cy) & 1) == 0 ? Hex(0x111111) : Hex(0xF8F8F8);
        }
        var sheen = 0.85f + 0.15f * (1f - v);
        return Shade(Hex(0xB8BCC2), sheen);
    }

    private static Color PurpleStreak(float u, float v)
    {
        var t = (u * 6f - v * 1.5f) % 1f;
        if (t < 0)
            t += 1f;
        if (t < 0.18f)
            return Hex(0xFF7AC8);
        if (t < 0.24f)
            return Hex(0xF4F0FA);
        return Shade(Hex(0x4E1F86), Grime(u, v, 9));
    }

    private static Color OceanFade(float u, float v)
    {
        var wave = 0.55f + 0.05f * MathF.Sin(u * MathF.Tau * 4f);
        if (MathF.Abs(v - wave) < 0.025f)
            return Hex(0xF4FBFF);
        return Color.Lerp(Hex(0x2ED1C4), Hex(0x0B1F5C), v);
    }

    private static Color PolkaPink(float u, float v)
    {
        // Dots on a staggered grid; the aspect of the texture is 2:1, so scale u to keep them round.
        var x = u * 16f;
        var y = v * 8f;
        var row = MathF.Floor(y);
        x += (row % 2f) * 0.5f;
        var dx = x - MathF.Floor(x) - 0.5f;
        var dy = y - row - 0.5f;
        return dx * dx + dy * dy < 0.07f ? Hex(0xFFFFFF) : Shade(Hex(0xE8559A), Grime(u, v, 11));
    }

    private static Color UrbanPixel(float u, float v)
    {
        // Blocky digital camo: noise sampled on an 8-pixel grid.
        var bu = MathF.Floor(u * 32f) / 32f;
        var bv = MathF.Floor(v * 16f) / 16f;
        var n = ProceduralNoise.Fractal(121, bu, bv * 0.5f, 4, 3);
        return n switch
        {
            < 0.42f => Hex(0x2F3136),
            < 0.52f => Hex(0x6B6E75),
            < 0.62f => Hex(0x9EA2A8),
            _ => Hex(0xD4D6DA),
        };
    }

    private static Color Lightning(float u, float v)
    {
        // A zigzag bolt along the whole side, black edged.
        var zig = (u * 10f) % 1f;
        var centre = 0.55f + (zig < 0.5f ? zig : 1f - zig) * 0.3f - 0.075f;
        var d = MathF.Abs(v - centre);
        if (d < 0.05f)
            return Hex(0xFFF24A);
        if (d < 0.075f)
            return Hex(0x0A0A0A);
        return Shade(Hex(0x7ED321), Grime(u, v, 13));
    }

    private static Color GoldRush(float u, float v)
    {
        if (v > 0.78f)
            return Hex(0x15120C);
        // Bright diagonal sheen bands over a gold base.
        var s = 0.5f + 0.5f * MathF.Sin((u * 3f + v) * MathF.Tau);
        return Color.Lerp(Hex(0x9C7414), Hex(0xF4D56A), s * 0.8f);
    }
}
