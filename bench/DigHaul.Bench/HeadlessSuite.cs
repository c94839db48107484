using System.Diagnostics;
using DigHaul.Content;
using DigHaul.Platform;

namespace DigHaul.Bench;

/// <summary>
/// A level in play with no window, as the soak and campaign tests run it: past its briefing, a
/// driver on the route, 3,600 frames of 1/60 s. Prints how many times faster than real time it
/// runs, and what its frames allocate; then the same for the yard. Arguments: a level number or
/// file (the heaviest built-in level by default); --alloc to list what the frames allocate.
/// </summary>
internal static class HeadlessSuite
{
    private const int Frames = 3600;

    public static int Run(string[] args)
    {
        var sample = args.Contains("--alloc");
        var (name, read) = BenchLevels.Resolve(args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)));
        Console.WriteLine($"# {name}, then the yard; {Frames} frames each after the level is in play");
        Measure("headless", sample, host =>
        {
            host.Engine.Scenes.LoadNow(BenchLevels.Scene(read, drive: true));
            var driver = host.Engine.FindObjectOfType<BenchLevels.Driver>(includeInactive: false) ?? throw new InvalidOperationException("The level did not build.");
            if (!host.RunUntil(() => driver.InPlay, 3000))
                throw new InvalidOperationException("The briefing did not close within 3,000 frames.");
        });
        Measure("headless-yard", sample, host => host.Load("yard"));
        return 0;
    }

    private static void Measure(string prefix, bool sample, Action<HeadlessHost> load)
    {
        using var sampler = sample ? new AllocationSampler() : null;
        var data = Directory.CreateTempSubdirectory("dighaul-bench-");
        try
        {
            using var host = new HeadlessHost(data.FullName, GameContent.Register);
            host.Engine.MakeCurrent();
            load(host);
            host.RunFrames(120);
            var times = new double[Frames];
            var allocated = GC.GetTotalAllocatedBytes(precise: true);
            var collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            sampler?.Start();
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < Frames; i++)
            {
                var frame = Stopwatch.GetTimestamp();
                host.Engine.Tick(host.FrameTime);
                times[i] = Stopwatch.GetElapsedTime(frame).TotalMilliseconds;
            }
            var wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated = GC.GetTotalAllocatedBytes(precise: true) - allocated;
            collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - collections;
            sampler?.Stop();
            Array.Sort(times);
            Timing.Print($"{prefix}-realtime-factor", Frames * host.FrameTime / wall);
            Timing.Print($"{prefix}-frame-median-ms", Timing.Median(times));
            Timing.Print($"{prefix}-frame-p95-ms", Timing.Percentile(times, 0.95));
            Timing.Print($"{prefix}-alloc-bytes-per-frame", allocated / (double)Frames);
            Timing.Print($"{prefix}-gc-collections", collections);
            sampler?.Print(Frames);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
