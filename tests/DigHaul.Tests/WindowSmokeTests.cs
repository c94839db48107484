using System.Numerics;
using DigHaul.Content.Look;
using DigHaul.Platform;

namespace DigHaul.Tests;

/// <summary>Runs the game in a window on a virtual screen and checks what it drew.</summary>
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("dighaul-window-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A home folder whose sound configuration is a null sink, so sound plays with no sound card.</summary>
    private string HomeWithNullSound()
    {
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default { type null }\n");
        return home;
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Color c, int tolerance = 10)
    {
        var (r, g, b, _) = c.ToBytes();
        return Math.Abs(p.R - r) <= tolerance && Math.Abs(p.G - g) <= tolerance && Math.Abs(p.B - b) <= tolerance;
    }

    [WindowFact]
    public void The_look_scene_draws_the_world_the_right_way_round_with_its_interface_and_minimap()
    {
        var png = Path.Combine(folder, "shots", "look.png");
        string[] arguments = ["-a", "dotnet", GameProcess.GameDll, "--scene", "look", "--screenshot", png, "--frames", "30", "--data-dir", Path.Combine(folder, "data")];
        var environment = new Dictionary<string, string?> { ["HOME"] = HomeWithNullSound() };
        var run = GameProcess.Run("xvfb-run", arguments, environment, TimeSpan.FromSeconds(120));
        // Two virtual screens started at the same moment can pick the same display number; one more try settles it.
        if (run.ExitCode != 0)
            run = GameProcess.Run("xvfb-run", arguments, environment, TimeSpan.FromSeconds(120));
        Assert.True(run.ExitCode == 0, $"The game exited with {run.ExitCode}.\n{run.Output}\n{run.Errors}");
        Assert.True(File.Exists(png), $"No screenshot at {png}.\n{run.Errors}");

        var image = PngImage.Read(png);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Rgba.Length; i += 4 * 97)
            colours.Add(image.Rgba[i] << 16 | image.Rgba[i + 1] << 8 | image.Rgba[i + 2]);
        Assert.True(colours.Count > 500, $"The screenshot has only {colours.Count} colours in its samples.");

        var size = new Vector2(image.Width, image.Height);
        var button = LookScene.ButtonRect(size);
        // The button's corners, clear of its label.
        foreach (var (x, y) in new[] { (button.X + 4, button.Y + 4), (button.X + button.Z - 5, button.Y + 4), (button.X + 4, button.Y + button.W - 5), (button.X + button.Z - 5, button.Y + button.W - 5) })
            Assert.True(Near(image[(int)x, (int)y], LookScene.ButtonColor), $"The button pixel at {x}, {y} is {image[(int)x, (int)y]}.");

        // The camera looks along +Z: the red post at +X stands right of the middle, the blue one at -X left of it.
        double redX = 0, blueX = 0;
        int reds = 0, blues = 0;
        for (var y = 250; y < 600; y++)
        {
            for (var x = 100; x < 1150; x++)
            {
                var p = image[x, y];
                if (Near(p, LookScene.RightPostColor, 40))
                {
                    redX += x;
                    reds++;
                }
                else if (Near(p, LookScene.LeftPostColor, 40))
                {
                    blueX += x;
                    blues++;
                }
            }
        }
        Assert.True(reds > 200 && blues > 200, $"Posts not found: {reds} red and {blues} blue pixels.");
        Assert.True(redX / reds > 700, $"The red post (+X) is at x = {redX / reds:0}, not on the right.");
        Assert.True(blueX / blues < 580, $"The blue post (-X) is at x = {blueX / blues:0}, not on the left.");

        // The marker on layer 10 shows on the minimap and nowhere else: the main camera's mask leaves that layer out.
        var map = LookScene.MinimapRect(size);
        int inMap = 0, outside = 0;
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                if (!Near(image[x, y], LookScene.MarkerColor, 40))
                    continue;
                if (x >= map.X && x < map.X + map.Z && y >= map.Y && y < map.Y + map.W)
                    inMap++;
                else
                    outside++;
            }
        }
        Assert.True(inMap > 20, $"The minimap shows {inMap} marker pixels.");
        Assert.Equal(0, outside);
    }

    [Fact]
    public void With_no_display_the_game_says_how_to_run_it_and_exits_with_an_error()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var run = GameProcess.Run("dotnet", [GameProcess.GameDll, "--scene", "look", "--frames", "1", "--data-dir", Path.Combine(folder, "data")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            TimeSpan.FromSeconds(60));
        Assert.Equal(1, run.ExitCode);
        var lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.Contains("needs a display", line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a", line, StringComparison.Ordinal);
    }
}
