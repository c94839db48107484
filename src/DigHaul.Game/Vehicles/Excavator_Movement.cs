/*
 * Drives the tracked excavator while this component is enabled. Awake builds the shared parts;
 * enabling takes control from the previous vehicle, moves the camera here and switches the boom
 * simulator on, while disabling parks the body and stops the engine sound. Each Update picks the
 * torque for the ground, reads the keys into the pedal and steering flags, and turns those flags
 * into wheel torque and steering angle. The body carries state too: its kinematic flag is the hand
 * brake, and its rotation constraint locks the heading.
 */
using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Controls;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles.Parts;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;
using Image = DigHaul.Platform.UI.Image;

namespace DigHaul.Game.Vehicles;

/// <summary>
/// Driving model of the tracked excavator: the truck's model plus a hand brake, a yaw lock
/// while no steering is held, its own camera anchor and the boom switched with it.
/// </summary>
public sealed class Excavator_Movement : Driving_Component
{
    public Image? Im_HandBrake;
    public Color Col_HB_ON;
    public Color Col_HB_OFF;
    public GameObject HandPicker = null!;

    private static readonly GroundProbe Ground = new(sandTorque: 200f, roadTorque: 370f);

    protected override void Awake()
    {
        // Tracks grip more softly than tyres: half the truck's stiffness.
        Wake_Parts(wheelStiffness: 5f);

        Cam_Position.LocalPosition = new Vector3(0f, 7f, -13.5f);
        Cam_Position.LocalEulerAngles = new Vector3(18f, 0f, 0f);

        Body.Constraints = RigidBodyConstraints.FreezeRotationY;
        HandPicker.SetActive(false);

        // Both branches need the parts made by Wake_Parts above: each sets Body.IsKinematic, and
        // Switch_On also uses FM and CF.
        if (Enabled)
            Switch_On();
        else
            Switch_Off();

        Collision_Detection = true;
        Im_HandBrake!.GameObject.SetActive(false);
        Engine_Torque *= 24f;
    }

    protected override void OnEnable() => Switch_On();

    protected override void OnDisable() => Switch_Off();

    private void Switch_On()
    {
        Collision_Detection = true;
        FM.Enabled = true;
        HandBrakes_OFF();
        Start_Engine.Play();
        Invoke(nameof(Ignition), 1.4f);
        // Must come before Follow_This: it switches off the vehicle the camera is still on, and
        // with the camera already moved here it would find this excavator instead of the previous
        // one.
        Take_Over();
        GetComponent<Excavator_Simulator>()!.Enabled = true;
        Follow_This();
        Show_Instructions_Once();
        ActivateHandlingObjects();
    }

    /// <summary>The first levels explain the levers the first time the excavator is driven, ever.</summary>
    private static void Show_Instructions_Once()
    {
        var hub = GameObject.MainCamera!;
        var key = hub.GetComponent<UI_Manager>()!.Level_Number switch
        {
            1 => SaveKeys.Instructions_Shown_1,
            2 => SaveKeys.Instructions_Shown_2,
            _ => null,
        };
        if (key is null || SaveKeys.Read(key) != 0)
            return;
        SaveKeys.WriteAndSave(key, 1);
        if (hub.GetComponent<Game_Manager>()!.Panel_Instructions is { } panel)
            panel.SetActive(true);
    }

    private void Switch_Off()
    {
        HandBrakes_ON();
        GetComponent<Excavator_Simulator>()!.Enabled = false;
        Hide_Controls();
    }

    protected override void Start() => Body.CenterOfMass = COG.LocalPosition;

    public void Start_Now() => Start_After(nameof(Enable_Truck), 0.1f);

    private void Enable_Truck() => Enabled = true;

    private void Ignition() => Engine_Sound!.Play();

    protected override void Update()
    {
        // Comes first so that the wheels below get the torque for the ground just ahead in this
        // same frame.
        CheckForOffroadArea();
        Measure_Speed();

        Read_Keys(PlayerAction.ExcavatorForward, PlayerAction.ExcavatorReverse, PlayerAction.ExcavatorLeft, PlayerAction.ExcavatorRight);

        // Forward wins over reverse, and reverse has 80% of the torque: 370 gives -296, and no
        // pedal gives 0.
        Wheels.Drive(isAccelerate ? Engine_Torque : isBrake ? Engine_Torque * -0.8f : 0f);
        Wheels.Steer(isLeft ? -Turn_Angle : isRight ? Turn_Angle : 0f, Turn_Speed * Clock.DeltaTime);

        Reverse_Beeper(0.3f);
    }

    private void CheckForOffroadArea() => Engine_Torque = Ground.Torque(Transform.Position + Transform.Forward, Engine_Torque);

    public override void Apply_Accelerate()
    {
        isAccelerate = true;
        isBrake = false;
        // Moves the camera once per press, not on repeated calls; No_Force clears the flag for the
        // next one.
        if (!IsPressed)
        {
            CameraController.Instance!.OnSwichCamera(1);
            IsPressed = true;
        }
        Lamps.Brake_Lights(false);
    }

    public override void Apply_Brake()
    {
        isAccelerate = false;
        isBrake = true;
        Lamps.Brake_Lights(true);
    }

    // Heading changes only while a steering control is held.
    public override void Turn_Left()
    {
        Body.Constraints = RigidBodyConstraints.None;
        base.Turn_Left();
    }

    public override void Turn_Right()
    {
        Body.Constraints = RigidBodyConstraints.None;
        base.Turn_Right();
    }

    public override void Go_Streight()
    {
        Body.Constraints = RigidBodyConstraints.FreezeRotationY;
        base.Go_Streight();
    }

    private protected override void Indicator_Left_ON() => Lamps.Left_On(off: nameof(Indicator_Left_OFF));

    /// <summary>
    /// Go_Streight clears isLeft before calling this, so Left_Off gets false there, and true while
    /// left is still held.
    /// </summary>
    private protected override void Indicator_Left_OFF() => Lamps.Left_Off(isLeft, on: nameof(Indicator_Left_ON));

    private protected override void Indicator_Right_ON() => Lamps.Right_On(off: nameof(Indicator_Right_OFF));

    private protected override void Indicator_Right_OFF() => Lamps.Right_Off(isRight, on: nameof(Indicator_Right_ON));

    /// <summary>
    /// Reads the brake's state from the body itself, so there is no second flag to keep in step.
    /// </summary>
    public void Change_HB()
    {
        if (Body.IsKinematic)
            HandBrakes_OFF();
        else
            HandBrakes_ON();
    }

    public void HandBrakes_ON()
    {
        // A kinematic body ignores forces, so wheel torque cannot move the excavator while the
        // brake is on.
        Body.IsKinematic = true;
        if (Im_HandBrake is not null)
            Im_HandBrake.Color = Col_HB_ON;
    }

    public void HandBrakes_OFF()
    {
        Body.IsKinematic = false;
        Im_HandBrake!.Color = Col_HB_OFF;
    }

    /// <summary>
    /// Hit returns the flag's next value and is given the name of the method that sets it to true
    /// again.
    /// </summary>
    protected override void OnCollisionEnter(Collision collision) =>
        Collision_Detection = Damage.Hit(collision, Collision_Detection, rearm: nameof(Enable_Collision));

    private void Enable_Collision() => Collision_Detection = true;
}
