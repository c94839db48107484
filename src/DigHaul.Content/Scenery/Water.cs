using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Content.Scenes;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Scenery;

/// <summary>
/// The level's sheets of water: flat, see-through and without a collider, so they only show
/// where the ground dips below them (a river bed, a pond) and never hold a machine up.
/// </summary>
internal static class Water
{
    public static void Build(LevelFile level)
    {
        if (level.Water.Count == 0)
            return;
        var material = new Material("water", LevelBuilder.Colour(level.Setting.Water));
        foreach (var spec in level.Water)
        {
            var at = LevelTerrain.At(spec.At);
            var o = new GameObject("Water");
            o.Transform.Position = new Vector3(at.X, level.Terrain.BaseHeight + spec.Height, at.Y);
            o.Transform.Rotation = EulerMath.FromEuler(0f, spec.Heading, 0f);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = MeshBuilder.Box(new Vector3(spec.Size[0], 0.04f, spec.Size[1]), new Vector3(0f, -0.02f, 0f));
            r.SharedMaterial = material;
        }
    }
}
