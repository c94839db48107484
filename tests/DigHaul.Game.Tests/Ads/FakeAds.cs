/*
 * Plays the part of an ad platform so that a test decides when each event happens.
 * CreateRewardedAd hands out FakeAd handles and keeps them in Handles; Load and Show on a handle
 * are only counted, and no event follows until the test calls a Raise method. Those methods go
 * through OnWorker, whose thread has ended by the time it returns, so the test can look straight
 * away at what the handlers did on that thread.
 */
using DigHaul.Platform.Ads;

namespace DigHaul.Game.Tests.Ads;

/// <summary>An advertising platform the test drives by hand; it raises each event on a thread of its own, as a real one does.</summary>
internal sealed class FakeAds : IAdPlatform
{
    /// <summary>
    /// Null until Initialize has been called, which must therefore come before
    /// CompleteInitialisation.
    /// </summary>
    private Action<IReadOnlyList<KeyValuePair<string, AdapterState>>>? initialised;

    public List<FakeAd> Handles { get; } = new();

    public AdRequestConfiguration? Configuration { get; private set; }

    /// <summary>Loads started, over every handle.</summary>
    public int Loads => Handles.Sum(h => h.Loads);

    public FakeAd Last => Handles[^1];

    public void Initialize(Action<IReadOnlyList<KeyValuePair<string, AdapterState>>> completed) => initialised = completed;

    public void SetRequestConfiguration(AdRequestConfiguration configuration) => Configuration = configuration;

    public IRewardedAd CreateRewardedAd(string adUnitId)
    {
        var ad = new FakeAd(adUnitId);
        Handles.Add(ad);
        return ad;
    }

    public void CompleteInitialisation(params (string Name, AdapterState State)[] adapters) =>
        OnWorker(() => initialised!(adapters.Select(a => new KeyValuePair<string, AdapterState>(a.Name, a.State)).ToList()));

    /// <summary>Runs <paramref name="raise"/> on a new thread and waits for it.</summary>
    public static void OnWorker(Action raise)
    {
        // Join makes the raise synchronous for the caller. An exception in a handler does not come
        // back through it; it stays unhandled on the worker thread.
        var thread = new Thread(() => raise());
        thread.Start();
        thread.Join();
    }
}

internal sealed class FakeAd(string adUnitId) : IRewardedAd
{
    public string AdUnitId { get; } = adUnitId;

    public int Loads { get; private set; }

    public int Shows { get; private set; }

    public bool Ready { get; set; }

    public event Action? Loaded;

    public event Action<string>? FailedToLoad;

    public event Action? Opening;

    public event Action<string>? FailedToShow;

    public event Action<AdReward>? UserEarnedReward;

    public event Action? Closed;

    public void Load() => Loads++;

    public bool IsLoaded() => Ready;

    public void Show() => Shows++;

    public void RaiseLoaded() => FakeAds.OnWorker(() =>
    {
        // Set before the event so a handler that asks IsLoaded gets true. Show and RaiseClosed
        // leave it set.
        Ready = true;
        Loaded?.Invoke();
    });

    public void RaiseFailedToLoad(string message) => FakeAds.OnWorker(() => FailedToLoad?.Invoke(message));

    public void RaiseOpening() => FakeAds.OnWorker(() => Opening?.Invoke());

    public void RaiseFailedToShow(string message) => FakeAds.OnWorker(() => FailedToShow?.Invoke(message));

    public void RaiseEarned() => FakeAds.OnWorker(() => UserEarnedReward?.Invoke(new AdReward("coins", 1)));

    public void RaiseClosed() => FakeAds.OnWorker(() => Closed?.Invoke());
}
