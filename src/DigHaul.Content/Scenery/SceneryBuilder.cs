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
        var (cellMeshes, mapMeshes) = Split(parts.Coloured);
        // Too big to throw a shadow before it was split; it stays that way, so the town looks the same.
        var scenery = new Material("scenery", Color.White) { CastsShadows = false };
        Draw(root, "Scenery_Cell", cellMeshes, scenery, LevelHub.GroundLayer);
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

    /// <summary>The kits' coloured parts by cells for the main view, and their upward faces in one piece for the minimap.</summary>
    public static (IReadOnlyList<Mesh> Cells, IReadOnlyList<Mesh> Map) Split(IEnumerable<MeshPart> parts)
    {
        var cells = new SceneryCells(CellSize, "scenery");
        var map = new SceneryCells(float.PositiveInfinity, "scenery_map", normal => normal.Y > 1e-4f);
        foreach (var part in parts)
        {
            cells.Add(part);
            map.Add(part);
        }
        return (cells.Meshes(), map.Meshes());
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
        }
    }
}
