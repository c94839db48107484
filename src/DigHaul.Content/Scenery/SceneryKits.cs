using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Scenery;

/// <summary>A solid box of a piece of scenery, in world space: a building, a stack of containers, a quay's kerb.</summary>
public readonly record struct SceneryBox(Vector3 Centre, Vector3 Size, float Heading);

/// <summary>What one piece of a kit adds to the level: coloured parts, asphalt parts and solid boxes, all in world space.</summary>
public sealed class SceneryParts
{
    public List<MeshPart> Coloured { get; } = new();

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

    /// <summary>
    /// One house as a single mesh of outward faces only: a shop window round the ground floor and
    /// a band of windows on each floor above, laid just proud of the walls (and drawn first, so
    /// the wall behind them fails the depth test), then the walls and a parapet round the roof.
    /// No bottoms, no hidden tops, and no window bands where <paramref name="covered"/> says the
    /// neighbour hides that side (its height, per side: -x, +x, -z, +z).
    /// </summary>
    private static void Building(Placement place, House house, float[] covered)
    {
        var height = house.Height;
        var half = house.Footprint / 2f;
        var b = new MeshBuilder("house");
        Ring(b, half + new Vector2(0.05f), 0.6f, 2.6f, ShopGlass, covered);
        for (var f = 1; f < house.Floors; f++)
            Ring(b, half + new Vector2(0.04f), f * Storey + 1f, f * Storey + 2f, Glass, covered);
        Ring(b, half, -0.4f, height, house.Facade, null);
        var roof = Shade(house.Facade, 0.7f);
        var rim = half + new Vector2(0.15f);
        Ring(b, rim, height, height + 0.5f, roof, null);
        var top = height + 0.5f;
        b.AddFlatQuad(new(-rim.X, top, -rim.Y), new(rim.X, top, -rim.Y), new(rim.X, top, rim.Y), new(-rim.X, top, rim.Y), new Vector3(0f, height, 0f), roof);
        place.Part(b.ToMesh(), new Vector3(house.At.X, 0f, house.At.Y), 0f);
        place.Solid(new Vector3(house.Footprint.X, height + 0.4f, house.Footprint.Y), new Vector3(house.At.X, -0.4f, house.At.Y));
    }

    /// <summary>The four upright faces of a box of half size <paramref name="half"/> from <paramref name="y0"/> to <paramref name="y1"/>, skipping a side whose band lies under its neighbour's roof.</summary>
    private static void Ring(MeshBuilder b, Vector2 half, float y0, float y1, Color colour, float[]? covered)
    {
        var centre = new Vector3(0f, (y0 + y1) / 2f, 0f);
        for (var side = 0; side < 4; side++)
        {
            if (covered is not null && y1 <= covered[side])
                continue;
            var sign = side % 2 == 0 ? -1f : 1f;
            if (side < 2)
            {
                var x = sign * half.X;
                b.AddFlatQuad(new(x, y0, -half.Y), new(x, y0, half.Y), new(x, y1, half.Y), new(x, y1, -half.Y), centre, colour);
            }
            else
            {
                var z = sign * half.Y;
                b.AddFlatQuad(new(-half.X, y0, z), new(half.X, y0, z), new(half.X, y1, z), new(-half.X, y1, z), centre, colour);
            }
        }
    }

    private static void Lamp(Placement place, Vector2 at, float outward)
    {
        place.Part(MeshBuilder.Cylinder(0.12f, 6f, 6, Axis.Y, Dark), new Vector3(at.X, 3.15f, at.Y), 0f);
        var arm = Heading(outward) * 0.8f;
        place.Part(MeshBuilder.Box(new Vector3(0.2f, 0.25f, 1.6f), Vector3.Zero, new Color(0.95f, 0.92f, 0.75f)), new Vector3(at.X + arm.X, 6.1f, at.Y + arm.Y), outward);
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
        // The bars are paint on the asphalt: only their tops show, one quad each, in one mesh.
        var zebra = new MeshBuilder("zebra");
        for (var side = 0; side < 4; side++)
        {
            var across = side < 2 ? size.X : size.Y;
            var edge = (side < 2 ? size.Y : size.X) / 2f - length / 2f - 0.4f;
            var sign = side % 2 == 0 ? 1f : -1f;
            // Only the middle of each side, clear of the crossings on the sides next to it.
            for (var s = -across / 2f + length + 1.2f; s <= across / 2f - length - 1.2f; s += 2f * bar)
            {
                var centre = side < 2 ? new Vector3(s, top + 0.01f, sign * edge) : new Vector3(sign * edge, top + 0.01f, s);
                var half = (side < 2 ? new Vector3(bar, 0f, length) : new Vector3(length, 0f, bar)) / 2f;
                zebra.AddFlatQuad(centre + new Vector3(-half.X, 0f, -half.Z), centre + new Vector3(half.X, 0f, -half.Z), centre + new Vector3(half.X, 0f, half.Z),
                    centre + new Vector3(-half.X, 0f, half.Z), centre - Vector3.UnitY, Paint);
            }
        }
        if (zebra.VertexCount > 0)
            place.Part(zebra.ToMesh(), Vector3.Zero, 0f);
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
            place.Box(new Vector3(width + 0.06f, 0.7f, depth + 0.06f), new Vector3(cx, wall - 1.2f, 0f), Glass);
            x += span;
        }
    }

    /// <summary>A container yard: concrete, and rows of container stacks one to four high with aisles between.</summary>
    private static void Yard(Placement place, Vector2 size, Random rng)
    {
        place.Box(new Vector3(size.X, 0.12f, size.Y), new Vector3(0f, -0.08f, 0f), Concrete);
        const float length = 6.1f;
        const float width = 2.45f;
        const float height = 2.6f;
        const float pitchX = length + 0.6f;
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
        var stacks = new Color[bays, (int)rowsPerBay, columns][];
        for (var b = 0; b < bays; b++)
        {
            for (var r = 0; r < rowsPerBay; r++)
            {
                for (var c = 0; c < columns; c++)
                {
                    if (rng.NextDouble() < 0.12)
                        continue;
                    var high = 1 + rng.Next(4);
                    stacks[b, r, c] = Enumerable.Range(0, high).Select(_ => Boxes[rng.Next(Boxes.Length)]).ToArray();
                }
            }
        }
        // A stack is one mesh: its containers' sides end to end and one lid on top. The long
        // sides that face the next row across its narrow gap are left out where that stack
        // stands as high, since nothing can see between them.
        var yard = new MeshBuilder("containers");
        var half = new Vector2(length / 2f, width / 2f);
        for (var b = 0; b < bays; b++)
        {
            for (var r = 0; r < rowsPerBay; r++)
            {
                var z = z0 + b * bay + r * (width + 0.15f) + width / 2f;
                for (var c = 0; c < columns; c++)
                {
                    if (stacks[b, r, c] is not { } colours)
                        continue;
                    var x = x0 + c * pitchX;
                    var behind = r > 0 ? stacks[b, r - 1, c]?.Length ?? 0 : 0;
                    var ahead = r + 1 < rowsPerBay ? stacks[b, r + 1, c]?.Length ?? 0 : 0;
                    var top = colours.Length * height - 0.06f;
                    for (var k = 0; k < colours.Length; k++)
                    {
                        var y0 = k * height;
                        var y1 = k == colours.Length - 1 ? top : y0 + height;
                        yard.Place(new Vector3(x, 0f, z));
                        Ring(yard, half, y0, y1, colours[k], [0f, 0f, behind > k ? float.MaxValue : 0f, ahead > k ? float.MaxValue : 0f]);
                    }
                    yard.ResetPlacement();
                    yard.AddFlatQuad(new(x - half.X, top, z - half.Y), new(x + half.X, top, z - half.Y), new(x + half.X, top, z + half.Y), new(x - half.X, top, z + half.Y),
                        new Vector3(x, 0f, z), colours[^1]);
                    place.Solid(new Vector3(length, colours.Length * height, width), new Vector3(x, 0f, z));
                }
            }
        }
        foreach (var mesh in yard.ToMeshes())
            place.Part(mesh, Vector3.Zero, 0f);
    }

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
            place.Part(MeshBuilder.Cylinder(0.28f, 0.8f, 8, Axis.Y, Dark), new Vector3(x, 0.4f, edge - 1.6f), 0f);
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
        place.Box(new Vector3(8.2f, 1.2f, 12.2f), new Vector3(shipLength / 2f - 8f, 10.2f, shipZ), Glass);
        // Containers on deck.
        for (var x = -shipLength / 2f + 6f; x < shipLength / 2f - 16f; x += 6.6f)
        {
            for (var row = -1; row <= 1; row++)
            {
                var high = 1 + rng.Next(3);
                for (var k = 0; k < high; k++)
                    place.Box(new Vector3(6.1f, 2.54f, 2.45f), new Vector3(x, 3.9f + k * 2.6f, shipZ + row * 2.6f), Boxes[rng.Next(Boxes.Length)]);
            }
        }
    }

    private static Vector2 Heading(float degrees)
    {
        var h = degrees * EulerMath.Deg2Rad;
        return new Vector2(MathF.Sin(h), MathF.Cos(h));
    }

    private static Color Shade(Color c, float f) => new(c.R * f, c.G * f, c.B * f, c.A);

    /// <summary>A piece's frame on the ground: local boxes, placed by its centre and heading.</summary>
    private sealed class Placement(Vector3 origin, float heading, SceneryParts into)
    {
        private readonly Quaternion rotation = EulerMath.FromEuler(0f, heading, 0f);

        /// <summary>A box standing on <paramref name="bottom"/> (its base's centre, local), optionally solid.</summary>
        public void Box(Vector3 size, Vector3 bottom, Color colour, bool solid = false)
        {
            Part(MeshBuilder.Box(size, Vector3.Zero, colour), bottom + new Vector3(0f, size.Y / 2f, 0f), 0f);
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

        public void Asphalt(Vector3 size, Vector3 bottom) =>
            into.Asphalt.Add(MeshPart.At(MeshBuilder.Box(size, Vector3.Zero), World(bottom + new Vector3(0f, size.Y / 2f, 0f)), rotation));

        public void Part(Mesh mesh, Vector3 centre, float turn) =>
            into.Coloured.Add(MeshPart.At(mesh, World(centre), rotation * EulerMath.FromEuler(0f, turn, 0f)));

        public void Solid(Vector3 size, Vector3 bottom) =>
            into.Solids.Add(new SceneryBox(World(bottom + new Vector3(0f, size.Y / 2f, 0f)), size, heading));

        private Vector3 World(Vector3 local) => origin + Vector3.Transform(local, rotation);
    }
}
