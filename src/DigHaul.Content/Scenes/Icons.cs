/*
 * Each picture is a yes-or-no test on a point, which the painter runs once per pixel when the
 * class is initialised; the textures are then shared. Points run from 0 to 1 across the square
 * with Y growing downwards, as the lock's shackle above its body shows.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Scenes;

/// <summary>The interface's small pictures, drawn in code: the sound switch's two states and the level lock.</summary>
internal static class Icons
{
    private const int Size = 64;

    public static Texture SoundOn { get; } = Paint("sound_on", (p) => Speaker(p) || Waves(p));

    public static Texture SoundOff { get; } = Paint("sound_off", (p) => Speaker(p) || Cross(p));

    public static Texture Lock { get; } = Paint("lock", (p) =>
    {
        var body = p.X is > 0.22f and < 0.78f && p.Y is > 0.45f and < 0.88f;
        // The upper half of a ring, from 0.135 to 0.245 out from the body's top edge, so its feet
        // span X 0.255 to 0.745, within the body's width.
        var shackle = MathF.Abs(Vector2.Distance(p, new Vector2(0.5f, 0.45f)) - 0.19f) < 0.055f && p.Y < 0.45f;
        var keyhole = Vector2.Distance(p, new Vector2(0.5f, 0.62f)) < 0.06f || (MathF.Abs(p.X - 0.5f) < 0.025f && p.Y is > 0.62f and < 0.76f);
        return (body && !keyhole) || shackle;
    });

    private static bool Speaker(Vector2 p)
    {
        var box = p.X is > 0.12f and < 0.3f && p.Y is > 0.38f and < 0.62f;
        // Half-height grows from 0.12, matching the box where they meet, to 0.34 at X 0.5.
        var cone = p.X is >= 0.3f and < 0.5f && MathF.Abs(p.Y - 0.5f) < 0.12f + (p.X - 0.3f) * 1.1f;
        return box || cone;
    }

    private static bool Waves(Vector2 p)
    {
        var d = Vector2.Distance(p, new Vector2(0.45f, 0.5f));
        var inFront = p.X > 0.56f && MathF.Abs(p.Y - 0.5f) < (p.X - 0.45f) * 1.2f;
        return inFront && (MathF.Abs(d - 0.2f) < 0.035f || MathF.Abs(d - 0.34f) < 0.035f);
    }

    private static bool Cross(Vector2 p)
    {
        // Centred at X 0.72, the cross starts at 0.56 and stays clear of the cone.
        var q = p - new Vector2(0.72f, 0.5f);
        return MathF.Abs(q.X) < 0.16f && MathF.Abs(q.Y) < 0.16f && (MathF.Abs(q.X - q.Y) < 0.05f || MathF.Abs(q.X + q.Y) < 0.05f);
    }

    /// <summary>White where <paramref name="inside"/> holds, clear elsewhere; the image's colour tints it.</summary>
    private static Texture Paint(string name, Func<Vector2, bool> inside)
    {
        var t = new Texture(name, Size, Size) { Repeat = false };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
                t.SetPixel(x, y, inside(new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size)) ? Color.White : new Color(1f, 1f, 1f, 0f));
        }
        return t;
    }
}
