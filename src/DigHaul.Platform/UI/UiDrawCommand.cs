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

    /// <summary>
    /// x, y of the top-left corner, then width and height, in window pixels. The element's scale
    /// is already in the size; a turned element is this rectangle turned by <see cref="Rotation"/>
    /// about <see cref="Origin"/>.
    /// </summary>
    public Vector4 Rect { get; init; }

    /// <summary>The point the rectangle turns about, as an offset in pixels from its top-left corner (the element's pivot).</summary>
    public Vector2 Origin { get; init; }

    /// <summary>Degrees, clockwise on the screen, about <see cref="Origin"/>; 0 for an upright element.</summary>
    public float Rotation { get; init; }

    /// <summary>Colour times the canvas groups' alpha.</summary>
    public Color Color { get; init; }

    /// <summary>The picture (or render texture) to draw; null for a flat colour.</summary>
    public Texture? Texture { get; init; }

    /// <summary>Filled images: the method, origin (0..3 as the method defines) and amount 0..1; amount 1 when not filled.</summary>
    public FillMethod FillMethod { get; init; }

    public int FillOrigin { get; init; }

    public float FillAmount { get; init; }

    public bool Filled { get; init; }

    /// <summary>Radial fills: sweep clockwise from the origin (false: anticlockwise).</summary>
    public bool FillClockwise { get; init; }

    /// <summary>The text, already wrapped to the rectangle: one line per line break, each aligned by <see cref="Alignment"/>.</summary>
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
