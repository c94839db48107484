/*
 * Prints how a hitch joint behaves step by step while a trailer pulls on it. Probe builds a fixed
 * truck and a floating trailer, moves the trailer to the hitch, connects it and writes the joint
 * force, position and velocity for 20 frames. It asserts nothing, so the result is the text in the
 * test output.
 */
using System.Numerics;
using DigHaul.Platform.Physics;
using Xunit.Abstractions;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

public class DebugTests
{
    private readonly ITestOutputHelper output;
    public DebugTests(ITestOutputHelper output) => this.output = output;

    private sealed class Puller : Behaviour
    {
        public float Force;
        /// <summary>
        /// Needs a RigidBody on the same object. A force lasts for one step, so a steady pull has
        /// to be added again in each.
        /// </summary>
        protected internal override void FixedUpdate() => GetComponent<RigidBody>()!.AddForce(new Vector3(0f, 0f, Force));
    }

    [Fact]
    public void Probe()
    {
        using var host = Host();
        ConfigurableJoint joint = null!;
        RigidBody trailer = null!;
        host.Load(_ =>
        {
            var t = Box("Truck", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 4f), mass: 2000f, kinematic: true);
            joint = t.AddComponent<ConfigurableJoint>();
            joint.Anchor = new Vector3(0f, 0f, 2.5f);
            var o = Box("Trailer", new Vector3(0f, 7f, 8f), new Vector3(2f, 1f, 4f), mass: 800f);
            trailer = o.GetComponent<RigidBody>()!;
            trailer.UseGravity = false;
            // The pull is on from the start, so it already acts on the trailer before the joint is
            // connected.
            o.AddComponent<Puller>().Force = 9000f;
        });
        host.RunFrames(2);
        // The anchor is at Z = 2.5 and the trailer is 4 units long, so a centre at 4.5 puts its
        // rear face on the anchor.
        trailer.Transform.Position = new Vector3(0f, 5f, 4.5f);
        joint.ConnectedBody = trailer;
        for (var i = 0; i < 20; i++)
        {
            host.RunFrames(1);
            output.WriteLine($"{i}: force {joint.CurrentForce} z {trailer.Transform.Position.Z} v {trailer.Velocity}");
        }
    }
}
