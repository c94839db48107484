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

    /// <summary>The truck's keys, as the help line shows them while the truck is driven (each {Action} becomes its bound key).</summary>
    public const string TruckKeys = "TRUCK" + DrivingKeys;

    /// <summary>The same keys drive the dozer and the forklift; the line names the machine.</summary>
    public const string DozerKeys = "DOZER" + DrivingKeys;

    public const string ForkliftKeys = "FORKLIFT" + DrivingKeys;

    private const string DrivingKeys = "   {TruckForward} forward   {TruckLeft} / {TruckRight} steer\n{TruckBrake} brake / reverse";

    /// <summary>The excavator's keys: driving, the boom and the hand brake.</summary>
    public const string ExcavatorKeys = "EXCAVATOR   {ExcavatorForward} / {ExcavatorReverse} drive   {ExcavatorLeft} / {ExcavatorRight} steer\n"
        + "{ArmUp} / {ArmDown} arm   {SwingLeft} / {SwingRight} swing   {WristCurl} / {WristDump} bucket\n{HandBrake} hand brake (in a work zone)";

    /// <summary>
    /// Where the key help goes: with the key strip just above it on the left, low in the view,
    /// clear of the horizon where far targets show; with the pads under the look-around pad, clear
    /// of the bucket icon under the fuel gauge.
    /// </summary>
    public static readonly UiLayout HelpInKeysLook = UiLayout.At(UiAnchor.BottomLeft, 16, 80, 340, 50);
    public static readonly UiLayout HelpInTouchLook = UiLayout.At(UiAnchor.TopLeft, 24, -332, 340, 50);

    public static Parts Create(string? extraHelp = null, Texture? minimap = null)
    {
        var canvas = UiBuilder.Canvas(ObjectNames.Canvas_InGameUI, 2);

        // Fuel: a dial with marks, full on the left, empty on the right; the needle turns clockwise as fuel burns.
        var dial = UiBuilder.Panel("Fuel_Gauge", canvas, UiLayout.At(UiAnchor.TopLeft, 24, -24, 210, 120), DialColor);
        dial.RaycastTarget = false;
        var fuelBlink = Blinker(dial, DialColor);
        var hand = FuelDial.Build(dial);

        // Damage: a bar that empties with every knock.
        var back = UiBuilder.Panel("Health_Back", canvas, UiLayout.At(UiAnchor.TopLeft, 250, -30, 280, 40), DialColor);
        back.RaycastTarget = false;
        var healthBlink = Blinker(back, DialColor);
        var bar = UiBuilder.FilledImage("Health_Bar", back, UiLayout.Fill(5, 5, 5, 5), BarColor, FillMethod.Horizontal);
        bar.RaycastTarget = false;
        UiBuilder.Label("Health_Title", back, UiLayout.Fill(), "CONDITION", 18, color: Color.Black, bold: true);

        var map = UiBuilder.RawImage("Minimap", canvas, UiLayout.At(UiAnchor.TopRight, -24, -24, 200, 200), minimap);
        map.RaycastTarget = false;

        // Only the driven vehicle's keys; the controls' look places it (see LevelHub).
        var helpBack = UiBuilder.Panel("Help_Back", canvas, HelpInTouchLook, DialColor);
        helpBack.RaycastTarget = false;
        var help = UiBuilder.Label("Help", helpBack, UiLayout.Fill(10, 4, 8, 4), "", 16, TextAnchor.MiddleLeft, new Color(1f, 1f, 1f, 0.95f), bold: true);
        var keys = help.GameObject.AddComponent<KeyHelp>();
        keys.Extra = extraHelp;
        keys.Back = helpBack;
        return new Parts(canvas, hand, bar, fuelBlink, healthBlink, map, help);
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

/// <summary>The help line: the keys of the vehicle being driven, and nothing while none is.</summary>
public sealed class KeyHelp : Behaviour
{
    /// <summary>A line the scene adds under the vehicle's keys (the yard's vehicle switch).</summary>
    public string? Extra;

    /// <summary>The line's backdrop, sized to the lines shown.</summary>
    public Image? Back;

    private Text text = null!;
    private List<Truck_Simulator> trucks = new();
    private List<Excavator_Movement> excavators = new();
    private double lookedAt = double.NegativeInfinity;

    // The last joined line and what it was made of, so an unchanged line is not joined anew every frame.
    private string? joinedKeys, joinedExtra, joined;

    // The key lines with the keys bound now, made again only when the bindings change.
    private Game.Controls.Bindings? filledFrom;
    private int filledVersion;
    private string truckKeys = "", dozerKeys = "", forkliftKeys = "", excavatorKeys = "";

    protected override void Awake() => text = GetComponent<Text>()!;

    protected override void LateUpdate()
    {
        // Vehicles come and go with the scene (the yard swaps them): look for them again now and then.
        if (Clock.Time - lookedAt > 1f)
        {
            trucks = GameObject.FindObjectsOfType<Truck_Simulator>(includeInactive: true);
            excavators = GameObject.FindObjectsOfType<Excavator_Movement>(includeInactive: true);
            lookedAt = Clock.Time;
        }
        var bindings = Game.Controls.Bindings.Current;
        if (!ReferenceEquals(bindings, filledFrom) || bindings.Version != filledVersion)
        {
            filledFrom = bindings;
            filledVersion = bindings.Version;
            truckKeys = Game.Controls.KeyNames.Fill(InGameDisplay.TruckKeys, bindings);
            dozerKeys = Game.Controls.KeyNames.Fill(InGameDisplay.DozerKeys, bindings);
            forkliftKeys = Game.Controls.KeyNames.Fill(InGameDisplay.ForkliftKeys, bindings);
            excavatorKeys = Game.Controls.KeyNames.Fill(InGameDisplay.ExcavatorKeys, bindings);
        }
        var keys = excavators.Exists(e => e is { IsAlive: true, IsActiveAndEnabled: true }) ? excavatorKeys
            : trucks.Find(t => t is { IsAlive: true, IsActiveAndEnabled: true }) is { } driven ? KeysFor(driven)
            : null;
        var line = keys is null ? Extra ?? "" : Extra is null ? keys : Joined(keys, Extra);
        if (text.Value != line)
        {
            text.Value = line;
            // The backdrop's own image only: the line under it must keep running.
            if (Back is not null)
                Back.Enabled = line.Length > 0;
        }
        // Sized to the lines shown, again after the controls' look places it anew.
        if (Back is not null)
        {
            var height = 8f + 21f * (line.Length == 0 ? 0 : line.AsSpan().Count('\n') + 1);
            var rect = Back.RectTransform;
            if (rect.SizeDelta.Y != height)
                rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        }
    }

    /// <summary>The special machines carry their kind's name (a second one has "_2" after it).</summary>
    private string KeysFor(Truck_Simulator truck)
    {
        var name = truck.GameObject.Name;
        return name.StartsWith(Game.ObjectNames.Doser, StringComparison.Ordinal) ? dozerKeys
            : name.StartsWith(Game.ObjectNames.Forklift, StringComparison.Ordinal) ? forkliftKeys
            : truckKeys;
    }

    private string Joined(string keys, string extra)
    {
        if (!ReferenceEquals(keys, joinedKeys) || !ReferenceEquals(extra, joinedExtra))
        {
            joinedKeys = keys;
            joinedExtra = extra;
            joined = keys + "\n" + extra;
        }
        return joined!;
    }
}
