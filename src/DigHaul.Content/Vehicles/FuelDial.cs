using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Vehicles;

/// <summary>
/// The face of the fuel gauge under its needle: an arc from F on the left to E on the right with
/// a mark every eighth of a tank, a red zone where the low-fuel warning blinks, and the needle.
/// </summary>
public static class FuelDial
{
    /// <summary>The needle leans this far left of upright on a full tank; the fuel manager turns it by up to 120 degrees clockwise.</summary>
    public const float FullAngle = 60f;

    /// <summary>Full tank, and the level below which the warning blinks.</summary>
    private const float Tank = 120f;
    private const float Low = 25f;

    private const float NeedleLength = 84f;
    private const float ArcRadius = 78f;

    private static readonly Color Mark = new(0.96f, 0.95f, 0.92f, 0.95f);
    private static readonly Color Needle = new(1f, 0.55f, 0.1f);
    private static readonly Color Band = new(0.08f, 0.09f, 0.11f, 1f);

    /// <summary>Draws the dial on <paramref name="face"/> (a panel about 210 by 120) and returns the needle.</summary>
    public static RectTransform Build(Component face)
    {
        // The marks hang from the same point as the needle, so each sits where the needle points at that fuel.
        var marks = UiBuilder.Element("Fuel_Marks", face, UiLayout.At(UiAnchor.Bottom, 0, 14, 4, 4));
        for (var a = -FullAngle; a <= FullAngle + 0.01f; a += 4f)
            Ray(marks, "Arc", a, ArcRadius, 3f, 6f, Mark);
        // The red zone on a dark band, so it still shows while the warning flashes the dial red.
        for (var a = AngleAt(0f); a <= AngleAt(Low) + 0.01f; a += 2.5f)
            Ray(marks, "Low_Band", a, ArcRadius - 10f, 12f, 6f, Band);
        for (var a = AngleAt(0f); a <= AngleAt(Low) + 0.01f; a += 2.5f)
            Ray(marks, "Low", a, ArcRadius - 8f, 8f, 6f, InGameDisplay.WarnColor);
        for (var eighth = 0; eighth <= 8; eighth++)
        {
            var major = eighth % 4 == 0;
            Ray(marks, "Tick", AngleAt(Tank * eighth / 8f), ArcRadius - (major ? 14f : 8f), major ? 14f : 8f, major ? 4f : 2f, Mark);
        }
        Letter(face, "Fuel_Full", "F", AngleAt(Tank), Color.White);
        Letter(face, "Fuel_Empty", "E", AngleAt(0f), Color.White);
        UiBuilder.Label("Fuel_Title", face, UiLayout.At(UiAnchor.BottomLeft, 8, 4, 60, 22), "FUEL", 16, TextAnchor.MiddleLeft, bold: true);

        // The needle hangs from the dial's foot; at rest (full) it leans 60 degrees to the left.
        var pivot = UiBuilder.Element("Fuel_Pivot", face, UiLayout.At(UiAnchor.Bottom, 0, 14, 4, 4));
        pivot.Transform.LocalEulerAngles = new Vector3(0, 0, FullAngle);
        var hand = UiBuilder.Panel("Fuel_Hand", pivot, new UiLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(6, NeedleLength)), Needle);
        hand.RaycastTarget = false;
        var cap = UiBuilder.Panel("Fuel_Cap", face, UiLayout.At(UiAnchor.Bottom, 0, 9, 14, 14), Needle);
        cap.RaycastTarget = false;
        return hand.RectTransform;
    }

    /// <summary>The needle's angle from upright (counter-clockwise) at a fuel amount, as the fuel manager turns it.</summary>
    public static float AngleAt(float fuel) => FullAngle + (fuel - Tank);

    /// <summary>A short bar pointing away from the pivot at <paramref name="angle"/>, from <paramref name="from"/> outwards.</summary>
    private static void Ray(Component pivot, string name, float angle, float from, float length, float width, Color color)
    {
        var holder = UiBuilder.Element(name, pivot, UiLayout.Centered(0, 0));
        holder.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var bar = UiBuilder.Panel("Bar", holder, new UiLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), new Vector2(0, from), new Vector2(width, length)), color);
        bar.RaycastTarget = false;
    }

    private static void Letter(Component face, string name, string text, float angle, Color color)
    {
        var r = ArcRadius + 16f;
        var rad = angle * MathF.PI / 180f;
        var x = -r * MathF.Sin(rad);
        var y = 16f + r * MathF.Cos(rad);
        UiBuilder.Label(name, face, UiLayout.At(UiAnchor.Bottom, x, y - 13f, 26, 26), text, 22, color: color, bold: true);
    }
}
