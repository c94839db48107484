using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenery;

/// <summary>
/// Where one cell's mesh keeps its triangles by the way they face, for a camera to skip the
/// walls it sees from behind in a single draw. The index list runs +x, +z, other, -x, -z,
/// other, +x, +z ("other": roofs, slopes, round things; the sides are the walls that face each
/// way round the compass). Read round and round, it is the sides in compass order with the
/// other faces between every second pair, so any run of neighbouring sides, with the other
/// faces once, is one range of it.
/// </summary>
public sealed class CellFacing
{
    /// <summary>The compass sides, in the order of <see cref="Nearest"/>: +x, +z, -x, -z.</summary>
    public const int Sides = 4;

    /// <summary>What each of the eight stretches of the index list holds: a side (0 to 3) or the other faces (-1).</summary>
    public static readonly int[] Layout = [0, 1, -1, 2, 3, -1, 0, 1];

    /// <summary>The eight stretches of the index list, in <see cref="Layout"/>'s order.</summary>
    public required SubMesh[] Stretches { get; init; }

    /// <summary>Everything once: +x, +z, other, -x, -z.</summary>
    public SubMesh All => Span(0, 4);

    /// <summary>
    /// How far along its normal the side nearest a camera behind it lies: the least x of the +x
    /// walls, the least z of the +z walls, minus the greatest x of the -x walls and of the -z
    /// walls' z. A camera whose coordinate along the normal is below this sees all of that side from behind.
    /// </summary>
    public required float[] Nearest { get; init; }

    /// <summary>The stretches from <paramref name="first"/> to <paramref name="last"/> as one range.</summary>
    public SubMesh Span(int first, int last) =>
        new(Stretches[first].IndexStart, Stretches[last].IndexStart + Stretches[last].IndexCount - Stretches[first].IndexStart);

    /// <summary>
    /// For each set of sides (bit s for side s), the shortest run of stretches that holds the
    /// other faces once and each of those sides once (with as few unwanted sides as can be).
    /// </summary>
    public static readonly (int First, int Last)[] Runs = MakeRuns();

    private static (int, int)[] MakeRuns()
    {
        var runs = new (int, int)[1 << Sides];
        for (var set = 0; set < runs.Length; set++)
        {
            var best = (First: 0, Last: 4, Cost: int.MaxValue);
            for (var first = 0; first < Layout.Length; first++)
            {
                for (var last = first; last < Layout.Length; last++)
                {
                    var others = 0;
                    var sides = 0;
                    var twice = false;
                    for (var k = first; k <= last; k++)
                    {
                        if (Layout[k] < 0)
                        {
                            others++;
                            continue;
                        }
                        twice |= (sides & (1 << Layout[k])) != 0;
                        sides |= 1 << Layout[k];
                    }
                    var cost = last - first;
                    if (others == 1 && !twice && (sides & set) == set && cost < best.Cost)
                        best = (first, last, cost);
                }
            }
            runs[set] = (best.First, best.Last);
        }
        return runs;
    }
}

/// <summary>A part with its vertices and normals placed in the world once, for adding to several sets of cells.</summary>
public readonly record struct PlacedPart(MeshPart Part, Vector3[] Positions, Vector3[] Normals)
{
    public static PlacedPart Of(MeshPart part)
    {
        var mesh = part.Mesh;
        var positions = new Vector3[mesh.VertexCount];
        var normals = new Vector3[mesh.VertexCount];
        SceneryCells.Place(part, positions, normals);
        return new PlacedPart(part, positions, normals);
    }
}

/// <summary>One cell's mesh: the cell it covers (in cells of its own size) and, when kept, its triangles by facing.</summary>
public readonly record struct CellMesh(Mesh Mesh, int X, int Z, bool Wide, CellFacing? Facing);

/// <summary>
/// Gathers world-space geometry into square cells on the ground, one mesh (or more, past 16-bit
/// indices) per cell, so the camera culls the cells behind and beside it instead of drawing a
/// town that spans the level. A triangle is put in the cell its centre falls in, so a cell's
/// mesh reaches at most a triangle's width past its edges; a triangle wider than
/// <c>wideSpan</c> (a block's paving, a quay's water) goes to one shared mesh instead, so no
/// cell's bounds sprawl. Vertex colours, tints and per-vertex shine are kept.
/// </summary>
public sealed class SceneryCells
{
    private readonly float cellSize;
    private readonly float wideSpan;
    private readonly string name;
    private readonly Func<Vector3, bool>? keep;
    private readonly Func<(int X, int Z)?, bool>? only;
    private readonly bool facing;
    private readonly Dictionary<(int X, int Z), Batch> cells = new();
    private readonly Batch wide;
    private readonly List<Batch> touched = new();
    private Vector3[] world = [];
    private Vector3[] worldNormals = [];

    /// <param name="cellSize">The side of a cell; infinity gathers everything into one.</param>
    /// <param name="name">The meshes' name.</param>
    /// <param name="keep">Which triangles to take, by their face's world normal (all when null).</param>
    /// <param name="wideSpan">Triangles wider than this go to the shared mesh (the cell size when 0).</param>
    /// <param name="facing">Orders each cell's triangles by the way they face (see <see cref="CellFacing"/>).</param>
    /// <param name="cells">Which cells to fill, by key (null for the shared mesh of wide triangles); all when null.</param>
    public SceneryCells(float cellSize, string name, Func<Vector3, bool>? keep = null, float wideSpan = 0f, bool facing = false, Func<(int X, int Z)?, bool>? cells = null)
    {
        only = cells;
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(cellSize);
        this.cellSize = cellSize;
        this.wideSpan = wideSpan > 0f ? wideSpan : cellSize;
        this.name = name;
        this.keep = keep;
        this.facing = facing;
        wide = new Batch(name + "_wide", facing);
    }

    /// <summary>Triangles taken so far.</summary>
    public int TriangleCount { get; private set; }

    /// <summary>Splits <paramref name="part"/>'s triangles among the cells their centres fall in.</summary>
    public void Add(MeshPart part) => Add(part, null);

    /// <summary>Puts all of <paramref name="part"/> in the cell of its bounds' centre (a prop stays in one piece).</summary>
    public void AddWhole(MeshPart part) =>
        AddWhole(PlacedPart.Of(part), Vector3.Transform((part.Mesh.BoundsMin + part.Mesh.BoundsMax) * 0.5f, part.Transform));

    /// <summary>Puts all of <paramref name="part"/> in the cell of <paramref name="at"/>, so that two looks of one object given the same point always share a cell.</summary>
    public void AddWhole(PlacedPart part, Vector3 at)
    {
        if (CellOf(at, 0f, 0f) is not { } cell)
            return;
        if (keep is not null)
        {
            Add(part.Part, cell);
            return;
        }
        cell.Whole(part);
        TriangleCount += part.Part.Mesh.TriangleCount;
    }

    /// <summary>Places <paramref name="part"/>'s vertices and normals in the world.</summary>
    internal static void Place(in MeshPart part, Vector3[] positions, Vector3[] normals)
    {
        var mesh = part.Mesh;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            positions[i] = Vector3.Transform(mesh.Positions[i], part.Transform);
            var normal = Vector3.TransformNormal(mesh.Normals[i], part.Transform);
            normals[i] = normal.LengthSquared() > 0f ? Vector3.Normalize(normal) : normal;
        }
    }

    /// <summary>The cell, in cells of this size, that holds <paramref name="at"/>.</summary>
    public (int X, int Z) KeyOf(Vector3 at) =>
        float.IsPositiveInfinity(cellSize) ? (0, 0) : ((int)MathF.Floor(at.X / cellSize), (int)MathF.Floor(at.Z / cellSize));

    private void Add(MeshPart part, Batch? wholeCell)
    {
        var mesh = part.Mesh;
        var n = mesh.VertexCount;
        if (world.Length < n)
        {
            world = new Vector3[n];
            worldNormals = new Vector3[n];
        }
        Place(part, world, worldNormals);
        var indices = mesh.Indices;
        for (var t = 0; t < indices.Length; t += 3)
        {
            var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
            var (pa, pb, pc) = (world[a], world[b], world[c]);
            var face = Vector3.Cross(pb - pa, pc - pa);
            if (keep is not null && !keep(face))
                continue;
            var batch = wholeCell ?? CellOf((pa + pb + pc) / 3f,
                Math.Max(Math.Max(pa.X, pb.X), pc.X) - Math.Min(Math.Min(pa.X, pb.X), pc.X),
                Math.Max(Math.Max(pa.Z, pb.Z), pc.Z) - Math.Min(Math.Min(pa.Z, pb.Z), pc.Z));
            if (batch is null)
                continue;
            if (batch.Triangle(part, a, b, c, world, worldNormals, face))
                touched.Add(batch);
            TriangleCount++;
        }
        foreach (var batch in touched)
            batch.EndPart();
        touched.Clear();
    }

    private Batch? CellOf(Vector3 centre, float spanX, float spanZ)
    {
        if (spanX > wideSpan || spanZ > wideSpan)
            return only is null || only(null) ? wide : null;
        var key = KeyOf(centre);
        if (!cells.TryGetValue(key, out var batch))
        {
            if (only is not null && !only(key))
                return null;
            cells[key] = batch = new Batch(name, facing);
        }
        return batch;
    }

    /// <summary>The cells' meshes, row by row, then the shared mesh of wide triangles; none for an empty cell.</summary>
    public IReadOnlyList<Mesh> Meshes() => [.. Cells().Select(c => c.Mesh)];

    /// <summary>The cells' meshes with the cell each covers, row by row, then the shared mesh of wide triangles.</summary>
    public IReadOnlyList<CellMesh> Cells()
    {
        var result = new List<CellMesh>();
        foreach (var key in cells.Keys.OrderBy(k => k.Z).ThenBy(k => k.X))
            cells[key].ToMeshes(result, key.X, key.Z, false);
        wide.ToMeshes(result, 0, 0, true);
        return result;
    }

    /// <summary>The vertices and triangles of one cell, begun anew whenever 16-bit indices run out.</summary>
    private sealed class Batch(string name, bool facing)
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<Color> colours = new();
        private readonly List<Vector2> surfaces = new();
        // Triangles by facing: other, +x, +z, -x, -z.
        private readonly List<ushort>[] classes = [new(), new(), new(), new(), new()];
        private readonly float[] nearest = [float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue];
        private readonly List<(Mesh Mesh, CellFacing? Facing)> done = new();
        private readonly Dictionary<int, ushort> placed = new();
        private bool shiny;

        /// <summary>Adds a triangle of the current part; true when it is the part's first here.</summary>
        public bool Triangle(in MeshPart part, int a, int b, int c, Vector3[] world, Vector3[] worldNormals, Vector3 face)
        {
            var first = placed.Count == 0;
            if (positions.Count + 3 > MeshBuilder.MaxVertices)
                Flush();
            Classify(face, world[a], Vertex(part, a, world, worldNormals), Vertex(part, b, world, worldNormals), Vertex(part, c, world, worldNormals));
            return first;
        }

        /// <summary>Adds all of a part: its vertices as they are, its triangles by facing.</summary>
        public void Whole(in PlacedPart placedPart)
        {
            var part = placedPart.Part;
            var mesh = part.Mesh;
            var n = mesh.VertexCount;
            if (positions.Count + n > MeshBuilder.MaxVertices)
                Flush();
            var start = positions.Count;
            positions.AddRange(placedPart.Positions);
            normals.AddRange(placedPart.Normals);
            uvs.AddRange(mesh.Uvs);
            for (var i = 0; i < n; i++)
            {
                var colour = mesh.Colors?[i] ?? Color.White;
                colours.Add(part.Tint is { } tint ? colour * tint : colour);
                var shine = mesh.Surfaces?[i] ?? Vector2.Zero;
                shiny |= shine != Vector2.Zero;
                surfaces.Add(shine);
            }
            var world = placedPart.Positions;
            var indices = mesh.Indices;
            for (var t = 0; t < indices.Length; t += 3)
            {
                var (a, b, c) = (indices[t], indices[t + 1], indices[t + 2]);
                Classify(Vector3.Cross(world[b] - world[a], world[c] - world[a]), world[a], (ushort)(start + a), (ushort)(start + b), (ushort)(start + c));
            }
        }

        private void Classify(Vector3 face, Vector3 corner, ushort a, ushort b, ushort c)
        {
            var side = facing ? Side(face) : -1;
            var into = classes[side + 1];
            into.Add(a);
            into.Add(b);
            into.Add(c);
            if (side >= 0)
            {
                // Along the side's normal: x or z, negated for the sides that face the negative way.
                var sign = side < 2 ? 1f : -1f;
                var axis = side % 2 == 0 ? corner.X : corner.Z;
                nearest[side] = Math.Min(nearest[side], sign * axis);
            }
        }

        /// <summary>Which compass side a face looks to (0 +x, 1 +z, 2 -x, 3 -z), or -1 for one that looks anywhere else.</summary>
        private static int Side(Vector3 face)
        {
            var length = face.Length();
            if (length <= 0f)
                return -1;
            var n = face / length;
            const float Square = 0.9999f;
            return n.X > Square ? 0 : n.Z > Square ? 1 : n.X < -Square ? 2 : n.Z < -Square ? 3 : -1;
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
            if (classes.All(c => c.Count == 0))
                return;
            var indices = new List<ushort>();
            CellFacing? facingRanges = null;
            if (facing)
            {
                // Classes are held other, +x, +z, -x, -z; the layout names sides 0 to 3 and the other faces -1.
                var stretches = new SubMesh[CellFacing.Layout.Length];
                for (var k = 0; k < stretches.Length; k++)
                {
                    var from = classes[CellFacing.Layout[k] + 1];
                    stretches[k] = new SubMesh(indices.Count, from.Count);
                    indices.AddRange(from);
                }
                facingRanges = new CellFacing { Stretches = stretches, Nearest = [.. nearest] };
            }
            else
            {
                indices.AddRange(classes[0]);
            }
            var mesh = new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. indices], [.. colours]);
            if (shiny)
                mesh.Surfaces = [.. surfaces];
            done.Add((mesh, facingRanges));
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            colours.Clear();
            surfaces.Clear();
            foreach (var c in classes)
                c.Clear();
            Array.Fill(nearest, float.MaxValue);
            placed.Clear();
            shiny = false;
        }

        public void ToMeshes(List<CellMesh> into, int x, int z, bool isWide)
        {
            Flush();
            foreach (var (mesh, f) in done)
                into.Add(new CellMesh(mesh, x, z, isWide, f));
            done.Clear();
        }
    }
}
