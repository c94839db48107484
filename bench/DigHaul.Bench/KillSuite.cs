using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using DigHaul.Content;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Raylib;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Bench;

/// <summary>
/// The game in a real window on level 1, driven by scripted input and writing its state twice a
/// second, killed with SIGKILL at random moments. After each kill the saved state must read back
/// whole and hold the last generation the game reported flushed (or the one it was writing).
/// </summary>
internal static class KillSuite
{
    private const string GenerationKey = "Kill_Generation";

    public static int Run(string[] args)
    {
        var runs = Args.Int(args, "--runs", 200);
        var random = new Random(Args.Int(args, "--seed", 15));
        if (!GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("The kill suite opens the game's window: run it on a display, for example under xvfb-run -a.");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("dighaul-kill-").FullName;
        var damaged = 0;
        var lost = 0;
        var noStart = 0;
        long flushes = 0;
        for (var run = 0; run < runs; run++)
        {
            var info = new ProcessStartInfo(Environment.ProcessPath!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add("kill-child");
            info.ArgumentList.Add(data);
            info.ArgumentList.Add(random.Next().ToString(CultureInfo.InvariantCulture));
            using var child = Process.Start(info)!;
            var last = -1L;
            using var first = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line && line.StartsWith("flushed ", StringComparison.Ordinal))
                {
                    Interlocked.Exchange(ref last, long.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture));
                    Interlocked.Increment(ref flushes);
                    first.Set();
                }
            };
            var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
            child.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                    errors.Enqueue(line);
            };
            child.BeginOutputReadLine();
            child.BeginErrorReadLine();
            var waited = Stopwatch.StartNew();
            while (!first.Wait(100) && !child.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
            }
            if (!first.IsSet)
            {
                noStart++;
                if (!child.HasExited)
                    child.Kill();
                child.WaitForExit();
                Console.Error.WriteLine($"run {run}: the game wrote nothing (exit {(child.HasExited ? child.ExitCode : -1)}): {string.Join(" / ", errors.TakeLast(5))}");
                continue;
            }
            // Somewhere in the first seconds of play: the briefing, the first driving, a flush under way.
            Thread.Sleep(TimeSpan.FromMilliseconds(random.Next(0, 6000)));
            child.Kill();
            child.WaitForExit();
            var reported = Interlocked.Read(ref last);

            using var log = new Logger(null, toStandardError: false);
            var store = new IntStore(Path.Combine(data, "saved-state.json"), log);
            if (store.Condition != StoreCondition.Fine)
            {
                damaged++;
                Console.Error.WriteLine($"run {run}: the saved state was {store.Condition} after the kill: {string.Join(" / ", log.Lines)}");
                continue;
            }
            var g = store.GetInt(GenerationKey, -1);
            if (g < reported || g > reported + 1)
            {
                lost++;
                Console.Error.WriteLine($"run {run}: the saved state holds generation {g}, the game had reported {reported} flushed");
            }
        }
        Directory.Delete(data, recursive: true);
        Console.WriteLine($"kill-runs: {runs.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kill-flushes: {flushes.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kill-no-start: {noStart.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kill-damaged: {damaged.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kill-lost: {lost.ToString(CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>The child: the game's window on level 1 with scripted play, until it is killed.</summary>
    public static int Child(string[] args)
    {
        var data = args[0];
        var random = new Random(int.Parse(args[1], CultureInfo.InvariantCulture));
        using var engine = new Engine(new EngineOptions { DataFolder = data, LogToStandardError = false });
        GameContent.Register(engine);
        GameContent.DirectLevel = 1;
        using var window = GameWindow.Open(new WindowOptions { Sound = false }, engine.Log);
        window.Attach(engine);
        var ui = engine.GetSystem<UiSystem>();
        ui.TextMeasurer = window.TextMeasurer;
        window.Interface = ui.BuildDrawList;
        engine.InputSource = new Player(engine, random);
        engine.Scenes.LoadNow(engine.Scenes.Find("0")!);
        return window.Run(engine);
    }

    /// <summary>Scripted play, and the heartbeat: a new generation written and flushed every half second.</summary>
    private sealed class Player(Engine engine, Random random) : IInputSource
    {
        private static readonly Key[] Keys = [Key.S, Key.W, Key.A, Key.D, Key.Up, Key.Down, Key.Left, Key.Right, Key.R, Key.F, Key.Q, Key.E, Key.T, Key.G, Key.H];
        private readonly ScriptedInput script = new();
        private readonly Dictionary<Key, int> held = new();
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private TimeSpan nextFlush = TimeSpan.FromSeconds(0.5);
        private TimeSpan nextTap = TimeSpan.FromSeconds(2);
        private bool pointerDown;
        private long generation = -1;

        public void Poll(InputFrame frame)
        {
            foreach (var k in Keys)
            {
                if (held.TryGetValue(k, out var left))
                {
                    if (left <= 0)
                    {
                        script.Release(k);
                        held.Remove(k);
                    }
                    else
                    {
                        held[k] = left - 1;
                    }
                }
                else if (random.NextDouble() < 0.01)
                {
                    script.Press(k);
                    held[k] = random.Next(3, 120);
                }
            }
            // A tap in the middle of the screen every two seconds: it shows and closes the briefing.
            var centre = new Vector2(640, 360);
            if (pointerDown)
            {
                script.PointerUp(centre);
                pointerDown = false;
            }
            else if (clock.Elapsed >= nextTap)
            {
                script.PointerDown(centre);
                pointerDown = true;
                nextTap += TimeSpan.FromSeconds(2);
            }
            script.Poll(frame);

            if (clock.Elapsed < nextFlush)
                return;
            nextFlush = clock.Elapsed + TimeSpan.FromSeconds(0.5);
            if (generation < 0)
                generation = engine.Store.GetInt(GenerationKey, 0);
            generation++;
            engine.Store.SetInt(GenerationKey, (int)generation);
            engine.Store.SetInt(SaveKeys.Rate_Us_Count, (int)(generation % 3));
            engine.Store.Flush();
            if (engine.Store.Condition == StoreCondition.Fine)
            {
                Console.Out.WriteLine("flushed " + generation.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
    }
}
