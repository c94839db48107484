using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Content.Scenery;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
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
    public void A_junction_lies_over_the_roads_and_is_never_solid()
    {
        var parts = Kit(SceneryKits.Junction, [16f, 16f]);
        Assert.Empty(parts.Solids);
        var square = Assert.Single(parts.Asphalt);
        var top = Vector3.Transform(square.Mesh.BoundsMax, square.Transform).Y;
        Assert.InRange(top, 2.08f, 2.1f);
        Assert.NotEmpty(parts.Coloured);
    }

    [Fact]
    public void A_port_yard_keeps_its_stacks_inside_it_and_a_long_quay_has_a_kerb_bollards_and_a_ship()
    {
        var yard = Kit(SceneryKits.PortYard, [60f, 40f]);
        Assert.True(yard.Solids.Count >= 10, $"{yard.Solids.Count} stacks");
        Assert.All(yard.Solids, s => Assert.True(MathF.Abs(s.Centre.X - 10f) + s.Size.X / 2f <= 30f && MathF.Abs(s.Centre.Z + 20f) + s.Size.Z / 2f <= 20f, $"a stack at {s.Centre} sticks out"));
        Assert.True(yard.Solids.Select(s => s.Size.Y).Distinct().Count() >= 2);
        var quay = Kit(SceneryKits.Quay, [100f, 20f]);
        Assert.Contains(quay.Solids, s => s.Size.X == 100f);
        Assert.True(quay.Solids.Count > 5);
        Assert.True(quay.Coloured.Count > Kit(SceneryKits.Quay, [40f, 20f]).Coloured.Count + 10, "no ship at the long quay");
    }

    [Fact]
    public void A_town_level_draws_all_its_buildings_in_a_few_meshes_and_every_building_is_a_hazard()
    {
        using var level = LevelFixture.Level(17);
        var root = GameObject.Find("Scenery")!;
        var meshes = root.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()).Where(r => r is not null).ToList();
        Assert.InRange(meshes.Count, 2, 4);
        var solids = root.Transform.Children.Where(c => c.GameObject.GetComponent<BoxCollider>() is not null).ToList();
        Assert.True(solids.Count > 50, $"{solids.Count} solids");
        Assert.All(solids, s => Assert.Equal(Tags.Props, s.GameObject.Tag));
    }
}
