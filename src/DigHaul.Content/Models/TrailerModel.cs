using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>What a trailer carries: a tipper bed of sand, a flat deck for machinery, a closed box, or a low well deck for heavy machines.</summary>
public enum TrailerKind
{
    Tipper,
    Flat,
    Box,
    LowLoader,
}

/// <summary>
/// A semi-trailer, 9 long, on a tandem axle at the back (its four wheels: the front pair of the
/// tandem, then the rear pair) and landing legs at the front. Parts: "Frame", the wheels, the lamps,
/// "Legs" and, for a tipper, "Bed" (pivot on the rear hinge) with its "Sand"; a box trailer has its "Box".
/// Anchors: "Kingpin" (sits on a tractor's "Hitch"), "Trailer" (the hitch trigger volume),
/// "Landing_Legs" (a support volume while unhitched), "COG", and "Dumpster" (tipper, under "Bed")
/// or "Cargo" (the flat deck's or the low-loader's well top) with sizes.
/// </summary>
public static class TrailerModel
{
    public const float Width = 2.5f;
    public const float Length = 9f;
    public const float DeckHeight = TrailerTruckModel.HitchHeight + 0.05f;

    /// <summary>Height of the tipper bed's rim above the ground.</summary>
    public const float BedRimHeight = 2.95f;

    public static readonly Vector3 Kingpin = new(0, TrailerTruckModel.HitchHeight, 3.3f);

    /// <summary>
    /// Where the landing legs stand: far enough behind the kingpin that a tractor backing under
    /// the nose (its chassis reaches 1.4 behind its fifth wheel) stops short of them.
    /// </summary>
    public const float LegsZ = 1.2f;

    /// <summary>Height of the low-loader's well deck.</summary>
    public const float WellHeight = 0.8f;

    /// <summary>Where the low-loader's gooseneck ends and its well begins, and the well's middle and length.</summary>
    public const float GooseneckBack = 1.3f;

    public const float WellCenter = (GooseneckBack - 0.2f - 2.35f) / 2f;
    public const float WellLength = GooseneckBack - 0.2f + 2.35f;

    /// <summary>Height of the box trailer's roof.</summary>
    public const float BoxHeight = 3.9f;

    public static VehicleModel Build(TrailerKind kind = TrailerKind.Tipper, Color? color = null)
    {
        var c = color ?? new Color(0.28f, 0.42f, 0.62f);
        var m = new VehicleModel("Trailer_" + kind);
        const float hw = Width / 2f;
        const float front = Length / 2f;
        var frame = new MeshBuilder("Trailer_Frame");
        foreach (var sign in new[] { -1f, 1f })
        {
            if (kind == TrailerKind.LowLoader)
            {
                // The well is open between the steps: side beams carry it instead of centre rails.
                frame.AddBox(new Vector3(sign * 0.5f, DeckHeight - 0.2f, GooseneckBack + (front - GooseneckBack) / 2f), new Vector3(0.16f, 0.3f, front - GooseneckBack), ModelKit.DarkSteel);
                frame.AddBox(new Vector3(sign * (hw - 0.08f), WellHeight - 0.2f, WellCenter), new Vector3(0.16f, 0.25f, WellLength), ModelKit.DarkSteel);
            }
            else
            {
                frame.AddBox(new Vector3(sign * 0.5f, DeckHeight - 0.2f, 0), new Vector3(0.16f, 0.3f, Length - 0.1f), ModelKit.DarkSteel);
            }
            frame.AddBox(new Vector3(sign * 1.0f, 1.1f, -3.15f), new Vector3(0.5f, 0.06f, 2.3f), ModelKit.Black);
        }
        if (kind == TrailerKind.LowLoader)
        {
            // Gooseneck over the tractor, a well between the two steps, the rear deck over the tandem.
            // The gooseneck reaches back past the tractor's tail (1.4 behind its fifth wheel) before the well drops.
            frame.AddBox(new Vector3(0, DeckHeight - 0.05f, GooseneckBack + (front - GooseneckBack) / 2f), new Vector3(Width, 0.1f, front - GooseneckBack), c);
            frame.AddBox(new Vector3(0, WellHeight - 0.08f, WellCenter), new Vector3(Width, 0.16f, WellLength), c);
            frame.AddBox(new Vector3(0, (WellHeight + DeckHeight) / 2f - 0.1f, GooseneckBack - 0.1f), new Vector3(Width, DeckHeight - WellHeight + 0.2f, 0.2f), ModelKit.DarkSteel);
            frame.AddBox(new Vector3(0, 1.05f, -3.3f), new Vector3(Width, 0.1f, 2.4f), c);
            frame.AddBox(new Vector3(0, (WellHeight + 1.05f) / 2f - 0.05f, -2.45f), new Vector3(Width, 1.1f - WellHeight + 0.2f, 0.2f), ModelKit.DarkSteel);
            for (var i = 0; i < 3; i++)
                frame.AddBox(new Vector3(0, WellHeight + 0.02f, WellCenter + (i - 1) * 1.1f), new Vector3(Width - 0.1f, 0.04f, 1.0f), new Color(0.45f, 0.32f, 0.2f));
        }
        else
        {
            frame.AddBox(new Vector3(0, DeckHeight - 0.05f, 0), new Vector3(Width, 0.1f, Length), c);
        }
        frame.AddBox(new Vector3(0, 0.75f, -front + 0.06f), new Vector3(2.1f, 0.2f, 0.1f), ModelKit.DarkSteel);
        frame.AddCylinder(Kingpin - new Vector3(0, 0.08f, 0), 0.06f, 0.16f, 6, Axis.Y, ModelKit.Chrome, smooth: false);
        if (kind == TrailerKind.Box)
        {
            var box = new MeshBuilder("Trailer_Box");
            box.AddBox(new Vector3(0, (DeckHeight + BoxHeight) / 2f, 0), new Vector3(Width, BoxHeight - DeckHeight, Length), new Color(0.92f, 0.92f, 0.9f));
            // Rear doors, corner posts and a coloured stripe along each side.
            box.AddBox(new Vector3(0, (DeckHeight + BoxHeight) / 2f, -front - 0.02f), new Vector3(0.04f, BoxHeight - DeckHeight - 0.1f, 0.04f), ModelKit.DarkSteel);
            foreach (var sign in new[] { -1f, 1f })
            {
                box.AddBox(new Vector3(sign * (hw + 0.01f), DeckHeight + 0.7f, 0), new Vector3(0.02f, 0.35f, Length - 0.4f), c);
                box.AddBox(new Vector3(sign * (hw - 0.04f), (DeckHeight + BoxHeight) / 2f, -front - 0.01f), new Vector3(0.1f, BoxHeight - DeckHeight, 0.06f), ModelKit.Steel);
            }
            m.Add("Box", null, Vector3.Zero, box.ToMesh());
        }
        if (kind == TrailerKind.Flat)
        {
            for (var i = 0; i < 9; i++)
                frame.AddBox(new Vector3(0, DeckHeight + 0.03f, -front + 0.5f + i * 1.0f), new Vector3(Width - 0.1f, 0.06f, 0.9f), new Color(0.45f, 0.32f, 0.2f));
            foreach (var sign in new[] { -1f, 1f })
                frame.AddBox(new Vector3(sign * (hw - 0.04f), DeckHeight + 0.1f, 0), new Vector3(0.08f, 0.12f, Length), ModelKit.DarkSteel);
        }
        m.Add("Frame", null, Vector3.Zero, frame.ToMesh());
        // Landing legs with their feet, a part of their own: they are wound up once the trailer is hooked.
        var legs = new MeshBuilder("Trailer_Legs");
        foreach (var sign in new[] { -1f, 1f })
        {
            legs.AddBox(new Vector3(sign * 0.7f, (DeckHeight - 0.35f) / 2f + 0.05f, LegsZ), new Vector3(0.12f, DeckHeight - 0.35f, 0.12f), ModelKit.Steel);
            legs.AddBox(new Vector3(sign * 0.7f, 0.04f, LegsZ), new Vector3(0.3f, 0.08f, 0.3f), ModelKit.DarkSteel);
        }
        legs.AddBox(new Vector3(0, 0.55f, LegsZ), new Vector3(1.4f, 0.08f, 0.08f), ModelKit.Steel);
        m.Add("Legs", null, Vector3.Zero, legs.ToMesh());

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
        else if (kind == TrailerKind.Flat)
        {
            m.Anchor("Cargo", null, new Vector3(0, DeckHeight + 0.06f, -0.3f), size: new Vector3(Width - 0.2f, 0.1f, Length - 1.2f));
        }
        else if (kind == TrailerKind.LowLoader)
        {
            m.Anchor("Cargo", null, new Vector3(0, WellHeight + 0.04f, WellCenter), size: new Vector3(Width - 0.2f, 0.1f, WellLength - 0.2f));
        }

        // Tandem at the back: the front pair of the tandem counts as the "front" wheels.
        TruckParts.AddWheels(m, 0.5f, 0.4f, hw - 0.2f, -2.6f, -3.7f);
        TruckParts.AddLamps(m, "Frame", hw, -front - 0.01f, 0.8f, -front - 0.01f, 0.8f, 0.45f);
        TruckParts.AddCog(m, 0.5f, -0.5f);
        m.Anchor("Kingpin", null, Kingpin);
        m.Anchor("Trailer", null, Kingpin - new Vector3(0, 0.2f, 0), size: new Vector3(1.2f, 0.5f, 1.2f));
        m.Anchor("Landing_Legs", null, new Vector3(0, 0.3f, LegsZ), size: new Vector3(1.6f, 0.6f, 0.3f));
        return m;
    }

    private static Mesh Shift(Mesh mesh, Vector3 pivot) =>
        new(mesh.Name, mesh.Positions.Select(p => p - pivot).ToArray(), mesh.Normals, mesh.Uvs, mesh.Indices, mesh.Colors);
}
