using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Paths;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Traffic;

/// <summary>
/// An AI car's driver: it sets its path animator's speed from two forward rays, braking for a
/// vehicle ahead and sounding the horn once per alert, lights its brake lamps, blinks its
/// indicators and, in right-turn mode, slows to 60 % of cruise and turns its front wheels.
/// </summary>
public sealed class AI_Movement : Behaviour
{
    private PathAnimator SA = null!;

    /// <summary>Cruise speed in thousandths of the path per second.</summary>
    public float Max_Speed;

    /// <summary>Look-ahead anchors: each ray starts 1 unit below its anchor, along the anchor's forward.</summary>
    public Transform Ray_Pos_1 = null!;
    public Transform Ray_Pos_2 = null!;
    public float Ray_Length;

    private RaycastHit RH;

    /// <summary>Path parameter per second squared: the fall of the speed while blocked (a fifth of it to recover).</summary>
    public float brake_speed;

    public MeshRenderer Indicator_FL = null!;
    public MeshRenderer Indicator_FR = null!;
    public MeshRenderer Indicator_RL = null!;
    public MeshRenderer Indicator_RR = null!;
    public MeshRenderer Breaklight_L = null!;
    public MeshRenderer Breaklight_R = null!;
    public Color Col_Indicator_ON;
    public Color Col_Indicator_OFF;
    public Color Col_Red_ON;
    public Color Col_Red_OFF;
    public bool Is_Left_Side;
    public bool Is_Right_Side;
    public float Blink_Delay;

    /// <summary>Armed when a vehicle is first seen ahead; only a disarmed alert sounds the horn again.</summary>
    public bool New_Alert;

    public AudioSource Horn_Sound = null!;

    /// <summary>The two steered wheel pivots (our cars: the front pair); both take the same local rotation.</summary>
    public Transform Wheel_FL = null!;
    public Transform Wheel_RL = null!;

    protected override void Awake()
    {
        SA = GetComponent<PathAnimator>()!;
        SA.Speed = Max_Speed * 0.001f;
        Indicator_Left_OFF();
        Indicator_Right_OFF();
        Breaklight_L.Material.Color = Col_Red_OFF;
        Breaklight_R.Material.Color = Col_Red_OFF;
    }

    protected override void Update()
    {
        var dt = Clock.DeltaTime;
        // The second ray is cast only when the first saw nothing.
        var hit = Physics.Raycast(Ray_Pos_1.Position - Vector3.UnitY, Ray_Pos_1.Forward, out RH, Ray_Length, -5)
            || Physics.Raycast(Ray_Pos_2.Position - Vector3.UnitY, Ray_Pos_2.Forward, out RH, Ray_Length, -5);
        if (hit)
        {
            // A wall, a prop or the ground ahead: nothing changes this frame.
            if (!RH.Collider.GameObject.CompareTag("Player_Vehicle") && !RH.Collider.GameObject.CompareTag("AI_Vehicle"))
                return;
            if (!New_Alert)
            {
                New_Alert = true;
                if (!Horn_Sound.IsPlaying)
                    Horn_Sound.Play();
            }
            SA.Speed = EulerMath.MoveTowards(SA.Speed, 0f, brake_speed * dt);
            Breaklight_L.Material.Color = Col_Red_ON;
            Breaklight_R.Material.Color = Col_Red_ON;
            return;
        }

        if (New_Alert)
        {
            // Every clear frame while armed schedules another: the first to run disarms the alert.
            Invoke(nameof(Disable_Horn), 1.8f);
            Horn_Sound.Stop();
        }
        var angles = Wheel_FL.LocalEulerAngles;
        var y = Is_Right_Side
            ? EulerMath.MoveTowards(angles.Y, 40f, 4f * dt)
            : EulerMath.MoveTowards(angles.Y, 0f, 13f * dt);
        var goal = Is_Right_Side ? Max_Speed * 0.0006f : Max_Speed * 0.001f;
        SA.Speed = EulerMath.MoveTowards(SA.Speed, goal, brake_speed * 0.2f * dt);
        // Both pivots take Wheel_FL's x and z with the new y (left as they are when y did not move).
        if (y != angles.Y || Wheel_RL.LocalRotation != Wheel_FL.LocalRotation)
        {
            var steered = EulerMath.FromEuler(angles.X, y, angles.Z);
            Wheel_FL.LocalRotation = steered;
            Wheel_RL.LocalRotation = steered;
        }
        Breaklight_L.Material.Color = Col_Red_OFF;
        Breaklight_R.Material.Color = Col_Red_OFF;
    }

    public void Stat_Blink_Left()
    {
        Is_Left_Side = true;
        Indicator_Left_ON();
    }

    /// <summary>The cycle ends after its current lit phase.</summary>
    public void Stop_Blink_Left() => Is_Left_Side = false;

    public void Start_Blink_Right()
    {
        Is_Right_Side = true;
        Indicator_Right_ON();
    }

    public void Stop_Blink_Right() => Is_Right_Side = false;

    // Each ON starts a chain of its own: nothing stops a second chain running beside the first.
    private void Indicator_Left_ON()
    {
        Indicator_FL.Material.Color = Col_Indicator_ON;
        Indicator_RL.Material.Color = Col_Indicator_ON;
        Invoke(nameof(Indicator_Left_OFF), Blink_Delay);
    }

    private void Indicator_Left_OFF()
    {
        Indicator_FL.Material.Color = Col_Indicator_OFF;
        Indicator_RL.Material.Color = Col_Indicator_OFF;
        if (Is_Left_Side)
            Invoke(nameof(Indicator_Left_ON), Blink_Delay);
    }

    private void Indicator_Right_ON()
    {
        Indicator_FR.Material.Color = Col_Indicator_ON;
        Indicator_RR.Material.Color = Col_Indicator_ON;
        Invoke(nameof(Indicator_Right_OFF), Blink_Delay);
    }

    private void Indicator_Right_OFF()
    {
        Indicator_FR.Material.Color = Col_Indicator_OFF;
        Indicator_RR.Material.Color = Col_Indicator_OFF;
        if (Is_Right_Side)
            Invoke(nameof(Indicator_Right_ON), Blink_Delay);
    }

    private void Disable_Horn() => New_Alert = false;
}
