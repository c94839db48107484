/*
 * Starts the built game as a child process with --autoplay and judges it by exit code and printed
 * text alone. GameProcess.Run throws when a run outlasts its time limit, so a hang fails the test.
 * The runs that play a level keep their data in a temporary folder that Dispose deletes.
 */
namespace DigHaul.Tests;

/// <summary>The executable's --autoplay, run as a player or a script runs it.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dighaul-autoplay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Headless_autoplay_wins_the_level_says_so_and_exits_with_zero()
    {
        var run = GameProcess.Run("dotnet", [GameProcess.GameDll, "--level", "1", "--autoplay", "--headless", "--data-dir", Path.Combine(folder, "data")],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));
        Assert.Equal(0, run.ExitCode);
        // Level and par are fixed in the pattern, while time, fuel and condition may be any whole
        // number.
        Assert.Matches(@"autoplay: won level 1 in \d+ s \(par 120 s, fuel \d+ %, condition \d+ %\)", run.Output);
    }

    [Fact]
    public void Headless_autoplay_wins_a_level_file_of_the_players_own()
    {
        // Five steps up lead from net10.0 through the configuration, bin, DigHaul and src folders
        // to the repository root.
        var file = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "..", "..", "..", "..", "..", "docs", "examples", "my-level.json");
        var run = GameProcess.Run("dotnet", [GameProcess.GameDll, "--level-file", file, "--autoplay", "--headless", "--data-dir", Path.Combine(folder, "data")],
            new Dictionary<string, string?>(), TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Matches(@"autoplay: won level 1 in \d+ s \(par 150 s", run.Output);
    }

    [Fact]
    public void Autoplay_with_no_level_is_refused_with_a_reason()
    {
        var run = GameProcess.Run("dotnet", [GameProcess.GameDll, "--autoplay", "--headless"], new Dictionary<string, string?>(), TimeSpan.FromSeconds(60));
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--autoplay needs --level N", run.Errors, StringComparison.Ordinal);
    }
}
