/*
 * Builds a new forklift model on each call from three separately drawn parts, then adds wheels,
 * lamps, camera and anchors. Body and mast are drawn in vehicle space and the carriage around
 * CarriageBase. The carriage has no parent part, so lifting it means changing its own position,
 * and the mast stays where it is. The load anchor hangs under the carriage and rises with the
 * forks.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>
/// The forklift: a compact body with its counterweight behind, an overhead guard, and a mast in
/// front whose carriage carries the forks. Parts: "Body", "Mast", "Carriage" (slides up the mast
/// along its local Y), the wheels (the rear pair smaller) and lamps. Anchors: "Cam_Position",
/// "COG", "Fork_Load" (the top of the forks, with its size).
/// </summary>
public static class ForkliftModel
{
    public static readonly Color Orange = new(0.96f, 0.45f, 0.06f);

    /// <summary>
    /// Rest position of the carriage. The forks' undersides lie at local y 0, so this y is also
    /// their height above the ground, 0.1 at rest.
    /// </summary>
    public static readonly Vector3 CarriageBase = new(0, 0.1f, 1.02f);

    public static VehicleModel Build()
    {
        var m = new VehicleModel("Forklift");
        var body = new MeshBuilder("Forklift_Body");
        body.AddBox(new Vector3(0, 0.6f, -0.1f), new Vector3(1.2f, 0.7f, 1.8f), Orange);
        body.AddPrism([new(-1.25f, 0.3f), new(-0.75f, 0.3f), new(-0.75f, 1.25f), new(-1.1f, 1.25f), new(-1.25f, 1.05f)], -0.62f, 0.62f, ModelKit.DarkSteel);
        body.AddBox(new Vector3(0, 1.05f, -0.35f), new Vector3(0.5f, 0.12f, 0.5f), ModelKit.Black); // seat
        body.AddBox(new Vector3(0, 1.35f, -0.58f), new Vector3(0.5f, 0.5f, 0.1f), ModelKit.Black);
        ModelKit.AddRod(body, new Vector3(0, 0.95f, 0.45f), new Vector3(0, 1.35f, 0.25f), 0.03f, ModelKit.Black, 4);
        body.AddCylinder(new Vector3(0, 1.37f, 0.23f), 0.17f, 0.04f, 8, Axis.Y, ModelKit.Black, smooth: false);
        // Overhead guard.
        foreach (var (x, z) in new[] { (-0.55f, 0.55f), (0.55f, 0.55f), (-0.55f, -0.8f), (0.55f, -0.8f) })
            ModelKit.AddBeam(body, new Vector3(x, 0.95f, z), new Vector3(x, 2.1f, z * 0.85f), 0.07f, 0.07f, ModelKit.Black, Vector3.UnitZ);
        // The guard's posts lean inwards, the front ones from z 0.55 to about 0.47, and end at
        // 2.1, just inside this slab, whose underside is at 2.09.
        body.AddBox(new Vector3(0, 2.12f, -0.1f), new Vector3(1.18f, 0.06f, 1.35f), ModelKit.Black);
        TruckParts.AddHeadlights(body, 0.6f, 0.8f, 0.81f, 0.14f);
        m.Add("Body", null, Vector3.Zero, body.ToMesh());

        var mast = new MeshBuilder("Forklift_Mast");
        foreach (var sign in new[] { -1f, 1f })
            mast.AddBox(new Vector3(sign * 0.33f, 1.2f, 0.93f), new Vector3(0.1f, 2.2f, 0.12f), ModelKit.DarkSteel);
        mast.AddBox(new Vector3(0, 2.25f, 0.93f), new Vector3(0.76f, 0.1f, 0.12f), ModelKit.DarkSteel);
        mast.AddCylinder(new Vector3(0, 1.1f, 0.88f), 0.06f, 1.9f, 6, Axis.Y, ModelKit.Chrome, smooth: false);
        m.Add("Mast", null, Vector3.Zero, mast.ToMesh());

        var carriage = new MeshBuilder("Forklift_Carriage");
        // The back plate starts at z 1.02 + 0.04 - 0.03 = 1.03, which keeps it 0.04 clear of the
        // uprights' front face at 0.99 as it slides.
        carriage.AddBox(new Vector3(0, 0.35f, 0.04f), new Vector3(0.9f, 0.6f, 0.06f), ModelKit.Steel);
        foreach (var sign in new[] { -1f, 1f })
        {
            carriage.AddBox(new Vector3(sign * 0.28f, 0.03f, 0.6f), new Vector3(0.12f, 0.06f, 1.1f), ModelKit.Steel);
            carriage.AddBox(new Vector3(sign * 0.28f, 0.3f, 0.1f), new Vector3(0.12f, 0.6f, 0.06f), ModelKit.Steel);
        }
        m.Add("Carriage", null, CarriageBase, carriage.ToMesh());

        TruckParts.AddWheels(m, 0.34f, 0.25f, 0.5f, 0.55f, -0.8f, rearRadius: 0.28f);
        // The lamps sit just outside the bodywork so that they are not buried in it: -1.26 against
        // the counterweight's -1.25, and 0.82 against the body's 0.8.
        TruckParts.AddLamps(m, "Body", 0.62f, -1.26f, 0.9f, 0.82f, 0.95f, 0.18f);
        TruckParts.AddCamera(m, 3.5f, 7f);
        TruckParts.AddCog(m, 0.4f, -0.3f);
        // Shares the forks' centre and length along z (0.6 and 1.1) and lies 0.02 above their tops
        // at 0.06. Changing the fork boxes means changing this too.
        m.Anchor("Fork_Load", "Carriage", new Vector3(0, 0.08f, 0.6f), size: new Vector3(0.8f, 0.05f, 1.1f));
        return m;
    }
}
