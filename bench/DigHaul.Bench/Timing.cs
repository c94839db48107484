/*
 * Times work in milliseconds and reads ranks from the samples; Median and Percentile need
 * ascending input, which Measure returns.
 */
using System.Diagnostics;

namespace DigHaul.Bench;

/// <summary>Times repeated runs of one piece of work and reports medians and percentiles.</summary>
internal static class Timing
{
    public static double[] Measure(int warmup, int samples, Action work)
    {
        // Untimed runs first, so first-call costs such as JIT compilation stay out of the samples.
        for (var i = 0; i < warmup; i++)
            work();
        var times = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            work();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times;
    }

    public static double Median(double[] sorted) => Percentile(sorted, 0.5);

    public static double Percentile(double[] sorted, double p)
    {
        // Nearest rank, no interpolation, halves to even: 600 samples at 0.5 give 299.5, so index
        // 300. An empty array makes Clamp throw.
        var index = Math.Clamp((int)Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1);
        return sorted[index];
    }

    public static void Print(string key, double value) =>
        Console.WriteLine($"{key}: {value.ToString("0.0000", System.Globalization.CultureInfo.InvariantCulture)}");
}
