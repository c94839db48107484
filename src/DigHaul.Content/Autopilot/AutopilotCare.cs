using System.Numerics;
using DigHaul.Content.Levels;

namespace DigHaul.Content.Autopilot;

/// <summary>
/// How fast the autopilot takes a level's road. From level 20 on the campaign asks for care: a
/// load is kept well out of the danger meter's red, and a weak hitch is pulled gently.
/// </summary>
internal static class AutopilotCare
{
    /// <summary>The first level that asks for care rather than a plain drive.</summary>
    public const int CareFrom = 20;

    /// <summary>Cruise and bend speeds, units a second, for the truck that has the mission.</summary>
    public static (float Cruise, float Corner) Speeds(LevelFile level)
    {
        if (level.Level >= CareFrom && level.Cargo.Count > 0)
            return level.Cargo.Exists(c => c.Explosive) ? (7f, 5f) : (7.5f, 5.5f);
        if (level.Level >= CareFrom && level.Trailers.Count > 0)
            return (10f, 5f);
        if (level.Cargo.Count > 0)
            return (11f, 6.5f);
        return level.Kind == "special" ? (9f, 3f) : (12f, 7f);
    }

    /// <summary>Whether the truck brakes in dabs: a weak hitch on a care level tears under a held brake (a car met in a bend).</summary>
    public static bool Gentle(LevelFile level) => level.Level >= CareFrom && level.Trailers.Count > 0;

    /// <summary>How far right of a road's centre line the truck keeps where cars come the other way, units.</summary>
    public const float KeepRight = 1.5f;

    /// <summary>
    /// The way moved to the right of its centre line, where a care level has traffic: on the
    /// centre line a long truck cutting a left-hand bend meets the cars coming round it.
    /// The first point (where the truck stands) stays.
    /// </summary>
    public static List<Vector2> Lane(LevelFile level, List<Vector2> path)
    {
        if (level.Level < CareFrom || level.Traffic.Count == 0 || path.Count < 3)
            return path;
        var lane = new List<Vector2>(path.Count) { path[0] };
        for (var i = 1; i < path.Count; i++)
        {
            var before = Right(path[i - 1], path[i]);
            var after = i + 1 < path.Count ? Right(path[i], path[i + 1]) : before;
            var mid = before + after;
            // Mitred: the offset holds along both stretches; a hairpin is not worth a spike.
            var cos = Vector2.Dot(Vector2.Normalize(mid), before);
            var shift = mid.LengthSquared() < 1e-6f || cos < 0.5f ? before : Vector2.Normalize(mid) / cos;
            lane.Add(path[i] + shift * KeepRight);
        }
        return lane;
    }

    /// <summary>The unit vector to the right of the way from <paramref name="a"/> to <paramref name="b"/> (+Z ahead, +X right).</summary>
    private static Vector2 Right(Vector2 a, Vector2 b)
    {
        var d = Vector2.Normalize(b - a);
        return new Vector2(d.Y, -d.X);
    }
}
