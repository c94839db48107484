/*
 * Drives single levels to their endings (loss, win, pause and every exit from pause) and checks
 * the panels shown and the money and progress saved. Each test builds its own LevelFixture and
 * calls StartMission before it changes anything, since the fixture stops at the briefing. Endings
 * are forced by writing fuel or health or by calling Mission_Completed, while buttons are pressed
 * through the fixture's Driver. Rewarded videos take two steps: the tap sets
 * AdsIAPBridge.rewardType, then the test calls CallBackVideoWatched itself to grant the reward.
 * Results are read back through SaveKeys.
 */
using DigHaul.Game.Ads;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Input;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.Missions;

public sealed class MissionEndTests
{
    [Fact]
    public void An_empty_tank_and_a_wreck_each_pay_the_loss_and_record_why()
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();

        // Writing the field only empties the tank; the loss is noticed while frames run, hence the
        // two frames. Knocks need none, because the reason is checked straight after
        // Decrease_Health.
        level.FM.Fuel_Amount = 0f;
        level.Host.RunFrames(2);
        Assert.Equal(Game_Manager.Lose_Reason.Fuel, level.GM.LoseReason);
        Assert.True(level.UI.Canvas_Lose!.ActiveInHierarchy);
        Assert.False(level.UI.Canvas_In_Game!.ActiveSelf);
        Assert.Equal(200, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.Equal("Mission Reward : $200", level.UI.T_Current_Reward!.Value);

        for (var knock = 0; knock < 4; knock++)
            level.HM.Decrease_Health();
        Assert.Equal(Game_Manager.Lose_Reason.Health, level.GM.LoseReason);
        // A further knock reports the wreck again, and every report pays.
        level.HM.Decrease_Health();
        // Three losses at 200 each: the empty tank, the wreck reached by the fourth knock, and the
        // extra knock. Progress stays at 0 because a loss completes no level.
        Assert.Equal(600, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.Equal(0, SaveKeys.Read(SaveKeys.Total_Levels));
    }

    /// <summary>
    /// The three reasons cover both refills and the case that gets neither. Each case causes
    /// exactly one loss, so the money must read 200 both before and after the continue.
    /// </summary>
    [Theory]
    [InlineData(Game_Manager.Lose_Reason.Fuel)]
    [InlineData(Game_Manager.Lose_Reason.Health)]
    [InlineData(Game_Manager.Lose_Reason.None)]
    public void The_continue_reward_refills_what_the_last_failure_names_and_keeps_the_loss_paid(Game_Manager.Lose_Reason reason)
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();
        level.Host.RunSeconds(1f);
        // Fuel and health both start low, so a refill of the wrong one would show as well as a
        // missing one. The bar is set to match the health by hand, giving the later check for a
        // full bar something to detect.
        level.FM.Fuel_Amount = 20f;
        level.HM.Health = 10f;
        level.HM.Health_Bar.FillAmount = 0.1f;
        switch (reason)
        {
            case Game_Manager.Lose_Reason.Fuel:
                level.FM.Fuel_Amount = 0f;
                level.Host.RunFrames(2);
                break;
            case Game_Manager.Lose_Reason.Health:
                // With only 10 health left, one knock is enough to wreck the vehicle.
                level.HM.Decrease_Health();
                break;
            default:
                // A failure that records no reason: refusing the offer of help closes it and fails the mission.
                level.CloseInstructions();
                level.GM.Show_Prompt_Fuel();
                level.Driver.Tap(level.GM.Panel_Fuel.Transform.Find("Buttons/Button_No")!.GameObject);
                Assert.False(level.GM.Panel_Fuel.ActiveSelf);
                Assert.True(level.UI.Canvas_Lose!.ActiveInHierarchy);
                break;
        }
        Assert.Equal(200, SaveKeys.Read(SaveKeys.Current_Money));

        level.Driver.Tap(level.GM.ButtonContinue);
        // The tap only selects reward 2, the continue; nothing is restored until the callback on
        // the next line.
        Assert.Equal(2, AdsIAPBridge.rewardType);
        AdsIAPBridge.CallBackVideoWatched();
        level.Host.RunFrames(2);

        Assert.False(level.UI.Canvas_Lose!.ActiveSelf);
        Assert.True(level.UI.Canvas_In_Game!.ActiveSelf);
        Assert.True(level.UI.Canvas_Controls!.ActiveSelf);
        Assert.Equal(0.6f, level.GM.ButtonContinue.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(level.GM.ButtonContinue.GetComponent<CanvasGroup>()!.Interactable);
        Assert.False(level.GM.ButtonContinue.GetComponent<ShineScript>()!.Enabled);
        // The reason outlives the continue, and the 200 already paid is neither taken back nor
        // paid again.
        Assert.Equal(reason, level.GM.LoseReason);
        Assert.Equal(200, SaveKeys.Read(SaveKeys.Current_Money));
        var fuelRefilled = reason == Game_Manager.Lose_Reason.Fuel;
        var healthRefilled = reason == Game_Manager.Lose_Reason.Health;
        // Comparing two booleans tests both directions: in the Health case fuel must not be above
        // 119, in the Fuel case it must be. The limit sits just under a full tank of 120 because
        // burning resumes during the two frames after the grant.
        Assert.Equal(fuelRefilled, level.FM.Fuel_Amount > 119f);
        // Burning goes on: restarted after an empty tank, never stopped otherwise.
        Assert.True(level.FM.Enabled);
        Assert.Equal(healthRefilled, level.HM.Health == 100f);
        Assert.Equal(healthRefilled, level.HM.Health_Bar.FillAmount == 1f);
    }

    [Fact]
    public void A_win_pays_once_even_when_completed_again_and_the_double_reward_pays_at_each_grant()
    {
        using var level = LevelFixture.Level(2);
        level.StartMission();
        // Both completions come before any frame runs, so the guard against paying twice has to
        // work at once. Ten frames with Space held then give a repeat win time to show.
        level.GM.Mission_Completed();
        level.GM.Mission_Completed();
        level.Driver.Hold(Key.Space);
        level.Host.RunFrames(10);
        level.Driver.Let(Key.Space);

        Assert.True(level.UI.Canvas_Win!.ActiveInHierarchy);
        Assert.Equal(550, SaveKeys.Read(SaveKeys.Current_Money));
        // Progress takes the number of the level won, not a count of wins: this is the only win
        // here, yet 2 is saved.
        Assert.Equal(2, SaveKeys.Read(SaveKeys.Total_Levels));
        Assert.Single(level.Host.Engine.Log.Lines, l => l == "On Win");
        // The text is matched exactly, including its two trailing spaces, which the doubled label
        // below does not have.
        Assert.Equal("Mission Reward : $550  ", level.UI.T_Current_Reward!.Value);

        level.Driver.Tap(level.GM.ButtonDoubleR);
        Assert.Equal(1, AdsIAPBridge.rewardType);
        AdsIAPBridge.CallBackVideoWatched();
        Assert.Equal(1100, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.Equal("Mission Reward : $1100", level.UI.T_Current_Reward!.Value);
        Assert.False(level.GM.ButtonDoubleR.GetComponent<CanvasGroup>()!.Interactable);
        // A second grant for the greyed button still pays.
        AdsIAPBridge.CallBackVideoWatched();
        // The win and two grants pay 550 each, so 3 x 550 = 1650. The label stays at 1100 because
        // it shows the doubled reward, not the total paid.
        Assert.Equal(1650, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.Equal("Mission Reward : $1100", level.UI.T_Current_Reward!.Value);
    }

    [Fact]
    public void Replaying_a_completed_level_pays_again_and_leaves_the_progress()
    {
        using var level = LevelFixture.Level(1);
        // Saved progress is put ahead of level 1 before the win, so a win that simply stored its
        // own level number would pull it back from 4 to 1.
        SaveKeys.WriteAndSave(SaveKeys.Total_Levels, 4);
        level.StartMission();
        level.GM.Mission_Completed();
        Assert.Equal(4, SaveKeys.Read(SaveKeys.Total_Levels));
        Assert.Equal(500, SaveKeys.Read(SaveKeys.Current_Money));
    }

    [Fact]
    public void The_rate_prompt_comes_at_every_third_win_until_it_is_answered()
    {
        // All seven games share one data folder, so the count of wins carries over from one to the
        // next. Each level is disposed at the end of its loop pass, before the next one opens the
        // folder.
        var data = Path.Combine(Path.GetTempPath(), "dighaul-rate-" + Guid.NewGuid().ToString("N"));
        var shownAt = new List<int>();
        for (var win = 1; win <= 7; win++)
        {
            using var level = LevelFixture.Level(1, data);
            level.StartMission();
            level.GM.Mission_Completed();
            var prompt = level.UI.RUC!;
            if (prompt.Is_Shown)
            {
                // Button_MayBe at win 3 leaves the prompt due again at win 6, where Button_No is
                // tapped. Wins 1, 2, 4, 5 and 7 must show nothing.
                shownAt.Add(win);
                Assert.True(prompt.C_RateUs.GetComponent<GraphicRaycaster>()!.Enabled);
                if (win == 3)
                    level.Driver.Tap(prompt.C_RateUs.Transform.Find("Box/Button_MayBe")!.GameObject);
                else
                    level.Driver.Tap(prompt.C_RateUs.Transform.Find("Box/Button_No")!.GameObject);
                Assert.False(prompt.Is_Shown);
            }
        }
        Assert.Equal([3, 6], shownAt);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Pause_stops_game_time_and_resume_starts_it()
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();
        var pause = level.UI.Canvas_In_Game!.Transform.Find("Button_Pause")!.GameObject;
        level.Driver.Tap(pause);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.True(level.UI.Canvas_Pause!.ActiveInHierarchy);
        Assert.False(level.UI.Canvas_Controls!.ActiveSelf);
        Assert.Equal(0, DistanceCalculator.Instance!.GetComponent<Canvas>()!.SortingOrder);
        // Read after the pause, then compared exactly: the host keeps running frames for a second,
        // but game time must not move at all.
        var time = Clock.Time;
        level.Host.RunSeconds(1f);
        Assert.Equal(time, Clock.Time);

        level.Driver.Tap(level.UI.Canvas_Pause!.Transform.Find("Box/Button_Resume")!.GameObject);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.False(level.UI.Canvas_Pause!.ActiveSelf);
        Assert.Equal(4, DistanceCalculator.Instance!.GetComponent<Canvas>()!.SortingOrder);
    }

    /// <summary>
    /// The scene numbers are what the loader must be given for each button; for level 1, a restart
    /// means scene 2.
    /// </summary>
    [Theory]
    [InlineData("Button_Restart", 2)]
    [InlineData("Button_Menu", 1)]
    [InlineData("Button_Store", 32)]
    public void Every_way_out_of_a_paused_level_sets_time_running_before_the_load(string button, int scene)
    {
        using var level = LevelFixture.Level(1);
        var loader = Loading_Manager.Instance!;
        level.StartMission();
        level.UI.On_Pause();
        level.Driver.Tap(level.UI.Canvas_Pause!.Transform.Find("Box/" + button)!.GameObject);
        // Checked right after the tap, while Load_Now is still only scheduled, so time must have
        // been restarted by the button and not by the load.
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(scene, loader.LvlToLoad);
        Assert.True(loader.IsInvoking(nameof(Loading_Manager.Load_Now)));
    }
}
