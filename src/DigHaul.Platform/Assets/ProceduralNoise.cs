using System.Diagnostics.CodeAnalysis;

namespace DigHaul.Platform.Assets;

/// <summary>
/// Seeded, repeatable noise for generated textures and sounds. Everything is a pure function of
/// the seed and the coordinates, so a texture or a sound is the same on every run and machine.
/// </summary>
public static class ProceduralNoise
{
    /// <summary>A well-mixed 32-bit hash of a seed and two integers.</summary>
    public static uint Hash(int seed, int x, int y = 0)
    {
        unchecked
        {
            var h = (uint)seed * 0x9E3779B1u;
            h ^= (uint)x * 0x85EBCA77u;
            h = (h << 13) | (h >> 19);
            h ^= (uint)y * 0xC2B2AE3Du;
            h ^= h >> 16;
            h *= 0x7FEB352Du;
            h ^= h >> 15;
            h *= 0x846CA68Bu;
            h ^= h >> 16;
            return h;
        }
    }

    /// <summary>A value in 0 (inclusive) to 1 (exclusive) from a seed and two integers.</summary>
    public static float Value(int seed, int x, int y = 0) => (Hash(seed, x, y) >> 8) * (1f / 16777216f);

    private static int Wrap(int i, int period) => ((i % period) + period) % period;

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    /// <summary>
    /// Value noise in 0..1 at (x, y) measured in lattice cells, repeating every
    /// <paramref name="period"/> cells in both directions (so a texture made from it tiles).
    /// </summary>
    public static float Tiled(int seed, float x, float y, int period)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var tx = Smooth(x - x0);
        var ty = Smooth(y - y0);
        var a = Value(seed, Wrap(x0, period), Wrap(y0, period));
        var b = Value(seed, Wrap(x0 + 1, period), Wrap(y0, period));
        var c = Value(seed, Wrap(x0, period), Wrap(y0 + 1, period));
        var d = Value(seed, Wrap(x0 + 1, period), Wrap(y0 + 1, period));
        return (a + (b - a) * tx) * (1f - ty) + (c + (d - c) * tx) * ty;
    }

    /// <summary>
    /// Several octaves of <see cref="Tiled"/> over a unit square (u, v in 0..1) that tiles:
    /// the first octave has <paramref name="cells"/> cells across, each next one twice as many.
    /// Result in 0..1.
    /// </summary>
    public static float Fractal(int seed, float u, float v, int cells, int octaves = 3, float persistence = 0.5f)
    {
        var sum = 0f;
        var amp = 1f;
        var norm = 0f;
        var n = cells;
        for (var o = 0; o < octaves; o++)
        {
            sum += Tiled(seed + o * 1013, u * n, v * n, n) * amp;
            norm += amp;
            amp *= persistence;
            n *= 2;
        }
        return sum / norm;
    }

    /// <summary>
    /// Cellular noise over a unit square that tiles, with <paramref name="cells"/> cells across:
    /// the distances (in cells) to the nearest and second-nearest feature points, and the
    /// nearest point's cell id.
    /// </summary>
    public static (float Nearest, float Second, int Cell) Cellular(int seed, float u, float v, int cells)
    {
        var x = u * cells;
        var y = v * cells;
        var cx = (int)MathF.Floor(x);
        var cy = (int)MathF.Floor(y);
        var f1 = float.MaxValue;
        var f2 = float.MaxValue;
        var id = 0;
        for (var j = -1; j <= 1; j++)
        {
            for (var i = -1; i <= 1; i++)
            {
                var gx = Wrap(cx + i, cells);
                var gy = Wrap(cy + j, cells);
                var px = cx + i + Value(seed, gx, gy);
                var py = cy + j + Value(seed + 7, gx, gy);
                var d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < f1)
                {
                    f2 = f1;
                    f1 = d;
                    id = gy * cells + gx;
                }
                else if (d < f2)
                {
                    f2 = d;
                }
            }
        }
        return (f1, f2, id);
    }

    /// <summary>A small repeatable random stream (xorshift) for sounds.</summary>
    [SuppressMessage("Naming", "CA1711", Justification = "Always named through its outer class (ProceduralNoise.Stream), so it is not taken for an I/O stream.")]
    public sealed class Stream
    {
        private uint state;

        public Stream(int seed)
        {
            state = Hash(seed, 0x5EED) | 1u;
        }

        /// <summary>The next value in 0 (inclusive) to 1 (exclusive).</summary>
        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (1f / 16777216f);
        }

        /// <summary>The next value in -1 to 1.</summary>
        public float NextSigned() => Next() * 2f - 1f;
    }
}
