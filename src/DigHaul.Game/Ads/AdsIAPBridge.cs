using DigHaul.Game.Missions;
using DigHaul.Platform;

namespace DigHaul.Game.Ads;

/// <summary>
/// Where interface code asks for a rewarded video and where an earned reward is paid out. The
/// video service itself comes later; until then a request only records which reward it was for.
/// </summary>
public static class AdsIAPBridge
{
    /// <summary>The reward of the next earned video: 1 double reward, 2 continue, 3 free coins; 0 none yet.</summary>
    public static int rewardType
    {
        get => RewardType.Value;
        set => RewardType.Value = value;
    }

    private static readonly EngineStatic<int> RewardType = new(0);

    public static void ShowRewardVideo(int count) => rewardType = count;

    /// <summary>The video service reports that the player earned the reward of <see cref="rewardType"/>.</summary>
    public static void CallBackVideoWatched()
    {
        var manager = Game_Manager.instance;
        var live = manager is { IsAlive: true };
        switch (rewardType)
        {
            case 2 when live:
                manager!.GiveReward_GameContinue();
                break;
            case 1 when live:
                manager!.GiveReward_DoubleReward();
                break;
        }
    }
}
