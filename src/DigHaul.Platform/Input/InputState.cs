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

    internal void Clear()
    {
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

    internal void BeginFrame(IInputSource source)
    {
        frame.Clear();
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
}

/// <summary>Input for tests and replays: what is queued is reported at the next poll.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<Action<InputFrame>> next = new();
    private readonly SortedDictionary<int, Vector2> touches = new();
    private readonly List<TouchPoint> liftedTouches = new();
    private Vector2 pointer;

    public Vector2 WindowSize { get; set; } = new(1280, 720);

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
        frame.PointerPosition = pointer;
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
