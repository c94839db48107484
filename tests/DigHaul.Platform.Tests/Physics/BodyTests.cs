/*
 * Runs rigid bodies through whole simulated scenes and checks where they end up. Each test opens
 * its own host, builds the scene inside Load with the fixture's Terrain and Box helpers, steps the
 * host and then reads the pose, velocity or physics world. By default a frame advances one physics
 * step of a sixtieth of a second, which the worked numbers here rely on. Between them the tests
 * cover resting, kinematic switching, constraints, mass, forces, body lifetime, drawing and
 * carried loads.
 */
using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

/// <summary>
/// xUnit runs classes that share a collection name one after another, so the physics tests do not
/// overlap.
/// </summary>
[Collection("Physics")]
public class BodyTests
{
    /// <summary>
    /// The rest height is the distance from the object's origin to the bottom of the default shape:
    /// half a unit for the unit shapes, and one unit for the capsule, which is two units tall.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    [InlineData("hull", 0.5f)]
    public void A_falling_body_comes_to_rest_on_the_terrain(string shape, float restHeight)
    {
        using var host = Host();
        RigidBody rb = null!;
        host.Load(_ =>
        {
            // A gentle slope would roll a sphere away: the test ground is flat here, hills below.
            Terrain(200f, 5f);
            var o = new GameObject("Falling");
            o.Transform.Position = new Vector3(3f, 8f, -2f);
            switch (shape)
            {
                case "box":
                    o.AddComponent<BoxCollider>();
                    break;
                case "sphere":
                    o.AddComponent<SphereCollider>();
                    break;
                case "capsule":
                    o.AddComponent<CapsuleCollider>();
                    break;
                // The "hull" case lands here, giving a moving body a collision shape built from
                // mesh vertices.
                default:
                    o.AddComponent<MeshCollider>().Mesh = UnitCube();
                    break;
            }
            rb = o.AddComponent<RigidBody>();
            rb.Mass = 10f;
        });
        host.RunSeconds(4f);
        var p = rb.Transform.Position;
        Assert.InRange(p.Y, restHeight - 0.05f, restHeight + 0.05f);
        Assert.InRange(rb.Velocity.Length(), 0f, 0.05f);
        // Height is left out of this distance, so it measures sideways drift alone: a body dropped
        // straight down should land within 0.2 units of where it started.
        Assert.InRange(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(3f, 0, -2f)), 0f, 0.2f);
    }

    [Fact]
    public void A_box_dropped_on_hills_settles_on_the_surface_without_falling_through()
    {
        using var host = Host();
        RigidBody rb = null!;
        TerrainCollider terrain = null!;
        host.Load(_ =>
        {
            terrain = Terrain(300f, 5f, (x, z) => 4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
            var o = Box("Crate", new Vector3(40f, 20f, 25f), Vector3.One, mass: 50f);
            rb = o.GetComponent<RigidBody>()!;
        });
        host.RunSeconds(8f);
        var p = rb.Transform.Position;
        // The hills vary in height, so the crate is compared with the ground directly below
        // wherever it came to rest.
        var ground = terrain.HeightGrid!.HeightAt(p.X, p.Z);
        // On level ground the difference would be 0.5. The wider band allows for a crate lying
        // tilted or across a fold, while one that had fallen through would give a negative value.
        Assert.InRange(p.Y - ground, 0.3f, 1.2f);
        Assert.True(IsFinite(p));
    }

    [Fact]
    public void A_kinematic_body_holds_still_when_rammed_moves_where_code_puts_it_and_resumes_from_rest()
    {
        using var host = Host();
        RigidBody wall = null!, ram = null!;
        host.Load(_ =>
        {
            Terrain();
            wall = Box("Wall", new Vector3(0f, 1f, 10f), new Vector3(4f, 2f, 1f), mass: 100f, kinematic: true).GetComponent<RigidBody>()!;
            ram = Box("Ram", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 500f).GetComponent<RigidBody>()!;
        });
        host.RunFrames(2);
        ram.Velocity = new Vector3(0f, 0f, 15f);
        host.RunSeconds(2f);
        // Compared exactly, not within a tolerance: a ram of five times the wall's mass must not
        // shift a kinematic body by even a rounding error.
        Assert.Equal(new Vector3(0f, 1f, 10f), wall.Transform.Position);
        Assert.Equal(Vector3.Zero, wall.Velocity);
        Assert.True(ram.Transform.Position.Z < 10f, "the ram stops at the wall");

        // Code moves the kinematic wall: it goes there, and pushes the ram on its way.
        for (var i = 0; i < 120; i++)
        {
            // One small move per frame, 3 units a second, rather than a single jump, so the ram is
            // pushed along the way. The last pass has i = 119, which leaves the wall at 10 - 5.95
            // = 4.05.
            wall.Transform.Position = new Vector3(0f, 1f, 10f - i * 0.05f);
            host.RunFrames(1);
        }
        Assert.InRange(wall.Transform.Position.Z, 4.04f, 4.06f);
        // The wall is one unit thick, so its near face ends at 4.05 - 0.5 = 3.55, and a ram still
        // in front of it must have its centre below that.
        Assert.True(ram.Transform.Position.Z < 3.6f, $"the ram was pushed back to {ram.Transform.Position.Z}");

        // Off again: simulated from rest, so it falls straight down to the ground.
        wall.Transform.Position = new Vector3(20f, 5f, 0f);
        // The jump is taken in by a step while the wall is still kinematic. The checks that follow
        // make sure that 20 units in one frame are not turned into a speed when it is released.
        host.RunFrames(1);
        wall.IsKinematic = false;
        Assert.Equal(Vector3.Zero, wall.Velocity);
        host.RunSeconds(3f);
        // The wall is 2 units tall, so standing on the ground puts its centre at 1. The X check
        // after it would catch any sideways speed left over from the jump.
        Assert.InRange(wall.Transform.Position.Y, 0.95f, 1.05f);
        Assert.InRange(wall.Transform.Position.X, 19.9f, 20.1f);
    }

    [Fact]
    public void A_body_turned_kinematic_stops_dead()
    {
        using var host = Host();
        RigidBody rb = null!;
        host.Load(_ =>
        {
            // There is no terrain in this scene, so only the switch to kinematic can stop the
            // fall.
            rb = Box("Crate", new Vector3(0f, 30f, 0f), Vector3.One, mass: 5f).GetComponent<RigidBody>()!;
        });
        host.RunSeconds(1f);
        Assert.True(rb.Velocity.Y < -5f);
        rb.IsKinematic = true;
        // Read after the switch, so the check covers the second that follows: neither leftover
        // speed nor gravity may move the body.
        var held = rb.Transform.Position;
        host.RunSeconds(1f);
        Assert.Equal(held, rb.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void Freezing_rotation_about_the_vertical_holds_the_heading_under_a_sideways_push_until_cleared()
    {
        using var host = Host();
        RigidBody rb = null!;
        host.Load(_ =>
        {
            Terrain();
            rb = Box("Excavator", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 4f), mass: 2000f).GetComponent<RigidBody>()!;
            rb.Constraints = RigidBodyConstraints.FreezeRotationY;
        });
        host.RunFrames(5);
        // A sideways shove at the nose would spin a free body.
        void Shove()
        {
            for (var i = 0; i < 20; i++)
            {
                // The push point is worked out again each frame from local coordinates, so it
                // stays on the nose, 2 units ahead of the centre, as the body moves and turns. The
                // force lasts one step, hence the repeat for every frame.
                rb.AddForceAtPosition(new Vector3(60000f, 0f, 0f), rb.Transform.TransformPoint(new Vector3(0f, 0f, 2f)));
                host.RunFrames(1);
            }
            host.RunSeconds(1f);
        }
        Shove();
        Assert.InRange(Heading(rb.Transform), -0.5f, 0.5f);
        // Shows that the constraint holds only the turn: a body that had not moved at all would
        // pass the heading check as well.
        Assert.True(rb.Transform.Position.X > 0.5f, "the push still moves it");

        rb.Constraints = RigidBodyConstraints.None;
        // The same shove again, so the constraint is the one thing that differs between the two
        // outcomes.
        Shove();
        Assert.True(MathF.Abs(Heading(rb.Transform)) > 5f, $"heading {Heading(rb.Transform)}");
    }

    [Fact]
    public void Centre_of_mass_offset_keeps_the_object_in_place_and_lowers_the_balance_point()
    {
        using var host = Host();
        RigidBody rb = null!;
        host.Load(_ =>
        {
            Terrain();
            rb = Box("Tall", new Vector3(0f, 2f, 0f), new Vector3(1f, 4f, 1f), mass: 100f).GetComponent<RigidBody>()!;
        });
        host.RunFrames(2);
        var before = rb.Transform.Position;
        // The box is 4 units tall with its foot at -2, so this puts the balance point 0.2 above
        // the foot. Only that point may move: the object's own position must stay exactly as it
        // was.
        rb.CenterOfMass = new Vector3(0f, -1.8f, 0f);
        Assert.Equal(before, rb.Transform.Position);
        Assert.InRange(rb.WorldCenterOfMass.Y - before.Y, -1.81f, -1.79f);
        // Tipped by 30 degrees, a tall box with its weight at the foot rights itself.
        rb.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        // Raised so that the tipped box starts clear of the ground: its lowest corner is 2 * cos
        // 0.5 + 0.5 * sin 0.5, about 2.0, below the centre. With the weight 0.2 above the foot and
        // 0.5 in from the edge, it would tip over only past about 68 degrees.
        rb.Transform.Position = new Vector3(0f, 2.2f, 0f);
        host.RunSeconds(5f);
        Assert.InRange(Vector3.Dot(rb.Transform.Up, Vector3.UnitY), 0.98f, 1f);
    }

    [Fact]
    public void Impulses_change_the_velocity_at_once_and_forces_over_the_next_step()
    {
        using var host = Host();
        RigidBody rb = null!;
        host.Load(_ =>
        {
            rb = Box("Floating", new Vector3(0f, 10f, 0f), Vector3.One, mass: 4f).GetComponent<RigidBody>()!;
            rb.UseGravity = false;
        });
        host.RunFrames(1);
        // 8 divided by the mass of 4 gives 2 units per second, readable before any step has run.
        rb.AddForce(new Vector3(0f, 8f, 0f), ForceMode.Impulse);
        Assert.InRange(rb.Velocity.Y, 1.99f, 2.01f);
        // A force acts over one step: 240 / 4 / 60 = 1 unit per second. Until that step runs, the
        // velocity along Z must still read exactly zero.
        rb.AddForce(new Vector3(0f, 0f, 4f * 60f), ForceMode.Force);
        Assert.Equal(0f, rb.Velocity.Z);
        host.RunFrames(1);
        Assert.InRange(rb.Velocity.Z, 0.99f, 1.01f);
        // A velocity change ignores mass. Divided by 4 like an impulse, it would give 0.75 instead
        // of 3.
        rb.AddForce(new Vector3(3f, 0f, 0f), ForceMode.VelocityChange);
        Assert.InRange(rb.Velocity.X, 2.99f, 3.01f);
    }

    [Fact]
    public void Destroying_a_body_and_unloading_the_scene_leave_only_what_survives_the_load()
    {
        using var host = Host();
        GameObject crate = null!;
        host.Load(_ =>
        {
            Terrain();
            crate = Box("Crate", new Vector3(0f, 3f, 0f), Vector3.One, mass: 5f);
            Box("Wall", new Vector3(5f, 1f, 0f), Vector3.One);
            GameObject.DontDestroyOnLoad(Box("Keeper", new Vector3(0f, 50f, 20f), Vector3.One, mass: 1f, kinematic: true));
        });
        host.RunFrames(2);
        var world = PhysicsWorld.Of(host.Engine);
        // Terrain, crate, wall and keeper: colliders that never move count as bodies too.
        Assert.Equal(4, world.BodyCount);
        GameObject.Destroy(crate);
        // Asked before another frame runs: a destroyed object must already be hidden from rays,
        // though the body count is only checked after the next frames. A ray that hits the terrain
        // below is fine, so the hit's name is looked at only when there is a hit.
        Assert.False(world.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit) && hit.GameObject.Name == "Crate");
        host.RunFrames(2);
        Assert.Equal(3, world.BodyCount);
        // An empty scene takes the old one's place, so the one body left must be the keeper marked
        // to survive. The ray at the origin now meets nothing because the terrain has gone as
        // well.
        host.Load(_ => { });
        host.RunFrames(1);
        Assert.Equal(1, world.BodyCount);
        Assert.False(world.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _));
        Assert.True(world.Raycast(new Vector3(0f, 60f, 20f), -Vector3.UnitY, out hit));
        Assert.Equal("Keeper", hit.GameObject.Name);
    }

    [Fact]
    public void Code_sees_the_physics_pose_while_drawing_is_interpolated_between_the_last_two_steps()
    {
        using var host = Host();
        RigidBody rb = null!;
        host.Load(_ =>
        {
            rb = Box("Glider", Vector3.Zero, Vector3.One, mass: 1f).GetComponent<RigidBody>()!;
            rb.UseGravity = false;
        });
        host.RunFrames(1);
        rb.Velocity = new Vector3(6f, 0f, 0f);
        // Frames of two thirds of a step: some frames take a step, some fall between.
        host.FrameTime = GameClock.FixedStep * 2f / 3f;
        host.RunFrames(10);
        var world = PhysicsWorld.Of(host.Engine);
        // Code reads the pose of the latest step, while the draw matrix lies between the last two.
        // At 0.1 units per step and a fraction of two thirds, drawing trails the physics pose by a
        // third of a step, about 0.033.
        var physicsX = rb.Transform.Position.X;
        var fraction = host.Engine.Clock.StepFraction;
        var drawnX = world.DrawMatrix(rb.Transform).Translation.X;
        var perStep = 6f * GameClock.FixedStep;
        // Near 0 or 1 the drawn pose would match one of the two steps, and the check below could
        // not tell blending from simply picking one.
        Assert.True(fraction is > 0.01f and < 0.99f, $"fraction {fraction}");
        Assert.InRange(drawnX, physicsX - perStep * (1f - fraction) - 1e-4f, physicsX - perStep * (1f - fraction) + 1e-4f);
        // A child is drawn with its body.
        var child = new GameObject("Lamp", rb.Transform);
        // The offset is along Y only, so the child's drawn X must equal its body's drawn X.
        child.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        Assert.InRange(world.DrawMatrix(child.Transform).Translation.X, drawnX - 1e-4f, drawnX + 1e-4f);
    }

    [Fact]
    public void Machinery_carried_frozen_on_a_moving_truck_rides_along_and_once_released_falls_to_the_terrain()
    {
        using var host = Host();
        RigidBody truck = null!, load = null!;
        Recorder machinery = null!;
        host.Load(_ =>
        {
            Terrain();
            var t = Box("Truck", new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 5f), mass: 2000f);
            truck = t.GetComponent<RigidBody>()!;
            // Hanging over the side, held only by being frozen.
            var m = Box("Machinery", Vector3.Zero, Vector3.One, mass: 500f, kinematic: true);
            m.Transform.SetParent(t.Transform, keepWorldPose: false);
            // The truck reaches 1 unit to the side and the load starts at 1.1, so nothing supports
            // it and the two do not touch. Its centre rides 1.5 above the ground, which keeps its
            // underside a full unit clear.
            m.Transform.LocalPosition = new Vector3(1.6f, 1f, 0f);
            load = m.GetComponent<RigidBody>()!;
            machinery = m.AddComponent<Recorder>();
        });
        host.RunFrames(5);
        truck.Velocity = new Vector3(0f, 0f, 6f);
        host.RunSeconds(1f);
        Assert.InRange(Vector3.Distance(load.Transform.LocalPosition, new Vector3(1.6f, 1f, 0f)), 0f, 1e-3f);
        Assert.True(truck.Transform.Position.Z > 2f, "the truck moved, and its load with it");
        // A load hung out to one side must not tip the truck that carries it.
        Assert.InRange(Vector3.Dot(truck.Transform.Up, Vector3.UnitY), 0.99f, 1.001f);
        Assert.DoesNotContain("collision-enter Terrain", machinery.Events);
        // Its body went along too, not only its transform.
        Assert.True(PhysicsWorld.Of(host.Engine).Raycast(load.Transform.Position + new Vector3(0.3f, 5f, 0.3f), -Vector3.UnitY, out var hit));
        Assert.Equal("Machinery", hit.GameObject.Name);

        load.IsKinematic = false;
        host.RunSeconds(1.5f);
        Assert.Contains("collision-enter Terrain", machinery.Events);
        Assert.InRange(load.Transform.Position.Y, 0.3f, 0.7f);
    }

    /// <summary>
    /// Builds the cube from the bits of the corner number: bit 0 picks X, bit 1 Y and bit 2 Z, so
    /// corner 5 is (0.5, -0.5, 0.5). Corners are shared between faces, so each normal points
    /// outwards along its diagonal.
    /// </summary>
    private static Mesh UnitCube()
    {
        var p = new List<Vector3>();
        for (var i = 0; i < 8; i++)
            p.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        var normals = p.Select(Vector3.Normalize).ToArray();
        // Two triangles for each of the six faces. All twelve are wound the same way, with the
        // cross product of their first two edges pointing into the cube, so a changed triangle has
        // to keep that order.
        var indices = new ushort[] { 0, 1, 2, 1, 3, 2, 4, 6, 5, 5, 6, 7, 0, 4, 1, 1, 4, 5, 2, 3, 6, 3, 7, 6, 0, 2, 4, 2, 6, 4, 1, 5, 3, 3, 5, 7 };
        return new Mesh("cube", p.ToArray(), normals, new Vector2[8], indices);
    }
}
