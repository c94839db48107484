using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>
/// What the lit shader needs from a model beyond its shapes: ambient occlusion in the vertex
/// colours (baked over all the parts at rest, standing on the ground), and how glossy each
/// vertex is, read from the palette it was built with: glass mirrors the sky, chrome and paint
/// shine, steel a little, rubber not at all.
/// </summary>
public static class ModelShading
{
    /// <summary>The gloss of painted panels and finishes.</summary>
    public const float PaintGloss = 0.45f;

    private static readonly (Color Colour, Vector2 Surface)[] Palette =
    [
        (ModelKit.Glass, new Vector2(0.8f, 1f)),
        (ModelKit.Chrome, new Vector2(1f, 0.25f)),
        (ModelKit.Hub, new Vector2(0.6f, 0f)),
        (ModelKit.Steel, new Vector2(0.3f, 0f)),
        (ModelKit.DarkSteel, new Vector2(0.15f, 0f)),
        (ModelKit.Tyre, Vector2.Zero),
        (ModelKit.Black, Vector2.Zero),
        (ModelKit.SandColor, Vector2.Zero),
        (ModelKit.MachineYellow, new Vector2(PaintGloss, 0f)),
    ];

    /// <summary>Bakes occlusion and gloss into every part of <paramref name="model"/> once (a second call does nothing).</summary>
    public static void Bake(Model model)
    {
        // The parts are swapped for shaded copies in place, so a second caller waits for the first
        // to finish: reading them half way (or building from the unshaded ones) is never safe.
        lock (model.ShadingGate)
        {
            if (!model.Shaded)
                Shade(model);
            model.Shaded = true;
        }
    }

    /// <summary>The model, baked: for a model kept to be shared, so no one ever sees it unshaded.</summary>
    public static T Shaded<T>(T model)
        where T : Model
    {
        Bake(model);
        return model;
    }

    private static void Shade(Model model)
    {
        var placed = new List<(Mesh, Matrix4x4)>();
        foreach (var part in model.Parts)
        {
            // Loads and lamps come and go, so they neither shade the rest nor keep a shadow of it.
            if (part.Mesh is { } mesh && part.Surface is not (PartSurface.Sand or PartSurface.Lamp))
                placed.Add((mesh, model.PartToRoot(part.Name)));
        }
        var baked = MeshShading.BakeOcclusion(placed);
        for (var i = 0; i < model.Parts.Count; i++)
        {
            var part = model.Parts[i];
            if (part.Mesh is not { } mesh || !baked.TryGetValue(mesh, out var shaded))
                continue;
            if (shaded.Surfaces is null)
                shaded.Surfaces = Surfaces(mesh, part.Surface is PartSurface.Paint or PartSurface.Finish ? PaintGloss : null);
            model.Parts[i] = part with { Mesh = shaded };
        }
    }

    /// <summary>A prop standing on the ground: occlusion over its own shape and gloss from its colours.</summary>
    public static Mesh Bake(Mesh prop)
    {
        var shaded = MeshShading.BakeOcclusion([(prop, Matrix4x4.Identity)])[prop];
        shaded.Surfaces = Surfaces(prop, null);
        return shaded;
    }

    /// <summary>Gloss and sky mirror per vertex: <paramref name="all"/> for every vertex of a painted part, else by the colour it was built with.</summary>
    public static Vector2[] Surfaces(Mesh mesh, float? all)
    {
        var surfaces = new Vector2[mesh.VertexCount];
        for (var i = 0; i < surfaces.Length; i++)
            surfaces[i] = all is { } g ? new Vector2(g, 0f) : Lookup(mesh.Colors?[i]);
        return surfaces;
    }

    private static Vector2 Lookup(Color? colour)
    {
        if (colour is not { } c)
            return new Vector2(0.2f, 0f);
        foreach (var (k, s) in Palette)
        {
            if (MathF.Abs(k.R - c.R) + MathF.Abs(k.G - c.G) + MathF.Abs(k.B - c.B) < 0.02f)
                return s;
        }
        // Windows of houses and cabs are pale blue-grey: bluer than they are red.
        if (c.B > c.R + 0.15f && c.B > 0.6f)
            return new Vector2(0.6f, 0.8f);
        return new Vector2(0.2f, 0f);
    }
}
