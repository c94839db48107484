using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Scenery;

/// <summary>
/// Gathers world-space geometry into square cells on the ground, one mesh (or more, past 16-bit
/// indices) per cell, so the camera culls the cells behind and beside it instead of drawing a
/// town that spans the level. A triangle is put in the cell its centre falls in, so a cell's
/// mesh reaches at most half a triangle past its edges; a triangle wider than a cell (a block's
/// paving, a quay's water) goes to one shared mesh instead, so no cell's bounds sprawl.
/// Vertex colours, tints and per-vertex shine are kept.
/// </summary>
public sealed class SceneryCells
{
    private readonly float cellSize;
    private readonly string name;
    private readonly Func<Vector3, bool>? keep;
    private readonly Dictionary<(int X, int Z), Batch> cells = new();
    private readonly Batch wide;
    private readonly List<Batch> touched = new();
    private Vector3[] world = [];
    private Vector3[] worldNormals = [];

    /// <param name="cellSize">The side of a cell; infinity gathers everything into one.</param>
    /// <param name="name">The meshes' name.</param>
    /// <param name="keep">Which triangles to take, by their face's world normal (all when null).</param>
    public SceneryCells(float cellSize, string name, Func<Vector3, bool>? keep = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        this.cellSize = cellSize;
        this.name = name;
        this.keep = keep;
        wide = new Batch(name + "_wide");
    }

    public float CellSize => cellSize;

    /// <summary>Triangles taken so far.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Splits <paramref name="part"/>'s triangles among the cells their centres fall in.</summary>
    public void Add(MeshPart part) => Add(part, whole: false);

    /// <summary>Puts all of <paramref name="part"/> in the cell of its bounds' centre (a prop stays in one piece).</summary>
    public void AddWhole(MeshPart part) => Add(part, whole: true);

    private void Add(MeshPart part, bool whole)
    {
        var mesh = part.Mesh;
        var n = mesh.VertexCount;
        if (world.Length < n)
        {
            world = new Vector3[n];
            worldNormals = new Vector3[n];
        }
        for (var i = 0; i < n; i++)
        {
            world[i] = Vector3.Transform(mesh.Positions[i], part.Transform);
            var normal = Vector3.TransformNormal(mesh.Normals[i], part.Transform);
            worldNormals[i] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal;
        }
        var wholeCell = whole ? CellOf(Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, part.Transform), 0f) : null;
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            var (pa, pb, pc) = (world[a], world[b], world[c]);
            if (keep is not null && !keep(Vector3.Cross(pb - pa, pc - pa)))
                continue;
            var batch = wholeCell ?? CellOf((pa + pb + pc) / 3f, Math.Max(Math.Max(pa.X, pb.X), pc.X) - Math.Min(Math.Min(pa.X, pb.X), pc.X), Math.Max(Math.Max(pa.Z, pb.Z), pc.Z) - Math.Min(Math.Min(pa.Z, pb.Z), pc.Z));
            if (batch.Triangle(part, a, b, c, world, worldNormals))
                touched.Add(batch);
            TriangleCount++;
        }
        foreach (var batch in touched)
            batch.EndPart();
        touched.Clear();
    }

    private Batch CellOf(Vector3 centre, float spanX, float spanZ = 0f)
    {
        if (spanX > cellSize || spanZ > cellSize)
            return wide;
        var key = float.IsPositiveInfinity(cellSize) ? (0, 0) : ((int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
        if (!cells.TryGetValue(key, out var batch))
            cells[key] = batch = new Batch(name);
        return batch;
    }

    /// <summary>The cells' meshes, row by row, then the shared mesh of wide triangles; none for an empty cell.</summary>
    public IReadOnlyList<Mesh> Meshes()
    {
        var result = new List<Mesh>();
        foreach (var key in cells.Keys.OrderBy(k => k.Z).ThenBy(k => k.X))
            cells[key].ToMeshes(result);
        wide.ToMeshes(result);
        return result;
    }

    /// <summary>The vertices and triangles of one cell, begun anew whenever 16-bit indices run out.</summary>
    private sealed class Batch(string name)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color> colours = new();
        private readonly List<Vector2> surfaces = new();
        private readonly List<ushort> indices = new();
        private readonly List<Mesh> done = new();
        private readonly Dictionary<int, ushort> placed = new();
        private bool shiny;

        /// <summary>Adds a triangle of the current part; true when it is the part's first here.</summary>
        public bool Triangle(in MeshPart part, int a, int b, int c, Vector3[] world, Vector3[] worldNormals)
        {
            var first = placed.Count == 0;
            if (positions.Count + 3 > MeshBuilder.MaxVertices)
                Flush();
            indices.Add(Vertex(part, a, world, worldNormals));
            indices.Add(Vertex(part, b, world, worldNormals));
            indices.Add(Vertex(part, c, world, worldNormals));
            return first;
        }

        /// <summary>The part's vertices are shared by its own triangles only.</summary>
        public void EndPart() => placed.Clear();

        private ushort Vertex(in MeshPart part, int i, Vector3[] world, Vector3[] worldNormals)
        {
            if (placed.TryGetValue(i, out var at))
                return at;
            var mesh = part.Mesh;
            at = (ushort)positions.Count;
            positions.Add(world[i]);
            normals.Add(worldNormals[i]);
            uvs.Add(mesh.Uvs[i]);
            var colour = mesh.Colors?[i] ?? Color.White;
            colours.Add(part.Tint is { } tint ? colour * tint : colour);
            var shine = mesh.Surfaces?[i] ?? Vector2.Zero;
            shiny |= shine != Vector2.Zero;
            surfaces.Add(shine);
            placed[i] = at;
            return at;
        }

        private void Flush()
        {
            if (indices.Count == 0)
                return;
            var mesh = new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. indices], [.. colours]);
            if (shiny)
                mesh.Surfaces = [.. surfaces];
            done.Add(mesh);
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            colours.Clear();
            surfaces.Clear();
            indices.Clear();
            placed.Clear();
            shiny = false;
        }

        public void ToMeshes(List<Mesh> into)
        {
            Flush();
            into.AddRange(done);
            done.Clear();
        }
    }
}
