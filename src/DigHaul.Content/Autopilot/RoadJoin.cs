using System.Numerics;
using DigHaul.Content.Levels;

namespace DigHaul.Content.Autopilot;

/// <summary>
/// The way from a side road onto the road that leads on: a truck parked on a site track follows
/// the track to where it comes nearest the other road, instead of cutting across the verge.
/// </summary>
internal static class RoadJoin
{
    /// <summary>
    /// The points of the road under <paramref name="from"/> (other than <paramref name="main"/>),
    /// from there on to its end nearest <paramref name="main"/>; empty when <paramref name="from"/> stands on no other road.
    /// </summary>
    public static List<Vector2> Along(LevelFile level, IReadOnlyList<Vector2> main, Vector2 from)
    {
        var way = new List<Vector2>();
        foreach (var spec in level.Roads)
        {
            var road = spec.Points.Select(LevelTerrain.At).ToList();
            if (road.Count < 2 || road.SequenceEqual(main))
                continue;
            var here = RoadPath.Nearest(road, from);
            if (here.Distance > spec.Width / 2f)
                continue;
            // Head for whichever end of the side road lies nearer the main road.
            var forward = RoadPath.Nearest(main, road[^1]).Distance <= RoadPath.Nearest(main, road[0]).Distance;
            if (forward)
            {
                for (var i = here.Segment + 1; i < road.Count; i++)
                    way.Add(road[i]);
            }
            else
            {
                for (var i = here.Segment; i >= 0; i--)
                    way.Add(road[i]);
            }
            return way;
        }
        return way;
    }
}
