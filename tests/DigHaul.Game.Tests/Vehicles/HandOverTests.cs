/*
 * Checks what happens when control passes from one vehicle to another in a level with two trucks
 * and an excavator. The constructor builds them 20 units apart and leaves them switched off.
 * Enabling a driver is the whole hand-over: the vehicle the camera followed is disabled and
 * frozen, its control panel is hidden, and both cameras take the new target. The tank and the
 * damage bar belong to the scene's hub, so they are shared and outlast each change.
 */
using System.Numerics;
using DigHaul.Content.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.CameraRig;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Vehicles;

public sealed class HandOverTests : IDisposable
{
    private readonly DrivingScene scene = new();
    private VehiclePrefabs.Truck first = null!;
    private VehiclePrefabs.Truck second = null!;
    private VehiclePrefabs.Excavator excavator = null!;

    public HandOverTests() =>
        scene.Build(s =>
        {
            first = s.Truck("Dump_Truck", new Vector3(0, 0.1f, 0));
            second = s.Truck("Dump_Truck_2", new Vector3(20, 0.1f, 0));
            excavator = s.Excavator("Excavator", new Vector3(-20, 0.1f, 0));
        });

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The free-look camera hangs on the secondary camera object and aims at the vehicle itself,
    /// while the follower aims at its Cam_Position, so tests check the two separately.
    /// </summary>
    private Transform? RigTarget => scene.Hub.Cameras.SecondaryCameraObject!.GetComponent<FreeLookCam>()!.Target;

    /// <summary>
    /// Looks at the whole parent chain, so a panel under an inactive parent counts as hidden too.
    /// </summary>
    private static bool Shown(GameObject controls) => controls.ActiveInHierarchy;

    [Fact]
    public void Vehicles_wait_switched_off_and_the_first_starts_after_its_delay_with_its_controls()
    {
        Assert.All(new Behaviour[] { first.Driver, second.Driver, excavator.Driver }, d => Assert.False(d.Enabled));
        Assert.True(first.Body.IsKinematic && excavator.Body.IsKinematic);
        Assert.False(Shown(first.Controls) || Shown(second.Controls) || Shown(excavator.Controls));
        Assert.False(scene.Hub.Fuel.Enabled);

        first.Driver.Start_Now();
        // The two waits bracket the delay: the truck must still be off 0.1 seconds before
        // StartAfter and on 0.1 seconds after it.
        scene.Seconds(first.Driver.StartAfter - 0.1f);
        Assert.False(first.Driver.Enabled);
        scene.Seconds(0.2f);
        Assert.True(first.Driver.Enabled);
        Assert.False(first.Body.IsKinematic);
        Assert.True(Shown(first.Controls));
        Assert.True(scene.Hub.Fuel.Enabled);
        Assert.Equal(first.Driver.Cam_Position, scene.Hub.Follower.Target);
        Assert.Equal(first.Driver.Transform, RigTarget);
        // The canvas switch enlarges the driving buttons of the panel it shows.
        Assert.Equal(new Vector3(1.2f), first.Controls.Transform.Find("Accelerator")!.LocalScale);
        Assert.True(first.Driver.Start_Engine.IsPlaying);
        // The running engine sound follows the starter sound after a pause, so it is looked for
        // only after a further 1.5 seconds.
        scene.Seconds(1.5f);
        Assert.True(first.Driver.Engine_Sound!.IsPlaying);
    }

    [Fact]
    public void Enabling_a_vehicle_switches_off_and_freezes_the_one_the_camera_followed_and_swaps_the_controls()
    {
        first.Driver.Enabled = true;
        scene.Seconds(2);
        // The first truck is moving when the second is enabled, so the freeze is tested on a
        // rolling vehicle and not on one already at rest.
        first.Driver.Apply_Accelerate();
        scene.Seconds(1);
        // One knock and the fuel level are noted before the changes, for the shared-state checks
        // at the end of the test.
        scene.Hub.Health.Decrease_Health();
        var fuel = scene.Hub.Fuel.Fuel_Amount;

        second.Driver.Enabled = true;
        // The hand-over is checked a frame after Enabled is set, once the new driver has had its
        // update.
        scene.Frames(1);
        Assert.False(first.Driver.Enabled);
        Assert.True(first.Body.IsKinematic);
        Assert.False(first.Driver.Engine_Sound!.IsPlaying);
        Assert.False(Shown(first.Controls));
        Assert.True(Shown(second.Controls));
        Assert.Equal(second.Driver.Cam_Position, scene.Hub.Follower.Target);
        Assert.Equal(second.Driver.Transform, RigTarget);

        // The camera glides over rather than jumping.
        var camera = scene.Hub.Hub.Transform;
        var gap = Vector3.Distance(camera.Position, second.Driver.Cam_Position.Position);
        Assert.True(gap > 5f);
        scene.Frames(10);
        var closer = Vector3.Distance(camera.Position, second.Driver.Cam_Position.Position);
        // After ten frames at least a tenth of the gap must be closed, but the camera may not have
        // arrived; a jump would leave it nearer than 0.5.
        Assert.InRange(closer, 0.5f, gap * 0.9f);

        excavator.Driver.Enabled = true;
        scene.Frames(1);
        Assert.False(second.Driver.Enabled);
        Assert.True(second.Body.IsKinematic);
        // The boom is switched on and off together with the excavator's driver, so its levers work
        // only while the excavator is the active vehicle.
        Assert.True(excavator.Boom.Enabled);
        Assert.True(Shown(excavator.Controls));
        Assert.False(Shown(second.Controls));
        Assert.Equal(excavator.Driver.Cam_Position, scene.Hub.Follower.Target);

        // Returning to the first truck shows that a vehicle frozen by an earlier hand-over can be
        // taken up again, and that an excavator left behind shows its hand brake as on.
        first.Driver.Enabled = true;
        scene.Frames(1);
        Assert.False(excavator.Driver.Enabled);
        Assert.False(excavator.Boom.Enabled);
        Assert.True(excavator.Body.IsKinematic);
        Assert.Equal(excavator.Driver.Col_HB_ON, excavator.Driver.Im_HandBrake!.Color);
        Assert.False(excavator.Driver.Engine_Sound!.IsPlaying);
        Assert.True(Shown(first.Controls));
        Assert.Equal(first.Driver.Transform, RigTarget);

        // One tank and one damage bar for every vehicle of the level.
        Assert.True(scene.Hub.Fuel.Fuel_Amount <= fuel && scene.Hub.Fuel.Fuel_Amount > 100f);
        // The knock was taken by the first truck, and the health is the same after three changes
        // of vehicle.
        Assert.Equal(100f - scene.Hub.Health.Damage_Amount, scene.Hub.Health.Health);
    }

    [Fact]
    public void The_on_screen_pedals_and_steering_drive_the_vehicle_whose_panel_carries_them()
    {
        second.Driver.Enabled = true;
        scene.Frames(2);
        var input = scene.Host.Input;
        // Each control is pressed where it shows at the time: the first tap brings the large pads.
        var accelerator = ControlsCanvas.ScreenPoint(second.Controls, "Accelerator");
        input.PointerDown(accelerator);
        scene.Frames(1);
        Assert.True(second.Driver.isAccelerate);
        input.PointerUp(accelerator);
        scene.Frames(1);
        Assert.False(second.Driver.isAccelerate);

        var brake = ControlsCanvas.ScreenPoint(second.Controls, "Brake");
        input.PointerDown(brake);
        scene.Frames(1);
        Assert.True(second.Driver.isBrake);
        input.PointerUp(brake);
        scene.Frames(1);
        Assert.False(second.Driver.isBrake);
        var left = ControlsCanvas.ScreenPoint(second.Controls, "Left");
        input.PointerDown(left);
        scene.Frames(1);
        Assert.True(second.Driver.isLeft);
        input.PointerUp(left);
        scene.Frames(1);
        Assert.False(second.Driver.isLeft);
        // The first truck has a panel with the same control names, so this makes sure the taps did
        // not reach it.
        Assert.False(first.Driver.isAccelerate || first.Driver.isLeft);
    }
}
