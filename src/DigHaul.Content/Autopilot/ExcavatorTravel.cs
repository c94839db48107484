using System.Collections;
using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Autopilot;

/// <summary>
/// Drives the excavator from one site to the next when they lie far apart: along the site track
/// rather than across whatever stands between, and across a road with traffic only when no car
/// is near (a slow machine in a lane is seen; one that pulls out in front of a car is not).
/// </summary>
internal static class ExcavatorTravel
{
    /// <summary>Sites closer than this are driven to straight, as within one site.</summary>
    public const float Straight = 80f;

    /// <summary>Where the excavator waits, before a lane it is to cross.</summary>
    public const float HoldBack = 10f;

    /// <summary>A car this near the crossing keeps the excavator waiting.</summary>
    public const float ClearRadius = 70f;

    /// <summary>
    /// The points to pass on the way from <paramref name="from"/> to <paramref name="to"/> (not
    /// counting either): onto the road that runs nearest both, along it and off it again.
    /// </summary>
    public static List<Vector2> Way(LevelFile level, Vector2 from, Vector2 to)
    {
        var way = new List<Vector2>();
        if (Vector2.Distance(from, to) < Straight)
            return way;
        // A site track: a road that no traffic drives.
        var road = level.Roads.Where(r => !Busy(level, r)).Select(r => r.Points.Select(LevelTerrain.At).ToList())
            .Where(r => r.Count >= 2)
            .MinBy(r => RoadPath.Nearest(r, from).Distance + RoadPath.Nearest(r, to).Distance);
        if (road is null)
            return way;
        var start = RoadPath.Nearest(road, from);
        var end = RoadPath.Nearest(road, to);
        // Not worth the detour when the road lies further off than the site itself.
        if (start.Distance + end.Distance > Vector2.Distance(from, to))
            return way;
        RoadPath.Along(road, start, end, way);
        return way;
    }

    /// <summary>Whether traffic drives along the road: a lane of it starts on or beside the road.</summary>
    private static bool Busy(LevelFile level, RoadSpec road)
    {
        var points = road.Points.Select(LevelTerrain.At).ToList();
        return points.Count >= 2 && level.Traffic.Exists(t => t.Points.Count > 0 && RoadPath.Nearest(points, LevelTerrain.At(t.Points[0])).Distance < road.Width / 2f + 4f);
    }

    /// <summary>Drives through the points without stopping, waiting short of any traffic lane the way crosses until the lane is clear.</summary>
    public static IEnumerable Through(Autopilot keys, LevelFile level, Transform excavator, Vector2 to, IReadOnlyList<Vector2> way)
    {
        var points = new List<Vector2> { Flat(excavator.Position) };
        points.AddRange(way);
        points.Add(to);
        if (way.Count == 0)
            yield break;
        var holds = Holds(level, points);
        yield return Stow(keys, excavator);
        for (var i = 0; i + 1 < points.Count; i++)
        {
            foreach (var hold in holds.Where(h => h.Segment == i))
            {
                yield return Steer(keys, excavator, hold.At, 2f);
                keys.LetAll();
                yield return null;
                keys.Doing = "waiting for a gap in the traffic";
                // Waiting is not being stuck, for a minute at most.
                var since = Clock.Time;
                while (CarNear(hold.Crossing) && Clock.Time - since < 60f)
                {
                    keys.Progress();
                    yield return null;
                }
                keys.Doing = "crossing the road with the excavator";
            }
            // The last point is the park, which the caller drives to and stops at.
            if (i + 2 < points.Count)
                yield return Steer(keys, excavator, points[i + 1], TurnEarly(points[i], points[i + 1], points[i + 2]));
        }
        // The caller's keys start from none held: a release and a press in one frame count as neither.
        keys.LetAll();
        yield return null;
    }

    /// <summary>
    /// How near a point to come before heading for the next: the machine turns wide, so it turns
    /// early into a sharp bend (where it leaves the track for a site) and keeps its line elsewhere.
    /// </summary>
    private static float TurnEarly(Vector2 a, Vector2 b, Vector2 c)
    {
        var (inward, outward) = (b - a, c - b);
        if (inward.LengthSquared() < 1e-4f || outward.LengthSquared() < 1e-4f)
            return 3f;
        var cos = Vector2.Dot(Vector2.Normalize(inward), Vector2.Normalize(outward));
        return cos < 0.7f ? MathF.Min(8f, inward.Length() / 2f) : 3f;
    }

    /// <summary>Where the way meets a traffic lane: the point to wait at before it, by the stretch of the way it lies on.</summary>
    private static List<(int Segment, Vector2 At, Vector2 Crossing)> Holds(LevelFile level, List<Vector2> points)
    {
        var holds = new List<(int, Vector2, Vector2)>();
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var (a, b) = (points[i], points[i + 1]);
            var first = float.PositiveInfinity;
            foreach (var lane in level.Traffic)
            {
                var corners = lane.Points.Select(LevelTerrain.At).ToList();
                if (lane.Loop)
                    corners.Add(corners[0]);
                for (var j = 0; j + 1 < corners.Count; j++)
                {
                    if (Cross(a, b, corners[j], corners[j + 1]) is { } t)
                        first = MathF.Min(first, t);
                }
            }
            if (float.IsFinite(first))
            {
                var length = Vector2.Distance(a, b);
                var crossing = a + (b - a) * first;
                var back = MathF.Max(0f, first * length - HoldBack) / length;
                holds.Add((i, a + (b - a) * back, crossing));
            }
        }
        return holds;
    }

    /// <summary>How far along a→b (0 to 1) it crosses c→d, or null where they do not cross.</summary>
    private static float? Cross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        var r = b - a;
        var s = d - c;
        var denominator = r.X * s.Y - r.Y * s.X;
        if (MathF.Abs(denominator) < 1e-6f)
            return null;
        var t = ((c.X - a.X) * s.Y - (c.Y - a.Y) * s.X) / denominator;
        var u = ((c.X - a.X) * r.Y - (c.Y - a.Y) * r.X) / denominator;
        return t is >= 0f and <= 1f && u is >= 0f and <= 1f ? t : null;
    }

    private static bool CarNear(Vector2 at)
    {
        foreach (var car in GameObject.FindGameObjectsWithTag(Tags.AI_Vehicle))
        {
            if (Vector2.Distance(Flat(car.Transform.Position), at) < ClearRadius)
                return true;
        }
        return false;
    }

    /// <summary>Swings the house round until the boom points straight ahead, so it sweeps nothing as the machine turns.</summary>
    private static IEnumerable Stow(Autopilot keys, Transform excavator)
    {
        keys.Doing = "swinging the boom ahead for the drive";
        var boom = excavator.GetComponent<Excavator_Simulator>()!;
        yield return AutopilotPlan.SwingTo(keys, boom, excavator.EulerAngles.Y, 3f, 20f);
        keys.Doing = "driving the excavator along the site track";
    }

    /// <summary>
    /// Drives towards a point with the excavator's keys until within <paramref name="radius"/>,
    /// still rolling. It steers like a truck, so a point behind it is turned to in reverse first.
    /// </summary>
    private static IEnumerable Steer(Autopilot keys, Transform excavator, Vector2 to, float radius)
    {
        var started = Clock.Time;
        var reversing = false;
        while (Vector2.Distance(Flat(excavator.Position), to) >= radius && Clock.Time - started < 120f)
        {
            var toGo = to - Flat(excavator.Position);
            var error = AutopilotPlan.Wrap180(MathF.Atan2(toGo.X, toGo.Y) * EulerMath.Rad2Deg - excavator.EulerAngles.Y);
            reversing = reversing ? MathF.Abs(error) > 60f : MathF.Abs(error) > 110f;
            // Backing up, the nose swings the other way.
            var turn = reversing ? -error : error;
            Switch(keys, reversing ? Key.Down : Key.Up, Key.Up, Key.Down);
            Switch(keys, turn < -4f ? Key.Left : turn > 4f ? Key.Right : null, Key.Left, Key.Right);
            yield return null;
        }
    }

    /// <summary>
    /// Holds <paramref name="want"/> of a pair of keys: the other one is let go a frame before,
    /// as the machine takes a press and a release in one frame as neither.
    /// </summary>
    private static void Switch(Autopilot keys, Key? want, Key a, Key b)
    {
        var other = want == a ? b : a;
        if (want is null)
        {
            keys.Let(a);
            keys.Let(b);
        }
        else if (keys.IsHeld(other))
            keys.Let(other);
        else
            keys.Hold(want.Value);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
