/*
 * Drives four-wheeled trucks through wheel torque, brake and steering, and checks the resulting
 * motion against simple estimates of force and mass. Most tests start from Parked, which lets a
 * truck settle on flat ground; the others build their own terrain or vehicles. Drive only stores
 * values on the wheels, and they stay in force while the host runs, until the next call. Bounds
 * are wide where drag or tyre slip matters and tight where the truck should stand still.
 */
using System.Numerics;
using DigHaul.Platform.Physics;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

/// <summary>
/// The test truck of <see cref="PhysicsFixture.Vehicle"/> on flat ground, with the torques the
/// game uses (380 a wheel on the road, 200 on sand, −0.4 × 380 on the brake pedal).
/// </summary>
[Collection("Physics")]
public class WheelTests
{
    /// <summary>
    /// Returns a truck at rest on its wheels, facing +Z. The caller takes over the host and has to
    /// dispose it, which the tests do with a using declaration.
    /// </summary>
    private static (HeadlessHost Host, Vehicle Vehicle) Parked(float mass = 1500f)
    {
        var host = Host();
        Vehicle v = null!;
        host.Load(_ =>
        {
            Terrain(800f, 5f);
            // The truck starts about 0.2 above its resting height and drops onto its springs. The
            // terrain reaches from -400 to 400, so starting at z = -300 leaves some 700 units of
            // road ahead.
            v = Vehicle(new Vector3(0f, 1.2f, -300f), mass);
        });
        host.RunSeconds(1.5f);
        return (host, v);
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(3000f)]
    public void Full_throttle_accelerates_forward_and_without_torque_it_coasts_down_gradually(float mass)
    {
        var (host, v) = Parked(mass);
        using var _ = host;
        // Later speeds are compared with estimates that start from zero, so the truck has to be at
        // rest with its wheels on the ground first.
        Assert.InRange(v.Body.Velocity.Length(), 0f, 0.05f);
        Assert.All(v.Wheels, w => Assert.True(w.IsGrounded));

        v.Drive(380f);
        host.RunSeconds(4f);
        var top = v.ForwardSpeed;
        // 4 × 380 / 0.5 = 3,040 N: about 1 m/s² at 3,000 kg, 3 m/s² at 1,000 kg, less drag.
        Assert.InRange(top, 3040f / mass * 4f * 0.6f, 3040f / mass * 4f);
        Assert.InRange(MathF.Abs(v.Root.Transform.Position.X), 0f, 0.1f);
        Assert.InRange(MathF.Abs(Heading(v.Root.Transform)), 0f, 0.5f);
        Assert.True(v.Wheels[2].Rpm > 0f);

        v.Drive(0f);
        host.RunSeconds(1f);
        var afterOne = v.ForwardSpeed;
        host.RunSeconds(2f);
        var afterThree = v.ForwardSpeed;
        // The upper bounds demand that some speed is lost in each stretch, and the lower ones rule
        // out wheels that brake as soon as the torque is gone.
        Assert.InRange(afterOne, top * 0.7f, top * 0.99f);
        Assert.InRange(afterThree, top * 0.4f, afterOne * 0.99f);
        Assert.InRange(v.Root.Transform.Up.Y, 0.99f, 1.001f);
    }

    [Theory]
    [InlineData(1000f)]
    [InlineData(3000f)]
    public void Negative_torque_first_slows_the_vehicle_then_drives_it_backwards(float mass)
    {
        var (host, v) = Parked(mass);
        using var _ = host;
        v.Drive(380f);
        host.RunSeconds(3f);
        var speed = v.ForwardSpeed;
        Assert.True(speed > 0.5f);
        v.Drive(380f * -0.4f);
        var slowing = true;
        // The reverse torque is 0.4 of the forward one, so without drag, undoing 3 s of
        // acceleration takes 3 / 0.4 = 7.5 s whatever the mass. The limit of 600 frames leaves
        // room for that and keeps a truck that never stops from hanging the test.
        for (var i = 0; i < 60 * 10 && v.ForwardSpeed > 0f; i++)
        {
            host.RunFrames(1);
            // Checked in every frame, with a small margin for solver noise, because a comparison
            // of only the first and last speeds would hide a surge in between.
            slowing &= v.ForwardSpeed <= speed + 1e-3f;
            speed = v.ForwardSpeed;
        }
        Assert.True(slowing, "it never speeds up forwards");
        // The loop also ends when its frames run out, so this tells a real stop from a timeout.
        Assert.True(v.ForwardSpeed <= 0f, "it stopped");
        host.RunSeconds(3f);
        Assert.True(v.ForwardSpeed < -0.2f, $"it reverses: {v.ForwardSpeed}");
        Assert.True(v.Wheels[0].Rpm < 0f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void Steering_at_speed_turns_the_vehicle_to_that_side(float steer)
    {
        var (host, v) = Parked();
        using var _ = host;
        v.Drive(380f);
        host.RunSeconds(3f);
        // Torque is passed again because Drive sets all its values at once; the steering angle
        // goes to the two front wheels only.
        v.Drive(380f, steer);
        host.RunSeconds(1.5f);
        var heading = Heading(v.Root.Transform);
        Assert.Equal(MathF.Sign(steer), MathF.Sign(heading));
        // The heading wraps at 180 degrees, so a turn beyond that would change its sign. The cap
        // of 150 keeps the sign check meaningful.
        Assert.InRange(MathF.Abs(heading), 20f, 150f);
        // Turned right means moved towards +X.
        Assert.Equal(MathF.Sign(steer), MathF.Sign(v.Root.Transform.Position.X));
        Assert.InRange(v.Root.Transform.Up.Y, 0.95f, 1.001f);
    }

    [Fact]
    public void A_brake_torque_stops_the_vehicle_and_holds_it()
    {
        var (host, v) = Parked();
        using var _ = host;
        v.Drive(380f);
        host.RunSeconds(4f);
        Assert.True(v.ForwardSpeed > 4f);
        // The brake stays applied for the rest of the test, so the second wait checks that the
        // truck is held and does not creep.
        v.Drive(0f, brake: 3000f);
        host.RunSeconds(3f);
        Assert.InRange(v.Body.Velocity.Length(), 0f, 0.05f);
        var held = v.Root.Transform.Position;
        host.RunSeconds(2f);
        Assert.InRange(Vector3.Distance(held, v.Root.Transform.Position), 0f, 0.02f);
        // The last argument is a tolerance: half a turn a minute on a wheel of radius 0.5 is under
        // 0.03 units a second.
        Assert.All(v.Wheels, w => Assert.Equal(0f, w.Rpm, 0.5f));
    }

    [Fact]
    public void Sand_torque_accelerates_visibly_less_than_road_torque()
    {
        using var host = Host();
        Vehicle road = null!, sand = null!;
        host.Load(_ =>
        {
            Terrain(400f, 5f);
            road = Vehicle(new Vector3(-20f, 1.2f, -150f));
            // Both trucks share one scene and the same timing, 40 units apart, so torque is the
            // only thing that sets their speeds apart.
            sand = Vehicle(new Vector3(20f, 1.2f, -150f));
        });
        host.RunSeconds(1.5f);
        road.Drive(380f);
        sand.Drive(200f);
        host.RunSeconds(4f);
        // The torques are in the ratio 200 / 380, about 0.53, and speeds gained from rest in equal
        // time should be close to that.
        Assert.InRange(sand.ForwardSpeed, road.ForwardSpeed * 0.35f, road.ForwardSpeed * 0.7f);
    }

    [Fact]
    public void The_wheels_of_a_kinematic_body_do_not_push_it()
    {
        var (host, v) = Parked();
        using var _ = host;
        v.Body.IsKinematic = true;
        var held = v.Root.Transform.Position;
        v.Drive(380f, 30f);
        host.RunSeconds(2f);
        // Exact equality is intended: a kinematic body must not move at all, even with torque and
        // steering set.
        Assert.Equal(held, v.Root.Transform.Position);
        Assert.All(v.Wheels, w => Assert.Equal(0f, w.Rpm));
        // Ground contact is still worked out for a kinematic body, although its wheels neither
        // spin nor push.
        Assert.All(v.Wheels, w => Assert.True(w.IsGrounded));
        // Released, it drives off from rest.
        v.Body.IsKinematic = false;
        host.RunSeconds(2f);
        Assert.True(v.ForwardSpeed > 0.5f || Vector3.Distance(held, v.Root.Transform.Position) > 0.5f);
    }

    [Fact]
    public void The_wheel_pose_sits_on_the_ground_and_turns_with_the_steering()
    {
        var (host, v) = Parked();
        using var _ = host;
        v.Drive(0f, 30f);
        host.RunFrames(2);
        v.Wheels[0].GetWorldPose(out var position, out var rotation);
        // On ground at height 0 the wheel's centre sits one radius up, at 0.5.
        Assert.InRange(position.Y, 0.49f, 0.51f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.InRange(MathF.Atan2(forward.X, forward.Z) * EulerMath.Rad2Deg, 29.9f, 30.1f);
        Assert.True(v.Wheels[0].GetGroundHit(out var hit));
        Assert.Equal("Terrain", hit.Collider.GameObject.Name);
        // The wheels are placed evenly round the body, so each carries about a quarter of the
        // weight: 1500 × 9.81 / 4 is about 3,679 N, and the bounds are 20% and 30% of the whole.
        Assert.InRange(hit.Force, 0.2f * 1500f * 9.81f, 0.3f * 1500f * 9.81f);
    }

    [Fact]
    public void An_excavator_with_its_heading_frozen_drives_straight_and_turns_once_steering_clears_the_freeze()
    {
        using var host = Host();
        Vehicle v = null!;
        host.Load(_ =>
        {
            Terrain(600f, 5f);
            // The excavator's recommended values: 2,500 kg, wheels of 0.6, spring 50,000, stiffness 5.
            v = Vehicle(new Vector3(0f, 1.3f, -200f), 2500f, stiffness: 5f, radius: 0.6f, spring: 50000f);
            // The freeze is set while loading, so it already holds during the drop and the
            // settling.
            v.Body.Constraints = RigidBodyConstraints.FreezeRotationY;
        });
        host.RunSeconds(1.5f);
        v.Drive(370f);
        host.RunSeconds(3f);
        // This shows only that the truck keeps its heading; the speed check after it rules out a
        // truck that is straight because it never moved.
        Assert.InRange(Heading(v.Root.Transform), -0.5f, 0.5f);
        Assert.True(v.ForwardSpeed > 0.5f, "it drives");

        // Steering first clears the freeze, as the excavator's controls do.
        v.Body.Constraints = RigidBodyConstraints.None;
        v.Drive(370f, 30f);
        host.RunSeconds(2f);
        Assert.True(Heading(v.Root.Transform) > 10f, $"heading {Heading(v.Root.Transform)}");
        Assert.InRange(v.Root.Transform.Up.Y, 0.95f, 1.001f);
    }

    [Fact]
    public void Nothing_becomes_not_a_number_at_rest_at_speed_on_slopes_and_over_bumps()
    {
        using var host = Host();
        Vehicle v = null!;
        host.Load(_ =>
        {
            // Rolling hills with a bump every few units.
            Terrain(400f, 2f, (x, z) => 6f * MathF.Sin(x * 0.03f) * MathF.Cos(z * 0.025f) + 0.25f * MathF.Sin(x * 1.3f) * MathF.Sin(z * 1.7f));
            v = Vehicle(new Vector3(0f, 8f, 0f), 2000f);
        });
        // The steps run on from one another without a reset, 26 seconds in all: settle, speed up,
        // turn each way, reverse at 0.4 of the torque, coast while steering, and drive again.
        var script = new (float Torque, float Steer, float Seconds)[]
        {
            (0f, 0f, 2f), (380f, 0f, 6f), (380f, 30f, 3f), (380f, -30f, 3f), (-152f, 0f, 5f), (0f, 15f, 3f), (380f, 0f, 4f),
        };
        foreach (var (torque, steer, seconds) in script)
        {
            v.Drive(torque, steer);
            for (var i = 0; i < seconds * 60; i++)
            {
                host.RunFrames(1);
                var t = v.Root.Transform;
                // Testing every frame makes the message name the step and frame where a bad value
                // first appears, before it spreads through the later ones.
                Assert.True(IsFinite(t.Position) && IsFinite(t.Rotation) && IsFinite(v.Body.Velocity) && IsFinite(v.Body.AngularVelocity), $"at {i} of ({torque}, {steer})");
                foreach (var w in v.Wheels)
                {
                    // The wheel poses are tested apart from the body, because a wheel could give a
                    // bad pose or spin while the body's own values are still finite.
                    w.GetWorldPose(out var p, out var q);
                    Assert.True(IsFinite(p) && IsFinite(q) && float.IsFinite(w.Rpm));
                }
            }
        }
        Assert.True(v.Root.Transform.Position.Y > -5f, "it stayed on the terrain");
    }
}
