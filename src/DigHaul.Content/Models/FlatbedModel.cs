using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

/// <summary>
/// The low-loader that carries machinery: a cab-over cab, a step down to a long low deck on small
/// rear wheels, and ramps folded up at the back. Parts: "Chassis", "Body" (finish), "Deck", the
/// wheels (the rear pair smaller) and lamps. Anchors: "Cam_Position", "COG", "Cargo" (the deck's
/// top, with its size).
/// </summary>
public static class FlatbedModel
{
    public const float Width = 2.6f;
    public const float Length = 9.5f;
    public const float DeckHeight = 1.0f;

    public static VehicleModel Build()
    {
        var m = new VehicleModel("Flatbed");
        const float hw = Width / 2f;
        const float front = Length / 2f;
        var chassis = new MeshBuilder("Flatbed_Chassis");
        foreach (var sign in new[] { -1f, 1f })
        {
            chassis.AddBox(new Vector3(sign * 0.5f, 0.8f, 2.9f), new Vector3(0.18f, 0.3f, 3.6f), ModelKit.DarkSteel);
            chassis.AddBox(new Vector3(sign * 0.5f, 0.55f, -1.3f), new Vector3(0.18f, 0.25f, 6.8f), ModelKit.DarkSteel);
            // Ramps folded up at the back.
            chassis.AddBox(new Vector3(sign * 0.75f, DeckHeight + 0.55f, -front + 0.12f), new Vector3(0.6f, 1.1f, 0.08f), ModelKit.Steel);
        }
        chassis.AddBox(new Vector3(0, 0.75f, front - 0.07f), new Vector3(Width - 0.05f, 0.35f, 0.14f), ModelKit.DarkSteel);
        chassis.AddCylinder(new Vector3(1.12f, 2.5f, 2.45f), 0.07f, 1.6f, 6, Axis.Y, ModelKit.Chrome, ModelKit.Black, smooth: false);

        var body = new MeshBuilder("Flatbed_Body");
        TruckParts.AddCab(body, chassis, hw - 0.05f, 2.6f, front - 0.14f, 1.0f, 3.1f);
        foreach (var sign in new[] { -1f, 1f })
            body.AddBox(new Vector3(sign * (hw - 0.24f), 1.16f, 3.2f), new Vector3(0.5f, 0.1f, 1.3f));
        // The gooseneck step behind the cab, painted with it.
        body.AddPrism([new(1.6f, DeckHeight), new(2.55f, DeckHeight), new(2.55f, 1.6f), new(1.9f, 1.6f)], -hw, hw);

        var deck = new MeshBuilder("Flatbed_Deck");
        deck.AddBox(new Vector3(0, DeckHeight - 0.1f, -1.4f), new Vector3(Width, 0.2f, 6.0f), ModelKit.DarkSteel);
        for (var i = 0; i < 6; i++)
            deck.AddBox(new Vector3(0, DeckHeight + 0.02f, -4.0f + i * 1.0f + 0.5f), new Vector3(Width - 0.12f, 0.04f, 0.92f), new Color(0.42f, 0.3f, 0.19f));

        m.Add("Chassis", null, Vector3.Zero, chassis.ToMesh());
        m.Add("Body", null, Vector3.Zero, ModelKit.Finish(body, Vector3.Zero), PartSurface.Finish);
        m.Add("Deck", null, Vector3.Zero, deck.ToMesh());

        TruckParts.AddWheels(m, 0.55f, 0.45f, hw - 0.225f, 3.2f, -3.3f, rearRadius: 0.4f);
        TruckParts.AddLamps(m, null, hw, -front - 0.01f, 0.75f, front, 1.25f);
        TruckParts.AddCamera(m, 4.8f, 11f);
        TruckParts.AddCog(m, 0.6f, 0.3f);
        m.Anchor("Cargo", null, new Vector3(0, DeckHeight + 0.04f, -1.4f), size: new Vector3(Width - 0.2f, 0.1f, 5.8f));
        return m;
    }
}
