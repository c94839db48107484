using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.UI;

/// <summary>Where one element lands in the window, as the draw list needs it.</summary>
internal readonly struct UiDrawPlacement
{
    /// <summary>Unrotated rectangle in window pixels, top-left origin.</summary>
    public Vector4 Rect { get; init; }

    /// <summary>The point the rectangle turns about, from its top-left corner, in pixels.</summary>
    public Vector2 Origin { get; init; }

    /// <summary>Degrees, clockwise on the screen.</summary>
    public float Rotation { get; init; }

    /// <summary>Window pixels per reference pixel along the element's height (font sizes scale by it).</summary>
    public float PixelScale { get; init; }

    /// <summary>The canvas groups' alpha.</summary>
    public float Alpha { get; init; }

    public ITextMeasurer Measurer { get; init; }
}

/// <summary>Something an interface element draws, and a target the pointer can hit.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic (and reaches the handlers on it or above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The button tint laid over <see cref="Color"/>; white when no button drives this graphic.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The rectangle of this element (added if the object has none).</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas at or above this graphic.</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    /// <summary>The colour drawn: colour times tint times the canvas groups' alpha.</summary>
    internal Color DrawColor(float alpha)
    {
        var c = Color * Tint;
        return c with { A = c.A * alpha };
    }

    internal abstract void Emit(in UiDrawPlacement at, List<UiDrawCommand> into);

    private protected static UiDrawCommand Base(UiDrawKind kind, in UiDrawPlacement at, Color color) => new()
    {
        Kind = kind,
        Rect = at.Rect,
        Origin = at.Origin,
        Rotation = at.Rotation,
        Color = color,
        FillAmount = 1f,
    };
}

public enum ImageType
{
    Simple,
    Filled,
}

/// <summary>A flat colour or a picture; a filled image shows only a fraction of itself (a gauge, a bar, a dial).</summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    /// <summary>The picture; null draws a flat rectangle of <see cref="Graphic.Color"/>.</summary>
    public Texture? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; set; }

    /// <summary>The fraction shown, kept in 0..1: a negative fraction shows an empty image.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Radial fills sweep clockwise from their origin unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    internal override void Emit(in UiDrawPlacement at, List<UiDrawCommand> into)
    {
        var filled = Type == ImageType.Filled;
        into.Add(Base(UiDrawKind.Image, at, DrawColor(at.Alpha)) with
        {
            Texture = Sprite,
            Filled = filled,
            FillMethod = FillMethod,
            FillOrigin = FillOrigin,
            FillAmount = filled ? fillAmount : 1f,
            FillClockwise = FillClockwise,
        });
    }
}

/// <summary>Shows a texture as it is, such as what a camera renders into a texture.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    internal override void Emit(in UiDrawPlacement at, List<UiDrawCommand> into)
    {
        into.Add(Base(UiDrawKind.Image, at, DrawColor(at.Alpha)) with { Texture = Texture });
    }
}
