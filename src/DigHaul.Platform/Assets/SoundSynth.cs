namespace DigHaul.Platform.Assets;

/// <summary>
/// The game's sounds, synthesised at 22,050 Hz. Every clip is a pure function of its seed, so the
/// same call gives the same samples. Loops (<see cref="Loops"/>) are built periodic: their tonal
/// parts fit a whole number of cycles in the loop, their noise is cross-faded end into start and
/// their filters run round the loop twice, so the last sample flows into the first without a click.
/// Peaks stay below 0.9.
/// </summary>
public static partial class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>The clips meant to play looped.</summary>
    public static IReadOnlySet<string> Loops { get; } =
        new HashSet<string> { "engine_loop", "reverse_beeper", "hydraulic_move", "menu_music" };

    /// <summary>Every clip with its default seed, in a fixed order.</summary>
    public static IReadOnlyList<AudioClip> All() =>
    [
        EngineLoop(), Starter(), ReverseBeeper(), Horn(), Crash(), HydraulicStart(), HydraulicMove(), HydraulicEnd(),
        Explosion(), MenuMusic(), UiClick(),
    ];

    private const float Dt = 1f / SampleRate;
    private const float Tau = MathF.Tau;

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SampleRate);

    /// <summary>
    /// Idle diesel rumble, 1 second, looped; the game raises its pitch with the revs. Firing pulses
    /// at 36 Hz, each with a knock of noise, over a low hum of the firing harmonics.
    /// </summary>
    public static AudioClip EngineLoop(int seed = 1)
    {
        const int n = SampleRate; // one second: 36 firings and every wobble fit whole
        const float firing = 36f;
        var rng = new ProceduralNoise.Stream(seed);
        var x = new float[n];
        var phases = new float[12];
        for (var h = 0; h < phases.Length; h++)
            phases[h] = rng.Next() * Tau;
        var noise = LoopNoise(n, rng);
        // Cylinder-to-cylinder unevenness: each of the 36 pulses of the loop has its own strength.
        var pulseGain = new float[(int)firing];
        for (var i = 0; i < pulseGain.Length; i++)
            pulseGain[i] = 0.75f + 0.5f * rng.Next();

        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            var hum = 0f;
            for (var h = 1; h <= phases.Length; h++)
                hum += MathF.Sin(Tau * firing * 0.5f * h * t + phases[h - 1]) / (0.6f + h);
            var cycle = firing * t;
            var k = (int)cycle % pulseGain.Length;
            var within = cycle - MathF.Floor(cycle);
            var pulse = MathF.Exp(-within * 9f) * pulseGain[k];
            var wobble = 1f + 0.08f * MathF.Sin(Tau * 3f * t) + 0.05f * MathF.Sin(Tau * 7f * t + 1f);
            x[i] = (hum * 0.5f * (0.6f + 0.6f * pulse) + noise[i] * pulse * 0.9f) * wobble;
        }
        FilterRound(x, LowPass(420f, 0.8f));
        FilterRound(x, LowPass(900f, 0.7f));
        return Finish("engine_loop", x, 0.7f);
    }

    /// <summary>Starter motor cranking for about 1.25 s with compression chugs, then the engine catches and settles.</summary>
    public static AudioClip Starter(int seed = 2)
    {
        const float crank = 1.25f;
        var n = Samples(1.75f);
        var rng = new ProceduralNoise.Stream(seed);
        var x = new float[n];
        var motor = LowPass(1800f, 0.7f);
        var body = LowPass(500f, 0.8f);
        var motorPhase = 0f;
        var chugPhase = 0f;
        var firePhase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            var s = 0f;
            if (t < crank + 0.05f)
            {
                // The starter turns the engine over about 5 times a second, a little faster as it goes.
                chugPhase += (4.6f + 1.2f * t) * Dt;
                var chug = chugPhase - MathF.Floor(chugPhase);
                var load = 1f - 0.35f * MathF.Exp(-chug * 6f);
                motorPhase += 190f * load * Dt;
                var whine = MathF.Sin(Tau * motorPhase) + 0.45f * MathF.Sin(Tau * 2f * motorPhase) + 0.2f * MathF.Sin(Tau * 3f * motorPhase);
                var thump = MathF.Sin(Tau * 55f * chug / 4.6f) * MathF.Exp(-chug * 10f);
                var fadeOut = t > crank ? 1f - (t - crank) / 0.05f : 1f;
                s += (motor(whine * 0.25f + rng.NextSigned() * 0.08f) + thump * 0.5f) * fadeOut * MathF.Min(1f, t / 0.02f);
            }
            if (t >= crank)
            {
                // Catch: a few fast, uneven firings that settle to the idle rate.
                var since = t - crank;
                var rate = 36f + 30f * MathF.Exp(-since * 6f);
                firePhase += rate * Dt;
                var within = firePhase - MathF.Floor(firePhase);
                var pulse = MathF.Exp(-within * 8f);
                var swell = MathF.Min(1f, since / 0.03f) * (0.8f + 0.5f * MathF.Exp(-since * 4f));
                s += body(pulse * rng.NextSigned() * 1.2f + MathF.Sin(Tau * firePhase * 0.5f) * 0.4f) * swell;
            }
            x[i] = s;
        }
        FadeEdges(x, 0.003f, 0.12f);
        return Finish("starter", x, 0.8f);
    }

    /// <summary>Reversing beeper: a 1 kHz beep for half a second, then half a second of quiet, looped.</summary>
    public static AudioClip ReverseBeeper()
    {
        var n = SampleRate;
        var x = new float[n];
        var on = n / 2;
        for (var i = 0; i < on; i++)
        {
            var t = i * Dt;
            var env = MathF.Min(1f, MathF.Min(t, (on - i) * Dt) / 0.006f);
            x[i] = (MathF.Sin(Tau * 1000f * t) + 0.25f * MathF.Sin(Tau * 3000f * t)) * env;
        }
        return Finish("reverse_beeper", x, 0.6f);
    }

    /// <summary>Two-note air horn (E flat and G) with a short swell and release.</summary>
    public static AudioClip Horn()
    {
        var n = Samples(0.9f);
        var x = new float[n];
        var lp = LowPass(2200f, 0.7f);
        float p1 = 0f, p2 = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            var bend = 1f - 0.03f * MathF.Exp(-t * 25f); // the reed comes up to pitch
            p1 += 311f * bend * Dt;
            p2 += 392f * bend * Dt;
            var s = Saw(p1) + Saw(p2);
            var env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (n - i) * Dt / 0.08f);
            x[i] = lp(s * 0.5f) * env;
        }
        return Finish("horn", x, 0.75f);
    }

    /// <summary>A crash: a thump, a burst of noise closing down, and a few metal rings.</summary>
    public static AudioClip Crash(int seed = 3)
    {
        var n = Samples(1.1f);
        var rng = new ProceduralNoise.Stream(seed);
        var x = new float[n];
        ReadOnlySpan<float> partials = [523f, 1231f, 1873f, 2647f, 3310f];
        var gains = new float[partials.Length];
        for (var k = 0; k < gains.Length; k++)
            gains[k] = 0.3f + 0.4f * rng.Next();
        var thumpPhase = 0f;
        var sweep = new StateVariable();
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            thumpPhase += (40f + 60f * MathF.Exp(-t * 12f)) * Dt;
            var thump = MathF.Sin(Tau * thumpPhase) * MathF.Exp(-t * 7f);
            var burst = sweep.LowPass(rng.NextSigned(), 300f + 5000f * MathF.Exp(-t * 6f), 0.8f) * MathF.Exp(-t * 5f);
            var ring = 0f;
            for (var k = 0; k < partials.Length; k++)
                ring += MathF.Sin(Tau * partials[k] * t) * gains[k] * MathF.Exp(-t * (3f + k));
            // Bits falling: sparse clicks in the first half second.
            var debris = t < 0.5f && rng.Next() > 0.9985f ? rng.NextSigned() * 2f : 0f;
            x[i] = thump * 0.9f + burst * 0.9f + ring * 0.12f + debris * 0.3f;
        }
        FadeEdges(x, 0.001f, 0.1f);
        return Finish("crash", x, 0.85f);
    }

    /// <summary>A valve clunk and the pump winding up as a boom part starts to move.</summary>
    public static AudioClip HydraulicStart(int seed = 4)
    {
        var n = Samples(0.45f);
        var rng = new ProceduralNoise.Stream(seed);
        var x = new float[n];
        var lp = LowPass(1500f, 0.7f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            var clunk = MathF.Sin(Tau * 70f * t) * MathF.Exp(-t * 30f);
            var click = t < 0.004f ? rng.NextSigned() * (1f - t / 0.004f) : 0f;
            phase += (60f + 60f * (1f - MathF.Exp(-t * 9f))) * Dt;
            var whine = Pump(phase) * MathF.Min(1f, t / 0.15f);
            x[i] = clunk * 0.8f + click * 0.5f + lp(whine * 0.5f + rng.NextSigned() * 0.06f);
        }
        FadeEdges(x, 0.001f, 0.12f);
        return Finish("hydraulic_start", x, 0.7f);
    }

    /// <summary>The pump's steady whine and the oil's hiss while a boom part moves, 1 second, looped.</summary>
    public static AudioClip HydraulicMove(int seed = 5)
    {
        var n = SampleRate;
        var rng = new ProceduralNoise.Stream(seed);
        var hiss = LoopNoise(n, rng);
        var x = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            // 120 Hz with a 6 Hz flutter: both whole numbers of cycles in the loop.
            var phase = 120f * t + 0.15f * MathF.Sin(Tau * 6f * t) / Tau;
            x[i] = Pump(phase) * 0.5f;
        }
        FilterRound(x, LowPass(900f, 0.7f));
        FilterRound(hiss, BandPass(1500f, 1.5f));
        FilterRound(hiss, LowPass(2500f, 0.7f));
        for (var i = 0; i < n; i++)
            x[i] += hiss[i] * 0.3f;
        return Finish("hydraulic_move", x, 0.55f);
    }

    /// <summary>The pressure let go when a lever is released: the pump spins down under a fading hiss.</summary>
    public static AudioClip HydraulicEnd(int seed = 6)
    {
        var n = Samples(0.7f);
        var rng = new ProceduralNoise.Stream(seed);
        var x = new float[n];
        var hp = HighPass(1800f, 0.7f);
        var lp = LowPass(1400f, 0.7f);
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            phase += (40f + 80f * MathF.Exp(-t * 10f)) * Dt;
            var whine = Pump(phase) * MathF.Exp(-t * 9f);
            var hiss = hp(rng.NextSigned()) * MathF.Exp(-t * 4.5f) * MathF.Min(1f, t / 0.01f);
            var thunk = MathF.Sin(Tau * 90f * t) * MathF.Exp(-t * 40f);
            x[i] = lp(whine * 0.5f) + hiss * 0.8f + thunk * 0.5f;
        }
        FadeEdges(x, 0.001f, 0.1f);
        return Finish("hydraulic_end", x, 0.65f);
    }

    /// <summary>An explosion: a crack, a deep boom whose noise closes down, and a rolling tail.</summary>
    public static AudioClip Explosion(int seed = 7)
    {
        var n = Samples(2.6f);
        var rng = new ProceduralNoise.Stream(seed);
        var x = new float[n];
        var boom = new StateVariable();
        var tail = LowPass(180f, 0.6f);
        var subPhase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            var w = rng.NextSigned();
            var crack = t < 0.03f ? w * (1f - t / 0.03f) : 0f;
            var body = boom.LowPass(w, 120f + 2500f * MathF.Exp(-t * 5f), 0.9f) * MathF.Exp(-t * 2.2f);
            subPhase += (25f + 35f * MathF.Exp(-t * 4f)) * Dt;
            var sub = MathF.Sin(Tau * subPhase) * MathF.Exp(-t * 2.5f);
            var rumble = tail(w) * MathF.Exp(-t * 1.1f) * 3f;
            x[i] = crack * 0.6f + body * 1.2f + sub * 0.9f + rumble;
        }
        FadeEdges(x, 0.0005f, 0.3f);
        return Finish("explosion", x, 0.88f);
    }

    /// <summary>A short, soft tick for buttons.</summary>
    public static AudioClip UiClick()
    {
        var n = Samples(0.045f);
        var x = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i * Dt;
            x[i] = (MathF.Sin(Tau * 1800f * t) + 0.5f * MathF.Sin(Tau * 3100f * t)) * MathF.Exp(-t * 120f);
        }
        FadeEdges(x, 0.0008f, 0.01f);
        return Finish("ui_click", x, 0.5f);
    }

    private static float Saw(float phase)
    {
        // A band-limited saw from its first harmonics keeps the horn free of aliasing.
        var s = 0f;
        for (var h = 1; h <= 8; h++)
            s += MathF.Sin(Tau * h * phase) / h;
        return s * 0.6f;
    }

    // The pump's tone: a fundamental with a buzzy set of harmonics.
    private static float Pump(float phase) =>
        MathF.Sin(Tau * phase) + 0.6f * MathF.Sin(Tau * 2f * phase) + 0.35f * MathF.Sin(Tau * 3f * phase) + 0.25f * MathF.Sin(Tau * 5f * phase);

    /// <summary>White noise of <paramref name="n"/> samples that repeats without a seam: its extra tail is faded into its head.</summary>
    private static float[] LoopNoise(int n, ProceduralNoise.Stream rng)
    {
        var fade = Math.Min(n / 4, SampleRate / 20);
        var raw = new float[n + fade];
        for (var i = 0; i < raw.Length; i++)
            raw[i] = rng.NextSigned();
        var x = new float[n];
        Array.Copy(raw, x, n);
        for (var i = 0; i < fade; i++)
        {
            // Equal-power fade: uncorrelated noise keeps its loudness through the join.
            var a = i / (float)fade * MathF.PI * 0.5f;
            x[i] = raw[i] * MathF.Sin(a) + raw[n + i] * MathF.Cos(a);
        }
        return x;
    }

    /// <summary>Runs a filter round a loop twice and keeps the second pass, so its state at the end meets its start.</summary>
    private static void FilterRound(float[] x, Func<float, float> filter)
    {
        foreach (var s in x)
            filter(s);
        for (var i = 0; i < x.Length; i++)
            x[i] = filter(x[i]);
    }

    private static void FadeEdges(float[] x, float inSeconds, float outSeconds)
    {
        var fi = Math.Max(1, Samples(inSeconds));
        var fo = Math.Max(1, Samples(outSeconds));
        for (var i = 0; i < Math.Min(fi, x.Length); i++)
            x[i] *= i / (float)fi;
        for (var i = 0; i < Math.Min(fo, x.Length); i++)
            x[x.Length - 1 - i] *= i / (float)fo;
    }

    /// <summary>Scales the clip so its peak is <paramref name="peak"/> and wraps it as a clip.</summary>
    private static AudioClip Finish(string name, float[] x, float peak)
    {
        var max = 0f;
        foreach (var s in x)
            max = MathF.Max(max, MathF.Abs(s));
        if (max > 0f)
        {
            var k = peak / max;
            for (var i = 0; i < x.Length; i++)
                x[i] *= k;
        }
        return new AudioClip(name, SampleRate, x);
    }
}
