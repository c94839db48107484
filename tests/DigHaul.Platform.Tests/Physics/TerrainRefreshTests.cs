using System.Numerics;
using DigHaul.Platform.Physics;
using static DigHaul.Platform.Physics.Physics;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

[Collection("Physics")]
public class TerrainRefreshTests
{
    /// <summary>
    /// Heights changed in place and refreshed give the same surface as a terrain built from those
    /// heights: a ray finds the same point and normal, on samples, grid lines and inside cells,
    /// within the change, at its border and outside it.
    /// </summary>
    [Fact]
    public void A_refreshed_terrain_is_the_surface_a_fresh_one_of_the_same_heights_would_be()
    {
        using var host = Host();
        TerrainCollider changed = null!, fresh = null!;
        static float Pit(float x, float z) => MathF.Max(0f, 2f - 0.25f * ((x - 3f) * (x - 3f) + (z + 2f) * (z + 2f)));
        host.Load(_ =>
        {
            changed = Terrain(20f, 1f);
            fresh = Terrain(20f, 1f, (x, z) => -Pit(x, z));
            fresh.Transform.Position = new Vector3(100f, 0f, 0f);
        });
        host.RunFrames(1);
        var grid = changed.HeightGrid!;
        var (x0, z0, x1, z1) = (int.MaxValue, int.MaxValue, 0, 0);
        for (var iz = 0; iz <= grid.Depth; iz++)
        {
            for (var ix = 0; ix <= grid.Width; ix++)
            {
                var h = -Pit(grid.Origin.X + ix, grid.Origin.Y + iz);
                if (h == 0f)
                    continue;
                grid[ix, iz] = h;
                (x0, z0, x1, z1) = (Math.Min(x0, ix), Math.Min(z0, iz), Math.Max(x1, ix), Math.Max(z1, iz));
            }
        }
        changed.Refresh(x0, z0, x1, z1);
        foreach (var (x, z) in new[] { (3f, -2f), (3.5f, -2.5f), (4.25f, -1.6f), (2f, -2f), (1.1f, -3.9f), (6f, 0.3f), (5.5f, -4.5f), (-4f, 4f), (0.9f, 0.1f) })
        {
            Assert.True(Raycast(new Vector3(x, 10f, z), -Vector3.UnitY, out var a), $"no ground under ({x}, {z})");
            Assert.True(Raycast(new Vector3(x + 100f, 10f, z), -Vector3.UnitY, out var b));
            Assert.InRange(a.Point.Y - b.Point.Y, -1e-4f, 1e-4f);
            // On a sample or a grid line either triangle may answer; inside a cell only one can.
            if (x != MathF.Round(x) && z != MathF.Round(z))
                Assert.InRange(Vector3.Distance(a.Normal, b.Normal), 0f, 1e-4f);
        }
    }
}
