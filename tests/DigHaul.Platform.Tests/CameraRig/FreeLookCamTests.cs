/*
 * Checks how FreeLookCam places, turns and tilts its camera around a target. The constructor
 * builds a vehicle and a rig whose child "Pivot" carries the eye, then runs one frame so that
 * tests start from a settled view. Drag feeds pixels to LookInput and runs the frame in which the
 * rig uses them.
 */
using System.Numerics;
using DigHaul.Platform.CameraRig;

namespace DigHaul.Platform.Tests.CameraRig;

public sealed class FreeLookCamTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private FreeLookCam rig = null!;
    private Transform target = null!;
    private Transform eye = null!;

    public FreeLookCamTests()
    {
        host.Load(_ =>
        {
            target = new GameObject("vehicle").Transform;
            target.Position = new Vector3(10, 0, 5);
            // A quarter turn about Y makes the vehicle face +X, so "behind" means a smaller X and
            // the starting yaw is 90.
            target.EulerAngles = new Vector3(0, 90, 0);
            rig = new GameObject("rig").AddComponent<FreeLookCam>();
            var pivot = new GameObject("Pivot", rig.Transform);
            eye = new GameObject("eye", pivot.Transform).Transform;
            rig.Target = target;
        });
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    private void Drag(Vector2 pixels)
    {
        host.Engine.GetSystem<LookInput>().Add(pixels);
        host.RunFrames(1);
    }

    [Fact]
    public void Starts_on_the_target_looking_its_way_with_the_camera_behind_and_above_then_follows_it()
    {
        Assert.Equal(target.Position, rig.Transform.Position);
        Assert.Equal(90f, rig.Yaw, 0.01f);
        var fromTarget = eye.Position - target.Position;
        Assert.True(fromTarget.X < -5f, "the camera sits behind a vehicle that faces +X");
        Assert.True(fromTarget.Y > 2f, "and above it");

        target.Position += new Vector3(0, 0, 20);
        // The rig may trail its target, so it gets two seconds to close the 20 units to within
        // 0.1.
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(rig.Transform.Position, target.Position) < 0.1f);
    }

    [Fact]
    public void Dragging_turns_the_heading_and_the_tilt_without_input_the_view_stands()
    {
        var tilt = rig.Tilt;
        Drag(new Vector2(100, 0));
        Assert.Equal(90f + 100 * rig.TurnSpeed, rig.Yaw, 0.01f);
        Drag(new Vector2(0, 20));
        Assert.Equal(tilt + 20 * rig.TurnSpeed, rig.Tilt, 0.01f);
        var yaw = rig.Yaw;
        // Exact equality after ten idle frames shows that dragged pixels are used once and leave
        // no drift.
        host.RunFrames(10);
        Assert.Equal(yaw, rig.Yaw);
    }

    [Theory]
    [InlineData(10_000f)]
    [InlineData(-10_000f)]
    public void The_tilt_stops_at_its_limits(float pixels)
    {
        // Far more pixels than the tilt range needs, so the result must equal the limit itself.
        Drag(new Vector2(0, pixels));
        Assert.Equal(pixels > 0 ? rig.MaxTilt : rig.MinTilt, rig.Tilt);
        Assert.True(eye.Position.Y > target.Position.Y, "even at the lowest tilt the camera stays above the vehicle's base");
    }
}
