using System.Globalization;
using DigHaul.Platform;
using DigHaul.Platform.Ads;

namespace DigHaul.Game.Ads;

/// <summary>
/// The rewarded-video service: keeps one video loaded or loading, shows it on request and loads
/// the next one two seconds after each is closed or fails to load. The platform answers on its
/// own threads; every answer is posted to the engine's main-thread work and handled inside a
/// frame, so rewards change game objects only there.
/// </summary>
public sealed class AdmobManager : Behaviour
{
    private static readonly SingleInstance<AdmobManager> Registered = new();

    /// <summary>The latest service to wake.</summary>
    public static AdmobManager? instance => Registered.Value;

    private IRewardedAd? rewardedAd;
    private bool isRewardLoading;

    /// <summary>A load is outstanding.</summary>
    public bool Is_Reward_Loading => isRewardLoading;

    private static IAdPlatform Platform => Engine.Current.Services.Ads;

    protected override void Awake() => Registered.RegisterLatest(this);

    protected override void Start()
    {
        var work = Engine.Current.MainThread;
        Platform.Initialize(status => work.Post(() => HandleInitCompleteAction(status)));
    }

    private void HandleInitCompleteAction(IReadOnlyList<KeyValuePair<string, AdapterState>> status)
    {
        foreach (var (name, state) in status)
        {
            switch (state)
            {
                case AdapterState.NotReady:
                    Log.Info("Adapter: " + name + " not ready.");
                    break;
                case AdapterState.Ready:
                    Log.Info("Adapter: " + name + " is initialized.");
                    RequestRewardedVideo();
                    AddTestDevicesList();
                    break;
            }
        }
    }

    /// <summary>After the first request, so that one goes out without it.</summary>
    private void AddTestDevicesList() =>
        Platform.SetRequestConfiguration(new AdRequestConfiguration([AdController.instance!.testDeviceId]));

    public void RequestRewardedVideo()
    {
        if (isRewardLoading)
            return;
        isRewardLoading = true;
        var ad = Platform.CreateRewardedAd(AdController.instance!.adMobRewardId);
        rewardedAd = ad;
        var work = Engine.Current.MainThread;
        // Each event crosses to the frame loop before it touches anything.
        void Post(Action handler) => work.Post(() =>
        {
            if (IsAlive)
                handler();
        });
        ad.Loaded += () => Post(HandleRewardedAdLoaded);
        ad.FailedToLoad += message => Post(() => HandleOnAdFailedToLoad(message));
        ad.Opening += () => Post(HandleRewardedAdOpening);
        ad.FailedToShow += message => Post(() => HandleRewardedAdFailedToShow(message));
        ad.UserEarnedReward += reward => Post(() => HandleUserEarnedReward(reward));
        ad.Closed += () => Post(HandleRewardedAdClosed);
        ad.Load();
    }

    public void ShowRewardedVideo()
    {
        if (!isRewardLoading && rewardedAd is not null && rewardedAd.IsLoaded())
            rewardedAd.Show();
        else
            RequestRewardedVideo();
    }

    private void HandleRewardedAdLoaded()
    {
        isRewardLoading = false;
        Log.Info("HandleRewardedAdLoaded event received");
    }

    private void HandleOnAdFailedToLoad(string message)
    {
        isRewardLoading = false;
        Invoke(nameof(RequestRewardedVideo), 2f);
        Log.Info("HandleOnAdFailedToLoad event received with message: " + message);
    }

    private void HandleRewardedAdOpening()
    {
        AdsIAPBridge.Videos_Opened++;
        Log.Info("HandleRewardedAdOpening event received");
    }

    private void HandleRewardedAdFailedToShow(string message) =>
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + message);

    private void HandleUserEarnedReward(AdReward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        AdsIAPBridge.CallBackVideoWatched();
    }

    private void HandleRewardedAdClosed()
    {
        isRewardLoading = false;
        Invoke(nameof(RequestRewardedVideo), 2f);
        Log.Info("HandleRewardedAdClosed event received");
    }
}
