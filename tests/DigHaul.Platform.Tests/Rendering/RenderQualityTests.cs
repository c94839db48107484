/*
 * Checks how a quality level is chosen, from a settings text or from a measured frame time, and
 * that each level asks for more than the one below.
 */
using DigHaul.Platform.Rendering;

namespace DigHaul.Platform.Tests.Rendering;

public sealed class RenderQualityTests
{
    /// <summary>
    /// Case and surrounding spaces do not matter. Null means that no level was named, be it auto,
    /// an unknown word or a missing value.
    /// </summary>
    [Theory]
    [InlineData("low", QualityLevel.Low)]
    [InlineData(" High ", QualityLevel.High)]
    [InlineData("medium", QualityLevel.Medium)]
    [InlineData("ultra", null)]
    [InlineData("auto", null)]
    [InlineData(null, null)]
    public void A_settings_value_names_a_level_or_none(string? value, QualityLevel? expected) =>
        Assert.Equal(expected, RenderQuality.Parse(value));

    /// <summary>
    /// NaN fails every comparison and 0 would look like a very fast frame, so neither can be left
    /// to plain thresholds.
    /// </summary>
    [Theory]
    [InlineData(2.5, QualityLevel.High)]
    [InlineData(7.0, QualityLevel.Medium)]
    [InlineData(25.0, QualityLevel.Low)]
    [InlineData(double.NaN, QualityLevel.Medium)]
    [InlineData(0.0, QualityLevel.Medium)]
    public void The_measured_frame_picks_the_level_and_a_failed_measurement_keeps_medium(double ms, QualityLevel expected) =>
        Assert.Equal(expected, RenderQuality.FromFrameTime(ms));

    [Fact]
    public void Higher_levels_never_draw_less()
    {
        // GetValues sorts by numeric value, so this relies on the enum being numbered from low to
        // high.
        var levels = Enum.GetValues<QualityLevel>().Select(l => new RenderQuality { Level = l }).ToArray();
        for (var i = 1; i < levels.Length; i++)
        {
            Assert.True(levels[i].ShadowMapSize > levels[i - 1].ShadowMapSize);
            Assert.True(levels[i].ShadowDistance > levels[i - 1].ShadowDistance);
            Assert.True(levels[i].ParticleShare > levels[i - 1].ParticleShare);
        }
    }
}
