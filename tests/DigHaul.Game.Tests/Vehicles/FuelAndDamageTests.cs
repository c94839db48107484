/*
 * Checks the fuel tank and the damage bar that a scene's hub holds, at and around their limits.
 * The constructor builds a truck, confirms that the tank is off until a vehicle runs, and then
 * switches the truck on, which fills it. Tests set an amount directly, run frames or call
 * Decrease_Health, and read the gauge, the warning blinkers and the game's lose reason.
 */
using DigHaul.Content.Vehicles;
using DigHaul.Game.Missions;

namespace DigHaul.Game.Tests.Vehicles;

public sealed class FuelAndDamageTests : IDisposable
{
    private readonly DrivingScene scene = new();

    public FuelAndDamageTests()
    {
        VehiclePrefabs.Truck truck = null!;
        scene.Build(s => truck = s.Truck());
        Assert.False(scene.Hub.Fuel.Enabled);
        truck.Driver.Enabled = true;
        scene.Frames(1);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The needle turns one degree per unit of fuel and starts from 240 when empty: 60 units give
    /// 300, and a full 120 gives 360, which reads as 0.
    /// </summary>
    private static float Needle(DrivingScene s) => s.Hub.Fuel.Fuel_Hand.Transform.LocalEulerAngles.Z;

    [Fact]
    public void The_tank_fills_when_the_first_vehicle_switches_on_and_a_truck_alone_burns_nothing()
    {
        Assert.Equal(120f, scene.Hub.Fuel.Fuel_Amount);
        scene.Seconds(3);
        Assert.Equal(120f, scene.Hub.Fuel.Fuel_Amount);
        Assert.Equal(0f, Needle(scene), 0.01f);
        scene.Hub.Fuel.Fuel_Amount = 60f;
        scene.Frames(1);
        Assert.Equal(300f, Needle(scene), 0.01f);
    }

    /// <summary>
    /// The limit itself does not warn here, unlike the damage bar, which already blinks at exactly
    /// 25.
    /// </summary>
    [Theory]
    [InlineData(25.01f, false)]
    [InlineData(25f, false)]
    [InlineData(24.99f, true)]
    public void Low_fuel_blinks_strictly_below_25(float fuel, bool blinks)
    {
        scene.Hub.Fuel.Fuel_Amount = fuel;
        scene.Frames(2);
        Assert.Equal(blinks, scene.Hub.Fuel.BS.Enabled);
    }

    [Fact]
    public void An_empty_tank_is_reported_once_and_a_fall_below_zero_shows_for_one_frame()
    {
        var fuel = scene.Hub.Fuel;
        // One frame burns more than is left: 0.005 - 0.01 = -0.005. The tank notices the shortfall
        // only on the following frame, when it sets the amount to 0, reports the loss and switches
        // itself off.
        fuel.Fuel_Amount = 0.005f;
        fuel.Generic_Consumption = 0.01f;
        scene.Frames(1);
        Assert.Equal(-0.005f, fuel.Fuel_Amount, 0.0001f);
        Assert.True(fuel.Enabled);
        Assert.Equal(Game_Manager.Lose_Reason.None, scene.Hub.Game.LoseReason);

        scene.Frames(1);
        Assert.Equal(0f, fuel.Fuel_Amount);
        Assert.False(fuel.Enabled);
        Assert.Equal(Game_Manager.Lose_Reason.Fuel, scene.Hub.Game.LoseReason);
        Assert.Equal(240f, Needle(scene), 0.01f);

        // Clearing the reason makes a second report visible; the tank is off by now, so none may
        // come.
        scene.Hub.Game.LoseReason = Game_Manager.Lose_Reason.None;
        scene.Frames(5);
        Assert.Equal(Game_Manager.Lose_Reason.None, scene.Hub.Game.LoseReason);
    }

    [Fact]
    public void Four_knocks_wreck_the_vehicle_and_a_further_knock_reports_the_wreck_again()
    {
        var health = scene.Hub.Health;
        var game = scene.Hub.Game;
        Assert.Equal(30f, health.Damage_Amount);
        var crash = health.Sound_Crash;

        // Health runs 100, 70, 40, 10, -20 over four knocks. The warning starts at 10 and the
        // wreck is reported at -20.
        health.Decrease_Health();
        health.Decrease_Health();
        Assert.Equal(40f, health.Health);
        Assert.False(health.BS.Enabled);
        health.Decrease_Health();
        Assert.Equal(10f, health.Health);
        Assert.True(health.BS.Enabled);
        Assert.Equal(Game_Manager.Lose_Reason.None, game.LoseReason);

        health.Decrease_Health();
        Assert.Equal(-20f, health.Health);
        // The bar's fraction would be -0.2; the image shows an empty bar.
        Assert.Equal(0f, health.Health_Bar.FillAmount);
        Assert.Equal(Game_Manager.Lose_Reason.Health, game.LoseReason);

        game.LoseReason = Game_Manager.Lose_Reason.None;
        // The crash sound is stopped first, so hearing it afterwards proves that the fifth knock
        // played it again. That knock brings the health from -20 to 0 instead of lowering it to
        // -50.
        crash.Stop();
        health.Decrease_Health();
        Assert.Equal(0f, health.Health);
        Assert.True(crash.IsPlaying);
        Assert.Equal(Game_Manager.Lose_Reason.Health, game.LoseReason);
    }

    /// <summary>
    /// The rows leave 26, 25 and 0 after a knock of 30, one on each side of the warning limit and
    /// one exactly at the wreck limit.
    /// </summary>
    [Theory]
    [InlineData(56f, false, false)]
    [InlineData(55f, true, false)]
    [InlineData(30f, true, true)]
    public void Damage_warns_at_25_or_less_and_a_health_of_exactly_0_is_a_wreck(float before, bool blinks, bool wreck)
    {
        var health = scene.Hub.Health;
        health.Health = before;
        health.Decrease_Health();
        Assert.Equal(before - 30f, health.Health);
        Assert.Equal(blinks, health.BS.Enabled);
        Assert.Equal(wreck ? Game_Manager.Lose_Reason.Health : Game_Manager.Lose_Reason.None, scene.Hub.Game.LoseReason);
    }
}
