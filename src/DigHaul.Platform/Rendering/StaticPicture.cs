using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Rendering;

/// <summary>
/// Where a picture of static renderers seen from straight above lies: the ground rectangle it
/// covers (x and z), the heights between which it was drawn, and its size in texels: powers of
/// two, with square texels; a large area gets fewer of them a unit rather than more than the
/// largest size.
/// </summary>
public readonly record struct StaticPicture(Vector2 Min, Vector2 Max, float Bottom, float Top, int Width, int Height)
{
    /// <summary>
    /// The picture round <paramref name="items"/>' bounds at <paramref name="texelsPerUnit"/>,
    /// at most <paramref name="maxTexels"/> a side; null when there is nothing to draw.
    /// </summary>
    public static StaticPicture? Fit(IReadOnlyList<DrawItem> items, float texelsPerUnit, int maxTexels)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var item in items)
        {
            if (item.Renderer.Mesh is not { } mesh || mesh.VertexCount == 0)
                continue;
            var a = mesh.BoundsMin;
            var b = mesh.BoundsMax;
            for (var corner = 0; corner < 8; corner++)
            {
                var p = Vector3.Transform(new Vector3((corner & 1) == 0 ? a.X : b.X, (corner & 2) == 0 ? a.Y : b.Y, (corner & 4) == 0 ? a.Z : b.Z), item.World);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (!(min.X <= max.X) || maxTexels < 1 || !(texelsPerUnit > 0f))
            return null;
        // A unit's margin all round: an edge texel is not cut in half, and a flat picture still has a depth.
        min -= Vector3.One;
        max += Vector3.One;
        var extent = new Vector2(max.X - min.X, max.Z - min.Z);
        // Sizes are powers of two, as the game's other pictures are: a software renderer builds a
        // pixel program for each kind of picture it samples, and those for the others serve this one.
        var largest = (int)BitOperations.RoundUpToPowerOf2((uint)maxTexels);
        if (largest > maxTexels)
            largest >>= 1;
        var longest = Math.Max(extent.X, extent.Y);
        var scale = Math.Min(texelsPerUnit, largest / longest);
        // A side a little over a power of two keeps that power and a fifth less detail at most,
        // rather than twice the texels.
        var fits = (float)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, (int)MathF.Ceiling(longest * scale / 1.25f)));
        if (fits < longest * scale)
            scale = fits / longest;
        var width = Math.Min(PowerOfTwo(extent.X * scale), largest);
        var height = Math.Min(PowerOfTwo(extent.Y * scale), largest);
        // The rectangle grows to the whole texels, so a texel covers the same ground both ways.
        var covered = new Vector2(width, height) / scale;
        var from = new Vector2(min.X, min.Z) - (covered - extent) * 0.5f;
        return new StaticPicture(from, from + covered, min.Y, max.Y, width, height);
    }

    // The texels a side needs, up to a power of two (a hair over a whole number is that number).
    private static int PowerOfTwo(float texels) => (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, (int)MathF.Ceiling(texels - 1e-3f)));

    /// <summary>
    /// World to clip space (row vectors) for drawing the picture: looking down, x to the right
    /// and +z up the picture, so its bottom row is the rectangle's low-z edge; the top height at
    /// the near plane, the bottom at the far one.
    /// </summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            var centre = (Min + Max) * 0.5f;
            var half = (Max - Min) * 0.5f;
            var depth = Math.Max(Top - Bottom, 1e-3f);
            return new Matrix4x4(
                1f / half.X, 0, 0, 0,
                0, 0, -2f / depth, 0,
                0, 1f / half.Y, 0, 0,
                -centre.X / half.X, -centre.Y / half.Y, 2f * Top / depth - 1f, 1);
        }
    }

    /// <summary>
    /// A flat quad over the rectangle at height zero, texture coordinates from (0, 0) at its
    /// low corner to (1, 1), which shows the picture where it was drawn.
    /// </summary>
    public Mesh Quad()
    {
        Vector3[] positions = [new(Min.X, 0, Min.Y), new(Max.X, 0, Min.Y), new(Max.X, 0, Max.Y), new(Min.X, 0, Max.Y)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Color[] colours = [Color.White, Color.White, Color.White, Color.White];
        return new Mesh("Static picture", positions, normals, uvs, [0, 2, 1, 0, 3, 2], colours);
    }
}
