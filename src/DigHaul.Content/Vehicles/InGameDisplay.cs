using System.Numerics;
using DigHaul.Game;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Vehicles;

/// <summary>
/// The in-game display "Canvas_InGameUI": the fuel gauge with its needle <c>Fuel_Hand</c>, the
/// damage bar <c>Health_Bar</c>, a warning blinker on each, the minimap and the help line.
/// </summary>
public static class InGameDisplay
{
    public static readonly Color DialColor = new(0.08f, 0.09f, 0.11f, 0.78f);
    public static readonly Color WarnColor = new(0.95f, 0.15f, 0.1f, 1f);
    public static readonly Color BarColor = new(0.25f, 0.85f, 0.3f, 1f);

    /// <summary>What the display hands to the gauges.</summary>
    public sealed record Parts(Canvas Canvas, RectTransform Fuel_Hand, Image Health_Bar, Blink_Script Fuel_Blink, Blink_Script Health_Blink, RawImage Minimap, Text Help);

    /// <summary>The keys of both kinds of vehicle, the boom and the hand brake, as the help line shows them.</summary>
    public const string KeyHelp =
        "TRUCK  S gas  W brake/reverse  A D steer\n" +
        "EXCAVATOR  arrows drive  R F arm  Q E swing  T G bucket  H hand brake";

    public static Parts Create(string? extraHelp = null, Texture? minimap = null)
    {
        var canvas = UiBuilder.Canvas(ObjectNames.Canvas_InGameUI, 2);

        // Fuel: a half dial, full on the left, empty on the right; the needle turns clockwise as fuel burns.
        var dial = UiBuilder.Panel("Fuel_Gauge", canvas, UiLayout.At(UiAnchor.TopLeft, 24, -24, 210, 120), DialColor);
        dial.RaycastTarget = false;
        var fuelBlink = Blinker(dial, DialColor);
        UiBuilder.Label("Fuel_Full", dial, UiLayout.At(UiAnchor.BottomLeft, 10, 8, 30, 30), "F", 24, bold: true);
        UiBuilder.Label("Fuel_Empty", dial, UiLayout.At(UiAnchor.BottomRight, -10, 8, 30, 30), "E", 24, color: WarnColor, bold: true);
        UiBuilder.Label("Fuel_Title", dial, UiLayout.At(UiAnchor.Top, 0, -4, 120, 24), "FUEL", 18, bold: true);
        // The needle hangs from the dial's foot; at rest (full) it leans 60 degrees to the left.
        var pivot = UiBuilder.Element("Fuel_Pivot", dial, UiLayout.At(UiAnchor.Bottom, 0, 14, 4, 4));
        pivot.Transform.LocalEulerAngles = new Vector3(0, 0, 60);
        var hand = UiBuilder.Panel("Fuel_Hand", pivot, new UiLayout(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(6, 84)), new Color(1f, 0.55f, 0.1f));
        hand.RaycastTarget = false;

        // Damage: a bar that empties with every knock.
        var back = UiBuilder.Panel("Health_Back", canvas, UiLayout.At(UiAnchor.TopLeft, 250, -30, 280, 40), DialColor);
        back.RaycastTarget = false;
        var healthBlink = Blinker(back, DialColor);
        var bar = UiBuilder.FilledImage("Health_Bar", back, UiLayout.Fill(5, 5, 5, 5), BarColor, FillMethod.Horizontal);
        bar.RaycastTarget = false;
        UiBuilder.Label("Health_Title", back, UiLayout.Fill(), "CONDITION", 18, color: Color.Black, bold: true);

        var map = UiBuilder.RawImage("Minimap", canvas, UiLayout.At(UiAnchor.TopRight, -24, -24, 200, 200), minimap);
        map.RaycastTarget = false;
        UiBuilder.Panel("Minimap_You", map, UiLayout.Centered(8, 8), Color.White).RaycastTarget = false;

        // Right of the fuel gauge and left of the pause and help buttons, so no key is hidden under them.
        var help = UiBuilder.Label("Help", canvas, UiLayout.At(UiAnchor.TopLeft, 250, -156, 700, 66),
            extraHelp is null ? KeyHelp : KeyHelp + "\n" + extraHelp, 17, TextAnchor.UpperLeft, new Color(1f, 1f, 1f, 0.95f), bold: true);
        return new Parts(canvas, hand.RectTransform, bar, fuelBlink, healthBlink, map, help);
    }

    private static Blink_Script Blinker(Image image, Color blank)
    {
        var blink = image.GameObject.AddComponent<Blink_Script>();
        blink.Col_Blank = blank;
        blink.Max_Col = WarnColor;
        blink.Min_Col = WarnColor.WithAlpha(0.25f);
        blink.Speed = 4f;
        return blink;
    }
}
