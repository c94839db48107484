using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Look;

/// <summary>Pictures and sounds of the look scene, made in code.</summary>
internal static class LookArt
{
    /// <summary>A repeatable value noise in 0..1 for integer cells.</summary>
    public static float Hash(int x, int y)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            return (h ^ (h >> 16)) / (float)uint.MaxValue;
        }
    }

    /// <summary>Asphalt with yellow edge lines and a dashed white centre line; u across the road, v along it.</summary>
    public static Texture Road()
    {
        const int w = 64, h = 128;
        var t = new Texture("road", w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var g = 0.22f + 0.06f * Hash(x, y) + 0.03f * Hash(x / 4, y / 4);
                var c = new Color(g, g, g * 1.05f);
                if (x is >= 3 and <= 4 || x is >= w - 5 and <= w - 4)
                    c = new Color(0.85f, 0.72f, 0.18f);
                else if (x is >= w / 2 - 1 and <= w / 2 && y % 64 < 36)
                    c = new Color(0.92f, 0.92f, 0.9f);
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>Wooden planks for crates.</summary>
    public static Texture Planks()
    {
        const int s = 32;
        var t = new Texture("planks", s, s);
        for (var y = 0; y < s; y++)
        {
            for (var x = 0; x < s; x++)
            {
                var seam = y % 8 == 0 || x is 0 or s - 1;
                var grain = 0.85f + 0.15f * Hash(x / 6, y);
                var c = seam ? new Color(0.35f, 0.22f, 0.12f) : new Color(0.72f * grain, 0.52f * grain, 0.3f * grain);
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>A belt of dark ribs; its offset scrolls to make it run.</summary>
    public static Texture Belt()
    {
        const int s = 16;
        var t = new Texture("belt", s, s);
        for (var y = 0; y < s; y++)
        {
            for (var x = 0; x < s; x++)
                t.SetPixel(x, y, y % 8 < 2 ? new Color(0.9f, 0.75f, 0.2f) : new Color(0.12f, 0.12f, 0.13f));
        }
        return t;
    }

    /// <summary>A gold coin with a darker rim, see-through around it.</summary>
    public static Texture Coin()
    {
        const int s = 64;
        var t = new Texture("coin", s, s) { Repeat = false };
        for (var y = 0; y < s; y++)
        {
            for (var x = 0; x < s; x++)
            {
                var dx = x - s / 2 + 0.5f;
                var dy = y - s / 2 + 0.5f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var c = r > 31 ? Color.Clear
                    : r > 26 ? new Color(0.75f, 0.52f, 0.1f)
                    : (MathF.Abs(dx) < 4 && MathF.Abs(dy) < 16) || (MathF.Abs(dy) < 4 && MathF.Abs(dx) < 12) ? new Color(0.85f, 0.6f, 0.12f)
                    : new Color(1f, 0.82f, 0.25f);
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>A white ring for round gauges (tinted and filled radially by the interface).</summary>
    public static Texture Ring()
    {
        const int s = 128;
        var t = new Texture("ring", s, s) { Repeat = false };
        for (var y = 0; y < s; y++)
        {
            for (var x = 0; x < s; x++)
            {
                var dx = x - s / 2 + 0.5f;
                var dy = y - s / 2 + 0.5f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // A pixel of soft edge inside and out keeps the ring round at any size.
                var alpha = Math.Clamp(Math.Min(63.5f - r, r - 44f), 0f, 1f);
                t.SetPixel(x, y, Color.White.WithAlpha(alpha));
            }
        }
        return t;
    }

    /// <summary>A diesel idle: a low buzz with a beat, one second that loops without a click.</summary>
    public static AudioClip EngineHum()
    {
        const int rate = 22050;
        var samples = new float[rate];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            var saw = 2f * (t * 55f % 1f) - 1f;
            var thump = MathF.Sin(MathF.Tau * 28f * t) * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 6f * t));
            samples[i] = 0.25f * saw + 0.35f * thump + 0.05f * (Hash(i, 7) - 0.5f);
        }
        return new AudioClip("engine hum", rate, samples);
    }

    /// <summary>A short reversing beep.</summary>
    public static AudioClip Beep()
    {
        const int rate = 22050;
        var samples = new float[rate / 5];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            var envelope = Math.Min(1f, Math.Min(i, samples.Length - i) / 200f);
            samples[i] = 0.4f * envelope * MathF.Sin(MathF.Tau * 1046f * t);
        }
        return new AudioClip("beep", rate, samples);
    }
}
