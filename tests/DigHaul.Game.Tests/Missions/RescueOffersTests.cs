/*
 * Checks the rescue popup of a running level: its links to the level's managers, its two rewards
 * and its refusal. The rewards are granted by calling the popup's methods directly, without a
 * button tap or a video callback.
 */
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using Xunit;

namespace DigHaul.Game.Tests.Missions;

public sealed class RescueOffersTests
{
    [Fact]
    public void The_popup_is_wired_to_the_level_and_hidden_its_refill_and_repair_restore_and_a_refusal_loses()
    {
        using var level = LevelFixture.Level(1);
        level.StartMission();
        var popup = GameObject.FindObjectOfType<RewardedVideo_Popup>(includeInactive: true)!;
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Same(level.GM, popup.GM);
        Assert.Same(level.FM, popup.FM);
        Assert.Same(level.HM, popup.HM);
        Assert.Same(level.UI, popup.UM);

        // The tank still holds fuel: the refill fills it all the same.
        level.FM.Fuel_Amount = 70f;
        // Opened by hand, so that the reward closing it can be seen.
        popup.Popup_Fuel.SetActive(true);
        popup.GiveReward_Fuel();
        Assert.Equal(120f, level.FM.Fuel_Amount);
        Assert.False(popup.Popup_Fuel.ActiveSelf);
        level.HM.Health = 20f;
        popup.GiveReward_Health();
        Assert.Equal(100f, level.HM.Health);
        Assert.Equal(1f, level.HM.Health_Bar.FillAmount);
        Assert.True(level.Host.Engine.Log.Contains("Fuel Given"));

        // Read just before the refusal, so the check measures only what this loss adds.
        var coins = SaveKeys.Read(SaveKeys.Current_Money);
        popup.OnHealth_No();
        Assert.True(level.UI.Canvas_Lose!.ActiveInHierarchy);
        Assert.Equal(coins + level.UI.Reward_Lose, SaveKeys.Read(SaveKeys.Current_Money));
    }
}
