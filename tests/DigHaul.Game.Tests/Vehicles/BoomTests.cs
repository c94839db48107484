/*
 * Drives the excavator's boom through lever values, on-screen levers and keys, and checks which
 * part moves, how far, with which sounds and at what fuel cost. The constructor builds a scene
 * with one excavator, switches its driver on and runs two frames, so a test starts with a working
 * boom. A test then sets a lever, lets frames pass and reads the part's angle back. A lever rests
 * at 0.5, and pushing it to either side moves its part towards that side's limit. xUnit makes a
 * new instance for each test case, so no lever position or fuel level carries over.
 */
using System.Numerics;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Vehicles;

public sealed class BoomTests : IDisposable
{
    private readonly DrivingScene scene = new();
    private readonly VehiclePrefabs.Excavator excavator;
    private readonly Excavator_Simulator boom;

    public BoomTests()
    {
        // C# forbids assigning a readonly field inside a lambda, so the excavator passes through a
        // local on its way to the field.
        VehiclePrefabs.Excavator made = null!;
        scene.Build(s => made = s.Excavator());
        excavator = made;
        boom = made.Boom;
        excavator.Driver.Enabled = true;
        scene.Frames(2);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Angles are compared as readings from 0 to 360, so a part 15 degrees below zero reads 345.
    /// Delta undoes the wrap: from 350 to 10 it gives (10 - 350 + 540) % 360 - 180 = 20, not -340.
    /// </summary>
    private static float X(Transform t) => t.LocalEulerAngles.X;

    private static float Y(Transform t) => t.LocalEulerAngles.Y;

    /// <summary>The signed shorter turn from <paramref name="from"/> to <paramref name="to"/>, degrees.</summary>
    private static float Delta(float from, float to) => ((to - from + 540f) % 360f) - 180f;

    /// <summary>
    /// The step is Arm_Speed times the frame time times a share, which is the lever value above 0.5
    /// and one minus the value below it. At 0.75 that is 40 * 0.02 * 0.75 = 0.6, at 0.499 it is 0.8
    /// * 0.501 = 0.4008. The two rows beside 0.5 show that a barely moved lever already gives half
    /// speed.
    /// </summary>
    [Theory]
    [InlineData(0.75f, -0.6f)]
    [InlineData(0.25f, 0.6f)]
    [InlineData(0.501f, -0.4008f)]
    [InlineData(0.499f, 0.4008f)]
    public void The_arm_moves_between_half_and_full_speed_towards_the_limit_of_its_side(float lever, float degrees)
    {
        // Rest at 345: the raised limit (308) lies below it, the lowered one (19) above through 0.
        scene.Host.FrameTime = 0.02f;
        boom.Arm_Speed = 40f;
        var before = X(boom.Part_Arm);
        boom.S_Arm.Value = lever;
        scene.Frames(1);
        Assert.Equal(degrees, Delta(before, X(boom.Part_Arm)), 0.01f);
    }

    [Fact]
    public void One_part_moves_at_a_time_the_arm_first_then_the_body_then_the_wrist()
    {
        var body = Y(boom.Part_Body);
        var wrist = X(boom.Part_Wrist);
        var arm = X(boom.Part_Arm);
        boom.S_Arm.Value = 1f;
        boom.S_Body.Value = 1f;
        boom.S_Wrist.Value = 1f;
        scene.Frames(10);
        Assert.NotEqual(arm, X(boom.Part_Arm));
        Assert.Equal(body, Y(boom.Part_Body));
        Assert.Equal(wrist, X(boom.Part_Wrist));

        // Centring the arm lever passes the turn to the body within a frame, while the wrist still
        // waits although its lever has been over since the start.
        boom.S_Arm.Value = 0.5f;
        scene.Frames(1);
        Assert.NotEqual(body, Y(boom.Part_Body));
        Assert.Equal(wrist, X(boom.Part_Wrist));

        boom.S_Body.Value = 0.5f;
        scene.Frames(1);
        Assert.NotEqual(wrist, X(boom.Part_Wrist));
    }

    [Fact]
    public void A_limit_across_zero_is_reached_the_short_way_round_and_held()
    {
        // From 350 to 10 is 20 degrees upwards through 0 but 340 downwards, so comparing the raw
        // numbers would pick the wrong direction.
        boom.Part_Arm.LocalEulerAngles = new Vector3(350f, 0f, 0f);
        boom.Max_Arm.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        boom.S_Arm.Value = 1f;
        scene.Frames(1);
        var first = X(boom.Part_Arm);
        Assert.InRange(first, 350.01f, 352f);
        scene.Seconds(3);
        Assert.Equal(10f, X(boom.Part_Arm), 0.01f);
        // The lever is still fully over, so these frames show that the arm rests on its limit
        // instead of passing it or swinging back.
        scene.Frames(5);
        Assert.Equal(10f, X(boom.Part_Arm), 0.01f);
    }

    [Fact]
    public void The_sounds_go_on_until_the_last_working_part_is_released()
    {
        boom.S_Arm.Value = 0.75f;
        scene.Frames(1);
        Assert.True(boom.Sound_Start.IsPlaying && boom.Sound_InMove.IsPlaying);
        // The body lever is over but waits behind the arm, so after Release_Body it is the arm
        // that must keep the moving sound alive.
        boom.S_Body.Value = 1f;
        scene.Frames(3);

        boom.Release_Body();
        Assert.Equal(0.5f, boom.S_Body.Value);
        scene.Frames(1);
        Assert.True(boom.Sound_InMove.IsPlaying);
        Assert.False(boom.Sound_End.IsPlaying);

        boom.Release_Arm();
        scene.Frames(1);
        Assert.False(boom.Sound_InMove.IsPlaying || boom.Sound_Start.IsPlaying);
        Assert.True(boom.Sound_End.IsPlaying);
        Assert.False(boom.IsArmWorking || boom.IsBodyWorking || boom.IsWristWorking);
    }

    /// <summary>
    /// The lever only picks between two rates: 0.00035 a frame at the centre and 0.008 a frame off
    /// it, whichever the side. Ten moving frames therefore cost 0.08.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.00035f)]
    [InlineData(0.75f, 0.008f)]
    [InlineData(0.2f, 0.008f)]
    public void The_boom_burns_fuel_per_frame_faster_while_a_part_moves(float lever, float perFrame)
    {
        var fuel = scene.Hub.Fuel;
        boom.S_Arm.Value = lever;
        // The new rate must be in force before the amount is noted, or the ten counted frames
        // would mix two rates.
        scene.Frames(2);
        Assert.Equal(perFrame, fuel.Generic_Consumption);
        var before = fuel.Fuel_Amount;
        scene.Frames(10);
        // The driving model's own rate is 0, so only the per-frame rate counts.
        Assert.Equal(before - 10 * perFrame, fuel.Fuel_Amount, 0.0001f);
        if (lever != 0.5f)
        {
            var dt = Clock.DeltaTime;
            var expected = lever > 0.5f ? boom.S_Wrist.Value * boom.Wrist_Speed * dt * boom.FuelConsumption : boom.Wrist_Speed * 0.6f * dt * boom.FuelConsumption;
            Assert.Equal(expected, fuel.Current_Speed, 0.0001f);
        }
    }

    [Fact]
    public void Switching_the_excavator_off_centres_the_levers_and_stops_the_tracks_even_when_pushed()
    {
        var tracks = excavator.Model.Renderer("Tracks").Material;
        excavator.Driver.Apply_Accelerate();
        scene.Seconds(1);
        // Driving forwards takes the texture offset below zero; the value reached here is the mark
        // for the check after the push.
        var rolled = tracks.MainTextureOffset.Y;
        Assert.True(rolled < 0f);

        boom.S_Arm.Value = 0.9f;
        boom.S_Wrist.Value = 0.1f;
        excavator.Driver.Enabled = false;
        // No frame runs between switching off and this check, so the levers must be centred by the
        // switch itself and not by a later update.
        Assert.Equal(0.5f, boom.S_Arm.Value);
        Assert.Equal(0.5f, boom.S_Wrist.Value);

        // The body is freed and given a speed by hand, so it can move while its driver is off. The
        // tracks must still stay within 0.05 of their mark.
        excavator.Body.IsKinematic = false;
        excavator.Body.Velocity = new Vector3(0, 0, 3);
        scene.Seconds(1);
        Assert.Equal(rolled, tracks.MainTextureOffset.Y, 0.05f);
    }

    [Fact]
    public void A_lever_pushed_on_screen_moves_its_part_and_springs_back_to_the_centre_when_let_go()
    {
        var input = scene.Host.Input;
        var lever = ControlsCanvas.ScreenPoint(excavator.Controls, "Arm");
        var arm = X(boom.Part_Arm);
        input.PointerDown(lever);
        scene.Frames(1);
        // A smaller screen Y pushes the lever above 0.5. The pointer goes down a frame before it
        // moves, so the lever is caught first and then dragged.
        input.MovePointer(lever - new Vector2(0, 80));
        scene.Frames(20);
        Assert.True(boom.S_Arm.Value > 0.6f);
        Assert.True(boom.IsArmWorking);
        Assert.NotEqual(arm, X(boom.Part_Arm));
        input.PointerUp(lever - new Vector2(0, 80));
        scene.Frames(1);
        Assert.Equal(0.5f, boom.S_Arm.Value);
        Assert.False(boom.IsArmWorking);
        Assert.True(boom.Sound_End.IsPlaying);
    }

    [Fact]
    public void Keys_hold_a_lever_fully_over_and_let_it_go_like_a_finger_and_H_works_only_while_the_button_shows()
    {
        var arm = X(boom.Part_Arm);
        scene.Press(Key.R);
        scene.Frames(10);
        Assert.Equal(1f, boom.S_Arm.Value);
        Assert.True(Delta(arm, X(boom.Part_Arm)) < 0f, "R raises the arm towards its raised limit");
        scene.Release(Key.R);
        Assert.Equal(0.5f, boom.S_Arm.Value);
        Assert.True(boom.Sound_End.IsPlaying);

        // Q covers the opposite end of the range: it pulls the body lever to 0, where R and T push
        // theirs to 1.
        scene.Press(Key.Q);
        Assert.Equal(0f, boom.S_Body.Value);
        scene.Release(Key.Q);
        scene.Press(Key.T);
        Assert.Equal(1f, boom.S_Wrist.Value);
        scene.Release(Key.T);
        Assert.Equal(0.5f, boom.S_Wrist.Value);

        // The hand brake button has not been shown yet, so this press must leave the body free.
        scene.Press(Key.H);
        Assert.False(excavator.Body.IsKinematic);
        excavator.Driver.Im_HandBrake!.GameObject.SetActive(true);
        var clicks = 0;
        excavator.Driver.Im_HandBrake.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        scene.Press(Key.H);
        Assert.True(excavator.Body.IsKinematic);
        Assert.Equal(1, clicks); // H presses the button itself, so its other listeners hear it too
        scene.Press(Key.H);
        Assert.False(excavator.Body.IsKinematic);

        excavator.Driver.Enabled = false;
        scene.Press(Key.R);
        scene.Frames(5);
        Assert.Equal(0.5f, boom.S_Arm.Value);
    }
}
