/*
 * Checks ray queries against scenes whose answers can be worked out by hand, and then, in a random
 * scene, against the physics library's own ray cast. Each test makes a host, builds its scene
 * inside Load, and casts with the static Raycast, which is not handed the host. Stack supplies the
 * shared column of colliders for the tests of masks, distances, hit details and bad directions,
 * while the other tests build their own scenes. The host is disposed at the end of its test.
 */
using System.Numerics;
using DigHaul.Platform.Physics;
using static DigHaul.Platform.Physics.Physics;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

[Collection("Physics")]
public class RaycastTests
{
    /// <summary>
    /// Down the Y axis from (0, 20, 0) lie: a trigger at 15, a box on layer 2 at 12, a box named
    /// "Near" at 8 (tag "Road"), a box "Far" at 4, the terrain at 0.
    /// </summary>
    private static HeadlessHost Stack()
    {
        // The host is returned running, so the caller owns it and has to dispose it.
        var host = Host();
        host.Load(_ =>
        {
            Terrain();
            Box("Zone", new Vector3(0f, 15f, 0f), Vector3.One, trigger: true);
            Box("Ignored", new Vector3(0f, 12f, 0f), Vector3.One).Layer = 2;
            Box("Near", new Vector3(0f, 8f, 0f), Vector3.One).Tag = "Road";
            // Kinematic gives this box a body without letting it fall, so its top face stays at
            // 4.5 for the distances below.
            Box("Far", new Vector3(0f, 4f, 0f), Vector3.One, mass: 3f, kinematic: true);
        });
        return host;
    }

    /// <summary>
    /// The boxes are one unit high, so each top face lies half a unit above its centre: from 20 to
    /// "Near" is 20 - 8.5 = 11.5, which is why a limit of 11 finds nothing. From 3 the ray starts
    /// under the bottom of "Far" at 3.5 and meets only the ground. Nothing in the stack is on layer
    /// 5, so the last mask misses even the terrain.
    /// </summary>
    [Theory]
    [InlineData(20f, float.PositiveInfinity, DefaultRaycastLayers, false, "Near", 11.5f)]
    [InlineData(20f, float.PositiveInfinity, AllLayers, false, "Ignored", 7.5f)]
    [InlineData(20f, float.PositiveInfinity, DefaultRaycastLayers, true, "Zone", 4.5f)]
    [InlineData(20f, 11f, DefaultRaycastLayers, false, null, 0f)]
    [InlineData(8f, float.PositiveInfinity, DefaultRaycastLayers, false, "Far", 3.5f)] // starts inside "Near"
    [InlineData(3f, float.PositiveInfinity, DefaultRaycastLayers, false, "Terrain", 3f)]
    [InlineData(20f, float.PositiveInfinity, 1 << 5, false, null, 0f)]
    public void A_ray_down_the_stack_hits_the_nearest_collider_its_mask_and_trigger_choice_allow(float fromY, float maxDistance, int mask, bool triggers, string? expected, float distance)
    {
        using var host = Stack();
        host.RunFrames(1);
        // The direction has length 2 on purpose: the expected distances are in world units, so a
        // result measured in multiples of the direction would come out at half the right value.
        var hitSomething = Raycast(new Vector3(0f, fromY, 0f), new Vector3(0f, -2f, 0f), out var hit, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, hitSomething);
        if (expected is null)
            return;
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.InRange(hit.Distance, distance - 1e-3f, distance + 1e-3f);
        Assert.InRange(Vector3.Distance(hit.Point, new Vector3(0f, fromY - distance, 0f)), 0f, 1e-3f);
        Assert.InRange(hit.Normal.Y, 0.999f, 1.001f);
    }

    [Fact]
    public void A_hit_reports_the_object_tag_and_body_and_a_new_collider_is_seen_before_the_next_step()
    {
        using var host = Stack();
        host.RunFrames(1);
        Assert.True(Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Road", hit.Collider.Tag);
        Assert.Null(hit.RigidBody);
        Assert.Same(hit.Collider.Transform, hit.Transform);
        // Height 6 lies between the bottom of "Near" at 7.5 and the top of "Far" at 4.5, so this
        // ray meets the box that was given a mass and therefore has a body.
        Assert.True(Raycast(new Vector3(0f, 6f, 0f), -Vector3.UnitY, out hit));
        Assert.NotNull(hit.RigidBody);

        // No frame runs between adding this box and casting, so the query itself has to take in
        // colliders added since the last step.
        Box("Fresh", new Vector3(0f, 18f, 0f), Vector3.One);
        Assert.True(Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal("Fresh", hit.GameObject.Name);
    }

    [Fact]
    public void Rays_with_the_traffic_mask_see_traffic_moved_along_its_path_where_it_is_now()
    {
        using var host = Host();
        Transform car = null!;
        host.Load(_ =>
        {
            Terrain();
            var o = Box("Traffic", new Vector3(0f, 1f, 10f), new Vector3(2f, 1.5f, 4f), mass: 1000f, kinematic: true);
            o.Tag = "AI_Vehicle";
            car = o.Transform;
            // This box encloses the origin of the rays below, as a vehicle's own sensor would, and
            // its layer is the one their mask leaves out.
            Box("Own sensor", new Vector3(0f, 1f, 0f), Vector3.One).Layer = 2;
        });
        host.RunFrames(1);
        for (var i = 0; i < 30; i++)
        {
            // Thirty moves of 0.5 carry the centre from z = 10 to z = 25. The transform is written
            // directly, so the cast shows whether the collider followed it.
            car.Position += new Vector3(0f, 0f, 0.5f);
            host.RunFrames(1);
        }
        // The mask -5 has every bit set except the one worth 4, which is layer 2. The rear face of
        // the car is half its length of 4 behind the centre, at 25 - 2 = 23.
        Assert.True(Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out var hit, 40f, -5));
        Assert.Equal("AI_Vehicle", hit.Collider.Tag);
        Assert.InRange(hit.Distance, 23f - 0.01f, 23f + 0.01f);
        // A limit of 20 ends short of the face at 23. A hit here would mean that the collider had
        // been left behind somewhere along its path.
        Assert.False(Raycast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, out _, 20f, -5));
    }

    /// <summary>
    /// The cases are a zero vector, which cannot be normalised, and vectors with a NaN or infinite
    /// part. The origin is above the full stack, so a fallback to some default direction such as
    /// straight down would show up as a hit.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    public void A_ray_with_no_direction_or_not_a_number_hits_nothing(float x, float y, float z)
    {
        using var host = Stack();
        host.RunFrames(1);
        Assert.False(Raycast(new Vector3(0f, 20f, 0f), new Vector3(x, y, z), out _));
    }

    [Fact]
    public void A_query_only_collider_is_seen_by_rays_but_touched_by_nothing_and_enters_no_trigger()
    {
        using var host = Host();
        Recorder zone = null!;
        GameObject crate = null!;
        Vehicle truck = null!;
        host.Load(_ =>
        {
            Terrain();
            Box("Sight", new Vector3(0f, 3f, 0f), new Vector3(30f, 0.2f, 30f)).GetComponent<BoxCollider>()!.QueryOnly = true;
            // A crate with a wide silhouette round it; the zone beside it overlaps only the silhouette.
            crate = Box("Crate", new Vector3(0f, 5f, 0f), Vector3.One, mass: 50f);
            // On the landed crate this box reaches x = 3 and overlaps the zone, which spans x from
            // 2 to 3, while the crate itself ends at x = 0.5. An event in the zone could therefore
            // come only from the silhouette.
            var wide = new GameObject("Silhouette", crate.Transform).AddComponent<BoxCollider>();
            wide.Size = new Vector3(6f, 2f, 6f);
            wide.QueryOnly = true;
            zone = Box("Zone", new Vector3(2.5f, 0.5f, 0f), new Vector3(1f, 1f, 1f), trigger: true).AddComponent<Recorder>();
            truck = Vehicle(new Vector3(8f, 4f, 0f));
        });

        // At x = -10 only the slab and the terrain lie below, clear of the crate and the truck,
        // and the cast comes before any frame has been run.
        Assert.True(Raycast(new Vector3(-10f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Sight", hit.Collider.GameObject.Name);
        host.RunSeconds(3f);
        // The crate and the truck's wheels went through the slab to the ground.
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);
        // The truck's origin rests about 1 above whatever carries it, so a truck held up by the
        // slab at height 3 would stay well over 2.
        Assert.True(truck.Root.Transform.Position.Y < 2f, $"the truck stands at {truck.Root.Transform.Position}");
        Assert.Empty(zone.Events);
    }

    [Fact]
    public void Rays_through_a_crowded_scene_meet_what_the_physics_librarys_own_ray_cast_meets()
    {
        using var host = Host();
        // The fixed seed gives the same scene and rays on each run. Scene and rays draw from one
        // sequence, so adding or reordering a call to Next changes everything drawn after it.
        var random = new Random(7);
        float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);
        host.Load(_ =>
        {
            Terrain(200f, 4f, (x, z) => 3f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.05f));
            for (var i = 0; i < 60; i++)
            {
                var at = new Vector3(Next(-60f, 60f), Next(2f, 12f), Next(-60f, 60f));
                var size = new Vector3(Next(0.3f, 6f), Next(0.3f, 4f), Next(0.3f, 6f));
                // The different strides mix bodies, triggers and layer 2 in many combinations.
                // Only every third box has a mass, so the others stay where they are placed.
                var o = Box("Box " + i, at, size, mass: i % 3 == 0 ? 10f : null, trigger: i % 7 == 0);
                o.Layer = i % 5 == 0 ? 2 : 0;
                o.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Next(0f, 3f), Next(0f, 1f), 0f);
            }
        });
        // Some of the boxes fall and land, so the tree holds moved leaves as well as fresh ones.
        host.RunSeconds(0.5f);
        var world = PhysicsWorld.Of(host.Engine);
        var hits = 0;
        for (var i = 0; i < 3000; i++)
        {
            var origin = new Vector3(Next(-70f, 70f), Next(-1f, 20f), Next(-70f, 70f));
            var direction = new Vector3(Next(-1f, 1f), Next(-1f, 0.3f), Next(-1f, 1f));
            // Unlimited rays come at multiples of 4, which are even, so they always include
            // triggers; limited rays come both with and without them.
            var distance = i % 4 == 0 ? float.PositiveInfinity : Next(1f, 80f);
            var mask = i % 3 == 0 ? AllLayers : DefaultRaycastLayers;
            var triggers = i % 2 == 0;
            // The switch selects which implementation answers Raycast. Both casts run with no
            // frame between them, so they see the same scene.
            world.LibraryRays = false;
            var found = Raycast(origin, direction, out var hit, distance, mask, triggers);
            world.LibraryRays = true;
            var expected = Raycast(origin, direction, out var wanted, distance, mask, triggers);
            Assert.Equal(expected, found);
            // The comparison has no tolerance: distance and normal must match exactly, not just
            // the collider.
            Assert.Equal((wanted.Collider, wanted.Distance, wanted.Normal), (hit.Collider, hit.Distance, hit.Normal));
            hits += found ? 1 : 0;
        }
        // Agreement proves little if nearly all rays miss or nearly all hit, so the count must
        // show a fair share of both.
        Assert.InRange(hits, 1000, 2900);
    }
}
