/*
 * Runs a real level headlessly and checks what its result screens tell the player: elapsed time
 * against par, the reason for a loss, and what a continue would give back. Each test builds its
 * own level fixture, starts the mission and then drives the managers directly or taps buttons,
 * running the host so that frame-driven logic can react. Texts are read from the result component
 * on the hub object. Order matters, because one loss follows another in the same level and each is
 * preceded by a granted continue.
 */
using DigHaul.Game.Ads;
using DigHaul.Game.Missions;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Ads;

namespace DigHaul.Game.Tests.UI;

public sealed class LevelResultTests
{
    [Fact]
    public void The_clock_runs_only_in_play_and_stops_at_the_win()
    {
        using var level = LevelFixture.Level(1);
        var result = level.Hub.GetComponent<Level_Result>()!;
        // The briefing types out for a while: none of that is play.
        level.Host.RunSeconds(2f);
        // Two seconds of host time must add nothing, so the clock is tied to the mission's state
        // and not to the scene being loaded.
        Assert.Equal(0f, result.Elapsed);

        level.StartMission();
        level.Host.RunSeconds(2f);
        var played = result.Elapsed;
        // Only 2 seconds are run here, so the range leaves about half a second of play that passes
        // inside StartMission.
        Assert.InRange(played, 2.3f, 2.7f);

        level.UI.On_Pause();
        level.Host.RunSeconds(3f);
        // Exact equality is meant: a paused clock may not gain even one frame.
        Assert.Equal(played, result.Elapsed);
        level.UI.On_Resume();
        level.Host.RunSeconds(1f);
        Assert.InRange(result.Elapsed, played + 0.9f, played + 1.1f);

        level.GM.Mission_Completed();
        var atWin = result.Elapsed;
        level.Host.RunSeconds(2f);
        Assert.Equal(atWin, result.Elapsed);
        Assert.Equal(Level_Result.TimeLine(atWin, 120f) + "   UNDER PAR!", result.T_Time_Win!.Value);
        // The bounds above put the time between 3.2 and 3.8 seconds, which is cut down to 0:03,
        // and the par of 120 seconds reads 2:00.
        Assert.StartsWith("TIME TAKEN 0:03   PAR 2:00", result.T_Time_Win.Value);
    }

    [Fact]
    public void Each_loss_names_its_reason_and_what_continue_gives_back()
    {
        using var level = LevelFixture.Level(1);
        var result = level.Hub.GetComponent<Level_Result>()!;
        level.StartMission();

        level.FM.Fuel_Amount = 0f;
        // The empty tank is noticed by the frame updates, so frames must run before the loss
        // shows. Two frames also keep the clock under one second, hence the 0:00 below.
        level.Host.RunFrames(2);
        Assert.Equal(Level_Result.Failure.Fuel, result.Shown);
        Assert.Equal("Out of fuel: the tank ran empty.", result.T_Reason!.Value);
        Assert.Equal("CONTINUE: watch a short video, then carry on from here with a full tank.", result.T_Continue!.Value);
        Assert.StartsWith("TIME TAKEN 0:00   PAR 2:00", result.T_Time_Lose!.Value);

        // The continue refills the tank, and the clock goes on from where it stood.
        var atLoss = result.Elapsed;
        level.GM.GiveReward_GameContinue();
        level.Host.RunSeconds(1f);
        Assert.True(result.Elapsed > atLoss + 0.9f);

        for (var knock = 0; knock < 4; knock++)
            level.HM.Decrease_Health();
        // No frame runs after the knocks, so the loss has to be raised within the Decrease_Health
        // calls themselves.
        Assert.Equal(Level_Result.Failure.Wreck, result.Shown);
        Assert.Equal("CONTINUE: watch a short video, then carry on from here with your machine repaired.", result.T_Continue.Value);

        // A failure reported from outside the managers names itself, though the last recorded
        // reason is still the wreck, which is what a continue would repair.
        level.GM.GiveReward_GameContinue();
        // The report has to come before On_Lose, which takes the reason to show from it.
        Level_Result.Report(Level_Result.Failure.Hitch);
        level.UI.On_Lose();
        Assert.Equal("The trailer came off: the hitch broke.", result.T_Reason.Value);
        Assert.EndsWith("with your machine repaired.", result.T_Continue.Value);

        // Refusing help names itself; an unreported loss after a repair does not claim a wreck.
        level.GM.GiveReward_GameContinue();
        level.CloseInstructions();
        level.GM.Show_Prompt_Fuel();
        level.Driver.Tap(level.GM.Panel_Fuel.Transform.Find("Buttons/Button_No")!.GameObject);
        Assert.Equal(Level_Result.Failure.GaveUp, result.Shown);
        level.GM.GiveReward_GameContinue();
        // Nothing is reported before this loss, so Unknown also proves that the earlier GaveUp was
        // not carried over.
        level.UI.On_Lose();
        Assert.Equal(Level_Result.Failure.Unknown, result.Shown);
    }

    [Fact]
    public void A_continue_that_brings_no_video_says_so_and_one_that_does_says_nothing()
    {
        using var level = LevelFixture.Level(1);
        // Whether or not a video has loaded by the tap, none can play.
        ((DesktopAdPlatform)level.Host.Engine.Services.Ads).Settings = new AdSettings { Mode = AdFillMode.FailToShow };
        var result = level.Hub.GetComponent<Level_Result>()!;
        level.StartMission();
        level.FM.Fuel_Amount = 0f;
        level.Host.RunFrames(2);
        var promise = result.T_Continue!.Value;

        level.Driver.Tap(level.GM.ButtonContinue);
        level.Host.RunSeconds(1f);
        // One second after the tap the promise still stands; the notice has to replace it between
        // 1 and 2.5 seconds after the tap.
        Assert.Equal(promise, result.T_Continue.Value);
        level.Host.RunSeconds(1.5f);
        Assert.Equal(Level_Result.NoVideo, result.T_Continue.Value);

        // The video comes after all: play resumes, and the next loss promises again.
        AdsIAPBridge.CallBackVideoWatched();
        level.FM.Fuel_Amount = 0f;
        level.Host.RunFrames(2);
        Assert.Equal(promise, result.T_Continue.Value);
        level.Driver.Tap(level.GM.ButtonContinue);
        AdsIAPBridge.CallBackVideoWatched();
        // Three seconds outlast the wait after which the notice appeared above, so a notice still
        // pending from this tap would show up in the text.
        level.Host.RunSeconds(3f);
        Assert.False(level.UI.Canvas_Lose!.ActiveSelf);
        Assert.Equal(promise, result.T_Continue.Value);
    }

    [Fact]
    public void Every_failure_has_a_reason_to_show()
    {
        // Walking the enum's values means a newly added failure is checked too, without editing
        // this test.
        Assert.All(Enum.GetValues<Level_Result.Failure>(), f => Assert.False(string.IsNullOrWhiteSpace(Level_Result.Reasons[f])));
        Assert.EndsWith("as things stand (nothing is refilled or repaired).", Level_Result.ContinueText(Game_Manager.Lose_Reason.None));
    }

    /// <summary>
    /// Seconds are cut off, not rounded, so 59.99 stays at 0:59. 754.5 is 12 times 60 plus 34.5,
    /// giving 12:34, and a negative time is held at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(60f, "1:00")]
    [InlineData(754.5f, "12:34")]
    [InlineData(-3f, "0:00")]
    public void Times_read_as_minutes_and_seconds(float seconds, string shown) =>
        Assert.Equal(shown, Level_Result.Minutes(seconds));
}
