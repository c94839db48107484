/*
 * Gives the sizes of the traffic's car styles and builds the two tall bodies, the box van and the
 * small bus. BuildLarge takes its length and width from Length and Width, so a change there
 * reshapes the model as well. It gathers painted panels and trim in two mesh builders, adds them
 * to the model as separate parts, and lets TruckParts supply wheels, lamps and the centre of
 * gravity. Z runs forward from the middle of the car, and heights start at the ground.
 */
using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Content.Models;

public static partial class CarModel
{
    /// <summary>The body lengths of the traffic's styles, front bumper to rear (the traffic spaces its cars by them).</summary>
    public static float Length(CarStyle style) => style switch
    {
        CarStyle.Hatchback => 3.9f,
        CarStyle.Van => 4.8f,
        CarStyle.BoxVan => 5.6f,
        CarStyle.Minibus => 7f,
        _ => 4.4f,
    };

    /// <summary>
    /// Styles without a case of their own, here and in Length, fall back to the ordinary car, 4.4
    /// by 1.8.
    /// </summary>
    public static float Width(CarStyle style) => style switch
    {
        CarStyle.Hatchback => 1.75f,
        CarStyle.Van => 1.9f,
        CarStyle.BoxVan => 2f,
        CarStyle.Minibus => 2.1f,
        _ => 1.8f,
    };

    /// <summary>The delivery van and the small bus: taller bodies on the same running gear as the cars.</summary>
    private static VehicleModel BuildLarge(CarStyle style)
    {
        var m = new VehicleModel("Car_" + style);
        var length = Length(style);
        var width = Width(style);
        var hw = width / 2f;
        var front = length / 2f;
        var body = new MeshBuilder("Car_" + style + "_Body");
        var trim = new MeshBuilder("Car_" + style + "_Trim");
        const float sill = 0.36f;
        float wheelRadius;
        float axle;
        // Every style other than BoxVan takes the bus layout below, stretched to its own length
        // and width.
        if (style == CarStyle.BoxVan)
        {
            wheelRadius = 0.38f;
            axle = front - 1.0f;
            var cabRear = front - 1.75f;
            // Cab with a raked screen, then the box, a touch wider and taller than the cab.
            body.AddPrism([new(cabRear, sill), new(front, sill), new(front, 1.15f), new(front - 0.55f, 2.05f), new(cabRear, 2.05f)], -hw, hw);
            // Profile points are (z, height), extruded from one x to the other. The slab follows
            // the slope of the cab and stands slightly proud of it, about 5 cm at the bottom and
            // under 1 cm at the top.
            trim.AddPrism([new(front - 0.04f, 1.2f), new(front + 0.02f, 1.2f), new(front - 0.5f, 1.98f), new(front - 0.56f, 1.98f)], -hw + 0.12f, hw - 0.12f, ModelKit.Glass);
            foreach (var sign in new[] { -1f, 1f })
                trim.AddBox(new Vector3(sign * (hw + 0.005f), 1.6f, front - 1.0f), new Vector3(0.02f, 0.55f, 0.7f), ModelKit.Glass);
            // Reaches from the rear end to 5 cm behind the cab. With front 2.8 and cabRear 1.05
            // the centre is -0.9 and the length 3.8, so it spans -2.8 to 1.0.
            body.AddBox(new Vector3(0f, (sill + 2.6f) / 2f, (-front + cabRear - 0.05f) / 2f), new Vector3(width + 0.06f, 2.6f - sill, cabRear - 0.05f + front));
            // The box's rear doors, split down the middle.
            trim.AddBox(new Vector3(0f, 1.45f, -front - 0.01f), new Vector3(0.04f, 1.9f, 0.02f), ModelKit.DarkSteel);
        }
        else
        {
            wheelRadius = 0.4f;
            axle = front - 1.25f;
            const float roof = 2.6f;
            body.AddPrism([new(-front, sill), new(front, sill), new(front, roof - 0.2f), new(front - 0.2f, roof), new(-front, roof)], -hw, hw);
            trim.AddBox(new Vector3(0f, 1.75f, front + 0.01f), new Vector3(width - 0.25f, 1.05f, 0.02f), ModelKit.Glass);
            trim.AddBox(new Vector3(0f, 1.8f, -front - 0.01f), new Vector3(width - 0.4f, 0.7f, 0.02f), ModelKit.Glass);
            foreach (var sign in new[] { -1f, 1f })
            {
                // A band of side windows with pillars between them.
                var x = sign * (hw + 0.005f);
                var panes = 5;
                // Leaves 0.5 free at the rear and 0.7 at the front. For the 7 long bus a span is
                // 1.16: 1.02 of glass and a 0.14 pillar.
                var span = (length - 1.2f) / panes;
                for (var i = 0; i < panes; i++)
                    trim.AddBox(new Vector3(x, 1.85f, -front + 0.5f + span * (i + 0.5f)), new Vector3(0.02f, 0.75f, span - 0.14f), ModelKit.Glass);
            }
            // A door on the kerb side.
            trim.AddBox(new Vector3(hw + 0.01f, 1.15f, front - 0.6f), new Vector3(0.02f, 1.6f, 0.8f), ModelKit.Glass);
        }
        // The sign pushes each bumper outwards, from 1 cm inside the body to 9 cm beyond its end.
        foreach (var z in new[] { front, -front })
            trim.AddBox(new Vector3(0, 0.45f, z + MathF.Sign(z) * 0.04f), new Vector3(width - 0.05f, 0.18f, 0.1f), ModelKit.DarkSteel);
        TruckParts.AddHeadlights(trim, hw, 0.8f, front + 0.02f, 0.22f);
        // Only the body is marked as paint; glass and steel sit in the trim mesh so that they keep
        // their own colours.
        m.Add("Body", null, Vector3.Zero, body.ToMesh(), PartSurface.Paint);
        m.Add("Trim", null, Vector3.Zero, trim.ToMesh());
        TruckParts.AddWheels(m, wheelRadius, 0.26f, hw - 0.15f, axle, -axle);
        TruckParts.AddLamps(m, null, hw, -front - 0.02f, 0.85f, front + 0.02f, 0.66f, 0.3f);
        TruckParts.AddCog(m, 0.5f);
        return m;
    }
}
