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
    }
}
