/*
 * Checks that trigger callbacks arrive once per crossing, on both objects, and carry the right
 * names. Recorder components log the callbacks as strings, and the tests compare those lists in
 * order, so a missing, repeated or misplaced event fails. Objects are moved in different ways: by
 * velocity, by Mover in each physics step, or by the test writing transforms between frames.
 * Events are produced only while the host runs, so a change has to be followed by frames before
 * the lists are read.
 */
using System.Numerics;
using DigHaul.Platform.Physics;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

[Collection("Physics")]
public class TriggerTests
{
    /// <summary>Moves its object along +Z by a fixed step each physics step, as a path animator does.</summary>
    private sealed class Mover : Behaviour
    {
        /// <summary>
        /// When null, the mover shifts its own object. A target lets a component on a parent move a
        /// child instead.
        /// </summary>
        public Transform? Target;
        public Vector3 Step;

        protected internal override void FixedUpdate()
        {
            var t = Target ?? Transform;
            // The step is in the parent's space, so a child keeps following its parent while it is
            // shifted.
            t.LocalPosition += Step;
        }
    }

    /// <summary>
    /// Who carries the body, who carries the trigger and what causes the movement differ between
    /// the cases. The expected events are the same for all of them.
    /// </summary>
    public enum Motion
    {
        DynamicBody,
        KinematicMovedByCode,
        ChildOfKinematicParent,
        ChildMovedOnDynamicBody,
        TriggerOnKinematicCrossingStaticBox,
    }

    [Theory]
    [InlineData(Motion.DynamicBody)]
    [InlineData(Motion.KinematicMovedByCode)]
    [InlineData(Motion.ChildOfKinematicParent)]
    [InlineData(Motion.ChildMovedOnDynamicBody)]
    [InlineData(Motion.TriggerOnKinematicCrossingStaticBox)]
    public void A_collider_crossing_a_trigger_enters_and_exits_once_on_both_sides(Motion motion)
    {
        using var host = Host();
        Recorder zone = null!, visitor = null!;
        RigidBody? body = null;
        host.Load(_ =>
        {
            // In the last case the roles are swapped: the zone is a solid box without a body and
            // the trigger is on the moving object.
            var zoneObject = Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 2f), trigger: motion != Motion.TriggerOnKinematicCrossingStaticBox);
            zone = zoneObject.AddComponent<Recorder>();
            GameObject moved;
            switch (motion)
            {
                case Motion.DynamicBody:
                    moved = Box("Car", new Vector3(0f, 1f, -6f), Vector3.One, mass: 100f);
                    body = moved.GetComponent<RigidBody>()!;
                    // This case has no terrain, so with gravity on the car would drop out of the
                    // zone's path.
                    body.UseGravity = false;
                    body.Velocity = new Vector3(0f, 0f, 6f);
                    break;
                case Motion.KinematicMovedByCode:
                    moved = Box("Car", new Vector3(0f, 1f, -6f), Vector3.One, mass: 100f, kinematic: true);
                    // The zone spans z from -1 to 1 and the car is one unit long, so they touch
                    // while its centre is between -1.5 and 1.5. From -6 that is entered after
                    // about 45 steps of 0.1 and left after about 75.
                    moved.AddComponent<Mover>().Step = new Vector3(0f, 0f, 0.1f);
                    break;
                case Motion.ChildOfKinematicParent:
                    {
                        var parent = new GameObject("Path car");
                        parent.Transform.Position = new Vector3(0f, 1f, -6f);
                        parent.AddComponent<RigidBody>().IsKinematic = true;
                        parent.AddComponent<Mover>().Step = new Vector3(0f, 0f, 0.1f);
                        // The body is on the parent and the collider on the child. The events must
                        // name the collider's object, "Car", and not "Path car".
                        moved = new GameObject("Car", parent.Transform);
                        moved.AddComponent<BoxCollider>();
                        break;
                    }
                case Motion.ChildMovedOnDynamicBody:
                    {
                        // A bucket swung on a boom by code while the machine stands on the ground.
                        Terrain();
                        var machine = Box("Machine", new Vector3(0f, 0.5f, -10f), new Vector3(2f, 1f, 2f), mass: 3000f);
                        moved = new GameObject("Car", machine.Transform);
                        // Relative to the machine at (0, 0.5, -10) this is (0, 1, -6) in the
                        // world, the same start as in the other cases.
                        moved.Transform.LocalPosition = new Vector3(0f, 0.5f, 4f);
                        moved.AddComponent<BoxCollider>().IsTrigger = true;
                        machine.AddComponent<Mover>().Target = moved.Transform;
                        machine.GetComponent<Mover>()!.Step = new Vector3(0f, 0f, 0.1f);
                        break;
                    }
                default:
                    moved = Box("Car", new Vector3(0f, 1f, -6f), Vector3.One, mass: 100f, kinematic: true, trigger: true);
                    moved.AddComponent<Mover>().Step = new Vector3(0f, 0f, 0.1f);
                    break;
            }
            // The recorder goes on the object with the collider, which in the two child cases is
            // not the object with the body.
            visitor = moved.AddComponent<Recorder>();
        });
        host.RunSeconds(2.5f);
        // One case has a terrain whose surface touches the underside of the zone, so events naming
        // it are left out; order and count still matter for the rest.
        Assert.Equal(new[] { "trigger-enter Car", "trigger-exit Car" }, zone.Events.Where(e => !e.EndsWith("Terrain", StringComparison.Ordinal)));
        Assert.Equal(new[] { "trigger-enter Zone", "trigger-exit Zone" }, visitor.Events.Where(e => e.Contains("Zone", StringComparison.Ordinal)));
        Assert.Equal("Car", zone.Triggers[0].GameObject.Name);
        if (body is not null)
            Assert.InRange(body.Velocity.Z, 5.99f, 6.01f); // no contact response
    }

    [Fact]
    public void A_body_that_turns_kinematic_inside_a_zone_gets_no_false_exit_and_no_second_enter()
    {
        using var host = Host();
        Recorder zone = null!;
        RigidBody excavator = null!;
        host.Load(_ =>
        {
            Terrain();
            zone = Box("Work zone", new Vector3(0f, 2f, 0f), new Vector3(10f, 4f, 10f), trigger: true).AddComponent<Recorder>();
            // The box is 3 long, so its front starts at z = -5.5, half a unit outside the zone's
            // edge at -5.
            excavator = Box("Excavator", new Vector3(0f, 0.5f, -7f), new Vector3(2f, 1f, 3f), mass: 2000f).GetComponent<RigidBody>()!;
        });
        host.RunFrames(2);
        // Sliding on the ground, it stops a few units inside the zone.
        excavator.Velocity = new Vector3(0f, 0f, 8f);
        host.RunSeconds(1.5f);
        Assert.Equal(new[] { "trigger-enter Excavator" }, zone.Events);
        // Switching to kinematic and back must leave the existing overlap alone. If the pair were
        // dropped and found again, an extra exit and enter would appear in the list.
        excavator.IsKinematic = true;
        host.RunSeconds(1f);
        excavator.IsKinematic = false;
        host.RunSeconds(1f);
        Assert.Equal(new[] { "trigger-enter Excavator" }, zone.Events);
        // The zone ends at x = 5, so this jump takes the body right out, and the single exit shows
        // that the overlap was still being tracked after both switches.
        excavator.Transform.Position = new Vector3(30f, 0.5f, 0f);
        host.RunFrames(2);
        Assert.Equal(new[] { "trigger-enter Excavator", "trigger-exit Excavator" }, zone.Events);
    }

    [Fact]
    public void A_hand_braked_bucket_touching_the_terrain_and_a_receiver_reports_both_with_their_names()
    {
        using var host = Host();
        Recorder bucket = null!, dumpster = null!;
        Transform arm = null!;
        host.Load(_ =>
        {
            Terrain();
            var excavator = Box("Excavator", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 3f), mass: 2000f, kinematic: true);
            var boom = new GameObject("Boom", excavator.Transform);
            arm = boom.Transform;
            var b = new GameObject("Bucket", boom.Transform);
            // With the arm at zero the bucket's centre is at (0, 2.5, 4) in the world, clear of
            // the ground and of the receiver. Only the boom is moved below, so the bucket's
            // collider has to follow its grandparent's body and its parent's transform.
            b.Transform.LocalPosition = new Vector3(0f, 2f, 4f);
            b.AddComponent<BoxCollider>().IsTrigger = true;
            bucket = b.AddComponent<Recorder>();
            var receiver = Box("Dumpster", new Vector3(4f, 1.5f, 4f), new Vector3(2f, 1f, 2f), trigger: true);
            dumpster = receiver.AddComponent<Recorder>();
            // The receiver's component is switched off: callbacks still reach it.
            dumpster.Enabled = false;
        });
        host.RunFrames(2);
        Assert.Empty(bucket.Events);
        // Lower the bucket to the ground, lift it, swing it over to the receiver.
        for (var i = 0; i < 30; i++)
        {
            // Thirty steps take the centre from 2.5 down to -0.5, below the surface, and that
            // whole descent must give one enter and no exit.
            arm.LocalPosition += new Vector3(0f, -0.1f, 0f);
            host.RunFrames(1);
        }
        Assert.Equal(new[] { "trigger-enter Terrain" }, bucket.Events);
        arm.LocalPosition = Vector3.Zero;
        host.RunFrames(1);
        // This puts the bucket's centre at (4, 2, 4), on the top face of the receiver, which spans
        // y from 1 to 2. One frame has to be enough to report it.
        arm.LocalPosition = new Vector3(4f, -0.5f, 0f);
        host.RunFrames(1);
        Assert.Equal(new[] { "trigger-enter Terrain", "trigger-exit Terrain", "trigger-enter Dumpster" }, bucket.Events);
        Assert.Equal(new[] { "trigger-enter Bucket" }, dumpster.Events);
    }
}
