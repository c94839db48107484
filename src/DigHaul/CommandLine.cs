using System.Globalization;
using DigHaul.Content.Vehicles;

namespace DigHaul;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed class CommandLine
{
    public const string Usage =
        """
        Usage: DigHaul [options]
          --scene NAME        start in a scene: an index 0 to 32, or a named scene (look, yard, sandbox, ...)
          --level N           start level N (1 to 30) through the loader
          --headless          run with no window (needs --frames)
          --frames N          run N frames, then exit
          --screenshot FILE   with --frames: save a PNG of the window after the last frame, then exit
          --data-dir DIR      keep saved state, log and screenshots in DIR
          --window WxH        open the window at this size (such as 1600x900), over settings.json
          --controls LOOK     on-screen controls: auto (key strip, pads once the mouse is used), keys or touch
          --autoplay          with --level: the autopilot plays it (headless: exits 0 on a win, 3 otherwise)
          --help              show this text
        """;

    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public bool Help { get; private set; }
    public bool Autoplay { get; private set; }
    public (int Width, int Height)? Window { get; private set; }
    public ControlsSetting? Controls { get; private set; }

    /// <summary>Parses the arguments; on a bad one returns null and a one-line reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var c = new CommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return args[++i];
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    c.Help = true;
                    break;
                case "--autoplay":
                    c.Autoplay = true;
                    break;
                case "--headless":
                    c.Headless = true;
                    break;
                case "--scene":
                    c.Scene = Value();
                    if (string.IsNullOrWhiteSpace(c.Scene))
                        return Fail("--scene needs a scene index or name", out error);
                    break;
                case "--level":
                    if (!TryInt(Value(), 1, 30, out var level))
                        return Fail("--level needs a level number from 1 to 30", out error);
                    c.Level = level;
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, 10_000_000, out var frames))
                        return Fail("--frames needs a positive number of frames", out error);
                    c.Frames = frames;
                    break;
                case "--screenshot":
                    c.Screenshot = Value();
                    if (string.IsNullOrWhiteSpace(c.Screenshot))
                        return Fail("--screenshot needs a file name", out error);
                    break;
                case "--data-dir":
                    c.DataDir = Value();
                    if (string.IsNullOrWhiteSpace(c.DataDir))
                        return Fail("--data-dir needs a folder", out error);
                    break;
                case "--window":
                    if (!TrySize(Value(), out var size))
                        return Fail("--window needs a size such as 1280x720 (320x240 to 16384x16384)", out error);
                    c.Window = size;
                    break;
                case "--controls":
                    c.Controls = ControlsLayout.ParseSetting(Value());
                    if (c.Controls is null)
                        return Fail("--controls needs auto, keys or touch", out error);
                    break;
                default:
                    return Fail($"unknown option '{a}'", out error);
            }
        }
        if (c.Autoplay && c.Level is null)
            return Fail("--autoplay needs --level N", out error);
        if (c.Headless && c.Frames is null && !c.Autoplay)
            return Fail("--headless needs --frames N", out error);
        if (c.Screenshot is not null && c.Headless)
            return Fail("--screenshot needs a window; leave out --headless", out error);
        if (c.Screenshot is not null && c.Frames is null)
            return Fail("--screenshot needs --frames N", out error);
        if (c.Scene is not null && c.Level is not null)
            return Fail("give either --scene or --level, not both", out error);
        return c;
    }

    private static bool TrySize(string? text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text?.Split('x', 'X');
        if (parts is not [var w, var h] || !TryInt(w, 320, 16384, out var width) || !TryInt(h, 240, 16384, out var height))
            return false;
        size = (width, height);
        return true;
    }

    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    private static CommandLine? Fail(string reason, out string error)
    {
        error = reason;
        return null;
    }
}
