using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenery;

/// <summary>
/// Builds a level's scenery kits: every piece's parts merged into a few meshes (one draw call
/// each, however many buildings), and a plain box collider, tagged "Props", for each solid part.
/// </summary>
internal static class SceneryBuilder
{
    /// <summary>The road slabs' top above the ground for the first road; each later road lies 0.01 higher.</summary>
    private const float RoadTop = 0.06f;

    public static void Build(LevelFile level, HeightGrid ground, Material asphalt)
    {
        if (level.Scenery.Count == 0)
            return;
        var parts = new SceneryParts();
        var roadTop = RoadTop + 0.01f * Math.Max(0, level.Roads.Count - 1);
        foreach (var spec in level.Scenery)
            SceneryKits.Add(spec, ground.HeightAt(spec.At[0], spec.At[1]), roadTop, parts);
        var root = new GameObject("Scenery");
        Draw(root, MeshBuilder.Merge(parts.Coloured, "scenery"), new Material("scenery", Color.White));
        Draw(root, MeshBuilder.Merge(parts.Asphalt, "junctions"), asphalt);
        foreach (var solid in parts.Solids)
        {
            var o = new GameObject("Scenery_Solid", root.Transform) { Tag = Tags.Props };
            o.Transform.Position = solid.Centre;
            o.Transform.Rotation = EulerMath.FromEuler(0f, solid.Heading, 0f);
            o.AddComponent<BoxCollider>().Size = solid.Size;
        }
    }

    private static void Draw(GameObject root, IReadOnlyList<Mesh> meshes, Material material)
    {
        foreach (var mesh in meshes)
        {
            if (mesh.VertexCount == 0)
                continue;
            var o = new GameObject("Scenery_Mesh", root.Transform);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
        }
    }
}
