/*
 * Checks which contact events reach components, and how often, as bodies slide, land, change mode
 * and pile up. Recorder components collect the events as text in order of arrival, along with the
 * collision details, and the tests compare those lists after running the host. The last test looks
 * instead at the world's pair table while a crowd of crates grows and shrinks.
 */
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
        // Lets the crate drop the last 0.1 units and settle, so its one expected enter event comes
        // before the slide begins.
        host.RunFrames(30);
        rb.Velocity = new Vector3(0f, 0f, 20f);
        host.RunSeconds(1.5f);
        Assert.True(rb.Transform.Position.Z > -25f, "it slid over many cells");
        // The whole list is compared, so an exit or a second enter caused by passing from one
        // triangle to the next would fail the test.
        Assert.Equal(new[] { "collision-enter Terrain" }, crate.Events);
        Assert.Equal(new[] { "collision-enter Crate" }, ground.Events);

        // Lifting the resting crate ends the contact, and the fall that follows starts a new one,
        // which gives exactly one exit and one more enter.
        rb.Transform.Position += new Vector3(0f, 3f, 0f);
        host.RunSeconds(1.5f);
        Assert.Equal(new[] { "collision-enter Terrain", "collision-exit Terrain", "collision-enter Terrain" }, crate.Events);
        var landing = crate.Collisions[^1];
        Assert.InRange(landing.Normal.Y, 0.9f, 1.01f);
        // The collision has to report the speed of the impact itself. Read after the contact had
        // stopped the crate, it would be close to zero.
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
            // The only collider sits on a child, while the body and the recorder are on the root,
            // so contacts must be passed up to the root for the truck to hear of them.
            cab.AddComponent<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
            truck = root.AddComponent<Recorder>();
            var cone = Box("Cone", new Vector3(0f, 1f, 5f), Vector3.One, mass: 5f);
            cone.Tag = "Props";
            cone.GetComponent<RigidBody>()!.UseGravity = false;
            prop = cone.AddComponent<Recorder>();
        });
        host.RunFrames(1);
        rb.Velocity = new Vector3(0f, 0f, 5f);
        // The cab's front is at Z = 1 and the cone's near side at 4.5, so at 5 units per second
        // they meet after 0.7 seconds.
        host.RunSeconds(1.5f);
        Assert.Equal("collision-enter Cone", Assert.Single(truck.Events, e => e.StartsWith("collision-enter", StringComparison.Ordinal)));
        Assert.Equal("Props", truck.Collisions[0].GameObject.Tag);
        // The cone is told the name of the collider's object, Cab, while the collision's RigidBody
        // is the one on the root. Exits are filtered out because the cone may be knocked away.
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
        // A few frames as a kinematic body give the exit time to be reported, before the release
        // starts a fresh contact.
        host.RunFrames(3);
        rb.IsKinematic = false;
        host.RunSeconds(0.5f);
        Assert.Equal(new[] { "collision-enter Terrain", "collision-exit Terrain", "collision-enter Terrain" }, crate.Events);
    }

    [Fact]
    public void A_crowd_of_crates_lands_and_stacks_as_its_pairs_grow_the_broad_phase_and_a_few_left_keep_it_small()
    {
        using var host = Host();
        var crates = new List<RigidBody>();
        host.Load(_ =>
        {
            Terrain(100f, 5f);
            // Two layers of 6 x 6 crates a hand apart: every crate pairs with its neighbours, hundreds of pairs.
            for (var layer = 0; layer < 2; layer++)
            {
                for (var i = 0; i < 36; i++)
                    crates.Add(Box($"Crate {layer}-{i}", new Vector3(i % 6 * 1.1f, 0.55f + layer * 1.05f, i / 6 * 1.1f), Vector3.One, mass: 10f).GetComponent<RigidBody>()!);
            }
        });
        var world = PhysicsWorld.Of(host.Engine);
        host.RunFrames(2);
        Assert.True(world.PairTable.Pairs > 200, $"{world.PairTable.Pairs} pairs");
        host.RunSeconds(3f);
        // One crate high rests at 0.5 and two high at 1.5, so the name's layer number picks the
        // expected band.
        Assert.All(crates, c => Assert.InRange(c.Transform.Position.Y, c.Name.StartsWith("Crate 0", StringComparison.Ordinal) ? 0.45f : 1.45f, c.Name.StartsWith("Crate 0", StringComparison.Ordinal) ? 0.55f : 1.55f));

        // The three kept are the first of the lower layer, so they already stand on the ground and
        // must stay there when the other 69 go.
        foreach (var c in crates.Skip(3))
            GameObject.Destroy(c.GameObject);
        host.RunSeconds(3f);
        // Checked only after the crowd has gone and time has passed, so the limit applies to the
        // table left for three crates, not to its busiest moment.
        Assert.InRange(world.PairTable.Slots, 1, 1024);
        Assert.All(crates.Take(3), c => Assert.InRange(c.Transform.Position.Y, 0.45f, 0.55f));
    }
}
