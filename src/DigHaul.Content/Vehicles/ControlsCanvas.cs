using System.Numerics;
using DigHaul.Game;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.CameraRig;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Vehicles;

/// <summary>
/// The on-screen controls of each vehicle: one panel per vehicle under the level's
/// "Canvas_Controls", hidden until the vehicle is switched on (its <c>My_Canvas</c>).
/// </summary>
public static class ControlsCanvas
{
    public static readonly Color PedalColor = new(0.96f, 0.96f, 0.92f, 0.85f);
    public static readonly Color SteerColor = new(0.85f, 0.9f, 1f, 0.85f);
    public static readonly Color HandBrakeOn = new(0.9f, 0.2f, 0.15f, 0.95f);
    public static readonly Color HandBrakeOff = new(0.3f, 0.75f, 0.3f, 0.95f);

    /// <summary>The level's controls canvas, under the in-game display.</summary>
    public static Canvas Create() => UiBuilder.Canvas(ObjectNames.Canvas_Controls, 1);

    /// <summary>The truck's panel: steering on the left, the pedals on the right, the camera area at the top left.</summary>
    public static GameObject ForTruck(Canvas controls, Truck_Simulator truck)
    {
        var panel = Panel(controls, truck.GameObject.Name);
        Driving(panel, truck.Apply_Accelerate, truck.Apply_Brake, truck.No_Force, truck.Turn_Left, truck.Turn_Right, truck.Go_Streight);
        return panel.GameObject;
    }

    /// <summary>
    /// The excavator's panel: the driving controls, the arm, body and wrist levers between
    /// them, and the hand-brake button above the steering with its hint (both hidden until a
    /// work zone shows them).
    /// </summary>
    public static GameObject ForExcavator(Canvas controls, Excavator_Movement excavator, Excavator_Simulator boom)
    {
        var panel = Panel(controls, excavator.GameObject.Name);
        Driving(panel, excavator.Apply_Accelerate, excavator.Apply_Brake, excavator.No_Force, excavator.Turn_Left, excavator.Turn_Right, excavator.Go_Streight);

        boom.S_Arm = UiBuilder.Lever("Arm", panel, UiLayout.At(UiAnchor.Bottom, -170, 40, 70, 250), ScrollbarDirection.BottomToTop, boom.Release_Arm);
        boom.S_Wrist = UiBuilder.Lever("Wrist", panel, UiLayout.At(UiAnchor.Bottom, -70, 40, 70, 250), ScrollbarDirection.BottomToTop, boom.Release_Wrist);
        boom.S_Body = UiBuilder.Lever("Body", panel, UiLayout.At(UiAnchor.Bottom, 130, 60, 260, 70), ScrollbarDirection.LeftToRight, boom.Release_Body);
        UiBuilder.Label("Arm_Label", panel, UiLayout.At(UiAnchor.Bottom, -170, 296, 110, 28), "ARM", 20, bold: true);
        UiBuilder.Label("Wrist_Label", panel, UiLayout.At(UiAnchor.Bottom, -70, 296, 110, 28), "BUCKET", 20, bold: true);
        UiBuilder.Label("Body_Label", panel, UiLayout.At(UiAnchor.Bottom, 130, 136, 200, 28), "SWING", 20, bold: true);

        var handBrake = UiBuilder.Button("HandBrake", panel, UiLayout.At(UiAnchor.BottomLeft, 36, 214, 190, 76), "HAND BRAKE", excavator.Change_HB, HandBrakeOff, fontSize: 22);
        excavator.Im_HandBrake = handBrake.GetComponent<Image>();
        excavator.Col_HB_ON = HandBrakeOn;
        excavator.Col_HB_OFF = HandBrakeOff;
        // Clear of the work zone's own "Press Hand Brake" line, which hangs half a button above the button.
        var hint = UiBuilder.Panel("HandPicker", panel, UiLayout.At(UiAnchor.BottomLeft, 36, 324, 190, 64), new Color(0f, 0f, 0f, 0.55f));
        hint.RaycastTarget = false;
        // The hint stays up while the excavator is in the zone, so it reads true with the brake on or off.
        UiBuilder.Label("Text", hint, UiLayout.Fill(6, 0, 6, 0), "Hand brake ON to dig,\nOFF to drive (H)", 17, TextAnchor.MiddleCenter, new Color(1f, 0.9f, 0.3f), bold: true);
        excavator.HandPicker = hint.GameObject;
        return panel.GameObject;
    }

    private static RectTransform Panel(Canvas controls, string vehicle)
    {
        var panel = UiBuilder.Element("Controls_" + vehicle, controls, UiLayout.Fill());
        // Shown by the vehicle's canvas switch when the vehicle is switched on.
        panel.GameObject.SetActive(false);
        return panel;
    }

    private static void Driving(RectTransform panel, Action accelerate, Action brake, Action noForce, Action left, Action right, Action straight)
    {
        UiBuilder.Button(ObjectNames.Left, panel, UiLayout.At(UiAnchor.BottomLeft, 36, 36, 130, 130), "<", color: SteerColor, fontSize: 56, onPress: left, onRelease: straight);
        UiBuilder.Button(ObjectNames.Right, panel, UiLayout.At(UiAnchor.BottomLeft, 206, 36, 130, 130), ">", color: SteerColor, fontSize: 56, onPress: right, onRelease: straight);
        UiBuilder.Button(ObjectNames.Brake, panel, UiLayout.At(UiAnchor.BottomRight, -206, 36, 120, 150), "BRAKE", color: PedalColor, fontSize: 22, onPress: brake, onRelease: noForce);
        UiBuilder.Button(ObjectNames.Accelerator, panel, UiLayout.At(UiAnchor.BottomRight, -36, 36, 130, 200), "GAS", color: PedalColor, fontSize: 26, onPress: accelerate, onRelease: noForce);

        // Pressing the camera area opens the look-around view; dragging on it turns the view.
        // Under the fuel gauge, on the side away from the distance readout and danger meter; on
        // the right it covered the truck bed the excavator pours into from the zone beside the road.
        var look = UiBuilder.Panel("Camera_Touch", panel, UiLayout.At(UiAnchor.TopLeft, 24, -160, 180, 150), new Color(1f, 1f, 1f, 0.16f));
        look.GameObject.AddComponent<PointerHandler>();
        look.GameObject.AddComponent<TouchPad>();
        UiBuilder.Label("Text", look, UiLayout.Fill(), "LOOK AROUND\ndrag here", 20, color: new Color(1f, 1f, 1f, 0.9f));
    }

    /// <summary>The centre of a named control of a vehicle's panel in window pixels (top-left origin), for pressing it.</summary>
    public static Vector2 ScreenPoint(GameObject panel, string control)
    {
        var corners = panel.Transform.Find(control)!.GameObject.GetComponent<RectTransform>()!.GetScreenCorners();
        return (corners[0] + corners[2]) / 2f;
    }
}
