/*
 * Checks both ways a truck and a car can meet in one scene: a car coming up from behind halts
 * short of a standing truck, and a truck that runs into a stopped car loses health. The follower
 * has to be judged first, while the truck still stands; only then does the truck accelerate.
 */
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Traffic;
using DigHaul.Platform.Paths;

namespace DigHaul.Game.Tests.Traffic;

public sealed class TrafficCollisionTests
{
    [Fact]
    public void A_truck_that_runs_into_a_car_takes_damage_and_a_car_behind_a_truck_sees_it_through_its_shell()
    {
        using var scene = new DrivingScene();
        Content.Vehicles.VehiclePrefabs.Truck truck = null!;
        TrafficCar parked = null!;
        TrafficCar follower = null!;
        scene.Build(s =>
        {
            truck = s.Truck(at: new Vector3(0f, 0.1f, 0f));
            TrafficPrefabs.ShowToTraffic(truck.Driver.GameObject);
            parked = TrafficPrefabs.SpawnCar("Parked", CarStyle.Sedan, 0, new PathCurve([new(0, 0, 30), new(0, 0, 200)], closed: false), 0f, 10f, PathWrapMode.Clamp);
            // The path runs along x = 4 and bends to x = 0 by z = -25, so the follower meets the
            // truck from straight behind.
            follower = TrafficPrefabs.SpawnCar("Follower", CarStyle.Van, 1, new PathCurve([new(4, 0, -200), new(4, 0, -40), new(0, 0, -25), new(0, 0, 200)], closed: false), 0f, 10f, PathWrapMode.Clamp);
        });
        parked.Driver.Enabled = false;
        parked.Animator.Speed = 0f;
        truck.Driver.Enabled = true;
        scene.Frames(1);

        // The car coming up behind the standing truck stops short of it.
        scene.Seconds(20f);
        Assert.Equal(0f, follower.Animator.Speed);
        var rear = truck.Driver.Transform.Position.Z - 4.5f;
        Assert.InRange(rear - follower.Root.Transform.Position.Z, 2.5f, 12f);

        var health = scene.Hub.Health;
        truck.Driver.Apply_Accelerate();
        Assert.True(scene.Host.RunUntil(() => health.Health < 100f, 20 * 60), "the truck is damaged by the car it runs into");
        // The wait ends on the first frame below 100, so exactly one Damage_Amount must be gone.
        Assert.Equal(100f - health.Damage_Amount, health.Health);
    }
}
