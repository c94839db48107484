using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Content.Vehicles;
using DigHaul.Game;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenery;

/// <summary>
/// Builds a level's scenery kits and its standing props: the kits' parts merged into meshes by
/// square cells of the ground (so the camera culls what is behind it, at a draw per cell), a
/// copy of their upward faces for the minimap, which looks straight down and sees nothing else,
/// the props merged by smaller cells of their own, and a plain box collider, tagged "Props",
/// for each solid part of a kit.
/// </summary>
internal static class SceneryBuilder
{
    /// <summary>The road slabs' top above the ground for the first road; each later road lies 0.01 higher.</summary>
    private const float RoadTop = 0.06f;

    /// <summary>The side of a cell of kit scenery: about a town block, so a cell is a draw worth culling.</summary>
    public const float CellSize = 48f;

    /// <summary>
    /// The side of a cell of props. The cells throw shadows, and the shadow pass takes nothing
    /// wider than <see cref="ShadowView.LargestCaster"/>, so a cell with its props' overhang stays inside that.
    /// </summary>
    public const float PropCellSize = 24f;

    /// <summary>Props wider than this keep their own renderer (a crane's boom would stretch its cell past a caster's size).</summary>
    public const float LargestMergedProp = 12f;

    public static void Build(LevelFile level, HeightGrid ground, Material asphalt, IReadOnlyList<MeshPart> props, Material propMaterial)
    {
        if (level.Scenery.Count == 0 && props.Count == 0)
            return;
        var root = new GameObject("Scenery");
        if (props.Count > 0)
        {
            var cells = new SceneryCells(PropCellSize, "props");
            foreach (var prop in props)
                cells.AddWhole(prop);
            Draw(root, "Props_Cell", cells.Meshes(), propMaterial, 0);
        }
        if (level.Scenery.Count == 0)
            return;
        var parts = new SceneryParts();
        var roadTop = RoadTop + 0.01f * Math.Max(0, level.Roads.Count - 1);
        foreach (var spec in level.Scenery)
            SceneryKits.Add(spec, ground.HeightAt(spec.At[0], spec.At[1]), roadTop, parts);
        var (near, far, mapMeshes) = Split(parts);
        // Too big to throw a shadow before it was split; it stays that way, so the town looks the same.
        var scenery = new Material("scenery", Color.White) { CastsShadows = false };
        Tree(root, near, far, scenery);
        Draw(root, "Scenery_Map", mapMeshes, scenery, Scenes.LevelBuilder.MinimapLayer);
        Draw(root, "Scenery_Junctions", MeshBuilder.Merge(parts.Asphalt, "junctions"), asphalt, 0);
        foreach (var solid in parts.Solids)
        {
            var o = new GameObject("Scenery_Solid", root.Transform) { Tag = Tags.Props };
            o.Transform.Position = solid.Centre;
            o.Transform.Rotation = EulerMath.FromEuler(0f, solid.Heading, 0f);
            o.AddComponent<BoxCollider>().Size = solid.Size;
        }
    }

    /// <summary>
    /// The least area, seen from above, of a triangle the minimap copy keeps: a tenth of one of
    /// its pixels (some 4.7 units across), so zebra bars, lamp tops and bollard caps stay out.
    /// </summary>
    public const float SmallestOnMap = 2f;

    /// <summary>Sizes of cell in the scenery's tree, each twice the one before.</summary>
    public const int Levels = 3;

    /// <summary>
    /// The pieces' details that the far looks leave out, by tiers: the first far look of a cell
    /// takes the far looks of its pieces whose details are at most this big (lamps, paint,
    /// bollards, the gaps between containers), the next all of them (houses' windows too).
    /// </summary>
    public static readonly IReadOnlyList<float> FarTiers = [0.6f, float.PositiveInfinity];

    /// <summary>One far look of the scenery: its cells at each of the tree's sizes, and each cell's largest detail left out.</summary>
    public sealed record FarLook(IReadOnlyList<CellMesh>[] Cells, Dictionary<(int X, int Z), float>[] Detail);

    /// <summary>
    /// The kits' parts by cells for the main view, at each of the tree's sizes of cell (the wide
    /// triangles, the same at every size, with the smallest), once with the pieces' near looks
    /// and once for each of <see cref="FarTiers"/> (with no wide ones: those are the near ones).
    /// The ground parts are split triangle by triangle, each piece kept whole in the cell of its
    /// origin, so a piece's looks always fall in the same cell. Last, the near parts' upward
    /// faces of some size in one piece for the minimap.
    /// </summary>
    public static (IReadOnlyList<CellMesh>[] Near, IReadOnlyList<FarLook> Far, IReadOnlyList<Mesh> Map) Split(SceneryParts parts)
    {
        var looks = FarTiers.Count + 1;
        var sizes = Enumerable.Range(0, Levels).Select(k => CellSize * (1 << k)).ToArray();
        (int, int) Key(Vector3 at, int k) => ((int)MathF.Floor(at.X / sizes[k]), (int)MathF.Floor(at.Z / sizes[k]));
        static bool Far(SceneryPiece piece, float tier) => piece.Detail > 0f && piece.Detail <= tier;

        // First what each far look of each cell leaves out, so a look that leaves out no more than
        // the one before is not built at all (a yard's cells have nothing for the houses' tier).
        var detail = new Dictionary<(int, int), float>[looks, Levels];
        for (var l = 0; l < looks; l++)
        {
            for (var k = 0; k < Levels; k++)
                detail[l, k] = new();
        }
        foreach (var piece in parts.Pieces)
        {
            for (var l = 1; l < looks; l++)
            {
                if (!Far(piece, FarTiers[l - 1]))
                    continue;
                for (var k = 0; k < Levels; k++)
                {
                    var key = Key(piece.Near.Transform.Translation, k);
                    detail[l, k][key] = Math.Max(detail[l, k].GetValueOrDefault(key), piece.Detail);
                }
            }
        }
        bool Needed(int l, int k, (int, int) key) => l == 0 || detail[l, k].GetValueOrDefault(key) > detail[l - 1, k].GetValueOrDefault(key);

        var cells = new SceneryCells[looks, Levels];
        for (var l = 0; l < looks; l++)
        {
            for (var k = 0; k < Levels; k++)
            {
                var (look, level) = (l, k);
                // The far looks have no wide mesh: the near one's serves them all.
                cells[l, k] = new SceneryCells(sizes[k], l == 0 ? "scenery" : "scenery_far", wideSpan: CellSize, facing: true,
                    cells: l == 0 ? null : key => key is { } c && Needed(look, level, c));
            }
        }
        // The cross product of a triangle's edges is twice its area: its y, twice the area it covers seen from above.
        var map = new SceneryCells(float.PositiveInfinity, "scenery_map", normal => normal.Y > 2f * SmallestOnMap);
        foreach (var part in parts.Ground)
        {
            foreach (var c in cells)
                c.Add(part);
            map.Add(part);
        }
        foreach (var piece in parts.Pieces)
        {
            var at = piece.Near.Transform.Translation;
            var near = PlacedPart.Of(piece.Near);
            PlacedPart? far = piece.Far is { } f ? PlacedPart.Of(f) : null;
            for (var l = 0; l < looks; l++)
            {
                var farHere = l > 0 && Far(piece, FarTiers[l - 1]);
                for (var k = 0; k < Levels; k++)
                {
                    if (!Needed(l, k, Key(at, k)))
                        continue;
                    if (!farHere)
                        cells[l, k].AddWhole(near, at);
                    else if (far is { } look)
                        cells[l, k].AddWhole(look, at);
                }
            }
            map.Add(piece.Near);
        }
        var nearCells = new IReadOnlyList<CellMesh>[Levels];
        for (var k = 0; k < Levels; k++)
            nearCells[k] = [.. cells[0, k].Cells().Where(c => k == 0 || !c.Wide)];
        var farLooks = new List<FarLook>();
        for (var l = 1; l < looks; l++)
        {
            var levels = new IReadOnlyList<CellMesh>[Levels];
            var details = new Dictionary<(int X, int Z), float>[Levels];
            for (var k = 0; k < Levels; k++)
            {
                levels[k] = [.. cells[l, k].Cells().Where(c => !c.Wide)];
                details[k] = detail[l, k];
            }
            farLooks.Add(new FarLook(levels, details));
        }
        return (nearCells, farLooks, map.Meshes());
    }

    /// <summary>
    /// The cells' renderers on the ground layer, in their near and far looks, linked into the tree
    /// that <see cref="SceneryView"/> walks; at first only the largest cells draw, near. A cell
    /// keeps a far look only where it leaves out more than the one before.
    /// </summary>
    private static void Tree(GameObject root, IReadOnlyList<CellMesh>[] levels, IReadOnlyList<FarLook> far, Material material)
    {
        var nodes = new List<SceneryNode>();
        var below = new Dictionary<(int, int), int>();
        for (var k = 0; k < levels.Length; k++)
        {
            var here = new Dictionary<(int, int), int>();
            var farHere = far.Select(f => f.Cells[k].ToLookup(c => (c.X, c.Z))).ToArray();
            foreach (var group in levels[k].Where(c => !c.Wide).GroupBy(c => (c.X, c.Z)))
            {
                var near = group.ToArray();
                var looks = new List<SceneryLook> { Look(root, near, material, k == levels.Length - 1, 0f) };
                var bounds = near.ToList();
                for (var l = 0; l < far.Count; l++)
                {
                    var size = far[l].Detail[k].GetValueOrDefault(group.Key);
                    if (size <= looks[^1].Detail)
                        continue;
                    var cells = farHere[l][group.Key].ToArray();
                    looks.Add(Look(root, cells, material, false, size));
                    bounds.AddRange(cells);
                }
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                foreach (var c in bounds)
                {
                    min = Vector3.Min(min, c.Mesh.BoundsMin);
                    max = Vector3.Max(max, c.Mesh.BoundsMax);
                }
                var node = new SceneryNode { Looks = [.. looks], Centre = (min + max) / 2f, Extent = (max - min) / 2f };
                foreach (var (key, child) in below)
                {
                    if ((key.Item1 >> 1, key.Item2 >> 1) == group.Key)
                        node.Children.Add(child);
                }
                here[group.Key] = nodes.Count;
                nodes.Add(node);
            }
            below = here;
        }
        foreach (var wide in levels[0].Where(c => c.Wide))
            Renderer(root, wide, material, true, "Scenery_Cell").SubMeshes = [wide.Facing!.All];
        var view = root.AddComponent<SceneryView>();
        view.Nodes = [.. nodes];
        view.Roots = [.. below.Values];
    }

    private static SceneryLook Look(GameObject root, CellMesh[] cells, Material material, bool enabled, float detail) => new()
    {
        Renderers = [.. cells.Select(c => Renderer(root, c, material, enabled, detail > 0f ? "Scenery_Far" : "Scenery_Cell"))],
        Facings = [.. cells.Select(c => c.Facing!)],
        Detail = detail,
    };

    private static MeshRenderer Renderer(GameObject root, CellMesh cell, Material material, bool enabled, string name)
    {
        var o = new GameObject(name, root.Transform) { Layer = LevelHub.GroundLayer };
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = cell.Mesh;
        // One range of the index list, which SceneryView moves to leave out the walls seen from behind.
        r.SharedMaterial = material;
        r.SubMeshes = [cell.Facing!.All];
        r.Enabled = enabled;
        return r;
    }

    /// <summary>True when a prop can join its cell: it is small enough, and it stands still (every placed prop does).</summary>
    public static bool Mergeable(PropModel model, float scale) =>
        (model.Mesh.BoundsMax - model.Mesh.BoundsMin).Length() * scale <= LargestMergedProp;

    private static void Draw(GameObject root, string name, IReadOnlyList<Mesh> meshes, Material material, int layer)
    {
        foreach (var mesh in meshes)
        {
            if (mesh.VertexCount == 0)
                continue;
            var o = new GameObject(name, root.Transform) { Layer = layer };
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.Static = true;
        }
    }
}
