using DigHaul.Platform;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Controls;

/// <summary>
/// The keys and pad controls of every <see cref="PlayerAction"/>: up to two keys each and one pad
/// control. The game asks here rather than for fixed keys, so a rebinding in the settings acts at once.
/// </summary>
public sealed class Bindings
{
    /// <summary>Keys per action; a binding may use one slot, both, or none.</summary>
    public const int KeySlots = 2;

    private static readonly EngineStatic<Bindings?> current = new(null);

    private readonly Dictionary<PlayerAction, Key[]> keys = new();
    private readonly Dictionary<PlayerAction, PadControl> pad = new();

    public Bindings()
    {
        foreach (var action in Enum.GetValues<PlayerAction>())
        {
            keys[action] = new Key[KeySlots];
            pad[action] = PadControl.None;
        }
        RestoreDefaults();
    }

    /// <summary>The running engine's bindings: the defaults until the settings set others.</summary>
    public static Bindings Current
    {
        get
        {
            if (current.Value is { } b)
                return b;
            b = new Bindings();
            if (Engine.CurrentOrNull is not null)
                current.Value = b;
            return b;
        }
        set => current.Value = value;
    }

    /// <summary>
    /// With this on, W drives the trucks forward and S brakes: the habit of most players. Off keeps
    /// the trucks' own S forward, W brake. The keys stored stay the same; the switch swaps them when read.
    /// </summary>
    public bool WDrivesForward
    {
        get => wDrivesForward;
        set
        {
            if (wDrivesForward != value)
                Version++;
            wDrivesForward = value;
        }
    }

    private bool wDrivesForward;

    /// <summary>Grows at every change, so what shows the keys knows to show them again.</summary>
    public int Version { get; private set; }

    /// <summary>The key in <paramref name="slot"/> for <paramref name="action"/>, as the player uses it (after the W/S switch).</summary>
    public Key KeyFor(PlayerAction action, int slot = 0)
    {
        var k = keys[action][slot];
        if (WDrivesForward && action is PlayerAction.TruckForward or PlayerAction.TruckBrake)
            k = k == Key.W ? Key.S : k == Key.S ? Key.W : k;
        return k;
    }

    /// <summary>The stored key, before the W/S switch.</summary>
    public Key StoredKey(PlayerAction action, int slot) => keys[action][slot];

    public PadControl PadFor(PlayerAction action) => pad[action];

    public void SetKey(PlayerAction action, int slot, Key key)
    {
        keys[action][slot] = key;
        Version++;
    }

    public void SetPad(PlayerAction action, PadControl control)
    {
        pad[action] = control;
        Version++;
    }

    /// <summary>The keys the player sees, joined: "S / ↑".</summary>
    public string KeysText(PlayerAction action)
    {
        var names = new List<string>(KeySlots);
        for (var i = 0; i < KeySlots; i++)
        {
            if (KeyFor(action, i) is not Key.None and var k)
                names.Add(KeyNames.Cap(k));
        }
        return names.Count == 0 ? "-" : string.Join(" / ", names);
    }

    /// <summary>The first key, short, as a key cap shows it ("" when none).</summary>
    public string CapText(PlayerAction action) => KeyFor(action) is var k and not Key.None ? KeyNames.Cap(k) : KeysText(action);

    /// <summary>
    /// Other actions that use <paramref name="action"/>'s keys or pad control and can be in use
    /// at the same time (a truck's key may also drive the excavator: only one is driven at once).
    /// </summary>
    public IEnumerable<PlayerAction> Conflicts(PlayerAction action)
    {
        foreach (var other in Enum.GetValues<PlayerAction>())
        {
            if (other == action || !SameTime(action, other))
                continue;
            var clash = pad[action] != PadControl.None && pad[action] == pad[other];
            for (var i = 0; i < KeySlots && !clash; i++)
            {
                var k = KeyFor(action, i);
                for (var j = 0; j < KeySlots && !clash; j++)
                    clash = k != Key.None && k == KeyFor(other, j);
            }
            if (clash)
                yield return other;
        }
    }

    private static bool IsTruck(PlayerAction a) => a <= PlayerAction.TruckRight;

    private static bool IsExcavator(PlayerAction a) => a is >= PlayerAction.ExcavatorForward and <= PlayerAction.HandBrake;

    private static bool SameTime(PlayerAction a, PlayerAction b) => !(IsTruck(a) && IsExcavator(b)) && !(IsExcavator(a) && IsTruck(b));

    /// <summary>The keys the game came with: the trucks on S/W/A/D and the arrows, the excavator on the arrows and W/S/A/D, the levers on R/F, Q/E, T/G, H the hand brake.</summary>
    public void RestoreDefaults()
    {
        WDrivesForward = false;
        Set(PlayerAction.TruckForward, Key.S, Key.Up, PadControl.RightTrigger);
        Set(PlayerAction.TruckBrake, Key.W, Key.Down, PadControl.LeftTrigger);
        Set(PlayerAction.TruckLeft, Key.A, Key.Left, PadControl.LeftStickLeft);
        Set(PlayerAction.TruckRight, Key.D, Key.Right, PadControl.LeftStickRight);
        Set(PlayerAction.ExcavatorForward, Key.Up, Key.W, PadControl.RightTrigger);
        Set(PlayerAction.ExcavatorReverse, Key.Down, Key.S, PadControl.LeftTrigger);
        Set(PlayerAction.ExcavatorLeft, Key.Left, Key.A, PadControl.LeftStickLeft);
        Set(PlayerAction.ExcavatorRight, Key.Right, Key.D, PadControl.LeftStickRight);
        Set(PlayerAction.ArmUp, Key.R, Key.None, PadControl.RightStickUp);
        Set(PlayerAction.ArmDown, Key.F, Key.None, PadControl.RightStickDown);
        Set(PlayerAction.SwingLeft, Key.Q, Key.None, PadControl.RightStickLeft);
        Set(PlayerAction.SwingRight, Key.E, Key.None, PadControl.RightStickRight);
        Set(PlayerAction.WristCurl, Key.T, Key.None, PadControl.RightShoulder);
        Set(PlayerAction.WristDump, Key.G, Key.None, PadControl.LeftShoulder);
        Set(PlayerAction.HandBrake, Key.H, Key.None, PadControl.A);
        Set(PlayerAction.CameraView, Key.C, Key.None, PadControl.Y);
        Set(PlayerAction.LookAround, Key.V, Key.None, PadControl.X);
        Set(PlayerAction.Pause, Key.Escape, Key.P, PadControl.Start);
        Set(PlayerAction.Help, Key.F1, Key.None, PadControl.Back);
    }

    private void Set(PlayerAction action, Key first, Key second, PadControl control)
    {
        keys[action][0] = first;
        keys[action][1] = second;
        pad[action] = control;
        Version++;
    }

    /// <summary>A copy to edit without touching the bindings in use.</summary>
    public Bindings Clone()
    {
        var b = new Bindings { WDrivesForward = WDrivesForward };
        foreach (var (action, k) in keys)
        {
            Array.Copy(k, b.keys[action], KeySlots);
            b.pad[action] = pad[action];
        }
        return b;
    }

    // What the player does this frame, from the keyboard and the pad together.

    /// <summary>A key or the pad control of <paramref name="action"/> went down this frame.</summary>
    public bool Down(PlayerAction action)
    {
        for (var i = 0; i < KeySlots; i++)
        {
            if (KeyFor(action, i) is not Key.None and var k && Keyboard.GetKeyDown(k))
                return true;
        }
        return pad[action] != PadControl.None && Keyboard.GetPadDown(pad[action]);
    }

    /// <summary>A key or the pad control of <paramref name="action"/> went up this frame.</summary>
    public bool Up(PlayerAction action)
    {
        for (var i = 0; i < KeySlots; i++)
        {
            if (KeyFor(action, i) is not Key.None and var k && Keyboard.GetKeyUp(k))
                return true;
        }
        return pad[action] != PadControl.None && Keyboard.GetPadUp(pad[action]);
    }

    public bool Held(PlayerAction action)
    {
        for (var i = 0; i < KeySlots; i++)
        {
            if (KeyFor(action, i) is not Key.None and var k && Keyboard.GetKey(k))
                return true;
        }
        return pad[action] != PadControl.None && Keyboard.GetPadHeld(pad[action]);
    }

    /// <summary>How far the pad control of <paramref name="action"/> is deflected (0 to 1); a held key is 1.</summary>
    public float Amount(PlayerAction action)
    {
        for (var i = 0; i < KeySlots; i++)
        {
            if (KeyFor(action, i) is not Key.None and var k && Keyboard.GetKey(k))
                return 1f;
        }
        return pad[action] != PadControl.None ? Keyboard.GetPad(pad[action]) : 0f;
    }

    /// <summary>The pad control of <paramref name="action"/> is deflected at all (below the press threshold too).</summary>
    public bool OnPad(PlayerAction action) => pad[action] != PadControl.None && Keyboard.GetPad(pad[action]) > 0.05f;
}
