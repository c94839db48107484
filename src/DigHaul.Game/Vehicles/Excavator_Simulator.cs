using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Vehicles;

/// <summary>
/// The excavator's three spring-loaded levers: arm, body and wrist. One part moves per frame,
/// the arm first, then the body, then the wrist; the arm and wrist stop at their limit markers.
/// </summary>
public sealed class Excavator_Simulator : Behaviour
{
    public Scrollbar S_Arm = null!;
    public Scrollbar S_Body = null!;
    public Scrollbar S_Wrist = null!;
    public Transform Max_Arm = null!;
    public Transform Min_Arm = null!;
    public Transform Max_Wrist = null!;
    public Transform Min_Wrist = null!;
    public Transform Part_Arm = null!;
    public Transform Part_Body = null!;
    public Transform Part_Wrist = null!;
    public float Arm_Speed;
    public float Wrist_Speed;
    public float Body_Speed;
    public AudioSource Sound_Start = null!;
    public AudioSource Sound_End = null!;
    public AudioSource Sound_InMove = null!;
    public bool IsArmWorking;
    public bool IsBodyWorking;
    public bool IsWristWorking;
    private Fuel_Manager FM = null!;
    public float FuelConsumption = 10f;

    protected override void Start() => FM = GameObject.MainCamera!.GetComponent<Fuel_Manager>()!;

    protected override void Update()
    {
        var dt = Clock.DeltaTime;
        if (S_Arm.Value != 0.5f)
            Move_Arm(S_Arm.Value, dt);
        else if (S_Body.Value != 0.5f)
            Turn_Body(S_Body.Value, dt);
        else if (S_Wrist.Value != 0.5f)
            Move_Wrist(S_Wrist.Value, dt);
        else
            FM.Generic_Consumption = 0.00035f;
    }

    private void Move_Arm(float v, float dt)
    {
        Working_Sounds(ref IsArmWorking);
        var e = Part_Arm.LocalEulerAngles;
        var x = v > 0.5f
            ? Step_Towards(e.X, Max_Arm.LocalEulerAngles.X, v * Arm_Speed * dt)
            : Step_Towards(e.X, Min_Arm.LocalEulerAngles.X, (1f - v) * Arm_Speed * dt);
        Burn_Fuel(v, dt);
        Part_Arm.LocalEulerAngles = e with { X = x };
    }

    private void Turn_Body(float v, float dt)
    {
        Working_Sounds(ref IsBodyWorking);
        var r = v > 0.5f ? v : -(1f - v);
        Burn_Fuel(v, dt);
        var e = Part_Body.LocalEulerAngles;
        Part_Body.LocalEulerAngles = e with { Y = e.Y + r * Body_Speed * dt };
    }

    // Above the centre the wrist curls towards its "Min" marker: the other way round from the arm.
    private void Move_Wrist(float v, float dt)
    {
        Working_Sounds(ref IsWristWorking);
        var e = Part_Wrist.LocalEulerAngles;
        var x = v > 0.5f
            ? Step_Towards(e.X, Min_Wrist.LocalEulerAngles.X, v * Wrist_Speed * dt)
            : Step_Towards(e.X, Max_Wrist.LocalEulerAngles.X, (1f - v) * Wrist_Speed * dt);
        Burn_Fuel(v, dt);
        Part_Wrist.LocalEulerAngles = e with { X = x };
    }

    // Every part burns by the wrist's rate: its lever above the centre, or a fixed 0.6 below.
    private void Burn_Fuel(float v, float dt)
    {
        FM.Current_Speed = v > 0.5f
            ? S_Wrist.Value * Wrist_Speed * dt * FuelConsumption
            : Wrist_Speed * 0.6f * dt * FuelConsumption;
        FM.Generic_Consumption = 0.008f;
    }

    private void Working_Sounds(ref bool working)
    {
        if (!working && !Sound_Start.IsPlaying)
            Sound_Start.Play();
        working = true;
        if (!Sound_InMove.IsPlaying)
            Sound_InMove.Play();
        if (Sound_End.IsPlaying)
            Sound_End.Stop();
    }

    /// <summary>Moves angle <paramref name="a"/> towards <paramref name="g"/> by at most <paramref name="s"/> degrees, the shorter way round.</summary>
    internal static float Step_Towards(float a, float g, float s)
    {
        var d = g - a;
        d = Math.Clamp(d - MathF.Floor(d / 360f) * 360f, 0f, 360f);
        if (d > 180f)
            d -= 360f;
        if (-s < d && d < s)
            return g;
        var t = a + d;
        if (MathF.Abs(t - a) <= s)
            return t;
        return a + (t - a >= 0f ? s : -s);
    }

    public void Release_Arm() => Release(S_Arm, ref IsArmWorking, IsBodyWorking || IsWristWorking);

    public void Release_Body() => Release(S_Body, ref IsBodyWorking, IsArmWorking || IsWristWorking);

    public void Release_Wrist() => Release(S_Wrist, ref IsWristWorking, IsArmWorking || IsBodyWorking);

    // The sounds go on until the last working part's lever is let go.
    private void Release(Scrollbar lever, ref bool working, bool othersWorking)
    {
        lever.Value = 0.5f;
        if (!othersWorking)
        {
            if (Sound_Start.IsPlaying)
                Sound_Start.Stop();
            if (Sound_InMove.IsPlaying)
                Sound_InMove.Stop();
            if (working && !Sound_End.IsPlaying)
                Sound_End.Play();
        }
        working = false;
    }

    protected override void OnDisable()
    {
        Release_Arm();
        Release_Body();
        Release_Wrist();
    }
}
