/*
 * Checks when a ConfigurableJoint holds, when it breaks and what it does with nothing connected.
 * The hitch test floats a trailer beside a fixed truck, connects the two, and only then has Puller
 * load the joint, reading the outcome from the joint, the trailer and the truck's recorder. The
 * order matters: the trailer is placed at the hitch before it is connected.
 */
using System.Numerics;
using DigHaul.Platform.Physics;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

[Collection("Physics")]
public class JointTests
{
    /// <summary>Pulls its body along +Z with a steady force every physics step.</summary>
    private sealed class Puller : Behaviour
    {
        /// <summary>
        /// Zero until the test sets it, so the trailer is not pulled before it is hitched.
        /// </summary>
        public float Force;

        protected internal override void FixedUpdate() => GetComponent<RigidBody>()!.AddForce(new Vector3(0f, 0f, Force));
    }

    [Theory]
    [InlineData(5000f, false)]
    [InlineData(9000f, false)]
    [InlineData(11000f, true)]
    [InlineData(40000f, true)]
    public void A_hitch_breaks_once_under_a_pull_above_its_break_force_and_holds_below(float pull, bool breaks)
    {
        using var host = Host();
        Recorder truck = null!;
        ConfigurableJoint joint = null!;
        RigidBody trailer = null!;
        host.Load(_ =>
        {
            // Kinematic, so the truck cannot give way and the joint has to carry the whole pull.
            var t = Box("Truck", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 4f), mass: 2000f, kinematic: true);
            joint = t.AddComponent<ConfigurableJoint>();
            joint.Anchor = new Vector3(0f, 0f, 2.5f);
            joint.BreakForce = 10000f;
            truck = t.AddComponent<Recorder>();
            var o = Box("Trailer", new Vector3(0f, 7f, 8f), new Vector3(2f, 1f, 4f), mass: 800f);
            trailer = o.GetComponent<RigidBody>()!;
            trailer.UseGravity = false;
            o.AddComponent<Puller>();
        });
        host.RunFrames(2);
        // Hitching: the trailer is moved to the hitch point first, then connected; then it pulls.
        trailer.Transform.Position = new Vector3(0f, 5f, 4.5f);
        joint.ConnectedBody = trailer;
        // One frame with no pull lets the new connection take hold before it is loaded.
        host.RunFrames(1);
        trailer.GetComponent<Puller>()!.Force = pull;
        host.RunSeconds(2f);

        Assert.Equal(breaks ? 1 : 0, truck.Count("joint-break"));
        if (breaks)
        {
            // Breaking removes the joint component itself, and the force reported with the event
            // must be above the limit of 10000.
            Assert.False(joint.IsAlive);
            Assert.True(truck.Breaks[0] > 10000f);
            // Even the weakest breaking pull gives 11000 / 800 = 13.75 units per second squared,
            // which carries a free trailer well past 10 within the two seconds.
            Assert.True(trailer.Transform.Position.Z > 10f, "the trailer pulls away");
        }
        else
        {
            Assert.True(joint.IsAlive);
            Assert.InRange(trailer.Transform.Position.Z, 4.4f, 4.6f);
            // The trailer is held still and has no gravity, so the joint's force must match the
            // pull, within 5 percent.
            Assert.InRange(joint.CurrentForce, pull * 0.95f, pull * 1.05f);
        }
    }

    [Fact]
    public void Without_a_connected_body_the_joint_holds_nothing()
    {
        using var host = Host();
        RigidBody rb = null!;
        host.Load(_ =>
        {
            var o = Box("Truck", new Vector3(0f, 5f, 0f), Vector3.One, mass: 10f);
            o.AddComponent<ConfigurableJoint>();
            rb = o.GetComponent<RigidBody>()!;
        });
        host.RunSeconds(1f);
        // With no ground in the scene, a free body drops nearly 5 units in the first second. A
        // joint that fixed it to the world would keep it at 5.
        Assert.True(rb.Transform.Position.Y < 1f);
    }
}
