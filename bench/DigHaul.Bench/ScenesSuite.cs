using System.Globalization;
using DigHaul.Content;
using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Game.Flow;
using DigHaul.Platform;

namespace DigHaul.Bench;

/// <summary>
/// Scene changes through the game's loader, headless, across the menu, every level the game has
/// and the garage (once it exists): whatever a visit leaves behind shows at the next return to the menu.
/// </summary>
internal static class ScenesSuite
{
    public static int Run(string[] args)
    {
        var changes = Args.Int(args, "--changes", 1000);
        var random = new Random(Args.Int(args, "--seed", 15));
        using var host = new HeadlessHost(registerContent: GameContent.Register);
        host.Engine.Scenes.LoadsInGameTime = true;
        host.Load("0");
        if (!host.RunUntil(() => host.Engine.Scenes.ActiveIndex == SceneIndex.Main_Menu, 60 * 30))
            throw new InvalidOperationException("The first scene did not open the menu.");

        var places = Enumerable.Range(1, SceneIndex.Levels).Where(LevelReader.HasBuiltIn).Select(SceneIndex.Level).ToList();
        if (host.Engine.Scenes.Has(SceneIndex.Store))
            places.Add(SceneIndex.Store);

        int? firstObjects = null;
        var lastObjects = 0;
        var firstFrom = new Dictionary<int, long>();
        var visited = new HashSet<int>();
        var lastFrom = new Dictionary<int, long>();
        var leaked = 0;
        var menuVisits = 0;
        var failed = 0;
        for (var change = 0; change < changes; change++)
        {
            // Every other change goes back to the menu, as a player does between jobs.
            var target = host.Engine.Scenes.ActiveIndex == SceneIndex.Main_Menu ? places[random.Next(places.Count)] : SceneIndex.Main_Menu;
            var from = host.Engine.Scenes.ActiveIndex;
            if (!Go(host, target))
            {
                failed++;
                continue;
            }
            // A few seconds in the scene, so its routines, delayed calls and physics run.
            host.RunSeconds(0.5f + (float)random.NextDouble() * 2f);
            if (target != SceneIndex.Main_Menu)
                continue;
            menuVisits++;
            host.RunFrames(2);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var objects = host.Engine.Objects.Count();
            var bytes = GC.GetTotalMemory(forceFullCollection: true);
            firstObjects ??= objects;
            leaked = Math.Max(leaked, objects - firstObjects.Value);
            lastObjects = objects;
            // What the scene just left holds on until the next one replaces it (the latest instance
            // of a component, say), so the heap is compared between returns from the same place.
            // Counted once every place has been visited, so shared caches filled on a first visit are not growth.
            visited.Add(from);
            if (visited.Count < places.Count)
                continue;
            if (!firstFrom.ContainsKey(from))
                firstFrom[from] = bytes;
            lastFrom[from] = bytes;
        }

        Print("scenes-changes", changes.ToString(CultureInfo.InvariantCulture));
        Print("scenes-places", places.Count.ToString(CultureInfo.InvariantCulture));
        Print("scenes-menu-visits", menuVisits.ToString(CultureInfo.InvariantCulture));
        Print("scenes-failed-changes", failed.ToString(CultureInfo.InvariantCulture));
        Print("scenes-menu-objects-first", (firstObjects ?? 0).ToString(CultureInfo.InvariantCulture));
        Print("scenes-menu-objects-last", lastObjects.ToString(CultureInfo.InvariantCulture));
        Print("scenes-leaked-objects", leaked.ToString(CultureInfo.InvariantCulture));
        var growth = firstFrom.Keys.Select(k => 100.0 * (lastFrom[k] - firstFrom[k]) / firstFrom[k]).DefaultIfEmpty(0).Max();
        foreach (var k in firstFrom.Keys.Order())
            Console.Error.WriteLine($"menu after scene {k}: first {firstFrom[k] / 1024} KiB, last {lastFrom[k] / 1024} KiB");
        Print("scenes-managed-growth-pct", growth.ToString("F1", CultureInfo.InvariantCulture));
        Print("scenes-guarded-exceptions", host.Engine.GuardedErrors.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static void Print(string key, string value) => Console.WriteLine($"{key}: {value}");

    /// <summary>Asks the loader for a scene as the menu and the result panels do, and waits until it is up with its screens down.</summary>
    private static bool Go(HeadlessHost host, int target)
    {
        host.Engine.MakeCurrent();
        Clock.TimeScale = 1;
        var loader = Loading_Manager.Instance ?? throw new InvalidOperationException("No loader is running.");
        loader.Load_Level(target, 0.1f, target != SceneIndex.Main_Menu && target != SceneIndex.Store);
        return host.RunUntil(() => host.Engine.Scenes.ActiveIndex == target && Loading_Manager.Instance is { } l
            && !l.Loading_Screen.ActiveSelf && !l.Black_Screen.ActiveSelf, 60 * 20);
    }
}
