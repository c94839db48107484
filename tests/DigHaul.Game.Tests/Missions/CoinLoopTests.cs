/*
 * Plays one save through the whole coin economy in a single headless run, so every balance depends
 * on the steps before it. The main test wins level 1, runs level 2 out of fuel, shops in the
 * garage and starts level 2 again to see the bought finishes. WatchToTheEnd serves each rewarded
 * video on the way, and Coins reads the stored balance after each step. Moving or dropping a step
 * shifts every later amount.
 */
using DigHaul.Game.Ads;
using DigHaul.Game.Flow;
using DigHaul.Game.Store;
using DigHaul.Game.Tests.Ads;
using DigHaul.Game.Tests.Store;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Ads;
using DigHaul.Platform.UI;
using Xunit;

namespace DigHaul.Game.Tests.Missions;

/// <summary>Every coin path of the game, played as a player with the desktop's videos.</summary>
public sealed class CoinLoopTests
{
    /// <summary>
    /// The balance runs 500, 1000 after doubling, 1200 at the lose panel, 200 after the truck, 1200
    /// after two free-coin videos and 200 after the excavator.
    /// </summary>
    [Fact]
    public void Win_double_lose_continue_earn_buy_select_and_drive_the_new_finishes()
    {
        // A fresh folder name per run keeps coins and purchases of other runs out of the expected
        // balances.
        var data = Path.Combine(Path.GetTempPath(), "dighaul-coins-" + Guid.NewGuid().ToString("N"));
        // The block form matters: the game is disposed at its end, before the folder it was booted
        // with is deleted.
        using (var game = LevelFixture.Boot(data))
        {
            var host = game.Host;
            var d = game.Driver;
            ((DesktopAdPlatform)host.Engine.Services.Ads).Settings = new AdSettings { LoadSeconds = 0 };
            d.Until(() => GameObject.FindObjectOfType<Main_Menu>() is not null, 10f, "reach the main menu");
            d.Tap(GameObject.Find("Button_Play")!);

            PlayThroughTests.PlayLevel1(game);
            Assert.Equal(500, Coins);
            WatchToTheEnd(host, game.UI.Canvas_Win!.Transform.Find("Box/Button_DoubleReward")!.GameObject);
            Assert.Equal(1000, Coins);
            Assert.Equal("Mission Reward : $1000", game.UI.T_Current_Reward!.Value);
            // The reward can be doubled only once, so the button must be dead after its video.
            Assert.False(game.GM.ButtonDoubleR.GetComponent<CanvasGroup>()!.Interactable);

            d.Tap(GameObject.Find("Button_Next")!);
            game.WaitForBriefing(2);
            d.CloseBriefing();
            d.Until(() => game.Excavator!.Enabled, 2f, "start the excavator");
            game.CloseInstructions();
            // The tank runs dry.
            game.FM.Fuel_Amount = 0f;
            d.Until(() => game.UI.Canvas_Lose!.ActiveInHierarchy, 2f, "see the lose panel");
            Assert.Equal(1200, Coins);
            WatchToTheEnd(host, game.GM.ButtonContinue);
            Assert.False(game.UI.Canvas_Lose!.ActiveInHierarchy);
            // Frames go on running after the refill, so the tank is checked against a range and
            // not exactly 120.
            Assert.InRange(game.FM.Fuel_Amount, 119f, 120f);
            Assert.NotEqual(Level_Result.NoVideo, game.Hub.GetComponent<Level_Result>()!.T_Continue!.Value);

            d.Tap(GameObject.Find("Button_Pause")!);
            d.Tap(game.UI.Canvas_Pause!.Transform.Find("Box/Button_Store")!.GameObject);
            d.Until(() => Store_Script.Instance is { IsAlive: true }, 10f, "open the garage");
            var store = Store_Script.Instance!;
            d.Tap(GameObject.Find("Button_Truck_Next")!);
            d.Tap(GameObject.Find("Button_Buy_Truck")!);
            d.Tap(GameObject.Find("Button_Select_Truck")!);
            Assert.Equal(200, Coins);
            d.Tap(GameObject.Find("Button_Excavator_Next")!);
            d.Tap(GameObject.Find("Button_Buy_Excavator")!);
            // With 200 coins left the purchase must be refused; the popup is closed before the
            // next button is tapped.
            Assert.True(store.PopupNoMoney.ActiveInHierarchy);
            d.Tap(store.PopupNoMoney.Transform.Find("Box/Button_Close")!.GameObject);
            d.Tap(GameObject.Find("Button_Other")!);
            // Two videos at 500 coins each lift 200 to 1200, enough for the excavator's 1000.
            for (var i = 0; i < 2; i++)
            {
                WatchToTheEnd(host, GameObject.Find("Button_Free_Coins")!);
                d.Tap(GameObject.Find("Panel_Reward_OK")!.Transform.Find("Box/Button_OK")!.GameObject);
            }
            Assert.Equal(1200, Coins);
            d.Tap(GameObject.Find("Button_Vehicle")!);
            d.Tap(GameObject.Find("Button_Buy_Excavator")!);
            d.Tap(GameObject.Find("Button_Select_Excavator")!);
            Assert.Equal(200, Coins);

            d.Tap(GameObject.Find("Button_Menu")!);
            d.Until(() => GameObject.FindObjectOfType<Main_Menu>() is not null, 10f, "reach the main menu");
            GameObject.FindObjectOfType<Main_Menu>()!.On_Level_Clicked(2);
            game.WaitForBriefing(2);
            StoreTests.AssertPainted(finish: 1, colour: 1);
            Assert.DoesNotContain(host.Engine.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        }
        Directory.Delete(data, recursive: true);
    }

    private static int Coins => SaveKeys.Read(SaveKeys.Current_Money);

    /// <summary>Clicks a video button (again, if no video was ready) until the showcase plays, then watches it to its end.</summary>
    private static void WatchToTheEnd(HeadlessHost host, GameObject button)
    {
        var driver = new Driver(host);
        var opened = AdsIAPBridge.Videos_Opened;
        ShowcaseTests.Wait(host, () =>
        {
            // Taps again only while no new video has opened; a second tap after that could land on
            // something else.
            if (ShowcaseTests.Playing is null && AdsIAPBridge.Videos_Opened == opened)
                driver.Tap(button);
            return ShowcaseTests.Playing is not null;
        }, "start a video");
        // The log keeps the lines of earlier videos, so their count must pass the number opened
        // before: with two already watched, the third closing line ends the wait.
        ShowcaseTests.Wait(host, () => ShowcaseTests.Playing is null && host.Engine.Log.Lines.Count(l => l == "HandleRewardedAdClosed event received") > opened, "watch the video to its end", 30);
        host.RunFrames(2);
    }
}
