using System.Numerics;

namespace DigHaul.Platform.Assets;

// One-call shapes, terrain chunks and merges.
public sealed partial class MeshBuilder
{
    /// <summary>The most cells along one side of a terrain chunk: (254 + 1)^2 vertices still fit 16-bit indices.</summary>
    public const int MaxTerrainChunkCells = 254;

    public static Mesh Box(Vector3 size, Vector3 center = default, Color? color = null, string name = "box") =>
        new MeshBuilder(name).AddBox(center, size, color).ToMesh();

    /// <summary>
    /// A box whose top is cut across its length (z) into strips at most <paramref name="step"/>
    /// long, the top's texture running u across it (x) and v along it (z), 0 to 1 each. Light and
    /// fog are worked out at the corners and blended across a triangle, so the top of a road
    /// hundreds of metres long, with its corners far off in the fog, would read pale and never
    /// take a shadow all along it.
    /// </summary>
    public static Mesh Slab(Vector3 size, Vector3 center, float step, Color? color = null, string name = "slab")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(step);
        var box = Box(size, center, color, name);
        var pieces = Math.Max(1, (int)MathF.Ceiling(size.Z / step));
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        // The box's sides and bottom as they are; its top is made again below.
        for (var t = 0; t < box.Indices.Length; t += 3)
        {
            if (box.Normals[box.Indices[t]].Y > 0.5f)
                continue;
            for (var k = 0; k < 3; k++)
            {
                var i = box.Indices[t + k];
                indices.Add((ushort)positions.Count);
                positions.Add(box.Positions[i]);
                normals.Add(box.Normals[i]);
                uvs.Add(box.Uvs[i]);
            }
        }
        var half = size * 0.5f;
        var top = center.Y + half.Y;
        var first = positions.Count;
        for (var k = 0; k <= pieces; k++)
        {
            var v = k / (float)pieces;
            var z = center.Z - half.Z + size.Z * v;
            positions.Add(new Vector3(center.X - half.X, top, z));
            positions.Add(new Vector3(center.X + half.X, top, z));
            uvs.Add(new Vector2(0f, v));
            uvs.Add(new Vector2(1f, v));
            normals.Add(Vector3.UnitY);
            normals.Add(Vector3.UnitY);
        }
        // Front faces wind clockwise seen from outside: from above, -x to +x, then on along z.
        for (var k = 0; k < pieces; k++)
        {
            var (a, b, c, d) = ((ushort)(first + 2 * k), (ushort)(first + 2 * k + 1), (ushort)(first + 2 * k + 3), (ushort)(first + 2 * k + 2));
            indices.AddRange([a, d, c, a, c, b]);
        }
        Color[]? colours = color is { } tint ? [.. Enumerable.Repeat(tint, positions.Count)] : null;
        return new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. indices], colours);
    }

    public static Mesh Wedge(Vector3 size, Vector3 center = default, Color? color = null, string name = "wedge") =>
        new MeshBuilder(name).AddWedge(center, size, color).ToMesh();

    public static Mesh Cylinder(float radius, float length, int slices, Axis axis = Axis.Y, Color? color = null,
        string name = "cylinder", bool smooth = true) =>
        new MeshBuilder(name).AddCylinder(Vector3.Zero, radius, length, slices, axis, color, null, smooth).ToMesh();

    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int slices, Color? color = null, string name = "frustum") =>
        new MeshBuilder(name).AddFrustum(Vector3.Zero, bottomRadius, topRadius, height, slices, color).ToMesh();

    public static Mesh Cone(float radius, float height, int slices, Color? color = null, string name = "cone") =>
        new MeshBuilder(name).AddCone(Vector3.Zero, radius, height, slices, color).ToMesh();

    public static Mesh Sphere(float radius, int segments = 8, int rings = 6, Color? color = null, bool flat = false, string name = "sphere") =>
        new MeshBuilder(name).AddSphere(Vector3.Zero, radius, segments, rings, color, flat).ToMesh();

    /// <summary>
    /// The terrain of <paramref name="grid"/> as chunks of at most <paramref name="chunkCells"/> cells a
    /// side, in world coordinates. Neighbouring chunks share their edge samples, and normals come from
    /// the heights of the whole grid, so the seams neither gap nor crease. Texture coordinates grow by
    /// <paramref name="tilesPerCell"/> per cell across the whole grid, so a repeating texture tiles
    /// evenly over every chunk.
    /// </summary>
    public static IReadOnlyList<Mesh> Terrain(HeightGrid grid, int chunkCells = 64, float tilesPerCell = 1f, string name = "Terrain")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(chunkCells, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(chunkCells, MaxTerrainChunkCells);
        var chunks = new List<Mesh>();
        for (var cz = 0; cz < grid.Depth; cz += chunkCells)
        {
            for (var cx = 0; cx < grid.Width; cx += chunkCells)
            {
                var nx = Math.Min(chunkCells, grid.Width - cx);
                var nz = Math.Min(chunkCells, grid.Depth - cz);
                chunks.Add(TerrainChunk(grid, cx, cz, nx, nz, tilesPerCell, $"{name}_{cx / chunkCells}_{cz / chunkCells}"));
            }
        }
        return chunks;
    }

    private static Mesh TerrainChunk(HeightGrid grid, int x0, int z0, int nx, int nz, float tilesPerCell, string name)
    {
        var row = nx + 1;
        var count = row * (nz + 1);
        var p = new Vector3[count];
        var n = new Vector3[count];
        var uv = new Vector2[count];
        var cs = grid.CellSize;
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var ix = x0 + i;
                var iz = z0 + j;
                var k = j * row + i;
                p[k] = new Vector3(grid.Origin.X + ix * cs, grid[ix, iz], grid.Origin.Y + iz * cs);
                // The surface y = h(x, z) has the normal (-dh/dx, 1, -dh/dz), from central differences.
                var l = Math.Max(ix - 1, 0);
                var r = Math.Min(ix + 1, grid.Width);
                var b = Math.Max(iz - 1, 0);
                var f = Math.Min(iz + 1, grid.Depth);
                var dhdx = (grid[r, iz] - grid[l, iz]) / ((r - l) * cs);
                var dhdz = (grid[ix, f] - grid[ix, b]) / ((f - b) * cs);
                n[k] = Vector3.Normalize(new Vector3(-dhdx, 1f, -dhdz));
                uv[k] = new Vector2(ix, iz) * tilesPerCell;
            }
        }
        var idx = new ushort[nx * nz * 6];
        var t = 0;
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var a = j * row + i; // (x, z)
                var bx = a + 1; // (x + 1, z)
                var bz = a + row; // (x, z + 1)
                var c = bz + 1; // (x + 1, z + 1)
                // With +Z forward and +X right, (a, bz, bx) turns so that Cross(B - A, C - A) points up.
                idx[t++] = (ushort)a;
                idx[t++] = (ushort)bz;
                idx[t++] = (ushort)bx;
                idx[t++] = (ushort)bx;
                idx[t++] = (ushort)bz;
                idx[t++] = (ushort)c;
            }
        }
        return new Mesh(name, p, n, uv, idx);
    }

    /// <summary>
    /// Places every part and joins them into as few meshes as fit 16-bit indices (usually one).
    /// A part's tint multiplies its own vertex colours (white when it has none).
    /// </summary>
    public static IReadOnlyList<Mesh> Merge(IEnumerable<MeshPart> parts, string name = "merged")
    {
        var b = new MeshBuilder(name);
        foreach (var part in parts)
            b.AddMesh(part.Mesh, part.Transform, part.Tint);
        return b.ToMeshes();
    }
}
