/*
 * Builds the settings overlay and edits one settings object in place, so a choice takes effect in
 * memory at once and is written to storage only on closing. Open creates the canvas and the parts
 * that stay, then Show empties the content area and fills it with the chosen page. Value and
 * Controls register a label together with a function that reads its text, and Refresh runs those
 * functions after a change. Binding a key spans several frames: Capture notes what is awaited, and
 * Update reads the input, stores the binding and hands the focus back one frame later.
 */
using System.Globalization;
using DigHaul.Game.Controls;
using DigHaul.Game.Settings;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Input;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>
/// The settings screen, opened over the main menu or the pause panel. Every value is a button that
/// steps to the next choice, so the mouse, the keys (arrows and Enter) and the pad (d-pad and A)
/// all work it; on the controls page a key's button waits for the new key or pad control. BACK
/// (or Escape, or B) saves and closes.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    public enum Page
    {
        Display,
        Sound,
        Controls,
    }

    /// <summary>
    /// Stepped through in this order, wrapping at the end; a stored size that is not listed moves
    /// to the first entry.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(1280, 720), (1600, 900), (1920, 1080), (1024, 576)];
    private static readonly float[] Easings = [0.5f, 1f, 2f];

    /// <summary>
    /// What Refresh rewrites: a button's label and the function that works out its text. Show
    /// empties the list before the labels are destroyed.
    /// </summary>
    private readonly List<(Text Label, Func<string> Value)> values = new();
    /// <summary>
    /// The action names on the controls page, kept so that Refresh can colour them when keys clash.
    /// </summary>
    private readonly List<(PlayerAction Action, Text Name)> rows = new();
    private GameSettings settings = null!;
    private RectTransform content = null!;
    private Text status = null!;
    /// <summary>
    /// The binding being waited for, or null when none is. A Slot equal to Bindings.KeySlots means
    /// the pad control; lower slots are keys.
    /// </summary>
    private (PlayerAction Action, int Slot, Text Label)? capturing;
    /// <summary>
    /// The first frame whose input counts for the capture.
    /// </summary>
    private long captureFrom;
    /// <summary>
    /// The frame at which the focus is released after a capture; 0 means no release is pending.
    /// </summary>
    private long resumeFocusAt;

    public Page Current { get; private set; }

    /// <summary>Called when the screen closes (the pause panel or the menu takes the focus back).</summary>
    public Action? Closed;

    /// <summary>Opens the screen on <paramref name="page"/>; the settings in use are edited and saved on the way out.</summary>
    public static SettingsScreen Open(Page page = Page.Display)
    {
        var canvas = UiBuilder.Canvas("Canvas_Settings", 30);
        var screen = canvas.GameObject.AddComponent<SettingsScreen>();
        // With no current settings, a new object is wrapped around the bindings in use, so the
        // controls page still edits the live ones.
        screen.settings = GameSettings.Current ?? new GameSettings { Bindings = Bindings.Current };
        var shade = UiBuilder.Panel("Panel_Settings", canvas, UiLayout.Fill(), new Color(0f, 0f, 0f, 0.75f));
        var box = UiBuilder.Panel("Box", shade, UiLayout.Centered(1200, 680), Palette.Panel);
        UiBuilder.Label("Title", box, UiLayout.At(UiAnchor.Top, 0, -10, 600, 50), "SETTINGS", 38, color: Palette.Amber, bold: true);
        var tabs = new[] { ("Tab_Display", "DISPLAY", Page.Display), ("Tab_Sound", "SOUND", Page.Sound), ("Tab_Controls", "CONTROLS", Page.Controls) };
        for (var i = 0; i < tabs.Length; i++)
        {
            // The click handler runs long after the loop has ended, when i is past the last tab,
            // so the page is copied for it here.
            var p = tabs[i].Item3;
            UiBuilder.Button(tabs[i].Item1, box, UiLayout.At(UiAnchor.Top, (i - 1) * 220, -66, 200, 48), tabs[i].Item2, () => screen.Show(p), Palette.PanelLight, fontSize: 24, labelColor: Palette.Paper);
        }
        // Only this element is emptied when the page changes; the title, tabs, status line and
        // BACK stay.
        screen.content = UiBuilder.Element("Content", box, UiLayout.Fill(20, 80, 20, 124));
        screen.status = UiBuilder.Label("Status", box, UiLayout.At(UiAnchor.Bottom, -160, 20, 760, 44), "", 19, TextAnchor.MiddleLeft, Palette.Muted);
        UiBuilder.Button("Button_Back", box, UiLayout.At(UiAnchor.BottomRight, -20, 16, 200, 52), "BACK", screen.Close, Palette.Amber, fontSize: 26).IsCancel = true;
        // Must come after content and status are set, because Show uses both.
        screen.Show(page);
        return screen;
    }

    /// <summary>Saves the settings and closes the screen.</summary>
    public void Close()
    {
        settings.Save(Engine.Current.Log);
        // Closing may fall in the frame between a finished capture and its release in Update,
        // which will not run again for this screen, so the focus is freed here.
        Engine.Current.GetSystem<UiSystem>().FocusPaused = false;
        GameObject.Destroy(GameObject);
        Closed?.Invoke();
    }

    /// <summary>
    /// Rebuilds the content from nothing, even when the page asked for is already open.
    /// </summary>
    public void Show(Page page)
    {
        Current = page;
        capturing = null;
        values.Clear();
        rows.Clear();
        // Loops over a copy, so destroying children cannot disturb the list being walked.
        foreach (var child in content.Transform.Children.ToArray())
            GameObject.Destroy(child.GameObject);
        switch (page)
        {
            case Page.Display:
                Value(0, "Window", () => settings.WindowMode == WindowMode.Borderless ? "borderless full screen" : "windowed", () =>
                {
                    settings.WindowMode = settings.WindowMode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed;
                    ApplyWindow();
                });
                Value(1, "Window size", () => $"{settings.Width} x {settings.Height}", () =>
                {
                    // At 1600 x 900 the index is 1 and the next size is entry 2, 1920 x 1080. The
                    // last entry wraps to 0, and an unlisted size gives -1, which also lands on 0.
                    var i = Array.FindIndex(Sizes, s => s.W == settings.Width && s.H == settings.Height);
                    (settings.Width, settings.Height) = Sizes[(i + 1) % Sizes.Length];
                    ApplyWindow();
                });
                Value(2, "Frame cap", () => settings.FrameCap == 0 ? "off" : settings.FrameCap.ToString(CultureInfo.InvariantCulture), () =>
                {
                    // Runs 30, 60, off (0) and back to 30; another stored number also goes to 30.
                    settings.FrameCap = settings.FrameCap switch { 30 => 60, 60 => 0, _ => 30 };
                    ApplyWindow();
                });
                Value(3, "Vertical sync", () => settings.VSync ? "on" : "off", () =>
                {
                    settings.VSync = !settings.VSync;
                    ApplyWindow();
                });
                Value(4, "On-screen controls", () => settings.Controls, () =>
                {
                    // The setting is kept as text and parsed for the layout in use; text that does
                    // not parse counts as Auto.
                    settings.Controls = settings.Controls switch { "auto" => "keys", "keys" => "touch", _ => "auto" };
                    Vehicles.ControlsLayout.Setting = Vehicles.ControlsLayout.ParseSetting(settings.Controls) ?? Vehicles.ControlsSetting.Auto;
                });
                Value(5, "Camera easing", () => settings.CameraEasing.ToString("0.##x", CultureInfo.InvariantCulture), () =>
                {
                    // Compares floats exactly, which works for values taken from this list;
                    // another value gives -1 and so steps to 0.5.
                    var i = Array.IndexOf(Easings, settings.CameraEasing);
                    settings.CameraEasing = Easings[(i + 1) % Easings.Length];
                });
                Value(6, "Drawing quality", () => settings.Quality, () =>
                {
                    settings.Quality = settings.Quality switch { "auto" => "low", "low" => "medium", "medium" => "high", _ => "auto" };
                    // Auto measures at the next start; until then the level in use stays.
                    if (RenderQuality.Parse(settings.Quality) is { } level)
                        Engine.Current.GetSystem<RenderWorld>().Quality.Level = level;
                });
                status.Value = "Window, size, frame cap and sync change at once and are kept for the next start.";
                break;
            case Page.Sound:
                Value(0, "Master volume", () => GameSettings.Percent(settings.MasterVolume), () =>
                {
                    // The stored value changes first, since ApplyVolumes reads it from the
                    // settings; the new level is heard without leaving the screen.
                    settings.MasterVolume = Step(settings.MasterVolume);
                    settings.ApplyVolumes(Engine.Current.GetSystem<AudioSystem>());
                });
                Value(1, "Music volume", () => GameSettings.Percent(settings.MusicVolume), () =>
                {
                    settings.MusicVolume = Step(settings.MusicVolume);
                    settings.ApplyVolumes(Engine.Current.GetSystem<AudioSystem>());
                });
                Value(2, "Effects volume", () => GameSettings.Percent(settings.EffectsVolume), () =>
                {
                    settings.EffectsVolume = Step(settings.EffectsVolume);
                    settings.ApplyVolumes(Engine.Current.GetSystem<AudioSystem>());
                });
                status.Value = "Each press adds 10 %; past 100 % the volume goes back to 0.";
                break;
            case Page.Controls:
                Controls();
                break;
        }
        Refresh();
    }

    /// <summary>The window takes the display page's values at once (there is none to change in a headless run).</summary>
    private void ApplyWindow() =>
        Engine.Current.Services.Window?.Apply(new WindowRequest(settings.Width, settings.Height, settings.WindowMode == WindowMode.Borderless, settings.VSync, settings.FrameCap));

    /// <summary>
    /// Rounds to whole tenths so that repeated additions do not drift: 0.72 becomes 0.82, then 0.8.
    /// From 0.96 the rounding gives 1.1, which is capped at 1, and the next press returns to 0. The
    /// 0.999 allows for a float just short of 1.
    /// </summary>
    private static float Step(float v) => v >= 0.999f ? 0f : MathF.Min(1f, MathF.Round((v + 0.1f) * 10f) / 10f);

    /// <summary>
    /// Adds one button in the given row, counted from the top. A press changes the setting through
    /// next, then refreshes the page's labels, so value has to read the setting afresh and not hold
    /// an old copy.
    /// </summary>
    private void Value(int row, string name, Func<string> value, Action next)
    {
        var button = UiBuilder.Button("Setting_" + row.ToString(CultureInfo.InvariantCulture), content, UiLayout.At(UiAnchor.Top, 0, -row * 64, 700, 54), name, () =>
        {
            next();
            Refresh();
        }, Palette.PanelLight, fontSize: 24, labelColor: Palette.Paper);
        // The label is found by its child name "Text"; renaming that child in the button builder
        // would break this lookup.
        values.Add((button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!, () => $"{name}:  {value()}"));
    }

    /// <summary>
    /// Lays the actions out in two columns, the first ten on the left. Action 12, for example, goes
    /// to column 1, x 580 and y -84. An action's row has its name, its key slots and one pad
    /// button.
    /// </summary>
    private void Controls()
    {
        var actions = Enum.GetValues<PlayerAction>();
        var b = settings.Bindings;
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            var column = i < 10 ? 0 : 1;
            var y = -(i % 10) * 42;
            var x = column * 580;
            var name = UiBuilder.Label("Action_" + GameSettings.Name(action), content, UiLayout.At(UiAnchor.TopLeft, x, y, 190, 38), Title(action), 18, TextAnchor.MiddleLeft, Palette.Paper);
            rows.Add((action, name));
            // The limit is inclusive on purpose: the step past the last key slot makes the pad
            // button.
            for (var slot = 0; slot <= Bindings.KeySlots; slot++)
            {
                // The handlers below outlive the loop and would share its variable, so they get a
                // copy of their own.
                var s = slot;
                var width = slot == Bindings.KeySlots ? 150f : 100f;
                // Created without a handler, because the handler needs the button's label, which
                // exists only afterwards.
                var button = UiBuilder.Button($"Bind_{GameSettings.Name(action)}_{slot}", content, UiLayout.At(UiAnchor.TopLeft, x + 194 + slot * 106, y, width, 38), "-",
                    null, Palette.PanelLight, fontSize: 18, labelColor: Palette.Paper);
                var label = button.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
                button.OnClick.AddListener(() => Capture(action, s, label));
                values.Add((label, () => s == Bindings.KeySlots ? KeyNames.Pad(b.PadFor(action)) : KeyNames.Cap(b.StoredKey(action, s))));
            }
        }
        var toggle = UiBuilder.Button("W_Drives_Forward", content, UiLayout.At(UiAnchor.BottomLeft, 0, 0, 340, 48), "W drives forward", () =>
        {
            b.WDrivesForward = !b.WDrivesForward;
            Refresh();
        }, Palette.PanelLight, fontSize: 20, labelColor: Palette.Paper);
        values.Add((toggle.Transform.Find("Text")!.GameObject.GetComponent<Text>()!, () => "W drives forward:  " + (b.WDrivesForward ? "on" : "off")));
        UiBuilder.Button("Restore_Defaults", content, UiLayout.At(UiAnchor.BottomLeft, 360, 0, 280, 48), "RESTORE DEFAULTS", () =>
        {
            b.RestoreDefaults();
            Refresh();
        }, Palette.PanelLight, fontSize: 20, labelColor: Palette.Paper);
    }

    /// <summary>
    /// Makes a readable name by turning underscores into spaces and raising the first letter, as in
    /// "move_left" to "Move left". The name must not be empty.
    /// </summary>
    private static string Title(PlayerAction action)
    {
        var name = GameSettings.Name(action).Replace('_', ' ');
        return char.ToUpperInvariant(name[0]) + name[1..];
    }

    private void Capture(PlayerAction action, int slot, Text label)
    {
        capturing = (action, slot, label);
        // The press that chose the button is not the new key: listening starts with the next frame.
        captureFrom = Clock.FrameCount + 1;
        // While the focus is paused, arrows or Enter can be taken as the new key without also
        // working the menu.
        Engine.Current.GetSystem<UiSystem>().FocusPaused = true;
        label.Value = slot == Bindings.KeySlots ? "press on pad" : "press a key";
        status.Value = "Press the new key or pad control; Escape keeps the old one, Backspace clears it.";
    }

    protected override void Update()
    {
        // Stands before the capture check, because capturing is already null when the release
        // falls due.
        if (resumeFocusAt > 0 && Clock.FrameCount >= resumeFocusAt)
        {
            resumeFocusAt = 0;
            Engine.Current.GetSystem<UiSystem>().FocusPaused = false;
        }
        if (capturing is not { } c || Clock.FrameCount < captureFrom)
            return;
        var input = Engine.Current.Input;
        var b = settings.Bindings;
        var pad = c.Slot == Bindings.KeySlots;
        var done = false;
        // Escape ends the capture unchanged and Backspace clears the slot, so neither can be bound
        // here. Other keys are stored for a key slot and ignored for a pad slot. The first key
        // that settles it ends the loop.
        foreach (var key in input.KeysDown)
        {
            if (key == Key.Escape)
                done = true;
            else if (key == Key.Backspace)
            {
                if (pad)
                    b.SetPad(c.Action, PadControl.None);
                else
                    b.SetKey(c.Action, c.Slot, Key.None);
                done = true;
            }
            else if (!pad)
            {
                b.SetKey(c.Action, c.Slot, key);
                done = true;
            }
            if (done)
                break;
        }
        if (!done && pad)
        {
            // Walks the enum by value, so the controls from A to RightStickDown must stay
            // contiguous; if two are pressed in one frame, the lower value wins.
            for (var p = PadControl.A; p <= PadControl.RightStickDown; p++)
            {
                if (input.GetPadDown(p))
                {
                    b.SetPad(c.Action, p);
                    done = true;
                    break;
                }
            }
        }
        if (!done)
            return;
        capturing = null;
        // Let go of the pause on the next frame, so this frame's Escape is not also a Back.
        resumeFocusAt = Clock.FrameCount + 1;
        // Replaces the "press a key" prompt with the binding's name, which after Escape is the old
        // one.
        Refresh();
    }

    /// <summary>Rewrites every value and marks the actions whose keys clash.</summary>
    private void Refresh()
    {
        foreach (var (label, value) in values)
            label.Value = value();
        if (Current != Page.Controls)
            return;
        var clashes = new List<string>();
        foreach (var (action, name) in rows)
        {
            var others = settings.Bindings.Conflicts(action).ToList();
            name.Color = others.Count > 0 ? Palette.Red : Palette.Paper;
            // Reports a pair once: if actions 2 and 5 clash only with each other, 2 < 5 adds the
            // line at action 2, and action 5 adds nothing.
            if (others.Count > 0 && action < others[0])
                clashes.Add($"{Title(action)} and {Title(others[0])} share a key");
        }
        // At most two clashes are spelled out; the red names show the rest.
        status.Value = clashes.Count > 0 ? string.Join("; ", clashes.Take(2)) + "." : "Choose a key to change it. No two actions used together share a key.";
    }
}
