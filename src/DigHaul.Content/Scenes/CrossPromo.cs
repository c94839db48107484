/*
 * Puts a framed, clickable picture in the menu's bottom right corner and supplies the images it
 * cycles through. The images are computed pixel by pixel: Paint calls a scene function with the
 * position of each pixel as fractions of the width and height, and that function returns a colour
 * by testing shapes from front to back. They are painted on the first Build and shared by later
 * ones. Build hands them to a ChangeCpImage component, which also receives the button's clicks.
 */
using System.Numerics;
using DigHaul.Game.Ads;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>The menu's picture of our other games: three scenes painted in code, cycled every two seconds, a click opens the page.</summary>
internal static class CrossPromo
{
    private const int Width = 192;
    private const int Height = 108;

    private static readonly Lazy<Texture[]> Pictures = new(() =>
    [
        Paint("promo_farm", Farm),
        Paint("promo_harbour", Harbour),
        Paint("promo_town", Town),
    ]);

    public static void Build(Component parent)
    {
        var frame = UiBuilder.Panel("Cross_Promo", parent, UiLayout.At(UiAnchor.BottomRight, -30, 120, 240, 180), Palette.Shade);
        UiBuilder.Label("Title", frame, UiLayout.At(UiAnchor.Top, 0, -6, 230, 28), "MORE OF OUR GAMES", 20, color: Palette.Amber, bold: true);
        var image = UiBuilder.Panel("Picture", frame, UiLayout.At(UiAnchor.Bottom, 0, 12, 216, 122), Color.White, Pictures.Value[0]);
        var cycle = frame.GameObject.AddComponent<ChangeCpImage>();
        cycle.MainImage = image;
        cycle.Images = Pictures.Value;
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(cycle.CpAd);
    }

    /// <summary>
    /// Samples at pixel centres, so u and v stay strictly between 0 and 1: the first of 192 columns
    /// gives 0.0026 and the last 0.9974. The scene functions can thus scale and truncate them
    /// without reaching an extra column.
    /// </summary>
    private static Texture Paint(string name, Func<float, float, Color> colour)
    {
        var t = new Texture(name, Width, Height) { Repeat = false };
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
                t.SetPixel(x, y, colour((x + 0.5f) / Width, (y + 0.5f) / Height));
        }
        return t;
    }

    // u runs left to right, v top to bottom.
    private static Color Farm(float u, float v)
    {
        var hill = 0.62f + 0.08f * MathF.Sin(u * 7f);
        // Scaling u by 1.78, the picture's width over its height, keeps the sun round.
        if (Vector2.Distance(new Vector2(u * 1.78f, v), new Vector2(1.35f, 0.28f)) < 0.12f)
            return new Color(1f, 0.86f, 0.3f);
        if (v < hill)
            return Color.Lerp(new Color(0.45f, 0.7f, 0.95f), new Color(0.95f, 0.75f, 0.55f), v / hill);
        // Furrows of alternating green, each 192 / 24 = 8 pixels wide.
        return ((int)(u * 24f) & 1) == 0 ? new Color(0.35f, 0.6f, 0.22f) : new Color(0.42f, 0.68f, 0.26f);
    }

    private static Color Harbour(float u, float v)
    {
        // A mast and a crossing arm, tested first so that they cover the sky behind them.
        var crane = (MathF.Abs(u - 0.3f) < 0.02f && v is > 0.2f and < 0.7f) || (v is > 0.2f and < 0.24f && u is > 0.2f and < 0.62f);
        if (crane)
            return new Color(0.95f, 0.45f, 0.1f);
        if (v > 0.7f)
            return new Color(0.1f, 0.3f + 0.1f * MathF.Sin(u * 40f + v * 20f), 0.5f);
        // Containers 0.05 wide standing on the waterline: u = 0.52 gives 10, and 10 % 3 = 1 picks
        // blue.
        if (v > 0.55f && u is > 0.5f and < 0.9f)
            return ((int)(u * 20f) % 3) switch { 0 => new Color(0.8f, 0.2f, 0.2f), 1 => new Color(0.2f, 0.5f, 0.8f), _ => new Color(0.9f, 0.8f, 0.2f) };
        return Color.Lerp(new Color(0.6f, 0.8f, 0.95f), new Color(0.85f, 0.9f, 0.95f), v);
    }

    private static Color Town(float u, float v)
    {
        var column = (int)(u * 9f);
        // Scrambles the column number into a fixed skyline, the same on every run. Column 3 gives
        // 111 % 7 = 6 and a roof at 0.51; column 0 gives 0 and a roof at 0.3, which is taller
        // because v grows downwards.
        var top = 0.3f + 0.25f * ((column * 37 % 7) / 7f);
        if (v > top)
        {
            // Each column is six cells wide with windows in its second and fifth. The last test
            // leaves some dark: in row 10, column 2 sums to 12 and is unlit, while column 1 sums
            // to 11 and is lit.
            var window = ((int)(u * 54f) % 3 == 1) && ((int)(v * 30f) % 3 == 1) && ((column + (int)(v * 30f)) % 4 != 0);
            return window ? new Color(1f, 0.85f, 0.4f) : new Color(0.12f, 0.12f, 0.18f);
        }
        return Color.Lerp(new Color(0.05f, 0.05f, 0.2f), new Color(0.35f, 0.2f, 0.45f), v / top);
    }
}
