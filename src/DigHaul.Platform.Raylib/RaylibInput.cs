using System.Numerics;
using DigHaul.Platform.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace DigHaul.Platform.Raylib;

/// <summary>
/// Keys, the mouse as the primary pointer, and the window size, read once a frame. Key presses
/// come from raylib's queue, which keeps a press that was released again within the same frame
/// (both are then reported in that frame).
/// </summary>
internal sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly ClickWatcher? clicks = ClickWatcher.Start();
    private bool sawButtonLastFrame;

    public void Dispose() => clicks?.Dispose();

    private static readonly Dictionary<KeyboardKey, Key> Map = MakeMap();
    private readonly HashSet<KeyboardKey> held = new();
    private readonly List<KeyboardKey> releasedNow = new();

    private static Dictionary<KeyboardKey, Key> MakeMap()
    {
        var map = new Dictionary<KeyboardKey, Key>();
        for (var i = 0; i < 26; i++)
            map[KeyboardKey.A + i] = Key.A + i;
        for (var i = 0; i < 10; i++)
        {
            map[KeyboardKey.Zero + i] = Key.Digit0 + i;
            map[KeyboardKey.Kp0 + i] = Key.Digit0 + i;
        }
        for (var i = 0; i < 12; i++)
            map[KeyboardKey.F1 + i] = Key.F1 + i;
        map[KeyboardKey.Up] = Key.Up;
        map[KeyboardKey.Down] = Key.Down;
        map[KeyboardKey.Left] = Key.Left;
        map[KeyboardKey.Right] = Key.Right;
        map[KeyboardKey.Space] = Key.Space;
        map[KeyboardKey.Enter] = Key.Enter;
        map[KeyboardKey.KpEnter] = Key.Enter;
        map[KeyboardKey.Escape] = Key.Escape;
        map[KeyboardKey.Tab] = Key.Tab;
        map[KeyboardKey.Backspace] = Key.Backspace;
        map[KeyboardKey.LeftShift] = Key.LeftShift;
        map[KeyboardKey.RightShift] = Key.RightShift;
        map[KeyboardKey.LeftControl] = Key.LeftControl;
        map[KeyboardKey.RightControl] = Key.RightControl;
        return map;
    }

    /// <summary>Our key for a raylib key, or <see cref="Key.None"/>.</summary>
    public static Key ToKey(KeyboardKey key) => Map.GetValueOrDefault(key, Key.None);

    public void Poll(InputFrame frame)
    {
        // Releases first, for keys held from earlier frames.
        releasedNow.Clear();
        foreach (var k in held)
        {
            if (RL.IsKeyUp(k))
                releasedNow.Add(k);
        }
        foreach (var k in releasedNow)
        {
            held.Remove(k);
            frame.KeyReleased(Map[k]);
        }
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var k = (KeyboardKey)code;
            if (!Map.TryGetValue(k, out var key))
                continue;
            frame.KeyPressed(key);
            if (RL.IsKeyDown(k))
                held.Add(k);
            else
                frame.KeyReleased(key);
        }
        frame.PointerPosition = RL.GetMousePosition();
        var pressed = RL.IsMouseButtonPressed(MouseButton.Left);
        var released = RL.IsMouseButtonReleased(MouseButton.Left);
        // A click down and up between two frames: a tap, as a touch screen reports it.
        var quick = clicks?.Take() ?? 0;
        if (quick > 0 && !pressed && !released && !sawButtonLastFrame && !RL.IsMouseButtonDown(MouseButton.Left) && RL.IsWindowFocused() && RL.IsCursorOnScreen())
            pressed = released = true;
        sawButtonLastFrame = pressed || released;
        frame.PointerPressedThisFrame = pressed;
        frame.PointerReleasedThisFrame = released;
        // The desktop reports no touch points of its own (touch 0 is the mouse): only further ones count.
        var touches = RL.GetTouchPointCount();
        for (var i = 1; i < touches; i++)
            frame.Touches.Add(new TouchPoint(RL.GetTouchPointId(i), RL.GetTouchPosition(i), true));
        frame.WindowSize = new Vector2(RL.GetScreenWidth(), RL.GetScreenHeight());
        frame.WindowFocused = RL.IsWindowFocused();
        PollPad(frame);
    }

    private static readonly (GamepadButton Button, PadControl Control)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PadControl.A), (GamepadButton.RightFaceRight, PadControl.B),
        (GamepadButton.RightFaceLeft, PadControl.X), (GamepadButton.RightFaceUp, PadControl.Y),
        (GamepadButton.LeftTrigger1, PadControl.LeftShoulder), (GamepadButton.RightTrigger1, PadControl.RightShoulder),
        (GamepadButton.MiddleRight, PadControl.Start), (GamepadButton.MiddleLeft, PadControl.Back),
        (GamepadButton.LeftFaceUp, PadControl.DpadUp), (GamepadButton.LeftFaceDown, PadControl.DpadDown),
        (GamepadButton.LeftFaceLeft, PadControl.DpadLeft), (GamepadButton.LeftFaceRight, PadControl.DpadRight),
    ];

    /// <summary>
    /// The first pad plugged in, looked for every frame, so one plugged in (or pulled out) while
    /// the game runs is picked up at once. Sticks keep a small dead zone, triggers read 0 at rest.
    /// </summary>
    private void PollPad(InputFrame frame)
    {
        var pad = -1;
        for (var i = 0; i < 4 && pad < 0; i++)
        {
            if (RL.IsGamepadAvailable(i))
                pad = i;
        }
        if (pad < 0)
        {
            triggersAtRest[0] = triggersAtRest[1] = false;
            return;
        }
        frame.PadConnected = true;
        foreach (var (button, control) in Buttons)
            frame.SetPad(control, RL.IsGamepadButtonDown(pad, button) ? 1f : 0f);
        Stick(frame, RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), PadControl.LeftStickLeft, PadControl.LeftStickRight);
        Stick(frame, RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), PadControl.LeftStickUp, PadControl.LeftStickDown);
        Stick(frame, RL.GetGamepadAxisMovement(pad, GamepadAxis.RightX), PadControl.RightStickLeft, PadControl.RightStickRight);
        Stick(frame, RL.GetGamepadAxisMovement(pad, GamepadAxis.RightY), PadControl.RightStickUp, PadControl.RightStickDown);
        frame.SetPad(PadControl.LeftTrigger, Trigger(0, RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftTrigger)));
        frame.SetPad(PadControl.RightTrigger, Trigger(1, RL.GetGamepadAxisMovement(pad, GamepadAxis.RightTrigger)));
    }

    private readonly bool[] triggersAtRest = new bool[2];

    /// <summary>
    /// Triggers run from -1 at rest to 1 pressed; some pads report 0 until a trigger is first
    /// touched, which would read as half pressed, so a trigger counts only once it was seen at rest.
    /// </summary>
    private float Trigger(int which, float value)
    {
        if (value <= -0.9f)
            triggersAtRest[which] = true;
        return triggersAtRest[which] ? (value + 1f) * 0.5f : 0f;
    }

    private static void Stick(InputFrame frame, float value, PadControl negative, PadControl positive)
    {
        const float DeadZone = 0.15f;
        var v = MathF.Abs(value) < DeadZone ? 0f : (MathF.Abs(value) - DeadZone) / (1f - DeadZone);
        frame.SetPad(value < 0 ? negative : positive, v);
    }
}
