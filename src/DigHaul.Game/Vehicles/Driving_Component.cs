using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Controls;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles.Parts;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Vehicles;

/// <summary>
/// What the player's driving components share: the values designers set on every driven
/// vehicle, and the parts built from them when it wakes (wheels, lamps, knock damage). The
/// driving itself, and every delayed call by name, stays on <see cref="Truck_Simulator"/> and
/// <see cref="Excavator_Movement"/>.
/// </summary>
public abstract class Driving_Component : Behaviour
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
    public float StartAfter;
    public bool Collision_Detection;

    private protected Camera_Follower CF = null!;
    private protected Fuel_Manager FM = null!;
    private protected Health_Manager HM = null!;
    private protected RigidBody Body = null!;
    private protected WheelSet Wheels = null!;
    private protected VehicleLamps Lamps = null!;
    private protected CollisionDamage Damage = null!;

    /// <summary>Set by the first pedal press that also brings the follow camera back; cleared on release.</summary>
    private protected bool IsPressed;

    /// <summary>The waking steps both vehicles take: a lighter body, wheels of the given grip, full-volume engine sounds, the level's hub, lamps dark.</summary>
    private protected void Wake_Parts(float wheelStiffness)
    {
        Body = GetComponent<RigidBody>()!;
        Wheels = new WheelSet(WC_FL, WC_FR, WC_RL, WC_RR);
        Body.Mass /= 3.5f;
        Wheels.Set_Up(wheelStiffness);

        Engine_Sound!.Volume = 1f;
        Start_Engine.Volume = 1f;

        var hub = GameObject.MainCamera!;
        CF = hub.GetComponent<Camera_Follower>()!;
        FM = hub.GetComponent<Fuel_Manager>()!;
        HM = hub.GetComponent<Health_Manager>()!;

        Lamps = new VehicleLamps(this, Indicator_L, Indicator_R, Break_Light_L, Break_Light_R, Col_Red_ON, Col_Red_OFF, Col_Indicator_ON, Col_Indicator_OFF);
        Lamps.All_Off();
        Damage = new CollisionDamage(this, HM);
    }

    /// <summary>Switches off the vehicle whose camera anchor the follow camera is on now.</summary>
    internal static void Hand_Over(Camera_Follower cf)
    {
        if (cf.Target is not { IsAlive: true } target)
            return;
        if (target.Parent?.GameObject.GetComponent<Driving_Component>() is { } previous)
            previous.Enabled = false;
    }

    /// <summary>Takes control from the vehicle driven so far and shows this one's controls.</summary>
    private protected void Take_Over()
    {
        Hand_Over(CF);
        GetComponent<OnEnable_Enable>()!.Enabled = true;
    }

    /// <summary>Hides the controls until the vehicle is switched on, <paramref name="delay"/> seconds from now by the owner's <paramref name="switchOn"/>.</summary>
    private protected void Start_After(string switchOn, float delay)
    {
        GetComponent<OnEnable_Enable>()!.My_Canvas.SetActive(false);
        Invoke(switchOn, delay);
    }

    /// <summary>Lets the machinery carried on trucks move: the vehicle that carries it is driven now.</summary>
    private protected void ActivateHandlingObjects() => DistanceCalculator.Instance!.ActivateHandlingObjects();

    /// <summary>Puts the follow camera and the look-around view on this vehicle.</summary>
    private protected void Follow_This()
    {
        CF.Target = Cam_Position;
        CameraController.Instance!.SetSecondaryTarget(Cam_Position.Parent!);
    }

    /// <summary>The engine note rises with the speed; the speed goes to the fuel gauge.</summary>
    private protected void Measure_Speed()
    {
        if (Engine_Sound!.IsPlaying)
            Engine_Sound.Pitch = 1f + 0.025f * Speed;
        Speed = 2f * Body.Velocity.Length();
        FM.Current_Speed = MathF.Abs(Speed);
    }

    /// <summary>The beeper sounds while the vehicle rolls backwards faster than <paramref name="threshold"/> (signed by the heading).</summary>
    private protected void Reverse_Beeper(float threshold)
    {
        var signedSpeed = Vector3.Dot(Body.Velocity, Transform.Forward) < 0f ? -Speed : Speed;
        if (signedSpeed < -threshold && !Reverse_Sound.IsPlaying)
            Reverse_Sound.Play();
        if (signedSpeed >= -threshold && Reverse_Sound.IsPlaying)
            Reverse_Sound.Stop();
    }

    public abstract void Apply_Accelerate();

    public abstract void Apply_Brake();

    public void No_Force()
    {
        isAccelerate = false;
        isBrake = false;
        IsPressed = false;
        Lamps.Brake_Lights(false);
    }

    public virtual void Turn_Left()
    {
        isLeft = true;
        isRight = false;
        Indicator_Left_ON();
    }

    public virtual void Turn_Right()
    {
        isLeft = false;
        isRight = true;
        Indicator_Right_ON();
    }

    public virtual void Go_Streight()
    {
        isLeft = false;
        isRight = false;
        Indicator_Left_OFF();
        Indicator_Right_OFF();
    }

    // The indicator chains are each vehicle's own delayed calls, by these names.
    private protected abstract void Indicator_Left_ON();

    private protected abstract void Indicator_Left_OFF();

    private protected abstract void Indicator_Right_ON();

    private protected abstract void Indicator_Right_OFF();

    /// <summary>
    /// The keys and the pad work the same controls as the on-screen buttons: pedals and steering
    /// pressed and released (a trigger or stick counts as pressed past half-way).
    /// </summary>
    private protected void Read_Keys(PlayerAction accelerate, PlayerAction reverse, PlayerAction left, PlayerAction right)
    {
        var b = Bindings.Current;
        if (b.Down(accelerate))
            Apply_Accelerate();
        if (b.Down(reverse))
            Apply_Brake();
        if (b.Up(accelerate) || b.Up(reverse))
            No_Force();
        if (b.Down(right))
            Turn_Right();
        if (b.Down(left))
            Turn_Left();
        if (b.Up(right) || b.Up(left))
            Go_Streight();
    }

    /// <summary>The common part of switching off: controls hidden, engine quiet.</summary>
    private protected void Hide_Controls()
    {
        GetComponent<OnEnable_Enable>()!.Enabled = false;
        if (Engine_Sound is not null)
            Engine_Sound.Stop();
    }
}
