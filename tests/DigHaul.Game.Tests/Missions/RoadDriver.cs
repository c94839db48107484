using System.Numerics;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.Physics;

namespace DigHaul.Game.Tests.Missions;

/// <summary>
/// A truck driver for roads: it looks a few lengths ahead along the road's line and holds A or D
/// until the front wheels point where it wants, and keeps the speed at a chosen cruise with S
/// (the rough driver holds S down the whole way). It only presses the truck's keys.
/// </summary>
internal sealed class RoadDriver(Driver keys, Truck_Simulator truck)
{
    private Key? steering;
    private Key? pedal;

    /// <summary>The least distance it looks ahead along the road.</summary>
    public float Lookahead { get; init; } = 8f;

    /// <summary>Where the rear axle has been, one point a frame.</summary>
    public List<Vector2> Track { get; } = new();

    /// <summary>
    /// Drives along <paramref name="road"/> at <paramref name="cruise"/> (units a second; infinite:
    /// full throttle), slowing to <paramref name="corner"/> (braking with W) for the bends, until
    /// <paramref name="done"/> or the end of the road, within <paramref name="seconds"/>.
    /// </summary>
    public void Follow(IReadOnlyList<Vector2> road, float cruise, float seconds, Func<bool>? done = null, float corner = float.PositiveInfinity)
    {
        var body = truck.GetComponent<RigidBody>()!;
        keys.Until(() =>
        {
            if (done?.Invoke() == true || !truck.Enabled)
                return true;
            var axle = Axle();
            Track.Add(axle);
            var (at, along, segment) = Nearest(road, axle);
            if (segment == road.Count - 2 && Vector2.Distance(at, road[^1]) < 3f)
                return true;
            var speed = body.Velocity.Length();
            var aim = Ahead(road, segment, along, MathF.Max(Lookahead, speed * 1.2f));
            var heading = MathF.Atan2(truck.Transform.Forward.X, truck.Transform.Forward.Z);
            var to = aim - axle;
            var alpha = Driver.Wrap180((MathF.Atan2(to.X, to.Y) - heading) * EulerMath.Rad2Deg) * EulerMath.Deg2Rad;
            var wheelbase = Vector3.Distance(truck.WC_FL.Transform.Position, truck.WC_RL.Transform.Position);
            var want = Math.Clamp(MathF.Atan2(2f * wheelbase * MathF.Sin(alpha), to.Length()) * EulerMath.Rad2Deg, -truck.Turn_Angle, truck.Turn_Angle);
            Steer(want);
            var goal = BendWithin(road, segment, along, 28f) ? MathF.Min(cruise, corner) : cruise;
            Pedal(speed < goal ? Key.S : speed > goal + 1.5f ? Key.W : null);
            return false;
        }, seconds, $"drive {truck.GameObject.Name} along the road");
        keys.LetAll();
        steering = null;
        pedal = null;
        // Letting go and pressing again in one frame reads as letting go: a frame for the release.
        keys.Host.RunFrames(1);
    }

    // The same for the pedals: letting go of one reads as letting go of both in that frame.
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

    /// <summary>Between the rear wheels, the point a rigid truck turns about.</summary>
    public Vector2 Axle()
    {
        var p = (truck.WC_RL.Transform.Position + truck.WC_RR.Transform.Position) / 2f;
        return new Vector2(p.X, p.Z);
    }

    // A key held turns the wheels to full lock at the truck's steering rate; let go, they come back.
    // Switching straight from one key to the other in one frame reads as letting go, so it lets go first.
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

    /// <summary>Whether a turn of more than 30 degrees lies within <paramref name="distance"/> ahead, or just behind.</summary>
    private static bool BendWithin(IReadOnlyList<Vector2> road, int segment, float along, float distance)
    {
        var ahead = -along;
        for (var i = segment; i + 2 < road.Count; i++)
        {
            ahead += (road[i + 1] - road[i]).Length();
            if (ahead > distance)
                return false;
            var a = Vector2.Normalize(road[i + 1] - road[i]);
            var b = Vector2.Normalize(road[i + 2] - road[i + 1]);
            if (Vector2.Dot(a, b) < MathF.Cos(30f * EulerMath.Deg2Rad) && ahead > -10f)
                return true;
        }
        return segment > 0 && along < 10f && Vector2.Dot(Vector2.Normalize(road[segment] - road[segment - 1]), Vector2.Normalize(road[segment + 1] - road[segment])) < MathF.Cos(30f * EulerMath.Deg2Rad);
    }

    private static (Vector2 At, float Along, int Segment) Nearest(IReadOnlyList<Vector2> road, Vector2 p)
    {
        var best = (At: road[0], Along: 0f, Segment: 0);
        var bestDistance = float.MaxValue;
        for (var i = 0; i + 1 < road.Count; i++)
        {
            var a = road[i];
            var ab = road[i + 1] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            var q = a + ab * t;
            var d = Vector2.Distance(p, q);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = (q, t * ab.Length(), i);
            }
        }
        return best;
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
