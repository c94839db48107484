using System.Numerics;
using DigHaul.Content.Autopilot;
using DigHaul.Content.Levels;

namespace DigHaul.Game.Tests.Missions;

public sealed class ExcavatorTravelTests
{
    public static TheoryData<int, float[], float[], bool> Trips => new()
    {
        // level, from, to, whether the way goes by the site track
        { 22, [-200f, 42f], [-100f, 92f], true },
        // Across the public road to the far side: still by the track, which crosses it.
        { 22, [-100f, 92f], [60f, 32f], true },
        // Dumpsters of one site stand close: straight across.
        { 3, [0f, 24f], [30f, 24f], false },
        // The pits of level 19 lie along the one road, which carries traffic: never along it.
        { 19, [-90f, 24f], [40f, 24f], false },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void Far_sites_are_reached_along_a_track_that_no_traffic_drives(int number, float[] from, float[] to, bool byTrack)
    {
        var level = LevelReader.ReadBuiltIn(number);
        var way = ExcavatorTravel.Way(level, new Vector2(from[0], from[1]), new Vector2(to[0], to[1]));
        Assert.Equal(byTrack, way.Count > 0);
        if (!byTrack)
            return;
        var track = level.Roads.Single(r => r.Width < 10f).Points.Select(LevelTerrain.At).ToList();
        Assert.All(way, p => Assert.True(RoadPath.Nearest(track, p).Distance < 0.01f, $"{p} lies off the track"));
        // It leaves the track where the next site is nearest it, not at the track's end.
        Assert.Equal(RoadPath.Nearest(track, new Vector2(to[0], to[1])).Distance, Vector2.Distance(way[^1], new Vector2(to[0], to[1])), 0.01f);
    }
}
