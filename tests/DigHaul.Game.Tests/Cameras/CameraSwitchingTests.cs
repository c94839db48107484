/*
 * Checks how CameraController moves the picture between the follow camera and the look-around rig,
 * with a truck and an excavator in a DrivingScene. Build makes the scene, enables the truck's
 * driver and runs 0.6 s, past the start-up half second in which the rig is still active, so that a
 * test begins in the follow view. AssertPrimary and AssertSecondary describe the two states, and
 * the tests move between them by direct calls, touches on the camera area and pedal presses. xUnit
 * makes a new instance for each test, so the scene and vehicles are not shared between them.
 */
using System.Numerics;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Cameras;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Cameras;

public sealed class CameraSwitchingTests : IDisposable
{
    private readonly DrivingScene scene = new();
    private VehiclePrefabs.Truck truck = null!;
    private VehiclePrefabs.Excavator excavator = null!;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Read from the hub at each use and not kept, because a second scene.Build brings a new
    /// controller.
    /// </summary>
    private CameraController Cameras => scene.Hub.Cameras;

    private GameObject Rig => Cameras.SecondaryCameraObject!;

    private void Build(bool withBrief = false)
    {
        scene.Build(s =>
        {
            truck = s.Truck();
            excavator = s.Excavator(at: new Vector3(20, 0.1f, 0));
            if (withBrief)
                UiBuilder.Canvas("Canvas_Brief", 9);
        });
        truck.Driver.Enabled = true;
        scene.Seconds(0.6f);
    }

    private void AssertPrimary()
    {
        Assert.True(Cameras.MainActive);
        Assert.Equal(1f, scene.Hub.Camera.Depth);
        // -1025 is -1 with bit 10 cleared (-1 - 1024), so the main camera draws every layer but
        // layer 10.
        Assert.Equal(-1025, scene.Hub.Camera.CullingMask);
        Assert.False(Rig.ActiveSelf);
        Assert.True(Cameras.DualTouchControls!.ActiveSelf);
    }

    /// <summary>
    /// In this view the main camera drops to depth 0 with an empty mask, so the picture comes from
    /// the rig. The touch controls stay up in both views, since the player still drives.
    /// </summary>
    private void AssertSecondary()
    {
        Assert.False(Cameras.MainActive);
        Assert.Equal(0f, scene.Hub.Camera.Depth);
        Assert.Equal(0, scene.Hub.Camera.CullingMask);
        Assert.True(Rig.ActiveSelf);
        Assert.True(Cameras.DualTouchControls!.ActiveSelf);
    }

    [Fact]
    public void The_rig_is_made_at_start_and_the_follow_camera_takes_over_half_a_second_later()
    {
        scene.Build(s => truck = s.Truck());
        Assert.Same(Cameras, CameraController.Instance);
        Assert.Equal(scene.Hub.Hub, Cameras.PrimaryCamera);
        // The flag says main from the start, although the rig object stays active until the
        // delayed switch: the two agree only after the half second.
        Assert.True(Cameras.MainActive);
        Assert.True(Rig.ActiveSelf);
        Assert.NotNull(Cameras.SwitchCamera);
        // 0.45 s falls just short of the half second and the further 0.1 s just past it, so the
        // two checks bracket the switch.
        scene.Seconds(0.45f);
        Assert.True(Rig.ActiveSelf);
        scene.Seconds(0.1f);
        AssertPrimary();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_canvases_are_put_in_their_drawing_order(bool withBrief)
    {
        Build(withBrief);
        Assert.Equal(1, GameObject.Find("Canvas_Controls")!.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(2, GameObject.Find("Canvas_InGameUI")!.GetComponent<Canvas>()!.SortingOrder);
        if (withBrief)
            Assert.Equal(4, GameObject.Find("Canvas_Brief")!.GetComponent<Canvas>()!.SortingOrder);
    }

    [Fact]
    public void Only_a_change_of_view_is_carried_out_and_other_counts_change_nothing()
    {
        Build();
        // 1 asks for the follow view and 2 for the look-around view. Asking for the current view
        // again, or passing 3 or 0, must leave the state as it was.
        Cameras.OnSwichCamera(1);
        AssertPrimary();
        Cameras.OnSwichCamera(2);
        AssertSecondary();
        Cameras.OnSwichCamera(2);
        AssertSecondary();
        Cameras.OnSwichCamera(3);
        AssertSecondary();
        Cameras.OnSwichCamera(1);
        AssertPrimary();
        Cameras.OnSwichCamera(0);
        AssertPrimary();
    }

    [Fact]
    public void The_camera_area_opens_the_look_around_view_which_returns_a_second_after_the_last_release()
    {
        Build();
        var input = scene.Host.Input;
        var area = ControlsCanvas.ScreenPoint(truck.Controls, "Camera_Touch");
        input.PointerDown(area);
        scene.Frames(1);
        AssertSecondary();
        Assert.Equal(truck.Driver.Transform, Rig.GetComponent<DigHaul.Platform.CameraRig.FreeLookCam>()!.Target);
        input.PointerUp(area);
        scene.Seconds(0.5f);

        // A touch within the second keeps the view for as long as it lasts.
        var empty = new Vector2(640, 300);
        input.PointerDown(empty);
        scene.Seconds(2f);
        AssertSecondary();
        input.PointerUp(empty);
        // The second counts from the latest release: 0.9 s is inside it and 1.1 s past it. The 0.5
        // s waited before the second touch does not add to it.
        scene.Seconds(0.9f);
        AssertSecondary();
        scene.Seconds(0.2f);
        AssertPrimary();
        Assert.True(scene.Engine.Log.Contains("switching"));
    }

    [Fact]
    public void A_second_press_on_the_camera_area_without_a_release_asks_for_nothing()
    {
        Build();
        var handler = truck.Controls.Transform.Find("Camera_Touch")!.GameObject.GetComponent<PointerHandler>()!;
        var press = new PointerEventData();
        handler.OnPointerDown(press);
        AssertSecondary();
        // SetButton brings the follow view back without a release, so the handler still counts as
        // pressed and ignores the next press. Only OnPointerUp makes it ready for another.
        Cameras.SetButton();
        handler.OnPointerDown(press);
        AssertPrimary();
        handler.OnPointerUp(press);
        handler.OnPointerDown(press);
        AssertSecondary();
    }

    [Fact]
    public void The_trucks_first_brake_press_and_the_excavators_first_accelerator_press_bring_the_follow_camera_back()
    {
        Build();
        Cameras.OnSwichCamera(2);
        truck.Driver.Apply_Brake();
        AssertPrimary();
        Cameras.OnSwichCamera(2);
        // The brake is still on from the first call, so this one is not a first press and leaves
        // the view alone. No_Force ends the hold, after which the brake counts as newly pressed.
        truck.Driver.Apply_Brake();
        AssertSecondary();
        truck.Driver.No_Force();
        truck.Driver.Apply_Brake();
        AssertPrimary();

        excavator.Driver.Enabled = true;
        scene.Frames(1);
        Cameras.OnSwichCamera(2);
        // On the excavator the brake leaves the look-around view open; it is the accelerator's
        // first press that closes it, and a repeated one does not.
        excavator.Driver.Apply_Brake();
        AssertSecondary();
        excavator.Driver.Apply_Accelerate();
        AssertPrimary();
        Cameras.OnSwichCamera(2);
        excavator.Driver.Apply_Accelerate();
        AssertSecondary();
    }

    [Fact]
    public void Reloading_a_level_registers_the_new_controller()
    {
        Build();
        var old = Cameras;
        scene.Build(s => truck = s.Truck());
        Assert.NotSame(old, CameraController.Instance);
        Assert.Same(Cameras, CameraController.Instance);
    }
}
