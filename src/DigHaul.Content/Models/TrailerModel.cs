using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>What a trailer carries: a tipper bed of sand or a flat deck for machinery.</summary>
public enum TrailerKind
{
    Tipper,
    Flat,
}

/// <summary>
/// A semi-trailer, 9 long, on a tandem axle at the back (its four wheels: the front pair of the
/// tandem, then the rear pair) and landing legs at the front. Parts: "Frame", the wheels, the lamps
/// and, for a tipper, "Bed" (pivot on the rear hinge) with its "Sand". Anchors: "Kingpin" (sits on
/// a tractor's "Hitch"), "Trailer" (the hitch trigger volume), "Landing_Legs" (a support volume
/// while unhitched), "COG", and "Dumpster" (tipper, under "Bed") or "Cargo" (flat deck top) with sizes.
/// </summary>
public static class TrailerModel
{
    public const float Width = 2.5f;
    public const float Length = 9f;
    public const float DeckHeight = TrailerTruckModel.HitchHeight + 0.05f;

    /// <summary>Height of the tipper bed's rim above the ground.</summary>
    public const float BedRimHeight = 2.95f;

    public static readonly Vector3 Kingpin = new(0, TrailerTruckModel.HitchHeight, 3.3f);

    public static VehicleModel Build(TrailerKind kind = TrailerKind.Tipper, Color? color = null)
    {
        var c = color ?? new Color(0.28f, 0.42f, 0.62f);
        var m = new VehicleModel(kind == TrailerKind.Tipper ? "Trailer_Tipper" : "Trailer_Flat");
        const float hw = Width / 2f;
        const float front = Length / 2f;
        var frame = new MeshBuilder("Trailer_Frame");
        foreach (var sign in new[] { -1f, 1f })
        {
            frame.AddBox(new Vector3(sign * 0.5f, DeckHeight - 0.2f, 0), new Vector3(0.16f, 0.3f, Length - 0.1f), ModelKit.DarkSteel);
            // Landing legs with their feet.
            frame.AddBox(new Vector3(sign * 0.7f, (DeckHeight - 0.35f) / 2f + 0.05f, 2.2f), new Vector3(0.12f, DeckHeight - 0.35f, 0.12f), ModelKit.Steel);
            frame.AddBox(new Vector3(sign * 0.7f, 0.04f, 2.2f), new Vector3(0.3f, 0.08f, 0.3f), ModelKit.DarkSteel);
            frame.AddBox(new Vector3(sign * 1.0f, 1.1f, -3.15f), new Vector3(0.5f, 0.06f, 2.3f), ModelKit.Black);
        }
        frame.AddBox(new Vector3(0, DeckHeight - 0.05f, 0), new Vector3(Width, 0.1f, Length), c);
        frame.AddBox(new Vector3(0, 0.75f, -front + 0.06f), new Vector3(2.1f, 0.2f, 0.1f), ModelKit.DarkSteel);
        frame.AddCylinder(Kingpin - new Vector3(0, 0.08f, 0), 0.06f, 0.16f, 6, Axis.Y, ModelKit.Chrome, smooth: false);
        if (kind == TrailerKind.Flat)
        {
            for (var i = 0; i < 9; i++)
                frame.AddBox(new Vector3(0, DeckHeight + 0.03f, -front + 0.5f + i * 1.0f), new Vector3(Width - 0.1f, 0.06f, 0.9f), new Color(0.45f, 0.32f, 0.2f));
            foreach (var sign in new[] { -1f, 1f })
                frame.AddBox(new Vector3(sign * (hw - 0.04f), DeckHeight + 0.1f, 0), new Vector3(0.08f, 0.12f, Length), ModelKit.DarkSteel);
        }
        m.Add("Frame", null, Vector3.Zero, frame.ToMesh());

        if (kind == TrailerKind.Tipper)
        {
            var hinge = new Vector3(0, DeckHeight, -front + 0.1f);
            var bed = new MeshBuilder("Trailer_Bed");
            var floor = DeckHeight + 0.05f;
            var wall = BedRimHeight - floor;
            bed.AddBox(new Vector3(0, floor + 0.05f, 0), new Vector3(Width, 0.1f, Length - 0.1f), c);
            foreach (var sign in new[] { -1f, 1f })
                bed.AddBox(new Vector3(sign * (hw - 0.05f), floor + wall / 2f, 0), new Vector3(0.1f, wall, Length - 0.1f), c);
            bed.AddBox(new Vector3(0, floor + wall / 2f, front - 0.1f), new Vector3(Width, wall, 0.1f), c);
            bed.AddBox(new Vector3(0, floor + wall / 2f, -front + 0.1f), new Vector3(Width, wall, 0.1f), c);
            for (var i = 0; i < 4; i++)
                bed.AddBox(new Vector3(0, floor + wall / 2f, -3f + i * 2f), new Vector3(Width + 0.06f, wall, 0.08f), c * new Color(0.8f, 0.8f, 0.8f));
            var meshBed = Shift(bed.ToMesh(), hinge);
            m.Add("Bed", null, hinge, meshBed);
            var sand = new MeshBuilder("Trailer_Sand");
            ModelKit.AddMound(sand, new Vector3(0, BedRimHeight - 0.5f, 0) - hinge, Width - 0.3f, Length - 0.5f, 0.85f, 0.35f);
            m.Add("Sand", "Bed", Vector3.Zero, sand.ToMesh(), PartSurface.Sand);
            var inner = new Vector3(Width - 0.3f, wall + 0.3f, Length - 0.4f);
            m.Anchor("Dumpster", "Bed", new Vector3(0, floor + 0.1f + inner.Y / 2f, 0) - hinge, size: inner);
        }
        else
        {
            m.Anchor("Cargo", null, new Vector3(0, DeckHeight + 0.06f, -0.3f), size: new Vector3(Width - 0.2f, 0.1f, Length - 1.2f));
        }

        // Tandem at the back: the front pair of the tandem counts as the "front" wheels.
        TruckParts.AddWheels(m, 0.5f, 0.4f, hw - 0.2f, -2.6f, -3.7f);
        TruckParts.AddLamps(m, "Frame", hw, -front - 0.01f, 0.8f, -front - 0.01f, 0.8f, 0.45f);
        TruckParts.AddCog(m, 0.5f, -0.5f);
        m.Anchor("Kingpin", null, Kingpin);
        m.Anchor("Trailer", null, Kingpin - new Vector3(0, 0.2f, 0), size: new Vector3(1.2f, 0.5f, 1.2f));
        m.Anchor("Landing_Legs", null, new Vector3(0, 0.3f, 2.2f), size: new Vector3(1.6f, 0.6f, 0.3f));
        return m;
    }

    private static Mesh Shift(Mesh mesh, Vector3 pivot) =>
        new(mesh.Name, mesh.Positions.Select(p => p - pivot).ToArray(), mesh.Normals, mesh.Uvs, mesh.Indices, mesh.Colors);
}
