/*
 * Checks the truck driver from pedals and steering to lamps, sounds and damage. SwitchedOn builds
 * the scene with one truck on a chosen ground, enables its driver and runs a frame; a test calls
 * it before anything else, except where it needs a truck that stays off or scenes of its own.
 * Input comes either from keys or from direct calls such as Apply_Accelerate and Turn_Left, and
 * the results are read from the wheel colliders, materials and sounds. Several checks depend on
 * elapsed scene time, so changing a wait can move a check into another phase.
 */
using System.Numerics;
using DigHaul.Content.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Vehicles;

public sealed class TruckDrivingTests : IDisposable
{
    private readonly DrivingScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The extra action runs inside the scene's build step, after the truck is made, so that more
    /// ground can be added before play begins.
    /// </summary>
    private VehiclePrefabs.Truck SwitchedOn(string ground = "Road", string name = "Dump_Truck", Action? extra = null)
    {
        VehiclePrefabs.Truck truck = null!;
        scene.Build(s =>
        {
            truck = s.Truck(name);
            extra?.Invoke();
        }, ground);
        truck.Driver.Enabled = true;
        scene.Frames(1);
        return truck;
    }

    private float SpeedAfter(string ground, float seconds)
    {
        // Each surface gets a scene of its own, disposed before the next is built, so both trucks
        // start from the same rest and neither meets the other.
        using var other = new DrivingScene();
        VehiclePrefabs.Truck truck = null!;
        other.Build(s => truck = s.Truck(), ground);
        truck.Driver.Enabled = true;
        truck.Driver.Apply_Accelerate();
        other.Seconds(seconds);
        return truck.Body.Velocity.Length();
    }

    [Fact]
    public void A_truck_pulls_harder_on_road_than_on_sand()
    {
        var road = SpeedAfter("Road", 4f);
        var sand = SpeedAfter("sand", 4f);
        Assert.True(road > sand * 1.5f, $"road {road}, sand {sand}");
    }

    [Fact]
    public void The_last_road_or_sand_torque_stays_on_other_ground_and_the_scene_torque_holds_until_the_first()
    {
        // The main ground is untagged, with a road strip centred at z 40 and a sand strip at z
        // 110. The truck starts with the design's torque times 24, and only touching a tagged
        // strip may change it.
        var truck = SwitchedOn("Untagged", extra: () =>
        {
            DrivingScene.Strip("Road", new Vector3(0, 0, 40), new Vector3(12, 0.1f, 20));
            DrivingScene.Strip("sand", new Vector3(0, 0, 110), new Vector3(12, 0.1f, 20));
        });
        Assert.Equal(VehicleDesign.DumpTruck.Engine_Torque * 24f, truck.Driver.Engine_Torque);

        truck.Driver.Apply_Accelerate();
        Assert.True(scene.Host.RunUntil(() => truck.Driver.Transform.Position.Z > 35f, 1200));
        Assert.Equal(380f, truck.Driver.Engine_Torque);
        // By now the truck has left the road strip and has not reached the sand, so 380 must have
        // been kept from the last tagged ground.
        Assert.True(scene.Host.RunUntil(() => truck.Driver.Transform.Position.Z > 75f, 1200));
        Assert.Equal(380f, truck.Driver.Engine_Torque);
        Assert.True(scene.Host.RunUntil(() => truck.Driver.Transform.Position.Z > 105f, 1200));
        Assert.Equal(200f, truck.Driver.Engine_Torque);
    }

    /// <summary>
    /// The name decides, and it may be only a part of the whole, as in "Yard Forklift 2". Case
    /// counts, since "doser" drives as an ordinary truck.
    /// </summary>
    [Theory]
    [InlineData("Doser", 0.3f, true)]
    [InlineData("Yard Forklift 2", 0.3f, true)]
    [InlineData("Dump_Truck", 1f, false)]
    [InlineData("doser", 1f, false)]
    public void Special_machines_pull_at_a_third_and_light_their_brake_lamps_going_forwards(string name, float forward, bool special)
    {
        var truck = SwitchedOn(name: name).Driver;
        Assert.Equal(special, truck.isDoser);

        truck.Apply_Accelerate();
        scene.Frames(1);
        // The four wheels share the same pull. With an engine torque of 380, an ordinary truck
        // gets 380 on each and a special machine 0.3 * 380 = 114.
        Assert.All(new[] { truck.WC_FL, truck.WC_FR, truck.WC_RL, truck.WC_RR }, w => Assert.Equal(truck.Engine_Torque * forward, w.MotorTorque, 0.001f));
        Assert.Equal(special ? truck.Col_Red_ON : truck.Col_Red_OFF, truck.Break_Light_L.Material.Color);

        truck.Apply_Brake();
        scene.Frames(1);
        // Braking drives the wheels backwards at 0.4 of the torque for both kinds, -152 for a
        // torque of 380. The lamps swap over compared with going forwards.
        Assert.All(new[] { truck.WC_FL, truck.WC_FR, truck.WC_RL, truck.WC_RR }, w => Assert.Equal(truck.Engine_Torque * -0.4f, w.MotorTorque, 0.001f));
        Assert.Equal(special ? truck.Col_Red_OFF : truck.Col_Red_ON, truck.Break_Light_R.Material.Color);

        truck.No_Force();
        scene.Frames(1);
        Assert.All(new[] { truck.WC_FL, truck.WC_FR, truck.WC_RL, truck.WC_RR }, w => Assert.Equal(0f, w.MotorTorque));
        // Letting go of the pedals sets the truck's Speed to 0 within a frame, unlike the
        // excavator's, which goes on following its body.
        Assert.Equal(0f, truck.Speed);
        Assert.Equal(truck.Col_Red_OFF, truck.Break_Light_L.Material.Color);
    }

    [Fact]
    public void Keys_S_and_W_are_the_pedals_and_releasing_either_stops_both_while_A_and_D_steer_exactly_to_the_lock()
    {
        var truck = SwitchedOn().Driver;
        scene.Press(Key.S);
        Assert.True(truck.isAccelerate);
        scene.Press(Key.W);
        Assert.True(truck.isBrake);
        Assert.False(truck.isAccelerate);
        // W is still held here, yet letting S go clears both pedals. The five frames after it show
        // that a key merely held down does not set its pedal again.
        scene.Release(Key.S);
        Assert.False(truck.isAccelerate || truck.isBrake);
        scene.Frames(5);
        Assert.False(truck.isAccelerate || truck.isBrake);
        scene.Release(Key.W);

        scene.Press(Key.A);
        scene.Seconds(2);
        // The angle is compared exactly, so the steering must stop on the lock itself and not a
        // step beyond it.
        Assert.Equal(-truck.Turn_Angle, truck.WC_FL.SteerAngle);
        Assert.Equal(-truck.Turn_Angle, truck.WC_FR.SteerAngle);
        scene.Press(Key.D);
        Assert.True(truck.isRight && !truck.isLeft);
        // As with the pedals, releasing one steering key centres the wheels even though the other
        // is still down.
        scene.Release(Key.A);
        Assert.False(truck.isLeft || truck.isRight);
        scene.Seconds(2);
        Assert.Equal(0f, truck.WC_FL.SteerAngle);
    }

    [Fact]
    public void A_switched_off_truck_ignores_its_keys_and_stays_frozen()
    {
        VehiclePrefabs.Truck truck = null!;
        scene.Build(s => truck = s.Truck());
        scene.Press(Key.S);
        scene.Seconds(2);
        Assert.False(truck.Driver.isAccelerate);
        Assert.True(truck.Body.IsKinematic);
        Assert.Equal(0f, truck.Body.Velocity.Length());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_indicator_blinks_in_phases_of_0_6_seconds_and_a_release_lets_the_pending_phase_run_once(bool left)
    {
        var truck = SwitchedOn().Driver;
        var lamp = left ? truck.Indicator_L : truck.Indicator_R;
        var other = left ? truck.Indicator_R : truck.Indicator_L;
        // The lamp's state can only be read from its material colour, compared with the driver's
        // own "on" colour.
        bool Lit() => lamp.Material.Color == truck.Col_Indicator_ON;

        if (left)
            truck.Turn_Left();
        else
            truck.Turn_Right();
        // The checks fall in the middle of phases, away from the switching moments. The lamp is
        // lit at 0.3 seconds and dark at 0.9, where the release comes; the pending call lights it
        // at 1.5, and it is dark again at 2.1 and still at 3.9.
        scene.Seconds(0.3f);
        Assert.True(Lit());
        Assert.Equal(truck.Col_Indicator_OFF, other.Material.Color);
        scene.Seconds(0.6f);
        Assert.False(Lit());
        // Let go during the dark phase: the "on" call already pending still lights one more phase.
        truck.Go_Streight();
        scene.Seconds(0.6f);
        Assert.True(Lit());
        scene.Seconds(0.6f);
        Assert.False(Lit());
        scene.Seconds(1.8f);
        Assert.False(Lit());
        var side = left ? "Left" : "Right";
        // A dark lamp alone could hide a call still waiting, so both phase calls of this side must
        // be gone as well.
        Assert.False(truck.IsInvoking($"Indicator_{side}_ON") || truck.IsInvoking($"Indicator_{side}_OFF"));
    }

    [Fact]
    public void The_reverse_beeper_sounds_only_while_the_truck_rolls_backwards()
    {
        var truck = SwitchedOn();
        truck.Driver.Apply_Brake();
        scene.Seconds(2);
        // A negative product with the forward direction means rolling backwards, here at more than
        // 1 unit a second.
        Assert.True(Vector3.Dot(truck.Body.Velocity, truck.Driver.Transform.Forward) < -1f);
        Assert.True(truck.Driver.Reverse_Sound.IsPlaying);
        Assert.True(truck.Driver.Speed > 0f, "the truck's own speed stays unsigned");

        truck.Driver.Apply_Accelerate();
        // The truck must first lose its backward speed before it rolls forwards, so the beeper is
        // checked only after four seconds.
        scene.Seconds(4);
        Assert.False(truck.Driver.Reverse_Sound.IsPlaying);
    }

    [Theory]
    [InlineData("Props", true)]
    [InlineData("AI_Vehicle", true)]
    [InlineData("Untagged", false)]
    [InlineData("Player_Vehicle", false)]
    public void A_knock_from_a_prop_or_traffic_damages_once_per_two_seconds(string tag, bool damages)
    {
        var truck = SwitchedOn();
        var health = scene.Hub.Health;
        var knock = health.Damage_Amount;

        // The boxes are let go at 0, 1 and 3 seconds. The first lands before 1, so the second
        // falls within two seconds of it and costs nothing, while the third lands later than that
        // and counts. With a knock of 30 the health reads 70, 70 and 40.
        Drop(truck, tag);
        scene.Seconds(1f);
        Assert.Equal(damages ? 100f - knock : 100f, health.Health);

        // Lands inside the cool-down.
        Drop(truck, tag);
        scene.Seconds(1.2f);
        Assert.Equal(damages ? 100f - knock : 100f, health.Health);

        scene.Seconds(0.8f);
        Drop(truck, tag);
        scene.Seconds(1f);
        Assert.Equal(damages ? 100f - 2 * knock : 100f, health.Health);
    }

    private GameObject? dropped;

    /// <summary>Drops a box on the truck's bed from a little above it, taking the last one away first so each lands on the truck.</summary>
    private void Drop(VehiclePrefabs.Truck truck, string tag)
    {
        GameObject.Destroy(dropped);
        using (scene.Engine.BeginBuild())
        {
            var box = dropped = new GameObject("Falling_" + tag) { Tag = tag };
            // The drop point is taken in the truck's own space, 4.2 up and 1.5 behind its origin,
            // so it follows the truck if an earlier box has shifted it.
            box.Transform.Position = truck.Driver.Transform.TransformPoint(new Vector3(0, 4.2f, -1.5f));
            box.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            box.AddComponent<RigidBody>().Mass = 30f;
        }
    }
}
