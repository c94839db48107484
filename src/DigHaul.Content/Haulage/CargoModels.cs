using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Haulage;

/// <summary>
/// The machinery a truck carries, each as one mesh (so one material darkens it all) standing on
/// its own origin, with the box its collider takes.
/// </summary>
public static class CargoModels
{
    public sealed record Cargo(Mesh Mesh, Vector3 BoxCenter, Vector3 BoxSize);

    public static readonly Color TankRed = new(0.78f, 0.12f, 0.08f);

    /// <summary>The colour an exploded machine is left in.</summary>
    public static readonly Color Burnt = new(0.16f, 0.14f, 0.13f);

    private static readonly Dictionary<string, Lazy<Cargo>> Built = new(StringComparer.Ordinal)
    {
        ["forklift"] = new(() => FromVehicle(ForkliftModel.Build())),
        ["dozer"] = new(() => FromVehicle(DozerModel.Build())),
        ["tank"] = new(Tank),
        ["crate"] = new(Crate),
        ["roller"] = new(Roller),
    };

    public static Cargo Get(string model) => Built[model].Value;

    /// <summary>A driven machine's parts in one mesh: tracks and lamps take their colours, as no material sets them here.</summary>
    private static Cargo FromVehicle(VehicleModel model)
    {
        var b = new MeshBuilder(model.Name + "_Cargo");
        foreach (var part in model.Parts)
        {
            if (part.Mesh is not { } mesh)
                continue;
            Color? tint = part.Surface switch
            {
                PartSurface.Track => ModelKit.DarkSteel,
                PartSurface.Lamp => new Color(0.9f, 0.3f, 0.1f),
                _ => null,
            };
            b.AddMesh(mesh, model.PartToRoot(part.Name), tint);
        }
        return Boxed(b.ToMesh());
    }

    /// <summary>A fuel tank on skids, with its filler dome and hazard bands: the cargo that burns.</summary>
    private static Cargo Tank()
    {
        var b = new MeshBuilder("Fuel_Tank");
        foreach (var sign in new[] { -1f, 1f })
            b.AddBox(new Vector3(sign * 0.6f, 0.08f, 0), new Vector3(0.16f, 0.16f, 3.4f), ModelKit.DarkSteel);
        foreach (var z in new[] { -1.1f, 0f, 1.1f })
            b.AddBox(new Vector3(0, 0.22f, z), new Vector3(1.5f, 0.14f, 0.2f), ModelKit.DarkSteel);
        b.AddCylinder(new Vector3(0, 0.95f, 0), 0.7f, 3.2f, 14, Axis.Z, TankRed, ModelKit.Steel);
        foreach (var z in new[] { -1.2f, 1.2f })
            b.AddCylinder(new Vector3(0, 0.95f, z), 0.72f, 0.14f, 14, Axis.Z, new Color(0.95f, 0.8f, 0.1f), new Color(0.95f, 0.8f, 0.1f), smooth: false);
        b.AddCylinder(new Vector3(0, 1.7f, 0.4f), 0.22f, 0.2f, 8, Axis.Y, ModelKit.Steel, smooth: false);
        return Boxed(b.ToMesh());
    }

    /// <summary>A small road roller: two steel drums, the engine between them, the seat under a frame.</summary>
    private static Cargo Roller()
    {
        var b = new MeshBuilder("Cargo_Roller");
        const float r = 0.4f;
        foreach (var z in new[] { -0.64f, 0.64f })
        {
            b.AddCylinder(new Vector3(0, r, z), r, 1.2f, 14, Axis.X, ModelKit.Steel, ModelKit.DarkSteel);
            b.AddBox(new Vector3(0, r + 0.42f, z), new Vector3(1.26f, 0.08f, 0.9f), ModelKit.MachineYellow);
        }
        b.AddBox(new Vector3(0, 0.62f, 0), new Vector3(0.9f, 0.6f, 0.5f), ModelKit.MachineYellow);
        b.AddBox(new Vector3(0, 1.0f, 0.45f), new Vector3(1.0f, 0.36f, 0.7f), ModelKit.MachineYellow);
        b.AddBox(new Vector3(0, 1.05f, -0.35f), new Vector3(0.45f, 0.12f, 0.45f), ModelKit.Black);
        b.AddBox(new Vector3(0, 1.3f, -0.56f), new Vector3(0.45f, 0.4f, 0.08f), ModelKit.Black);
        foreach (var x in new[] { -0.5f, 0.5f })
        {
            ModelKit.AddBeam(b, new Vector3(x, 0.85f, -0.75f), new Vector3(x, 2.0f, -0.75f), 0.07f, 0.07f, ModelKit.Black, Vector3.UnitZ);
            ModelKit.AddBeam(b, new Vector3(x, 0.85f, 0.1f), new Vector3(x, 2.0f, 0.1f), 0.07f, 0.07f, ModelKit.Black, Vector3.UnitZ);
        }
        b.AddBox(new Vector3(0, 2.03f, -0.33f), new Vector3(1.1f, 0.06f, 1.0f), ModelKit.MachineYellow);
        b.AddBox(new Vector3(0, 2.09f, -0.33f), new Vector3(0.12f, 0.06f, 0.12f), new Color(0.95f, 0.5f, 0.05f));
        return Boxed(b.ToMesh());
    }

    private static Cargo Crate()
    {
        var b = new MeshBuilder("Cargo_Crate");
        var wood = new Color(0.62f, 0.45f, 0.25f);
        b.AddBox(new Vector3(0, 0.7f, 0), new Vector3(1.6f, 1.4f, 2.2f), wood);
        foreach (var y in new[] { 0.15f, 1.25f })
            b.AddBox(new Vector3(0, y, 0), new Vector3(1.64f, 0.16f, 2.24f), wood * new Color(0.75f, 0.75f, 0.75f));
        return Boxed(b.ToMesh());
    }

    private static Cargo Boxed(Mesh mesh)
    {
        var min = mesh.BoundsMin;
        var max = mesh.BoundsMax;
        // The box stands on the origin, so the machine rests on the deck it is put on.
        min.Y = 0f;
        return new Cargo(mesh, (min + max) / 2f, max - min);
    }
}
