using DigHaul.Game.Flow;
using DigHaul.Game.Store;
using DigHaul.Platform;

namespace DigHaul.Game.Ads;

/// <summary>The garage's free-coins offer: a watched video pays 500 coins and says so.</summary>
public sealed class Video_Ad_Store : Behaviour
{
    public const int Free_Coins = 500;

    private static readonly SingleInstance<Video_Ad_Store> Registered = new();

    /// <summary>The first live offer; only the store scene has one, so free coins are paid only there.</summary>
    public static Video_Ad_Store? instance => Registered.Value;

    public GameObject panel_reward_ok = null!;

    protected override void Awake() => Registered.RegisterFirstLive(this);

    public void Show_Ad_For_Money() => AdsIAPBridge.ShowRewardVideo(3);

    public void GiveReward_FreeCoins()
    {
        var store = GameObject.MainCamera!.GetComponent<Store_Script>()!;
        store.Current_Money = (int)Math.Clamp((long)store.Current_Money + Free_Coins, 0, SaveKeys.MaxCoins);
        SaveKeys.WriteAndSave(SaveKeys.Current_Money, store.Current_Money);
        panel_reward_ok.SetActive(true);
    }

    public void On_Reward_OK() => panel_reward_ok.SetActive(false);
}
