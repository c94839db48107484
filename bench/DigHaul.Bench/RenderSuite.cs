using System.Diagnostics;
using System.Numerics;
using DigHaul.Content;
using DigHaul.Platform;
using DigHaul.Platform.Raylib;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Bench;

/// <summary>
/// The window's frame: the look scene (300 renderers, 40 interface elements, the minimap) at
/// 1280x720 with no frame cap, through the engine and the window backend; and in the same run a
/// plain raylib loop drawing the same meshes, minimap and rectangles with the same shader and
/// font, for the engine's share of the cost. Rounds of each alternate, so a busy machine slows
/// both alike. Then the same for a real level in play, driven past its briefing: its ground,
/// minimap and interface (argument: a level number or file, the heaviest built-in level by default). Needs a display (xvfb-run).
/// </summary>
internal static unsafe class RenderSuite
{
    private const int Warmup = 120;
    private const int Rounds = 12;
    private const int FramesPerRound = 50;

    public static int Run(string[] args)
    {
        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("The render suite needs a display: run it under xvfb-run -a.");
            return 1;
        }
        var data = Directory.CreateTempSubdirectory("dighaul-bench-");
        try
        {
            using var engine = new Engine(new EngineOptions { DataFolder = data.FullName, LogToStandardError = false });
            GameContent.Register(engine);
            using var window = GameWindow.Open(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Resizable = false }, engine.Log);
            window.Attach(engine);
            engine.Scenes.LoadNow(engine.Scenes.Find("look") ?? throw new InvalidOperationException("The look scene is not registered."));
            Measure(engine, window, "render", null);

            // A real level's ground, minimap and interface in play: past the briefing (whose typing text is laid out anew every frame).
            var (name, read) = BenchLevels.Resolve(args.Length > 0 ? args[0] : null);
            var ui = engine.GetSystem<UiSystem>();
            ui.TextMeasurer = window.TextMeasurer;
            window.Interface = ui.BuildDrawList;
            engine.Scenes.LoadNow(BenchLevels.Scene(read, drive: true));
            var driver = engine.FindObjectOfType<BenchLevels.Driver>(includeInactive: false) ?? throw new InvalidOperationException("The level did not build.");
            for (var i = 0; i < 3000 && !driver.InPlay; i++)
            {
                engine.Tick(1f / 60f);
                window.Draw(engine);
            }
            Measure(engine, window, "render-level", into =>
            {
                into.AddRange(ui.BuildDrawList());
                engine.GetSystem<RenderWorld>().CollectUi(into);
                return into.Count;
            }, name);
            return 0;
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static void Measure(Engine engine, GameWindow window, string prefix, Func<List<UiDrawCommand>, int>? collectUi, string? name = null)
    {
        var world = engine.GetSystem<RenderWorld>();

        void OurFrame()
        {
            engine.Tick(1f / 60f);
            window.Draw(engine);
        }

        for (var i = 0; i < Warmup; i++)
            OurFrame();
        var plain = new PlainLoop(window, world, collectUi);

        for (var i = 0; i < 30; i++)
            plain.Frame();
        var ours = new List<double>();
        var bare = new List<double>();
        for (var round = 0; round < Rounds; round++)
        {
            Time(OurFrame, ours);
            Time(plain.Frame, bare);
        }
        var oursSorted = ours.Order().ToArray();
        var bareSorted = bare.Order().ToArray();
        Console.WriteLine($"# {name ?? engine.Scenes.ActiveName}: renderers {world.Renderers.Count}, drawn {window.Scene.RenderersDrawn} in {window.Scene.DrawCalls} draw calls and {window.Scene.Triangles} triangles last frame, {window.Width}x{window.Height}");
        Timing.Print(prefix + "-frame-median-ms", Timing.Median(oursSorted));
        Timing.Print(prefix + "-frame-p95-ms", Timing.Percentile(oursSorted, 0.95));
        Timing.Print(prefix + "-plain-median-ms", Timing.Median(bareSorted));
        Timing.Print(prefix + "-overhead-ratio", Timing.Median(oursSorted) / Timing.Median(bareSorted));
        plain.Dispose();
    }

    private static void Time(Action frame, List<double> into)
    {
        for (var i = 0; i < FramesPerRound; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frame();
            into.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }
}
