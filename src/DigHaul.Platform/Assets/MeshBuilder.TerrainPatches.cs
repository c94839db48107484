using System.Numerics;

namespace DigHaul.Platform.Assets;

/// <summary>
/// One square of the ground at several levels of detail: level k keeps every 2^k-th sample. Each
/// level knows how far (in height) it strays from the full grid, so a view can pick the coarsest
/// level whose error stays under a pixel.
/// </summary>
public sealed class TerrainPatch
{
    internal TerrainPatch(Mesh[] levels, float[] errors, Vector3 boundsMin, Vector3 boundsMax)
    {
        Levels = levels;
        Errors = errors;
        BoundsMin = boundsMin;
        BoundsMax = boundsMax;
    }

    /// <summary>The meshes, finest first.</summary>
    public IReadOnlyList<Mesh> Levels { get; }

    /// <summary>For each level, the largest height difference from the full grid over the patch (0 for the finest).</summary>
    public IReadOnlyList<float> Errors { get; }

    public Vector3 BoundsMin { get; }

    public Vector3 BoundsMax { get; }
}

// Ground in patches with levels of detail, and coarse ground for maps.
public sealed partial class MeshBuilder
{
    /// <summary>
    /// The terrain of <paramref name="grid"/> as patches of <paramref name="patchCells"/> cells a
    /// side, each at <paramref name="levels"/> levels of detail (every sample, every 2nd, 4th ...).
    /// Every level takes its normals from the full grid, so the light on the ground does not shift
    /// when a patch changes level. Inner edges carry a skirt, a strip hanging straight down from the
    /// edge, so where neighbours of different levels meet no crack opens; the grid's outer border
    /// has none. Texture coordinates are those of <see cref="Terrain"/>. <paramref name="colours"/>,
    /// one a sample (see <see cref="GroundColours"/>), become the vertices' colours, skirts included.
    /// Every level but the coarsest carries the next one's shape and colours as its
    /// <see cref="Mesh.Morph"/>, so a view can fade a patch into its next level before it swaps
    /// to it, and the swap does not show; the coarsest carries targets that leave it as it is, so
    /// that the whole ground draws alike.
    /// </summary>
    public static IReadOnlyList<TerrainPatch> TerrainPatches(HeightGrid grid, int patchCells = 16, int levels = 4, float tilesPerCell = 1f, string name = "Terrain", Color[]? colours = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(patchCells, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(patchCells, MaxTerrainChunkCells - 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(levels, 1);
        CheckColours(grid, colours);
        var patches = new List<(int X, int Z, int Nx, int Nz, float[] Errors)>();
        var worst = 0f;
        for (var cz = 0; cz < grid.Depth; cz += patchCells)
        {
            for (var cx = 0; cx < grid.Width; cx += patchCells)
            {
                var nx = Math.Min(patchCells, grid.Width - cx);
                var nz = Math.Min(patchCells, grid.Depth - cz);
                var errors = new float[levels];
                for (var l = 1; l < levels; l++)
                    errors[l] = Math.Max(errors[l - 1], LevelError(grid, cx, cz, nx, nz, 1 << l));
                worst = Math.Max(worst, errors[^1]);
                patches.Add((cx, cz, nx, nz, errors));
            }
        }
        // Deep enough to span the widest gap two neighbours can leave between them, with room to spare.
        var skirt = 2f * worst + 0.25f * grid.CellSize;
        var result = new List<TerrainPatch>(patches.Count);
        foreach (var (cx, cz, nx, nz, errors) in patches)
        {
            var meshes = new Mesh[levels];
            for (var l = 0; l < levels; l++)
            {
                meshes[l] = TerrainSection(grid, cx, cz, nx, nz, 1 << l, tilesPerCell, skirt, $"{name}_{cx / patchCells}_{cz / patchCells}_L{l}", colours);
                meshes[l].Morph = l + 1 < levels ? MorphTargets(grid, meshes[l], cx, cz, nx, nz, 2 << l, colours) : MorphInPlace(meshes[l]);
            }
            var min = meshes[0].BoundsMin;
            var max = meshes[0].BoundsMax;
            result.Add(new TerrainPatch(meshes, errors, min, max));
        }
        return result;
    }

    /// <summary>
    /// The whole terrain with only every <paramref name="step"/>-th sample and no skirts, in as few
    /// chunks as 16-bit indices allow: ground for a map seen from far above.
    /// </summary>
    public static IReadOnlyList<Mesh> CoarseTerrain(HeightGrid grid, int step, float tilesPerCell = 1f, string name = "Terrain_Coarse", Color[]? colours = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(step, 1);
        CheckColours(grid, colours);
        var span = MaxTerrainChunkCells * step;
        var chunks = new List<Mesh>();
        for (var cz = 0; cz < grid.Depth; cz += span)
        {
            for (var cx = 0; cx < grid.Width; cx += span)
                chunks.Add(TerrainSection(grid, cx, cz, Math.Min(span, grid.Width - cx), Math.Min(span, grid.Depth - cz), step, tilesPerCell, 0f, $"{name}_{cx / span}_{cz / span}", colours));
        }
        return chunks;
    }

    /// <summary>Sample offsets 0, step, 2 step ... and always the last one, n.</summary>
    private static int[] Samples(int n, int step)
    {
        var list = new List<int>();
        for (var i = 0; i < n; i += step)
            list.Add(i);
        list.Add(n);
        return list.ToArray();
    }

    /// <summary>The largest height difference between the full grid and the surface made of every <paramref name="step"/>-th sample.</summary>
    private static float LevelError(HeightGrid grid, int x0, int z0, int nx, int nz, int step)
    {
        var xs = Samples(nx, step);
        var zs = Samples(nz, step);
        var worst = 0f;
        for (var j = 0; j + 1 < zs.Length; j++)
        {
            for (var i = 0; i + 1 < xs.Length; i++)
            {
                int ax = x0 + xs[i], bx = x0 + xs[i + 1], az = z0 + zs[j], bz = z0 + zs[j + 1];
                Vector4 h00 = new(grid[ax, az]), h10 = new(grid[bx, az]), h01 = new(grid[ax, bz]), h11 = new(grid[bx, bz]);
                for (var z = az; z <= bz; z++)
                {
                    for (var x = ax; x <= bx; x++)
                    {
                        var u = (x - ax) / (float)(bx - ax);
                        var v = (z - az) / (float)(bz - az);
                        var h = AcrossCell(h00, h10, h01, h11, u, v).X;
                        worst = Math.Max(worst, MathF.Abs(grid[x, z] - h));
                    }
                }
            }
        }
        return worst;
    }

    /// <summary>
    /// For each vertex of <paramref name="mesh"/> (a section of the grid), where the surface made
    /// of every <paramref name="step"/>-th sample passes it, with the same triangles as that
    /// level's mesh: how much higher or lower than the vertex, and its colour there. A skirt's
    /// vertex moves with the edge vertex it hangs from.
    /// </summary>
    private static Vector4[] MorphTargets(HeightGrid grid, Mesh mesh, int x0, int z0, int nx, int nz, int step, Color[]? colours)
    {
        var xs = Samples(nx, step);
        var zs = Samples(nz, step);
        var cs = grid.CellSize;
        var morph = new Vector4[mesh.VertexCount];
        var stride = grid.Width + 1;
        // A sample's height and colour, (h, r, g, b).
        Vector4 Corner(int x, int z)
        {
            if (colours is null)
                return new Vector4(grid[x, z], 1f, 1f, 1f);
            var c = colours[z * stride + x];
            return new Vector4(grid[x, z], c.R, c.G, c.B);
        }
        for (var v = 0; v < morph.Length; v++)
        {
            var at = mesh.Positions[v];
            var x = (int)MathF.Round((at.X - grid.Origin.X) / cs) - x0;
            var z = (int)MathF.Round((at.Z - grid.Origin.Y) / cs) - z0;
            var i = SpanOf(xs, x);
            var j = SpanOf(zs, z);
            int ax = x0 + xs[i], bx = x0 + xs[i + 1], az = z0 + zs[j], bz = z0 + zs[j + 1];
            var u = (x + x0 - ax) / (float)(bx - ax);
            var w = (z + z0 - az) / (float)(bz - az);
            var target = AcrossCell(Corner(ax, az), Corner(bx, az), Corner(ax, bz), Corner(bx, bz), u, w);
            // A skirt's vertex hangs below its edge vertex by the skirt's depth, and moves with it.
            target.X -= grid[x + x0, z + z0];
            morph[v] = target;
        }
        return morph;
    }

    /// <summary>
    /// Values at the corners of a cell, (0, 0), (1, 0), (0, 1) and (1, 1), blended at (u, v)
    /// across the cell's two triangles as the meshes split it: the diagonal runs from (1, 0) to (0, 1).
    /// </summary>
    private static Vector4 AcrossCell(Vector4 c00, Vector4 c10, Vector4 c01, Vector4 c11, float u, float v) =>
        u + v <= 1f
            ? c00 + u * (c10 - c00) + v * (c01 - c00)
            : c11 + (1f - u) * (c01 - c11) + (1f - v) * (c10 - c11);

    /// <summary>Morph targets that leave every vertex of <paramref name="mesh"/> where it is, in its own colour.</summary>
    internal static Vector4[] MorphInPlace(Mesh mesh) =>
        [.. Enumerable.Range(0, mesh.VertexCount).Select(v => mesh.Colors is { } c ? new Vector4(0f, c[v].R, c[v].G, c[v].B) : new Vector4(0f, 1f, 1f, 1f))];

    /// <summary>The index of the span between two of <paramref name="samples"/> that holds <paramref name="at"/> (the last span for the last sample).</summary>
    private static int SpanOf(int[] samples, int at)
    {
        var found = Array.BinarySearch(samples, at);
        var span = found >= 0 ? found : ~found - 1;
        return Math.Clamp(span, 0, samples.Length - 2);
    }

    /// <summary>A section of the grid from every <paramref name="step"/>-th sample, with skirts of <paramref name="skirt"/> depth on its inner edges.</summary>
    private static Mesh TerrainSection(HeightGrid grid, int x0, int z0, int nx, int nz, int step, float tilesPerCell, float skirt, string name, Color[]? colours)
    {
        var xs = Samples(nx, step);
        var zs = Samples(nz, step);
        var row = xs.Length;
        var surface = row * zs.Length;
        var sides = new List<(int[] Edge, bool Reverse)>();
        if (skirt > 0)
        {
            // Each edge runs so that (top i, top i + 1, below i) faces out of the patch.
            if (z0 > 0)
                sides.Add((Enumerable.Range(0, row).ToArray(), false));
            if (z0 + nz < grid.Depth)
                sides.Add((Enumerable.Range(0, row).Select(i => (zs.Length - 1) * row + i).ToArray(), true));
            if (x0 > 0)
                sides.Add((Enumerable.Range(0, zs.Length).Select(j => j * row).ToArray(), true));
            if (x0 + nx < grid.Width)
                sides.Add((Enumerable.Range(0, zs.Length).Select(j => j * row + row - 1).ToArray(), false));
        }
        var count = surface + sides.Sum(s => s.Edge.Length);
        var p = new Vector3[count];
        var n = new Vector3[count];
        var uv = new Vector2[count];
        var c = colours is null ? null : new Color[count];
        var cs = grid.CellSize;
        for (var j = 0; j < zs.Length; j++)
        {
            for (var i = 0; i < row; i++)
            {
                var ix = x0 + xs[i];
                var iz = z0 + zs[j];
                var k = j * row + i;
                p[k] = new Vector3(grid.Origin.X + ix * cs, grid[ix, iz], grid.Origin.Y + iz * cs);
                n[k] = GridNormal(grid, ix, iz);
                uv[k] = new Vector2(ix, iz) * tilesPerCell;
                if (c is not null)
                    c[k] = colours![iz * (grid.Width + 1) + ix];
            }
        }
        var indices = new List<ushort>((row - 1) * (zs.Length - 1) * 6 + (count - surface) * 6);
        for (var j = 0; j + 1 < zs.Length; j++)
        {
            for (var i = 0; i + 1 < row; i++)
            {
                var a = j * row + i; // (x, z)
                var bx = a + 1; // (x + 1, z)
                var bz = a + row; // (x, z + 1)
                var d = bz + 1; // (x + 1, z + 1)
                // With +Z forward and +X right, (a, bz, bx) turns so that Cross(B - A, C - A) points up.
                indices.AddRange([(ushort)a, (ushort)bz, (ushort)bx, (ushort)bx, (ushort)bz, (ushort)d]);
            }
        }
        var next = surface;
        foreach (var (edge, reverse) in sides)
        {
            var first = next;
            foreach (var top in edge)
            {
                p[next] = p[top] - new Vector3(0f, skirt, 0f);
                n[next] = n[top];
                uv[next] = uv[top];
                if (c is not null)
                    c[next] = c[top];
                next++;
            }
            for (var e = 0; e + 1 < edge.Length; e++)
            {
                var t0 = edge[e];
                var t1 = edge[e + 1];
                var b0 = first + e;
                var b1 = first + e + 1;
                if (reverse)
                    indices.AddRange([(ushort)t1, (ushort)t0, (ushort)b0, (ushort)t1, (ushort)b0, (ushort)b1]);
                else
                    indices.AddRange([(ushort)t0, (ushort)t1, (ushort)b1, (ushort)t0, (ushort)b1, (ushort)b0]);
            }
        }
        return new Mesh(name, p, n, uv, indices.ToArray(), c);
    }

    private static void CheckColours(HeightGrid grid, Color[]? colours)
    {
        var samples = (grid.Width + 1) * (grid.Depth + 1);
        if (colours is not null && colours.Length != samples)
            throw new ArgumentException($"{colours.Length} ground colours for {samples} samples.", nameof(colours));
    }

    /// <summary>
    /// The look of open ground, one colour a sample of <paramref name="grid"/>: <paramref name="ground"/>
    /// on the flat, turning to dirt on slopes and to rock on steep faces, with dirt showing through
    /// in patches. The ground does not move, so this is worked out once when the level is built
    /// (draw the ground with a white material: the colours are the whole tint).
    /// </summary>
    public static Color[] GroundColours(HeightGrid grid, Color ground)
    {
        var colours = new Color[(grid.Width + 1) * (grid.Depth + 1)];
        var cs = grid.CellSize;
        var baseColour = new Vector3(ground.R, ground.G, ground.B);
        for (var iz = 0; iz <= grid.Depth; iz++)
        {
            for (var ix = 0; ix <= grid.Width; ix++)
            {
                var up = GridNormal(grid, ix, iz).Y;
                var x = grid.Origin.X + ix * cs;
                var z = grid.Origin.Y + iz * cs;
                var patchy = PatchHash(MathF.Floor(x * 0.2f), MathF.Floor(z * 0.2f)) * 0.5f + PatchHash(MathF.Floor(x * 0.07f), MathF.Floor(z * 0.07f)) * 0.5f;
                var dirt = Math.Clamp(SmoothStep(0.93f, 0.8f, up) + SmoothStep(0.62f, 0.9f, patchy) * 0.35f, 0f, 1f);
                var rock = SmoothStep(0.72f, 0.55f, up);
                var colour = Vector3.Lerp(baseColour, new Vector3(0.52f, 0.43f, 0.3f), dirt);
                colour = Vector3.Lerp(colour, new Vector3(0.47f, 0.46f, 0.44f), rock) * (0.9f + 0.2f * patchy);
                colour = Vector3.Clamp(colour, Vector3.Zero, Vector3.One);
                colours[iz * (grid.Width + 1) + ix] = new Color(colour.X, colour.Y, colour.Z, 1f);
            }
        }
        return colours;
    }

    /// <summary>0 to 1, the same for every point of a cell.</summary>
    private static float PatchHash(float x, float y)
    {
        var s = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return s - MathF.Floor(s);
    }

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The surface y = h(x, z) has the normal (-dh/dx, 1, -dh/dz), from central differences on the full grid.</summary>
    private static Vector3 GridNormal(HeightGrid grid, int ix, int iz)
    {
        var cs = grid.CellSize;
        var l = Math.Max(ix - 1, 0);
        var r = Math.Min(ix + 1, grid.Width);
        var b = Math.Max(iz - 1, 0);
        var f = Math.Min(iz + 1, grid.Depth);
        var dhdx = (grid[r, iz] - grid[l, iz]) / ((r - l) * cs);
        var dhdz = (grid[ix, f] - grid[ix, b]) / ((f - b) * cs);
        return Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
    }
}
