using System.Diagnostics;
using DigHaul.Content;
using DigHaul.Platform;
using DigHaul.Platform.Raylib;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Bench;

/// <summary>
/// A real level in the window at 1280x720 with no frame cap: past its briefing, a driver on the
/// route, 1,200 measured frames after a warm-up. In the same run, rounds of a plain raylib loop
/// drawing what the cameras drew (taken again before each round) give the engine's share of the
/// frame. Arguments: a level number or a level file (the default is the heaviest built-in level);
/// --alloc to list what the frames allocate; --quality=low|medium|high to draw at that level (default: picked as the game picks it, from the
/// level's first frames in play at medium).
/// Needs a display (xvfb-run).
/// </summary>
internal static class LevelSuite
{
    private const int Warmup = 240;
    private const int Rounds = 12;
    private const int FramesPerRound = 100;
    private const float FrameTime = 1f / 60f;

    public static int Run(string[] args)
    {
        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("The level suite needs a display: run it under xvfb-run -a.");
            return 1;
        }
        var sampleAllocations = args.Contains("--alloc");
        var quality = RenderQuality.Parse(args.FirstOrDefault(a => a.StartsWith("--quality=", StringComparison.Ordinal))?["--quality=".Length..]); // null: as the game picks it
        var level = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
        var (name, read) = BenchLevels.Resolve(level);
        var data = Directory.CreateTempSubdirectory("dighaul-bench-");
        try
        {
            return Measure(name, read, data.FullName, sampleAllocations, quality);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static int Measure(string name, Func<Content.Levels.LevelFile> read, string dataFolder, bool sampleAllocations, QualityLevel? quality)
    {
        using var sampler = sampleAllocations ? new AllocationSampler() : null;
        using var engine = new Engine(new EngineOptions { DataFolder = dataFolder, LogToStandardError = false });
        GameContent.Register(engine);
        engine.GetSystem<RenderWorld>().Quality.Level = quality ?? QualityLevel.Medium;
        using var window = GameWindow.Open(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Resizable = false, Sound = false }, engine.Log);
        window.Attach(engine);
        var ui = engine.GetSystem<UiSystem>();
        ui.TextMeasurer = window.TextMeasurer;
        window.Interface = ui.BuildDrawList;
        engine.Scenes.LoadNow(BenchLevels.Scene(read, drive: true));
        var world = engine.GetSystem<RenderWorld>();
        var driver = engine.FindObjectOfType<BenchLevels.Driver>(includeInactive: false) ?? throw new InvalidOperationException("The level did not build (see its log).");

        for (var i = 0; i < 3000 && !driver.InPlay; i++)
        {
            engine.Tick(FrameTime);
            window.Draw(engine);
        }
        if (!driver.InPlay)
            throw new InvalidOperationException("The briefing did not close within 3,000 frames.");
        if (quality is null)
        {
            // As the game does with the quality left to it: frames 20 to 80 in play, at medium, decide.
            var picking = new List<double>();
            for (var i = 0; i < 80; i++)
            {
                engine.Tick(FrameTime);
                window.Draw(engine);
                if (i >= 20)
                    picking.Add(engine.Stats.DrawMs);
            }
            picking.Sort();
            engine.GetSystem<RenderWorld>().Quality.Level = RenderQuality.FromFrameTime(picking[picking.Count / 2]);
        }
        Console.WriteLine($"# drawing quality: {RenderQuality.Name(engine.GetSystem<RenderWorld>().Quality.Level)}{(quality is null ? " (picked as the game picks it)" : "")}");
        for (var i = 0; i < Warmup; i++)
        {
            engine.Tick(FrameTime);
            window.Draw(engine);
        }

        var plain = new PlainLoop(window, world, into =>
        {
            into.AddRange(ui.BuildDrawList());
            world.CollectUi(into);
            return into.Count;
        });
        for (var i = 0; i < 30; i++)
            plain.Frame();

        // Room for every sample up front, so the lists grow no garbage in the frames they time.
        var frames = new List<double>(Rounds * FramesPerRound);
        var updates = new List<double>(Rounds * FramesPerRound);
        var draws = new List<double>(Rounds * FramesPerRound);
        var bare = new List<double>(Rounds * FramesPerRound);
        long allocated = 0, triangles = 0, drawCalls = 0;
        var collections = 0;
        for (var round = 0; round < Rounds; round++)
        {
            sampler?.Start();
            var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
            var collectionsBefore = Collections();
            for (var i = 0; i < FramesPerRound; i++)
            {
                var start = Stopwatch.GetTimestamp();
                engine.Tick(FrameTime);
                var ticked = Stopwatch.GetTimestamp();
                window.Draw(engine);
                var end = Stopwatch.GetTimestamp();
                updates.Add(Stopwatch.GetElapsedTime(start, ticked).TotalMilliseconds);
                draws.Add(Stopwatch.GetElapsedTime(ticked, end).TotalMilliseconds);
                frames.Add(Stopwatch.GetElapsedTime(start, end).TotalMilliseconds);
                triangles += window.Scene.Triangles;
                drawCalls += window.Scene.DrawCalls;
            }
            allocated += GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
            sampler?.Stop();
            collections += Collections() - collectionsBefore;

            plain.Refresh();
            for (var i = 0; i < FramesPerRound; i++)
            {
                var start = Stopwatch.GetTimestamp();
                plain.Frame();
                bare.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            }
        }

        // Where our drawing goes: the cameras alone, without the interface, in the same view.
        var sceneOnly = new double[200];
        for (var i = 0; i < sceneOnly.Length; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.BeginDrawing();
            window.Scene.Render(world, window.Width, window.Height);
            Raylib_cs.Raylib.EndDrawing();
            // The frame count moves on, so the minimap is redrawn at its own interval as in play.
            window.Cache.EndFrame();
            sceneOnly[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(sceneOnly);
        plain.SkipInterface = true;
        var plainSceneOnly = Timing.Measure(30, 200, plain.Frame);
        plain.Dispose();
        Console.WriteLine(FormattableString.Invariant($"# cameras alone (no interface, no update): {Timing.Median(sceneOnly):0.00} ms, bare {Timing.Median(plainSceneOnly):0.00} ms"));

        var count = frames.Count;
        var frameSorted = frames.Order().ToArray();
        var bareMedian = Timing.Median(bare.Order().ToArray());
        Console.WriteLine($"# {name}: {world.Renderers.Count} renderers, {window.Width}x{window.Height}, {count} frames, scene \"{engine.Scenes.ActiveName}\"");
        Timing.Print("level-frame-median-ms", Timing.Median(frameSorted));
        Timing.Print("level-frame-p95-ms", Timing.Percentile(frameSorted, 0.95));
        Timing.Print("level-frame-max-ms", frameSorted[^1]);
        Timing.Print("level-update-median-ms", Timing.Median(updates.Order().ToArray()));
        Timing.Print("level-draw-median-ms", Timing.Median(draws.Order().ToArray()));
        Timing.Print("level-bare-median-ms", bareMedian);
        Timing.Print("level-bare-ratio", Timing.Median(frameSorted) / bareMedian);
        Timing.Print("level-triangles", triangles / (double)count);
        Timing.Print("level-draw-calls", drawCalls / (double)count);
        Timing.Print("level-alloc-bytes-per-frame", allocated / (double)count);
        Timing.Print("level-gc-collections", collections);
        sampler?.Print(count);
        return 0;
    }

    private static int Collections() => GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
}
