namespace DigHaul.Platform.Rendering;

/// <summary>
/// The scene-wide look: ambient light, distance fog and the sky behind everything. Each scene
/// starts from the defaults; its builder sets what it wants.
/// </summary>
public sealed class RenderSettings
{
    public static readonly Color DefaultSky = new(0.53f, 0.70f, 0.90f);

    /// <summary>The running engine's settings.</summary>
    public static RenderSettings Current => Engine.Current.GetSystem<RenderWorld>().Settings;

    /// <summary>Light that reaches every surface, whatever way it faces.</summary>
    public Color AmbientColor { get; set; } = new(0.42f, 0.44f, 0.48f);

    /// <summary>
    /// Light bounced up from the ground onto faces that look down (the sky's ambient above, this
    /// below, blended by facing). Null takes the ambient colour, darker and warmer.
    /// </summary>
    public Color? GroundBounceColor { get; set; }

    /// <summary>The bounce colour in use.</summary>
    public Color GroundBounce => GroundBounceColor ?? new Color(AmbientColor.R * 0.72f, AmbientColor.G * 0.66f, AmbientColor.B * 0.58f);

    /// <summary>Clouds across the sky, 0 (clear) to 1 (overcast).</summary>
    public float Cloudiness { get; set; } = 0.45f;

    /// <summary>Distance fog for perspective cameras; orthographic ones (maps) draw without it.</summary>
    public bool Fog { get; set; } = true;

    public Color FogColor { get; set; } = new(0.74f, 0.81f, 0.90f);

    /// <summary>Distance from the camera where the fog begins.</summary>
    public float FogStart { get; set; } = 150f;

    /// <summary>Distance where the fog hides everything.</summary>
    public float FogEnd { get; set; } = 700f;

    /// <summary>What cameras that clear to the sky show behind the scene.</summary>
    public Color SkyColor { get; set; } = DefaultSky;

    public void Reset()
    {
        var d = new RenderSettings();
        AmbientColor = d.AmbientColor;
        Fog = d.Fog;
        FogColor = d.FogColor;
        FogStart = d.FogStart;
        FogEnd = d.FogEnd;
        SkyColor = d.SkyColor;
        GroundBounceColor = d.GroundBounceColor;
        Cloudiness = d.Cloudiness;
    }
}
