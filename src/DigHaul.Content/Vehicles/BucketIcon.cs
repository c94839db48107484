using System.Numerics;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Vehicles;

/// <summary>
/// The bucket's load in the in-game display, under the fuel gauge: an outline of an empty bucket,
/// or a bucket heaped with sand, with EMPTY or FULL beside it.
/// </summary>
public static class BucketIcon
{
    public static readonly Color SandColor = new(0.93f, 0.76f, 0.42f);
    public static readonly Color EmptyColor = new(0.82f, 0.84f, 0.88f);

    private const int Size = 64;

    public static Texture Empty { get; } = Paint("bucket_empty", full: false);

    public static Texture Full { get; } = Paint("bucket_full", full: true);

    /// <summary>Adds the icon to the display for <paramref name="bucket"/>; it shows while that excavator is driven.</summary>
    public static Bucket_Icon Add(Canvas display, Crane_Sand_Trigger bucket)
    {
        var holder = UiBuilder.Element("Bucket_Gauge", display, UiLayout.At(UiAnchor.TopLeft, 24, -152, 150, 60));
        var box = UiBuilder.Panel("Bucket_Box", holder, UiLayout.Fill(), InGameDisplay.DialColor);
        box.RaycastTarget = false;
        var picture = UiBuilder.Panel("Bucket_Picture", box, UiLayout.At(UiAnchor.Left, 6, 0, 52, 52), Color.White, Empty);
        picture.RaycastTarget = false;
        var label = UiBuilder.Label("Bucket_State", box, UiLayout.Fill(62, 0, 4, 0), "EMPTY", 20, TextAnchor.MiddleLeft, EmptyColor, bold: true);
        var icon = holder.GameObject.AddComponent<Bucket_Icon>();
        icon.Bucket = bucket;
        icon.Box = box.GameObject;
        icon.Picture = picture;
        icon.Label = label;
        icon.Empty = Empty;
        icon.Full = Full;
        icon.Empty_Color = EmptyColor;
        icon.Full_Color = SandColor;
        box.GameObject.SetActive(false);
        return icon;
    }

    /// <summary>
    /// A bucket seen from the side, mouth up: a white outline when empty; when full, a solid steel
    /// bucket with a sand heap rising over its rim, so the two differ in shape as well as colour.
    /// </summary>
    private static Texture Paint(string name, bool full)
    {
        var steel = new Color(0.62f, 0.65f, 0.7f);
        var clear = new Color(1f, 1f, 1f, 0f);
        var t = new Texture(name, Size, Size) { Repeat = false };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Rows run top down.
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                var c = clear;
                var inBody = InBody(p, 0f);
                // The empty bucket is drawn open at the top, so nothing reads as a lid.
                var edge = inBody && !InBody(p, 0.075f) && (full || p.Y > 0.44f + 0.075f || MathF.Abs(p.X - 0.5f) > 0.36f - 0.075f);
                var teeth = p.Y is > 0.86f and < 0.95f && MathF.Abs(p.X - 0.5f) < 0.2f && ((int)((p.X - 0.3f) / 0.1f) % 2 == 0);
                var heap = full && p.Y <= 0.46f && Vector2.Distance(new Vector2((p.X - 0.5f) / 0.34f, (p.Y - 0.46f) / 0.3f), Vector2.Zero) < 1f;
                if (full)
                {
                    if (heap)
                        c = SandColor;
                    else if (edge || teeth)
                        c = Color.White;
                    else if (inBody)
                        c = steel;
                }
                else if (edge || teeth)
                {
                    c = Color.White;
                }
                t.SetPixel(x, y, c);
            }
        }
        return t;
    }

    /// <summary>The bucket's side: wide at the rim (top), narrower at the base, shrunk by <paramref name="inset"/>.</summary>
    private static bool InBody(Vector2 p, float inset)
    {
        const float top = 0.44f, bottom = 0.88f;
        if (p.Y < top + inset || p.Y > bottom - inset)
            return false;
        var k = (p.Y - top) / (bottom - top);
        var half = 0.36f - 0.12f * k - inset;
        return MathF.Abs(p.X - 0.5f) < half;
    }
}
