/*
 * Filters a signal sample by sample: each factory closes over its own filter at fixed settings,
 * while sweeping callers hold a StateVariable and pass the cut-off each time.
 */
namespace DigHaul.Platform.Assets;

// Filters for the synthesiser: a state-variable filter in its trapezoidal form, which stays stable
// at any cut-off below half the sample rate, also while the cut-off sweeps.
public static partial class SoundSynth
{
    private sealed class StateVariable
    {
        /// <summary>
        /// Carried between samples, so one instance serves one signal, fed in order.
        /// </summary>
        private float ic1;
        private float ic2;

        public (float Low, float Band, float High) Step(float x, float cutoff, float q)
        {
            // Capping at 9,922.5 Hz keeps the angle below pi/2, where the tangent blows up.
            var g = MathF.Tan(MathF.PI * Math.Clamp(cutoff, 10f, SampleRate * 0.45f) / SampleRate);
            var k = 1f / q;
            var a1 = 1f / (1f + g * (g + k));
            var a2 = g * a1;
            var a3 = g * a2;
            var v3 = x - ic2;
            var v1 = a1 * ic1 + a2 * v3;
            var v2 = ic2 + a2 * ic1 + a3 * v3;
            // v1 and v2 are midpoints of old and new state, hence twice each less the old.
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            return (v2, v1, x - k * v1 - v2);
        }

        public float LowPass(float x, float cutoff, float q) => Step(x, cutoff, q).Low;
    }

    private static Func<float, float> LowPass(float cutoff, float q)
    {
        var f = new StateVariable();
        return x => f.Step(x, cutoff, q).Low;
    }

    private static Func<float, float> HighPass(float cutoff, float q)
    {
        var f = new StateVariable();
        return x => f.Step(x, cutoff, q).High;
    }

    /// <summary>
    /// Band is not scaled by k, so gain at the cut-off equals q.
    /// </summary>
    private static Func<float, float> BandPass(float cutoff, float q)
    {
        var f = new StateVariable();
        return x => f.Step(x, cutoff, q).Band;
    }
}
