using DigHaul.Platform.Audio;
using DigHaul.Platform.Input;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Dig & Haul";
    public bool Resizable { get; init; } = true;

    /// <summary>Frames per second to hold; 0 runs as fast as the machine draws (benchmarks).</summary>
    public int TargetFps { get; init; } = 60;

    /// <summary>Borderless full screen on the current monitor instead of a window.</summary>
    public bool Borderless { get; init; }

    /// <summary>Wait for the display's vertical sync before showing a frame.</summary>
    public bool VSync { get; init; }

    /// <summary>Open the sound device (a failure only silences the game).</summary>
    public bool Sound { get; init; } = true;
}

/// <summary>How long the window runs, and what it saves at the end.</summary>
public sealed class RunOptions
{
    /// <summary>Stop after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? Frames { get; init; }

    /// <summary>Save a PNG of the last frame here (with <see cref="Frames"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Advance the engine by this much each frame instead of the measured time, so a scripted run comes out the same on any machine.</summary>
    public float? FixedFrameTime { get; init; }

    /// <summary>
    /// True once the scene on screen is one whose frames should pick the drawing quality (the player
    /// left it to the game): each such scene is measured at medium and keeps the level its frames
    /// can hold. Null: never.
    /// </summary>
    public Func<bool>? MeasureQualityWhen { get; init; }
}

/// <summary>
/// The game's window: it draws the scene's cameras and the interface, plays sound, and feeds
/// keys, the mouse and the window size to the engine. F11 switches to full screen and back;
/// F12 saves a screenshot into the data folder.
/// </summary>
public sealed class GameWindow : IDisposable, IWindowControl
{
    /// <summary>What the executable prints when there is no display to open a window on.</summary>
    public const string NoDisplayMessage =
        "DigHaul needs a display; on a machine without one run: xvfb-run -a dotnet run -c Release --project src/DigHaul";

    private readonly Logger log;
    private readonly GpuCache cache;
    private readonly FontLibrary fonts;
    private readonly SceneRenderer scene;
    private readonly UiRenderer ui;
    private readonly RaylibAudio? audio;
    private readonly RaylibInput input = new();
    private readonly List<UiDrawCommand> commands = new();
    private int frameCap;
    private bool disposed;

    private GameWindow(WindowOptions options, Logger log)
    {
        this.log = log;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags((options.Resizable ? ConfigFlags.ResizableWindow : 0) | (options.VSync ? ConfigFlags.VSyncHint : 0));
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (options.Borderless)
            RL.ToggleBorderlessWindowed();
        RL.SetWindowMinSize(640, 360);
        RL.SetExitKey(KeyboardKey.Null);
        // The cap is kept here, not by raylib, which waits inside the end of a frame: the frame's
        // drawing time would then read as the cap's 16.7 ms (the quality pick and the F3 overlay use it).
        RL.SetTargetFPS(0);
        frameCap = options.TargetFps;
        cache = new GpuCache();
        fonts = new FontLibrary(log);
        scene = new SceneRenderer(cache);
        ui = new UiRenderer(cache, fonts);
        if (options.Sound)
            audio = new RaylibAudio(log);
    }

    /// <summary>True when a window can be opened here (on Linux: an X display answers).</summary>
    public static bool HasDisplay() => Native.HasDisplay();

    /// <summary>Opens the window. Check <see cref="HasDisplay"/> first: without a display the process would crash.</summary>
    public static GameWindow Open(WindowOptions options, Logger log)
    {
        if (!HasDisplay())
            throw new InvalidOperationException(NoDisplayMessage);
        return new GameWindow(options, log);
    }

    /// <summary>The window's keys, mouse and size, to hand to the engine.</summary>
    public IInputSource Input => input;

    /// <summary>The sound device, or silence.</summary>
    public IAudioBackend Audio => audio is { Ready: true } ? audio : NullAudioBackend.Instance;

    /// <summary>Measures text as the window draws it, for the interface's layout.</summary>
    public ITextMeasurer TextMeasurer => fonts;

    /// <summary>The interface kit's draw commands for this frame, drawn over the 3D view before the scene's own interface sources.</summary>
    public Func<IReadOnlyList<UiDrawCommand>>? Interface { get; set; }

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    internal GpuCache Cache => cache;

    internal SceneRenderer Scene => scene;

    internal FontLibrary Fonts => fonts;

    /// <summary>Window mode, size, frame cap and sync, changed while the window is open.</summary>
    public void Apply(WindowRequest request)
    {
        var borderless = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (borderless != request.Borderless)
            RL.ToggleBorderlessWindowed();
        // A borderless window covers the monitor: its size is the monitor's, and the size asked for waits for windowed mode.
        if (!request.Borderless && (RL.GetScreenWidth() != request.Width || RL.GetScreenHeight() != request.Height))
            RL.SetWindowSize(request.Width, request.Height);
        if (request.VSync)
            RL.SetWindowState(ConfigFlags.VSyncHint);
        else
            RL.ClearWindowState(ConfigFlags.VSyncHint);
        frameCap = request.TargetFps;
        log.Info(FormattableString.Invariant($"Window: {(request.Borderless ? "borderless full screen" : $"{request.Width} x {request.Height}")}, frame cap {(request.TargetFps == 0 ? "off" : request.TargetFps.ToString(System.Globalization.CultureInfo.InvariantCulture))}, vertical sync {(request.VSync ? "on" : "off")}."));
    }

    /// <summary>Connects the engine to this window's input and sound.</summary>
    public void Attach(Engine engine)
    {
        engine.InputSource = input;
        engine.GetSystem<AudioSystem>().Backend = Audio;
        engine.Services.Window = this;
        var first = true;
        engine.Scenes.Loaded += _ =>
        {
            // Behind every loading screen but the first scene's, the load's garbage goes back to the
            // system before the new scene's first frame uploads its meshes and textures (about 8 MB
            // off a level's peak, for some 10 ms of the load), and so do the native heap's free pages.
            if (!first)
            {
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                Native.TrimNativeHeap();
            }
            first = false;
        };
    }

    /// <summary>Runs frames until the window closes, the game quits or the frame count is reached. Returns the exit code.</summary>
    public int Run(Engine engine, RunOptions? options = null)
    {
        options ??= new RunOptions();
        var frames = 0;
        var drawnGeneration = -1;
        var measureWhen = options.MeasureQualityWhen;
        List<double>? samples = null;
        var measuredGeneration = -1;
        var measuredFrames = 0;
        var frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        while (!RL.WindowShouldClose() && !engine.QuitRequested)
        {
            engine.Tick(options.FixedFrameTime ?? RL.GetFrameTime());
            if (engine.Input.GetKeyDown(Key.F11))
                RL.ToggleBorderlessWindowed();
            frames++;
            var last = options.Frames is { } n && frames >= n;
            string? shot = null;
            if (last && options.ScreenshotPath is { } path)
                shot = path;
            else if (engine.Input.GetKeyDown(Key.F12))
                shot = Path.Combine(engine.DataFolder, $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss}.png");
            var saved = Draw(engine, shot);
            if (samples is null && measureWhen is not null && measuredGeneration != engine.Scenes.Generation && measureWhen())
            {
                measuredGeneration = engine.Scenes.Generation;
                measuredFrames = 0;
                samples = new List<double>();
                engine.GetSystem<RenderWorld>().Quality.Level = QualityLevel.Medium;
            }
            else if (samples is not null && (measuredGeneration != engine.Scenes.Generation || MeasureQuality(engine, ++measuredFrames, samples)))
            {
                samples = null;
            }
            if (engine.Scenes.Generation != drawnGeneration)
            {
                // Start-up and loading times, for the log and the start-up benchmark.
                drawnGeneration = engine.Scenes.Generation;
                var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                log.Info(FormattableString.Invariant($"Scene \"{engine.Scenes.ActiveName}\" first drawn {since.TotalMilliseconds:0} ms after the process started."));
            }
            if (last)
                return shot is null || saved ? 0 : 1;
            if (frameCap > 0)
            {
                var left = 1.0 / frameCap - System.Diagnostics.Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
                if (left > 0)
                    RL.WaitTime(left);
            }
            frameStart = System.Diagnostics.Stopwatch.GetTimestamp();
        }
        return 0;
    }

    // Frames 20 to 80 of the measurement (past a new shader's first uploads), drawn at the medium level; the median decides.
    private bool MeasureQuality(Engine engine, int frame, List<double> samples)
    {
        if (frame < 20)
            return false;
        samples.Add(engine.Stats.DrawMs);
        if (samples.Count < 60)
            return false;
        samples.Sort();
        var median = samples[samples.Count / 2];
        var quality = engine.GetSystem<RenderWorld>().Quality;
        quality.Level = RenderQuality.FromFrameTime(median);
        log.Info(FormattableString.Invariant($"Drawing quality {RenderQuality.Name(quality.Level)} in \"{engine.Scenes.ActiveName}\": its first frames took {median:0.0} ms to draw at medium."));
        return true;
    }

    /// <summary>Draws one frame of the engine's scene and interface; with a path, saves it as a PNG before showing it.</summary>
    public bool Draw(Engine engine, string? screenshotPath = null)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var world = engine.GetSystem<RenderWorld>();
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        RL.BeginDrawing();
        scene.Render(world, width, height);
        commands.Clear();
        if (Interface?.Invoke() is { } list)
            commands.AddRange(list);
        world.CollectUi(commands);
        ui.Draw(commands, height);
        var saved = screenshotPath is not null && Screenshot.Save(screenshotPath, log);
        RL.EndDrawing();
        cache.EndFrame();
        engine.Stats.DrawMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        engine.Stats.DrawCalls = scene.DrawCalls;
        engine.Stats.Triangles = scene.Triangles;
        return saved;
    }

    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        input.Dispose();
        audio?.Dispose();
        ui.Dispose();
        scene.Dispose();
        fonts.Dispose();
        cache.Dispose();
        RL.CloseWindow();
    }
}
