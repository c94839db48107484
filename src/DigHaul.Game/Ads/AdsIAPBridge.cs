using DigHaul.Game.Missions;
using DigHaul.Platform;

namespace DigHaul.Game.Ads;

/// <summary>
/// Where interface code asks for a rewarded video and where an earned reward is paid out, by the
/// reward type of the last request; a payer that is not in the scene any more pays nothing.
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
    private static readonly EngineStatic<int> Opened = new(0);

    /// <summary>Videos that began to play in this run, so a panel can tell a request that showed nothing.</summary>
    public static int Videos_Opened
    {
        get => Opened.Value;
        set => Opened.Value = value;
    }

    public static void ShowRewardVideo(int count)
    {
        if (AdmobManager.instance is { IsAlive: true } service)
            service.ShowRewardedVideo();
        rewardType = count;
    }

    /// <summary>The video service reports that the player earned the reward of <see cref="rewardType"/>.</summary>
    public static void CallBackVideoWatched()
    {
        switch (rewardType)
        {
            case 3 when Video_Ad_Store.instance is { IsAlive: true } store:
                store.GiveReward_FreeCoins();
                break;
            case 2 when Game_Manager.instance is { IsAlive: true } manager:
                manager.GiveReward_GameContinue();
                break;
            case 1 when Game_Manager.instance is { IsAlive: true } manager:
                manager.GiveReward_DoubleReward();
                break;
        }
    }
}
