using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace DigHaul.Platform.Raylib;

/// <summary>Our types to raylib's.</summary>
internal static class Convert
{
    public static RlColor ToRaylib(this Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Our matrices act on row vectors (v * M, translation in the last row); raylib and the
    /// shaders act on column vectors. The same numbers, transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(this Matrix4x4 m) => Matrix4x4.Transpose(m);

    public static Vector3 Rgb(this Color c) => new(c.R, c.G, c.B);
}
