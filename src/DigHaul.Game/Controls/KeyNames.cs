using System.Text.RegularExpressions;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Controls;

/// <summary>How keys and pad controls are written on screen and in the settings file.</summary>
public static partial class KeyNames
{
    /// <summary>
    /// A level's text with each {Action} (an action's name, such as {HandBrake}) turned into the key
    /// the player has bound to it, so a page that says which key to press stays true after a rebind.
    /// A name that is no action is left as written (the level reader reports it).
    /// </summary>
    public static string Fill(string text, Bindings bindings) =>
        text.Contains('{') ? ActionToken().Replace(text, m => ActionNamed(m.Groups[1].Value) is { } action ? bindings.CapText(action) : m.Value) : text;

    /// <summary>The {names} in a text that name no action.</summary>
    public static IEnumerable<string> UnknownActions(string text) =>
        ActionToken().Matches(text).Where(m => ActionNamed(m.Groups[1].Value) is null).Select(m => m.Value);

    private static PlayerAction? ActionNamed(string name) =>
        Enum.TryParse<PlayerAction>(name, out var action) && Enum.IsDefined(action) ? action : null;

    [GeneratedRegex(@"\{([A-Za-z]\w*)\}")]
    private static partial Regex ActionToken();

    /// <summary>As a key cap shows it: "S", "↑", "Esc".</summary>
    public static string Cap(Key key) => key switch
    {
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.Enter => "Enter",
        Key.Backspace => "Bksp",
        Key.LeftShift => "LShift",
        Key.RightShift => "RShift",
        Key.LeftControl => "LCtrl",
        Key.RightControl => "RCtrl",
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>As the pad's face shows it.</summary>
    public static string Pad(PadControl control) => control switch
    {
        PadControl.None => "-",
        PadControl.LeftShoulder => "LB",
        PadControl.RightShoulder => "RB",
        PadControl.LeftTrigger => "LT",
        PadControl.RightTrigger => "RT",
        PadControl.LeftStickLeft => "L stick \u2190",
        PadControl.LeftStickRight => "L stick \u2192",
        PadControl.LeftStickUp => "L stick \u2191",
        PadControl.LeftStickDown => "L stick \u2193",
        PadControl.RightStickLeft => "R stick \u2190",
        PadControl.RightStickRight => "R stick \u2192",
        PadControl.RightStickUp => "R stick \u2191",
        PadControl.RightStickDown => "R stick \u2193",
        PadControl.DpadUp => "D-pad \u2191",
        PadControl.DpadDown => "D-pad \u2193",
        PadControl.DpadLeft => "D-pad \u2190",
        PadControl.DpadRight => "D-pad \u2192",
        _ => control.ToString(),
    };

    /// <summary>A key by its name in the settings file ("W", "Up", "Escape", any case); null when there is none by that name.</summary>
    public static Key? ParseKey(string? text) =>
        Enum.TryParse<Key>(text?.Trim(), ignoreCase: true, out var k) && Enum.IsDefined(k) && !int.TryParse(text, out _) ? k : null;

    public static PadControl? ParsePad(string? text) =>
        Enum.TryParse<PadControl>(text?.Trim(), ignoreCase: true, out var p) && Enum.IsDefined(p) && !int.TryParse(text, out _) ? p : null;
}
