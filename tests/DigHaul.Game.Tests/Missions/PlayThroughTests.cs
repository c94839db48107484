using System.Numerics;
using DigHaul.Content;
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
/// play button, the briefing tapped away, the machines driven with their keys and the hand-brake
/// key, and the win panel's next button.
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

            var par1 = PlayLevel1(game);
            Assert.Equal(500, SaveKeys.Read(SaveKeys.Current_Money));
            Assert.Equal(1, SaveKeys.Read(SaveKeys.Total_Levels));
            Assert.True(par1 <= LevelReader.ReadBuiltIn(1).ParTime, $"level 1 took {par1:0} s");

            d.Tap(GameObject.Find("Button_Next")!);
            var par2 = PlayLevel2(game);
            Assert.Equal(1050, SaveKeys.Read(SaveKeys.Current_Money));
            Assert.Equal(2, SaveKeys.Read(SaveKeys.Total_Levels));
            Assert.True(par2 <= LevelReader.ReadBuiltIn(2).ParTime, $"level 2 took {par2:0} s");
            output.WriteLine($"Level 1 won in {par1:0} s of game time, level 2 in {par2:0} s.");

            // Level 3 is not in this build yet: Next says so instead of failing.
            d.Tap(GameObject.Find("Button_Next")!);
            d.Until(() => Loading_Manager.Instance!.Coming_Soon!.ActiveSelf, 5f, "see the coming-soon panel");
            Assert.Equal(3, Engine.Current.Scenes.ActiveIndex);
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
        var r = receiver.Transform.Position;
        var park = new Vector2(r.X, r.Z) + Vector2.Normalize(zone - new Vector2(r.X, r.Z)) * Driver.Reach;
        d.DriveTo(excavator.Transform, park, 1.2f, 120f, excavator: true);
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
