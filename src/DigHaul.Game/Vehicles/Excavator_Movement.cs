using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;
using Image = DigHaul.Platform.UI.Image;

namespace DigHaul.Game.Vehicles;

/// <summary>
/// Driving model of the tracked excavator: the truck's model plus a hand brake, a yaw lock
/// while no steering is held, its own camera anchor and the boom switched with it.
/// </summary>
public sealed class Excavator_Movement : Behaviour
{
    public WheelCollider WC_FL = null!;
    public WheelCollider WC_FR = null!;
    public WheelCollider WC_RL = null!;
    public WheelCollider WC_RR = null!;
    public bool isAccelerate;
    public bool isBrake;
    public bool isLeft;
    public bool isRight;
    public float Turn_Angle;
    public float Turn_Speed;
    public float Engine_Torque;
    public float Brake_Force;
    public Transform COG = null!;
    public float Speed;
    public AudioSource Reverse_Sound = null!;
    public AudioSource? Engine_Sound;
    public AudioSource Start_Engine = null!;
    public MeshRenderer Indicator_L = null!;
    public MeshRenderer Indicator_R = null!;
    public MeshRenderer Break_Light_L = null!;
    public MeshRenderer Break_Light_R = null!;
    public Color Col_Red_ON;
    public Color Col_Red_OFF;
    public Color Col_Indicator_ON;
    public Color Col_Indicator_OFF;
    public Transform Cam_Position = null!;
    private Camera_Follower CF = null!;
    public float StartAfter;
    private Fuel_Manager FM = null!;
    public bool Collision_Detection;
    private Health_Manager HM = null!;
    public Image? Im_HandBrake;
    public Color Col_HB_ON;
    public Color Col_HB_OFF;
    public GameObject HandPicker = null!;
    private bool IsPressed;

    private RigidBody Body = null!;
    private WheelCollider[] Wheels = [];

    protected override void Awake()
    {
        Body = GetComponent<RigidBody>()!;
        Wheels = [WC_FL, WC_FR, WC_RL, WC_RR];
        Body.Mass /= 3.5f;

        // Tracks grip more softly than tyres: half the truck's stiffness.
        var forward = WC_FL.ForwardFriction with { ExtremumSlip = 1f, Stiffness = 5f };
        var sideways = WC_FL.SidewaysFriction with { ExtremumSlip = 1f, Stiffness = 5f };
        foreach (var wheel in Wheels)
        {
            wheel.ForwardFriction = forward;
            wheel.SidewaysFriction = sideways;
            wheel.Mass = 20f;
        }
        var spring = WC_FL.SuspensionSpring with { Damper = 400f };
        foreach (var wheel in Wheels)
            wheel.SuspensionSpring = spring;
        foreach (var wheel in Wheels)
            wheel.SuspensionDistance = 0.05f;

        Engine_Sound!.Volume = 1f;
        Start_Engine.Volume = 1f;

        Cam_Position.LocalPosition = new Vector3(0f, 7f, -13.5f);
        Cam_Position.LocalEulerAngles = new Vector3(18f, 0f, 0f);

        Body.Constraints = RigidBodyConstraints.FreezeRotationY;
        HandPicker.SetActive(false);

        var hub = GameObject.MainCamera!;
        FM = hub.GetComponent<Fuel_Manager>()!;
        CF = hub.GetComponent<Camera_Follower>()!;
        HM = hub.GetComponent<Health_Manager>()!;

        Indicator_L.Material.Color = Col_Indicator_OFF;
        Indicator_R.Material.Color = Col_Indicator_OFF;
        Break_Light_L.Material.Color = Col_Red_OFF;
        Break_Light_R.Material.Color = Col_Red_OFF;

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
        Truck_Simulator.Hand_Over(CF);
        GetComponent<OnEnable_Enable>()!.Enabled = true;
        GetComponent<Excavator_Simulator>()!.Enabled = true;
        CF.Target = Cam_Position;
        CameraController.Instance!.SetSecondaryTarget(Cam_Position.Parent!);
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
        GetComponent<OnEnable_Enable>()!.Enabled = false;
        GetComponent<Excavator_Simulator>()!.Enabled = false;
        if (Engine_Sound is not null)
            Engine_Sound.Stop();
    }

    protected override void Start() => Body.CenterOfMass = COG.LocalPosition;

    public void Start_Now()
    {
        GetComponent<OnEnable_Enable>()!.My_Canvas.SetActive(false);
        Invoke(nameof(Enable_Truck), 0.1f);
    }

    private void Enable_Truck() => Enabled = true;

    private void Ignition() => Engine_Sound!.Play();

    private void ActivateHandlingObjects() => DistanceCalculator.Instance!.ActivateHandlingObjects();

    protected override void Update()
    {
        var dt = Clock.DeltaTime;

        CheckForOffroadArea();

        if (Engine_Sound!.IsPlaying)
            Engine_Sound.Pitch = 1f + 0.025f * Speed;

        Speed = 2f * Body.Velocity.Length();
        FM.Current_Speed = MathF.Abs(Speed);

        if (Keyboard.GetKeyDown(Key.Up))
            Apply_Accelerate();
        if (Keyboard.GetKeyDown(Key.Down))
            Apply_Brake();
        if (Keyboard.GetKeyUp(Key.Down) || Keyboard.GetKeyUp(Key.Up))
            No_Force();
        if (Keyboard.GetKeyDown(Key.Right))
            Turn_Right();
        if (Keyboard.GetKeyDown(Key.Left))
            Turn_Left();
        if (Keyboard.GetKeyUp(Key.Right) || Keyboard.GetKeyUp(Key.Left))
            Go_Streight();

        foreach (var wheel in Wheels)
            wheel.BrakeTorque = 0f;
        var torque = isAccelerate ? Engine_Torque : isBrake ? Engine_Torque * -0.8f : 0f;
        WC_RL.MotorTorque = torque;
        WC_RR.MotorTorque = torque;
        WC_FL.MotorTorque = torque;
        WC_FR.MotorTorque = torque;

        var goal = isLeft ? -Turn_Angle : isRight ? Turn_Angle : 0f;
        Truck_Simulator.Steer(WC_FL, goal, Turn_Speed * dt);
        Truck_Simulator.Steer(WC_FR, goal, Turn_Speed * dt);

        // Signed by the heading, so the beeper sounds while the excavator backs up.
        var signedSpeed = Vector3.Dot(Body.Velocity, Transform.Forward) < 0f ? -Speed : Speed;
        if (signedSpeed < -0.3f && !Reverse_Sound.IsPlaying)
            Reverse_Sound.Play();
        if (signedSpeed >= -0.3f && Reverse_Sound.IsPlaying)
            Reverse_Sound.Stop();
    }

    private void CheckForOffroadArea()
    {
        if (!Physics.Raycast(Transform.Position + Transform.Forward, -Vector3.UnitY, out var hit))
            return;
        if (hit.GameObject.CompareTag(Tags.Sand))
            Engine_Torque = 200f;
        else if (hit.GameObject.CompareTag(Tags.Road))
            Engine_Torque = 370f;
    }

    public void Apply_Accelerate()
    {
        isAccelerate = true;
        isBrake = false;
        if (!IsPressed)
        {
            CameraController.Instance!.OnSwichCamera(1);
            IsPressed = true;
        }
        Brake_Lights(Col_Red_OFF);
    }

    public void Apply_Brake()
    {
        isAccelerate = false;
        isBrake = true;
        Brake_Lights(Col_Red_ON);
    }

    public void No_Force()
    {
        isAccelerate = false;
        isBrake = false;
        IsPressed = false;
        Brake_Lights(Col_Red_OFF);
    }

    private void Brake_Lights(Color colour)
    {
        Break_Light_L.Material.Color = colour;
        Break_Light_R.Material.Color = colour;
    }

    // Heading changes only while a steering control is held.
    public void Turn_Left()
    {
        Body.Constraints = RigidBodyConstraints.None;
        isLeft = true;
        isRight = false;
        Indicator_Left_ON();
    }

    public void Turn_Right()
    {
        Body.Constraints = RigidBodyConstraints.None;
        isLeft = false;
        isRight = true;
        Indicator_Right_ON();
    }

    public void Go_Streight()
    {
        Body.Constraints = RigidBodyConstraints.FreezeRotationY;
        isLeft = false;
        isRight = false;
        Indicator_Left_OFF();
        Indicator_Right_OFF();
    }

    private void Indicator_Left_ON()
    {
        Indicator_L.Material.Color = Col_Indicator_ON;
        Indicator_R.Material.Color = Col_Indicator_OFF;
        Invoke(nameof(Indicator_Left_OFF), 0.6f);
    }

    private void Indicator_Left_OFF()
    {
        if (isLeft)
            Invoke(nameof(Indicator_Left_ON), 0.6f);
        Indicator_L.Material.Color = Col_Indicator_OFF;
    }

    private void Indicator_Right_ON()
    {
        Indicator_R.Material.Color = Col_Indicator_ON;
        Indicator_L.Material.Color = Col_Indicator_OFF;
        Invoke(nameof(Indicator_Right_OFF), 0.6f);
    }

    private void Indicator_Right_OFF()
    {
        if (isRight)
            Invoke(nameof(Indicator_Right_ON), 0.6f);
        Indicator_R.Material.Color = Col_Indicator_OFF;
    }

    public void Change_HB()
    {
        if (Body.IsKinematic)
            HandBrakes_OFF();
        else
            HandBrakes_ON();
    }

    public void HandBrakes_ON()
    {
        Body.IsKinematic = true;
        if (Im_HandBrake is not null)
            Im_HandBrake.Color = Col_HB_ON;
    }

    public void HandBrakes_OFF()
    {
        Body.IsKinematic = false;
        Im_HandBrake!.Color = Col_HB_OFF;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if ((collision.GameObject.CompareTag(Tags.Props) || collision.GameObject.CompareTag(Tags.AI_Vehicle)) && Collision_Detection)
        {
            HM.Decrease_Health();
            Collision_Detection = false;
            Invoke(nameof(Enable_Collision), 2f);
        }
    }

    private void Enable_Collision() => Collision_Detection = true;
}
