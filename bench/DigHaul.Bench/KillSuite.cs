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
/// The game in a real window on level 1 (on a virtual screen of the suite's own), driven by
/// scripted input and writing its state twice a second, killed with SIGKILL at random moments. After each kill the saved state must read back
/// whole and hold the last generation the game reported flushed (or the one it was writing).
/// </summary>
internal static class KillSuite
{
    private const string GenerationKey = "Kill_Generation";

    /// <summary>How long a game may take from its start to its first flush before the run counts as one that never started.</summary>
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(60);

    public static int Run(string[] args)
    {
        var runs = Args.Int(args, "--runs", 200);
        var random = new Random(Args.Int(args, "--seed", 15));
        // A virtual screen of the suite's own, unless told to use the one it runs on: it lives for
        // the whole suite and no other program's screen can stand in for it or vanish under it.
        using var screen = args.Contains("--use-display") ? null : VirtualScreen.Start();
        if (screen is not null)
            Console.WriteLine("kill-display: " + screen.Display);
        // (The variables set for the games are not seen by this process's own X library: with a
        // screen of its own the suite trusts the server that told its number.)
        if (screen is null && !GameWindow.HasDisplay())
        {
            Console.Error.WriteLine("The kill suite opens the game's window: it needs Xvfb on the PATH (apt-get install xvfb), or a display with --use-display.");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("dighaul-kill-").FullName;
        var damaged = 0;
        var lost = 0;
        var noStart = 0;
        long flushes = 0;
        var starts = new List<double>();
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
            var waited = Stopwatch.StartNew();
            using var child = Process.Start(info)!;
            var last = -1L;
            var stage = "the process started";
            using var first = new ManualResetEventSlim();
            child.OutputDataReceived += (_, e) =>
            {
                if (e.Data is not { } line)
                    return;
                if (line.StartsWith("flushed ", StringComparison.Ordinal))
                {
                    Interlocked.Exchange(ref last, long.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture));
                    Interlocked.Increment(ref flushes);
                    first.Set();
                }
                else if (line.StartsWith("stage ", StringComparison.Ordinal))
                {
                    stage = line["stage ".Length..];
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
            while (!first.Wait(100) && !child.HasExited && waited.Elapsed < StartLimit)
            {
            }
            if (!first.IsSet)
            {
                noStart++;
                var exited = child.HasExited;
                if (!exited)
                    child.Kill();
                child.WaitForExit();
                Console.Error.WriteLine($"run {run}: the game wrote nothing in {waited.Elapsed.TotalSeconds:0} s ({(exited ? $"it exited with {child.ExitCode}" : "still running")}; last stage: {stage}; "
                    + $"screen {(screen is null ? "not ours" : screen.Alive ? "up" : "gone")}): {string.Join(" / ", errors.TakeLast(5))}");
                continue;
            }
            starts.Add(waited.Elapsed.TotalSeconds);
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
        starts.Sort();
        Console.WriteLine($"kill-runs: {runs.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kill-flushes: {flushes.ToString(CultureInfo.InvariantCulture)}");
        if (starts.Count > 0)
        {
            Console.WriteLine(FormattableString.Invariant($"kill-start-s-median: {starts[starts.Count / 2]:0.0}"));
            Console.WriteLine(FormattableString.Invariant($"kill-start-s-max: {starts[^1]:0.0}"));
        }
        Console.WriteLine($"kill-no-start: {noStart.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kill-damaged: {damaged.ToString(CultureInfo.InvariantCulture)}");
        Console.WriteLine($"kill-lost: {lost.ToString(CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>
    /// An Xvfb server that picks its own free display number (-displayfd) and tells it: no other
    /// program choosing a number at the same moment can end up on the same screen, as two
    /// parallel "xvfb-run -a" can. The suite's games run on it; it goes when the suite ends.
    /// </summary>
    private sealed class VirtualScreen : IDisposable
    {
        private readonly Process server;

        private VirtualScreen(Process server, string display)
        {
            this.server = server;
            Display = display;
        }

        public string Display { get; }

        public bool Alive => !server.HasExited;

        /// <summary>Starts the server and points this process (and the games it starts) at it; null when there is no Xvfb.</summary>
        public static VirtualScreen? Start()
        {
            var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
                info.ArgumentList.Add(a);
            Process server;
            try
            {
                server = Process.Start(info)!;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return null;
            }
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // The number comes once the server listens.
            var line = server.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { Length: > 0 } number)
            {
                if (!server.HasExited)
                    server.Kill();
                server.Dispose();
                return null;
            }
            var display = ":" + number.Trim();
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // The server was started without an authority file: it takes local connections as they come.
            Environment.SetEnvironmentVariable("XAUTHORITY", null);
            return new VirtualScreen(server, display);
        }

        public void Dispose()
        {
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }

    /// <summary>The child: the game's window on level 1 with scripted play, until it is killed.</summary>
    public static int Child(string[] args)
    {
        var data = args[0];
        var random = new Random(int.Parse(args[1], CultureInfo.InvariantCulture));
        using var engine = new Engine(new EngineOptions { DataFolder = data, LogToStandardError = false });
        GameContent.Register(engine);
        GameContent.DirectLevel = 1;
        Stage("the content is registered");
        using var window = GameWindow.Open(new WindowOptions { Sound = false }, engine.Log);
        Stage("the window is open");
        window.Attach(engine);
        var ui = engine.GetSystem<UiSystem>();
        ui.TextMeasurer = window.TextMeasurer;
        window.Interface = ui.BuildDrawList;
        engine.InputSource = new Player(engine, random);
        engine.Scenes.LoadNow(engine.Scenes.Find("0")!);
        Stage("the first scene is built");
        return window.Run(engine);
    }

    /// <summary>How far the game's start has come, for the suite's message when it never writes.</summary>
    private static void Stage(string what)
    {
        Console.Out.WriteLine("stage " + what);
        Console.Out.Flush();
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

        private bool polled;
        private StoreCondition? toldCondition;

        public void Poll(InputFrame frame)
        {
            if (!polled)
            {
                polled = true;
                Stage("the first frame runs");
            }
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
            if (engine.Store.Condition != StoreCondition.Fine && toldCondition != engine.Store.Condition)
            {
                toldCondition = engine.Store.Condition;
                Stage($"the saved state is {engine.Store.Condition}: {engine.Store.Notice}");
            }
            if (engine.Store.Condition == StoreCondition.Fine)
            {
                Console.Out.WriteLine("flushed " + generation.ToString(CultureInfo.InvariantCulture));
                Console.Out.Flush();
            }
        }
    }
}
