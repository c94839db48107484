using System.Numerics;
using DigHaul.Content.Autopilot;
using DigHaul.Game.Vehicles;

namespace DigHaul.Game.Tests.Missions;

/// <summary>The tests' trucks drive along roads as the autopilot does, with the test's own keys and speeds.</summary>
internal static class RoadDriving
{
    /// <summary>
    /// Drives <paramref name="truck"/> along <paramref name="road"/> at <paramref name="cruise"/>
    /// (units a second; infinite: S held the whole way), slowing to <paramref name="corner"/> for
    /// the bends (infinite: not at all), until <paramref name="done"/> or the end of the road,
    /// within <paramref name="seconds"/>.
    /// </summary>
    public static void FollowRoad(this Driver keys, Truck_Simulator truck, IReadOnlyList<Vector2> road, float cruise, float seconds,
        Func<bool>? done = null, float corner = float.PositiveInfinity)
    {
        var steps = new RoadFollower(keys.Hold, keys.Let, keys.LetAll, truck) { Cruise = cruise, Corner = corner }.Follow(road).GetEnumerator();
        keys.Until(() => done?.Invoke() == true || !steps.MoveNext(), seconds, $"drive {truck.GameObject.Name} along the road");
        keys.LetAll();
        // Letting go and pressing again in one frame reads as letting go: a frame for the release.
        keys.Host.RunFrames(1);
    }

    /// <summary>Between the rear wheels, where the follower measures the truck's place on the road.</summary>
    public static Vector2 Axle(Truck_Simulator truck) => RoadFollower.RearAxle(truck);
}
