using DigHaul.Content;
using DigHaul.Content.Autopilot;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Controls;
using DigHaul.Game.Settings;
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
        var settings = LoadSettings(host.Engine, options, dataFolder);
        AdSettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), host.Engine);
        ControlsLayout.Setting = options.Controls ?? ControlsLayout.ParseSetting(settings.Controls) ?? ControlsSetting.Auto;
        var scene = StartScene(host.Engine, options);
        if (scene is null)
            return 2;
        host.Engine.Scenes.LoadsInGameTime = true;
        host.Engine.Scenes.LoadNow(scene);
        if (options.Autoplay)
            return Autoplay.RunHeadless(host, options.Frames);
        host.RunFrames(options.Frames ?? 1);
        host.Engine.Log.Info($"Ran {host.Engine.Clock.FrameCount} frames of \"{host.Engine.Scenes.ActiveName}\" with no window (world {WorldDigest.Of(host.Engine)}).");
        return 0;
    }

    private static int RunWindow(CommandLine options, string dataFolder)
    {
        using var engine = new Engine(new EngineOptions { DataFolder = dataFolder, LogToStandardError = true });
        GameContent.Register(engine);
        // A bad scene name is reported first, with or without a display.
        var scene = StartScene(engine, options);
        if (scene is null)
            return 2;
        // Checked before the window opens: opening a window with no display ends the process outright.
        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine(GameWindow.NoDisplayMessage);
            return 1;
        }
        var settings = LoadSettings(engine, options, dataFolder);
        AdSettingsFile.Load(Path.Combine(AppContext.BaseDirectory, "settings.json"), engine);
        var size = options.Window ?? (settings.Width, settings.Height);
        ControlsLayout.Setting = options.Controls ?? ControlsLayout.ParseSetting(settings.Controls) ?? ControlsSetting.Auto;
        var quality = DigHaul.Platform.Rendering.RenderQuality.Parse(settings.Quality);
        engine.GetSystem<DigHaul.Platform.Rendering.RenderWorld>().Quality.Level = quality ?? DigHaul.Platform.Rendering.QualityLevel.Medium;
        using var window = GameWindow.Open(new WindowOptions
        {
            Width = size.Width,
            Height = size.Height,
            Borderless = settings.WindowMode == WindowMode.Borderless && options.Window is null,
            VSync = settings.VSync,
            TargetFps = settings.FrameCap,
        }, engine.Log);
        window.Attach(engine);
        var ui = engine.GetSystem<UiSystem>();
        ui.TextMeasurer = window.TextMeasurer;
        window.Interface = ui.BuildDrawList;
        engine.Scenes.LoadsInGameTime = options.Frames is not null;
        engine.Scenes.LoadNow(scene);
        if (options.Autoplay)
            Autopilot.Install(engine, continueAfterWin: true);
        return window.Run(engine, new RunOptions
        {
            Frames = options.Frames,
            ScreenshotPath = options.Screenshot,
            FixedFrameTime = options.Frames is null ? null : ScriptedFrameTime,
            // Each level picks its own quality once its briefing has closed (a town is heavier than a sand
            // pit); a scripted run keeps medium, so its pictures are the same on any machine.
            MeasureQualityWhen = quality is null && options.Frames is null ? () => LevelInPlay(engine) : null,
        });
    }

    /// <summary>
    /// The settings: the defaults shipped beside the executable, then the player's file in the
    /// config folder (under --data-dir when given), which the settings screen saves back.
    /// </summary>
    internal static GameSettings LoadSettings(Engine engine, CommandLine options, string dataFolder)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, GameSettings.FileName);
        var path = Path.Combine(GameSettings.Folder(options.DataDir is null ? null : dataFolder), GameSettings.FileName);
        var settings = GameSettings.Load(shipped, path, engine.Log);
        settings.FilePath = path;
        settings.ApplyVolumes(engine.GetSystem<DigHaul.Platform.Audio.AudioSystem>());
        GameSettings.Current = settings;
        Bindings.Current = settings.Bindings;
        LinkSettings.Apply(settings);
        return settings;
    }

    private static bool LevelInPlay(Engine engine) =>
        engine.Scenes.ActiveName is var scene && (scene.StartsWith("level-", StringComparison.Ordinal) || scene == "user-level")
        && GameObject.FindObjectOfType<DigHaul.Game.Missions.Mission_Brief>() is null;

    /// <summary>The scene to begin with: the one asked for, else the first scene of the game.</summary>
    internal static SceneDefinition? StartScene(Engine engine, CommandLine options)
    {
        // --level N starts at the first scene as a player would, which then goes straight to level N through the loader.
        GameContent.DirectLevel = options.Level;
        if (options.LevelFile is { } path && !LevelCheck.Install(engine, path, options.Headless))
            return null;
        var name = options.Scene ?? "0";
        var scene = engine.Scenes.Find(name);
        if (scene is not null)
            return scene;
        if (options.Scene is null && options.Level is null && options.LevelFile is null)
            return engine.Scenes.Find("empty");
        Console.Error.WriteLine($"DigHaul: there is no scene '{name}'. Scenes: {string.Join(", ", engine.Scenes.All.Select(s => s.Name).Order())}");
        Console.Error.WriteLine(CommandLine.Usage);
        return null;
    }
}
