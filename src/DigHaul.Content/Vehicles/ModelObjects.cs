using DigHaul.Content.Models;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Content.Vehicles;

/// <summary>The objects a model became: its parts and anchors by name, under one root.</summary>
public sealed class ModelObjects
{
    private ModelObjects(GameObject root) => Root = root;

    public GameObject Root { get; }

    public Dictionary<string, GameObject> Parts { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, Transform> Anchors { get; } = new(StringComparer.Ordinal);

    public GameObject Part(string name) => Parts[name];

    public MeshRenderer Renderer(string part) => Parts[part].GetComponent<MeshRenderer>()!;

    public Transform Anchor(string name) => Anchors[name];

    /// <summary>
    /// Makes one object per part (with a renderer when it has a mesh) and one per anchor, each
    /// on <paramref name="layer"/>, under <paramref name="root"/>; <paramref name="material"/>
    /// picks the shared material of each part.
    /// </summary>
    public static ModelObjects Build(Model model, GameObject root, Func<ModelPart, Material> material, int layer)
    {
        ModelShading.Bake(model);
        var made = new ModelObjects(root);
        foreach (var part in model.Parts)
        {
            var parent = part.Parent is null ? root.Transform : made.Parts[part.Parent].Transform;
            var o = new GameObject(part.Name, parent) { Layer = layer };
            o.Transform.SetLocalPose(part.LocalPosition, part.LocalRotation);
            if (part.Mesh is { } mesh)
            {
                var renderer = o.AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.SharedMaterial = material(part);
            }
            made.Parts[part.Name] = o;
        }
        foreach (var (name, anchor) in model.Anchors)
        {
            var parent = anchor.Parent is null ? root.Transform : made.Parts[anchor.Parent].Transform;
            var o = new GameObject(name, parent) { Layer = layer };
            o.Transform.SetLocalPose(anchor.LocalPosition, anchor.LocalRotation);
            made.Anchors[name] = o.Transform;
        }
        return made;
    }

    /// <summary>Shared materials for the parts of a vehicle: one per surface, the truck finish and the machine paint chosen by the caller.</summary>
    public static Func<ModelPart, Material> VehicleMaterials(Material finish, Material paint)
    {
        var plain = new Material("Vehicle_Plain", Color.White);
        var lamp = new Material("Vehicle_Lamp", Color.White);
        var track = new Material("Vehicle_Track", Color.White, Textures.Tread);
        var sand = new Material("Vehicle_Sand", Color.White, Textures.Sand);
        return part => part.Surface switch
        {
            PartSurface.Finish => finish,
            PartSurface.Paint => paint,
            PartSurface.Lamp => lamp,
            PartSurface.Track => track,
            PartSurface.Sand => sand,
            _ => plain,
        };
    }
}

/// <summary>The textures the vehicles and the yard share, made once.</summary>
public static class Textures
{
    private static readonly Lazy<Texture> TreadTexture = new(() => TextureFactory.TrackTread());
    private static readonly Lazy<Texture> SandTexture = new(() => TextureFactory.Sand());
    private static readonly Lazy<Texture> RoadTexture = new(() => TextureFactory.RoadAsphalt());
    private static readonly Lazy<Texture> ConcreteTexture = new(() => TextureFactory.Concrete());
    private static readonly Lazy<Texture>[] Finishes =
        Enumerable.Range(0, TextureFactory.TruckFinishCount).Select(i => new Lazy<Texture>(() => TextureFactory.TruckFinishes(i))).ToArray();

    public static Texture Tread => TreadTexture.Value;
    public static Texture Sand => SandTexture.Value;
    public static Texture Road => RoadTexture.Value;
    public static Texture Concrete => ConcreteTexture.Value;

    public static Texture Finish(int index) => Finishes[index].Value;
}
