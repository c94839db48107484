using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Content.Scenery;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Physics;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Tests.Levels;

public sealed class SceneryTests
{
    private static SceneryParts Kit(string kit, float[] size, float heading = 0f, int seed = 3, float ground = 2f)
    {
        var parts = new SceneryParts();
        SceneryKits.Add(new ScenerySpec { Kit = kit, At = [10f, -20f], Size = size, Heading = heading, Seed = seed }, ground, 0.08f, parts);
        return parts;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void A_town_block_stands_its_buildings_behind_the_pavement_in_mixed_heights(float heading)
    {
        var parts = Kit(SceneryKits.TownBlock, [54f, 40f], heading);
        var houses = parts.Solids.Where(s => s.Size.Y > 6.5f).ToList();
        Assert.True(houses.Count >= 6, $"{houses.Count} buildings");
        Assert.True(houses.Select(h => h.Size.Y).Distinct().Count() >= 3, "every building the same height");
        var (halfAcross, halfAlong) = heading == 0f ? (27f, 20f) : (20f, 27f);
        foreach (var h in houses)
        {
            // The size is the building's own (along its heading); its place is in the world.
            var (w, d) = heading == 0f ? (h.Size.X, h.Size.Z) : (h.Size.Z, h.Size.X);
            Assert.InRange(MathF.Abs(h.Centre.X - 10f) + w / 2f, 0f, halfAcross - SceneryKits.Pavement + 0.01f);
            Assert.InRange(MathF.Abs(h.Centre.Z + 20f) + d / 2f, 0f, halfAlong - SceneryKits.Pavement + 0.01f);
            // Sunk a little into the ground, never floating.
            Assert.InRange(h.Centre.Y - h.Size.Y / 2f, 1f, 2f);
        }
        Assert.Equal(heading, houses[0].Heading);
        // The same seed builds the same block; another seed another one.
        Assert.Equal(houses, Kit(SceneryKits.TownBlock, [54f, 40f], heading).Solids.Where(s => s.Size.Y > 6.5f));
        Assert.NotEqual(houses, Kit(SceneryKits.TownBlock, [54f, 40f], heading, seed: 4).Solids.Where(s => s.Size.Y > 6.5f));
    }

    [Fact]
    public void A_town_house_draws_only_faces_that_show_windows_on_every_street_side_and_none_under_a_neighbours_roof()
    {
        var parts = Kit(SceneryKits.TownBlock, [54f, 40f]);
        var houses = parts.Solids.Where(s => s.Size.Y > 6.5f).ToList();
        var faces = new List<(Vector3 Normal, Vector3 Centre, float Top, bool Glass)>();
        foreach (var part in parts.Coloured.Where(p => p.Mesh.Name == "house"))
        {
            var m = part.Mesh;
            for (var t = 0; t < m.Indices.Length; t += 3)
            {
                var v = new[] { m.Indices[t], m.Indices[t + 1], m.Indices[t + 2] }.Select(i => Vector3.Transform(m.Positions[i], part.Transform)).ToArray();
                var colour = m.Colors![m.Indices[t]];
                faces.Add((Vector3.Normalize(Vector3.Cross(v[1] - v[0], v[2] - v[0])), (v[0] + v[1] + v[2]) / 3f, v.Max(p => p.Y), colour.B - colour.R > 0.15f));
            }
        }
        Assert.DoesNotContain(faces, f => f.Normal.Y < -0.5f);

        // Each house has a shop window and a band per upper floor on the side that faces its street.
        foreach (var h in houses)
        {
            var floors = (int)MathF.Round((h.Size.Y - 1.2f) / SceneryKits.Storey);
            var street = h.Centre.Z < -20f ? -Vector3.UnitZ : Vector3.UnitZ;
            var bands = faces.Count(f => f.Glass && Vector3.Dot(f.Normal, street) > 0.99f && MathF.Abs(f.Centre.X - h.Centre.X) < h.Size.X / 2f + 0.1f && MathF.Abs(f.Centre.Z - h.Centre.Z) < h.Size.Z / 2f + 0.1f);
            Assert.Equal(2 * floors, bands);
        }

        // No band faces a neighbour's wall a step away that stands higher than the band.
        foreach (var f in faces.Where(f => f.Glass && MathF.Abs(f.Normal.Y) < 0.01f))
        {
            var beyond = f.Centre + f.Normal * 0.9f;
            var hiding = houses.FirstOrDefault(h => MathF.Abs(beyond.X - h.Centre.X) < h.Size.X / 2f && MathF.Abs(beyond.Z - h.Centre.Z) < h.Size.Z / 2f
                && f.Top <= h.Centre.Y + h.Size.Y / 2f);
            Assert.True(hiding == default, $"a window band at {f.Centre} faces a house's wall");
        }
    }

    [Fact]
    public void A_depot_shows_its_loading_doors_on_the_street_ends_of_its_sheds_only()
    {
        var parts = Kit(SceneryKits.DepotBlock, [60f, 30f]);
        var sheds = parts.Solids.Where(s => s.Size.Y > 4f).ToList();
        var doors = parts.Coloured.Where(p => p.Mesh.Name == "ends").ToList();
        Assert.NotEmpty(doors);
        foreach (var door in doors)
        {
            Assert.All(door.Mesh.Normals, n => Assert.True(MathF.Abs(n.Z) > 0.99f));
            // Each face sits just outside a shed's end wall, never inside the shed.
            Assert.All(door.Mesh.Positions.Select(v => Vector3.Transform(v, door.Transform)), v =>
                Assert.Contains(sheds, s => MathF.Abs(v.X - s.Centre.X) <= s.Size.X / 2f && MathF.Abs(MathF.Abs(v.Z - s.Centre.Z) - s.Size.Z / 2f - 0.06f) < 0.02f));
        }
    }

    [Fact]
    public void A_junction_lies_over_the_roads_and_is_never_solid()
    {
        var parts = Kit(SceneryKits.Junction, [16f, 16f]);
        Assert.Empty(parts.Solids);
        var square = Assert.Single(parts.Asphalt);
        var top = Vector3.Transform(square.Mesh.BoundsMax, square.Transform).Y;
        Assert.InRange(top, 2.08f, 2.1f);
        // The zebra bars are paint: tops only, just over the asphalt.
        var paint = Assert.Single(parts.Coloured);
        Assert.True(paint.Mesh.TriangleCount >= 40, $"{paint.Mesh.TriangleCount} triangles of zebra");
        Assert.All(paint.Mesh.Normals, n => Assert.True(n.Y > 0.99f));
        Assert.InRange(Vector3.Transform(paint.Mesh.BoundsMin, paint.Transform).Y - top, 0f, 0.02f);
    }

    [Fact]
    public void A_port_yard_keeps_its_stacks_inside_it_and_a_long_quay_has_a_kerb_bollards_and_a_ship()
    {
        var yard = Kit(SceneryKits.PortYard, [60f, 40f]);
        Assert.True(yard.Solids.Count >= 10, $"{yard.Solids.Count} stacks");
        Assert.All(yard.Solids, s => Assert.True(MathF.Abs(s.Centre.X - 10f) + s.Size.X / 2f <= 30f && MathF.Abs(s.Centre.Z + 20f) + s.Size.Z / 2f <= 20f, $"a stack at {s.Centre} sticks out"));
        Assert.True(yard.Solids.Select(s => s.Size.Y).Distinct().Count() >= 2);
        // The stacks draw inside the yard, with no bottoms, and a lid each on top.
        var containers = yard.Coloured.Where(p => p.Mesh.Name == "containers").ToList();
        var points = containers.SelectMany(p => p.Mesh.Positions.Select(v => Vector3.Transform(v, p.Transform))).ToList();
        Assert.All(points, v => Assert.True(MathF.Abs(v.X - 10f) <= 30f && MathF.Abs(v.Z + 20f) <= 20f, $"a container corner at {v}"));
        var normals = containers.SelectMany(p => p.Mesh.Normals).ToList();
        Assert.DoesNotContain(normals, n => n.Y < -0.5f);
        Assert.Equal(yard.Solids.Count * 4, normals.Count(n => n.Y > 0.99f));
        var quay = Kit(SceneryKits.Quay, [100f, 20f]);
        Assert.Contains(quay.Solids, s => s.Size.X == 100f);
        Assert.True(quay.Solids.Count > 5);
        Assert.True(quay.Coloured.Count > Kit(SceneryKits.Quay, [40f, 20f]).Coloured.Count + 10, "no ship at the long quay");
    }

    private static IEnumerable<string> Triangles(Mesh mesh, Matrix4x4 transform, Func<Vector3, bool>? keep = null)
    {
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var v = new[] { mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2] }.Select(i => Vector3.Transform(mesh.Positions[i], transform)).ToArray();
            if (keep is not null && !keep(Vector3.Cross(v[1] - v[0], v[2] - v[0])))
                continue;
            var colour = mesh.Colors?[mesh.Indices[t]] ?? Color.White;
            yield return string.Join(" ", v.Select(p => $"{p.X:0.00},{p.Y:0.00},{p.Z:0.00}")) + $" {colour.R:0.00},{colour.G:0.00},{colour.B:0.00}";
        }
    }

    [Fact]
    public void The_cells_hold_every_triangle_of_the_kits_once_and_the_map_every_upward_one()
    {
        var parts = new SceneryParts();
        foreach (var (kit, x, size) in new[] { (SceneryKits.TownBlock, -60f, 54f), (SceneryKits.PortYard, 30f, 90f), (SceneryKits.Quay, 40f, 100f) })
            SceneryKits.Add(new ScenerySpec { Kit = kit, At = [x, x / 2f], Size = [size, 40f], Heading = 30f, Seed = 5 }, 1f, 0.08f, parts);
        var (cells, map) = SceneryBuilder.Split(parts.Coloured);

        Assert.Equal(parts.Coloured.SelectMany(p => Triangles(p.Mesh, p.Transform)).Order(), cells.SelectMany(m => Triangles(m, Matrix4x4.Identity)).Order());
        static bool Up(Vector3 n) => n.Y > 1e-4f;
        Assert.Equal(parts.Coloured.SelectMany(p => Triangles(p.Mesh, p.Transform, Up)).Order(), map.SelectMany(m => Triangles(m, Matrix4x4.Identity)).Order());
        // Small pieces stay in their cells; only the few wide slabs share one mesh.
        var wide = cells.Where(m => m.Name.EndsWith("_wide", StringComparison.Ordinal)).ToList();
        Assert.All(cells.Except(wide), m => Assert.True(m.BoundsMax.X - m.BoundsMin.X < 2f * SceneryBuilder.CellSize && m.BoundsMax.Z - m.BoundsMin.Z < 2f * SceneryBuilder.CellSize, $"a cell {m.BoundsMax - m.BoundsMin} across"));
        Assert.True(wide.Sum(m => m.TriangleCount) < cells.Sum(m => m.TriangleCount) / 10);
    }

    [Fact]
    public void A_town_level_draws_its_buildings_by_cells_and_every_building_is_a_hazard()
    {
        using var level = LevelFixture.Level(17);
        var root = GameObject.Find("Scenery")!;
        var cells = root.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()).OfType<MeshRenderer>().Where(r => r.Name == "Scenery_Cell").ToList();
        Assert.InRange(cells.Count, 8, 200);
        // The main view draws the cells, the minimap only its own copy of their tops.
        Assert.All(cells, c => Assert.Equal(Content.Vehicles.LevelHub.GroundLayer, c.GameObject.Layer));
        Assert.Contains(root.Transform.Children, c => c.GameObject.Name == "Scenery_Map" && c.GameObject.Layer == Content.Scenes.LevelBuilder.MinimapLayer);
        var solids = root.Transform.Children.Where(c => c.GameObject.GetComponent<BoxCollider>() is not null).ToList();
        Assert.True(solids.Count > 50, $"{solids.Count} solids");
        Assert.All(solids, s => Assert.Equal(Tags.Props, s.GameObject.Tag));
    }
}
