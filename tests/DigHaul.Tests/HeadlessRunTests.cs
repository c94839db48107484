/*
 * Runs the built game with --headless and reads the summary it writes to standard error. One test
 * compares the world value of repeated runs, the other starts the game on a broken saved state.
 * Run gives each game a data folder under the shared temporary folder, which Dispose deletes.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace DigHaul.Tests;

/// <summary>The executable's headless runs: they reach the level asked for and give the same frames every time.</summary>
public sealed partial class HeadlessRunTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dighaul-headless-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private GameProcess.Result Run(string data, params string[] arguments) =>
        GameProcess.Run("dotnet", [GameProcess.GameDll, "--headless", .. arguments, "--data-dir", Path.Combine(folder, data)],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void The_same_arguments_reach_the_level_and_end_on_the_same_world(int level)
    {
        // The scene name pads the level to two digits, so level 5 is expected as "level-05".
        var name = "level-" + level.ToString("00", CultureInfo.InvariantCulture);
        var worlds = new List<string>();
        for (var run = 0; run < 3; run++)
        {
            // A data folder per run, such as "5-0" and "5-1", keeps anything one run saves from
            // changing the next.
            var result = Run($"{level}-{run}", "--frames", "1200", "--level", level.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(0, result.ExitCode);
            var summary = Summary().Match(result.Errors);
            Assert.True(summary.Success, result.Errors);
            Assert.Equal(name, summary.Groups["scene"].Value);
            worlds.Add(summary.Groups["world"].Value);
        }
        // One distinct value remains only when all three runs ended on the same world.
        Assert.Single(worlds.Distinct());
    }

    [Fact]
    public void A_damaged_saved_state_is_kept_aside_and_the_game_runs_on()
    {
        var data = Path.Combine(folder, "damaged");
        Directory.CreateDirectory(data);
        // The JSON stops after a colon, so it cannot be parsed.
        File.WriteAllText(Path.Combine(data, "saved-state.json"), "{\"format\":1,\"values\":{\"Total_Levels\":");
        var result = Run("damaged", "--frames", "60");
        Assert.Equal(0, result.ExitCode);
        Assert.Contains("could not be read", result.Errors, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(data, "saved-state.json.damaged-*"));
    }

    /// <summary>
    /// The frame count is part of the pattern and must match the --frames value passed above.
    /// </summary>
    [GeneratedRegex("Ran 1200 frames of \"(?<scene>[^\"]+)\" with no window \\(world (?<world>[0-9a-f]+)\\)")]
    private static partial Regex Summary();
}
