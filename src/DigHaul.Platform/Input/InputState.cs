using System.Numerics;

namespace DigHaul.Platform.Input;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Up, Down, Left, Right,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>
/// A gamepad's buttons, and each stick direction and trigger as a control of its own, so a
/// binding can name any of them. Sticks and triggers read 0 at rest and 1 fully deflected.
/// </summary>
public enum PadControl
{
    None = 0,
    A, B, X, Y, LeftShoulder, RightShoulder, Start, Back,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftTrigger, RightTrigger,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
}

/// <summary>One touch point (or the mouse) in window pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position, bool Down);

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputFrame
{
    internal readonly List<Key> Pressed = new();
    internal readonly List<Key> Released = new();

    public void KeyPressed(Key key) => Pressed.Add(key);

    public void KeyReleased(Key key) => Released.Add(key);

    public Vector2 PointerPosition { get; set; }

    public bool PointerPressedThisFrame { get; set; }

    public bool PointerReleasedThisFrame { get; set; }

    /// <summary>Extra touch points beyond the primary pointer, where the platform has them.</summary>
    public List<TouchPoint> Touches { get; } = new();

    /// <summary>Size of the window in pixels, for the interface's scaling.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>False while another window has the keyboard.</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>Whether a gamepad is plugged in; with none, every pad control reads 0.</summary>
    public bool PadConnected { get; set; }

    internal readonly float[] Pad = new float[PadControls];

    internal const int PadControls = (int)PadControl.RightStickDown + 1;

    /// <summary>Deflection of <paramref name="control"/> from 0 (rest) to 1; buttons are 0 or 1.</summary>
    public void SetPad(PadControl control, float value) => Pad[(int)control] = Math.Clamp(value, 0f, 1f);

    internal void Clear()
    {
        Array.Clear(Pad);
        PadConnected = false;
        Pressed.Clear();
        Released.Clear();
        Touches.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
    }
}

/// <summary>Feeds keys and the pointer into the engine once a frame: the window, or a script in tests.</summary>
public interface IInputSource
{
    /// <summary>Reports the presses and releases since the last poll, and the pointer position.</summary>
    void Poll(InputFrame frame);
}

/// <summary>
/// Keys and the primary pointer pressed, released and held in the current frame. A press and a
/// release of one key within one frame counts as both pressed and released in that frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly HashSet<Key> released = new();
    private readonly InputFrame frame = new();

    public Vector2 PointerPosition { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    public bool PointerHeld { get; private set; }

    public Vector2 WindowSize { get; private set; } = new(1280, 720);

    public IReadOnlyList<TouchPoint> Touches => frame.Touches;

    public bool GetKeyDown(Key key) => pressed.Contains(key);

    public bool GetKeyUp(Key key) => released.Contains(key);

    public bool GetKey(Key key) => held.Contains(key);

    /// <summary>Every key that went down this frame (for a "press the new key" prompt).</summary>
    public IReadOnlyCollection<Key> KeysDown => pressed;

    /// <summary>Past this deflection a stick or trigger counts as pressed; it lets go below <see cref="PadReleaseAt"/>, so a hand resting near the threshold does not chatter.</summary>
    public const float PadPressAt = 0.5f;

    public const float PadReleaseAt = 0.4f;

    private readonly float[] pad = new float[InputFrame.PadControls];
    private readonly bool[] padHeld = new bool[InputFrame.PadControls];
    private readonly bool[] padPressed = new bool[InputFrame.PadControls];
    private readonly bool[] padReleased = new bool[InputFrame.PadControls];

    public bool WindowFocused { get; private set; } = true;

    public bool PadConnected { get; private set; }

    /// <summary>How far <paramref name="control"/> is deflected, 0 to 1.</summary>
    public float GetPad(PadControl control) => pad[(int)control];

    public bool GetPadDown(PadControl control) => padPressed[(int)control];

    public bool GetPadUp(PadControl control) => padReleased[(int)control];

    public bool GetPadHeld(PadControl control) => padHeld[(int)control];

    internal void BeginFrame(IInputSource source)
    {
        frame.Clear();
        frame.WindowFocused = WindowFocused;
        frame.PointerPosition = PointerPosition;
        frame.WindowSize = WindowSize;
        source.Poll(frame);
        pressed.Clear();
        released.Clear();
        foreach (var k in frame.Pressed)
        {
            pressed.Add(k);
            held.Add(k);
        }
        foreach (var k in frame.Released)
        {
            released.Add(k);
            held.Remove(k);
        }
        PointerPosition = frame.PointerPosition;
        WindowSize = frame.WindowSize;
        WindowFocused = frame.WindowFocused;
        PadConnected = frame.PadConnected;
        for (var i = 1; i < pad.Length; i++)
        {
            // An unplugged pad reads all zero, so whatever it held is released, never stuck.
            pad[i] = frame.Pad[i];
            var now = padHeld[i] ? pad[i] >= PadReleaseAt : pad[i] >= PadPressAt;
            padPressed[i] = now && !padHeld[i];
            padReleased[i] = !now && padHeld[i];
            padHeld[i] = now;
        }
        PointerPressed = frame.PointerPressedThisFrame;
        PointerReleased = frame.PointerReleasedThisFrame;
        if (PointerPressed)
            PointerHeld = true;
        if (PointerReleased)
            PointerHeld = false;
    }
}

/// <summary>The running engine's input, for game code.</summary>
public static class Keyboard
{
    public static bool GetKeyDown(Key key) => Engine.Current.Input.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => Engine.Current.Input.GetKeyUp(key);

    public static bool GetKey(Key key) => Engine.Current.Input.GetKey(key);

    public static bool PointerPressed => Engine.Current.Input.PointerPressed;

    public static bool PointerReleased => Engine.Current.Input.PointerReleased;

    public static bool PointerHeld => Engine.Current.Input.PointerHeld;

    public static Vector2 PointerPosition => Engine.Current.Input.PointerPosition;

    public static float GetPad(PadControl control) => Engine.Current.Input.GetPad(control);

    public static bool GetPadDown(PadControl control) => Engine.Current.Input.GetPadDown(control);

    public static bool GetPadUp(PadControl control) => Engine.Current.Input.GetPadUp(control);

    public static bool GetPadHeld(PadControl control) => Engine.Current.Input.GetPadHeld(control);
}

/// <summary>Input for tests and replays: what is queued is reported at the next poll.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputFrame>> next = new();
    private readonly SortedDictionary<int, Vector2> touches = new();
    private readonly List<TouchPoint> liftedTouches = new();
    private readonly float[] pad = new float[InputFrame.PadControls];
    private Vector2 pointer;

    public Vector2 WindowSize { get; set; } = new(1280, 720);

    /// <summary>A scripted gamepad: plugged in by the first <see cref="SetPad"/>, pulled out by setting this false.</summary>
    public bool PadConnected { get; set; }

    public bool WindowFocused { get; set; } = true;

    /// <summary>Deflects a pad control (0 rest to 1 full); it stays there until set again.</summary>
    public void SetPad(PadControl control, float value)
    {
        PadConnected = true;
        pad[(int)control] = value;
    }

    public void Press(Key key) => next.Add(f => f.KeyPressed(key));

    public void Release(Key key) => next.Add(f => f.KeyReleased(key));

    /// <summary>Moves the pointer (window pixels).</summary>
    public void MovePointer(Vector2 position) => pointer = position;

    public void PointerDown(Vector2 position)
    {
        pointer = position;
        next.Add(static f => f.PointerPressedThisFrame = true);
    }

    public void PointerUp(Vector2 position)
    {
        pointer = position;
        next.Add(static f => f.PointerReleasedThisFrame = true);
    }

    /// <summary>Puts touch point <paramref name="id"/> down (window pixels); it stays down, reported every frame, until <see cref="TouchUp"/>.</summary>
    public void TouchDown(int id, Vector2 position) => touches[id] = position;

    public void TouchMove(int id, Vector2 position)
    {
        if (touches.ContainsKey(id))
            touches[id] = position;
    }

    /// <summary>Lifts touch point <paramref name="id"/>: reported once more, not down, at the next poll.</summary>
    public void TouchUp(int id)
    {
        if (touches.Remove(id, out var at))
            liftedTouches.Add(new TouchPoint(id, at, false));
    }

    public void Poll(InputFrame frame)
    {
        frame.WindowSize = WindowSize;
        frame.WindowFocused = WindowFocused;
        frame.PointerPosition = pointer;
        if (PadConnected)
        {
            frame.PadConnected = true;
            for (var i = 1; i < pad.Length; i++)
                frame.SetPad((PadControl)i, pad[i]);
        }
        foreach (var a in next)
            a(frame);
        next.Clear();
        // A sorted dictionary's enumerator allocates: most frames have no touch to walk.
        if (touches.Count > 0)
        {
            foreach (var (id, at) in touches)
                frame.Touches.Add(new TouchPoint(id, at, true));
        }
        frame.Touches.AddRange(liftedTouches);
        liftedTouches.Clear();
    }
}
