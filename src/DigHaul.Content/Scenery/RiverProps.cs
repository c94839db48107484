using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Scenery;

/// <summary>Props of the river levels: a road bridge's girders and piers, reeds at the water's edge and stones of the bank.</summary>
internal static class RiverProps
{
    public static IEnumerable<KeyValuePair<string, Func<PropModel>>> Makers =>
    [
        new("bridge", Bridge),
        new("reeds", Reeds),
        new("bank_stones", BankStones),
    ];

    /// <summary>
    /// The sides of a bridge 40 long over a road up to 14 wide (its length along the heading):
    /// girders and rails beside the road and piers down into the river bed. The road itself
    /// carries the traffic, so nothing here is solid.
    /// </summary>
    private static PropModel Bridge()
    {
        var steel = new Color(0.36f, 0.42f, 0.5f);
        var concrete = new Color(0.72f, 0.7f, 0.66f);
        var rail = new Color(0.85f, 0.82f, 0.2f);
        var parts = new List<MeshPart>();
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var x = side * 7.7f;
            parts.Add(Part(MeshBuilder.Box(new Vector3(1.2f, 1.4f, 40f), Vector3.Zero, steel), new Vector3(x, -0.5f, 0f)));
            parts.Add(Part(MeshBuilder.Box(new Vector3(0.14f, 0.14f, 40f), Vector3.Zero, rail), new Vector3(x, 1.25f, 0f)));
            parts.Add(Part(MeshBuilder.Box(new Vector3(0.14f, 0.14f, 40f), Vector3.Zero, rail), new Vector3(x, 0.75f, 0f)));
            for (var i = 0; i <= 10; i++)
                parts.Add(Part(MeshBuilder.Box(new Vector3(0.16f, 1.2f, 0.16f), Vector3.Zero, rail), new Vector3(x, 0.7f, -20f + i * 4f)));
            foreach (var z in (ReadOnlySpan<float>)[-10f, 10f])
                parts.Add(Part(MeshBuilder.Box(new Vector3(1.6f, 7f, 1.6f), Vector3.Zero, concrete), new Vector3(x, -4.6f, z)));
        }
        // Cross beams under the road, seen from the bank.
        foreach (var z in (ReadOnlySpan<float>)[-10f, 10f])
            parts.Add(Part(MeshBuilder.Box(new Vector3(16.6f, 0.8f, 1.2f), Vector3.Zero, concrete), new Vector3(0f, -1.3f, z)));
        return PropCatalogue.Model([.. parts], new Vector3(16.6f, 1.4f, 40f), solid: false);
    }

    /// <summary>A clump of reeds: thin blades of two greens and a few brown heads.</summary>
    private static PropModel Reeds()
    {
        var parts = new List<MeshPart>();
        var random = new Random(17);
        for (var i = 0; i < 14; i++)
        {
            var a = i * 2.4f;
            var r = 0.25f + 0.7f * (float)random.NextDouble();
            var height = 1.3f + 0.9f * (float)random.NextDouble();
            var at = new Vector3(MathF.Cos(a) * r, height / 2f, MathF.Sin(a) * r);
            var green = i % 2 == 0 ? new Color(0.36f, 0.5f, 0.22f) : new Color(0.5f, 0.58f, 0.28f);
            var lean = Quaternion.CreateFromYawPitchRoll(a, 0.12f * MathF.Sin(a * 3f), 0.12f * MathF.Cos(a * 2f));
            parts.Add(MeshPart.At(MeshBuilder.Box(new Vector3(0.06f, height, 0.06f), Vector3.Zero, green), at, lean));
            if (i % 3 == 0)
                parts.Add(MeshPart.At(MeshBuilder.Cylinder(0.07f, 0.35f, 6, Axis.Y, new Color(0.42f, 0.28f, 0.16f)), at + new Vector3(0f, height / 2f, 0f), lean));
        }
        return PropCatalogue.Model([.. parts], new Vector3(2f, 2f, 2f), solid: false);
    }

    /// <summary>Rounded stones half sunk in the bank: low enough to drive past, solid enough to knock.</summary>
    private static PropModel BankStones()
    {
        var grey = new Color(0.56f, 0.55f, 0.52f);
        return PropCatalogue.Model(
        [
            Part(MeshBuilder.Sphere(0.8f, 6, 4, grey, flat: true), new Vector3(0f, 0.2f, 0f)),
            Part(MeshBuilder.Sphere(0.55f, 6, 4, new Color(0.48f, 0.47f, 0.45f), flat: true), new Vector3(1.1f, 0.1f, 0.4f)),
            Part(MeshBuilder.Sphere(0.45f, 6, 4, grey, flat: true), new Vector3(-0.9f, 0.05f, -0.5f)),
        ], new Vector3(2.6f, 0.9f, 1.8f));
    }

    private static MeshPart Part(Mesh mesh, Vector3 at) => MeshPart.At(mesh, at, Quaternion.Identity);
}
