/*
 * Fills a headless host with idle components and far-off delayed calls, then times single engine
 * ticks and prints their median and 95th percentile. Since the components do no work of their own,
 * the times show what the engine spends on stepping them. The pending count is checked first, so a
 * changed load stops the run instead of giving misleading numbers.
 */
using System.Diagnostics.CodeAnalysis;
using DigHaul.Platform;

namespace DigHaul.Bench;

/// <summary>The cost of one engine frame: 2,000 components with empty frame steps and 200 delayed calls pending.</summary>
internal static class FrameSuite
{
    private sealed class EmptyStep : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    private sealed class Waiter : Behaviour
    {
        protected internal override void Start()
        {
            // Far in the future, so they stay pending for the whole run.
            for (var i = 0; i < 20; i++)
                Invoke(nameof(Never), 1_000_000f + i);
        }

        [SuppressMessage("Performance", "CA1822", Justification = "A delayed call is found by name among the instance methods.")]
        private void Never()
        {
        }
    }

    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        host.Load(_ =>
        {
            for (var i = 0; i < 2000; i++)
                new GameObject("Object " + i).AddComponent<EmptyStep>();
            for (var i = 0; i < 10; i++)
                new GameObject("Waiter " + i).AddComponent<Waiter>();
        });
        // This frame lets each Waiter's Start queue its calls: 10 waiters with 20 each make the
        // 200 checked next.
        host.RunFrames(1);
        if (host.Engine.PendingDelayedCalls != 200)
            throw new InvalidOperationException($"Expected 200 pending delayed calls, found {host.Engine.PendingDelayedCalls}.");
        var times = Timing.Measure(300, 3000, () => host.Engine.Tick(1f / 60f));
        Timing.Print("frame-median-ms", Timing.Median(times));
        Timing.Print("frame-p95-ms", Timing.Percentile(times, 0.95));
        return 0;
    }
}
