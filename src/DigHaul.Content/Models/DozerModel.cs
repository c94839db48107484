/*
 * Builds a new dozer model on each call, one MeshBuilder per part, each turned into a mesh and
 * added before the wheels, lamps, camera and anchors. Tracks and hull are drawn in vehicle space,
 * with +Z forward and the ground at y 0. The blade is drawn around BladePivot instead, so shifting
 * or turning that part carries its push arms and edge anchor along. The dimensions are separate
 * literals that have to agree across parts, so resizing one part means checking its neighbours.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>
/// The dozer, named "Doser" like the machine the driving model recognises: tracks, hull with the
/// engine hood in front, the cab behind, a blade on push arms and a ripper at the back. It drives
/// on four wheels hidden under its tracks. Parts: "Tracks", "Hull", "Blade" (pivot on the push
/// arms' pins), the lamps. Anchors: "Cam_Position", "COG", "Blade_Edge".
/// </summary>
public static class DozerModel
{
    /// <summary>
    /// Sets the blade's width alone. The belts reach 1.3 from the centre line, so the blade
    /// overhangs them by 0.2 on each side.
    /// </summary>
    public const float Width = 3f;

    public static readonly Vector3 BladePivot = new(0, 0.7f, 0.9f);

    public static VehicleModel Build()
    {
        var m = new VehicleModel("Doser");
        var yellow = ModelKit.MachineYellow;
        var tracks = new MeshBuilder("Doser_Tracks");
        // The smaller x comes first on both sides, -1.3 to -0.75 and 0.75 to 1.3, leaving a gap
        // that the 1.5 wide hull fills.
        foreach (var sign in new[] { -1f, 1f })
            ModelKit.AddTrackBelt(tracks, sign < 0 ? -1.3f : 0.75f, sign < 0 ? -0.75f : 1.3f, 3.2f, 0.8f, 0f);
        m.Add("Tracks", null, Vector3.Zero, tracks.ToMesh(), PartSurface.Track);

        var hull = new MeshBuilder("Doser_Hull");
        foreach (var sign in new[] { -1f, 1f })
        {
            hull.AddBox(new Vector3(sign * 1.025f, 0.4f, 0), new Vector3(0.45f, 0.48f, 2.3f), ModelKit.DarkSteel);
            hull.AddCylinder(new Vector3(sign * 1.025f, 0.4f, 1.2f), 0.32f, 0.47f, 8, Axis.X, ModelKit.Steel, ModelKit.Steel, smooth: false);
            hull.AddCylinder(new Vector3(sign * 1.025f, 0.4f, -1.2f), 0.32f, 0.47f, 8, Axis.X, ModelKit.DarkSteel, ModelKit.Steel, smooth: false);
            // Fenders over the tracks.
            hull.AddBox(new Vector3(sign * 1.05f, 0.85f, -0.3f), new Vector3(0.6f, 0.06f, 2.2f), yellow);
        }
        hull.AddBox(new Vector3(0, 0.95f, -0.2f), new Vector3(1.5f, 0.9f, 3.0f), yellow);
        // Profile points are (z, y) pairs, extruded between the two x values. The hood starts at
        // 1.4, the top of the hull box (0.95 + 0.9 / 2).
        hull.AddPrism([new(0.1f, 1.4f), new(1.35f, 1.4f), new(1.35f, 1.65f), new(1.2f, 1.75f), new(0.1f, 1.75f)], -0.7f, 0.7f, yellow);
        hull.AddBox(new Vector3(0, 1.3f, 1.31f), new Vector3(1.2f, 0.45f, 0.04f), ModelKit.Black);
        hull.AddCylinder(new Vector3(0.4f, 2.0f, 0.9f), 0.07f, 0.6f, 6, Axis.Y, ModelKit.DarkSteel, ModelKit.Black, smooth: false);
        // Cab: posts, roof and glass.
        foreach (var (x, z) in new[] { (-0.7f, -0.05f), (0.7f, -0.05f), (-0.7f, -1.55f), (0.7f, -1.55f) })
            hull.AddBox(new Vector3(x, 2.2f, z), new Vector3(0.1f, 1.3f, 0.1f), yellow);
        hull.AddBox(new Vector3(0, 2.9f, -0.8f), new Vector3(1.6f, 0.12f, 1.7f), yellow);
        hull.AddBox(new Vector3(0, 2.2f, -0.03f), new Vector3(1.3f, 1.1f, 0.03f), ModelKit.Glass);
        hull.AddBox(new Vector3(0, 2.2f, -1.57f), new Vector3(1.3f, 1.1f, 0.03f), ModelKit.Glass);
        foreach (var sign in new[] { -1f, 1f })
            hull.AddBox(new Vector3(sign * 0.72f, 2.2f, -0.8f), new Vector3(0.03f, 1.1f, 1.4f), ModelKit.Glass);
        // Ripper shank behind.
        hull.AddBox(new Vector3(0, 0.9f, -1.85f), new Vector3(1.0f, 0.25f, 0.3f), ModelKit.DarkSteel);
        hull.AddPrism([new(-1.9f, 0.05f), new(-1.8f, 0.8f), new(-2.0f, 0.8f)], -0.08f, 0.08f, ModelKit.DarkSteel);
        TruckParts.AddHeadlights(hull, 0.7f, 1.5f, 1.36f, 0.18f);
        m.Add("Hull", null, Vector3.Zero, hull.ToMesh());

        var blade = new MeshBuilder("Doser_Blade");
        var local = new Vector3(0, 0, 1.25f);
        // The offset applies to the blade profile only. It is reset before the arms, which are
        // given in pivot space, and the cutting edge adds it by hand.
        blade.Place(local);
        blade.AddPrism([new(0.0f, -0.65f), new(0.25f, -0.65f), new(0.12f, 0.65f), new(-0.1f, 0.6f), new(-0.12f, -0.3f)], -Width / 2f, Width / 2f, yellow);
        blade.ResetPlacement();
        // At rest the underside just meets the ground: 0.7 - 0.66 - 0.04 = 0.
        blade.AddBox(new Vector3(0, -0.66f, 0.2f) + local, new Vector3(Width, 0.08f, 0.14f), ModelKit.Chrome);
        foreach (var sign in new[] { -1f, 1f })
            ModelKit.AddBeam(blade, new Vector3(sign * 1.0f, -0.3f, -0.9f), new Vector3(sign * 1.0f, -0.2f, 1.15f), 0.15f, 0.2f, ModelKit.DarkSteel);
        m.Add("Blade", null, BladePivot, blade.ToMesh());

        // The hidden wheels match the belts: radius 0.4 is half their 0.8 height, and 1.2 + 0.4 is
        // half their 3.2 length.
        TruckParts.AddWheels(m, 0.4f, 0.5f, 1.0f, 1.2f, -1.2f, hidden: true);
        TruckParts.AddLamps(m, "Hull", 0.75f, -1.71f, 1.2f, 1.34f, 1.05f, 0.22f);
        TruckParts.AddCamera(m, 4.5f, 10f);
        TruckParts.AddCog(m, 0.55f);
        m.Anchor("Blade_Edge", "Blade", new Vector3(0, -0.7f, 1.45f));
        return m;
    }

}
