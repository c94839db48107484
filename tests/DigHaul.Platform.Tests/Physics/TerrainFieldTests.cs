using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using static DigHaul.Platform.Physics.Physics;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

[Collection("Physics")]
public class TerrainFieldTests
{
    // A tilted plane is exact in triangles, so a ray's hit on it is known in closed form.
    private static float Plane(float x, float z) => 0.3f * x - 0.1f * z + 1f;

    /// <summary>
    /// The terrain's object moved and scaled: rays find the plane where it is in the world, from
    /// straight above, on samples and grid lines, slanted across many cells, and skimming low over
    /// it; rays from below, beside the grid, or stopped short of the ground find nothing.
    /// </summary>
    [Theory]
    [InlineData(3.3f, 10f, -2.7f, 0f, -1f, 0f, 100f, true)]
    [InlineData(4f, 10f, -4f, 0f, -1f, 0f, 100f, true)]
    [InlineData(2f, 10f, -1.3f, 0f, -1f, 0f, 100f, true)]
    [InlineData(-30f, 40f, 20f, 1f, -1.2f, -0.7f, 100f, true)]
    [InlineData(-38f, 2f, -30f, 1f, 0.05f, 0.9f, 200f, true)]
    [InlineData(10f, 6f, 40f, 0.01f, -0.02f, -1f, 200f, true)]
    [InlineData(3f, -30f, -2f, 0f, 1f, 0f, 100f, false)]
    [InlineData(3f, 10f, -2f, 0f, -1f, 0f, 4f, false)]
    [InlineData(80f, 10f, 0f, 0f, -1f, 0f, 100f, false)]
    public void Rays_meet_a_moved_and_scaled_terrain_where_its_surface_is(float ox, float oy, float oz, float dx, float dy, float dz, float max, bool hits)
    {
        using var host = Host();
        // Local grid 40 x 40 cells of 1 m, scaled 2 x 3 x 1.5 and moved: world cells 2 x 1.5 m.
        var offset = new Vector3(5f, -2f, 1f);
        var scale = new Vector3(2f, 3f, 1.5f);
        host.Load(_ =>
        {
            var grid = new HeightGrid(40, 40, 1f, new Vector2(-20f, -20f));
            // Local heights chosen so that the world surface is the plane.
            grid.Fill((x, z) => (Plane(x * scale.X + offset.X, z * scale.Z + offset.Z) - offset.Y) / scale.Y);
            var o = new GameObject("Terrain");
            o.Transform.Position = offset;
            o.Transform.LocalScale = scale;
            o.AddComponent<TerrainCollider>().HeightGrid = grid;
        });
        host.RunFrames(1);
        var origin = new Vector3(ox, oy, oz);
        var direction = Vector3.Normalize(new Vector3(dx, dy, dz));
        var found = Raycast(origin, direction, out var hit, max);
        Assert.Equal(hits, found);
        if (!hits)
            return;
        // Where the ray crosses y = Plane(x, z): solve along the ray.
        var n = Vector3.Normalize(new Vector3(-0.3f, 1f, 0.1f));
        var p0 = new Vector3(0f, Plane(0f, 0f), 0f);
        var t = Vector3.Dot(p0 - origin, n) / Vector3.Dot(direction, n);
        Assert.InRange(hit.Distance - t, -1e-3f, 1e-3f);
        Assert.InRange(Vector3.Distance(hit.Point, origin + direction * t), 0f, 1e-3f);
        Assert.InRange(Vector3.Distance(hit.Normal, n), 0f, 1e-4f);
        Assert.Equal("Terrain", hit.Collider!.GameObject.Name);
    }

    /// <summary>
    /// A box pushed across flat ground, square to the grid and along the cell diagonals, slides
    /// over every seam without hopping or catching: its height holds and it slows smoothly.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(45f)]
    [InlineData(30f)]
    public void A_box_slides_over_the_seams_of_flat_ground_without_catching(float headingDegrees)
    {
        using var host = Host();
        RigidBody rb = null!;
        host.Load(_ =>
        {
            Terrain(200f, 2f);
            rb = Box("Crate", new Vector3(0.3f, 0.5f, 0.7f), new Vector3(1.5f, 1f, 1.5f), mass: 40f).GetComponent<RigidBody>()!;
        });
        host.RunSeconds(0.5f);
        var heading = headingDegrees * EulerMath.Deg2Rad;
        rb.Velocity = new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * 8f;
        var lastSpeed = rb.Velocity.Length();
        var travelled = 0f;
        var start = rb.Transform.Position;
        for (var i = 0; i < 120 && rb.Velocity.Length() > 0.5f; i++)
        {
            host.RunFrames(1);
            var p = rb.Transform.Position;
            Assert.InRange(p.Y, 0.45f, 0.55f);
            var speed = rb.Velocity.Length();
            // Friction takes a little each step; a snag on an edge would take a lot at once.
            Assert.InRange(lastSpeed - speed, -0.05f, 0.5f);
            lastSpeed = speed;
            travelled = Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(start.X, 0f, start.Z));
        }
        Assert.True(travelled > 2f, $"it went only {travelled:F2} m");
    }
}
