using System.Numerics;
using DigHaul.Content.Levels;

namespace DigHaul.Game.Tests.Models;

public sealed class PropModelTests
{
    public static TheoryData<string> Props => new(PropCatalogue.Names);

    [Theory]
    [MemberData(nameof(Props))]
    public void Every_prop_is_wound_right_reaches_the_ground_and_collides_only_where_it_is_drawn(string name)
    {
        Assert.True(PropCatalogue.Has(name));
        var prop = PropCatalogue.Get(name);
        VehicleModelTests.AssertWound(prop.Mesh, name);
        // What is not solid may reach further down: a bridge's piers stand in the river bed.
        Assert.InRange(prop.Mesh.BoundsMin.Y, prop.Solid ? -1f : -12f, 0.05f);
        Assert.Same(prop, PropCatalogue.Get(name));
        if (!prop.Solid)
            return;
        Assert.Equal(0f, prop.BoxCentre.Y - prop.BoxSize.Y / 2f, 1e-4f);
        // A collider never reaches far outside what is drawn, or vehicles would hit thin air.
        var boxMin = prop.BoxCentre - prop.BoxSize / 2f;
        var boxMax = prop.BoxCentre + prop.BoxSize / 2f;
        Assert.True(Vector3.Max(boxMax - prop.Mesh.BoundsMax, Vector3.Zero).Length() < 0.3f, $"{name}: the box sticks out above or to a side");
        Assert.True(Vector3.Max(prop.Mesh.BoundsMin - boxMin, Vector3.Zero).Length() < 0.3f, $"{name}: the box sticks out below or to a side");
    }

    [Fact]
    public void An_unknown_prop_is_refused_with_the_known_ones_named()
    {
        Assert.False(PropCatalogue.Has("piano"));
        var e = Assert.Throws<ArgumentException>(() => PropCatalogue.Get("piano"));
        Assert.Contains("piano", e.Message);
        Assert.Contains(string.Join(", ", PropCatalogue.Names), e.Message);
    }
}
