/*
 * Holds colours as unclamped floats and converts them to and from bytes and hex text. Arithmetic
 * returns new values and may leave the 0 to 1 range; only the conversion to bytes brings channels
 * back into it.
 */
using System.Numerics;

namespace DigHaul.Platform;

/// <summary>A colour as four floats, red, green, blue and alpha, each 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    /// <summary>From 0..255 channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From a hex text such as "#FFAA00" or "FFAA00CC".</summary>
    public static Color FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length is not (6 or 8) || !uint.TryParse(h, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
            throw new FormatException($"\"{hex}\" is not a colour (#RRGGBB or #RRGGBBAA).");
        // Six digits carry no alpha, so the value moves up one byte and gets an opaque one: FFAA00
        // becomes FFAA00FF, the same layout as eight digits.
        if (h.Length == 6)
            v = (v << 8) | 0xFF;
        // Each cast keeps only the lowest eight bits, so the shifts need no masks.
        return FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public static Color Lerp(Color a, Color b, float t)
    {
        // Clamping keeps the result between the two colours when t overshoots.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled too, so halving an opaque colour also makes it half transparent.
    /// </summary>
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public Vector4 ToVector4() => new(R, G, B, A);

    /// <summary>
    /// Clamping comes before the cast, which would otherwise not saturate; 0.5 gives 127.5, rounded
    /// to 128.
    /// </summary>
    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)Math.Round(Math.Clamp(R, 0f, 1f) * 255), (byte)Math.Round(Math.Clamp(G, 0f, 1f) * 255),
         (byte)Math.Round(Math.Clamp(B, 0f, 1f) * 255), (byte)Math.Round(Math.Clamp(A, 0f, 1f) * 255));
}
