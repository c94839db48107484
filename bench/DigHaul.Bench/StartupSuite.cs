using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using DigHaul.Content;
using DigHaul.Platform;
using DigHaul.Platform.Raylib;
using DigHaul.Platform.UI;

namespace DigHaul.Bench;

/// <summary>
/// Start-up: the game's own process from its start to its first frame and to the menu (as the
/// game logs them), a level's load in the window from the request to its first frame (the first
/// load of a process, and again), and the peak memory of a game process playing the level.
/// Argument: a level number or file, the heaviest built-in level by default. Needs a display
/// (xvfb-run) and the game built in Release.
/// </summary>
internal static partial class StartupSuite
{
    private const int Processes = 5;

    [GeneratedRegex("Scene \"(?<scene>[^\"]+)\" first drawn (?<ms>\\d+) ms")]
    private static partial Regex FirstDrawn();

    public static int Run(string[] args)
    {
        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("The start-up suite needs a display: run it under xvfb-run -a.");
            return 1;
        }
        var game = GameDll();
        if (game is null)
        {
            Console.Error.WriteLine("Build the game first: dotnet build -c Release src/DigHaul");
            return 1;
        }
        var argument = args.Length > 0 ? args[0] : null;
        var (name, read) = BenchLevels.Resolve(argument);

        var firstFrames = new List<double>();
        var menus = new List<double>();
        for (var i = 0; i < Processes; i++)
        {
            // The first scene holds its title a few seconds before the menu.
            var (scenes, _) = RunGame(game, ["--frames", "300"]);
            if (scenes.Count == 0)
                throw new InvalidOperationException("The game logged no frame.");
            firstFrames.Add(scenes[0].Ms);
            if (scenes.FirstOrDefault(s => s.Scene == "menu") is { Scene: not null } menu)
                menus.Add(menu.Ms);
        }
        var (loadCold, loadWarm) = LevelLoad(read);
        var level = argument is not null && !int.TryParse(argument, CultureInfo.InvariantCulture, out _) ? null : (argument ?? BenchLevels.Heaviest().ToString(CultureInfo.InvariantCulture));
        double peak = double.NaN;
        if (level is not null)
            (_, peak) = RunGame(game, ["--level", level, "--frames", "600"]);

        Console.WriteLine($"# {name}; {Processes} game processes; first frame and menu as the game logs them from its process start");
        Timing.Print("startup-first-frame-ms", Timing.Median(firstFrames.Order().ToArray()));
        if (menus.Count > 0)
            Timing.Print("startup-menu-ms", Timing.Median(menus.Order().ToArray()));
        Timing.Print("startup-level-load-ms", loadCold);
        Timing.Print("startup-level-reload-ms", loadWarm);
        if (level is null)
            Console.WriteLine("# startup-peak-rss-mb: only for a built-in level (the game opens levels by number)");
        else
            Timing.Print("startup-peak-rss-mb", peak);
        return 0;
    }

    private static string? GameDll()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "DigHaul", "bin", "Release", "net10.0", "DigHaul.dll");
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>Runs the game to its end; the scenes it logged as first drawn, and its peak resident memory in MB.</summary>
    private static (List<(string Scene, double Ms)> Scenes, double PeakMb) RunGame(string game, string[] args)
    {
        var data = Directory.CreateTempSubdirectory("dighaul-startup-");
        try
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(game);
            foreach (var a in args)
                info.ArgumentList.Add(a);
            info.ArgumentList.Add("--data-dir");
            info.ArgumentList.Add(data.FullName);
            var scenes = new List<(string, double)>();
            using var process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
            process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line && FirstDrawn().Match(line) is { Success: true } m)
                {
                    lock (scenes)
                        scenes.Add((m.Groups["scene"].Value, double.Parse(m.Groups["ms"].Value, CultureInfo.InvariantCulture)));
                }
            };
            process.OutputDataReceived += (_, _) => { };
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            long peak = 0;
            while (!process.WaitForExit(20))
            {
                try
                {
                    process.Refresh();
                    peak = Math.Max(peak, process.PeakWorkingSet64);
                }
                catch (InvalidOperationException)
                {
                    break;
                }
            }
            process.WaitForExit();
            lock (scenes)
                return (scenes.ToList(), peak / (1024.0 * 1024.0));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>The level loaded in a window as the loader does it, from the request to the end of its first frame: the first time in the process, then again.</summary>
    private static (double Cold, double Warm) LevelLoad(Func<Content.Levels.LevelFile> read)
    {
        var data = Directory.CreateTempSubdirectory("dighaul-startup-");
        try
        {
            using var engine = new Engine(new EngineOptions { DataFolder = data.FullName, LogToStandardError = false });
            GameContent.Register(engine);
            using var window = GameWindow.Open(new WindowOptions { Width = 1280, Height = 720, TargetFps = 0, Resizable = false, Sound = false }, engine.Log);
            window.Attach(engine);
            var ui = engine.GetSystem<UiSystem>();
            ui.TextMeasurer = window.TextMeasurer;
            window.Interface = ui.BuildDrawList;
            // As the game does when it starts at its title: the level code warms up in the background
            // while the menu is up, and a player asks for a level once the menu is there to ask from.
            var warmedUp = "";
            var warmUp = Content.Scenes.LevelWarmUp.Start(m => warmedUp = m);
            engine.Scenes.LoadNow(engine.Scenes.Find("menu") ?? throw new InvalidOperationException("There is no menu scene."));
            var menuFrames = 0;
            for (; menuFrames < 30 || warmUp.IsAlive; menuFrames++)
            {
                engine.Tick(1f / 60f);
                window.Draw(engine);
            }
            warmUp.Join();
            Console.WriteLine($"# {warmedUp}, the menu up for {menuFrames} frames meanwhile");
            var cold = Load(engine, window, read);
            engine.Scenes.LoadNow(engine.Scenes.Find("menu")!);
            for (var i = 0; i < 30; i++)
            {
                engine.Tick(1f / 60f);
                window.Draw(engine);
            }
            var warm = Load(engine, window, read);
            // Where a load goes: preparing off the main thread, then building the scene.
            var start = Stopwatch.GetTimestamp();
            var prepared = Content.Scenes.LevelScenes.Prepare(read, null);
            var prepare = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            start = Stopwatch.GetTimestamp();
            engine.Scenes.LoadNow(new SceneDefinition { Name = "bench-level", Prepare = _ => prepared, Build = Content.Scenes.LevelScenes.Build });
            var build = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"# a warm load: {prepare:0} ms preparing, {build:0} ms building"));
            return (cold, warm);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static double Load(Engine engine, GameWindow window, Func<Content.Levels.LevelFile> read)
    {
        var start = Stopwatch.GetTimestamp();
        var load = engine.Scenes.LoadAsync(BenchLevels.Scene(read, drive: false));
        double prepared = 0;
        var frames = 0;
        while (true)
        {
            if (prepared == 0 && load.Work is { IsCompleted: true })
                prepared = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var tick = Stopwatch.GetTimestamp();
            engine.Tick(1f / 60f);
            var ticked = Stopwatch.GetElapsedTime(tick).TotalMilliseconds;
            var draw = Stopwatch.GetTimestamp();
            window.Draw(engine);
            var drawn = Stopwatch.GetElapsedTime(draw).TotalMilliseconds;
            frames++;
            if (load.IsDone)
            {
                var total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                Console.WriteLine(FormattableString.Invariant($"# load: prepared after {prepared:0} ms, {frames} frames; the last frame's tick (building) {ticked:0} ms and draw {drawn:0} ms; {total:0} ms in all"));
                return total;
            }
        }
    }
}
