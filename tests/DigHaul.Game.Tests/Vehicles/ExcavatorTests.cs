/*
 * Checks how the excavator drives: its steering, its hand brake, the torque it takes from the
 * ground and the instructions panel it opens. SwitchedOn builds the scene on a chosen ground,
 * enables the driver and runs two frames; it must come first, because the scene holds no excavator
 * before it. Tests then steer by keys or by calling the driver, let time pass and read the physics
 * body. The panel test differs: it starts separate scenes on one shared folder to imitate a
 * restart.
 */
using System.Numerics;
using DigHaul.Content.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Vehicles;

public sealed class ExcavatorTests : IDisposable
{
    private readonly DrivingScene scene = new();

    public void Dispose() => scene.Dispose();

    private VehiclePrefabs.Excavator SwitchedOn(string ground = "Road")
    {
        VehiclePrefabs.Excavator excavator = null!;
        scene.Build(s => excavator = s.Excavator(), ground);
        excavator.Driver.Enabled = true;
        scene.Frames(2);
        return excavator;
    }

    private static float Heading(Transform t) => t.EulerAngles.Y;

    /// <summary>
    /// Gives the size of the shorter turn without its direction, from 0 to 180. From 350 to 10 the
    /// sum is 200, less 180 is 20.
    /// </summary>
    private static float Turned(float from, float to) => MathF.Abs(((to - from + 540f) % 360f) - 180f);

    [Fact]
    public void A_fresh_excavator_has_its_hand_brake_off_and_a_sideways_push_does_not_turn_it_but_steering_does()
    {
        var excavator = SwitchedOn();
        Assert.False(excavator.Body.IsKinematic);
        Assert.Equal(excavator.Driver.Col_HB_OFF, excavator.Driver.Im_HandBrake!.Color);
        Assert.Equal(RigidBodyConstraints.FreezeRotationY, excavator.Body.Constraints);
        Assert.Equal(new Vector3(0, 7, -13.5f), excavator.Driver.Cam_Position.LocalPosition);

        var heading = Heading(excavator.Driver.Transform);
        var nose = excavator.Driver.Transform.TransformPoint(new Vector3(0, 1, 2.5f));
        // The push lands 2.5 units ahead of the vehicle's origin and sideways, so it has a lever
        // arm that would swing the nose round if the Y rotation were not frozen.
        excavator.Body.AddForceAtPosition(excavator.Driver.Transform.Right * 4000f, nose, ForceMode.Impulse);
        scene.Seconds(1);
        Assert.True(Turned(heading, Heading(excavator.Driver.Transform)) < 0.5f);

        // Steering has to lift the freeze to turn the body, and letting the key go must put it
        // back, which the last check of this test reads.
        scene.Press(Key.Left);
        scene.Press(Key.Up);
        scene.Seconds(3);
        Assert.True(Turned(heading, Heading(excavator.Driver.Transform)) > 10f);
        scene.Release(Key.Left);
        Assert.Equal(RigidBodyConstraints.FreezeRotationY, excavator.Body.Constraints);
    }

    /// <summary>
    /// It crawls at 2 to 3 units a second, so its steering answers at once and turns gently: a
    /// tap nudges it, a one-second steer takes a fraction of a corner, and only a long hold turns it round.
    /// </summary>
    [Theory]
    [InlineData("Road", 0.5f, 4f, 12f)]
    [InlineData("Road", 1f, 15f, 25f)]
    [InlineData("grass", 1f, 11f, 25f)]
    [InlineData("Road", 3f, 50f, 85f)]
    public void A_steer_at_driving_speed_turns_the_excavator_in_proportion_to_its_length(string ground, float hold, float least, float most)
    {
        var excavator = SwitchedOn(ground);
        var t = excavator.Driver.Transform;
        scene.Press(Key.Up);
        // Six seconds bring the excavator to its crawling speed first, so the angle measured
        // belongs to a steer on the move and not to one from standstill.
        scene.Seconds(6);
        Assert.InRange(excavator.Body.Velocity.Length(), 1.5f, 3.5f);
        var heading = Heading(t);
        scene.Press(Key.Right);
        scene.Seconds(hold);
        scene.Release(Key.Right);
        // The wheels need time to straighten after the release; the turn made meanwhile counts
        // towards the measured angle.
        scene.Seconds(1.5f);
        Assert.InRange(Turned(heading, Heading(t)), least, most);
    }

    [Fact]
    public void The_hand_brake_button_stops_the_excavator_dead_and_releases_it_standing()
    {
        var excavator = SwitchedOn();
        excavator.Driver.Apply_Accelerate();
        scene.Seconds(3);
        Assert.True(excavator.Body.Velocity.Length() > 1f);

        excavator.Driver.Change_HB();
        Assert.True(excavator.Body.IsKinematic);
        Assert.Equal(excavator.Driver.Col_HB_ON, excavator.Driver.Im_HandBrake!.Color);
        // The position is compared exactly, without a tolerance: a kinematic body is not moved by
        // forces, so even a slight creep would fail.
        var held = excavator.Driver.Transform.Position;
        scene.Seconds(1);
        Assert.Equal(held, excavator.Driver.Transform.Position);

        // The throttle is let go before the brake is released, or the excavator would pull away
        // and the standing check below would not test the release alone.
        excavator.Driver.No_Force();
        excavator.Driver.Change_HB();
        scene.Frames(1);
        Assert.False(excavator.Body.IsKinematic);
        Assert.Equal(excavator.Driver.Col_HB_OFF, excavator.Driver.Im_HandBrake.Color);
        Assert.True(excavator.Body.Velocity.Length() < 0.2f);
    }

    [Theory]
    [InlineData("Road", 370f)]
    [InlineData("sand", 200f)]
    public void The_ground_under_the_excavator_sets_its_torque_and_its_speed_keeps_following_it_while_coasting(string ground, float torque)
    {
        var excavator = SwitchedOn(ground);
        Assert.Equal(torque, excavator.Driver.Engine_Torque);
        excavator.Driver.Apply_Accelerate();
        scene.Seconds(3);
        excavator.Driver.No_Force();
        scene.Frames(1);
        // The reading is twice the body's speed, so 1.5 units a second shows as 3. It is taken a
        // frame after the throttle is released, so it must come from the motion and not from the
        // pedal.
        Assert.Equal(2f * excavator.Body.Velocity.Length(), excavator.Driver.Speed, 0.01f);
        Assert.True(excavator.Driver.Speed > 0.5f);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_instructions_open_the_first_time_the_excavator_runs_in_levels_1_and_2_even_across_a_restart(int level, bool shown)
    {
        // A fresh folder name for each case keeps one level's record of having shown the panel
        // from hiding it in another.
        var folder = Path.Combine(Path.GetTempPath(), "dighaul-instructions-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Both runs use the same folder, so the second can only know that the panel was shown
            // from what the first left on disk. Level 3 expects false twice.
            Assert.Equal(shown, PanelOpens(folder, level));
            Assert.False(PanelOpens(folder, level));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Starts the game on <paramref name="folder"/>, switches the excavator on in a level and tells whether the panel opened.</summary>
    private static bool PanelOpens(string folder, int level)
    {
        // Disposing the scene on return ends this run before the next one opens the same folder.
        using var run = new DrivingScene(folder);
        VehiclePrefabs.Excavator excavator = null!;
        GameObject panel = null!;
        run.Build(s =>
        {
            excavator = s.Excavator();
            panel = new GameObject("Panel_Instructions");
            // The panel starts hidden, so finding it active at the end means that switching the
            // excavator on opened it.
            panel.SetActive(false);
            s.Hub.Game.Panel_Instructions = panel;
        }, levelNumber: level);
        excavator.Driver.Enabled = true;
        run.Frames(1);
        return panel.ActiveSelf;
    }
}
