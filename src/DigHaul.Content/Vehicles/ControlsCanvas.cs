using System.Numerics;
using DigHaul.Game;
using DigHaul.Game.Controls;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.CameraRig;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Vehicles;

/// <summary>
/// The on-screen controls of each vehicle: one panel per vehicle under the level's
/// "Canvas_Controls", hidden until the vehicle is switched on (its <c>My_Canvas</c>). Each
/// control has two places (see <see cref="ControlsLayout"/>): a key cap in a low strip along
/// the bottom edge for the keyboard, and a large pad for a finger or the mouse.
/// </summary>
public static class ControlsCanvas
{
    public static readonly Color PedalColor = new(0.96f, 0.96f, 0.92f, 0.85f);
    public static readonly Color SteerColor = new(0.85f, 0.9f, 1f, 0.85f);
    public static readonly Color HandBrakeOn = new(0.9f, 0.2f, 0.15f, 0.95f);
    public static readonly Color HandBrakeOff = new(0.3f, 0.75f, 0.3f, 0.95f);

    /// <summary>Height of the key strip's caps and their gap to the bottom edge, in reference pixels (the strip stays under 12 % of the window).</summary>
    public const float CapHeight = 48f;
    public const float CapBottom = 12f;

    private static readonly Vector2 Middle = new(0.5f);

    /// <summary>The level's controls canvas, under the in-game display, with the switch between its looks.</summary>
    public static Canvas Create()
    {
        var canvas = UiBuilder.Canvas(ObjectNames.Canvas_Controls, 1);
        canvas.KeyboardFocus = false;
        canvas.GameObject.AddComponent<ControlsLayout>();
        return canvas;
    }

    /// <summary>The truck's panel: steering on the left, the pedals on the right, the look-around area.</summary>
    public static GameObject ForTruck(Canvas controls, Truck_Simulator truck)
    {
        var panel = Panel(controls, truck.GameObject.Name);
        Driving(panel, truck.Apply_Accelerate, truck.Apply_Brake, truck.No_Force, truck.Turn_Left, truck.Turn_Right, truck.Go_Streight,
            Bound(PlayerAction.TruckForward), Bound(PlayerAction.TruckBrake), Bound(PlayerAction.TruckLeft), Bound(PlayerAction.TruckRight));
        return panel.GameObject;
    }

    /// <summary>
    /// The excavator's panel: the driving controls, the arm, body and wrist levers, and the
    /// hand-brake button with its hint (both hidden until a work zone shows them).
    /// </summary>
    public static GameObject ForExcavator(Canvas controls, Excavator_Movement excavator, Excavator_Simulator boom)
    {
        var panel = Panel(controls, excavator.GameObject.Name);
        var layout = Layout(controls);
        Driving(panel, excavator.Apply_Accelerate, excavator.Apply_Brake, excavator.No_Force, excavator.Turn_Left, excavator.Turn_Right, excavator.Go_Streight,
            Bound(PlayerAction.ExcavatorForward), Bound(PlayerAction.ExcavatorReverse), Bound(PlayerAction.ExcavatorLeft), Bound(PlayerAction.ExcavatorRight));
        var b = Bindings.Current;

        // In the key strip each lever is a small gauge whose handle shows how far its key pushes it;
        // as pads the arm and bucket stand low beside the steering, under the excavator and its
        // bucket, and the swing lies above the pedals, so none sits on another at 800x600.
        boom.S_Arm = Lever(layout, panel, "Arm", "ARM", Pair(PlayerAction.ArmUp, PlayerAction.ArmDown), boom.Release_Arm, ScrollbarDirection.BottomToTop,
            keys: At(UiAnchor.BottomRight, -458, CapBottom, 16, 60), keysLabel: At(UiAnchor.BottomRight, -478, CapBottom, 74, 60),
            touch: At(UiAnchor.BottomLeft, 378, 36, 64, 160), touchLabel: At(UiAnchor.BottomLeft, 375, 162, 70, 28), () => [.. Keys(PlayerAction.ArmUp), .. Keys(PlayerAction.ArmDown)]);
        boom.S_Wrist = Lever(layout, panel, "Wrist", "BUCKET", Pair(PlayerAction.WristCurl, PlayerAction.WristDump), boom.Release_Wrist, ScrollbarDirection.BottomToTop,
            keys: At(UiAnchor.BottomRight, -254, CapBottom, 16, 60), keysLabel: At(UiAnchor.BottomRight, -274, CapBottom, 74, 60),
            touch: At(UiAnchor.BottomLeft, 456, 36, 64, 160), touchLabel: At(UiAnchor.BottomLeft, 453, 162, 70, 28), () => [.. Keys(PlayerAction.WristCurl), .. Keys(PlayerAction.WristDump)]);
        boom.S_Body = Lever(layout, panel, "Body", "SWING", Pair(PlayerAction.SwingLeft, PlayerAction.SwingRight), boom.Release_Body, ScrollbarDirection.LeftToRight,
            keys: At(UiAnchor.BottomRight, -358, CapBottom, 84, 16), keysLabel: At(UiAnchor.BottomRight, -358, CapBottom + 22, 84, 38),
            touch: At(UiAnchor.BottomRight, -36, 290, 274, 60), touchLabel: At(UiAnchor.BottomRight, -36, 352, 274, 28), () => [.. Keys(PlayerAction.SwingLeft), .. Keys(PlayerAction.SwingRight)]);

        var handBrake = UiBuilder.Button("HandBrake", panel, At(UiAnchor.BottomLeft, 36, 214, 190, 76), "HAND BRAKE", excavator.Change_HB, HandBrakeOff, fontSize: 22);
        layout.Place(handBrake, At(UiAnchor.BottomRight, -112, CapBottom, 130, CapHeight), At(UiAnchor.BottomLeft, 36, 214, 190, 76), () => Bindings.Current.CapText(PlayerAction.HandBrake) + "\nHAND BRAKE", () => "HAND BRAKE", 15);
        handBrake.GameObject.AddComponent<HandBrakeHelperFit>();
        excavator.Im_HandBrake = handBrake.GetComponent<Image>();
        excavator.Col_HB_ON = HandBrakeOn;
        excavator.Col_HB_OFF = HandBrakeOff;
        // Clear of the work zone's own "Press Hand Brake" line, which hangs half a button above the button.
        var hint = UiBuilder.Panel("HandPicker", panel, At(UiAnchor.BottomLeft, 36, 324, 190, 64), new Color(0f, 0f, 0f, 0.55f));
        hint.RaycastTarget = false;
        // The hint stays up while the excavator is in the zone, so it reads true with the brake on or off.
        UiBuilder.Label("Text", hint, UiLayout.Fill(6, 0, 6, 0), $"Hand brake ON to dig,\nOFF to drive ({b.CapText(PlayerAction.HandBrake)})", 17, TextAnchor.MiddleCenter, new Color(1f, 0.9f, 0.3f), bold: true);
        layout.Place(hint, At(UiAnchor.BottomRight, -16, 116, 380, 36), At(UiAnchor.BottomLeft, 36, 324, 190, 64),
            () => $"Hand brake ON to dig, OFF to drive ({Bindings.Current.CapText(PlayerAction.HandBrake)})", () => $"Hand brake ON to dig,\nOFF to drive ({Bindings.Current.CapText(PlayerAction.HandBrake)})", 17, 17);
        excavator.HandPicker = hint.GameObject;
        return panel.GameObject;
    }

    /// <summary>An action's keys as bound now, and the first one's name for its cap.</summary>
    private static (Func<Key[]> Keys, Func<string> Name) Bound(PlayerAction action) => (() => Keys(action), () => Bindings.Current.CapText(action));

    private static Key[] Keys(PlayerAction action)
    {
        var b = Bindings.Current;
        return Enumerable.Range(0, Bindings.KeySlots).Select(i => b.KeyFor(action, i)).Where(k => k != Key.None).ToArray();
    }

    private static Func<string> Pair(PlayerAction high, PlayerAction low) => () => Bindings.Current.CapText(high) + " / " + Bindings.Current.CapText(low);

    private static ControlsLayout Layout(Canvas controls) => controls.GameObject.GetComponent<ControlsLayout>()!;

    private static UiLayout At(UiAnchor anchor, float x, float y, float width, float height) => UiLayout.At(anchor, x, y, width, height);

    private static Scrollbar Lever(
        ControlsLayout layout, RectTransform panel, string name, string title, Func<string> keyNames, Action release, ScrollbarDirection direction,
        UiLayout keys, UiLayout keysLabel, UiLayout touch, UiLayout touchLabel, Func<Key[]> levers)
    {
        // A light track, so the small gauge of the key strip reads over the dark road too.
        var lever = UiBuilder.Lever(name, panel, touch, direction, release, trackColor: new Color(1f, 1f, 1f, 0.3f));
        layout.Place(lever, keys, touch);
        var label = UiBuilder.Label(name + "_Label", panel, touchLabel, title, 18, bold: true);
        layout.Place(label, keysLabel, touchLabel, () => title + "\n" + keyNames(), () => title, 15, 18);
        layout.Cap(null, label, Color.White, levers);
        return lever;
    }

    private static RectTransform Panel(Canvas controls, string vehicle)
    {
        var panel = UiBuilder.Element("Controls_" + vehicle, controls, UiLayout.Fill());
        // Shown by the vehicle's canvas switch when the vehicle is switched on.
        panel.GameObject.SetActive(false);
        return panel;
    }

    private static void Driving(
        RectTransform panel, Action accelerate, Action brake, Action noForce, Action left, Action right, Action straight,
        (Func<Key[]> Keys, Func<string> Name) gas, (Func<Key[]> Keys, Func<string> Name) stop, (Func<Key[]> Keys, Func<string> Name) toLeft, (Func<Key[]> Keys, Func<string> Name) toRight)
    {
        var layout = Layout(panel.GameObject.GetComponentInParent<Canvas>()!);
        // The driving caps grow about their middle when the vehicle's canvas scales them up.
        void Pad(Button pad, float capX, UiLayout touch, (Func<Key[]> Keys, Func<string> Name) key, string word, Color color)
        {
            layout.Place(pad, At(UiAnchor.BottomLeft, capX, CapBottom, 70, CapHeight).WithPivot(Middle), touch, () => key.Name() + "\n" + word, null, 15);
            layout.Cap(pad.GetComponent<Image>(), pad.Transform.Find("Text")!.GameObject.GetComponent<Text>(), color, key.Keys);
        }
        var padLeft = At(UiAnchor.BottomLeft, 36, 36, 130, 130);
        var padRight = At(UiAnchor.BottomLeft, 206, 36, 130, 130);
        var padBrake = At(UiAnchor.BottomRight, -206, 36, 120, 150);
        var padGas = At(UiAnchor.BottomRight, -36, 36, 130, 200);
        Pad(UiBuilder.Button(ObjectNames.Left, panel, padLeft, "<", color: SteerColor, fontSize: 56, onPress: left, onRelease: straight), 16, padLeft, toLeft, "LEFT", SteerColor);
        Pad(UiBuilder.Button(ObjectNames.Right, panel, padRight, ">", color: SteerColor, fontSize: 56, onPress: right, onRelease: straight), 286, padRight, toRight, "RIGHT", SteerColor);
        Pad(UiBuilder.Button(ObjectNames.Brake, panel, padBrake, "BRAKE", color: PedalColor, fontSize: 22, onPress: brake, onRelease: noForce), 106, padBrake, stop, "BRAKE", PedalColor);
        Pad(UiBuilder.Button(ObjectNames.Accelerator, panel, padGas, "GAS", color: PedalColor, fontSize: 26, onPress: accelerate, onRelease: noForce), 196, padGas, gas, "GAS", PedalColor);

        // Pressing the camera area opens the look-around view; dragging on it turns the view.
        // Under the key help on the left, away from the distance readout and danger meter; on
        // the right it covered the truck bed the excavator pours into from the zone beside the road.
        var touchLook = At(UiAnchor.TopLeft, 24, -236, 180, 88);
        var look = UiBuilder.Panel("Camera_Touch", panel, touchLook, new Color(1f, 1f, 1f, 0.16f));
        look.GameObject.AddComponent<PointerHandler>();
        look.GameObject.AddComponent<TouchPad>();
        UiBuilder.Label("Text", look, UiLayout.Fill(), "LOOK AROUND\ndrag here", 20, color: new Color(1f, 1f, 1f, 0.9f));
        layout.Place(look, At(UiAnchor.BottomRight, -16, CapBottom, 84, CapHeight), touchLook, "LOOK\ndrag", "LOOK AROUND\ndrag here", 15, 20);
    }

    /// <summary>The centre of a named control of a vehicle's panel in window pixels (top-left origin), for pressing it.</summary>
    public static Vector2 ScreenPoint(GameObject panel, string control)
    {
        var corners = panel.Transform.Find(control)!.GameObject.GetComponent<RectTransform>()!.GetScreenCorners();
        return (corners[0] + corners[2]) / 2f;
    }
}
