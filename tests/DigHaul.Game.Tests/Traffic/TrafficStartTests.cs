/*
 * Checks, for each built-in level that has traffic, that no car starts on or close against a
 * vehicle of the player. The level list feeds the theory, which loads each level, waits for its
 * briefing and compares every car's position with the box round each Traffic_Shell.
 */
using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Traffic;

public sealed class TrafficStartTests
{
    public static TheoryData<int> LevelsWithTraffic()
    {
        var data = new TheoryData<int>();
        for (var n = 1; n <= SceneIndex.Levels; n++)
        {
            // HasBuiltIn comes first so that a number without a built-in level is skipped and not
            // read.
            if (LevelReader.HasBuiltIn(n) && LevelReader.ReadBuiltIn(n).Traffic.Count > 0)
                data.Add(n);
        }
        return data;
    }

    /// <summary>Room a car needs round its middle, units: half a car's length and a little air.</summary>
    private const float CarRoom = 3f;

    [Theory]
    [MemberData(nameof(LevelsWithTraffic))]
    public void No_car_starts_inside_or_against_a_vehicle_trailer_or_load_of_the_player(int number)
    {
        // A car spawned on a parked truck sat in it until the truck moved, and cost the player a knock.
        using var level = LevelFixture.Level(number);
        level.WaitForBriefing(number);
        var shells = GameObject.FindObjectsOfType<BoxCollider>(includeInactive: true)
            .Where(b => b.QueryOnly && b.GameObject.Name == "Traffic_Shell")
            .GroupBy(b => b.GameObject)
            .ToList();
        // Without a shell the loops below would check nothing and the test would pass.
        Assert.NotEmpty(shells);
        foreach (var car in GameObject.FindGameObjectsWithTag(Tags.AI_Vehicle))
        {
            foreach (var shell in shells)
            {
                // Starting from inverted infinities lets the first wall set both bounds.
                var min = new Vector3(float.PositiveInfinity);
                var max = new Vector3(float.NegativeInfinity);
                foreach (var wall in shell)
                {
                    min = Vector3.Min(min, wall.Center - wall.Size / 2f);
                    max = Vector3.Max(max, wall.Center + wall.Size / 2f);
                }
                // In the shell's own space the bounds stay aligned with the axes however the
                // vehicle is turned.
                var at = shell.Key.Transform.InverseTransformPoint(car.Transform.Position);
                // Height is left out: with walls from x = -1 to 1, a car between -4 and 4 is too
                // near in x, and fails if z is too near as well.
                var inside = at.X > min.X - CarRoom && at.X < max.X + CarRoom && at.Z > min.Z - CarRoom && at.Z < max.Z + CarRoom;
                Assert.False(inside, $"level {number}: {car.Name} starts at {car.Transform.Position} against {shell.Key.Transform.Parent?.GameObject.Name}");
            }
        }
    }
}
