using System.Numerics;

namespace DigHaul.Content.Autopilot;

/// <summary>
/// Turning at a town's junctions: a truck that steers only once its aim point rounds a square
/// corner swings wide into the buildings across the street. The corner is replaced by an arc
/// that starts before the junction, so the truck turns in early and comes out on the middle of
/// the new street.
/// </summary>
internal static class TownTurns
{
    /// <summary>The arc's radius: about the loaded trucks' tightest turn at the bend speed.</summary>
    public const float Radius = 11f;

    /// <summary>Corners sharper than this many degrees become arcs.</summary>
    public const float Sharp = 60f;

    public static List<Vector2> Round(IReadOnlyList<Vector2> path, float radius = Radius)
    {
        var round = new List<Vector2> { path[0] };
        for (var i = 1; i + 1 < path.Count; i++)
        {
            var p = path[i];
            var inLength = Vector2.Distance(path[i - 1], p);
            var outLength = Vector2.Distance(p, path[i + 1]);
            var dirIn = (p - path[i - 1]) / inLength;
            var dirOut = (path[i + 1] - p) / outLength;
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(dirIn, dirOut), -1f, 1f));
            var cut = radius * MathF.Tan(turn / 2f);
            if (turn * 180f / MathF.PI < Sharp || cut > inLength / 2f || cut > outLength / 2f)
            {
                round.Add(p);
                continue;
            }
            // The arc's start, its middle and its end: two bends of half the turn each.
            var bisector = Vector2.Normalize(dirOut - dirIn);
            var centre = p + bisector * (radius / MathF.Cos(turn / 2f));
            round.Add(p - dirIn * cut);
            round.Add(centre - bisector * radius);
            round.Add(p + dirOut * cut);
        }
        round.Add(path[^1]);
        return round;
    }
}
