/*
 * Turns a prop's name into a mesh and a collider box by running a small recipe kept under that
 * name. The recipes written here are joined with the river, rough-ground and scenery ones once,
 * when the class is first used, and the table does not change after that. Has and Names look only
 * at the recipes, so a name can be checked without building a mesh. Get goes through Models, which
 * holds each recipe in a Lazy and so runs it on the first request. The recipes here end in Model,
 * which merges the parts and places the box.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Levels;

/// <summary>A prop's look and the box that collides for it, at scale 1, standing on y = 0; one that is not solid (reeds, a bridge's rails) has no collider.</summary>
public sealed record PropModel(Mesh Mesh, Vector3 BoxSize, Vector3 BoxCentre, bool Solid = true);

/// <summary>
/// The props a level file can place by model name: the one list of their names, and their
/// low-poly meshes, each made on first use and shared by every level after.
/// </summary>
public static class PropCatalogue
{
    /// <summary>
    /// Static fields are set in the order they are written, so this one must stay above Models and
    /// Names, which read it. The dictionary constructor throws on a repeated key: a scenery prop
    /// that reuses a name from MakersByName makes the whole class fail to initialise, not just that
    /// prop.
    /// </summary>
    private static readonly Dictionary<string, Func<PropModel>> Makers =
        new(MakersByName().Concat(Scenery.SceneryProps.Makers()), StringComparer.Ordinal);
    /// <summary>
    /// A Lazy made this way lets one thread run the recipe while others wait for its result. It
    /// also keeps an exception: a recipe that throws once gives the same error on each later Get
    /// and is not tried again.
    /// </summary>
    private static readonly Dictionary<string, Lazy<PropModel>> Models =
        Makers.ToDictionary(p => p.Key, p => new Lazy<PropModel>(p.Value), StringComparer.Ordinal);

    /// <summary>
    /// A copy of the keys taken at start-up; Get lists them in its error message.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = [.. Makers.Keys];

    /// <summary>
    /// Names compare ordinally, so case counts: "crate" is found, "Crate" is not.
    /// </summary>
    public static bool Has(string model) => Makers.ContainsKey(model);

    /// <summary>
    /// The first call for a name pays for building its mesh. Later calls return the same PropModel,
    /// so a change made to its mesh would show on each prop of that name. An unknown name throws,
    /// so test it with Has where that must not happen.
    /// </summary>
    public static PropModel Get(string model) =>
        Models.TryGetValue(model, out var made)
            ? made.Value
            : throw new ArgumentException($"There is no prop \"{model}\"; the props are {string.Join(", ", Names)}.", nameof(model));

    /// <summary>
    /// Fills the table with lambdas only; no mesh is built while it runs.
    /// </summary>
    private static Dictionary<string, Func<PropModel>> MakersByName()
    {
        var orange = new Color(1f, 0.45f, 0.08f);
        var white = new Color(0.95f, 0.95f, 0.92f);
        // Shapes are placed so that the prop stands on y = 0: the crate is 1.4 high and centred at
        // 0.7, so it spans 0 to 1.4. Details are made slightly deeper than what they lie on, so
        // their faces do not coincide and flicker: the barrier's red panels are 0.27 deep on a
        // 0.25 board, 0.01 proud on each side. The last argument is the collider's size, chosen
        // apart from the look: the tree's is 0.8 wide, about its trunk, and leaves the much wider
        // foliage out.
        var makers = new Dictionary<string, Func<PropModel>>(StringComparer.Ordinal)
        {
            ["cone"] = () => Model(
                [MeshPart.At(MeshBuilder.Frustum(0.32f, 0.05f, 0.9f, 10, orange), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(0.8f, 0.06f, 0.8f), new Vector3(0, 0.03f, 0), new Color(0.15f, 0.15f, 0.15f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Frustum(0.22f, 0.16f, 0.14f, 10, white), new Vector3(0, 0.38f, 0), Quaternion.Identity)],
                new Vector3(0.7f, 0.9f, 0.7f)),
            ["barrier"] = () => Model(
                [MeshPart.At(MeshBuilder.Box(new Vector3(3f, 0.5f, 0.25f), new Vector3(0, 0.85f, 0), white), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(0.9f, 0.5f, 0.27f), new Vector3(-0.75f, 0.85f, 0), new Color(0.9f, 0.1f, 0.08f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(0.9f, 0.5f, 0.27f), new Vector3(0.75f, 0.85f, 0), new Color(0.9f, 0.1f, 0.08f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(0.12f, 0.7f, 0.5f), new Vector3(-1.3f, 0.35f, 0), new Color(0.3f, 0.3f, 0.3f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(0.12f, 0.7f, 0.5f), new Vector3(1.3f, 0.35f, 0), new Color(0.3f, 0.3f, 0.3f)), Vector3.Zero, Quaternion.Identity)],
                new Vector3(3f, 1.1f, 0.5f)),
            ["crate"] = () => Model([MeshPart.At(MeshBuilder.Box(new Vector3(1.4f, 1.4f, 1.4f), new Vector3(0, 0.7f, 0), new Color(0.62f, 0.44f, 0.24f)), Vector3.Zero, Quaternion.Identity)], new Vector3(1.4f, 1.4f, 1.4f)),
            ["barrel"] = () => Model(
                [MeshPart.At(MeshBuilder.Cylinder(0.45f, 1.25f, 12, Axis.Y, new Color(0.15f, 0.35f, 0.7f)), new Vector3(0, 0.625f, 0), Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Cylinder(0.47f, 0.08f, 12, Axis.Y, new Color(0.8f, 0.8f, 0.8f)), new Vector3(0, 0.9f, 0), Quaternion.Identity)],
                new Vector3(0.9f, 1.25f, 0.9f)),
            ["rock"] = () => Model([MeshPart.At(MeshBuilder.Sphere(1.3f, 6, 4, new Color(0.5f, 0.48f, 0.45f), flat: true), new Vector3(0, 0.6f, 0), Quaternion.Identity)], new Vector3(2.2f, 1.6f, 2.2f)),
            ["tree"] = () => Model(
                [MeshPart.At(MeshBuilder.Cylinder(0.28f, 2.4f, 8, Axis.Y, new Color(0.42f, 0.28f, 0.16f)), new Vector3(0, 1.2f, 0), Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Cone(2.2f, 4.2f, 9, new Color(0.18f, 0.45f, 0.2f)), new Vector3(0, 2f, 0), Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Cone(1.6f, 3f, 9, new Color(0.22f, 0.52f, 0.24f)), new Vector3(0, 4.1f, 0), Quaternion.Identity)],
                new Vector3(0.8f, 6f, 0.8f)),
            ["building"] = () => Model(
                [MeshPart.At(MeshBuilder.Box(new Vector3(8f, 3.2f, 4f), new Vector3(0, 1.6f, 0), new Color(0.88f, 0.86f, 0.78f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(8.4f, 0.3f, 4.4f), new Vector3(0, 3.35f, 0), new Color(0.3f, 0.45f, 0.65f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(1f, 2f, 0.1f), new Vector3(-2f, 1f, -2.02f), new Color(0.35f, 0.3f, 0.28f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(2.2f, 1f, 0.1f), new Vector3(1.5f, 1.8f, -2.02f), new Color(0.55f, 0.75f, 0.9f)), Vector3.Zero, Quaternion.Identity)],
                new Vector3(8f, 3.5f, 4f)),
            ["fence"] = () => Model(
                [MeshPart.At(MeshBuilder.Box(new Vector3(6f, 0.12f, 0.08f), new Vector3(0, 1.1f, 0), new Color(0.75f, 0.75f, 0.72f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(6f, 0.12f, 0.08f), new Vector3(0, 0.5f, 0), new Color(0.75f, 0.75f, 0.72f)), Vector3.Zero, Quaternion.Identity),
                 .. Enumerable.Range(0, 4).Select(i => MeshPart.At(MeshBuilder.Box(new Vector3(0.12f, 1.4f, 0.12f), new Vector3(-3f + i * 2f, 0.7f, 0), new Color(0.55f, 0.55f, 0.55f)), Vector3.Zero, Quaternion.Identity))],
                new Vector3(6f, 1.4f, 0.2f)),
            ["pipe"] = () => Model([MeshPart.At(MeshBuilder.Cylinder(0.7f, 6f, 12, Axis.X, new Color(0.55f, 0.56f, 0.6f)), new Vector3(0, 0.7f, 0), Quaternion.Identity)], new Vector3(6f, 1.4f, 1.4f)),
            ["container"] = () => Model(
                [MeshPart.At(MeshBuilder.Box(new Vector3(6f, 2.6f, 2.4f), new Vector3(0, 1.3f, 0), new Color(0.15f, 0.45f, 0.55f)), Vector3.Zero, Quaternion.Identity),
                 .. Enumerable.Range(0, 7).Select(i => MeshPart.At(MeshBuilder.Box(new Vector3(0.08f, 2.4f, 2.46f), new Vector3(-2.7f + i * 0.9f, 1.3f, 0), new Color(0.12f, 0.38f, 0.47f)), Vector3.Zero, Quaternion.Identity))],
                new Vector3(6f, 2.6f, 2.4f)),
            // A farmhouse for the country levels: walls under a gable roof of two wedges back to back.
            ["house"] = () => Model(
                [MeshPart.At(MeshBuilder.Box(new Vector3(6f, 3f, 5f), new Vector3(0, 1.5f, 0), new Color(0.9f, 0.84f, 0.7f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Wedge(new Vector3(6.4f, 1.8f, 2.8f), Vector3.Zero, new Color(0.62f, 0.22f, 0.16f)), new Vector3(0, 3.9f, -1.4f), Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Wedge(new Vector3(6.4f, 1.8f, 2.8f), Vector3.Zero, new Color(0.62f, 0.22f, 0.16f)), new Vector3(0, 3.9f, 1.4f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)),
                 MeshPart.At(MeshBuilder.Box(new Vector3(1f, 1.9f, 0.1f), new Vector3(0, 0.95f, -2.52f), new Color(0.4f, 0.26f, 0.16f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(1.1f, 0.9f, 0.1f), new Vector3(-1.9f, 1.8f, -2.52f), new Color(0.55f, 0.75f, 0.9f)), Vector3.Zero, Quaternion.Identity),
                 MeshPart.At(MeshBuilder.Box(new Vector3(1.1f, 0.9f, 0.1f), new Vector3(1.9f, 1.8f, -2.52f), new Color(0.55f, 0.75f, 0.9f)), Vector3.Zero, Quaternion.Identity)],
                new Vector3(6f, 4.8f, 5f)),
            ["sand_pile"] = () => Model([MeshPart.At(MeshBuilder.Cone(4.5f, 2.6f, 10, new Color(0.86f, 0.7f, 0.44f)), Vector3.Zero, Quaternion.Identity)], new Vector3(5f, 2.2f, 5f)),
        };
        // The indexer replaces instead of throwing, so a river prop takes over a name used above,
        // and a rough-ground prop, coming later, takes over from both.
        foreach (var (name, make) in Scenery.RiverProps.Makers.Concat(Scenery.RoughGroundProps.Makers))
            makers[name] = make;
        return makers;
    }

    /// <summary>
    /// Only the first mesh of the merge is kept, so a prop's parts must all fit in one. The box is
    /// centred on the origin in x and z and raised by half its height: the fence's 6 by 1.4 by 0.2
    /// gets its centre at (0, 0.7, 0) and reaches from 0 to 1.4. A collider that is off centre or
    /// clear of the ground cannot be made through this method. The box is filled in even when solid
    /// is false, so readers must look at Solid and not at the size.
    /// </summary>
    internal static PropModel Model(MeshPart[] parts, Vector3 box, bool solid = true) =>
        new(Content.Models.ModelShading.Bake(MeshBuilder.Merge(parts, "prop")[0]), box, new Vector3(0, box.Y / 2f, 0), solid);
}
