using DigHaul.Content;
using DigHaul.Content.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Raylib;
using DigHaul.Platform.UI;

namespace DigHaul;

/// <summary>Starts the engine with the game's content and runs it, with or without a window.</summary>
internal static class GameHost
{
    /// <summary>Scripted window runs (--frames) advance by a fixed 1/60 s, so a screenshot shows the same frame on any machine.</summary>
    private const float ScriptedFrameTime = 1f / 60f;

    public static int Run(CommandLine options, string dataFolder)
    {
        if (options.Headless)
            return RunHeadless(options, dataFolder);
        return RunWindow(options, dataFolder);
    }

    private static int RunHeadless(CommandLine options, string dataFolder)
    {
        using var host = new HeadlessHost(dataFolder, GameContent.Register, logToStandardError: true);
        var settings = Path.Combine(AppContext.BaseDirectory, "settings.json");
        LinkSettings.Load(settings, host.Engine.Log);
        ControlsLayout.Setting = options.Controls ?? WindowSettings.LoadControls(settings, host.Engine.Log);
        var scene = StartScene(host.Engine, options);
        if (scene is null)
            return 2;
        host.Engine.Scenes.LoadsInGameTime = true;
        host.Engine.Scenes.LoadNow(scene);
        host.RunFrames(options.Frames ?? 1);
        host.Engine.Log.Info($"Ran {host.Engine.Clock.FrameCount} frames of \"{host.Engine.Scenes.ActiveName}\" with no window (world {WorldDigest.Of(host.Engine)}).");
        return 0;
    }

    private static int RunWindow(CommandLine options, string dataFolder)
    {
        // Checked before anything else: opening a window with no display ends the process outright.
        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine(GameWindow.NoDisplayMessage);
            return 1;
        }
        using var engine = new Engine(new EngineOptions { DataFolder = dataFolder, LogToStandardError = true });
        GameContent.Register(engine);
        var scene = StartScene(engine, options);
        if (scene is null)
            return 2;
        var settings = Path.Combine(AppContext.BaseDirectory, "settings.json");
        var size = options.Window is { } asked ? new WindowSettings(asked.Width, asked.Height) : WindowSettings.Load(settings, engine.Log);
        ControlsLayout.Setting = options.Controls ?? WindowSettings.LoadControls(settings, engine.Log);
        LinkSettings.Load(settings, engine.Log);
        using var window = GameWindow.Open(new WindowOptions { Width = size.Width, Height = size.Height }, engine.Log);
        window.Attach(engine);
        var ui = engine.GetSystem<UiSystem>();
        ui.TextMeasurer = window.TextMeasurer;
        window.Interface = ui.BuildDrawList;
        engine.Scenes.LoadsInGameTime = options.Frames is not null;
        engine.Scenes.LoadNow(scene);
        return window.Run(engine, new RunOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FixedFrameTime = options.Frames is null ? null : ScriptedFrameTime,
        });
    }

    /// <summary>The scene to begin with: the one asked for, else the first scene of the game.</summary>
    internal static SceneDefinition? StartScene(Engine engine, CommandLine options)
    {
        // --level N starts at the first scene as a player would, which then goes straight to level N through the loader.
        GameContent.DirectLevel = options.Level;
        var name = options.Scene ?? "0";
        var scene = engine.Scenes.Find(name);
        if (scene is not null)
            return scene;
        if (options.Scene is null && options.Level is null)
            return engine.Scenes.Find("empty");
        Console.Error.WriteLine($"DigHaul: there is no scene '{name}'. Scenes: {string.Join(", ", engine.Scenes.All.Select(s => s.Name).Order())}");
        Console.Error.WriteLine(CommandLine.Usage);
        return null;
    }
}
