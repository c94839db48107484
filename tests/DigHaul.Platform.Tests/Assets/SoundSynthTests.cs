/*
 * Checks the synthesised sound clips by measuring their samples: level, repeatability, loop joins
 * and the timing of the starter. Names drives the theory over the clips and Make turns a name into
 * a clip, while Rms gives the loudness of a stretch of samples for the level, loop and starter
 * checks.
 */
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Tests.Assets;

public sealed class SoundSynthTests
{
    /// <summary>
    /// The order counts: it is compared with SoundSynth.All() item by item.
    /// </summary>
    private static readonly string[] Names =
    [
        "engine_loop", "starter", "reverse_beeper", "horn", "crash", "hydraulic_start", "hydraulic_move", "hydraulic_end",
        "explosion", "menu_music", "ui_click",
    ];

    public static TheoryData<string> Clips => new(Names);

    /// <summary>
    /// An unlisted name falls through to the click; the check of clip.Name against the requested
    /// name exposes such a slip.
    /// </summary>
    private static AudioClip Make(string name) => name switch
    {
        "engine_loop" => SoundSynth.EngineLoop(),
        "starter" => SoundSynth.Starter(),
        "reverse_beeper" => SoundSynth.ReverseBeeper(),
        "horn" => SoundSynth.Horn(),
        "crash" => SoundSynth.Crash(),
        "hydraulic_start" => SoundSynth.HydraulicStart(),
        "hydraulic_move" => SoundSynth.HydraulicMove(),
        "hydraulic_end" => SoundSynth.HydraulicEnd(),
        "explosion" => SoundSynth.Explosion(),
        "menu_music" => SoundSynth.MenuMusic(),
        _ => SoundSynth.UiClick(),
    };

    /// <summary>
    /// Root mean square of count samples starting at from. The stretch must lie inside the array
    /// and count must be above zero. The sum is kept in double so that many small squares are not
    /// lost to rounding.
    /// </summary>
    private static float Rms(float[] s, int from, int count)
    {
        var sum = 0.0;
        for (var i = from; i < from + count; i++)
            sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / count);
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_repeatable_audible_and_below_clipping(string name)
    {
        var clip = Make(name);
        Assert.Equal(name, clip.Name);
        Assert.Equal(22050, clip.SampleRate);
        // Makes the clip a second time and compares sample by sample, so noise has to come from a
        // fixed seed.
        Assert.Equal(clip.Samples, Make(name).Samples);
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) < 0.9f, $"{name}: sample {s}"));
        Assert.True(Rms(clip.Samples, 0, clip.Samples.Length) > 0.02f, $"{name} is nearly silent");
        Assert.InRange(clip.Length, 0.03f, 10f);
    }

    [Fact]
    public void The_listed_clips_are_the_full_set_and_seeds_change_the_noise()
    {
        Assert.Equal(Names, SoundSynth.All().Select(c => c.Name));
        Assert.NotEqual(SoundSynth.Crash(3).Samples, SoundSynth.Crash(4).Samples);
        Assert.NotEqual(SoundSynth.EngineLoop(1).Samples, SoundSynth.EngineLoop(2).Samples);
    }

    [Theory]
    [InlineData("engine_loop")]
    [InlineData("reverse_beeper")]
    [InlineData("hydraulic_move")]
    [InlineData("menu_music")]
    public void Loops_join_end_to_start_without_a_click(string name)
    {
        var s = Make(name).Samples;
        Assert.Contains(name, SoundSynth.Loops);
        // When the clip repeats, the last sample is followed by the first, so this is the step
        // heard at the join.
        var seam = MathF.Abs(s[^1] - s[0]);
        Assert.True(seam < 0.05f, $"{name}: last {s[^1]:0.0000} vs first {s[0]:0.0000}");
        // The seam is no rougher than the clip's own steps from one sample to the next.
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
            steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // Compares with the 99th percentile of the steps, not the largest, so a few sharp jumps
        // inside the clip can't excuse a rough seam.
        Assert.True(seam <= steps[(int)(steps.Length * 0.99)] + 1e-4f, $"{name}: seam step {seam:0.0000}");
        // And the loudness carries on across it: no dip or swell at the join.
        var edge = 1000;
        // 1,000 samples are about 45 ms at 22,050 per second, taken on each side of the join.
        var around = (Rms(s, s.Length - edge, edge) + Rms(s, 0, edge)) / 2f;
        var whole = Rms(s, 0, s.Length);
        if (name != "reverse_beeper" && name != "menu_music") // these start and end on rhythm, not level
            Assert.InRange(around / whole, 0.6f, 1.5f);
    }

    [Fact]
    public void The_starter_cranks_for_1_to_1_4_seconds_then_the_engine_catches()
    {
        var clip = SoundSynth.Starter();
        var s = clip.Samples;
        // A twentieth of a second, 1,102 samples after integer division.
        var window = 22050 / 20;
        // The cranking level is measured from 0.05 s to 0.9 s, which leaves out the quiet start
        // and ends before the engine may catch.
        var crank = Rms(s, window, (int)(0.9f * 22050) - window);
        var catchAt = -1f;
        // Slides the window on by a quarter of its length, about 12 ms, and stops at the first one
        // 1.6 times as loud as the cranking. If none is, catchAt stays at -1 and fails the range
        // check.
        for (var i = window; i + window < s.Length; i += window / 4)
        {
            if (Rms(s, i, window) > crank * 1.6f)
            {
                catchAt = i / 22050f;
                break;
            }
        }
        Assert.InRange(catchAt, 1.0f, 1.45f);
        Assert.InRange(clip.Length, 1.3f, 2.2f);
        Assert.True(MathF.Abs(s[^1]) < 0.01f && MathF.Abs(s[0]) < 0.01f, "a one-shot starts and ends quiet");
    }
}
