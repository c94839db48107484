using System.Numerics;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Effects;

/// <summary>
/// The sand of a work zone as a surface that gives way: a height grid in the object's space that
/// its terrain collider and its tiles of mesh are made from. Each load a bucket takes over the
/// patch sinks the sand under it, so a pit grows where the machine digs; every sample stays at or
/// above its floor (the deepest the pit may go there) and no two neighbours differ by more than
/// the slope of repose, so a pit has a floor and sloped sides, and its sand darkens to damp towards
/// the floor. Round the pit the bucket's spill lies in a low rim that is drawn but not felt: loose
/// sand the tracks push through (a ridge the collider had would stop a machine driving across).
/// Only the samples a bite touches and the tiles that hold them are written; nothing here decides
/// whether the bucket fills.
/// </summary>
public sealed class Sand_Patch : Behaviour
{
    /// <summary>How far out from the bucket a bite reaches.</summary>
    public float Bite_Radius = 1.7f;

    /// <summary>How much a bite lowers the sand right under the bucket.</summary>
    public float Bite_Depth = 0.32f;

    /// <summary>How much a bite heaps the spill round it, at the rim's crest.</summary>
    public float Rim_Rise = 0.13f;

    /// <summary>How wide the rim is, outward from the edge of the bite.</summary>
    public float Rim_Width = 1.4f;

    /// <summary>The highest the rim heaps above the sand under it.</summary>
    public float Rim_Height = 0.26f;

    /// <summary>
    /// The steepest side a pit keeps, in degrees: sand slides down anything steeper. Gentle
    /// enough that a machine driving across a pit never catches its underside on the far side.
    /// </summary>
    public float Max_Slope = 14f;

    /// <summary>Sand at its floor is this much darker: a deep pit reads as damp sand.</summary>
    public float Pit_Shade = 0.42f;

    private HeightGrid grid = null!;
    private float[] top = null!;
    private float[] floor = null!;
    private float[] spill = null!;
    private TerrainCollider? collider;
    private Tile[] tiles = [];
    private MeshRenderer? flatTiles;
    private Material material = null!;
    private int layer;
    private int tileCells;
    private int tilesX;
    private Crane_Sand_Trigger[] buckets = [];
    private int[] seenLoads = [];

    private sealed class Tile
    {
        /// <summary>
        /// The tile's full grid of samples, on a renderer of its own, made when it is first dug (or
        /// at once when its sand is not flat); until then the tile is a quad of the patch's flat sand.
        /// </summary>
        public Mesh? Mesh;
        public required string Name;
        public required int X0;
        public required int Z0;
        public required int Nx;
        public required int Nz;
    }

    /// <summary>The grid the sand stands on, in the object's space; its collider shares it.</summary>
    public HeightGrid Grid => grid;

    /// <summary>Loads the buckets have taken from this patch, each of which has sunk it.</summary>
    public int Bites { get; private set; }

    /// <summary>Tile meshes rewritten since the patch was made (a bite writes only the ones it touches).</summary>
    public int Tile_Writes { get; private set; }

    /// <summary>
    /// Makes the patch: <paramref name="heights"/> is the untouched sand (its collider takes the
    /// same grid), <paramref name="floors"/> the lowest each sample may sink to, one a sample row by row;
    /// the sand is drawn on <paramref name="layer"/>.
    /// </summary>
    public void Build(HeightGrid heights, float[] floors, Material material, int cellsPerTile = 16, int layer = 0)
    {
        if (floors.Length != (heights.Width + 1) * (heights.Depth + 1))
            throw new ArgumentException("A sand patch needs one floor height a sample.", nameof(floors));
        grid = heights;
        this.material = material;
        this.layer = layer;
        top = new float[floors.Length];
        floor = new float[floors.Length];
        spill = new float[floors.Length];
        for (var iz = 0; iz <= grid.Depth; iz++)
        {
            for (var ix = 0; ix <= grid.Width; ix++)
            {
                var i = Index(ix, iz);
                top[i] = grid[ix, iz];
                floor[i] = MathF.Min(floors[i], top[i]);
            }
        }
        collider = GetComponent<TerrainCollider>() ?? GameObject.AddComponent<TerrainCollider>();
        collider.HeightGrid = grid;
        tileCells = Math.Max(1, cellsPerTile);
        tilesX = (grid.Width + tileCells - 1) / tileCells;
        var tilesZ = (grid.Depth + tileCells - 1) / tileCells;
        tiles = new Tile[tilesX * tilesZ];
        for (var tz = 0; tz < tilesZ; tz++)
        {
            for (var tx = 0; tx < tilesX; tx++)
            {
                var x0 = tx * tileCells;
                var z0 = tz * tileCells;
                var tile = new Tile { X0 = x0, Z0 = z0, Nx = Math.Min(tileCells, grid.Width - x0), Nz = Math.Min(tileCells, grid.Depth - z0), Name = $"sand_patch_{tx}_{tz}" };
                // Untouched flat sand is drawn as one quad a tile: the fine grid costs triangles only where a pit is.
                if (!Flat(tile))
                    ShowGrid(tile);
                tiles[tz * tilesX + tx] = tile;
            }
        }
        DrawFlatTiles();
    }

    /// <summary>Gives the tile its full grid, made from the sand as it now stands, on a renderer of its own.</summary>
    private void ShowGrid(Tile tile)
    {
        var r = new GameObject("Sand_Tile", Transform) { Layer = layer }.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        var b = new MeshBuilder(tile.Name);
        AddSurface(b, tile, 1, 1);
        r.Mesh = tile.Mesh = b.ToMesh();
    }

    /// <summary>
    /// The tiles still flat, a quad each, in one mesh: a quad is two triangles, far less than a draw
    /// of its own costs, and most of a patch stays untouched.
    /// </summary>
    private void DrawFlatTiles()
    {
        var b = new MeshBuilder("sand_patch_flat");
        foreach (var tile in tiles)
        {
            if (tile.Mesh is null)
                AddSurface(b, tile, tile.Nx, tile.Nz);
        }
        if (b.VertexCount == 0)
        {
            if (flatTiles is not null)
                flatTiles.Enabled = false;
            return;
        }
        if (flatTiles is null)
        {
            flatTiles = new GameObject("Sand_Flat", Transform) { Layer = layer }.AddComponent<MeshRenderer>();
            flatTiles.SharedMaterial = material;
        }
        flatTiles.Mesh = b.ToMesh();
    }

    protected override void Start()
    {
        buckets = GameObject.FindObjectsOfType<Crane_Sand_Trigger>().ToArray();
        seenLoads = buckets.Select(b => b.Loads_Taken).ToArray();
    }

    protected override void Update()
    {
        for (var i = 0; i < buckets.Length; i++)
        {
            var bucket = buckets[i];
            if (bucket.Loads_Taken == seenLoads[i])
                continue;
            seenLoads[i] = bucket.Loads_Taken;
            if (bucket.IsAlive && Covers(bucket.Transform.Position))
                Dig(bucket.Transform.Position);
        }
    }

    /// <summary>Whether a world point lies over the patch.</summary>
    public bool Covers(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        return p.X >= grid.Origin.X && p.X <= grid.Origin.X + grid.SizeX && p.Z >= grid.Origin.Y && p.Z <= grid.Origin.Y + grid.SizeZ;
    }

    /// <summary>The world height of the sand's surface straight under a world point, on the collider's own triangles.</summary>
    public float SurfaceAt(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        var h = TriangleHeight(grid, p.X, p.Z);
        return Transform.TransformPoint(new Vector3(p.X, h, p.Z)).Y;
    }

    /// <summary>How far the sand under a world point has sunk from where it started.</summary>
    public float DepthAt(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        var (ix, iz) = Nearest(p);
        return top[Index(ix, iz)] - grid[ix, iz];
    }

    /// <summary>One bite at a world point: the sand under it sinks, and what stands too steep slides.</summary>
    public void Dig(Vector3 world)
    {
        var p = Transform.InverseTransformPoint(world);
        var cell = grid.CellSize;
        var reach = (int)MathF.Ceiling((Bite_Radius + Rim_Width) / cell);
        var (cx, cz) = Nearest(p);
        for (var iz = Math.Max(0, cz - reach); iz <= Math.Min(grid.Depth, cz + reach); iz++)
        {
            for (var ix = Math.Max(0, cx - reach); ix <= Math.Min(grid.Width, cx + reach); ix++)
            {
                var dx = grid.Origin.X + ix * cell - p.X;
                var dz = grid.Origin.Y + iz * cell - p.Z;
                var d2 = dx * dx + dz * dz;
                var s = 1f - d2 / (Bite_Radius * Bite_Radius);
                var i = Index(ix, iz);
                if (s <= 0f)
                {
                    Spill(ix, iz, (MathF.Sqrt(d2) - Bite_Radius) / Rim_Width);
                    continue;
                }
                // Where the bucket takes, the spill goes with the sand under it.
                if (spill[i] > 0f)
                {
                    spill[i] = 0f;
                    Touch(ix, iz);
                }
                var h = MathF.Max(floor[i], grid[ix, iz] - Bite_Depth * s * s);
                if (h == grid[ix, iz])
                    continue;
                grid[ix, iz] = h;
                Touch(ix, iz);
            }
        }
        // A steep side slides until it stands at the slope of repose; a pit's sides spread out as it deepens.
        var spread = reach + (int)MathF.Ceiling(Bite_Depth * 12f / cell);
        Settle(Math.Max(0, cx - spread), Math.Max(0, cz - spread), Math.Min(grid.Width, cx + spread), Math.Min(grid.Depth, cz + spread));
        // A pit's side that slid out under the rim takes the rim down with it.
        for (var iz = Math.Max(0, touched.Z0); iz <= touched.Z1; iz++)
        {
            for (var ix = Math.Max(0, touched.X0); ix <= touched.X1; ix++)
            {
                var i = Index(ix, iz);
                if (spill[i] > 0f && grid[ix, iz] < top[i] - 0.05f)
                    spill[i] = 0f;
            }
        }
        Bites++;
        // Only what changed is written (a bite at its floor changes nothing).
        if (touched.X1 >= touched.X0)
            Write(touched.X0, touched.Z0, touched.X1, touched.Z1);
        touched = (int.MaxValue, int.MaxValue, -1, -1);
    }

    /// <summary>
    /// Heaps spill on a sample <paramref name="t"/> of the way across the rim (0 at the bite's
    /// edge, 1 at the rim's foot): a smooth ridge, its crest a third of the way out. Sand that may
    /// not sink (the patch's edges, the ground kept clear round a receiver) takes none.
    /// </summary>
    private void Spill(int ix, int iz, float t)
    {
        var i = Index(ix, iz);
        if (t >= 1f || floor[i] >= top[i])
            return;
        var ridge = t < 1f / 3f ? MathF.Sin(t * 1.5f * MathF.PI) : MathF.Cos((t - 1f / 3f) * 0.75f * MathF.PI);
        var heaped = MathF.Min(Rim_Height, spill[i] + Rim_Rise * ridge * ridge);
        if (heaped <= spill[i])
            return;
        spill[i] = heaped;
        Touch(ix, iz);
    }

    /// <summary>The height the sand is drawn at: the collider's surface and the spill on it.</summary>
    private float Drawn(int ix, int iz) => grid[ix, iz] + spill[Index(ix, iz)];

    /// <summary>The samples changed by the bite being worked out.</summary>
    private (int X0, int Z0, int X1, int Z1) touched = (int.MaxValue, int.MaxValue, -1, -1);

    private void Touch(int ix, int iz) =>
        touched = (Math.Min(touched.X0, ix), Math.Min(touched.Z0, iz), Math.Max(touched.X1, ix), Math.Max(touched.Z1, iz));

    /// <summary>Moves sand from each sample to a lower neighbour until no step is steeper than the slope of repose.</summary>
    private void Settle(int x0, int z0, int x1, int z1)
    {
        var step = MathF.Tan(Max_Slope * EulerMath.Deg2Rad) * grid.CellSize;
        for (var pass = 0; pass < 24; pass++)
        {
            var moved = false;
            for (var iz = z0; iz <= z1; iz++)
            {
                for (var ix = x0; ix <= x1; ix++)
                {
                    if (ix < x1)
                        moved |= Slide(ix, iz, ix + 1, iz, step);
                    if (iz < z1)
                        moved |= Slide(ix, iz, ix, iz + 1, step);
                }
            }
            if (!moved)
                return;
        }
    }

    /// <summary>Evens out one pair of neighbours: the higher gives, down to its floor, and the lower takes the rest.</summary>
    private bool Slide(int ax, int az, int bx, int bz, float step)
    {
        var (ha, hb) = (grid[ax, az], grid[bx, bz]);
        var excess = MathF.Abs(ha - hb) - step;
        if (excess <= 1e-4f)
            return false;
        var (hx, hz, lx, lz) = ha > hb ? (ax, az, bx, bz) : (bx, bz, ax, az);
        var high = Index(hx, hz);
        var give = MathF.Min(excess / 2f, grid[hx, hz] - floor[high]);
        grid[hx, hz] -= give;
        grid[lx, lz] += excess - give;
        Touch(hx, hz);
        Touch(lx, lz);
        return true;
    }

    /// <summary>Writes the changed samples into the collider and into the tiles that hold them, and nothing else.</summary>
    private void Write(int x0, int z0, int x1, int z1)
    {
        collider?.Refresh(x0, z0, x1, z1);
        // Normals of the samples just outside the change turn too.
        var (nx0, nz0, nx1, nz1) = (Math.Max(0, x0 - 1), Math.Max(0, z0 - 1), Math.Min(grid.Width, x1 + 1), Math.Min(grid.Depth, z1 + 1));
        var firstDug = false;
        foreach (var tile in tiles)
        {
            if (tile.X0 > nx1 || tile.X0 + tile.Nx < nx0 || tile.Z0 > nz1 || tile.Z0 + tile.Nz < nz0)
                continue;
            if (tile.Mesh is null)
            {
                ShowGrid(tile);
                firstDug = true;
                Tile_Writes++;
                continue;
            }
            var row = tile.Nx + 1;
            var positions = tile.Mesh.Positions;
            var normals = tile.Mesh.Normals;
            var colors = tile.Mesh.Colors!;
            for (var iz = Math.Max(nz0, tile.Z0); iz <= Math.Min(nz1, tile.Z0 + tile.Nz); iz++)
            {
                for (var ix = Math.Max(nx0, tile.X0); ix <= Math.Min(nx1, tile.X0 + tile.Nx); ix++)
                {
                    var k = (iz - tile.Z0) * row + ix - tile.X0;
                    positions[k].Y = Drawn(ix, iz);
                    normals[k] = Normal(ix, iz);
                    colors[k] = Shade(ix, iz);
                }
            }
            tile.Mesh.MarkChanged();
            Tile_Writes++;
        }
        if (firstDug)
            DrawFlatTiles();
    }

    /// <summary>Whether every sample of the tile lies on the plane of its corners (so one quad shows it exactly).</summary>
    private bool Flat(Tile tile)
    {
        var (x1, z1) = (tile.X0 + tile.Nx, tile.Z0 + tile.Nz);
        var h00 = grid[tile.X0, tile.Z0];
        var dx = (grid[x1, tile.Z0] - h00) / tile.Nx;
        var dz = (grid[tile.X0, z1] - h00) / tile.Nz;
        for (var iz = tile.Z0; iz <= z1; iz++)
        {
            for (var ix = tile.X0; ix <= x1; ix++)
            {
                if (MathF.Abs(grid[ix, iz] - (h00 + dx * (ix - tile.X0) + dz * (iz - tile.Z0))) > 1e-3f)
                    return false;
            }
        }
        return true;
    }

    /// <summary>Adds the tile's surface to <paramref name="b"/> with every <paramref name="stepX"/>-th, <paramref name="stepZ"/>-th sample (1 for all of them).</summary>
    private void AddSurface(MeshBuilder b, Tile tile, int stepX, int stepZ)
    {
        var first = b.VertexCount;
        var (nx, nz) = (tile.Nx / stepX, tile.Nz / stepZ);
        var row = nx + 1;
        for (var j = 0; j <= nz; j++)
        {
            for (var i = 0; i <= nx; i++)
            {
                var (ix, iz) = (tile.X0 + i * stepX, tile.Z0 + j * stepZ);
                var p = new Vector3(grid.Origin.X + ix * grid.CellSize, Drawn(ix, iz), grid.Origin.Y + iz * grid.CellSize);
                // One texture repeat every 8 units, as the flat sand had.
                b.AddVertex(p, Normal(ix, iz), new Vector2(p.X, p.Z) / 8f, Shade(ix, iz));
            }
        }
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var a = first + j * row + i;
                // The collider's split: (a, a + row, a + 1) and (a + 1, a + row, a + row + 1), facing up.
                b.AddTriangle(a, a + row, a + 1);
                b.AddTriangle(a + 1, a + row, a + row + 1);
            }
        }
    }

    private Vector3 Normal(int ix, int iz)
    {
        var l = Drawn(Math.Max(0, ix - 1), iz);
        var r = Drawn(Math.Min(grid.Width, ix + 1), iz);
        var d = Drawn(ix, Math.Max(0, iz - 1));
        var u = Drawn(ix, Math.Min(grid.Depth, iz + 1));
        var spanX = (Math.Min(grid.Width, ix + 1) - Math.Max(0, ix - 1)) * grid.CellSize;
        var spanZ = (Math.Min(grid.Depth, iz + 1) - Math.Max(0, iz - 1)) * grid.CellSize;
        return Vector3.Normalize(new Vector3(-(r - l) / spanX, 1f, -(u - d) / spanZ));
    }

    private Color Shade(int ix, int iz)
    {
        var i = Index(ix, iz);
        var room = top[i] - floor[i];
        var k = room > 1e-3f ? Math.Clamp((top[i] - grid[ix, iz]) / room, 0f, 1f) : 0f;
        // Most of the change comes in the first part of the depth, so the pit's edge reads as an edge.
        k = MathF.Sqrt(k);
        var f = 1f - Pit_Shade * k;
        return new Color(f, f * (1f - 0.08f * k), f * (1f - 0.16f * k));
    }

    private (int X, int Z) Nearest(Vector3 local) =>
        (Math.Clamp((int)MathF.Round((local.X - grid.Origin.X) / grid.CellSize), 0, grid.Width),
         Math.Clamp((int)MathF.Round((local.Z - grid.Origin.Y) / grid.CellSize), 0, grid.Depth));

    private int Index(int ix, int iz) => iz * (grid.Width + 1) + ix;

    /// <summary>
    /// The height at (x, z) on the grid's triangles as the collider and the ground's mesh split
    /// each cell: corners (0,0), (0,1), (1,0) and (1,0), (0,1), (1,1).
    /// </summary>
    public static float TriangleHeight(HeightGrid g, float x, float z)
    {
        var fx = Math.Clamp((x - g.Origin.X) / g.CellSize, 0f, g.Width);
        var fz = Math.Clamp((z - g.Origin.Y) / g.CellSize, 0f, g.Depth);
        var ix = Math.Min((int)fx, g.Width - 1);
        var iz = Math.Min((int)fz, g.Depth - 1);
        var (tx, tz) = (fx - ix, fz - iz);
        if (tx + tz <= 1f)
            return g[ix, iz] + (g[ix + 1, iz] - g[ix, iz]) * tx + (g[ix, iz + 1] - g[ix, iz]) * tz;
        var h11 = g[ix + 1, iz + 1];
        return h11 + (g[ix, iz + 1] - h11) * (1f - tx) + (g[ix + 1, iz] - h11) * (1f - tz);
    }
}
