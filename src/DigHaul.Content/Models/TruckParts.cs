using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>Pieces every wheeled vehicle shares: wheels, lamps, the camera anchor and the centre of mass marker.</summary>
internal static class TruckParts
{
    /// <summary>Four wheel parts in the order front-left, front-right, rear-left, rear-right; one mesh serves all four.</summary>
    public static void AddWheels(VehicleModel m, float radius, float width, float halfTrack, float frontZ, float rearZ,
        bool hidden = false, float? rearRadius = null)
    {
        m.WheelRadius = radius;
        m.WheelWidth = width;
        m.WheelsHidden = hidden;
        var rr = rearRadius ?? radius;
        m.RearWheelRadius = rr;
        m.Wheels =
        [
            new Vector3(-halfTrack, radius, frontZ), new Vector3(halfTrack, radius, frontZ),
            new Vector3(-halfTrack, rr, rearZ), new Vector3(halfTrack, rr, rearZ),
        ];
        if (hidden)
            return;
        var front = ModelKit.Wheel(radius, width, m.Name + "_wheel");
        var rear = rearRadius is null ? front : ModelKit.Wheel(rr, width, m.Name + "_wheel_rear");
        for (var i = 0; i < 4; i++)
            m.Add(VehicleModel.WheelNames[i], null, m.Wheels[i], i < 2 ? front : rear);
    }

    /// <summary>
    /// The two indicator lamps (each with a front and a rear light) and the two brake lamps, as four
    /// separate parts under <paramref name="parent"/> so each can take its own colour.
    /// </summary>
    public static void AddLamps(Model m, string? parent, float halfWidth, float rearZ, float rearY, float frontZ, float frontY,
        float inset = 0.25f)
    {
        var lamp = new Vector3(0.22f, 0.16f, 0.06f);
        foreach (var (side, sign) in new[] { ("L", -1f), ("R", 1f) })
        {
            var outer = sign * (halfWidth - 0.13f);
            m.Add("Indicator_" + side, parent, Vector3.Zero, ModelKit.Lamp("Indicator_" + side,
                (new Vector3(outer, rearY, rearZ), lamp),
                (new Vector3(outer, frontY, frontZ), lamp)), PartSurface.Lamp);
            m.Add("Break_Light_" + side, parent, Vector3.Zero, ModelKit.Lamp("Break_Light_" + side,
                (new Vector3(outer - sign * inset, rearY, rearZ), lamp)), PartSurface.Lamp);
        }
    }

    /// <summary>The follow camera's anchor behind and above, pitched down, under the root.</summary>
    public static void AddCamera(Model m, float height = 4.5f, float back = 10f, float pitch = ModelKit.TruckCameraPitch) =>
        m.Anchor("Cam_Position", null, new Vector3(0, height, -back), new Vector3(pitch, 0, 0));

    /// <summary>The centre of mass marker, kept low so the vehicle does not roll over in turns.</summary>
    public static void AddCog(Model m, float height, float z = 0f) =>
        m.Anchor("COG", null, new Vector3(0, height, z));

    /// <summary>Two headlights on the front face.</summary>
    public static void AddHeadlights(MeshBuilder b, float halfWidth, float y, float z, float size = 0.3f)
    {
        foreach (var sign in new[] { -1f, 1f })
            b.AddBox(new Vector3(sign * (halfWidth - size), y, z), new Vector3(size * 1.3f, size * 0.7f, 0.06f), ModelKit.Headlight);
    }

    /// <summary>A cab-over truck cab: painted shell with a raked windscreen (the finish), glass and trim (plain).</summary>
    public static void AddCab(MeshBuilder paint, MeshBuilder plain, float halfWidth, float rearZ, float frontZ, float floorY, float roofY)
    {
        var rake = 0.25f;
        var beltY = floorY + (roofY - floorY) * 0.5f;
        paint.AddPrism(
        [
            new(rearZ, floorY), new(frontZ, floorY), new(frontZ, beltY), new(frontZ - rake, roofY), new(rearZ, roofY),
        ], -halfWidth, halfWidth);
        // Windscreen along the rake, side windows and a dark grille.
        var h = roofY - beltY;
        var outward = Vector3.Normalize(new Vector3(0, rake, h)) * 0.03f;
        Vector3 OnRake(float t) => new Vector3(0, beltY + h * t, frontZ - rake * t) + outward;
        ModelKit.AddBeam(plain, OnRake(0.1f), OnRake(0.9f), halfWidth * 2f - 0.3f, 0.05f, ModelKit.Glass, Vector3.UnitZ);
        foreach (var sign in new[] { -1f, 1f })
        {
            plain.AddBox(new Vector3(sign * (halfWidth + 0.01f), (beltY + roofY) * 0.5f + 0.05f, (rearZ + frontZ) * 0.5f + 0.2f),
                new Vector3(0.04f, (roofY - beltY) * 0.62f, (frontZ - rearZ) * 0.45f), ModelKit.Glass);
            // Mirror on an arm.
            plain.AddBox(new Vector3(sign * (halfWidth + 0.22f), beltY + 0.35f, frontZ - 0.25f), new Vector3(0.06f, 0.4f, 0.14f), ModelKit.Black);
            plain.AddBox(new Vector3(sign * (halfWidth + 0.1f), beltY + 0.35f, frontZ - 0.25f), new Vector3(0.22f, 0.04f, 0.04f), ModelKit.Black);
        }
        plain.AddBox(new Vector3(0, floorY + 0.3f, frontZ + 0.02f), new Vector3(halfWidth * 1.1f, 0.36f, 0.04f), ModelKit.Black);
        AddHeadlights(plain, halfWidth, floorY + 0.22f, frontZ + 0.03f);
    }
}
