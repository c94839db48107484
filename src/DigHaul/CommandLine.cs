/*
 * Turns the argument list into a checked CommandLine, or into null and a one-line reason. Parse
 * builds the library's options from Table, lets the library split the arguments, then hands flags
 * to Set and values to Apply, which checks each and stores it. Only when every value is good does
 * Parse test the combinations, so those checks can rely on a non-null property being in range. The
 * first problem found ends the parse, and Needs and Unknown word the usual reasons.
 */
using System.CommandLine;
using System.Globalization;
using DigHaul.Content.Vehicles;

namespace DigHaul;

/// <summary>What the player or a script asked for on the command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The limits in this text are typed by hand: a change to the level range, MaxFrames or an
    /// option's words must be made here as well as in Apply and Needs.
    /// </summary>
    public const string Usage =
        """
        Usage: DigHaul [options]     (each option also takes its value as --option=value)
          --scene NAME        start in a scene: an index (0 first, 1 menu, N + 1 level N) or a name (look, yard, sandbox, ...)
          --level N           start level N (1 to 30) through the loader
          --level-file PATH   play your own level file (see docs/level-format.md); a bad file says what is wrong
          --check-level PATH  check a level file without opening the window: exit 0 when playable, 2 with its problems
          --headless          run with no window (needs --frames)
          --frames N          run N frames (1 to 10000000), then exit
          --screenshot FILE   with --frames: save a PNG (FILE ends in .png) of the window after the last frame, then exit
          --data-dir DIR      keep saved state, settings, log and screenshots in DIR
          --window WxH        open the window at this size (such as 1600x900), over the settings
          --controls LOOK     on-screen controls: auto (key strip, pads once the mouse is used), keys or touch
          --autoplay          with --level or --level-file: the autopilot plays it (headless: exits 0 on a win, 3 otherwise)
          --help              show this text
        """;

    public const int MaxFrames = 10_000_000;

    /// <summary>
    /// Null here, or false for a flag, means the option was not given; the combination checks in
    /// Parse depend on that.
    /// </summary>
    public string? Scene { get; private set; }
    public int? Level { get; private set; }
    public string? LevelFile { get; private set; }
    public string? CheckLevel { get; private set; }
    public bool Headless { get; private set; }
    public bool Autoplay { get; private set; }
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? DataDir { get; private set; }
    public bool Help { get; private set; }
    public (int Width, int Height)? Window { get; private set; }
    public ControlsSetting? Controls { get; private set; }

    // The option table: one line per option; a new option is one more entry here and a case in Apply.
    private static readonly (string Name, string[] Aliases, bool Flag)[] Table =
    [
        ("--help", ["-h"], true),
        ("--headless", [], true),
        ("--autoplay", [], true),
        ("--scene", [], false),
        ("--level", [], false),
        ("--level-file", [], false),
        ("--check-level", [], false),
        ("--frames", [], false),
        ("--screenshot", [], false),
        ("--data-dir", [], false),
        ("--window", [], false),
        ("--controls", [], false),
    ];

    /// <summary>Parses the arguments; on a bad one returns null and a one-line reason.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var command = new Command("DigHaul");
        // Kept by name so that the second pass over Table can ask the result about the same option
        // objects.
        var options = new Dictionary<string, Option>();
        foreach (var (name, aliases, flag) in Table)
        {
            // Values are taken as plain strings, numbers included, so that Apply does the checking
            // and a bad one is reported in this class's own words.
            Option option = flag ? new Option<bool>(name, aliases) : new Option<string>(name, aliases);
            options[name] = option;
            command.Options.Add(option);
        }
        var result = command.Parse(args);
        if (result.UnmatchedTokens.Count > 0 || result.Errors.Count > 0)
        {
            // Unmatched words go before the library's errors, because Unknown can suggest the
            // option that was meant. Only the first is reported.
            if (result.UnmatchedTokens.Count > 0)
                return Fail(Unknown(result.UnmatchedTokens[0]), out error);
            var message = result.Errors[0].Message;
            // A value that is missing: say which option wanted it, in the words the checks below use.
            foreach (var (name, _, flag) in Table)
            {
                // The quotes are part of the search: without them a message about '--level-file'
                // would also match --level, which stands earlier in the table. A message that
                // names no valued option is passed on as it is.
                if (!flag && message.Contains($"'{name}'", StringComparison.Ordinal))
                    return Fail(Needs(name), out error);
            }
            return Fail(message, out error);
        }

        var c = new CommandLine();
        // Values are applied in table order, not in the order typed: "--frames x --level 99"
        // complains of --level.
        foreach (var (name, _, flag) in Table)
        {
            var option = options[name];
            if (result.GetResult(option) is null)
                continue;
            if (flag)
            {
                c.Set(name, result.GetValue((Option<bool>)option));
                continue;
            }
            var value = result.GetValue((Option<string>)option);
            if (c.Apply(name, value) is { } problem)
                return Fail(problem, out error);
        }
        // Two chains are needed because ?? cannot mix the string options with the integer ones.
        // Options that start nothing by themselves, such as --data-dir, are let through.
        if (c.CheckLevel is not null && (c.Scene ?? c.LevelFile ?? c.Screenshot) is not null || c.CheckLevel is not null && (c.Level ?? c.Frames) is not null
            || c.CheckLevel is not null && (c.Headless || c.Autoplay))
            return Fail("--check-level checks a file and starts nothing: give it on its own", out error);
        if (c.LevelFile is not null && (c.Scene is not null || c.Level is not null))
            return Fail("give --level-file on its own, without --scene or --level", out error);
        if (c.Autoplay && c.Level is null && c.LevelFile is null)
            return Fail("--autoplay needs --level N (or --level-file PATH)", out error);
        // Autoplay may leave the count out, since Autoplay.RunHeadless puts in its own limit of
        // 216,000 frames when it gets null.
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

    /// <summary>
    /// A new flag in Table needs its branch here, not in Apply, which sees only options with a
    /// value; a name without a branch is ignored.
    /// </summary>
    private void Set(string name, bool on)
    {
        if (name == "--help")
            Help = on;
        else if (name == "--headless")
            Headless = on;
        else if (name == "--autoplay")
            Autoplay = on;
    }

    /// <summary>Takes one option's value; returns why it is not good, or null.</summary>
    private string? Apply(string name, string? value)
    {
        // A value beginning with two dashes is taken for an option typed where the value should
        // be, so "--scene=--foo" is answered with what --scene needs. This holds for paths as
        // well.
        if (string.IsNullOrWhiteSpace(value) || value.StartsWith("--", StringComparison.Ordinal))
            return Needs(name);
        switch (name)
        {
            case "--scene":
                Scene = value;
                return null;
            case "--level":
                if (!TryInt(value, 1, 30, out var level))
                    return Needs(name);
                Level = level;
                return null;
            case "--level-file":
                LevelFile = value;
                return null;
            case "--check-level":
                CheckLevel = value;
                return null;
            case "--frames":
                // Parsed as a long so that a count beyond the int range, such as 3000000000, is
                // still called too large. Zero, and digits too long even for a long, fall through
                // to the general message below.
                if (long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var big) && big > MaxFrames)
                    return $"--frames {value} is too large: at most {MaxFrames.ToString(CultureInfo.InvariantCulture)} frames";
                if (!TryInt(value, 1, MaxFrames, out var frames))
                    return Needs(name);
                Frames = frames;
                return null;
            case "--screenshot":
                // The ending may be in either case, but there must be a name before it:
                // "shots/.png" is refused.
                if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || Path.GetFileNameWithoutExtension(value).Length == 0)
                    return $"--screenshot needs a file name ending in .png (not '{value}')";
                Screenshot = value;
                return null;
            case "--data-dir":
                DataDir = value;
                return null;
            case "--window":
                if (!TrySize(value, out var size))
                    return Needs(name);
                Window = size;
                return null;
            case "--controls":
                Controls = ControlsLayout.ParseSetting(value);
                return Controls is null ? Needs(name) : null;
            // Reached when a valued option is in Table but has no case above.
            default:
                return $"unknown option '{name}'";
        }
    }

    /// <summary>
    /// Shared by a missing value, found in Parse, and a bad one, found in Apply, so both read the
    /// same.
    /// </summary>
    private static string Needs(string name) => name switch
    {
        "--scene" => "--scene needs a scene index or name",
        "--level" => "--level needs a level number from 1 to 30",
        "--level-file" => "--level-file needs the path of a level file",
        "--check-level" => "--check-level needs the path of a level file",
        "--frames" => "--frames needs a positive number of frames",
        "--screenshot" => "--screenshot needs a file name",
        "--data-dir" => "--data-dir needs a folder",
        "--window" => "--window needs a size such as 1280x720 (320x240 to 16384x16384)",
        "--controls" => "--controls needs auto, keys or touch",
        _ => $"{name} needs a value",
    };

    /// <summary>"unknown option '--levle'; did you mean --level?" when one option is close enough.</summary>
    private static string Unknown(string token)
    {
        var text = $"unknown option '{token}'";
        // Cuts off an attached value, so "--levle=3" is compared as "--levle".
        var bare = token.Split('=', ':')[0];
        var best = Table.Select(t => t.Name).MinBy(n => Distance(bare, n));
        // Up to two edits are allowed, or a third of the name's length if that is more: 2 for
        // --level, 4 for --screenshot. "--levle" is two replaced letters from --level, so it gets
        // the hint.
        return best is not null && Distance(bare, best) <= Math.Max(2, best.Length / 3) ? $"{text}; did you mean {best}?" : text;
    }

    /// <summary>
    /// Counts the fewest single-letter insertions, removals and replacements that turn a into b,
    /// keeping one row of the usual table. A swap of neighbours counts as two. With an empty a the
    /// result is b's length.
    /// </summary>
    private static int Distance(string a, string b)
    {
        var row = Enumerable.Range(0, b.Length + 1).ToArray();
        for (var i = 1; i <= a.Length; i++)
        {
            var diagonal = row[0];
            row[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                // The old value is saved before it is overwritten: it is the diagonal neighbour of
                // the next column.
                var above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>
    /// Needs exactly two parts around an x of either case: "1600x900" gives (1600, 900), while
    /// "1600x900x2" and "200x900" fail. On failure the size stays at its default.
    /// </summary>
    private static bool TrySize(string? text, out (int Width, int Height) size)
    {
        size = default;
        var parts = text?.Split('x', 'X');
        if (parts is not [var w, var h] || !TryInt(w, 320, 16384, out var width) || !TryInt(h, 240, 16384, out var height))
            return false;
        size = (width, height);
        return true;
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators such as "+5" or
    /// "1,000" fail. When the range check fails, value still holds the number read, so use it only
    /// on true.
    /// </summary>
    private static bool TryInt(string? text, int min, int max, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Sets the reason and gives back null, so that Parse can leave in a single return statement.
    /// </summary>
    private static CommandLine? Fail(string reason, out string error)
    {
        error = reason;
        return null;
    }
}
