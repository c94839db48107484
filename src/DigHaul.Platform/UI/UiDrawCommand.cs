using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.UI;

/// <summary>What one interface element asks the window to draw.</summary>
public enum UiDrawKind
{
    /// <summary>A flat rectangle, or a picture when <see cref="UiDrawCommand.Texture"/> is set.</summary>
    Image,
    /// <summary>A line or block of text inside <see cref="UiDrawCommand.Rect"/>.</summary>
    Text,
}

/// <summary>How a filled image is cut.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>
/// One element to draw, in window pixels, top-left origin, in drawing order. The interface kit
/// makes the list; the window backend draws it over the 3D view.
/// </summary>
public readonly record struct UiDrawCommand
{
    public UiDrawKind Kind { get; init; }

    /// <summary>x, y of the top-left corner, then width and height, in window pixels (before rotation/scale of the element, which are already applied to the rectangle's size).</summary>
    public Vector4 Rect { get; init; }

    /// <summary>Colour times the canvas groups' alpha.</summary>
    public Color Color { get; init; }

    /// <summary>The picture (or render texture) to draw; null for a flat colour.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Filled images: the method, origin (0..3 as the method defines) and amount 0..1; amount 1 when not filled.</summary>
    public FillMethod FillMethod { get; init; }

    public int FillOrigin { get; init; }

    public float FillAmount { get; init; }

    public bool Filled { get; init; }

    public string? Text { get; init; }

    /// <summary>Font size in window pixels (already scaled from the reference resolution).</summary>
    public float FontSize { get; init; }

    public bool Bold { get; init; }

    public bool Italic { get; init; }

    public TextAnchor Alignment { get; init; }
}

/// <summary>Measures text as the window will draw it; the window backend supplies the real one.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of <paramref name="text"/> (may hold line breaks) at <paramref name="fontSize"/> pixels.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);
}

/// <summary>A measurer good enough with no window: every character is 0.55 of the size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        var lines = text.Split('\n');
        var widest = lines.Max(l => l.Length);
        return new Vector2(widest * fontSize * (bold ? 0.6f : 0.55f), lines.Length * fontSize * 1.2f);
    }
}
