/*
 * Runs the benchmark suite named by the first argument, in any letter case, hands it the remaining
 * arguments and returns its result as the exit code; a missing or unknown name lists the suites on
 * standard error and returns 2.
 */
using DigHaul.Bench;

var suite = args.Length > 0 ? args[0] : "";
var suites = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["frame"] = FrameSuite.Run,
    ["render"] = RenderSuite.Run,
    ["physics"] = PhysicsSuite.Run,
    ["traffic"] = TrafficSuite.Run,
    ["level"] = LevelSuite.Run,
    ["startup"] = StartupSuite.Run,
    ["headless"] = HeadlessSuite.Run,
    ["fuzz"] = FuzzSuite.Run,
    ["scenes"] = ScenesSuite.Run,
    ["soak"] = SoakSuite.Run,
    ["kill"] = KillSuite.Run,
    ["kill-child"] = KillSuite.Child,
};
if (!suites.TryGetValue(suite, out var run))
{
    Console.Error.WriteLine($"Usage: DigHaul.Bench SUITE   (suites: {string.Join(", ", suites.Keys)})");
    return 2;
}
return run(args[1..]);
