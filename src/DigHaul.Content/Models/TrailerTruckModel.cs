using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>
/// The tractor unit that tows trailers: a cab-over cab with a roof fairing, fuel tanks, twin
/// stacks and a fifth wheel. Parts: "Chassis", "Body" (finish), the wheels and lamps. Anchors:
/// "Cam_Position", "COG", "Hitch" (the fifth wheel's coupling point, where a trailer's kingpin sits).
/// </summary>
public static class TrailerTruckModel
{
    public const float Width = 2.5f;
    public const float Length = 6.4f;

    /// <summary>Height of the coupling face of the fifth wheel; trailers' kingpins are built to it.</summary>
    public const float HitchHeight = 1.3f;

    public static readonly Vector3 Hitch = new(0, HitchHeight, -1.8f);

    public static VehicleModel Build()
    {
        var m = new VehicleModel("TrailerTruck");
        const float hw = Width / 2f;
        var chassis = new MeshBuilder("TrailerTruck_Chassis");
        foreach (var sign in new[] { -1f, 1f })
        {
            chassis.AddBox(new Vector3(sign * 0.5f, 0.8f, -0.05f), new Vector3(0.18f, 0.3f, 6.1f), ModelKit.DarkSteel);
            chassis.AddCylinder(new Vector3(sign * 0.95f, 0.78f, 0.1f), 0.3f, 1.1f, 8, Axis.Z, ModelKit.Chrome, ModelKit.Steel, smooth: false);
            chassis.AddBox(new Vector3(sign * 1.0f, 1.15f, -1.9f), new Vector3(0.5f, 0.07f, 1.3f), ModelKit.Black);
            chassis.AddCylinder(new Vector3(sign * 0.75f, 2.55f, 0.85f), 0.08f, 2.0f, 6, Axis.Y, ModelKit.Chrome, ModelKit.Black, smooth: false);
        }
        chassis.AddBox(new Vector3(0, 0.75f, 3.13f), new Vector3(Width - 0.05f, 0.35f, 0.14f), ModelKit.DarkSteel);
        chassis.AddBox(new Vector3(0, 0.8f, -3.1f), new Vector3(1.9f, 0.2f, 0.12f), ModelKit.DarkSteel);
        // Fifth wheel: a plate on a mount, its slot facing back.
        chassis.AddBox(new Vector3(0, 1.05f, Hitch.Z), new Vector3(1.0f, 0.2f, 0.8f), ModelKit.DarkSteel);
        chassis.AddCylinder(Hitch - new Vector3(0, 0.05f, 0), 0.6f, 0.1f, 10, Axis.Y, ModelKit.Steel, ModelKit.Black, smooth: false);

        var body = new MeshBuilder("TrailerTruck_Body");
        TruckParts.AddCab(body, chassis, hw - 0.05f, 1.0f, 3.06f, 1.0f, 3.1f);
        body.AddPrism([new(1.0f, 3.1f), new(2.6f, 3.1f), new(1.0f, 3.55f)], -hw + 0.1f, hw - 0.1f);
        foreach (var sign in new[] { -1f, 1f })
        {
            body.AddBox(new Vector3(sign * (hw - 0.24f), 1.16f, 1.95f), new Vector3(0.5f, 0.1f, 1.3f));
            body.AddBox(new Vector3(sign * (hw - 0.04f), 0.75f, 0.1f), new Vector3(0.06f, 0.5f, 1.4f));
        }
        m.Add("Chassis", null, Vector3.Zero, chassis.ToMesh());
        m.Add("Body", null, Vector3.Zero, ModelKit.Finish(body, Vector3.Zero),
            PartSurface.Finish);

        TruckParts.AddWheels(m, 0.55f, 0.45f, hw - 0.225f, 1.95f, -1.9f);
        TruckParts.AddLamps(m, null, hw, -3.17f, 0.8f, 3.1f, 1.25f);
        TruckParts.AddCamera(m);
        TruckParts.AddCog(m, 0.7f, 0.2f);
        m.Anchor("Hitch", null, Hitch);
        return m;
    }
}
