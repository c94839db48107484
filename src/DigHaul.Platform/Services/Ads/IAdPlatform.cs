namespace DigHaul.Platform.Ads;

/// <summary>The state an advertising adapter reports when the platform has initialised.</summary>
public enum AdapterState
{
    NotReady,
    Ready,
}

/// <summary>What the player earned by watching a rewarded video to its end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>The platform-wide request settings: the devices that get test videos.</summary>
public sealed record AdRequestConfiguration(IReadOnlyList<string> TestDeviceIds);

/// <summary>
/// The advertising platform as the game sees it: initialise, set the request configuration,
/// make rewarded-video handles. Calls are made on the main thread; the callbacks and the events
/// of the handles arrive on a worker thread, so a caller that changes game objects posts them to
/// <see cref="Engine.MainThread"/> first.
/// </summary>
public interface IAdPlatform
{
    /// <summary>Starts the platform; <paramref name="completed"/> gets each adapter's state in the platform's order (on a worker thread).</summary>
    void Initialize(Action<IReadOnlyList<KeyValuePair<string, AdapterState>>> completed);

    /// <summary>Applies to every request made after it.</summary>
    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>A new, unloaded handle for one rewarded video of <paramref name="adUnitId"/>.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>One rewarded video. Its six events are raised on a worker thread.</summary>
public interface IRewardedAd
{
    event Action? Loaded;

    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action<string>? FailedToShow;

    event Action<AdReward>? UserEarnedReward;

    event Action? Closed;

    /// <summary>Starts loading with a plain request; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows.</summary>
    void Load();

    bool IsLoaded();

    /// <summary>Shows the loaded video: <see cref="Opening"/>, then perhaps <see cref="UserEarnedReward"/>, then <see cref="Closed"/>; or <see cref="FailedToShow"/>.</summary>
    void Show();
}
