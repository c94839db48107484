using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Props;

namespace DigHaul.Game.Tests.Models;

public sealed class PropModelTests
{
    public static TheoryData<string> Props => new(PropModels.Names);

    [Theory]
    [MemberData(nameof(Props))]
    public void Props_stand_on_the_ground_inside_their_colliders(string name)
    {
        var prop = PropModels.Get(name);
        var (min, max) = prop.Bounds();
        Assert.InRange(min.Y, -0.05f, 0.05f);
        Assert.NotEmpty(prop.Colliders);
        foreach (var box in prop.Colliders)
        {
            // A collider never reaches far outside what is drawn, or vehicles would hit thin air.
            Assert.True(Vector3.Max(box.Center + box.Size / 2f - max, Vector3.Zero).Length() < 0.1f, $"{name}: {box.Name} sticks out");
            Assert.True(Vector3.Max(min - (box.Center - box.Size / 2f), Vector3.Zero).Length() < 0.1f, $"{name}: {box.Name} sticks out");
        }
    }

    [Fact]
    public void The_dumpster_receives_sand_inside_its_walls()
    {
        var d = PropModels.Dumpster();
        var volume = d.Anchors["Dumpster"];
        var walls = d.Colliders.Where(c => c.Name.StartsWith("Wall", StringComparison.Ordinal)).ToList();
        Assert.Equal(4, walls.Count);
        Assert.Contains(d.Colliders, c => c.Name == "Floor");
        // The receiving volume fits between the walls and rises above the rim, where the bucket arrives.
        var inner = walls.Min(w => MathF.Abs(w.Center.X) > 0.1f ? MathF.Abs(w.Center.X) - w.Size.X / 2f : float.MaxValue);
        Assert.True(volume.Size.X / 2f <= inner + 1e-4f);
        Assert.True(volume.LocalPosition.Y + volume.Size.Y / 2f > PropModels.DumpsterHeight);
        var sand = d.Part("Sand");
        Assert.Equal(PartSurface.Sand, sand.Surface);
        Assert.True(sand.Mesh!.BoundsMax.Y > PropModels.DumpsterHeight && sand.Mesh.BoundsMin.Y - 1f >= 0.2f - 0.05f,
            "the load heaps over the rim and one unit lower still sits on the floor");
    }

    [Fact]
    public void Rocks_differ_by_seed_and_an_unknown_prop_names_the_known_ones()
    {
        Assert.NotEqual(PropModels.Rock(1).Part("Mesh").Mesh!.Positions, PropModels.Rock(2).Part("Mesh").Mesh!.Positions);
        Assert.Equal(PropModels.Rock(3).Part("Mesh").Mesh!.Positions, PropModels.Rock(3).Part("Mesh").Mesh!.Positions);
        var e = Assert.Throws<ArgumentException>(() => PropModels.Get("piano"));
        Assert.Contains("piano", e.Message);
        Assert.Contains("dumpster", e.Message);
    }
}
