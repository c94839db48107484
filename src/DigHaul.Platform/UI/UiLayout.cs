using System.Numerics;

namespace DigHaul.Platform.UI;

/// <summary>A point of the parent rectangle an element hangs from.</summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>
/// Where an element goes in its parent: anchors, pivot, position and size together, for the
/// scene builders. Offsets and sizes are reference pixels (1280x720 canvas), y up.
/// </summary>
public readonly record struct UiLayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta)
{
    /// <summary>
    /// Hangs the element from a point of the parent with its own matching point (pivot), so
    /// (x, y) is its offset from there: <c>At(UiAnchor.BottomRight, -40, 40, 160, 160)</c> is a
    /// 160-pixel square 40 pixels in from the lower-right corner.
    /// </summary>
    public static UiLayout At(UiAnchor anchor, float x, float y, float width, float height)
    {
        var p = Point(anchor);
        return new UiLayout(p, p, p, new Vector2(x, y), new Vector2(width, height));
    }

    /// <summary>A box of the given size whose centre is (x, y) from the parent's centre.</summary>
    public static UiLayout Centered(float width, float height, float x = 0f, float y = 0f) =>
        At(UiAnchor.Center, x, y, width, height);

    /// <summary>Fills the parent, less the margins on each side.</summary>
    public static UiLayout Fill(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        new(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f), new Vector2(-(left + right), -(bottom + top)));

    /// <summary>Covers the fraction of the parent from <paramref name="min"/> to <paramref name="max"/> (0,0 lower left, 1,1 upper right).</summary>
    public static UiLayout Fraction(Vector2 min, Vector2 max) =>
        new(min, max, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>The same layout with a different pivot (the point the element scales and turns about); a box on point anchors stays where it is.</summary>
    public UiLayout WithPivot(Vector2 pivot) =>
        this with { Pivot = pivot, AnchoredPosition = AnchoredPosition + (pivot - Pivot) * SizeDelta };

    public void ApplyTo(RectTransform rect) => rect.Set(AnchorMin, AnchorMax, Pivot, AnchoredPosition, SizeDelta);

    private static Vector2 Point(UiAnchor anchor) => anchor switch
    {
        UiAnchor.TopLeft => new(0f, 1f),
        UiAnchor.Top => new(0.5f, 1f),
        UiAnchor.TopRight => new(1f, 1f),
        UiAnchor.Left => new(0f, 0.5f),
        UiAnchor.Center => new(0.5f, 0.5f),
        UiAnchor.Right => new(1f, 0.5f),
        UiAnchor.BottomLeft => new(0f, 0f),
        UiAnchor.Bottom => new(0.5f, 0f),
        UiAnchor.BottomRight => new(1f, 0f),
        _ => throw new ArgumentOutOfRangeException(nameof(anchor), anchor, null),
    };
}
