/*
 * Makes four ground props, each put together in code from a few tinted primitive meshes. A caller
 * reads the name and maker pairs and invokes a maker, which places its parts about the prop's own
 * origin and hands them with a hand-written size to the shared catalogue helper. No state is kept
 * between calls, so each call assembles its model afresh.
 */
using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Scenery;

/// <summary>Props of rough ground: boulders, heaps of broken concrete, stumps and fallen logs, all solid.</summary>
internal static class RoughGroundProps
{
    /// <summary>
    /// Reading this only pairs names with methods; no mesh is built until a maker is invoked.
    /// </summary>
    public static IEnumerable<KeyValuePair<string, Func<PropModel>>> Makers =>
    [
        new("boulder", Boulder),
        new("rubble", Rubble),
        new("stump", Stump),
        new("log", Log),
    ];

    /// <summary>A big split stone, two rough lumps leaning together.</summary>
    private static PropModel Boulder() => PropCatalogue.Model(
    [
        MeshPart.At(MeshBuilder.Sphere(1.6f, 7, 5, new Color(0.52f, 0.49f, 0.45f), flat: true), new Vector3(-0.4f, 0.9f, 0f), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f)),
        MeshPart.At(MeshBuilder.Sphere(1.1f, 6, 4, new Color(0.46f, 0.44f, 0.41f), flat: true), new Vector3(0.9f, 0.6f, 0.5f), Quaternion.CreateFromYawPitchRoll(1.1f, 0f, 0.3f)),
    ], new Vector3(3.6f, 2.4f, 3f));

    /// <summary>A heap of broken slabs and blocks, as a demolition leaves it.</summary>
    private static PropModel Rubble()
    {
        var parts = new List<MeshPart>();
        // The fixed seed repeats the same heap on every build. Each block takes five draws in turn
        // (distance, three sizes, shade), so adding or reordering a draw reshapes the blocks after
        // it.
        var random = new Random(29);
        for (var i = 0; i < 9; i++)
        {
            // Nine steps of 0.7 radians end at 5.6, just short of a full turn, so the blocks ring
            // the heap once.
            var a = i * 0.7f;
            var r = 0.3f + 1.2f * (float)random.NextDouble();
            var size = new Vector3(0.5f + (float)random.NextDouble(), 0.3f + 0.4f * (float)random.NextDouble(), 0.4f + 0.8f * (float)random.NextDouble());
            var shade = 0.55f + 0.2f * (float)random.NextDouble();
            var tilt = Quaternion.CreateFromYawPitchRoll(a * 2f, 0.35f * MathF.Sin(a * 5f), 0.3f * MathF.Cos(a * 3f));
            // Half the height rests an untilted block on the ground; i % 3 then lifts it by 0,
            // 0.15 or 0.3 to pile the heap.
            parts.Add(MeshPart.At(MeshBuilder.Box(size, Vector3.Zero, new Color(shade, shade * 0.97f, shade * 0.92f)), new Vector3(MathF.Cos(a) * r, size.Y / 2f + (i % 3) * 0.15f, MathF.Sin(a) * r), tilt));
        }
        // A bent reinforcing bar sticking out of the heap.
        parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.04f, 1.6f, 5, Axis.Y, new Color(0.45f, 0.25f, 0.15f)), new Vector3(0.4f, 0.9f, 0.2f), Quaternion.CreateFromYawPitchRoll(0.5f, 0.6f, 0f)));
        // This size isn't measured from the blocks, so it must be revisited if their ranges
        // change.
        return PropCatalogue.Model([.. parts], new Vector3(3.4f, 0.9f, 3.4f));
    }

    /// <summary>
    /// The pale disc, radius 0.44, sits just inside the trunk's 0.45 top rim at height 0.8, showing
    /// as the cut face.
    /// </summary>
    private static PropModel Stump() => PropCatalogue.Model(
    [
        MeshPart.At(MeshBuilder.Frustum(0.6f, 0.45f, 0.8f, 9, new Color(0.4f, 0.27f, 0.16f)), Vector3.Zero, Quaternion.Identity),
        MeshPart.At(MeshBuilder.Cylinder(0.44f, 0.04f, 9, Axis.Y, new Color(0.78f, 0.64f, 0.42f)), new Vector3(0f, 0.8f, 0f), Quaternion.Identity),
    ], new Vector3(1.1f, 0.8f, 1.1f));

    /// <summary>A fallen trunk lying across its heading.</summary>
    private static PropModel Log() => PropCatalogue.Model(
    [
        MeshPart.At(MeshBuilder.Cylinder(0.4f, 6f, 10, Axis.X, new Color(0.42f, 0.3f, 0.18f)), new Vector3(0f, 0.4f, 0f), Quaternion.Identity),
        MeshPart.At(MeshBuilder.Cylinder(0.36f, 0.04f, 10, Axis.X, new Color(0.78f, 0.64f, 0.42f)), new Vector3(3.01f, 0.4f, 0f), Quaternion.Identity),
    ], new Vector3(6f, 0.8f, 0.8f));
}
