using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Scenery;

/// <summary>A solid box of a piece of scenery, in world space: a building, a stack of containers, a quay's kerb.</summary>
public readonly record struct SceneryBox(Vector3 Centre, Vector3 Size, float Heading);

/// <summary>
/// One object of a kit, kept whole in the cell of its origin: the mesh drawn near the camera,
/// the simpler one drawn far away (null: nothing far away), and the size of the largest detail
/// the simple one leaves out, from which the view works out where the swap cannot be seen.
/// </summary>
public readonly record struct SceneryPiece(MeshPart Near, MeshPart? Far, float Detail);

/// <summary>What one piece of a kit adds to the level: ground slabs, objects, asphalt parts and solid boxes, all in world space.</summary>
public sealed class SceneryParts
{
    /// <summary>Slabs and plain boxes that look the same from any distance (paving, concrete, water, a hull).</summary>
    public List<MeshPart> Ground { get; } = new();

    /// <summary>Objects with a near and a far look: houses, container stacks, lamps.</summary>
    public List<SceneryPiece> Pieces { get; } = new();

    /// <summary>Everything drawn near the camera: the ground parts, then the pieces' near meshes.</summary>
    public IEnumerable<MeshPart> Coloured => Ground.Concat(Pieces.Select(p => p.Near));

    /// <summary>Parts drawn with the road's asphalt (the middle of a junction).</summary>
    public List<MeshPart> Asphalt { get; } = new();

    public List<SceneryBox> Solids { get; } = new();
}

/// <summary>
/// The town and port kits: a level file names a kit, an area and a seed, and the kit fills the
/// area with low boxes of few triangles that the builder merges into a handful of meshes, so a
/// whole town costs a few draw calls.
/// </summary>
public static class SceneryKits
{
    public const string TownBlock = "town_block";
    public const string Junction = "junction";
    public const string PortYard = "port_yard";
    public const string Quay = "quay";
    public const string DepotBlock = "depot_block";

    public static readonly IReadOnlyList<string> Names = [TownBlock, Junction, PortYard, Quay, DepotBlock];

    /// <summary>The longest side of one piece, in units.</summary>
    public const float MaxSize = 400f;

    /// <summary>Width of the pavement round a town block, between the kerb and the house fronts.</summary>
    public const float Pavement = 3f;

    /// <summary>How far beyond a quay's kerb its water reaches.</summary>
    public const float WaterReach = 70f;

    /// <summary>One storey of a town building.</summary>
    public const float Storey = 3.2f;

    private static readonly Color[] Facades =
    [
        new(0.86f, 0.8f, 0.68f), new(0.72f, 0.42f, 0.32f), new(0.9f, 0.88f, 0.84f), new(0.62f, 0.64f, 0.68f),
        new(0.8f, 0.66f, 0.46f), new(0.55f, 0.6f, 0.52f), new(0.93f, 0.82f, 0.6f), new(0.68f, 0.5f, 0.42f),
    ];

    private static readonly Color[] Boxes =
    [
        new(0.75f, 0.18f, 0.14f), new(0.14f, 0.36f, 0.62f), new(0.2f, 0.5f, 0.3f), new(0.92f, 0.56f, 0.12f),
        new(0.6f, 0.62f, 0.64f), new(0.9f, 0.9f, 0.86f), new(0.16f, 0.45f, 0.55f), new(0.5f, 0.26f, 0.5f),
    ];

    private static readonly Color Glass = new(0.26f, 0.34f, 0.44f);
    private static readonly Color ShopGlass = new(0.42f, 0.55f, 0.62f);
    private static readonly Color Paving = new(0.64f, 0.63f, 0.6f);
    private static readonly Color Concrete = new(0.7f, 0.69f, 0.66f);
    private static readonly Color Paint = new(0.92f, 0.92f, 0.88f);
    private static readonly Color Dark = new(0.2f, 0.2f, 0.22f);
    private static readonly Color Water = new(0.2f, 0.38f, 0.5f);

    /// <summary>
    /// Adds one piece to <paramref name="into"/>. <paramref name="ground"/> is the height of the
    /// ground at its centre; <paramref name="roadTop"/> is how far above the ground the highest
    /// road's top lies, so a junction covers every road that crosses it.
    /// </summary>
    public static void Add(ScenerySpec spec, float ground, float roadTop, SceneryParts into)
    {
        var place = new Placement(new Vector3(spec.At[0], ground, spec.At[1]), spec.Heading, into);
        var size = new Vector2(spec.Size[0], spec.Size[1]);
        var rng = new Random(spec.Seed);
        switch (spec.Kit)
        {
            case TownBlock:
                Block(place, size, rng);
                break;
            case Junction:
                Crossing(place, size, roadTop);
                break;
            case PortYard:
                Yard(place, size, rng);
                break;
            case Quay:
                QuaySide(place, size, rng);
                break;
            case DepotBlock:
                Depot(place, size, rng);
                break;
            default:
                throw new ArgumentException($"There is no scenery kit \"{spec.Kit}\"; the kits are {string.Join(", ", Names)}.", nameof(spec));
        }
    }

    /// <summary>A block of buildings of mixed heights and colours on a raised pavement, with street lamps on its kerbs.</summary>
    private static void Block(Placement place, Vector2 size, Random rng)
    {
        place.Box(new Vector3(size.X, 0.3f, size.Y), new Vector3(0f, 0f, 0f), Paving);
        var inner = size - new Vector2(2f * Pavement);
        if (inner.X < 4f || inner.Y < 4f)
            return;
        // Deep blocks have a row of houses on each long side, backing onto each other.
        var rows = inner.Y >= 26f ? 2 : 1;
        var rowDepth = inner.Y / rows;
        var houses = new List<House>();
        for (var row = 0; row < rows; row++)
        {
            var z0 = -inner.Y / 2f + row * rowDepth;
            var x = -inner.X / 2f;
            while (x < inner.X / 2f - 0.1f)
            {
                var frontage = 9f + (float)rng.NextDouble() * 8f;
                if (inner.X / 2f - (x + frontage) < 7f)
                    frontage = inner.X / 2f - x;
                var floors = 2 + rng.Next(6);
                houses.Add(new House(row, new Vector2(x + frontage / 2f, z0 + rowDepth / 2f), new Vector2(frontage - 0.8f, rowDepth - 0.8f), floors, Facades[rng.Next(Facades.Length)]));
                x += frontage;
            }
        }
        for (var i = 0; i < houses.Count; i++)
        {
            var h = houses[i];
            // How high each side is hidden by the house beside or behind it (-x, +x, -z, +z).
            var covered = new float[4];
            if (i > 0 && houses[i - 1].Row == h.Row)
                covered[0] = houses[i - 1].Height;
            if (i + 1 < houses.Count && houses[i + 1].Row == h.Row)
                covered[1] = houses[i + 1].Height;
            if (rows == 2)
                covered[h.Row == 0 ? 3 : 2] = houses.Where(o => o.Row != h.Row && MathF.Abs(o.At.X - h.At.X) < (o.Footprint.X + h.Footprint.X) / 2f)
                    .Select(o => o.Height).DefaultIfEmpty(0f).Min();
            Building(place, h, covered);
        }
        // A lamp in the middle of each side, at the kerb.
        foreach (var (at, heading) in new[] { (new Vector2(0f, -size.Y / 2f + 0.7f), 180f), (new Vector2(0f, size.Y / 2f - 0.7f), 0f), (new Vector2(-size.X / 2f + 0.7f, 0f), 270f), (new Vector2(size.X / 2f - 0.7f, 0f), 90f) })
            Lamp(place, at, heading);
    }

    private readonly record struct House(int Row, Vector2 At, Vector2 Footprint, int Floors, Color Facade)
    {
        public float Height => Floors * Storey + 0.8f;
    }

    /// <summary>The tallest band of the upper floors' windows, which a far house paints into its walls.</summary>
    public const float WindowBand = 1f;

    /// <summary>
    /// One house as a single mesh of outward faces only: a shop window round the ground floor and
    /// a band of windows on each floor above, laid just proud of the walls (and drawn first, so
    /// the wall behind them fails the depth test), then the walls and a parapet round the roof.
    /// No bottoms, no hidden tops, and no window bands where <paramref name="covered"/> says the
    /// neighbour hides that side (its height, per side: -x, +x, -z, +z). Far away it is a plain
    /// box, each wall the mean colour of its facade, windows and parapet, with the shop windows kept.
    /// </summary>
    private static void Building(Placement place, House house, float[] covered)
    {
        var height = house.Height;
        var half = house.Footprint / 2f;
        var b = new MeshBuilder("house");
        Ring(b, half + new Vector2(0.05f), 0.6f, 2.6f, ShopGlass, covered);
        for (var f = 1; f < house.Floors; f++)
            Ring(b, half + new Vector2(0.04f), f * Storey + WindowBand, f * Storey + 2f * WindowBand, Glass, covered);
        Ring(b, half, -0.4f, height, house.Facade, null);
        var roof = Shade(house.Facade, 0.7f);
        var rim = half + new Vector2(0.15f);
        Ring(b, rim, height, height + 0.5f, roof, null);
        var top = height + 0.5f;
        b.AddFlatQuad(new(-rim.X, top, -rim.Y), new(rim.X, top, -rim.Y), new(rim.X, top, rim.Y), new(-rim.X, top, rim.Y), new Vector3(0f, height, 0f), roof);

        // As wide as the parapet, so it covers everything the near house shows and no sky peeps past a corner.
        var far = new MeshBuilder("house_far");
        Ring(far, rim + new Vector2(0.05f), 0.6f, 2.6f, ShopGlass, covered);
        for (var side = 0; side < 4; side++)
        {
            // Seen from the street the windows and the wall between them blur into one colour.
            var from = Math.Min(Math.Max(covered[side], 2.6f), height);
            var glass = 0f;
            for (var f = 1; f < house.Floors; f++)
                glass += Math.Max(0f, f * Storey + 2f * WindowBand - Math.Max(from, f * Storey + WindowBand));
            var facade = from < height ? Mix(house.Facade, Glass, glass / (height - from)) : house.Facade;
            var wall = Mix(facade, roof, (top - height) / (top - from));
            Wall(far, -rim, rim, -0.4f, top, side, wall);
        }
        far.AddFlatQuad(new(-rim.X, top, -rim.Y), new(rim.X, top, -rim.Y), new(rim.X, top, rim.Y), new(-rim.X, top, rim.Y), new Vector3(0f, height, 0f), roof);
        // The stripes of windows and wall, a band and a gap, are what must blur before the swap.
        place.Piece(b.ToMesh(), far.ToMesh(), 2f * WindowBand, new Vector3(house.At.X, 0f, house.At.Y));
        place.Solid(new Vector3(house.Footprint.X, height + 0.4f, house.Footprint.Y), new Vector3(house.At.X, -0.4f, house.At.Y));
    }

    /// <summary>The four upright faces of a box of half size <paramref name="half"/> from <paramref name="y0"/> to <paramref name="y1"/>, skipping a side whose band lies under its neighbour's roof.</summary>
    private static void Ring(MeshBuilder b, Vector2 half, float y0, float y1, Color colour, float[]? covered)
    {
        for (var side = 0; side < 4; side++)
        {
            if (covered is null || y1 > covered[side])
                Wall(b, -half, half, y0, y1, side, colour);
        }
    }

    /// <summary>One upright face of the box from <paramref name="min"/> to <paramref name="max"/> (x, z) and <paramref name="y0"/> to <paramref name="y1"/>: side 0 -x, 1 +x, 2 -z, 3 +z.</summary>
    private static void Wall(MeshBuilder b, Vector2 min, Vector2 max, float y0, float y1, int side, Color colour)
    {
        var centre = new Vector3((min.X + max.X) / 2f, (y0 + y1) / 2f, (min.Y + max.Y) / 2f);
        if (side < 2)
        {
            var x = side == 0 ? min.X : max.X;
            b.AddFlatQuad(new(x, y0, min.Y), new(x, y0, max.Y), new(x, y1, max.Y), new(x, y1, min.Y), centre, colour);
        }
        else
        {
            var z = side == 2 ? min.Y : max.Y;
            b.AddFlatQuad(new(min.X, y0, z), new(max.X, y0, z), new(max.X, y1, z), new(min.X, y1, z), centre, colour);
        }
    }

    /// <summary>A street lamp; far away its pole is a square post and its arm has no underside.</summary>
    private static void Lamp(Placement place, Vector2 at, float outward)
    {
        place.Piece(MeshBuilder.Cylinder(0.12f, 6f, 6, Axis.Y, Dark), Post(new Vector3(0.24f, 6f, 0.24f), Dark, -3f), 0.12f, new Vector3(at.X, 3.15f, at.Y));
        var arm = Heading(outward) * 0.8f;
        var light = new Color(0.95f, 0.92f, 0.75f);
        place.Piece(MeshBuilder.Box(new Vector3(0.2f, 0.25f, 1.6f), Vector3.Zero, light), Post(new Vector3(0.2f, 0.25f, 1.6f), light, -0.125f), 0.12f, new Vector3(at.X + arm.X, 6.1f, at.Y + arm.Y), outward);
        place.Solid(new Vector3(0.3f, 6f, 0.3f), new Vector3(at.X, 0.15f, at.Y));
    }

    /// <summary>
    /// Where streets cross: a square of plain asphalt over the roads' lane marks, with a zebra
    /// crossing on each of its four sides.
    /// </summary>
    private static void Crossing(Placement place, Vector2 size, float roadTop)
    {
        var top = roadTop + 0.012f;
        place.Asphalt(new Vector3(size.X, 0.1f, size.Y), new Vector3(0f, top - 0.1f, 0f));
        const float bar = 0.55f;
        const float length = 2.6f;
        // The bars are paint on the asphalt: only their tops show, one quad each, in one mesh. Far
        // away each crossing is one quad of the bars and the asphalt between them blended.
        var zebra = new MeshBuilder("zebra");
        var far = new MeshBuilder("zebra_far");
        for (var side = 0; side < 4; side++)
        {
            var across = side < 2 ? size.X : size.Y;
            var edge = (side < 2 ? size.Y : size.X) / 2f - length / 2f - 0.4f;
            var sign = side % 2 == 0 ? 1f : -1f;
            // Only the middle of each side, clear of the crossings on the sides next to it.
            var (first, last, bars) = (-across / 2f + length + 1.2f, 0f, 0);
            for (var s = first; s <= across / 2f - length - 1.2f; s += 2f * bar)
            {
                Flat(zebra, side, s, sign * edge, top + 0.01f, bar, length, Paint);
                (last, bars) = (s, bars + 1);
            }
            if (bars > 0)
                Flat(far, side, (first + last) / 2f, sign * edge, top + 0.01f, last - first + bar, length, Mix(AsphaltLook, Paint, bars * bar / (last - first + bar)));
        }
        if (zebra.VertexCount > 0)
            place.Piece(zebra.ToMesh(), far.ToMesh(), bar, Vector3.Zero);
    }

    /// <summary>The colour the junctions' asphalt shows, its texture and tint together: near black beside the paint.</summary>
    private static readonly Color AsphaltLook = new(0.08f, 0.08f, 0.085f);

    /// <summary>A flat quad facing up, <paramref name="wide"/> along the side's direction and <paramref name="deep"/> across it, centred at <paramref name="along"/>, <paramref name="out"/>.</summary>
    private static void Flat(MeshBuilder b, int side, float along, float @out, float y, float wide, float deep, Color colour)
    {
        var centre = side < 2 ? new Vector3(along, y, @out) : new Vector3(@out, y, along);
        var half = (side < 2 ? new Vector3(wide, 0f, deep) : new Vector3(deep, 0f, wide)) / 2f;
        b.AddFlatQuad(centre + new Vector3(-half.X, 0f, -half.Z), centre + new Vector3(half.X, 0f, -half.Z), centre + new Vector3(half.X, 0f, half.Z),
            centre + new Vector3(-half.X, 0f, half.Z), centre - Vector3.UnitY, colour);
    }

    private static readonly Color[] Sheds =
    [
        new(0.78f, 0.8f, 0.8f), new(0.56f, 0.64f, 0.7f), new(0.82f, 0.76f, 0.62f), new(0.6f, 0.68f, 0.58f), new(0.74f, 0.56f, 0.46f),
    ];

    /// <summary>
    /// A depot block: long low sheds under pitched roofs, side by side along the block's width,
    /// each with loading doors on its front, behind a pavement.
    /// </summary>
    private static void Depot(Placement place, Vector2 size, Random rng)
    {
        place.Box(new Vector3(size.X, 0.3f, size.Y), Vector3.Zero, Paving);
        var inner = size - new Vector2(2f * Pavement);
        if (inner.X < 6f || inner.Y < 6f)
            return;
        var x = -inner.X / 2f;
        while (x < inner.X / 2f - 0.1f)
        {
            var span = 14f + (float)rng.NextDouble() * 10f;
            if (inner.X / 2f - (x + span) < 10f)
                span = inner.X / 2f - x;
            var width = span - 1.2f;
            var depth = inner.Y - 0.8f;
            var wall = 5f + rng.Next(3) * 1.5f;
            var colour = Sheds[rng.Next(Sheds.Length)];
            var cx = x + span / 2f;
            place.Box(new Vector3(width, wall + 0.4f, depth), new Vector3(cx, -0.4f, 0f), colour, solid: true);
            // The roof: two slopes meeting along the shed's length.
            var roof = Shade(colour, 0.62f);
            var rise = MathF.Min(width * 0.18f, 3f);
            place.Part(MeshBuilder.Wedge(new Vector3(depth + 0.4f, rise, width / 2f + 0.2f), Vector3.Zero, roof), new Vector3(cx - width / 4f, wall + rise / 2f, 0f), 90f);
            place.Part(MeshBuilder.Wedge(new Vector3(depth + 0.4f, rise, width / 2f + 0.2f), Vector3.Zero, roof), new Vector3(cx + width / 4f, wall + rise / 2f, 0f), 270f);
            // Loading doors on both ends, which face the streets, and a band of windows under the eaves.
            for (var d = -width / 2f + 3f; d <= width / 2f - 3f; d += 5f)
            {
                place.Ends(new Vector3(3.2f, 3.6f, depth + 0.1f), new Vector3(cx + d, 0f, 0f), Dark);
                place.Ends(new Vector3(3.4f, 0.3f, depth + 0.14f), new Vector3(cx + d, 3.6f, 0f), new Color(0.9f, 0.7f, 0.15f));
            }
            var band = new MeshBuilder("band");
            Ring(band, new Vector2(width + 0.06f, depth + 0.06f) / 2f, 0f, 0.7f, Glass, null);
            place.Part(band.ToMesh(), new Vector3(cx, wall - 1.2f, 0f), 0f);
            x += span;
        }
    }

    /// <summary>A container yard: concrete, and rows of container stacks one to four high with aisles between.</summary>
    private static void Yard(Placement place, Vector2 size, Random rng)
    {
        place.Box(new Vector3(size.X, 0.12f, size.Y), new Vector3(0f, -0.08f, 0f), Concrete);
        var length = Container.X;
        var width = Container.Y;
        var pitchX = length + 0.6f;
        const float rowsPerBay = 3;
        const float aisle = 4.5f;
        var bay = rowsPerBay * (width + 0.15f) + aisle;
        var columns = (int)((size.X - 2f) / pitchX);
        var bays = (int)((size.Y - 2f + aisle) / bay);
        if (columns < 1 || bays < 1)
            return;
        var x0 = -columns * pitchX / 2f + pitchX / 2f;
        var z0 = -(bays * bay - aisle) / 2f;
        // Each stack's colours bottom to top, by bay, row and column (none where a gap is left).
        var stacks = new Color[bays][,][];
        for (var b = 0; b < bays; b++)
        {
            stacks[b] = new Color[(int)rowsPerBay, columns][];
            for (var r = 0; r < rowsPerBay; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    if (rng.NextDouble() < 0.12)
                        continue;
                    var high = 1 + rng.Next(4);
                    stacks[b][r, c] = Enumerable.Range(0, high).Select(_ => Boxes[rng.Next(Boxes.Length)]).ToArray();
                }
            }
        }
        for (var b = 0; b < bays; b++)
            Stacks(place, stacks[b], new Vector3(x0, 0f, z0 + b * bay + width / 2f), new Vector2(pitchX, width + 0.15f), solid: true);
    }

    /// <summary>A container's length, width and height, and how much lower than its top a stack's lid lies.</summary>
    private static readonly Vector3 Container = new(6.1f, 2.45f, 2.6f);

    private const float LidDrop = 0.06f;

    /// <summary>
    /// Rows of container stacks: <paramref name="stacks"/>[r, c] holds one stack's colours bottom
    /// to top (null for none), column c at x = first.X + c * pitch.X, row r at z = first.Z + r * pitch.Y.
    /// Each column of the rows is one piece. A stack is its containers' sides end to end and one lid
    /// on top; the long sides that face the next row across its narrow gap are left out where that
    /// stack stands as high, since nothing can see between them. Far away, where the gaps between
    /// columns are under a pixel or two, each container reaches across half the gap (and half the
    /// slot between rows) to close it, and the ends that meet are left out too.
    /// </summary>
    private static void Stacks(Placement place, Color[]?[,] stacks, Vector3 first, Vector2 pitch, bool solid)
    {
        var rows = stacks.GetLength(0);
        var columns = stacks.GetLength(1);
        var half = new Vector2(Container.X, Container.Y) / 2f;
        var gap = pitch.X - Container.X;
        var slot = pitch.Y - Container.Y;
        var middle = (rows - 1) * pitch.Y / 2f;
        int High(int r, int c) => r >= 0 && r < rows && c >= 0 && c < columns ? stacks[r, c]?.Length ?? 0 : 0;

        // Far, every container fills its place on the grid up to the middle of the gaps and slots
        // inside the rows, so containers side by side meet, a face between two of them goes, and
        // nothing is left open to look in through (x local to its column).
        (Vector2 Min, Vector2 Max) FarBox(int r, int c)
        {
            var z = r * pitch.Y - middle;
            return (new Vector2(c > 0 ? -half.X - gap / 2f : -half.X, r > 0 ? z - half.Y - slot / 2f : z - half.Y),
                new Vector2(c < columns - 1 ? half.X + gap / 2f : half.X, r < rows - 1 ? z + half.Y + slot / 2f : z + half.Y));
        }

        for (var c = 0; c < columns; c++)
        {
            var near = new MeshBuilder("containers");
            var far = new MeshBuilder("containers_far");
            for (var r = 0; r < rows; r++)
            {
                if (stacks[r, c] is not { } colours)
                    continue;
                var z = r * pitch.Y - middle;
                var top = colours.Length * Container.Z - LidDrop;
                var min = new Vector2(-half.X, z - half.Y);
                var max = new Vector2(half.X, z + half.Y);
                var (farMin, farMax) = FarBox(r, c);
                for (var k = 0; k < colours.Length; k++)
                {
                    var y0 = k * Container.Z;
                    var y1 = k == colours.Length - 1 ? top : y0 + Container.Z;
                    for (var side = 0; side < 4; side++)
                    {
                        // Sides 0 and 1 face the stacks beside, 2 and 3 the rows behind and ahead.
                        var (nr, nc) = side switch { 0 => (r, c - 1), 1 => (r, c + 1), 2 => (r - 1, c), _ => (r + 1, c) };
                        if (side < 2 || High(nr, nc) <= k)
                            Wall(near, min, max, y0, y1, side, colours[k]);
                        // Far, stacks keep whole heights, so a lower one's top meets its neighbour's container with no slit.
                        if (High(nr, nc) <= k)
                            Wall(far, farMin, farMax, y0, y0 + Container.Z, side, colours[k]);
                    }
                    if (k == colours.Length - 1)
                    {
                        Lid(near, min, max, top, colours[k]);
                        Lid(far, farMin, farMax, colours.Length * Container.Z, colours[k]);
                    }
                }
                if (solid)
                    place.Solid(new Vector3(Container.X, colours.Length * Container.Z, Container.Y), first + new Vector3(c * pitch.X, 0f, r * pitch.Y));
            }
            if (near.VertexCount > 0)
                place.Piece(near.ToMesh(), far.ToMesh(), gap, first + new Vector3(c * pitch.X, 0f, middle));
        }
    }

    private static void Lid(MeshBuilder b, Vector2 min, Vector2 max, float y, Color colour) =>
        b.AddFlatQuad(new(min.X, y, min.Y), new(max.X, y, min.Y), new(max.X, y, max.Y), new(min.X, y, max.Y), new Vector3((min.X + max.X) / 2f, y - 1f, (min.Y + max.Y) / 2f), colour);

    /// <summary>
    /// A quay: a concrete apron, a kerb with bollards along its far edge, the water beyond it and,
    /// on a long quay, a ship tied up alongside.
    /// </summary>
    private static void QuaySide(Placement place, Vector2 size, Random rng)
    {
        place.Box(new Vector3(size.X, 0.12f, size.Y), new Vector3(0f, -0.08f, 0f), Concrete);
        var edge = size.Y / 2f;
        place.Box(new Vector3(size.X, 0.9f, 0.7f), new Vector3(0f, -0.1f, edge - 0.35f), new Color(0.85f, 0.74f, 0.2f), solid: true);
        for (var x = -size.X / 2f + 4f; x <= size.X / 2f - 4f; x += 10f)
        {
            // Far away a square post round it: seen corner on, it stands a quarter of a unit wider.
            place.Piece(MeshBuilder.Cylinder(0.28f, 0.8f, 8, Axis.Y, Dark), Post(new Vector3(0.56f, 0.8f, 0.56f), Dark, -0.4f), 0.25f, new Vector3(x, 0.4f, edge - 1.6f));
            place.Solid(new Vector3(0.56f, 0.8f, 0.56f), new Vector3(x, 0f, edge - 1.6f));
        }
        // The water lies a little below the quay, over the ground beyond it.
        place.Box(new Vector3(size.X, 0.05f, WaterReach), new Vector3(0f, -0.6f, edge + WaterReach / 2f), Water);
        place.Box(new Vector3(size.X, 1.4f, 0.4f), new Vector3(0f, -1.4f, edge + 0.2f), Shade(Concrete, 0.7f));
        if (size.X < 70f)
            return;
        var hull = Boxes[rng.Next(Boxes.Length)];
        var shipLength = MathF.Min(size.X - 16f, 90f);
        var shipZ = edge + 4f + 7f;
        place.Box(new Vector3(shipLength, 5f, 14f), new Vector3(0f, -1.5f, shipZ), Shade(hull, 0.8f));
        place.Box(new Vector3(shipLength - 4f, 0.4f, 13f), new Vector3(0f, 3.5f, shipZ), new Color(0.4f, 0.4f, 0.42f));
        place.Box(new Vector3(8f, 9f, 12f), new Vector3(shipLength / 2f - 8f, 3.5f, shipZ), Paint);
        // The bridge's windows overhang its walls: their underside shows from the quay.
        place.Box(new Vector3(8.2f, 1.2f, 12.2f), new Vector3(shipLength / 2f - 8f, 10.2f, shipZ), Glass, underside: true);
        // Containers on deck, three rows of stacks.
        var columns = 0;
        for (var x = -shipLength / 2f + 6f; x < shipLength / 2f - 16f; x += 6.6f)
            columns++;
        var deck = new Color[3, columns][];
        for (var c = 0; c < columns; c++)
        {
            for (var row = 0; row < 3; row++)
            {
                var high = 1 + rng.Next(3);
                deck[row, c] = Enumerable.Range(0, high).Select(_ => Boxes[rng.Next(Boxes.Length)]).ToArray();
            }
        }
        Stacks(place, deck, new Vector3(-shipLength / 2f + 6f, 3.9f, shipZ - 2.6f), new Vector2(6.6f, 2.6f), solid: false);
    }

    private static Vector2 Heading(float degrees)
    {
        var h = degrees * EulerMath.Deg2Rad;
        return new Vector2(MathF.Sin(h), MathF.Cos(h));
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>A box of <paramref name="size"/> with no underside, its base <paramref name="bottom"/> below its centre's height.</summary>
    private static Mesh Post(Vector3 size, Color colour, float bottom)
    {
        var b = new MeshBuilder("post");
        var h = new Vector2(size.X, size.Z) / 2f;
        Ring(b, h, bottom, bottom + size.Y, colour, null);
        Lid(b, -h, h, bottom + size.Y, colour);
        return b.ToMesh();
    }

    private static Color Mix(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A);

    /// <summary>A piece's frame on the ground: local boxes, placed by its centre and heading.</summary>
    private sealed class Placement(Vector3 origin, float heading, SceneryParts into)
    {
        private readonly Quaternion rotation = EulerMath.FromEuler(0f, heading, 0f);

        /// <summary>
        /// A box standing on <paramref name="bottom"/> (its base's centre, local), optionally solid,
        /// the same from near and far. Its underside lies on the ground or on what it stands on, so
        /// it is left out unless <paramref name="underside"/> says it can be seen.
        /// </summary>
        public void Box(Vector3 size, Vector3 bottom, Color colour, bool solid = false, bool underside = false)
        {
            var b = new MeshBuilder("box");
            var h = new Vector2(size.X, size.Z) / 2f;
            Ring(b, h, 0f, size.Y, colour, null);
            Lid(b, -h, h, size.Y, colour);
            if (underside)
                b.AddFlatQuad(new(-h.X, 0f, -h.Y), new(h.X, 0f, -h.Y), new(h.X, 0f, h.Y), new(-h.X, 0f, h.Y), new Vector3(0f, 1f, 0f), colour);
            into.Ground.Add(MeshPart.At(b.ToMesh(), World(bottom), rotation));
            if (solid)
                Solid(size, bottom);
        }

        /// <summary>Only the two end faces (across local z) of a box standing on <paramref name="bottom"/>: a door through a shed shows nothing else.</summary>
        public void Ends(Vector3 size, Vector3 bottom, Color colour)
        {
            var b = new MeshBuilder("ends");
            var h = size / 2f;
            foreach (var z in new[] { -h.Z, h.Z })
                b.AddFlatQuad(new(-h.X, 0f, z), new(h.X, 0f, z), new(h.X, size.Y, z), new(-h.X, size.Y, z), new Vector3(0f, h.Y, 0f), colour);
            Part(b.ToMesh(), bottom, 0f);
        }

        /// <summary>An object drawn the same near and far.</summary>
        public void Part(Mesh mesh, Vector3 centre, float turn) => Piece(mesh, mesh, 0f, centre, turn);

        /// <summary>An object whose far look is <paramref name="far"/> (null: none), which leaves out details up to <paramref name="detail"/> across.</summary>
        public void Piece(Mesh near, Mesh? far, float detail, Vector3 centre, float turn = 0f)
        {
            var transform = Matrix4x4.CreateFromQuaternion(rotation * EulerMath.FromEuler(0f, turn, 0f)) * Matrix4x4.CreateTranslation(World(centre));
            into.Pieces.Add(new SceneryPiece(new MeshPart(near, transform), far is null ? null : new MeshPart(far, transform), detail));
        }

        /// <summary>A slab of asphalt standing on <paramref name="bottom"/>, with no underside: it lies on the road.</summary>
        public void Asphalt(Vector3 size, Vector3 bottom)
        {
            var b = new MeshBuilder("asphalt");
            var h = new Vector2(size.X, size.Z) / 2f;
            Ring(b, h, 0f, size.Y, Color.White, null);
            Lid(b, -h, h, size.Y, Color.White);
            into.Asphalt.Add(MeshPart.At(b.ToMesh(), World(bottom), rotation));
        }

        public void Solid(Vector3 size, Vector3 bottom) =>
            into.Solids.Add(new SceneryBox(World(bottom + new Vector3(0f, size.Y / 2f, 0f)), size, heading));

        private Vector3 World(Vector3 local) => origin + Vector3.Transform(local, rotation);
    }
}
