using DigHaul.Content;
using DigHaul.Platform;

namespace DigHaul;

/// <summary>Starts the engine with the game's content and runs it, with or without a window.</summary>
internal static class GameHost
{
    public static int Run(CommandLine options, string dataFolder)
    {
        if (options.Headless)
            return RunHeadless(options, dataFolder);
        // The window backend arrives with the presentation work; until then the game runs headless.
        return RunHeadless(options, dataFolder, framesIfUnset: 120);
    }

    private static int RunHeadless(CommandLine options, string dataFolder, int? framesIfUnset = null)
    {
        using var host = new HeadlessHost(dataFolder, GameContent.Register, logToStandardError: true);
        var scene = StartScene(host.Engine, options);
        if (scene is null)
            return 2;
        host.Engine.Scenes.LoadNow(scene);
        host.RunFrames(options.Frames ?? framesIfUnset ?? 1);
        host.Engine.Log.Info($"Ran {host.Engine.Clock.FrameCount} frames of \"{host.Engine.Scenes.ActiveName}\" with no window.");
        return 0;
    }

    /// <summary>The scene to begin with: the one asked for, else the first scene of the game.</summary>
    internal static SceneDefinition? StartScene(Engine engine, CommandLine options)
    {
        var name = options.Scene ?? (options.Level is { } level ? (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : "0");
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
