using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Controls;
using DigHaul.Game.Vehicles.Parts;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Vehicles;

/// <summary>
/// Driving model of every wheeled vehicle the player drives. The vehicle drives exactly while
/// this component is enabled: enabling hands control to it, disabling freezes it.
/// </summary>
public sealed class Truck_Simulator : Driving_Component
{
    public bool isDoser;
#pragma warning disable IDE0052, CS0169 // kept for the designers' inspector layout; the ground check computes its origin afresh
    private Vector3 RayCastVectorOrigin;
#pragma warning restore IDE0052, CS0169

    private static readonly GroundProbe Ground = new(sandTorque: 200f, roadTorque: 380f);

    protected override void Awake()
    {
        // Tyres: grippier curves than the excavator's tracks.
        Wake_Parts(wheelStiffness: 10f);

        Collision_Detection = true;
        Engine_Torque *= 24f;

        // The engine's own enabling call follows for an enabled component, so enabling then runs twice.
        if (Enabled)
            Switch_On();
        else
            Switch_Off();
    }

    protected override void OnEnable() => Switch_On();

    protected override void OnDisable() => Switch_Off();

    private void Switch_On()
    {
        FM.Enabled = true;
        Start_Engine.Play();
        Invoke(nameof(Start_Engine_Sound), 1.4f);
        Body.IsKinematic = false;
        Take_Over();
        Follow_This();
        Invoke(nameof(ActivateHandlingObjects), 1f);
    }

    private void Switch_Off()
    {
        Body.IsKinematic = true;
        Hide_Controls();
    }

    protected override void Start()
    {
        Body.CenterOfMass = COG.LocalPosition;
        if (GameObject.Name.Contains(ObjectNames.Doser, StringComparison.Ordinal) || GameObject.Name.Contains(ObjectNames.Forklift, StringComparison.Ordinal))
            isDoser = true;
    }

    public void Start_Now() => Start_After(nameof(Ignition), StartAfter);

    private void Ignition() => Enabled = true;

    private void Start_Engine_Sound() => Engine_Sound!.Play();

    protected override void Update()
    {
        CheckForOffroadArea();
        Measure_Speed();

        // S is the accelerator and W the reverse pedal, unless the player rebound them.
        Read_Keys(PlayerAction.TruckForward, PlayerAction.TruckBrake, PlayerAction.TruckLeft, PlayerAction.TruckRight);

        if (isAccelerate)
            Wheels.Drive(isDoser ? Engine_Torque * 0.3f : Engine_Torque);
        else if (isBrake)
            Wheels.Drive(Engine_Torque * -0.4f);
        else
        {
            Wheels.Drive(0f);
            Speed = 0f;
        }
        Wheels.Steer(isLeft ? -Turn_Angle : isRight ? Turn_Angle : 0f, Turn_Speed * Clock.DeltaTime);
        Reverse_Beeper(1f);
    }

    // Probes from above the bonnet, so a truck half on a kerb still sees the road under its nose.
    private void CheckForOffroadArea() =>
        Engine_Torque = Ground.Torque(Transform.Position + new Vector3(0f, 2f, 0f) + Transform.Forward, Engine_Torque);

    // A special machine's lamps are wired the other way round: lit while pulling, dark while reversing.
    public override void Apply_Accelerate()
    {
        isAccelerate = true;
        isBrake = false;
        Lamps.Brake_Lights(isDoser);
    }

    public override void Apply_Brake()
    {
        if (!IsPressed)
        {
            CameraController.Instance!.OnSwichCamera(1);
            IsPressed = true;
        }
        isAccelerate = false;
        isBrake = true;
        Lamps.Brake_Lights(!isDoser);
    }

    private protected override void Indicator_Left_ON() => Lamps.Left_On(off: nameof(Indicator_Left_OFF));

    private protected override void Indicator_Left_OFF() => Lamps.Left_Off(isLeft, on: nameof(Indicator_Left_ON));

    private protected override void Indicator_Right_ON() => Lamps.Right_On(off: nameof(Indicator_Right_OFF));

    private protected override void Indicator_Right_OFF() => Lamps.Right_Off(isRight, on: nameof(Indicator_Right_ON));

    protected override void OnCollisionEnter(Collision collision) =>
        Collision_Detection = Damage.Hit(collision, Collision_Detection, rearm: nameof(Enable_Collision));

    private void Enable_Collision() => Collision_Detection = true;
}
