using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Vehicles;

/// <summary>
/// Driving model of every wheeled vehicle the player drives. The vehicle drives exactly while
/// this component is enabled: enabling hands control to it, disabling freezes it.
/// </summary>
public sealed class Truck_Simulator : Behaviour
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
    public bool isDoser;
#pragma warning disable IDE0052, CS0169 // kept for the designers' inspector layout; the ground check computes its origin afresh
    private Vector3 RayCastVectorOrigin;
#pragma warning restore IDE0052, CS0169
    private bool IsPressed;

    private RigidBody Body = null!;
    private WheelCollider[] Wheels = [];

    protected override void Awake()
    {
        Body = GetComponent<RigidBody>()!;
        Wheels = [WC_FL, WC_FR, WC_RL, WC_RR];
        Body.Mass /= 3.5f;

        // The front-left wheel is the template: grippier curves and one spring for all four.
        var forward = WC_FL.ForwardFriction with { ExtremumSlip = 1f, Stiffness = 10f };
        var sideways = WC_FL.SidewaysFriction with { ExtremumSlip = 1f, Stiffness = 10f };
        foreach (var wheel in Wheels)
        {
            wheel.Mass = 20f;
            wheel.ForwardFriction = forward;
            wheel.SidewaysFriction = sideways;
        }
        var spring = WC_FL.SuspensionSpring with { Damper = 400f };
        foreach (var wheel in Wheels)
            wheel.SuspensionSpring = spring;
        foreach (var wheel in Wheels)
            wheel.SuspensionDistance = 0.05f;

        Engine_Sound!.Volume = 1f;
        Start_Engine.Volume = 1f;

        var hub = GameObject.MainCamera!;
        CF = hub.GetComponent<Camera_Follower>()!;
        FM = hub.GetComponent<Fuel_Manager>()!;
        HM = hub.GetComponent<Health_Manager>()!;

        Indicator_L.Material.Color = Col_Indicator_OFF;
        Indicator_R.Material.Color = Col_Indicator_OFF;
        Break_Light_L.Material.Color = Col_Red_OFF;
        Break_Light_R.Material.Color = Col_Red_OFF;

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
        Hand_Over(CF);
        GetComponent<OnEnable_Enable>()!.Enabled = true;
        CF.Target = Cam_Position;
        CameraController.Instance!.SetSecondaryTarget(Cam_Position.Parent!);
        Invoke(nameof(ActivateHandlingObjects), 1f);
    }

    private void Switch_Off()
    {
        GetComponent<OnEnable_Enable>()!.Enabled = false;
        Body.IsKinematic = true;
        if (Engine_Sound is not null)
            Engine_Sound.Stop();
    }

    /// <summary>Switches off the vehicle whose camera anchor the follow camera is on now.</summary>
    internal static void Hand_Over(Camera_Follower cf)
    {
        if (cf.Target is not { IsAlive: true } target)
            return;
        var previous = target.Parent?.GameObject;
        if (previous?.GetComponent<Truck_Simulator>() is { } truck)
            truck.Enabled = false;
        else if (previous?.GetComponent<Excavator_Movement>() is { } excavator)
            excavator.Enabled = false;
    }

    protected override void Start()
    {
        Body.CenterOfMass = COG.LocalPosition;
        if (GameObject.Name.Contains(ObjectNames.Doser, StringComparison.Ordinal) || GameObject.Name.Contains(ObjectNames.Forklift, StringComparison.Ordinal))
            isDoser = true;
    }

    public void Start_Now()
    {
        GetComponent<OnEnable_Enable>()!.My_Canvas.SetActive(false);
        Invoke(nameof(Ignition), StartAfter);
    }

    private void Ignition() => Enabled = true;

    private void Start_Engine_Sound() => Engine_Sound!.Play();

    private void ActivateHandlingObjects() => DistanceCalculator.Instance!.ActivateHandlingObjects();

    protected override void Update()
    {
        var dt = Clock.DeltaTime;

        CheckForOffroadArea();

        if (Engine_Sound!.IsPlaying)
            Engine_Sound.Pitch = 1f + 0.025f * Speed;

        Speed = 2f * Body.Velocity.Length();
        FM.Current_Speed = MathF.Abs(Speed);

        // S is the accelerator and W the reverse pedal.
        if (Keyboard.GetKeyDown(Key.S))
            Apply_Accelerate();
        if (Keyboard.GetKeyDown(Key.W))
            Apply_Brake();
        if (Keyboard.GetKeyUp(Key.S) || Keyboard.GetKeyUp(Key.W))
            No_Force();
        if (Keyboard.GetKeyDown(Key.D))
            Turn_Right();
        if (Keyboard.GetKeyDown(Key.A))
            Turn_Left();
        if (Keyboard.GetKeyUp(Key.D) || Keyboard.GetKeyUp(Key.A))
            Go_Streight();

        if (isAccelerate)
            Drive(isDoser ? Engine_Torque * 0.3f : Engine_Torque);
        else if (isBrake)
            Drive(Engine_Torque * -0.4f);
        else
        {
            Drive(0f);
            Speed = 0f;
        }

        var goal = isLeft ? -Turn_Angle : isRight ? Turn_Angle : 0f;
        Steer(WC_FL, goal, Turn_Speed * dt);
        Steer(WC_FR, goal, Turn_Speed * dt);

        // Signed by the heading, so the beeper sounds while the truck rolls backwards.
        var signedSpeed = Vector3.Dot(Body.Velocity, Transform.Forward) < 0f ? -Speed : Speed;
        if (signedSpeed < -1f && !Reverse_Sound.IsPlaying)
            Reverse_Sound.Play();
        if (signedSpeed >= -1f && Reverse_Sound.IsPlaying)
            Reverse_Sound.Stop();
    }

    private void CheckForOffroadArea()
    {
        var origin = Transform.Position + new Vector3(0f, 2f, 0f) + Transform.Forward;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit))
            return;
        if (hit.GameObject.CompareTag(Tags.Sand))
            Engine_Torque = 200f;
        else if (hit.GameObject.CompareTag(Tags.Road))
            Engine_Torque = 380f;
    }

    private void Drive(float torque)
    {
        foreach (var wheel in Wheels)
            wheel.BrakeTorque = 0f;
        WC_RL.MotorTorque = torque;
        WC_RR.MotorTorque = torque;
        WC_FL.MotorTorque = torque;
        WC_FR.MotorTorque = torque;
    }

    /// <summary>Turns a wheel towards its goal angle by at most one step, landing on the goal.</summary>
    internal static void Steer(WheelCollider wheel, float goal, float step)
    {
        var a = wheel.SteerAngle;
        var d = goal - a;
        wheel.SteerAngle = MathF.Abs(d) <= step ? goal : a + (d >= 0f ? step : -step);
    }

    public void Apply_Accelerate()
    {
        isAccelerate = true;
        isBrake = false;
        Brake_Lights(isDoser ? Col_Red_ON : Col_Red_OFF);
    }

    public void Apply_Brake()
    {
        if (!IsPressed)
        {
            CameraController.Instance!.OnSwichCamera(1);
            IsPressed = true;
        }
        isAccelerate = false;
        isBrake = true;
        Brake_Lights(isDoser ? Col_Red_OFF : Col_Red_ON);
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

    public void Turn_Left()
    {
        isLeft = true;
        isRight = false;
        Indicator_Left_ON();
    }

    public void Turn_Right()
    {
        isLeft = false;
        isRight = true;
        Indicator_Right_ON();
    }

    public void Go_Streight()
    {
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
