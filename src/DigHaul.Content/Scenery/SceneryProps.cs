/*
 * Builds a few props from plain boxes and cylinders, with y = 0 as the ground and z as the forward
 * direction. Makers yields a name with a factory, so no mesh is made until a caller runs that
 * factory. Each factory places its pieces with Part, which moves but does not turn them, and hands
 * them to Model, which joins them into one mesh and pairs it with a box.
 */
using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Scenery;

/// <summary>The town's and the port's single props: a quay crane, a bollard, a street lamp.</summary>
internal static class SceneryProps
{
    public static IEnumerable<KeyValuePair<string, Func<PropModel>>> Makers()
    {
        var yellow = new Color(0.95f, 0.72f, 0.12f);
        var red = new Color(0.72f, 0.16f, 0.12f);
        var dark = new Color(0.2f, 0.2f, 0.22f);
        // A gantry on four legs 12 apart across and 10 along, its boom reaching 30 out over the water ahead.
        yield return new("crane", () =>
        {
            var parts = new List<MeshPart>();
            foreach (var x in (ReadOnlySpan<float>)[-6f, 6f])
            {
                // A leg 26 tall centred at 13 stands from 0 to 26; the other parts are placed by
                // their centres in the same way.
                foreach (var z in (ReadOnlySpan<float>)[-5f, 5f])
                    parts.Add(Part(MeshBuilder.Box(new Vector3(0.9f, 26f, 0.9f), Vector3.Zero, yellow), new Vector3(x, 13f, z)));
                parts.Add(Part(MeshBuilder.Box(new Vector3(1f, 1.2f, 11f), Vector3.Zero, yellow), new Vector3(x, 25.4f, 0f)));
                parts.Add(Part(MeshBuilder.Box(new Vector3(1.2f, 0.8f, 11.4f), Vector3.Zero, dark), new Vector3(x, 0.4f, 0f)));
            }
            parts.Add(Part(MeshBuilder.Box(new Vector3(13f, 1.2f, 1f), Vector3.Zero, yellow), new Vector3(0f, 25.4f, -5f)));
            parts.Add(Part(MeshBuilder.Box(new Vector3(13f, 1.2f, 1f), Vector3.Zero, yellow), new Vector3(0f, 25.4f, 5f)));
            parts.Add(Part(MeshBuilder.Box(new Vector3(13f, 0.8f, 0.8f), Vector3.Zero, yellow), new Vector3(0f, 8f, -5f)));
            // 46 long about z = 10, the boom runs from -13 to 33, and its top at 27 + 0.9 gives
            // the box its height of 27.9.
            parts.Add(Part(MeshBuilder.Box(new Vector3(2f, 1.8f, 46f), Vector3.Zero, red), new Vector3(0f, 27f, 10f)));
            parts.Add(Part(MeshBuilder.Box(new Vector3(3f, 3f, 4f), Vector3.Zero, new Color(0.9f, 0.9f, 0.86f)), new Vector3(0f, 24.6f, 4f)));
            // Hangs from 26, the boom's underside, down to 16, just inside the top of the piece
            // below.
            parts.Add(Part(MeshBuilder.Box(new Vector3(0.15f, 10f, 0.15f), Vector3.Zero, dark), new Vector3(0f, 21f, 24f)));
            parts.Add(Part(MeshBuilder.Box(new Vector3(2.6f, 0.5f, 6.4f), Vector3.Zero, yellow), new Vector3(0f, 15.8f, 24f)));
            // The box spans the legs and their feet only, not the boom's overhang.
            return Model(parts, new Vector3(13f, 27.9f, 11.4f));
        });
        yield return new("bollard", () => Model(
            [Part(MeshBuilder.Cylinder(0.28f, 0.8f, 8, Axis.Y, dark), new Vector3(0f, 0.4f, 0f)),
             Part(MeshBuilder.Cylinder(0.36f, 0.12f, 8, Axis.Y, dark), new Vector3(0f, 0.86f, 0f))],
            new Vector3(0.56f, 0.9f, 0.56f)));
        yield return new("lamp_post", () => Model(
            [Part(MeshBuilder.Cylinder(0.12f, 6.2f, 6, Axis.Y, dark), new Vector3(0f, 3.1f, 0f)),
             Part(MeshBuilder.Box(new Vector3(0.2f, 0.25f, 1.6f), Vector3.Zero, new Color(0.95f, 0.92f, 0.75f)), new Vector3(0f, 6.1f, 0.7f))],
            new Vector3(0.3f, 6.2f, 0.3f)));
    }

    private static MeshPart Part(Mesh mesh, Vector3 at) => MeshPart.At(mesh, at, Quaternion.Identity);

    /// <summary>
    /// Only the first merged mesh is kept, so a prop's parts must fit in one. The box's centre is
    /// raised by half its height to rest on the ground.
    /// </summary>
    private static PropModel Model(IEnumerable<MeshPart> parts, Vector3 box) =>
        new(MeshBuilder.Merge(parts, "prop")[0], box, new Vector3(0, box.Y / 2f, 0));
}
