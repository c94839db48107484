using DigHaul.Game.Controls;
using DigHaul.Platform;
using DigHaul.Platform.CameraRig;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Vehicles;

/// <summary>Which look of the on-screen controls the player asked for.</summary>
public enum ControlsSetting
{
    /// <summary>Key caps until the pointer is used on the controls or the play area, touch pads until a driving key is pressed.</summary>
    Auto,
    Keys,
    Touch,
}

/// <summary>The two looks of the same controls.</summary>
public enum ControlsLook
{
    /// <summary>A low strip of key caps and lever gauges along the bottom edge.</summary>
    Keys,
    /// <summary>The large pads and levers for a finger or the mouse.</summary>
    Touch,
}

/// <summary>
/// Switches the controls canvas between its two looks. Each look only moves and relabels the
/// same elements ("Accelerator", "Left", the levers, ...), so the bindings, the names the game
/// looks up and the press in progress carry over from one look to the other.
/// </summary>
public sealed class ControlsLayout : Behaviour
{
    private static readonly EngineStatic<ControlsSetting> PlayerSetting = new(ControlsSetting.Auto);

    /// <summary>What the player set (command line or settings file), in the running engine; read when a level's controls wake.</summary>
    public static ControlsSetting Setting
    {
        get => PlayerSetting.Value;
        set => PlayerSetting.Value = value;
    }

    /// <summary>"auto", "keys" or "touch" (any case); null for anything else.</summary>
    public static ControlsSetting? ParseSetting(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "auto" => ControlsSetting.Auto,
        "keys" => ControlsSetting.Keys,
        "touch" => ControlsSetting.Touch,
        _ => null,
    };

    /// <summary>Key caps and gauges, dark and lit.</summary>
    public static readonly Color CapColor = new(0.1f, 0.11f, 0.13f, 0.82f);
    public static readonly Color CapLit = new(1f, 0.76f, 0.15f, 0.95f);

    // The keys that mean the player is back on the keyboard: every key bound to driving or the boom.
    private static Key[] DrivingKeys()
    {
        var b = Bindings.Current;
        var keys = new List<Key>();
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            if (action > PlayerAction.HandBrake)
                continue;
            for (var i = 0; i < Bindings.KeySlots; i++)
            {
                if (b.KeyFor(action, i) is not Key.None and var k)
                    keys.Add(k);
            }
        }
        return [.. keys.Distinct()];
    }

    private Key[] drivingKeys = [];

    private readonly List<Placement> placements = new();
    private readonly List<KeyCap> caps = new();
    private bool applied;
    private bool pointerUsed;

    public ControlsLook Look { get; private set; } = ControlsLook.Keys;

    /// <summary>One element's place and label in each look.</summary>
    private sealed record Placement(RectTransform Rect, UiLayout Keys, UiLayout Touch, Text? Label, Func<string> KeysText, Func<string> TouchText, int KeysSize, int TouchSize);

    // The bindings the labels and caps were made from: a rebinding relabels them in the running level.
    private Bindings? boundTo;
    private int boundVersion;

    /// <summary>Gives <paramref name="element"/> a place (and its label a text) in each look.</summary>
    public void Place(Component element, UiLayout keys, UiLayout touch, string? keysText = null, string? touchText = null, int keysSize = 15, int touchSize = 0) =>
        Place(element, keys, touch, keysText is null ? null : () => keysText, touchText is null ? null : () => touchText, keysSize, touchSize);

    /// <summary>The same with texts made from the bindings, made again when they change.</summary>
    public void Place(Component element, UiLayout keys, UiLayout touch, Func<string>? keysText, Func<string>? touchText = null, int keysSize = 15, int touchSize = 0)
    {
        var rect = element.GameObject.GetComponent<RectTransform>()!;
        var label = keysText is null ? null : element.GameObject.GetComponent<Text>() ?? element.Transform.Find("Text")?.GameObject.GetComponent<Text>();
        var touchNow = label?.Value ?? "";
        placements.Add(new Placement(rect, keys, touch, label, keysText ?? (() => ""), touchText ?? (() => touchNow), keysSize, touchSize > 0 ? touchSize : label?.FontSize ?? keysSize));
        if (applied)
            Apply(placements[^1], Look);
    }

    /// <summary>Lights <paramref name="face"/> (and its label) in the key look while one of <paramref name="keys"/> is held.</summary>
    public KeyCap Cap(Image? face, Text? label, Color touchColor, params Key[] keys) => Cap(face, label, touchColor, () => keys);

    /// <summary>The same with the keys as bound now, looked up again when the bindings change.</summary>
    public KeyCap Cap(Image? face, Text? label, Color touchColor, Func<Key[]> keys)
    {
        var cap = new KeyCap(face, label, touchColor, keys);
        caps.Add(cap);
        return cap;
    }

    /// <summary>Shows the controls in <paramref name="look"/>.</summary>
    public void Show(ControlsLook look)
    {
        if (applied && look == Look)
            return;
        Look = look;
        applied = true;
        foreach (var p in placements)
            Apply(p, look);
        foreach (var cap in caps)
            cap.Refresh(look, lit: false);
    }

    protected override void Start()
    {
        drivingKeys = DrivingKeys();
        (boundTo, boundVersion) = (Bindings.Current, Bindings.Current.Version);
        Show(Setting == ControlsSetting.Touch ? ControlsLook.Touch : ControlsLook.Keys);
    }

    /// <summary>The bindings changed (the settings screen over the pause panel): every key name and cap follows at once.</summary>
    private void Rebind()
    {
        (boundTo, boundVersion) = (Bindings.Current, Bindings.Current.Version);
        drivingKeys = DrivingKeys();
        foreach (var cap in caps)
            cap.Rebind();
        if (applied)
        {
            foreach (var p in placements)
                Apply(p, Look);
        }
    }

    protected override void Update()
    {
        if (!ReferenceEquals(boundTo, Bindings.Current) || boundVersion != Bindings.Current.Version)
            Rebind();
        if (Setting == ControlsSetting.Auto)
            Follow();
        if (Look == ControlsLook.Keys)
        {
            foreach (var cap in caps)
                cap.Refresh(Look, cap.Held());
        }
    }

    /// <summary>
    /// The pointer on the controls or on the open view brings the pads, a driving key the caps.
    /// The pads come when that press ends, so a lever dragged on its gauge stays under the
    /// pointer; dragging the look-around cap is a look, not a wish for the pads.
    /// </summary>
    private void Follow()
    {
        if (Look == ControlsLook.Keys)
        {
            if (Keyboard.PointerPressed)
            {
                // The open view is the see-through look-around pad under every canvas (or nothing).
                var hit = Engine.Current.GetSystem<UiSystem>().Raycast(Keyboard.PointerPosition);
                var onControls = hit is not null && IsUnder(hit, Transform);
                var isLookPad = hit?.GetComponent<TouchPad>() is not null;
                pointerUsed = hit is null || onControls != isLookPad;
            }
            if (pointerUsed && !Keyboard.PointerHeld)
            {
                pointerUsed = false;
                Show(ControlsLook.Touch);
            }
            return;
        }
        foreach (var key in drivingKeys)
        {
            if (Keyboard.GetKeyDown(key))
            {
                Show(ControlsLook.Keys);
                return;
            }
        }
    }

    private static bool IsUnder(GameObject o, Transform root)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            if (t == root)
                return true;
        }
        return false;
    }

    private static void Apply(Placement p, ControlsLook look)
    {
        (look == ControlsLook.Keys ? p.Keys : p.Touch).ApplyTo(p.Rect);
        if (p.Label is null)
            return;
        p.Label.Value = look == ControlsLook.Keys ? p.KeysText() : p.TouchText();
        p.Label.FontSize = look == ControlsLook.Keys ? p.KeysSize : p.TouchSize;
    }
}

/// <summary>A key cap of the key look: dark, lit while its key is held; in the touch look the pad's own colour.</summary>
public sealed class KeyCap(Image? face, Text? label, Color touchColor, Func<Key[]> keysOf)
{
    private bool? shown;
    private Key[] keys = keysOf();

    internal void Rebind() => keys = keysOf();

    public bool Held()
    {
        foreach (var key in keys)
        {
            if (Keyboard.GetKey(key))
                return true;
        }
        return false;
    }

    internal void Refresh(ControlsLook look, bool lit)
    {
        if (look == ControlsLook.Keys && shown == lit)
            return;
        shown = look == ControlsLook.Keys ? lit : null;
        if (face is not null)
            face.Color = look == ControlsLook.Touch ? touchColor : lit ? ControlsLayout.CapLit : ControlsLayout.CapColor;
        if (label is not null)
            label.Color = look == ControlsLook.Touch ? (face is null ? Color.White : Color.Black) : lit && face is not null ? Color.Black : lit ? ControlsLayout.CapLit : Color.White;
    }
}

/// <summary>
/// The work zone hangs its "Press Hand Brake" line on the hand-brake button in a box sized for
/// a phone, where best fit shrank it to a few pixels: give it room for two readable lines.
/// </summary>
public sealed class HandBrakeHelperFit : Behaviour
{
    private Text? helper;

    protected override void LateUpdate()
    {
        if (helper is { IsAlive: true })
            return;
        if (Transform.Find("Helper")?.GameObject.GetComponent<Text>() is not { } text)
            return;
        helper = text;
        var rect = text.GameObject.GetComponent<RectTransform>()!;
        rect.SizeDelta = new System.Numerics.Vector2(240f, 46f);
        text.BestFitMinSize = 15;
        text.BestFitMaxSize = 19;
    }
}
