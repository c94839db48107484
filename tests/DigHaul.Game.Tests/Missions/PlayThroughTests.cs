using System.Numerics;
using DigHaul.Content;
using DigHaul.Content.Autopilot;
using DigHaul.Content.Levels;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Game.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using Xunit.Abstractions;

namespace DigHaul.Game.Tests.Missions;

/// <summary>
/// The first two levels played from a fresh installation the way a player plays them: the menu's
/// play button, then the autopilot with the keys and taps a player uses, from the briefing to the
/// win panel's next button.
/// </summary>
public sealed class PlayThroughTests(ITestOutputHelper output)
{
    [Fact]
    public void Levels_one_and_two_are_won_from_the_menu_and_pay_their_rewards()
    {
        var data = Path.Combine(Path.GetTempPath(), "dighaul-play-" + Guid.NewGuid().ToString("N"));
        using (var game = LevelFixture.Boot(data))
        {
            var d = game.Driver;
            d.Until(() => GameObject.FindObjectOfType<Main_Menu>() is not null, 10f, "reach the main menu");
            d.Tap(GameObject.Find("Button_Play")!);
            // The demo's autopilot: it plays a level, taps Next on the win panel and plays the next.
            var pilot = Autopilot.Install(game.Host.Engine, continueAfterWin: true);
            d.Until(() => pilot.Results.Count >= 1, LevelReader.ReadBuiltIn(1).ParTime + 30f, "win level 1");
            Assert.Equal(AutopilotOutcome.Won, pilot.Results[0].Outcome);
            Assert.Equal(500, SaveKeys.Read(SaveKeys.Current_Money));
            Assert.Equal(1, SaveKeys.Read(SaveKeys.Total_Levels));
            Assert.True(game.GM.Panel_Instructions is null || !game.GM.Panel_Instructions.ActiveInHierarchy);

            d.Until(() => pilot.Results.Count >= 2, LevelReader.ReadBuiltIn(2).ParTime + 60f, "go on to level 2 and win it");
            Assert.Equal(AutopilotOutcome.Won, pilot.Results[1].Outcome);
            Assert.Equal(2, pilot.Results[1].Level);
            Assert.Equal(1050, SaveKeys.Read(SaveKeys.Current_Money));
            Assert.Equal(2, SaveKeys.Read(SaveKeys.Total_Levels));
            output.WriteLine(pilot.Results[0].ToString());
            output.WriteLine(pilot.Results[1].ToString());
            // Nothing on the way failed quietly behind the engine's guard.
            Assert.DoesNotContain(game.Host.Engine.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        }
        // Saved for good: a new run of the game reads the same.
        using (var again = new HeadlessHost(data))
        {
            Assert.Equal(1050, SaveKeys.Read(SaveKeys.Current_Money));
            Assert.Equal(2, SaveKeys.Read(SaveKeys.Total_Levels));
            Assert.Equal(1, SaveKeys.Read(SaveKeys.Instructions_Shown_1));
        }
        Directory.Delete(data, recursive: true);
    }

    /// <summary>Dig two loads into the dumpster beside the road; returns the seconds from the tap on the briefing to the win.</summary>
    internal static double PlayLevel1(LevelFixture game)
    {
        var d = game.Driver;
        game.WaitForBriefing(1);
        d.CloseBriefing();
        var start = Clock.Time;
        var excavator = game.Excavator!;
        d.Until(() => excavator.Enabled, 2f, "start the excavator");
        game.CloseInstructions();
        var dumpster = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        Dig(game, dumpster, new Vector2(0, 24));
        d.Until(() => game.UI.Canvas_Win!.ActiveInHierarchy, 3f, "see the win panel");
        return Clock.Time - start;
    }

    /// <summary>Fill the truck's bed with three loads, then drive the truck down the road to the drop-off.</summary>
    private static double PlayLevel2(LevelFixture game)
    {
        var d = game.Driver;
        game.WaitForBriefing(2);
        d.CloseBriefing();
        var start = Clock.Time;
        d.Until(() => game.Excavator!.Enabled, 2f, "start the excavator");
        game.CloseInstructions();
        var bed = GameObject.FindObjectOfType<Dumpster_Sand_Trigger>()!;
        var truck = bed.Transform.Parent!.GetComponent<Truck_Simulator>()!;
        Dig(game, bed, new Vector2(0, 15));
        d.Until(() => truck.Enabled, 3f, "see the full truck start");
        Assert.False(game.Excavator!.Enabled);
        d.Until(() => GameObject.MainCamera!.GetComponent<Arrow_Targets>()!.Current_Target == 1, 1f, "see the route move on");
        var destination = GameObject.MainCamera!.GetComponent<Arrow_Targets>()!.Targets[1].Position;
        d.Until(() => !truck.IsInvoking("Ignition"), 3f, "hear the truck's engine");
        d.DriveTo(truck.Transform, new Vector2(destination.X, destination.Z), 2f, 60f, excavator: false, stopWhen: () => game.UI.Canvas_Win!.ActiveInHierarchy);
        d.Until(() => game.UI.Canvas_Win!.ActiveInHierarchy, 3f, "see the win panel");
        return Clock.Time - start;
    }

    /// <summary>Drive into the work zone beside the receiver, set the hand brake with its key, and fill the receiver.</summary>
    internal static void Dig(LevelFixture game, Dumpster_Sand_Trigger receiver, Vector2 zone)
    {
        var d = game.Driver;
        var excavator = game.Excavator!;
        d.DriveTo(excavator.Transform, Driver.ParkBeside(receiver.Transform, zone), 1.2f, 120f, excavator: true);
        Assert.True(excavator.Im_HandBrake!.GameObject.ActiveInHierarchy, "the hand-brake button shows in the work zone");
        d.Hold(Key.H);
        d.Let(Key.H);
        game.Host.RunFrames(2);
        var boom = excavator.GetComponent<Excavator_Simulator>()!;
        var bucket = excavator.GetComponentInChildren<Crane_Sand_Trigger>()!;
        d.DigInto(boom, bucket, () => receiver.Transform.Position, () => receiver.Loads >= receiver.Required_Sands, receiver.Required_Sands + 2);
        Assert.Equal(receiver.Required_Sands, receiver.Loads);
    }
}
