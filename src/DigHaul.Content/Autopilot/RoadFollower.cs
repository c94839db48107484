using System.Collections;
using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Content.Autopilot;

/// <summary>The way to a destination along a level's roads, as a line of points on the ground.</summary>
internal static class RoadPath
{
    /// <summary>
    /// From <paramref name="from"/> onto the road that passes nearest the destination, along its
    /// centre line, and off it to the destination.
    /// </summary>
    public static List<Vector2> To(LevelFile level, Vector2 from, Vector2 destination)
    {
        var path = new List<Vector2> { from };
        var road = level.Roads.Select(r => r.Points.Select(LevelTerrain.At).ToList())
            .Where(r => r.Count >= 2)
            .MinBy(r => Nearest(r, destination).Distance);
        if (road is not null)
        {
            var start = Nearest(road, from);
            var end = Nearest(road, destination);
            path.Add(start.At);
            if (start.Segment < end.Segment || (start.Segment == end.Segment && start.Along <= end.Along))
            {
                for (var i = start.Segment + 1; i <= end.Segment; i++)
                    path.Add(road[i]);
            }
            else
            {
                for (var i = start.Segment; i > end.Segment; i--)
                    path.Add(road[i]);
            }
            path.Add(end.At);
        }
        path.Add(destination);
        // Points closer than a metre make no direction: drop them.
        for (var i = path.Count - 2; i >= 0; i--)
        {
            if (Vector2.Distance(path[i], path[i + 1]) < 1f)
                path.RemoveAt(i == 0 ? 1 : i);
        }
        if (path.Count == 1)
            path.Add(destination + new Vector2(0f, 0.01f));
        // Carry on past the destination, so the truck drives into its trigger rather than stopping short.
        var last = Vector2.Normalize(path[^1] - path[^2]);
        path.Add(path[^1] + last * 30f);
        return path;
    }

    public static (Vector2 At, float Along, int Segment, float Distance) Nearest(IReadOnlyList<Vector2> road, Vector2 p)
    {
        var best = (At: road[0], Along: 0f, Segment: 0, Distance: float.MaxValue);
        for (var i = 0; i + 1 < road.Count; i++)
        {
            var a = road[i];
            var ab = road[i + 1] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var q = a + ab * t;
            var d = Vector2.Distance(p, q);
            if (d < best.Distance)
                best = (q, t * ab.Length(), i, d);
        }
        return best;
    }
}

/// <summary>
/// Drives a truck along a line: it looks a few lengths ahead and holds A or D until the front
/// wheels point where it wants, keeps a cruise speed with S, slows with W for bends and for a car
/// close in front, and lets go of one key a frame before pressing the other.
/// </summary>
internal sealed class RoadFollower(Autopilot keys, Truck_Simulator truck)
{
    private Key? steering;
    private Key? pedal;

    public float Lookahead { get; init; } = 8f;

    public float Cruise { get; init; } = 12f;

    public float Corner { get; init; } = 7f;

    /// <summary>Brakes in short dabs instead of holding the brake down.</summary>
    public bool Gentle { get; init; }

    public IEnumerable Follow(IReadOnlyList<Vector2> road)
    {
        var body = truck.GetComponent<RigidBody>()!;
        while (truck.Enabled)
        {
            var axle = Axle();
            var (_, along, segment, _) = RoadPath.Nearest(road, axle);
            if (segment == road.Count - 2 && Vector2.Distance(axle, road[^1]) < 3f)
                break;
            var speed = body.Velocity.Length();
            var aim = Ahead(road, segment, along, MathF.Max(Lookahead, speed * 1.2f));
            var heading = MathF.Atan2(truck.Transform.Forward.X, truck.Transform.Forward.Z);
            var to = aim - axle;
            var alpha = AutopilotPlan.Wrap180((MathF.Atan2(to.X, to.Y) - heading) * EulerMath.Rad2Deg) * EulerMath.Deg2Rad;
            var wheelbase = Vector3.Distance(truck.WC_FL.Transform.Position, truck.WC_RL.Transform.Position);
            var want = Math.Clamp(MathF.Atan2(2f * wheelbase * MathF.Sin(alpha), to.Length()) * EulerMath.Rad2Deg, -truck.Turn_Angle, truck.Turn_Angle);
            Steer(want);
            var goal = BendWithin(road, segment, along, 28f) ? MathF.Min(Cruise, Corner) : Cruise;
            if (CarAhead(axle, heading))
                goal = MathF.Min(goal, 2f);
            Key? press = speed < goal ? Key.S : speed > goal + 1.5f ? Key.W : null;
            // A gentle driver brakes in short dabs, so a weak hitch never feels a full stop.
            if (press == Key.W && Gentle && Clock.Time % 0.3 > 0.05)
                press = null;
            Pedal(press);
            yield return null;
        }
        keys.LetAll();
        steering = null;
        pedal = null;
        yield return null;
    }

    /// <summary>Whether a traffic car stands within 14 units ahead, inside the truck's lane.</summary>
    private bool CarAhead(Vector2 axle, float heading)
    {
        var forward = new Vector2(MathF.Sin(heading), MathF.Cos(heading));
        foreach (var car in GameObject.FindGameObjectsWithTag(Tags.AI_Vehicle))
        {
            var d = AutopilotPlan.Flat(car.Transform.Position) - axle;
            var ahead = Vector2.Dot(d, forward);
            var side = MathF.Abs(d.X * forward.Y - d.Y * forward.X);
            if (ahead is > 2f and < 16f && side < 3f)
                return true;
        }
        return false;
    }

    private void Pedal(Key? key)
    {
        if (key == pedal)
            return;
        if (pedal is { } held)
        {
            keys.Let(held);
            pedal = null;
            return;
        }
        if (key is { } press)
            keys.Hold(press);
        pedal = key;
    }

    private Vector2 Axle()
    {
        var p = (truck.WC_RL.Transform.Position + truck.WC_RR.Transform.Position) / 2f;
        return new Vector2(p.X, p.Z);
    }

    private void Steer(float want)
    {
        var now = truck.WC_FL.SteerAngle;
        Key? key = want > now + 1.5f ? Key.D : want < now - 1.5f ? Key.A : null;
        if (key == steering)
            return;
        if (steering is { } held)
        {
            keys.Let(held);
            steering = null;
            return;
        }
        if (key is { } press)
            keys.Hold(press);
        steering = key;
    }

    private static bool BendWithin(IReadOnlyList<Vector2> road, int segment, float along, float distance)
    {
        var ahead = -along;
        var sharp = MathF.Cos(30f * EulerMath.Deg2Rad);
        for (var i = segment; i + 2 < road.Count; i++)
        {
            ahead += (road[i + 1] - road[i]).Length();
            if (ahead > distance)
                return false;
            var a = Vector2.Normalize(road[i + 1] - road[i]);
            var b = Vector2.Normalize(road[i + 2] - road[i + 1]);
            if (Vector2.Dot(a, b) < sharp && ahead > -10f)
                return true;
        }
        return segment > 0 && along < 10f && Vector2.Dot(Vector2.Normalize(road[segment] - road[segment - 1]), Vector2.Normalize(road[segment + 1] - road[segment])) < sharp;
    }

    private static Vector2 Ahead(IReadOnlyList<Vector2> road, int segment, float along, float distance)
    {
        var left = distance;
        for (var i = segment; i + 1 < road.Count; i++)
        {
            var ab = road[i + 1] - road[i];
            var length = ab.Length();
            var from = i == segment ? along : 0f;
            if (length - from >= left)
                return road[i] + ab / length * (from + left);
            left -= length - from;
        }
        return road[^1] + Vector2.Normalize(road[^1] - road[^2]) * left;
    }
}
