using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Rendering;

/// <summary>How the lit shader treats a surface beyond its colour and texture.</summary>
public enum SurfaceStyle
{
    /// <summary>Colour times texture, lit.</summary>
    Standard,

    /// <summary>Open ground: grass on the flat, dirt on slopes, rock on steep faces, a little patchiness (painted into its vertex colours when it is built).</summary>
    Ground,

    /// <summary>Loose sand: the texture's ripples, lighter on crests.</summary>
    Sand,

    /// <summary>A road: asphalt that wears paler at random patches.</summary>
    Road,
}

/// <summary>
/// How a surface looks: a colour times a texture, lit by the scene's sun and ambient light and
/// faded into the fog. A material object is an asset: every renderer that holds it draws with
/// its current values, so a change shows on all of them at once (see <see cref="MeshRenderer"/>
/// for a renderer's own instance).
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color color, Texture? mainTexture = null)
        : this(name)
    {
        Color = color;
        MainTexture = mainTexture;
    }

    /// <summary>A copy with the same values, independent from then on.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureOffset = source.MainTextureOffset;
        MainTextureScale = source.MainTextureScale;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        Gloss = source.Gloss;
        Style = source.Style;
        CastsShadows = source.CastsShadows;
    }

    public string Name { get; set; }

    /// <summary>Multiplies the texture; an alpha below 1 draws the surface see-through, after the solid ones.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>
    /// Null draws the colour alone. A mesh's texture coordinates run from the picture's
    /// bottom-left corner (v up), while a texture stores its top row first.
    /// </summary>
    public Texture? MainTexture { get; set; }

    /// <summary>Added to the texture coordinates (in texture widths): moving it scrolls the picture, as tracks and belts do.</summary>
    public Vector2 MainTextureOffset { get; set; }

    /// <summary>Multiplies the texture coordinates before the offset: 2 repeats the picture twice.</summary>
    public Vector2 MainTextureScale { get; set; } = Vector2.One;

    /// <summary>Ignores the sun and ambient light (lamps, markers); fog still applies.</summary>
    public bool Unlit { get; set; }

    /// <summary>Draws both faces of each triangle (thin signs and flags).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The sun's highlight on the whole surface (0 matte, about 0.5 gloss paint); a mesh's own surface values add to it.</summary>
    public float Gloss { get; set; }

    public SurfaceStyle Style { get; set; }

    /// <summary>False for surfaces that lie flat on the ground (roads, sand beds, the ground itself): they take shadows but cast none.</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>Alpha from which a colour counts as opaque.</summary>
    public const float OpaqueAlpha = 0.999f;

    public bool IsTransparent => Color.A < OpaqueAlpha;

    public override string ToString() => Name;
}
