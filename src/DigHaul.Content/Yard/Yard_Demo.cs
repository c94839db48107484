using System.Numerics;
using DigHaul.Game.Cameras;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.CameraRig;

namespace DigHaul.Content.Yard;

/// <summary>What a scripted yard run shows, for screenshots and quick looks.</summary>
public enum YardShow
{
    /// <summary>The dump truck drives forward for three seconds.</summary>
    Drive,

    /// <summary>The excavator raises its boom and swings the bucket over the dumpster.</summary>
    Dig,

    /// <summary>The look-around view, turned to the dump truck's front quarter.</summary>
    Look,
}

/// <summary>Plays one of the yard's shows with the same operations the controls call.</summary>
public sealed class Yard_Demo : Behaviour
{
    public YardShow Show;
    public Truck_Simulator Truck = null!;
    public Excavator_Movement Excavator = null!;
    public Transform Bucket = null!;

    private float elapsed;
    private int step;

    protected override void Update()
    {
        elapsed += Clock.DeltaTime;
        switch (Show)
        {
            case YardShow.Drive:
                Drive();
                break;
            case YardShow.Dig:
                Dig();
                break;
            case YardShow.Look:
                Look();
                break;
        }
    }

    private void Drive()
    {
        if (step == 0 && Truck.Enabled)
        {
            Truck.Apply_Accelerate();
            elapsed = 0f;
            step = 1;
        }
        else if (step == 1 && elapsed >= 3f)
        {
            Truck.No_Force();
            step = 2;
        }
    }

    private void Dig()
    {
        var boom = Excavator.GetComponent<Excavator_Simulator>()!;
        if (!boom.Enabled)
            return;
        switch (step)
        {
            case 0:
                boom.S_Arm.Value = 1f;
                if (Delta(boom.Part_Arm.LocalEulerAngles.X, boom.Max_Arm.LocalEulerAngles.X) < 0.5f)
                {
                    boom.Release_Arm();
                    step = 1;
                }
                break;
            case 1:
                // Swing right until the boom points at the dumpster.
                boom.S_Body.Value = 1f;
                if (boom.Part_Body.LocalEulerAngles.Y is > 88f and < 180f)
                {
                    boom.Release_Body();
                    step = 2;
                }
                break;
            case 2:
                // Lower the bucket to just over the dumpster's rim.
                boom.S_Arm.Value = 0f;
                if (Bucket.Position.Y < 4.6f)
                {
                    boom.Release_Arm();
                    step = 3;
                    elapsed = 0f;
                }
                break;
            case 3:
                boom.S_Wrist.Value = 0f;
                if (elapsed > 0.6f)
                {
                    boom.Release_Wrist();
                    step = 4;
                }
                break;
        }
    }

    private static float Delta(float a, float b) => MathF.Abs(((b - a + 540f) % 360f) - 180f);

    private void Look()
    {
        if (step == 0 && Truck.Enabled && elapsed > 1f)
        {
            CameraController.Instance!.OnSwichCamera(2);
            step = 1;
            elapsed = 0f;
        }
        else if (step == 1 && elapsed < 1.2f)
        {
            // As if a finger dragged across the touch pad.
            Engine.Current.GetSystem<LookInput>().Add(new Vector2(6f, 0.6f));
        }
    }
}
