namespace DigHaul.Platform.Ads;

/// <summary>How the desktop stand-in answers, so each path of the game can be reproduced.</summary>
public enum AdFillMode
{
    /// <summary>Every load fills and every show plays.</summary>
    AlwaysFill,

    /// <summary>Every load fails with "no fill".</summary>
    NeverFill,

    /// <summary>Loads fill, but every show fails.</summary>
    FailToShow,
}

/// <summary>The desktop stand-in's settings.</summary>
public sealed record AdSettings
{
    public AdFillMode Mode { get; init; } = AdFillMode.AlwaysFill;

    /// <summary>Real seconds a load takes before it reports.</summary>
    public double LoadSeconds { get; init; } = 1.0;

    /// <summary>Length of the showcase video, in real seconds.</summary>
    public float VideoSeconds { get; init; } = 6f;

    /// <summary>The reward a watched video reports.</summary>
    public AdReward Reward { get; init; } = new("coins", 1);
}

/// <summary>
/// Shows a video over the game and reports, on the main thread, whether it was watched to the
/// end (true) or closed early (false).
/// </summary>
public interface IAdShowcase
{
    void Play(float seconds, Action<bool> finished);
}

/// <summary>
/// Our own advertising platform for the desktop: one adapter, loads that take a moment and may
/// fail, and a video that is an in-game showcase. Like a real platform it answers on worker
/// threads, never on the caller's.
/// </summary>
public sealed class DesktopAdPlatform(AdSettings settings) : IAdPlatform
{
    public const string AdapterName = "DigHaul.Showcase";

    public AdSettings Settings { get; set; } = settings;

    /// <summary>Makes the showcase a shown video plays on (main thread); null or no factory fails the show.</summary>
    public Func<IAdShowcase?>? Showcase { get; set; }

    /// <summary>The request configuration last set, applied to later loads.</summary>
    public AdRequestConfiguration? Configuration { get; private set; }

    /// <summary>Loads started so far (each one a request to the network on a real platform).</summary>
    public int Requests => requests;

    private int requests;

    public void Initialize(Action<IReadOnlyList<KeyValuePair<string, AdapterState>>> completed) =>
        Task.Run(async () =>
        {
            await Task.Delay(TimeSpan.FromSeconds(Math.Min(Settings.LoadSeconds, 0.2))).ConfigureAwait(false);
            completed([new KeyValuePair<string, AdapterState>(AdapterName, AdapterState.Ready)]);
        });

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public IRewardedAd CreateRewardedAd(string adUnitId) => new Handle(this, adUnitId);

    private sealed class Handle(DesktopAdPlatform platform, string adUnitId) : IRewardedAd
    {
        private volatile bool loaded;

        public event Action? Loaded;

        public event Action<string>? FailedToLoad;

        public event Action? Opening;

        public event Action<string>? FailedToShow;

        public event Action<AdReward>? UserEarnedReward;

        public event Action? Closed;

        public void Load()
        {
            Interlocked.Increment(ref platform.requests);
            var settings = platform.Settings;
            Task.Run(async () =>
            {
                await Task.Delay(TimeSpan.FromSeconds(settings.LoadSeconds)).ConfigureAwait(false);
                if (string.IsNullOrEmpty(adUnitId))
                {
                    FailedToLoad?.Invoke("Invalid request: no ad unit.");
                }
                else if (settings.Mode == AdFillMode.NeverFill)
                {
                    FailedToLoad?.Invoke("No fill: no video to show right now.");
                }
                else
                {
                    loaded = true;
                    Loaded?.Invoke();
                }
            });
        }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            var settings = platform.Settings;
            var showcase = settings.Mode == AdFillMode.FailToShow || !loaded ? null : platform.Showcase?.Invoke();
            if (showcase is null)
            {
                var why = !loaded ? "The video is not loaded." : "The video could not be played.";
                Task.Run(() => FailedToShow?.Invoke(why));
                return;
            }
            // A video plays once.
            loaded = false;
            Task.Run(() => Opening?.Invoke());
            showcase.Play(settings.VideoSeconds, watched => Task.Run(() =>
            {
                if (watched)
                    UserEarnedReward?.Invoke(settings.Reward);
                Closed?.Invoke();
            }));
        }
    }
}
