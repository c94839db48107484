namespace DigHaul.Platform.Rendering;

/// <summary>How much drawing the machine can afford: the sun's shadow and the particles follow it.</summary>
public enum QualityLevel
{
    Low,
    Medium,
    High,
}

/// <summary>
/// The drawing budget of one engine, kept across scenes: the shadow map's size and reach, how
/// many taps soften its edges, and the share of particles the effects emit.
/// </summary>
public sealed class RenderQuality
{
    public QualityLevel Level { get; set; } = QualityLevel.Medium;

    /// <summary>Shadow map texels a side (0: no shadow map); the map covers the ground around the camera out to <see cref="ShadowDistance"/>.</summary>
    public int ShadowMapSize => Level switch
    {
        QualityLevel.Low => 0,
        QualityLevel.High => 2048,
        _ => 1024,
    };

    /// <summary>How far ahead of the camera shadows are drawn, in world units; beyond it the sun lights everything.</summary>
    public float ShadowDistance => Level switch
    {
        QualityLevel.Low => 30f,
        QualityLevel.High => 80f,
        _ => 48f,
    };

    /// <summary>
    /// Blended shadow lookups per pixel (each four texel compares): one is soft by a texel, four
    /// by two. Every pixel pays for them, shadowed or not (on the software renderer about a third
    /// of a frame), so low quality takes none and draws no shadows.
    /// </summary>
    public int ShadowTaps => Level switch
    {
        QualityLevel.Low => 0,
        QualityLevel.High => 4,
        _ => 1,
    };

    /// <summary>The share of particles effects emit (1: all of them).</summary>
    public float ParticleShare => Level switch
    {
        QualityLevel.Low => 0.35f,
        QualityLevel.High => 1f,
        _ => 0.65f,
    };

    /// <summary>The level a settings value names ("low", "medium", "high"); null for anything else.</summary>
    public static QualityLevel? Parse(string? value) => value?.Trim().ToLowerInvariant() switch
    {
        "low" => QualityLevel.Low,
        "medium" => QualityLevel.Medium,
        "high" => QualityLevel.High,
        _ => null,
    };

    /// <summary>The settings file's name for a level.</summary>
    public static string Name(QualityLevel level) => level.ToString().ToLowerInvariant();

    /// <summary>
    /// The level for a machine whose sample frame took <paramref name="frameMs"/> milliseconds
    /// (the game's own scene at the cap off, measured at start): a fast one affords more.
    /// </summary>
    public static QualityLevel FromFrameTime(double frameMs) => frameMs switch
    {
        <= 0 or double.NaN => QualityLevel.Medium,
        < 4.0 => QualityLevel.High,
        > 10.0 => QualityLevel.Low,
        _ => QualityLevel.Medium,
    };
}
