/*
 * Plays the built-in levels in rotation on a headless host until a budget of simulated frames is
 * spent. Each session loads a level, waits for its briefing, taps it closed, then feeds random
 * keys and taps until its time runs out or the scene changes. Session frames go through the local
 * Step, which Tap also receives, so they count against the budget. Results go to standard output
 * as "key: value" lines, diagnostics to standard error.
 */
using System.Globalization;
using System.Numerics;
using DigHaul.Content;
using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Bench;

/// <summary>
/// Every level the game has, played in turn headless by a player who mashes: driving and arm keys
/// and taps anywhere on the screen, each held for a random time. Counts what the frame's guard
/// caught, poses that went non-finite, and how the managed heap grew from the first level to the last.
/// </summary>
internal static class SoakSuite
{
    /// <summary>
    /// Each key is pressed and timed on its own, so several can be down at once, opposite
    /// directions included.
    /// </summary>
    private static readonly Key[] Keys =
    [
        Key.S, Key.W, Key.A, Key.D, Key.Up, Key.Down, Key.Left, Key.Right,
        Key.R, Key.F, Key.Q, Key.E, Key.T, Key.G, Key.H, Key.C,
    ];

    public static int Run(string[] args)
    {
        var minutes = Args.Double(args, "--minutes", 60);
        // One generator picks the session lengths, keys and taps, so a seed repeats the same
        // sequence of draws.
        var random = new Random(Args.Int(args, "--seed", 15));
        using var host = new HeadlessHost(registerContent: GameContent.Register);
        host.Engine.Scenes.LoadsInGameTime = true;
        host.Load("0");
        // These frames bypass Step, so reaching the menu costs nothing from the budget.
        if (!host.RunUntil(() => host.Engine.Scenes.ActiveIndex == SceneIndex.Main_Menu, 60 * 30))
            throw new InvalidOperationException("The first scene did not open the menu.");

        var levels = Enumerable.Range(1, SceneIndex.Levels).Where(LevelReader.HasBuiltIn).ToArray();
        // Simulated time, not wall time: at a frame time of 1/60 s, 60 minutes is 216,000 frames.
        var budget = (long)(minutes * 60 / host.FrameTime);
        long frames = 0;
        var sessions = 0;
        var nanPoses = 0;
        var wins = 0;
        var started = 0;
        var travelled = 0f;
        var losses = 0;
        // Zero in coldHeap or firstHeap means that reading has not been taken yet.
        long coldHeap = 0;
        long firstHeap = 0;
        long lastHeap = 0;
        // Frames left for each key that is down; a key is in here only while pressed.
        var held = new Dictionary<Key, int>();
        // Frames until the pointer lifts; zero means it is up.
        var pointerFor = 0;
        var pointerAt = Vector2.Zero;

        void Step()
        {
            host.Engine.Tick(host.FrameTime);
            frames++;
        }

        // Loading and briefing waits do not check the budget, so the last session can run a little
        // past it.
        while (frames < budget)
        {
            var level = levels[sessions % levels.Length];
            sessions++;
            host.Engine.MakeCurrent();
            Clock.TimeScale = 1;
            // A win's NEXT may have asked for a level not built yet: close its notice as a player would.
            if (Loading_Manager.Instance!.Coming_Soon is { ActiveSelf: true })
            {
                Loading_Manager.Instance.Close_Coming_Soon();
                for (var i = 0; i < 60 * 10 && host.Engine.Scenes.ActiveIndex != SceneIndex.Main_Menu; i++)
                    Step();
            }
            Loading_Manager.Instance.Load_Level(SceneIndex.Level(level), 0.1f, true);
            var scene = SceneIndex.Level(level);
            // Gives up after 2,400 frames; the session then carries on with whatever is there, and
            // the checks below report what went wrong.
            for (var i = 0; i < 60 * 40 && !(host.Engine.Scenes.ActiveIndex == scene && GameObject.FindObjectOfType<Mission_Brief>() is { Can_Close: true }); i++)
                Step();
            if (GameObject.FindObjectOfType<Mission_Brief>() is { } brief)
            {
                // A tap can land in the frame a stray panel of the last session still routes; a player taps again.
                for (var tries = 0; tries < 5 && !brief.Mission_Started; tries++)
                    Tap(host, brief.GameObject, Step);
                // A session whose briefing stays open is logged but still played, so started can
                // be lower than sessions.
                if (brief.Mission_Started)
                    started++;
                else
                    Console.Error.WriteLine($"session {sessions}: level {level}'s briefing did not close (can close: {brief.Can_Close}, loading {Loading_Manager.Instance!.Loading_Screen.ActiveSelf}, black {Loading_Manager.Instance.Black_Screen.ActiveSelf}, button {Loading_Manager.Instance.Button_Screen.ActiveSelf}, time scale {Clock.TimeScale}, scene \"{host.Engine.Scenes.ActiveName}\", frame {frames}, under the tap: {Hit(host, brief.GameObject)})");
            }
            else
            {
                Console.Error.WriteLine($"session {sessions}: level {level} did not show its briefing (scene \"{host.Engine.Scenes.ActiveName}\")");
            }

            // The heap at the same moment of the first level's visits (its briefing just closed). The
            // first visit comes before any other level has filled the caches of shared meshes and
            // sounds, so growth counts from the visit after a whole round to the last one.
            if (level == levels[0])
            {
                var heap = GC.GetTotalMemory(forceFullCollection: true);
                // With three levels, session 1 sets coldHeap, session 4 sets firstHeap, and
                // sessions 7, 10 and so on move only lastHeap.
                if (coldHeap == 0)
                    coldHeap = heap;
                else if (firstHeap == 0)
                    firstHeap = heap;
                lastHeap = heap;
            }

            // Between 60 and 180 simulated seconds, cut short where the budget ends.
            var length = (long)((60 + random.NextDouble() * 120) / host.FrameTime);
            var end = Math.Min(budget, frames + length);
            // Objects already reported this session, so one that stays broken counts once and not
            // at every scan.
            var broken = new HashSet<GameObject>();
            // Travel is the straight line from here to the camera's place at the end, so driving
            // out and back adds little.
            var cameraFrom = GameObject.MainCamera?.Transform.Position ?? Vector3.Zero;
            while (frames < end && host.Engine.Scenes.ActiveIndex == scene)
            {
                foreach (var k in Keys)
                {
                    if (held.TryGetValue(k, out var left))
                    {
                        // The count drops once a frame and the key lifts on the frame after it
                        // reaches zero: a draw of 3 keeps it down for 4 frames.
                        if (left <= 0)
                        {
                            host.Input.Release(k);
                            held.Remove(k);
                        }
                        else
                        {
                            held[k] = left - 1;
                        }
                    }
                    else if (random.NextDouble() < 0.01)
                    {
                        host.Input.Press(k);
                        held[k] = random.Next(3, 180);
                    }
                }
                // Lifts where it went down, so the press is a tap and not a drag. The frame that
                // lifts it cannot start another, because the second branch is skipped.
                if (pointerFor > 0 && --pointerFor == 0)
                    host.Input.PointerUp(pointerAt);
                else if (pointerFor == 0 && random.NextDouble() < 0.004)
                {
                    pointerAt = new Vector2(random.Next(0, 1280), random.Next(0, 720));
                    pointerFor = random.Next(3, 60);
                    host.Input.PointerDown(pointerAt);
                }
                Step();
                // Walks the objects only on every 30th frame, to keep the scan's cost down.
                if (frames % 30 == 0)
                {
                    foreach (var o in host.Engine.Objects)
                    {
                        var p = o.Transform.Position;
                        if (!(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)) && broken.Add(o))
                        {
                            nanPoses++;
                            Console.Error.WriteLine($"non-finite pose: \"{o.Name}\" in level {level} at frame {frames}");
                        }
                    }
                }
            }
            // The panels are read once, at the session's end; a session that has already left the
            // level counts as neither won nor lost.
            if (host.Engine.Scenes.ActiveIndex == scene && GameObject.MainCamera?.GetComponent<UI_Manager>() is { } ui)
            {
                if (ui.Canvas_Win?.ActiveInHierarchy == true)
                    wins++;
                else if (ui.Canvas_Lose?.ActiveInHierarchy == true)
                    losses++;
            }
            if (GameObject.MainCamera is { } cam)
                travelled += Vector3.Distance(cam.Transform.Position, cameraFrom);
            // Nothing may stay down into the next level. The Step after the releases runs a frame
            // with them before the next load is asked for.
            foreach (var k in held.Keys)
                host.Input.Release(k);
            held.Clear();
            if (pointerFor > 0)
                host.Input.PointerUp(pointerAt);
            pointerFor = 0;
            Step();
        }

        Print("soak-minutes", (frames * host.FrameTime / 60).ToString("F1", CultureInfo.InvariantCulture));
        Print("soak-sessions", sessions.ToString(CultureInfo.InvariantCulture));
        Print("soak-sessions-started", started.ToString(CultureInfo.InvariantCulture));
        Print("soak-camera-travel-m", travelled.ToString("F0", CultureInfo.InvariantCulture));
        Print("soak-sessions-won", wins.ToString(CultureInfo.InvariantCulture));
        Print("soak-sessions-lost", losses.ToString(CultureInfo.InvariantCulture));
        Print("soak-exceptions", host.Engine.GuardedErrors.ToString(CultureInfo.InvariantCulture));
        Print("soak-nan-poses", nanPoses.ToString(CultureInfo.InvariantCulture));
        // Stays 0 until the first level has had a second visit. From 40 MB cold to 50 MB then, it
        // prints 25.0.
        Print("soak-managed-warm-up-pct", (firstHeap == 0 ? 0 : 100.0 * (firstHeap - coldHeap) / coldHeap).ToString("F1", CultureInfo.InvariantCulture));
        Print("soak-managed-growth-pct", (firstHeap == 0 ? 0 : 100.0 * (lastHeap - firstHeap) / firstHeap).ToString("F1", CultureInfo.InvariantCulture));
        // Only the first line of each of the first five errors, leaving out any lines that follow
        // it in the entry.
        foreach (var line in host.Engine.Log.Lines.Where(l => l.StartsWith("Error:", StringComparison.Ordinal)).Take(5))
            Console.Error.WriteLine(line.Split('\n')[0]);
        // Zero whatever was counted: exceptions, bad poses and heap growth show only in the
        // printed values.
        return 0;
    }

    private static void Print(string key, string value) => Console.WriteLine($"{key}: {value}");

    /// <summary>
    /// Names what a tap at the element's centre would reach, as a path from the root down, to show
    /// what covers a briefing that will not close. The path is empty when nothing is hit.
    /// </summary>
    private static string Hit(HeadlessHost host, GameObject element)
    {
        var corners = element.GetComponent<RectTransform>()!.GetScreenCorners();
        var hit = host.Engine.GetSystem<UiSystem>().Raycast((corners[0] + corners[2]) / 2f);
        var path = new List<string>();
        for (var t = hit?.Transform; t is not null; t = t.Parent)
            path.Insert(0, t.GameObject.Name);
        return $"{string.Join("/", path)} at {(corners[0] + corners[2]) / 2f}";
    }

    private static void Tap(HeadlessHost host, GameObject element, Action step)
    {
        var corners = element.GetComponent<RectTransform>()!.GetScreenCorners();
        // Midpoint of two opposite corners: (100, 100) and (300, 200) give (200, 150).
        var p = (corners[0] + corners[2]) / 2f;
        host.Input.PointerDown(p);
        // A frame runs between down and up so the interface sees the press before the release; the
        // second step lets the release act before the caller checks its effect.
        step();
        host.Input.PointerUp(p);
        step();
    }
}
