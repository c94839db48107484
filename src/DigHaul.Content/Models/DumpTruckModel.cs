using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>
/// The dump truck: 2.6 wide, 3.2 high, 8 long, a cab-over cab and a tipper bed hinged at the back.
/// Parts: "Chassis" (plain), "Body" (the cab, finish), "Bed" (finish; pivot on the rear hinge,
/// a negative turn about its X raises the front), "Sand" (the load, under "Bed"), the four wheels
/// and the four lamps. Anchors: "Cam_Position", "COG", "Dumpster" (the bed's receiving volume,
/// under "Bed", with its size), "Exhaust".
/// </summary>
public static class DumpTruckModel
{
    public const float Width = 2.6f;
    public const float Height = 3.2f;
    public const float Length = 8f;

    /// <summary>Height of the top of the bed's walls above the ground.</summary>
    public const float BedRimHeight = 2.7f;

    public static readonly Vector3 BedHinge = new(0, 1.1f, -3.75f);

    public static VehicleModel Build()
    {
        var m = new VehicleModel("DumpTruck");
        const float hw = Width / 2f;
        var paintMin = new Vector3(-hw, 1.0f, -Length / 2f);
        var paintMax = new Vector3(hw, Height, Length / 2f);

        var chassis = new MeshBuilder("DumpTruck_Chassis");
        // Frame rails, cross members, bumper, tank, steps, mudguards over the rear wheels, exhaust stack.
        foreach (var sign in new[] { -1f, 1f })
        {
            chassis.AddBox(new Vector3(sign * 0.5f, 0.8f, -0.1f), new Vector3(0.18f, 0.3f, 7.6f), ModelKit.DarkSteel);
            chassis.AddBox(new Vector3(sign * 1.08f, 1.2f, -2.25f), new Vector3(0.5f, 0.08f, 1.3f), ModelKit.Black);
            chassis.AddBox(new Vector3(sign * 1.05f, 0.6f, 1.45f), new Vector3(0.3f, 0.08f, 0.5f), ModelKit.Steel);
        }
        foreach (var z in new[] { -3.2f, -1.0f, 1.2f })
            chassis.AddBox(new Vector3(0, 0.8f, z), new Vector3(1.0f, 0.2f, 0.2f), ModelKit.DarkSteel);
        chassis.AddBox(new Vector3(0, 0.75f, 3.93f), new Vector3(Width - 0.1f, 0.35f, 0.14f), ModelKit.DarkSteel);
        chassis.AddBox(new Vector3(0, 0.75f, -3.92f), new Vector3(2.2f, 0.25f, 0.12f), ModelKit.DarkSteel);
        chassis.AddCylinder(new Vector3(-0.95f, 0.75f, 0.6f), 0.28f, 1.0f, 8, Axis.Z, ModelKit.Chrome, ModelKit.Steel, smooth: false);
        chassis.AddCylinder(new Vector3(0.95f, 0.8f, 0.6f), 0.3f, 0.6f, 8, Axis.Z, ModelKit.DarkSteel, ModelKit.Steel, smooth: false);
        chassis.AddCylinder(new Vector3(1.12f, 2.5f, 1.95f), 0.07f, 1.6f, 6, Axis.Y, ModelKit.Chrome, ModelKit.Black, smooth: false);
        // The bed's lifting ram under its front.
        chassis.AddCylinder(new Vector3(0, 1.05f, 1.4f), 0.12f, 0.2f, 6, Axis.Y, ModelKit.Chrome, smooth: false);

        var body = new MeshBuilder("DumpTruck_Body");
        TruckParts.AddCab(body, chassis, hw - 0.05f, 2.1f, 3.86f, 1.0f, Height);
        // Front fenders over the front wheels, painted with the cab.
        foreach (var sign in new[] { -1f, 1f })
            body.AddBox(new Vector3(sign * (hw - 0.24f), 1.16f, 2.55f), new Vector3(0.5f, 0.1f, 1.3f));

        m.Add("Chassis", null, Vector3.Zero, chassis.ToMesh());
        m.Add("Body", null, Vector3.Zero, ModelKit.Finish(body, Vector3.Zero, paintMin, paintMax), PartSurface.Finish);

        // The bed: floor, sides, front wall with a small guard over the cab roof, tailgate.
        var bed = new MeshBuilder("DumpTruck_Bed");
        const float floorY = 1.15f;
        const float rearZ = -3.98f;
        const float frontZ = 1.95f;
        var wallH = BedRimHeight - floorY - 0.15f;
        bed.AddBox(new Vector3(0, floorY + 0.075f, (rearZ + frontZ) / 2f), new Vector3(2.5f, 0.15f, frontZ - rearZ));
        foreach (var sign in new[] { -1f, 1f })
        {
            bed.AddBox(new Vector3(sign * 1.2f, floorY + 0.15f + wallH / 2f, (rearZ + frontZ) / 2f), new Vector3(0.1f, wallH, frontZ - rearZ));
            bed.AddBox(new Vector3(sign * 1.25f, BedRimHeight - 0.05f, (rearZ + frontZ) / 2f), new Vector3(0.08f, 0.1f, frontZ - rearZ));
        }
        bed.AddBox(new Vector3(0, floorY + 0.15f + wallH / 2f + 0.1f, frontZ - 0.05f), new Vector3(2.5f, wallH + 0.2f, 0.1f));
        bed.AddBox(new Vector3(0, floorY + 0.15f + wallH / 2f, rearZ + 0.05f), new Vector3(2.5f, wallH, 0.1f));
        bed.AddBox(new Vector3(0, BedRimHeight + 0.1f, frontZ + 0.07f), new Vector3(2.3f, 0.1f, 0.35f));
        m.Add("Bed", null, BedHinge, ModelKit.Finish(bed, BedHinge, paintMin, paintMax), PartSurface.Finish);

        // A shallow heap whose top stands over the rim: the game lowers it a unit for each partial
        // load, and a shallow heap stays inside the bed at the first step down.
        var sand = new MeshBuilder("DumpTruck_Sand");
        ModelKit.AddMound(sand, new Vector3(0, BedRimHeight - 0.5f, (rearZ + frontZ) / 2f) - BedHinge, 2.28f, frontZ - rearZ - 0.25f, 0.85f, 0.35f);
        m.Add("Sand", "Bed", Vector3.Zero, sand.ToMesh(), PartSurface.Sand);

        TruckParts.AddWheels(m, 0.55f, 0.45f, hw - 0.225f, 2.55f, -2.25f);
        TruckParts.AddLamps(m, null, hw, -3.99f, 0.75f, 3.9f, 1.25f);
        TruckParts.AddCamera(m);
        TruckParts.AddCog(m, 0.7f, 0.3f);
        var inner = new Vector3(2.3f, BedRimHeight - floorY + 0.3f, frontZ - rearZ - 0.2f);
        m.Anchor("Dumpster", "Bed", new Vector3(0, floorY + 0.15f + inner.Y / 2f, (rearZ + frontZ) / 2f) - BedHinge, size: inner);
        m.Anchor("Exhaust", null, new Vector3(1.12f, 3.3f, 1.95f), new Vector3(-90, 0, 0));
        return m;
    }
}
