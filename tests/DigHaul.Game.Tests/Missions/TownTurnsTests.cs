using System.Numerics;
using DigHaul.Content.Autopilot;

namespace DigHaul.Game.Tests.Missions;

public sealed class TownTurnsTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_square_corner_becomes_an_arc_that_starts_before_the_junction_and_ends_on_the_new_street(float side)
    {
        // East along z = 0, then a quarter turn (right or left) at the junction at x = 50.
        var path = new List<Vector2> { new(0f, 0f), new(50f, 0f), new(50f, side * 60f) };
        var round = TownTurns.Round(path, 11f);
        Assert.Equal(5, round.Count);
        Assert.Equal(new Vector2(39f, 0f), round[1]);
        Assert.Equal(new Vector2(50f, side * 11f), round[3]);
        // The middle of the arc is one radius from its centre, inside the corner.
        var centre = new Vector2(39f, side * 11f);
        Assert.Equal(11f, Vector2.Distance(round[2], centre), 1e-3f);
        Assert.True(round[2].X < 50f && side * round[2].Y > 0f);
    }

    [Fact]
    public void Gentle_bends_and_corners_with_no_room_for_the_arc_stay_as_they_are()
    {
        var gentle = new List<Vector2> { new(0f, 0f), new(50f, 0f), new(100f, 20f) };
        Assert.Equal(gentle, TownTurns.Round(gentle, 11f));
        var tight = new List<Vector2> { new(0f, 0f), new(15f, 0f), new(15f, 60f) };
        Assert.Equal(tight, TownTurns.Round(tight, 11f));
    }
}
