namespace DigHaul.Platform.Assets;

// The menu tune: four bars in C major (C, A minor, F, G) at 126 beats a minute, looped. Every note
// is written into the loop modulo its length, so a tail that runs past the end sounds at the start
// and the loop is seamless by construction.
public static partial class SoundSynth
{
    private const int Eighth = SampleRate * 60 / 126 / 2; // 5,250 samples: the grid lands on whole samples

    // (start in eighths, length in eighths, MIDI note) of the lead.
    private static readonly (int Start, int Length, int Note)[] Melody =
    [
        (0, 1, 76), (1, 1, 79), (2, 1, 81), (3, 1, 79), (4, 2, 76), (6, 1, 72), (7, 1, 74),
        (8, 2, 76), (10, 1, 72), (11, 1, 69), (12, 2, 72), (14, 1, 69), (15, 1, 72),
        (16, 2, 81), (18, 1, 79), (19, 1, 77), (20, 2, 81), (22, 2, 84),
        (24, 1, 83), (25, 1, 81), (26, 1, 79), (27, 1, 74), (28, 3, 79),
    ];

    // Root notes of the four bars and the chord tones above them (semitones).
    private static readonly (int Root, int[] Chord)[] Bars =
    [
        (48, [0, 4, 7]), (45, [0, 3, 7]), (41, [0, 4, 7]), (43, [0, 4, 7]),
    ];

    private static readonly int[] BassSteps = [0, 0, 12, 0, 7, 0, 12, 7];

    /// <summary>The cheerful menu loop: lead, bouncing bass, off-beat chords and a light drum kit; about 7.6 seconds.</summary>
    public static AudioClip MenuMusic(int seed = 8)
    {
        var n = Eighth * 8 * Bars.Length;
        var x = new float[n];
        var rng = new ProceduralNoise.Stream(seed);

        foreach (var (start, length, note) in Melody)
            AddNote(x, start * Eighth, length * Eighth, Midi(note), 0.22f, Lead);

        for (var bar = 0; bar < Bars.Length; bar++)
        {
            var (root, chord) = Bars[bar];
            var barStart = bar * 8 * Eighth;
            for (var e = 0; e < 8; e++)
                AddNote(x, barStart + e * Eighth, Eighth, Midi(root - 12 + BassSteps[e]), 0.32f, Bass);
            for (var beat = 0; beat < 4; beat++)
            {
                var at = barStart + (beat * 2 + 1) * Eighth; // on the "and" of each beat
                foreach (var step in chord)
                    AddNote(x, at, Eighth / 2, Midi(root + 12 + step), 0.07f, Stab);
                AddDrum(x, barStart + beat * 2 * Eighth, beat % 2 == 0 ? Kick : Snare, rng);
                AddDrum(x, barStart + beat * 2 * Eighth, Hat, rng);
                AddDrum(x, at, Hat, rng);
            }
        }
        return Finish("menu_music", x, 0.8f);
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private delegate float Voice(float phase, float t, float length);

    private delegate float Drum(float t, float noise);

    // Writes one note into the loop, wrapping round its end; the release runs past the note's length.
    private static void AddNote(float[] x, int start, int length, float freq, float gain, Voice voice)
    {
        var len = length * Dt;
        var total = length + Samples(0.25f);
        for (var i = 0; i < total; i++)
        {
            var t = i * Dt;
            x[(start + i) % x.Length] += voice(freq * t, t, len) * gain;
        }
    }

    private static void AddDrum(float[] x, int start, Drum drum, ProceduralNoise.Stream rng)
    {
        var total = Samples(0.3f);
        for (var i = 0; i < total; i++)
            x[(start + i) % x.Length] += drum(i * Dt, rng.NextSigned());
    }

    private static float Release(float t, float length, float release) =>
        t < length ? 1f : MathF.Max(0f, 1f - (t - length) / release);

    private static float Lead(float phase, float t, float length)
    {
        var vibrato = t > 0.12f ? 0.08f * MathF.Sin(Tau * 5.5f * t) : 0f;
        var p = phase + vibrato;
        var tone = MathF.Sin(Tau * p) + 0.3f * MathF.Sin(Tau * 2f * p) + 0.18f * MathF.Sin(Tau * 3f * p) + 0.08f * MathF.Sin(Tau * 5f * p);
        var env = MathF.Min(1f, t / 0.006f) * (0.75f + 0.25f * MathF.Exp(-t * 8f)) * Release(t, length * 0.92f, 0.05f);
        return tone * env;
    }

    private static float Bass(float phase, float t, float length)
    {
        var tone = MathF.Sin(Tau * phase) + 0.11f * MathF.Sin(Tau * 3f * phase) + 0.04f * MathF.Sin(Tau * 5f * phase);
        var env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * 5f) * Release(t, length * 0.85f, 0.03f);
        return tone * env;
    }

    private static float Stab(float phase, float t, float length)
    {
        var tone = MathF.Sin(Tau * phase) + 0.33f * MathF.Sin(Tau * 3f * phase) + 0.2f * MathF.Sin(Tau * 5f * phase);
        return tone * MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 14f) * Release(t, length, 0.03f);
    }

    private static float Kick(float t, float noise)
    {
        var phase = 50f * t + 90f * (1f - MathF.Exp(-t * 30f)) / 30f;
        return MathF.Sin(Tau * phase) * MathF.Exp(-t * 12f) * 0.6f * MathF.Min(1f, t / 0.002f);
    }

    private static float Snare(float t, float noise) =>
        (noise * 0.7f + MathF.Sin(Tau * 190f * t) * 0.4f) * MathF.Exp(-t * 22f) * 0.22f * MathF.Min(1f, t / 0.001f);

    private static float Hat(float t, float noise) =>
        t < 0.06f ? noise * MathF.Exp(-t * 90f) * 0.05f * MathF.Min(1f, t / 0.0005f) : 0f;
}
