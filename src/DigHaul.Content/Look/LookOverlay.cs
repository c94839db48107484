/*
 * Queues the images and text of the look scene's interface, showing fixed sample values such as
 * 65% and 38 km/h. While enabled, the component is registered with RenderWorld as a draw source,
 * and AddDrawCommands appends its commands to the list it is given. Positions are window pixels
 * with y growing downwards, taken from the left and top or back from the window's right and bottom
 * edges. Backgrounds are queued before what lies on them, so the order of the calls matters. Three
 * small helpers build the commands.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Look;

/// <summary>
/// The look scene's interface, 40 elements drawn straight from draw commands: a panel with
/// text at several sizes, a fuel bar, a radial gauge, a vertical load bar, the minimap, a red
/// button, a coin counter, a speed readout, a lever and a strip of level squares. Laid out for
/// the window's size (see <see cref="LookScene.ButtonRect"/>).
/// </summary>
internal sealed class LookOverlay : Behaviour, IUiDrawSource
{
    /// <summary>
    /// LookScene.Build assigns the three textures only after AddComponent has returned, hence the
    /// nullable types; AddDrawCommands reads them afresh on every call.
    /// </summary>
    public RenderTexture? Map;
    public Texture? Coin;
    public Texture? Ring;

    public int SortingOrder => 0;

    protected override void OnEnable() => Engine.Current.GetSystem<RenderWorld>().AddUiSource(this);

    /// <summary>
    /// Mirrors OnEnable with the same instance, so a disabled overlay does not stay among the
    /// sources.
    /// </summary>
    protected override void OnDisable() => Engine.Current.GetSystem<RenderWorld>().RemoveUiSource(this);

    public void AddDrawCommands(List<UiDrawCommand> into)
    {
        var size = Engine.Current.Input.WindowSize;
        var w = size.X;
        var h = size.Y;
        var white = Color.White;
        var dark = new Color(0.08f, 0.1f, 0.12f, 0.75f);

        into.Add(Rect(new(16, 16, 430, 150), dark));
        into.Add(Text("Dig & Haul", new(32, 20, 400, 52), 40, white, TextAnchor.MiddleLeft, bold: true));
        into.Add(Text("Look test: lit low-poly scene, fog, minimap, text from 14 to 64 pixels", new(32, 72, 410, 20), 14, new Color(0.8f, 0.84f, 0.88f), TextAnchor.MiddleLeft));
        into.Add(Text("Fuel", new(32, 98, 64, 26), 20, white, TextAnchor.MiddleLeft));
        into.Add(Rect(new(100, 103, 320, 18), new Color(0.2f, 0.22f, 0.25f)));
        // Colours 0.72 of the 320 pixels, about 230; the grey bar queued just before stays visible
        // in the rest.
        into.Add(Rect(new(100, 103, 320, 18), new Color(0.3f, 0.8f, 0.35f)) with { Filled = true, FillMethod = FillMethod.Horizontal, FillAmount = 0.72f });
        into.Add(Text("Sand loaded 40% of the bed", new(32, 132, 400, 24), 16, new Color(0.95f, 0.85f, 0.6f), TextAnchor.MiddleLeft, italic: true));

        // X, Y, Z, W hold x, y, width and height, so the caption at gauge.Y + gauge.W starts at 16
        // + 120 = 136, right under the ring.
        var gauge = new Vector4(460, 16, 120, 120);
        into.Add(Image(gauge, Ring, new Color(0.12f, 0.13f, 0.16f, 0.85f)));
        // Covers 0.65 of the circle, 234 degrees. The "65%" label is a separate literal, so the
        // two have to be changed together.
        into.Add(Image(gauge, Ring, new Color(1f, 0.55f, 0.1f)) with { Filled = true, FillMethod = FillMethod.Radial360, FillOrigin = 0, FillAmount = 0.65f });
        into.Add(Text("65%", gauge, 28, white, TextAnchor.MiddleCenter, bold: true));
        into.Add(Text("Damage", new(gauge.X, gauge.Y + gauge.W, gauge.Z, 20), 14, white, TextAnchor.MiddleCenter));

        for (var i = 0; i < 7; i++)
        {
            // A 40 pixel step with 32 pixel squares leaves gaps of 8; the seventh square spans x
            // 850 to 882.
            var square = new Vector4(610 + i * 40, 20, 32, 32);
            into.Add(Rect(square, i < 4 ? new Color(0.25f, 0.68f, 0.3f) : new Color(0.35f, 0.36f, 0.4f, 0.9f)));
            into.Add(Text((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), square, 18, white, TextAnchor.MiddleCenter, bold: true));
        }

        // The frame is 264 pixels wide at w - 280 and the picture 256 at w - 276, which leaves a 4
        // pixel border on each side. Moving one means moving LookScene.MinimapRect too.
        var map = new Vector4(w - 16 - 264, 16, 264, 264);
        into.Add(Rect(map, new Color(0.05f, 0.06f, 0.07f, 0.9f)));
        into.Add(Image(LookScene.MinimapRect(size), Map, white));

        var load = new Vector4(24, 300, 28, 180);
        into.Add(Rect(load, new Color(0.2f, 0.22f, 0.25f, 0.9f)));
        into.Add(Rect(load, new Color(0.95f, 0.78f, 0.2f)) with { Filled = true, FillMethod = FillMethod.Vertical, FillOrigin = 0, FillAmount = 0.4f });
        into.Add(Text("Sand", new(14, load.Y + load.W + 2, 48, 18), 14, white, TextAnchor.MiddleCenter));

        var button = LookScene.ButtonRect(size);
        into.Add(Rect(button, LookScene.ButtonColor));
        into.Add(Text("START", button, 18, white, TextAnchor.MiddleCenter, bold: true));

        into.Add(Rect(new(136, h - 68, 140, 48), dark));
        into.Add(Image(new Vector4(140, h - 68, 48, 48), Coin, white));
        into.Add(Text("1250", new(196, h - 68, 76, 48), 28, new Color(1f, 0.85f, 0.3f), TextAnchor.MiddleLeft, bold: true));

        var speed = new Vector4(w / 2 - 200, h - 100, 400, 76);
        // The translucent black copy, 3 pixels right and down, goes in first so that it lies
        // behind the white text as a shadow.
        into.Add(Text("38 km/h", speed with { X = speed.X + 3, Y = speed.Y + 3 }, 64, new Color(0, 0, 0, 0.45f), TextAnchor.MiddleCenter, bold: true));
        into.Add(Text("38 km/h", speed, 64, white, TextAnchor.MiddleCenter, bold: true));

        // Track, handle and label share the centre line x = w - 56; the handle's middle, h - 168,
        // is also the middle of the track.
        into.Add(Rect(new(w - 64, h - 268, 16, 200), new Color(0.3f, 0.32f, 0.35f, 0.9f)));
        into.Add(Rect(new(w - 84, h - 182, 56, 28), new Color(1f, 0.6f, 0.1f)));
        into.Add(Text("Arm", new(w - 92, h - 60, 72, 18), 14, white, TextAnchor.MiddleCenter));
    }

    /// <summary>
    /// FillAmount starts at 1, a whole image; the bars and the gauge override it through a with
    /// expression.
    /// </summary>
    private static UiDrawCommand Rect(Vector4 rect, Color color) =>
        new() { Kind = UiDrawKind.Image, Rect = rect, Color = color, FillAmount = 1f };

    private static UiDrawCommand Image(Vector4 rect, Texture? texture, Color color) =>
        new() { Kind = UiDrawKind.Image, Rect = rect, Color = color, Texture = texture, FillAmount = 1f };

    private static UiDrawCommand Text(string text, Vector4 rect, float size, Color color, TextAnchor anchor, bool bold = false, bool italic = false) =>
        new() { Kind = UiDrawKind.Text, Rect = rect, Color = color, Text = text, FontSize = size, Alignment = anchor, Bold = bold, Italic = italic };
}
