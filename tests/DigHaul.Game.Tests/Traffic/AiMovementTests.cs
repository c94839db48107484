/*
 * Runs cars along a path in a TrafficScene and checks how their drivers brake, sound the horn,
 * steer, blink, queue and roll. Each test builds its own scene, advances it by frames of a
 * sixtieth of a second, by seconds or until a condition holds, and reads speeds, lamp colours and
 * wheel angles in between. Drivers sense what is ahead with rays from two anchors, so obstacles
 * are placed relative to those anchors. Two units of speed are in play: the animator's is a
 * fraction of the path a second, while TrafficScene.Cruise is in world units a second.
 */
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Traffic;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Traffic;
using DigHaul.Platform;
using DigHaul.Platform.Paths;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Traffic;

public sealed class AiMovementTests
{
    /// <summary>
    /// Two tags crossed with two anchors, so each anchor has to notice each kind of vehicle.
    /// </summary>
    [Theory]
    [InlineData("Player_Vehicle", 1)]
    [InlineData("AI_Vehicle", 1)]
    [InlineData("Player_Vehicle", 2)]
    [InlineData("AI_Vehicle", 2)]
    public void A_vehicle_ahead_of_either_anchor_brings_the_car_to_a_stop_and_a_clear_road_lets_it_pick_up_at_a_fifth_of_the_rate(string tag, int anchor)
    {
        using var scene = new TrafficScene().Build();
        var obstacle = TrafficScene.Obstacle(tag, scene.AnchorX(anchor), 40f);
        Assert.Equal(scene.CruiseSpeed, scene.Speed, 6);
        Assert.Equal(VehicleDesign.Col_Red_OFF, scene.BrakeLamp);

        scene.Until(() => scene.Speed < scene.CruiseSpeed, 10f, "the car brakes");
        // Starts at 1 because the wait above returns on the first frame that was already slower.
        var frames = 1;
        // The cap of 600 frames, ten seconds, makes a car that never stops fail the checks below
        // instead of looping for ever.
        while (scene.Speed > 0f && frames < 600)
        {
            scene.Frames(1);
            frames++;
        }
        // From cruise to a stop at brake_speed a second: 10 / 8 of a second, and exactly 0 at the end.
        Assert.Equal(0f, scene.Speed);
        // 1.25 s is 75 frames; the tolerance lets 73 to 77 pass.
        Assert.InRange(frames / 60f, 1.25f - 0.04f, 1.25f + 0.04f);
        Assert.Equal(VehicleDesign.Col_Red_ON, scene.BrakeLamp);
        var front = scene.Car.Driver.Ray_Pos_1.Position.Z;
        // The car must stop short of the obstacle but with it still inside the ray's length; if it
        // were out of reach, the road would count as clear and the car would set off again.
        Assert.InRange(40f - front, 0.5f, scene.Car.Driver.Ray_Length);
        scene.Seconds(1f);
        Assert.Equal(0f, scene.Speed);

        obstacle.SetActive(false);
        scene.Frames(1);
        Assert.Equal(VehicleDesign.Col_Red_OFF, scene.BrakeLamp);
        scene.Seconds(1f);
        // The first clear frame already added one step, and the second that follows adds 60 more:
        // 61 steps of 1/60 s, hence 1 + 1/60.
        Assert.Equal(scene.Brake * 0.2f * (1f + 1f / 60f), scene.Speed, 6);
        // Exact equality holds only if the pick-up is capped at cruise; a speed that stepped past
        // it would let this wait run out.
        scene.Until(() => scene.Speed == scene.CruiseSpeed, 10f, "the car is back at cruise");
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Props")]
    public void Something_else_before_the_first_anchor_freezes_the_car_even_with_a_vehicle_before_the_second(string tag)
    {
        using var scene = new TrafficScene().Build();
        TrafficScene.Obstacle(tag, scene.AnchorX(1), 6f);
        // This vehicle would make the car brake if the second anchor's ray were cast, so an
        // unchanged speed shows that the first hit ended the check.
        TrafficScene.Obstacle("AI_Vehicle", scene.AnchorX(2), 6f);
        // Half of cruise leaves room for a change either way. At full cruise a wrong pick-up would
        // be hidden by the cap.
        scene.Car.Animator.Speed = scene.CruiseSpeed / 2f;
        var rays = scene.Physics.RaycastCount;
        scene.Frames(30);
        // Neither braking nor picking up, lamps as they were, and only the first ray cast.
        Assert.Equal(scene.CruiseSpeed / 2f, scene.Speed);
        Assert.Equal(VehicleDesign.Col_Red_OFF, scene.BrakeLamp);
        Assert.False(scene.Car.Driver.Horn_Sound.IsPlaying);
        Assert.Equal(30, scene.Physics.RaycastCount - rays);
    }

    [Fact]
    public void A_clear_road_costs_two_rays_a_frame_and_a_vehicle_before_the_first_anchor_one()
    {
        using var scene = new TrafficScene().Build();
        // RaycastCount is a running total, so each phase compares it with a reading taken just
        // before.
        var rays = scene.Physics.RaycastCount;
        scene.Frames(20);
        Assert.Equal(40, scene.Physics.RaycastCount - rays);
        // Braking from 10 units a second at 8 a second, the car covers about 2.9 units in the next
        // 20 frames, less than the 4 left here, so the vehicle stays ahead throughout.
        TrafficScene.Obstacle("AI_Vehicle", scene.AnchorX(1), scene.Car.Driver.Ray_Pos_1.Position.Z + 4f);
        rays = scene.Physics.RaycastCount;
        scene.Frames(20);
        Assert.Equal(20, scene.Physics.RaycastCount - rays);
    }

    [Fact]
    public void The_horn_sounds_once_an_alert_is_cut_on_the_first_clear_frame_and_rearms_1_8_seconds_after_it()
    {
        using var scene = new TrafficScene().Build();
        var driver = scene.Car.Driver;
        var horn = driver.Horn_Sound;
        // One obstacle serves the whole test. It is made inactive, and Block puts it 6 units ahead
        // of wherever the car has got to, moving it before activating it so that it does not
        // appear at its old place.
        var ahead = TrafficScene.Obstacle("Player_Vehicle", 0f, 0f, width: 2f);
        ahead.SetActive(false);
        void Block()
        {
            ahead.Transform.Position = new Vector3(0f, 1f, driver.Ray_Pos_1.Position.Z + 6f);
            ahead.SetActive(true);
        }

        // Blocked for longer than the horn lasts: it sounds once.
        Block();
        scene.Frames(1);
        Assert.True(horn.IsPlaying);
        scene.Seconds(2f);
        Assert.False(horn.IsPlaying);
        // Still armed after two blocked seconds, which is why the horn did not start again when
        // its sound ran out.
        Assert.True(driver.New_Alert);

        // Clear long enough for every disarm the clear frames scheduled to have run (they stack for
        // 1.8 s and are never cancelled): the next vehicle ahead sounds it again; a clear frame cuts it.
        ahead.SetActive(false);
        // The first disarm comes 1.8 s after the road clears. Clear frames up to then each
        // schedule another, the last due at about 1.8 + 1.8 = 3.6 s, so 3.7 s outlasts them; a
        // leftover one would disarm the horn during the next phase.
        scene.Seconds(3.7f);
        Assert.False(driver.New_Alert);
        Block();
        scene.Frames(1);
        Assert.True(horn.IsPlaying);
        scene.Seconds(0.2f);
        ahead.SetActive(false);
        scene.Frames(1);
        Assert.False(horn.IsPlaying);

        // Blocked again a second later: silent while armed, until the call from the first clear frame disarms it.
        scene.Seconds(1f);
        Block();
        scene.Seconds(0.5f);
        Assert.False(horn.IsPlaying);
        scene.Seconds(0.4f);
        Assert.True(horn.IsPlaying);
    }

    [Fact]
    public void Right_turn_mode_slows_to_60_percent_and_steers_to_40_degrees_and_a_blocked_car_keeps_its_wheels()
    {
        using var scene = new TrafficScene().Build();
        scene.Car.Driver.Start_Blink_Right();
        scene.Seconds(1f);
        Assert.Equal(4f, scene.WheelAngle, 1);
        // The wheels turn by 4 degrees a second, so 40 degrees take 10 s; 1 + 9.2 s goes slightly
        // beyond that and shows the angle stops there.
        scene.Seconds(9.2f);
        Assert.Equal(40f, scene.WheelAngle, 3);
        Assert.Equal(scene.CruiseSpeed * 0.6f, scene.Speed, 6);
        Assert.Equal(40f, scene.Car.Driver.Wheel_RL.LocalEulerAngles.Y, 3);

        scene.Car.Driver.Stop_Blink_Right();
        scene.Seconds(1f);
        // One second takes 13 degrees off the 40, so the wheels straighten over three times as
        // fast as they turned in.
        Assert.Equal(27f, scene.WheelAngle, 1);

        // Blocked half way back: the wheels stay where they are while the car brakes.
        TrafficScene.Obstacle("AI_Vehicle", 0f, scene.Car.Driver.Ray_Pos_1.Position.Z + 5f, width: 2f);
        scene.Frames(1);
        // Sampled after the first blocked frame, so both readings belong to a car that has already
        // sensed the obstacle.
        var held = scene.WheelAngle;
        scene.Seconds(1f);
        Assert.Equal(held, scene.WheelAngle);
        Assert.True(scene.Speed < scene.CruiseSpeed * 0.6f);
    }

    [Fact]
    public void Indicators_blink_by_the_delay_and_stop_dark_after_the_lit_phase()
    {
        using var scene = new TrafficScene().Build();
        var driver = scene.Car.Driver;
        var left = driver.Indicator_FL;
        driver.Stat_Blink_Left();
        Assert.Equal(VehicleDesign.Col_Indicator_ON, left.Material.Color);
        Assert.Equal(VehicleDesign.Col_Indicator_OFF, driver.Indicator_FR.Material.Color);
        var changes = new List<(double At, bool Lit)>();
        // Stat_Blink_Left lights the lamp at once, so the first change to be recorded is the one
        // to dark.
        var lit = true;
        for (var i = 0; i < 150; i++)
        {
            scene.Frames(1);
            var now = left.Material.Color == VehicleDesign.Col_Indicator_ON;
            if (now != lit)
                changes.Add((Clock.Time, now));
            lit = now;
        }
        // 2.5 s of 0.4 s phases: six changes, alternating, 0.4 s apart.
        Assert.Equal(6, changes.Count);
        for (var i = 1; i < changes.Count; i++)
        {
            Assert.NotEqual(changes[i - 1].Lit, changes[i].Lit);
            // The margin of 0.02 s is a little over one frame, the finest step in which a change
            // can be seen.
            Assert.InRange(changes[i].At - changes[i - 1].At, 0.38, 0.42);
        }

        // Stopping has to come in a lit phase to show that the phase is finished first: the lamp
        // is still on right after the call.
        scene.Until(() => left.Material.Color == VehicleDesign.Col_Indicator_ON, 1f, "a lit phase");
        driver.Stop_Blink_Left();
        Assert.Equal(VehicleDesign.Col_Indicator_ON, left.Material.Color);
        // Longer than one 0.4 s phase, so the lamp must be dark however early in the phase the
        // stop came. The 2 s after it span five more phases, in which a blink left running would
        // show.
        scene.Seconds(0.45f);
        Assert.Equal(VehicleDesign.Col_Indicator_OFF, left.Material.Color);
        scene.Seconds(2f);
        Assert.Equal(VehicleDesign.Col_Indicator_OFF, left.Material.Color);
    }

    [Fact]
    public void Turn_zone_gates_switch_a_passing_car_into_right_turn_mode_and_out_but_ignore_untagged_colliders()
    {
        Change_AI_Indicators.Indicator_Status[] statuses = [Change_AI_Indicators.Indicator_Status.ON, Change_AI_Indicators.Indicator_Status.OFF];
        using var scene = new TrafficScene().Build([20f, 0f], more: () =>
        {
            for (var i = 0; i < 2; i++)
            {
                var gate = new GameObject("Gate_" + statuses[i]);
                // The ON gate stands at 40 and the OFF gate at 80; the waits below end 5 units
                // past each, when the car has gone through.
                gate.Transform.Position = new Vector3(0f, 0f, 40f + i * 40f);
                var box = gate.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = TrafficLayout.GateSize;
                box.Center = new Vector3(0f, 1.5f, 0f);
                gate.AddComponent<Change_AI_Indicators>().IS = statuses[i];
            }
        });
        // The second car (behind) is not traffic as far as the gates know.
        var stranger = scene.Cars[1];
        stranger.Root.Tag = "Untagged";

        scene.Until(() => scene.Along(scene.Car) > 45f, 10f, "the car passes the ON gate");
        Assert.True(scene.Car.Driver.Is_Right_Side);
        // Waited for and not read at once, since a blinking lamp may be in its dark phase at this
        // moment.
        scene.Until(() => scene.RightIndicator == VehicleDesign.Col_Indicator_ON, 1f, "the right indicators blink");
        scene.Until(() => scene.Along(scene.Car) > 85f, 10f, "the car passes the OFF gate");
        Assert.False(scene.Car.Driver.Is_Right_Side);

        scene.Until(() => scene.Along(stranger) > 85f, 20f, "the untagged car passes both gates");
        Assert.False(stranger.Driver.Is_Right_Side);
        Assert.Equal(VehicleDesign.Col_Indicator_OFF, stranger.Driver.Indicator_FR.Material.Color);
        // Is_Right_Side would be false after the OFF gate in any case. The wheels tell more: had
        // the ON gate worked, they would still be partly turned only 5 units past the OFF gate.
        Assert.Equal(0f, stranger.Driver.Wheel_FL.LocalEulerAngles.Y);
    }

    [Fact]
    public void Cars_following_each_other_never_overlap_and_a_queue_behind_a_stopped_vehicle_keeps_its_gaps()
    {
        CarStyle[] styles = [CarStyle.Minibus, CarStyle.Sedan, CarStyle.BoxVan, CarStyle.Hatchback, CarStyle.Van];
        // The head car first, the others behind it one car length apart.
        float[] at = [60f, 48f, 38f, 28f, 17f];
        using var scene = new TrafficScene().Build(at, styles);
        var truck = TrafficScene.Obstacle("Player_Vehicle", 0f, 140f, width: 2.5f);
        // Holds the smallest gap seen so far and is not reset between the two watches, so the last
        // check covers both closing up and pulling away.
        var worst = float.PositiveInfinity;
        void Watch(float seconds)
        {
            for (var i = 0; i < seconds * 60f; i++)
            {
                scene.Frames(1);
                // Positions are listed from the head of the queue backwards, so car k - 1 is the
                // one directly in front of car k.
                for (var k = 1; k < scene.Cars.Count; k++)
                    worst = MathF.Min(worst, Gap(scene, scene.Cars[k - 1], scene.Cars[k]));
            }
        }
        // The head has at most 80 units to go at about 10 a second, some 8 s, which leaves the
        // rest of the time for the queue to close up and stand.
        Watch(20f);
        Assert.All(scene.Cars, c => Assert.Equal(0f, c.Animator.Speed));
        Assert.All(scene.Cars, c => Assert.Equal(VehicleDesign.Col_Red_ON, c.Driver.Breaklight_L.Material.Color));
        Assert.True(worst > 2f, $"cars came within {worst:0.00} units of each other");

        truck.SetActive(false);
        Watch(20f);
        Assert.All(scene.Cars, c => Assert.True(c.Animator.Speed > 0f));
        Assert.True(worst > 2f, $"cars came within {worst:0.00} units of each other");
    }

    [Fact]
    public void A_car_on_a_closed_path_comes_round_again()
    {
        var loop = new PathCurve([new(0, 0, 0), new(0, 0, 60), new(40, 0, 60), new(40, 0, 0)], closed: true);
        using var scene = new TrafficScene().Build(path: loop, wrap: PathWrapMode.Loop);
        var start = scene.Car.Root.Transform.Position;
        var lap = loop.Length / TrafficScene.Cruise;
        scene.Seconds(lap / 2f);
        // Without this half-way check a car that never moved would pass as having come back to its
        // start.
        Assert.True(Vector3.Distance(scene.Car.Root.Transform.Position, start) > 30f);
        scene.Seconds(lap / 2f);
        Assert.True(Vector3.Distance(scene.Car.Root.Transform.Position, start) < 1f);
        Assert.Equal(scene.CruiseSpeed, scene.Speed);
    }

    [Fact]
    public void Wheels_spin_at_the_rate_the_car_rolls()
    {
        using var scene = new TrafficScene().Build();
        var wheel = scene.Car.Model.Part(VehicleModel.WheelNames[2]).Transform;
        var turned = 0f;
        var last = wheel.LocalRotation;
        for (var i = 0; i < 30; i++)
        {
            scene.Frames(1);
            var now = wheel.LocalRotation;
            // The angle between two rotations is twice the arc cosine of their dot product. The
            // absolute value is there because a quaternion and its negative are the same rotation,
            // and the clamp keeps rounding above 1 from giving NaN. Turns are summed by frame
            // because the total, about 868 degrees, exceeds a full circle, while one frame's 29
            // degrees is well within the 180 this formula can tell apart.
            turned += 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(now, last)), 0f, 1f)) * EulerMath.Rad2Deg;
            last = now;
        }
        // Half a second at 10 units a second on wheels of radius 0.33.
        var expected = 0.5f * TrafficScene.Cruise / 0.33f * EulerMath.Rad2Deg;
        Assert.InRange(turned, expected * 0.98f, expected * 1.02f);
        // At 0.001 of the path a second and a multiplier of 1, 40 degrees a second.
        var spin = wheel.GameObject.GetComponent<AI_Wheel_Rotate>()!;
        spin.Multiplier = 1f;
        // Switched off so that the driver does not bring the speed back towards cruise during the
        // six frames.
        scene.Car.Driver.Enabled = false;
        scene.Car.Animator.Speed = 0.001f;
        var before = wheel.LocalRotation;
        scene.Frames(6);
        var step = Quaternion.Inverse(before) * wheel.LocalRotation;
        // Six frames are 0.1 s, and at 40 degrees a second that makes 4. The arc sine keeps the
        // sign of X, so a wheel spinning backwards fails, which the sum above would not notice.
        Assert.Equal(4f, 2f * MathF.Asin(step.X) * EulerMath.Rad2Deg, 2);
    }

    /// <summary>Room between a car's rear and the front of the car behind it, along the path.</summary>
    private static float Gap(TrafficScene scene, TrafficCar ahead, TrafficCar behind) =>
        scene.Along(ahead) - scene.Along(behind) - CarModel.Length(ahead.Style) / 2f - CarModel.Length(behind.Style) / 2f;
}
