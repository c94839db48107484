using System.Numerics;
using DigHaul.Platform.Physics;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

[Collection("Physics")]
public class ContactTests
{
    [Fact]
    public void A_box_sliding_over_many_terrain_triangles_enters_once_and_again_after_a_bounce()
    {
        using var host = Host();
        Recorder crate = null!, ground = null!;
        RigidBody rb = null!;
        host.Load(_ =>
        {
            ground = Terrain(200f, 2f).GameObject.AddComponent<Recorder>();
            var o = Box("Crate", new Vector3(0f, 0.6f, -40f), Vector3.One, mass: 20f);
            crate = o.AddComponent<Recorder>();
            rb = o.GetComponent<RigidBody>()!;
        });
        host.RunFrames(30);
        rb.Velocity = new Vector3(0f, 0f, 20f);
        host.RunSeconds(1.5f);
        Assert.True(rb.Transform.Position.Z > -25f, "it slid over many cells");
        Assert.Equal(new[] { "collision-enter Terrain" }, crate.Events);
        Assert.Equal(new[] { "collision-enter Crate" }, ground.Events);

        rb.Transform.Position += new Vector3(0f, 3f, 0f);
        host.RunSeconds(1.5f);
        Assert.Equal(new[] { "collision-enter Terrain", "collision-exit Terrain", "collision-enter Terrain" }, crate.Events);
        var landing = crate.Collisions[^1];
        Assert.InRange(landing.Normal.Y, 0.9f, 1.01f);
        Assert.True(landing.RelativeVelocity.Y < -3f, $"landing speed {landing.RelativeVelocity}");
        Assert.InRange(landing.Point.Y, -0.1f, 0.1f);
    }

    [Fact]
    public void A_child_colliders_contact_reaches_the_body_objects_components_with_the_other_collider()
    {
        using var host = Host();
        Recorder truck = null!, prop = null!;
        RigidBody rb = null!;
        host.Load(_ =>
        {
            var root = new GameObject("Truck");
            root.Transform.Position = new Vector3(0f, 1f, 0f);
            rb = root.AddComponent<RigidBody>();
            rb.Mass = 1000f;
            rb.UseGravity = false;
            var cab = new GameObject("Cab", root.Transform);
            cab.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
            truck = root.AddComponent<Recorder>();
            var cone = Box("Cone", new Vector3(0f, 1f, 5f), Vector3.One, mass: 5f);
            cone.Tag = "Props";
            cone.GetComponent<RigidBody>()!.UseGravity = false;
            prop = cone.AddComponent<Recorder>();
        });
        host.RunFrames(1);
        rb.Velocity = new Vector3(0f, 0f, 5f);
        host.RunSeconds(1.5f);
        Assert.Equal("collision-enter Cone", Assert.Single(truck.Events, e => e.StartsWith("collision-enter", StringComparison.Ordinal)));
        Assert.Equal("Props", truck.Collisions[0].GameObject.Tag);
        Assert.Equal("collision-enter Cab", Assert.Single(prop.Events, e => e.StartsWith("collision-enter", StringComparison.Ordinal)));
        Assert.Same(rb, prop.Collisions[0].RigidBody);
    }

    [Fact]
    public void Turning_a_resting_body_kinematic_ends_its_contact_with_the_ground()
    {
        using var host = Host();
        Recorder crate = null!;
        RigidBody rb = null!;
        host.Load(_ =>
        {
            Terrain();
            var o = Box("Crate", new Vector3(0f, 0.55f, 0f), Vector3.One, mass: 20f);
            crate = o.AddComponent<Recorder>();
            rb = o.GetComponent<RigidBody>()!;
        });
        host.RunSeconds(0.5f);
        rb.IsKinematic = true;
        host.RunFrames(3);
        rb.IsKinematic = false;
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "collision-enter Terrain", "collision-exit Terrain", "collision-enter Terrain" }, crate.Events);
    }
}
