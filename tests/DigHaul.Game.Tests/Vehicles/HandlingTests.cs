/*
 * Measures how a vehicle design drives and holds the figures to broad ranges. Measure runs one
 * truck through a fixed sequence on a flat road 3000 units in size: full throttle, coasting, full
 * lock at cruise and a slow circle. Each stage starts from the motion the previous one left, so
 * their order and lengths affect the results. The figures also go to the test output, which helps
 * when a design value is being tuned.
 */
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Vehicles;
using Xunit.Abstractions;

namespace DigHaul.Game.Tests.Vehicles;

/// <summary>How the designer values make the vehicles drive, measured on a long flat road.</summary>
public sealed class HandlingTests(ITestOutputHelper output)
{
    /// <summary>
    /// Distances are in world units, times in seconds and angles in degrees. LowestUp is the
    /// smallest vertical part of the truck's up direction: 1 is upright and 0 is lying on its side.
    /// </summary>
    private sealed record Figures(float TopSpeed, float ZeroToCruise, float CoastDistance, float CoastTime, float LowestUp, float TurnedAtCruise, float TurningCircle);

    private Figures Measure(string name, VehicleModel model, VehicleDesign design)
    {
        using var scene = new DrivingScene();
        VehiclePrefabs.Truck truck = null!;
        scene.Build(s => truck = s.Truck(name, design: design, model: model), "Road", size: 3000f);
        var driver = truck.Driver;
        var body = truck.Body;
        driver.Enabled = true;
        scene.Seconds(1f);

        // Top speed: what the truck holds after half a minute of full throttle.
        driver.Apply_Accelerate();
        var speeds = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            scene.Seconds(0.1f);
            speeds.Add(body.Velocity.Length());
        }
        // The last sample is taken as the top speed, not the highest, so a short peak does not
        // count.
        var top = speeds[^1];
        // Samples are taken at the end of each 0.1 second step, hence the + 1: index 79 means 8
        // seconds. FindIndex has a match, since the last sample is the top speed itself.
        var zeroToCruise = (speeds.FindIndex(v => v >= 0.9f * top) + 1) * 0.1f;

        driver.No_Force();
        var coastFrom = driver.Transform.Position;
        var coastTime = 0f;
        // The 60 second cap ends the loop even if the truck never slows to 0.1; the tests then
        // fail on their limit of 20 seconds.
        while (body.Velocity.Length() > 0.1f && coastTime < 60f)
        {
            scene.Seconds(0.1f);
            coastTime += 0.1f;
        }
        var coast = Vector3.Distance(coastFrom, driver.Transform.Position);

        // Full lock at cruising speed for four seconds.
        driver.Apply_Accelerate();
        // The truck has just coasted to a stop, so it needs this run to be back at cruise before
        // the wheel is turned.
        scene.Seconds(25f);
        var cruiseHeading = driver.Transform.EulerAngles.Y;
        driver.Turn_Right();
        var lowestUp = 1f;
        for (var i = 0; i < 80; i++)
        {
            scene.Seconds(0.05f);
            lowestUp = MathF.Min(lowestUp, driver.Transform.Up.Y);
        }
        // Adding 360 before the remainder keeps the result from going negative when the heading
        // passes 0: from 350 to 20 gives 30.
        var turnedAtCruise = (driver.Transform.EulerAngles.Y - cruiseHeading + 360f) % 360f;

        // Turning circle: full lock at walking pace, throttle eased on and off to hold about 3 units a second.
        driver.No_Force();
        driver.Go_Streight();
        scene.Seconds(30f);
        driver.Turn_Right();
        var path = new List<Vector3>();
        for (var i = 0; i < 1200; i++)
        {
            if (body.Velocity.Length() < 3f)
                driver.Apply_Accelerate();
            else
                driver.No_Force();
            scene.Frames(1);
            // The first 600 frames let the truck settle into its turn and are left out of the
            // path.
            if (i >= 600)
                path.Add(driver.Transform.Position);
        }
        // The circle is the longer side of the box around the recorded positions.
        var circle = MathF.Max(path.Max(p => p.X) - path.Min(p => p.X), path.Max(p => p.Z) - path.Min(p => p.Z));

        var figures = new Figures(top, zeroToCruise, coast, coastTime, lowestUp, turnedAtCruise, circle);
        output.WriteLine($"{name}: top speed {top:F1} units/s (Speed {2 * top:F1}), 0 to 90% of it {zeroToCruise:F1} s, " +
                         $"coasts {coast:F0} units in {coastTime:F1} s, turning circle {circle:F1}, full lock at cruise turns {turnedAtCruise:F0} degrees in 4 s with the lowest up {lowestUp:F2}");
        return figures;
    }

    [Fact]
    public void A_dump_truck_winds_up_slowly_to_a_cruise_coasts_to_a_stop_and_corners_at_cruise_without_rolling()
    {
        var f = Measure("Dump_Truck", DumpTruckModel.Build(), VehicleDesign.DumpTruck);
        Assert.InRange(f.TopSpeed, 12f, 20f);
        Assert.InRange(f.ZeroToCruise, 6f, 14f);
        Assert.InRange(f.CoastDistance, 20f, 80f);
        Assert.True(f.CoastTime < 20f);
        Assert.True(f.LowestUp > 0.8f);
        Assert.True(f.TurnedAtCruise > 45f, "at cruise a full lock still turns the truck, not just slides it");
        Assert.InRange(f.TurningCircle, 12f, 26f);
    }

    [Theory]
    [InlineData("Doser")]
    [InlineData("Forklift")]
    public void The_special_machines_are_slower_than_a_truck_and_stay_upright(string name)
    {
        // The name matters besides the model: a truck named as a dozer or forklift drives as a
        // special machine, with a reduced forward pull.
        var model = name == "Doser" ? DozerModel.Build() : ForkliftModel.Build();
        var f = Measure(name, model, VehicleDesign.SpecialMachine);
        Assert.InRange(f.TopSpeed, 2f, 9f);
        Assert.True(f.LowestUp > 0.8f);
        Assert.True(f.CoastTime < 20f);
    }
}
