/*
 * Plays a towing level and a cargo level with the truck's keys through Driver, and judges them by
 * panels, stored coins and the load's position. Each test closes the briefing, waits until the
 * truck is enabled and its pending start-up call has run, and only then drives. The two level 7
 * tests share SiteRoad and differ in how fast they take it, so together they pin down both the
 * careful win and the careless loss.
 */
using System.Numerics;
using DigHaul.Content.Levels;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using Xunit.Abstractions;

namespace DigHaul.Game.Tests.Missions;

/// <summary>The tow and the cargo missions played with the keys, from the tap on the briefing to the result panel.</summary>
public sealed class HaulagePlayTests(ITestOutputHelper output)
{
    /// <summary>Level 7's road from the warehouse yard to the site.</summary>
    private static readonly Vector2[] SiteRoad = [new(-170, 0), new(-100, 0), new(-100, 70), new(30, 70), new(30, 0), new(200, 0)];

    /// <summary>
    /// The job has two stages: reverse until the route moves on to target 1, then follow the depot
    /// road until the win panel shows.
    /// </summary>
    [Fact]
    public void Level_five_is_won_by_backing_onto_the_trailer_and_towing_it_to_the_gate()
    {
        using var level = LevelFixture.Level(5);
        var d = level.Driver;
        d.CloseBriefing();
        // Timing starts once the briefing is closed, so reading it does not count against the par
        // time, while starting the truck does.
        var start = Clock.Time;
        var truck = GameObject.FindObjectOfType<Truck_Simulator>()!;
        d.Until(() => truck.Enabled && !truck.IsInvoking("Start_Engine_Sound"), 5f, "start the truck");
        // W backs the truck up; Driver uses S as its gas.
        d.Hold(Key.W);
        d.Until(() => level.Route.Current_Target == 1, 10f, "back onto the trailer");
        // W must be released before the road is followed, or it would stay pressed against the
        // gas.
        d.LetAll();
        level.Host.RunSeconds(1f);
        d.FollowRoad(truck, TrailerTests.DepotRoad, cruise: 11f, seconds: 120f, corner: 6f, done: () => level.UI.Canvas_Win!.ActiveInHierarchy);
        d.Until(() => level.UI.Canvas_Win!.ActiveInHierarchy, 5f, "see the win panel");
        var took = Clock.Time - start;
        output.WriteLine($"Level 5 won in {took:0} s of game time.");
        // Play goes on for three seconds after the win, so a lose panel that came up late would be
        // caught.
        level.Host.RunSeconds(3f);
        Assert.False(level.UI.Canvas_Lose!.ActiveInHierarchy);
        Assert.Equal(700, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.True(took <= LevelReader.ReadBuiltIn(5).ParTime, $"level 5 took {took:0} s");
        Assert.DoesNotContain(level.Host.Engine.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Level_seven_is_won_with_the_forklift_still_on_the_deck_when_driven_with_care()
    {
        using var level = LevelFixture.Level(7);
        var d = level.Driver;
        d.CloseBriefing();
        var start = Clock.Time;
        var truck = GameObject.FindObjectOfType<Truck_Simulator>()!;
        var forklift = GameObject.FindObjectOfType<Machinary_Drop>()!;
        var meter = DistanceCalculator.Instance!.DangerImage;
        var highest = 0f;
        d.Until(() => truck.Enabled && !truck.IsInvoking("ActivateHandlingObjects"), 5f, "start the truck");
        // The stop condition doubles as a probe: it records the meter's peak while driving, which
        // a single reading at the end could miss.
        d.FollowRoad(truck, SiteRoad, cruise: 12f, seconds: 120f, corner: 7f, done: () =>
        {
            highest = MathF.Max(highest, meter.FillAmount);
            return level.UI.Canvas_Win!.ActiveInHierarchy;
        });
        d.Until(() => level.UI.Canvas_Win!.ActiveInHierarchy, 5f, "see the win panel");
        var took = Clock.Time - start;
        output.WriteLine($"Level 7 won in {took:0} s of game time; the danger meter reached {highest:0.00}.");
        level.Host.RunSeconds(3f);
        Assert.False(level.UI.Canvas_Lose!.ActiveInHierarchy);
        // Still being the truck's child and resting 0.8 to 1.3 above its origin together show that
        // the forklift stayed on the deck.
        Assert.Equal(truck.Transform, forklift.Transform.Parent);
        Assert.InRange(forklift.Transform.LocalPosition.Y, 0.8f, 1.3f);
        // Guards against a meter that never moves, which the other checks would not notice.
        Assert.True(highest > 0.5f, "the meter showed the load's speed");
        Assert.Equal(800, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.True(took <= LevelReader.ReadBuiltIn(7).ParTime, $"level 7 took {took:0} s");
    }

    [Fact]
    public void Level_seven_is_lost_by_a_driver_who_takes_the_bends_at_full_throttle()
    {
        using var level = LevelFixture.Level(7);
        var d = level.Driver;
        d.CloseBriefing();
        var truck = GameObject.FindObjectOfType<Truck_Simulator>()!;
        var forklift = GameObject.FindObjectOfType<Machinary_Drop>()!;
        d.Until(() => truck.Enabled && !truck.IsInvoking("ActivateHandlingObjects"), 5f, "start the truck");
        // An infinite cruise speed means the driver never eases off for speed; the win panel is
        // only the stop condition for a run that wrongly succeeds.
        d.FollowRoad(truck, SiteRoad, cruise: float.PositiveInfinity, seconds: 120f, done: () => level.UI.Canvas_Win!.ActiveInHierarchy);
        // The forklift came off: the truck was stopped where it lay, and the job is lost.
        Assert.False(truck.Enabled);
        // The road reaches x = 30 at its fourth point, so the truck must have stopped before the
        // stretch that leads down to the site.
        Assert.True(truck.Transform.Position.X < 30f, $"the truck got to {truck.Transform.Position} first");
        d.Until(() => level.UI.Canvas_Lose!.ActiveInHierarchy, 3f, "see the lose panel");
        Assert.False(level.UI.Canvas_Win!.ActiveInHierarchy);
        // Uses the lower bound of the careful run's deck height, 0.8, as the line below which the
        // load counts as fallen.
        Assert.True(forklift.Transform.Position.Y < truck.Transform.Position.Y + 0.8f, "the forklift is off the deck");
    }
}
