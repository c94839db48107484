using System.Numerics;

namespace DigHaul.Platform.Assets;

/// <summary>
/// Terrain heights on a regular grid: (Width + 1) x (Depth + 1) samples, <see cref="CellSize"/>
/// apart, starting at <see cref="Origin"/> (the world x, z of sample 0, 0). The terrain's
/// collider and its mesh are both made from it, so what the player sees is what the wheels touch.
/// </summary>
public sealed class HeightGrid
{
    private readonly float[] heights;

    public HeightGrid(int width, int depth, float cellSize, Vector2 origin)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(depth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        Origin = origin;
        heights = new float[(width + 1) * (depth + 1)];
    }

    /// <summary>Cells across (x).</summary>
    public int Width { get; }

    /// <summary>Cells along (z).</summary>
    public int Depth { get; }

    public float CellSize { get; }

    public Vector2 Origin { get; }

    public float SizeX => Width * CellSize;

    public float SizeZ => Depth * CellSize;

    /// <summary>The height of sample (ix, iz), 0 &lt;= ix &lt;= Width, 0 &lt;= iz &lt;= Depth.</summary>
    public float this[int ix, int iz]
    {
        get => heights[iz * (Width + 1) + ix];
        set => heights[iz * (Width + 1) + ix] = value;
    }

    /// <summary>The surface height at world (x, z), bilinear between samples, clamped at the edges.</summary>
    public float HeightAt(float x, float z)
    {
        var fx = Math.Clamp((x - Origin.X) / CellSize, 0f, Width);
        var fz = Math.Clamp((z - Origin.Y) / CellSize, 0f, Depth);
        var ix = Math.Min((int)fx, Width - 1);
        var iz = Math.Min((int)fz, Depth - 1);
        var tx = fx - ix;
        var tz = fz - iz;
        var h00 = this[ix, iz];
        var h10 = this[ix + 1, iz];
        var h01 = this[ix, iz + 1];
        var h11 = this[ix + 1, iz + 1];
        return (h00 * (1 - tx) + h10 * tx) * (1 - tz) + (h01 * (1 - tx) + h11 * tx) * tz;
    }

    /// <summary>Fills every sample from a function of world (x, z).</summary>
    public void Fill(Func<float, float, float> height)
    {
        for (var iz = 0; iz <= Depth; iz++)
        {
            for (var ix = 0; ix <= Width; ix++)
                this[ix, iz] = height(Origin.X + ix * CellSize, Origin.Y + iz * CellSize);
        }
    }
}
