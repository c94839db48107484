/*
 * Feeds scripted gamepad values to a truck and an excavator and reads the outcome from the
 * driver's flags, the vehicle's body and the boom's levers. Pad sets one control and runs one
 * frame, so the checks after it see the input already handled. A control keeps its value until it
 * is set again, which is how the tests hold several at once. For driving, the trigger and stick
 * act as on or off, while the right stick moves the levers in proportion.
 */
using DigHaul.Content.Vehicles;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Tests.Controls;

/// <summary>A scripted gamepad drives a truck and works the excavator's boom through the default bindings.</summary>
public sealed class GamepadTests : IDisposable
{
    private readonly DrivingScene scene = new();

    public void Dispose() => scene.Dispose();

    private void Pad(PadControl control, float value)
    {
        scene.Host.Input.SetPad(control, value);
        scene.Frames(1);
    }

    [Fact]
    public void The_right_trigger_past_half_way_drives_the_left_stick_steers_and_letting_go_stops_both()
    {
        VehiclePrefabs.Truck truck = null!;
        scene.Build(s => truck = s.Truck());
        truck.Driver.Enabled = true;
        scene.Frames(1);

        Pad(PadControl.RightTrigger, 0.3f);
        Assert.False(truck.Driver.isAccelerate); // a light touch is not yet a press
        Pad(PadControl.RightTrigger, 0.8f);
        Assert.True(truck.Driver.isAccelerate);
        Pad(PadControl.LeftStickLeft, 0.9f);
        Assert.True(truck.Driver.isLeft);
        // The trigger and the stick are both still held, so the truck speeds up while it steers.
        scene.Seconds(2f);
        Assert.True(truck.Body.Velocity.Length() > 1f, "the truck moves on the trigger");

        Pad(PadControl.LeftStickLeft, 0f);
        Assert.False(truck.Driver.isLeft);
        Pad(PadControl.RightTrigger, 0f);
        Assert.False(truck.Driver.isAccelerate);
        // The brake is left pressed on purpose, so that there is something to let go when the pad
        // is disconnected.
        Pad(PadControl.LeftTrigger, 1f);
        Assert.True(truck.Driver.isBrake);

        // Pulled out mid-press: every control reads released, nothing stays held.
        scene.Host.Input.PadConnected = false;
        scene.Frames(1);
        Assert.False(truck.Driver.isBrake);
    }

    [Fact]
    public void The_right_stick_moves_the_arm_and_swing_levers_as_far_as_it_is_pushed_and_the_shoulders_the_wrist()
    {
        VehiclePrefabs.Excavator excavator = null!;
        scene.Build(s => excavator = s.Excavator());
        excavator.Driver.Enabled = true;
        scene.Frames(2);
        var boom = excavator.Boom;

        Pad(PadControl.RightStickUp, 0.6f);
        // A lever rests at 0.5 and the stick adds half its push: 0.5 + 0.6 / 2 = 0.8, and a full
        // push reaches the end at 1.
        Assert.Equal(0.8f, boom.S_Arm.Value, 3);
        Pad(PadControl.RightStickUp, 1f);
        Assert.Equal(1f, boom.S_Arm.Value, 3);
        Pad(PadControl.RightStickUp, 0f);
        Assert.Equal(0.5f, boom.S_Arm.Value);

        Pad(PadControl.RightStickLeft, 0.5f);
        // Left goes to the lower side of the rest position: 0.5 - 0.5 / 2 = 0.25.
        Assert.Equal(0.25f, boom.S_Body.Value, 3);
        Pad(PadControl.RightStickLeft, 0f);
        Assert.Equal(0.5f, boom.S_Body.Value);

        Pad(PadControl.RightShoulder, 1f);
        // The shoulder moves the wrist lever all the way to its end, and letting go brings it back
        // to rest.
        Assert.Equal(1f, boom.S_Wrist.Value);
        Pad(PadControl.RightShoulder, 0f);
        Assert.Equal(0.5f, boom.S_Wrist.Value);

        // A sets the hand brake while its button shows, as H does.
        excavator.Driver.Im_HandBrake!.GameObject.SetActive(true);
        Pad(PadControl.A, 1f);
        // The set brake shows as a kinematic body, which physics forces no longer move.
        Assert.True(excavator.Body.IsKinematic);
    }
}
