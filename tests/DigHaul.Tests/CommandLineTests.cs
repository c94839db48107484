namespace DigHaul.Tests;

/// <summary>The built game's command line and settings file, run as a player's shell runs it.</summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dighaul-cli-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private GameProcess.Result Game(params string[] arguments) =>
        GameProcess.Run("dotnet", [GameProcess.GameDll, .. arguments],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["XDG_CONFIG_HOME"] = Path.Combine(folder, "config") }, TimeSpan.FromSeconds(60));

    [Theory]
    [InlineData("--levle 3", "unknown option '--levle'; did you mean --level?")]
    [InlineData("--frames 99999999999 --headless", "--frames 99999999999 is too large")]
    [InlineData("--screenshot shot --frames 3", "--screenshot needs a file name ending in .png")]
    [InlineData("--level=31", "--level needs a level number from 1 to 30")]
    [InlineData("--level", "--level needs a level number from 1 to 30")]
    [InlineData("--window=10x10", "--window needs a size")]
    [InlineData("--level 2 --scene yard", "give either --scene or --level")]
    // With no display the bad name is still what the player hears about, not the display.
    [InlineData("--scene nosuch", "there is no scene 'nosuch'")]
    public void A_bad_command_line_exits_2_with_its_reason_first(string arguments, string reason)
    {
        var run = Game(arguments.Split(' '));
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("DigHaul: " + reason, run.Errors, StringComparison.Ordinal);
    }

    [Fact]
    public void Option_equals_value_forms_run_the_game()
    {
        var run = Game("--headless", "--frames=3", "--scene=yard", $"--data-dir={Path.Combine(folder, "data")}", "--controls=keys");
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Ran 3 frames of \"yard\"", run.Errors, StringComparison.Ordinal);
        // No display: the window path says so plainly, with its own code.
        Assert.Equal(1, Game("--scene", "yard").ExitCode);
    }

    [Theory]
    [InlineData("[1,2,3]")]
    [InlineData("5")]
    [InlineData("null")]
    [InlineData("{ \"window\": ")]
    public void A_settings_file_that_is_not_a_settings_object_is_reported_and_the_game_runs(string content)
    {
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), content);
        var run = Game("--headless", "--frames", "2", "--data-dir", data);
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("settings.json: the file", run.Errors, StringComparison.Ordinal);
        // The player's file is left as it was: nothing they wrote is lost.
        Assert.Equal(content, File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    [Fact]
    public void Check_level_exits_0_for_a_playable_file_and_2_with_its_problems_otherwise()
    {
        var good = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "..", "..", "..", "..", "..", "docs", "examples", "my-level.json");
        var ok = Game("--check-level", good);
        Assert.True(ok.ExitCode == 0, ok.Errors);
        Assert.Contains("playable: level 1, \"Back Yard Dig\"", ok.Output, StringComparison.Ordinal);

        var bad = Path.Combine(folder, "bad level.json");
        File.WriteAllText(bad, File.ReadAllText(good).Replace("\"par_time\": 150", "\"par_time\": -1", StringComparison.Ordinal));
        var refused = Game("--check-level", bad);
        Assert.Equal(2, refused.ExitCode);
        Assert.StartsWith("bad level.json: par_time: must be a number of seconds above 0", refused.Errors, StringComparison.Ordinal);
        // A path is only a path: no shell, no globbing, and a folder is named as one.
        Assert.Contains("no file '" + Path.Combine(folder, "*.json") + "'", Game("--check-level", Path.Combine(folder, "*.json")).Errors, StringComparison.Ordinal);
        Assert.Equal(2, Game("--check-level", folder).ExitCode);
        // Played headless, the same lines come out and the run ends with the same code.
        var played = Game("--level-file", bad, "--headless", "--frames", "10", "--data-dir", Path.Combine(folder, "data"));
        Assert.Equal(2, played.ExitCode);
        Assert.Contains("bad level.json: par_time: must be", played.Errors, StringComparison.Ordinal);
    }
}
