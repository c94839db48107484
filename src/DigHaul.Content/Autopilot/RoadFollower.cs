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
    /// <summary>Adds the way along <paramref name="road"/> from the point <paramref name="start"/> to <paramref name="end"/>, in either direction, both ends included.</summary>
    public static void Along(IReadOnlyList<Vector2> road, (Vector2 At, float Along, int Segment, float Distance) start,
        (Vector2 At, float Along, int Segment, float Distance) end, List<Vector2> into)
    {
        into.Add(start.At);
        if (start.Segment < end.Segment || (start.Segment == end.Segment && start.Along <= end.Along))
        {
            for (var i = start.Segment + 1; i <= end.Segment; i++)
                into.Add(road[i]);
        }
        else
        {
            for (var i = start.Segment; i > end.Segment; i--)
                into.Add(road[i]);
        }
        into.Add(end.At);
    }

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
            // From a site track, along it onto the road first.
            path.AddRange(RoadJoin.Along(level, road, from));
            Along(road, Nearest(road, path[^1]), Nearest(road, destination), path);
        }
        else
        {
            // Off-road, the checkpoints mark the way.
            path.AddRange(level.Checkpoints.Select(c => LevelTerrain.At(c.At)));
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
/// close in front, and lets go of one key a frame before pressing the other. It only presses
/// keys, through the hands it is given: the autopilot's, or a test's scripted input.
/// </summary>
internal sealed class RoadFollower(Action<Key> hold, Action<Key> let, Action letAll, Truck_Simulator truck)
{
    private Key? steering;
    private Key? pedal;

    public RoadFollower(Autopilot keys, Truck_Simulator truck)
        : this(keys.Hold, keys.Let, keys.LetAll, truck)
    {
    }

    public float Lookahead { get; init; } = 8f;

    public float Cruise { get; init; } = 12f;

    public float Corner { get; init; } = 7f;

    /// <summary>Brakes in short dabs instead of holding the brake down.</summary>
    public bool Gentle { get; init; }

    public IEnumerable Follow(IReadOnlyList<Vector2> road)
    {
        var body = truck.GetComponent<RigidBody>()!;
        var starts = new float[road.Count];
        for (var i = 1; i < road.Count; i++)
            starts[i] = starts[i - 1] + Vector2.Distance(road[i - 1], road[i]);
        while (truck.Enabled)
        {
            var axle = Axle();
            var (_, along, segment, _) = RoadPath.Nearest(road, axle);
            if (segment == road.Count - 2 && Vector2.Distance(axle, road[^1]) < 3f)
                break;
            var speed = body.Velocity.Length();
            var heading = MathF.Atan2(truck.Transform.Forward.X, truck.Transform.Forward.Z);
            var (oncoming, facing, behind) = Traffic(road, starts, segment, along, axle);
            var aim = Ahead(road, segment, along, MathF.Max(Lookahead, speed * 1.2f), oncoming * KeepAside);
            var to = aim - axle;
            var alpha = AutopilotPlan.Wrap180((MathF.Atan2(to.X, to.Y) - heading) * EulerMath.Rad2Deg) * EulerMath.Deg2Rad;
            var wheelbase = Vector3.Distance(truck.WC_FL.Transform.Position, truck.WC_RL.Transform.Position);
            var want = Math.Clamp(MathF.Atan2(2f * wheelbase * MathF.Sin(alpha), to.Length()) * EulerMath.Rad2Deg, -truck.Turn_Angle, truck.Turn_Angle);
            Steer(want);
            var bend = BendWithin(road, segment, along, 28f);
            var goal = bend ? MathF.Min(Cruise, Corner) : Cruise;
            if (behind is { } gap)
                goal = MathF.Min(goal, MathF.Max(0f, (gap - FollowGap) * 0.7f));
            if (facing)
                goal = MathF.Min(goal, 2f);
            // Round a bend slowly while a car comes the other way, as a long rig swings wide out of
            // it; but only by easing off: braking hard for it would tear a weak hitch.
            var ease = bend && oncoming != 0f ? MathF.Min(goal, OncomingCorner) : goal;
            Key? press = speed < ease ? Key.S : speed > goal + 1.5f ? Key.W : null;
            // A gentle driver brakes in short dabs, so a weak hitch never feels a full stop.
            if (press == Key.W && Gentle && Clock.Time % 0.3 > 0.05)
                press = null;
            Pedal(press);
            yield return null;
        }
        letAll();
        steering = null;
        pedal = null;
        yield return null;
    }

    /// <summary>How far from the centre line, away from a car coming the other way, the truck keeps while it passes.</summary>
    public float KeepAside { get; init; } = 1.2f;

    /// <summary>The speed for a bend while a car comes the other way, units a second.</summary>
    public float OncomingCorner { get; init; } = 4f;

    /// <summary>From the rear axle to the middle of a car ahead, where the truck stands behind it: a few units bumper to bumper.</summary>
    public float FollowGap { get; init; } = 12f;

    /// <summary>
    /// What the traffic asks of the truck, measured along the line it follows (so a car round a
    /// bend ahead is still ahead): on which side a car comes the other way within 40 units, the
    /// nearest of them (+1 on the left: keep right of the centre line; -1 on the right, where
    /// the traffic keeps left: keep left; 0 for none); whether one comes the other way in the
    /// truck's own width within 16 units (creep on, still moving aside, as the car waits for it); and how far ahead
    /// is the nearest car going the same way in the truck's width (follow it at a gap that
    /// closes to <see cref="FollowGap"/>, gently enough for a trailer to keep its hitch).
    /// </summary>
    private static (float Oncoming, bool Facing, float? Behind) Traffic(IReadOnlyList<Vector2> road, float[] starts, int segment, float along, Vector2 axle)
    {
        var mine = starts[segment] + along;
        var myOffset = Offset(road, segment, axle);
        var (oncoming, facing) = (0f, false);
        var nearest = float.MaxValue;
        float? behind = null;
        foreach (var car in GameObject.FindGameObjectsWithTag(Tags.AI_Vehicle))
        {
            var p = AutopilotPlan.Flat(car.Transform.Position);
            if (Vector2.DistanceSquared(p, axle) > 60f * 60f)
                continue;
            var near = RoadPath.Nearest(road, p);
            if (near.Distance > 10f)
                continue;
            var ahead = starts[near.Segment] + near.Along - mine;
            var across = Offset(road, near.Segment, p) - myOffset;
            var side = MathF.Abs(across);
            var way = Vector2.Normalize(road[near.Segment + 1] - road[near.Segment]);
            var towards = Vector2.Dot(AutopilotPlan.Flat(car.Transform.Forward), way) < -0.5f;
            if (towards && ahead is > 0f and < 40f && side < 8f && ahead < nearest)
                (nearest, oncoming) = (ahead, across < 0f ? 1f : -1f);
            // Coming the other way, a car is in the way a little further out: the rig may be at an angle to the road.
            if (side >= (towards ? 3.2f : 2.6f) || ahead is <= 2f or >= 36f)
                continue;
            if (towards && ahead < 16f)
                facing = true;
            else if (!towards)
                behind = MathF.Min(behind ?? ahead, ahead);
        }
        return (oncoming, facing, behind);
    }

    /// <summary>How far right of the line's <paramref name="segment"/> a point lies (negative: left).</summary>
    private static float Offset(IReadOnlyList<Vector2> road, int segment, Vector2 p)
    {
        var along = Vector2.Normalize(road[segment + 1] - road[segment]);
        return Vector2.Dot(p - road[segment], Right(along));
    }

    private void Pedal(Key? key)
    {
        if (key == pedal)
            return;
        if (pedal is { } held)
        {
            let(held);
            pedal = null;
            return;
        }
        if (key is { } press)
            hold(press);
        pedal = key;
    }

    private Vector2 Axle() => RearAxle(truck);

    /// <summary>Between the rear wheels, the point a rigid truck turns about.</summary>
    public static Vector2 RearAxle(Truck_Simulator truck)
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
            let(held);
            steering = null;
            return;
        }
        if (key is { } press)
            hold(press);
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

    /// <summary>The point <paramref name="distance"/> further along the line, moved <paramref name="right"/> to the right of it.</summary>
    private static Vector2 Ahead(IReadOnlyList<Vector2> road, int segment, float along, float distance, float right)
    {
        var left = distance;
        for (var i = segment; i + 1 < road.Count; i++)
        {
            var ab = road[i + 1] - road[i];
            var length = ab.Length();
            var from = i == segment ? along : 0f;
            if (length - from >= left)
                return road[i] + ab / length * (from + left) + Right(ab / length) * right;
            left -= length - from;
        }
        var last = Vector2.Normalize(road[^1] - road[^2]);
        return road[^1] + last * left + Right(last) * right;
    }

    /// <summary>The right of a direction on the ground (x east, y north).</summary>
    private static Vector2 Right(Vector2 along) => new(along.Y, -along.X);
}
