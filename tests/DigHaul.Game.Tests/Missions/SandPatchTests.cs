using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using DigHaul.Game.Effects;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Tests.Missions;

/// <summary>The work zone's sand gives way under the bucket: a pit that the machine can go on digging, with no hole in it.</summary>
public sealed class SandPatchTests
{
    [Fact]
    public void Ten_loads_sink_the_sand_under_the_bucket_and_the_bucket_still_reaches_it_and_fills()
    {
        // Level 1 with a dumpster that takes more than ten loads, so the digging goes on.
        var file = JsonNode.Parse(LevelFixture.Json(1), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!;
        file["receivers"]![0]!["required_sands"] = 12;
        using var level = LevelFixture.FromJson(1, file.ToJsonString());
        level.StartMission();
        level.CloseInstructions();
        var d = level.Driver;
        var excavator = level.Excavator!;
        var boom = excavator.GetComponent<Excavator_Simulator>()!;
        var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
        var dumpster = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        var patch = GameObject.FindObjectOfType<Sand_Patch>()!;
        var r = dumpster.Transform.Position;
        var park = Driver.ParkBeside(dumpster.Transform, new Vector2(0, 24));
        d.DriveTo(excavator.Transform, park, 1.2f, 120f, excavator: true);
        d.Hold(Key.H);
        d.Let(Key.H);
        level.Host.RunFrames(2);

        Vector3? firstBite = null;
        var before = 0f;
        var fills = new List<float>();
        for (var load = 0; load < 11; load++)
        {
            var house = boom.Transform.Position;
            var toReceiver = MathF.Atan2(r.X - house.X, r.Z - house.Z) * EulerMath.Rad2Deg;
            d.Lever(Key.R, () => false, 1.5f);
            d.SwingTo(boom, toReceiver + 180f);
            var ok = d.Lever(Key.F, () => bucket.HasSand, 8f) || d.Lever(Key.G, () => bucket.HasSand, 4f);
            var at = bucket.Transform.Position;
            Assert.True(ok, $"load {load + 1}: the bucket did not reach the sand");
            fills.Add(at.Y);
            if (firstBite is null)
            {
                firstBite = at;
                before = patch.SurfaceAt(at) + patch.DepthAt(at);
            }
            d.Lever(Key.R, () => false, 2.5f);
            d.SwingTo(boom, toReceiver);
            Assert.True(d.Lever(Key.F, () => !bucket.HasSand, 8f), $"load {load + 1}: the bucket did not pour");
            if (load == 9)
            {
                var after = patch.SurfaceAt(firstBite.Value);
                Assert.True(after < before - 0.3f, $"after ten loads the sand under the bucket stands at {after:0.00}, from {before:0.00}");
            }
        }
        Assert.Equal(11, patch.Bites);
        Assert.Equal(11, dumpster.Loads);
        // The eleventh load was taken lower down than the first: the bucket followed the sand down.
        Assert.True(fills[^1] < fills[0] - 0.3f, "the bucket filled at heights " + string.Join(", ", fills.Select(f => f.ToString("0.00"))));
    }

    [Fact]
    public void A_body_dropped_anywhere_over_a_dug_patch_comes_to_rest_on_the_sand()
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();
        var patch = GameObject.FindObjectOfType<Sand_Patch>()!;
        var zone = patch.Transform.Position;
        var pit = zone + new Vector3(-5f, 0f, 1f);
        // A crate already asleep on the sand where the pit will open must wake and follow the sand down.
        var sleeper = Crate("Sleeper", pit + new Vector3(0.3f, 1f, 0.2f));
        level.Host.RunSeconds(3f);
        // Bites side by side and over each other: a deep middle, walls, and a shallower trench beside it.
        foreach (var (dx, dz, times) in new[] { (0f, 0f, 6), (1.2f, 0.5f, 3), (-1f, -1.3f, 3), (2.6f, -2f, 2) })
        {
            for (var i = 0; i < times; i++)
                patch.Dig(pit + new Vector3(dx, 0f, dz));
        }
        Assert.True(patch.DepthAt(pit) > 0.4f, $"the pit is only {patch.DepthAt(pit):0.00} deep");
        // Only the tiles round the pit took the fine grid; the rest of the sand is still a quad a
        // tile, all of them in one draw, and between them the two cover every tile once.
        var renderers = patch.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.GameObject.Name != "Sand_Map").ToList();
        var dug = renderers.Where(r => r.GameObject.Name == "Sand_Tile").ToList();
        var flat = renderers.Single(r => r.GameObject.Name == "Sand_Flat");
        var tileCount = dug.Count + flat.Mesh!.TriangleCount / 2;
        Assert.InRange(dug.Count, 1, tileCount / 2);
        Assert.All(dug, r => Assert.True(r.Mesh!.TriangleCount > 2));
        var area = renderers.Where(r => r.Enabled).Sum(r => Area(r.Mesh!));
        Assert.Equal(patch.Grid.SizeX * patch.Grid.SizeZ, area, 0.01f * area);

        // The pit's floor, its walls, its rim, on grid lines and between them, the patch's edges and corners.
        var (hx, hz) = (patch.Grid.SizeX / 2f - 0.15f, patch.Grid.SizeZ / 2f - 0.15f);
        var spots = new Vector3[]
        {
            pit, pit + new Vector3(0.6f, 0, 0), pit + new Vector3(-0.9f, 0, 1.1f), pit + new Vector3(1.5f, 0, -0.35f), pit + new Vector3(0.3f, 0, -2.1f),
            pit + new Vector3(-2.4f, 0, 0.4f), pit + new Vector3(3.7f, 0, -2.2f), pit + new Vector3(2.2f, 0, 1.9f),
            zone, zone + new Vector3(hx, 0, 0), zone + new Vector3(-hx, 0, hz), zone + new Vector3(hx, 0, -hz), zone + new Vector3(0, 0, -hz), zone + new Vector3(-hx, 0, -hz),
        };
        var crates = spots.Select((s, i) => (At: s, Body: Crate($"Crate_{i}", s + new Vector3(0f, patch.SurfaceAt(s) - s.Y + 2f, 0f)))).ToList();
        crates.Add((sleeper.Transform.Position, sleeper));
        level.Host.RunSeconds(5f);
        foreach (var (at, body) in crates)
        {
            var p = body.Transform.Position;
            var sand = patch.SurfaceAt(p);
            // A crate 0.6 high on the sand has its centre about 0.3 above it (more on a slope, where it rests on an edge).
            Assert.True(p.Y - sand is > 0.15f and < 0.75f, $"{body.Name} dropped at ({at.X:0.0}, {at.Z:0.0}) rests {p.Y - sand:0.00} above the sand at ({p.X:0.0}, {p.Z:0.0})");
            Assert.True(body.Velocity.Length() < 0.2f, $"{body.Name} still moves at {body.Velocity.Length():0.00}");
        }
    }

    [Fact]
    public void Two_loads_leave_a_pit_ringed_by_a_drawn_rim_that_the_collider_never_raises()
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();
        var patch = GameObject.FindObjectOfType<Sand_Patch>()!;
        var pit = patch.Transform.Position + new Vector3(-5f, 0f, 1f);
        var before = patch.SurfaceAt(pit);
        var grid = patch.Grid;
        var untouched = Enumerable.Range(0, (grid.Width + 1) * (grid.Depth + 1)).Select(i => grid[i % (grid.Width + 1), i / (grid.Width + 1)]).ToArray();
        patch.Dig(pit);
        patch.Dig(pit);
        Assert.True(patch.SurfaceAt(pit) < before - 0.4f, $"two loads sank the sand from {before:0.00} to {patch.SurfaceAt(pit):0.00}");
        // A ridge in the collider stops a machine driving across the pit: the rim is drawn only.
        for (var i = 0; i < untouched.Length; i++)
            Assert.True(grid[i % (grid.Width + 1), i / (grid.Width + 1)] <= untouched[i] + 1e-4f, $"sample {i} rose in the collider");
        var drawn = patch.GameObject.GetComponentsInChildren<MeshRenderer>().SelectMany(r => r.Mesh!.Positions.Select(v => r.Transform.TransformPoint(v))).ToList();
        var rim = drawn.Where(v => Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(pit.X, pit.Z)) is > 1.7f and < 3.2f).Max(v => v.Y - patch.SurfaceAt(v));
        Assert.InRange(rim, 0.12f, 0.3f);
    }

    [Theory]
    [InlineData(1, 3)] // a dumpster
    [InlineData(2, 3)] // a truck's bed
    [InlineData(9, 3)] // a trailer truck's bed
    public void Poured_sand_heaps_up_in_the_receiver_with_every_load_and_stays_inside_it(int number, int loads)
    {
        var file = JsonNode.Parse(LevelFixture.Json(number), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!;
        file["receivers"]![0]!["required_sands"] = loads;
        using var level = LevelFixture.FromJson(number, file.ToJsonString());
        level.StartMission();
        var receiver = GameObject.FindObjectsOfType<Dumpster_Sand_Trigger>().First();
        var heap = receiver.SandMesh.GetComponentInChildren<Sand_Heap>(includeInactive: true)!;
        var shown = heap.GetComponentInChildren<MeshRenderer>(includeInactive: true)!;
        var volume = receiver.GetComponent<BoxCollider>()!;
        var floor = receiver.Transform.TransformPoint(volume.Center - new Vector3(0f, volume.Size.Y / 2f, 0f)).Y;
        // Only the heap is drawn; the load model keeps its place in the rules, unseen.
        Assert.False(receiver.SandMesh.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(shown.IsActiveAndEnabled);
        var tops = new List<float>();
        for (var i = 0; i < loads; i++)
        {
            receiver.Sand_Filled();
            level.Host.RunFrames(2);
            Assert.True(shown.IsActiveAndEnabled, $"no heap after load {i + 1}");
            var (low, high) = Extent(shown);
            Assert.True(low >= floor - 0.05f, $"after load {i + 1} the heap reaches {low:0.00}, below the floor at {floor:0.00}");
            tops.Add(high);
        }
        for (var i = 1; i < loads; i++)
            Assert.True(tops[i] > tops[i - 1] + 0.1f, "the heap's top stood at " + string.Join(", ", tops.Select(t => t.ToString("0.00"))));
        // Full, it is the whole load model where the rules put it.
        Assert.Equal(1f, heap.Share);
        Assert.Equal(Extent(receiver.SandMesh.GetComponent<MeshRenderer>()!).High, tops[^1], 3);
    }

    /// <summary>The area a mesh covers seen from above.</summary>
    private static float Area(Mesh m)
    {
        var area = 0f;
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]]);
            area += MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z)) / 2f;
        }
        return area;
    }

    private static (float Low, float High) Extent(MeshRenderer r)
    {
        var m = r.Mesh!;
        var (low, high) = (float.MaxValue, float.MinValue);
        foreach (var p in m.Positions)
        {
            var y = r.Transform.TransformPoint(p).Y;
            (low, high) = (MathF.Min(low, y), MathF.Max(high, y));
        }
        return (low, high);
    }

    private static RigidBody Crate(string name, Vector3 at)
    {
        var o = new GameObject(name);
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>().Size = new Vector3(0.6f);
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 40f;
        return rb;
    }
}
