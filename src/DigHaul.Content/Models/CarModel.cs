using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>The traffic's body styles.</summary>
public enum CarStyle
{
    Sedan,
    Hatchback,
    Van,

    /// <summary>A delivery van: a short cab in front of a tall box.</summary>
    BoxVan,

    /// <summary>A small bus with a band of windows down each side.</summary>
    Minibus,
}

/// <summary>
/// An AI traffic car. Parts: "Body" (painted: white, tinted by its material so one mesh serves
/// cars of every colour), "Trim" (glass, bumpers, lights), the wheels and the four lamps, which the
/// traffic uses for its turn signals and braking. Anchors: "COG".
/// </summary>
public static partial class CarModel
{
    /// <summary>Paint colours that read well for traffic.</summary>
    public static IReadOnlyList<Color> TrafficColors { get; } =
    [
        new(0.75f, 0.1f, 0.1f), new(0.1f, 0.3f, 0.7f), new(0.92f, 0.92f, 0.9f), new(0.15f, 0.15f, 0.17f),
        new(0.55f, 0.57f, 0.6f), new(0.1f, 0.45f, 0.25f), new(0.9f, 0.75f, 0.1f), new(0.45f, 0.2f, 0.55f),
    ];

    public static VehicleModel Build(CarStyle style = CarStyle.Sedan)
    {
        if (style is CarStyle.BoxVan or CarStyle.Minibus)
            return BuildLarge(style);
        var m = new VehicleModel("Car_" + style);
        var (length, width) = style switch
        {
            CarStyle.Hatchback => (3.9f, 1.75f),
            CarStyle.Van => (4.8f, 1.9f),
            _ => (4.4f, 1.8f),
        };
        var hw = width / 2f;
        var front = length / 2f;
        var body = new MeshBuilder("Car_" + style + "_Body");
        var trim = new MeshBuilder("Car_" + style + "_Trim");
        const float sill = 0.32f;
        const float belt = 0.95f;
        switch (style)
        {
            case CarStyle.Van:
                body.AddPrism([new(-front, sill), new(front, sill), new(front, 1.0f), new(front - 0.9f, 1.95f), new(-front, 1.95f)], -hw, hw);
                trim.AddPrism([new(front - 0.15f, 1.12f), new(front - 0.05f, 1.12f), new(front - 0.8f, 1.85f), new(front - 0.9f, 1.85f)], -hw + 0.12f, hw - 0.12f, ModelKit.Glass);
                foreach (var sign in new[] { -1f, 1f })
                    trim.AddBox(new Vector3(sign * (hw + 0.005f), 1.5f, front - 1.3f), new Vector3(0.02f, 0.5f, 0.8f), ModelKit.Glass);
                break;
            default:
                {
                    var hatch = style == CarStyle.Hatchback;
                    body.AddBox(new Vector3(0, (sill + belt) / 2f, 0), new Vector3(width, belt - sill, length));
                    var rear = hatch ? -front + 0.05f : -front + 0.85f;
                    var roofRear = hatch ? -front + 0.35f : -front + 1.35f;
                    var roofFront = hatch ? 0.25f : 0.35f;
                    var screen = hatch ? 0.95f : 1.2f;
                    var roof = 1.45f;
                    body.AddPrism([new(rear, belt), new(screen, belt), new(roofFront, roof), new(roofRear, roof)], -hw + 0.08f, hw - 0.08f);
                    // Glass on the screens and the side windows.
                    var lift = 0.02f;
                    trim.AddPrism([new(screen - 0.1f, belt + 0.06f), new(screen + lift, belt + 0.02f), new(roofFront + lift, roof - 0.02f), new(roofFront - 0.1f, roof - 0.06f)],
                        -hw + 0.18f, hw - 0.18f, ModelKit.Glass);
                    trim.AddPrism([new(rear + 0.1f, belt + 0.06f), new(rear - lift, belt + 0.02f), new(roofRear - lift, roof - 0.02f), new(roofRear + 0.1f, roof - 0.06f)],
                        -hw + 0.18f, hw - 0.18f, ModelKit.Glass);
                    foreach (var sign in new[] { -1f, 1f })
                    {
                        var x = sign * (hw - 0.08f + 0.01f);
                        trim.AddBox(new Vector3(x, (belt + roof) / 2f, (roofRear + roofFront) / 2f), new Vector3(0.02f, (roof - belt) * 0.7f, (roofFront - roofRear) * 0.95f), ModelKit.Glass);
                    }
                    break;
                }
        }
        foreach (var z in new[] { front, -front })
            trim.AddBox(new Vector3(0, 0.42f, z + MathF.Sign(z) * 0.04f), new Vector3(width - 0.05f, 0.16f, 0.1f), ModelKit.DarkSteel);
        TruckParts.AddHeadlights(trim, hw, 0.75f, front + 0.02f, 0.22f);
        m.Add("Body", null, Vector3.Zero, body.ToMesh(), PartSurface.Paint);
        m.Add("Trim", null, Vector3.Zero, trim.ToMesh());

        var axle = length / 2f - (style == CarStyle.Van ? 0.85f : 0.75f);
        TruckParts.AddWheels(m, 0.33f, 0.22f, hw - 0.13f, axle, -axle);
        TruckParts.AddLamps(m, null, hw, -front - 0.01f, 0.8f, front + 0.01f, 0.62f, 0.3f);
        TruckParts.AddCog(m, 0.35f);
        return m;
    }
}
