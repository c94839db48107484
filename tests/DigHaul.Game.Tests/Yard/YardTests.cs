/*
 * Runs the built yard scene in a headless host and checks who has control, the excavator's hand
 * brake and the two scripted shows. Each test calls Load, which builds the scene and returns its
 * contents, then steps the host by frames or seconds and reads the vehicles' state. Press works on
 * the scene already loaded, so Load has to come first. The host is shared between the helpers and
 * Dispose.
 */
using DigHaul.Content;
using DigHaul.Content.Yard;
using DigHaul.Platform;
using DigHaul.Platform.Input;

namespace DigHaul.Game.Tests.Yard;

public sealed class YardTests : IDisposable
{
    private readonly HeadlessHost host = new(registerContent: GameContent.Register);

    /// <summary>
    /// The scene "empty" is loaded while the host still runs, so the yard is replaced before the
    /// host itself goes.
    /// </summary>
    public void Dispose()
    {
        host.Load("empty");
        host.Dispose();
    }

    private YardScene.Contents Load(YardShow? show = null)
    {
        // Holds null until the callback assigns it; the return below relies on host.Load running
        // the callback before it comes back.
        YardScene.Contents yard = null!;
        host.Load(_ => yard = YardScene.Build(show));
        return yard;
    }

    private void Press(Key key)
    {
        // One frame with the key down and one with it up, so two calls in a row with the same key
        // count as two presses.
        host.Input.Press(key);
        host.RunFrames(1);
        host.Input.Release(key);
        host.RunFrames(1);
    }

    [Fact]
    public void Tab_hands_control_round_every_vehicle_of_the_yard_with_the_camera_and_controls()
    {
        var yard = Load();
        host.RunSeconds(1f);
        Behaviour[] drivers = [yard.Truck.Driver, yard.Dozer.Driver, yard.Forklift.Driver, yard.Excavator.Driver];
        GameObject[] panels = [yard.Truck.Controls, yard.Dozer.Controls, yard.Forklift.Controls, yard.Excavator.Controls];
        var anchors = new[] { yard.Truck.Driver.Cam_Position, yard.Dozer.Driver.Cam_Position, yard.Forklift.Driver.Cam_Position, yard.Excavator.Driver.Cam_Position };

        // Five passes over four vehicles: pass 0 checks the state before any Tab, and pass 4 gives
        // 4 % 4 = 0, so control must come back to the truck.
        for (var turn = 0; turn <= 4; turn++)
        {
            var current = turn % 4;
            Assert.Equal(current, Array.FindIndex(drivers, d => d.Enabled));
            Assert.Single(drivers, d => d.Enabled);
            Assert.Single(panels, p => p.ActiveInHierarchy);
            Assert.True(panels[current].ActiveInHierarchy);
            Assert.Equal(anchors[current], yard.Hub.Follower.Target);
            Press(Key.Tab);
        }
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void The_excavator_on_its_digging_spot_shows_the_hand_brake_and_H_sets_it()
    {
        var yard = Load(YardShow.Dig);
        host.RunSeconds(1f);
        var excavator = yard.Excavator.Driver;
        Assert.True(excavator.Enabled);
        Assert.True(excavator.Im_HandBrake!.GameObject.ActiveInHierarchy);
        Assert.True(excavator.HandPicker.ActiveInHierarchy);
        Press(Key.H);
        Assert.True(yard.Excavator.Body.IsKinematic);
        Press(Key.H);
        Assert.False(yard.Excavator.Body.IsKinematic);
    }

    [Fact]
    public void The_drive_show_takes_the_truck_up_the_road_and_lets_it_coast()
    {
        var yard = Load(YardShow.Drive);
        var start = yard.Truck.Driver.Transform.Position;
        host.RunSeconds(4f);
        // The truck no longer accelerates after 4 seconds, yet must stand 8 to 30 units further
        // along Z.
        Assert.False(yard.Truck.Driver.isAccelerate);
        Assert.InRange(yard.Truck.Driver.Transform.Position.Z - start.Z, 8f, 30f);
        Assert.Equal(380f, yard.Truck.Driver.Engine_Torque);
    }

    [Fact]
    public void The_dig_show_raises_the_boom_and_swings_the_bucket_over_the_dumpster()
    {
        var yard = Load(YardShow.Dig);
        host.RunSeconds(8f);
        var bucket = yard.Excavator.Model.Anchor("Bucket").Position;
        var dumpster = yard.Dumpster.Transform.Position;
        Assert.True(MathF.Abs(bucket.X - dumpster.X) < 1.5f && MathF.Abs(bucket.Z - dumpster.Z) < 2.3f, $"bucket {bucket}, dumpster {dumpster}");
        Assert.InRange(bucket.Y, 2.2f, 5f);
    }
}
