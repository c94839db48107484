/*
 * Plays the rewarded video from the free coins offer and checks what is paid, what is logged and
 * how the game waits meanwhile. The loading goes on in the platform's threads, so Wait runs the
 * host frame by frame until a condition holds instead of counting on a fixed number of frames. The
 * first two tests wait on Loaded, tap Button_Other and then Button_Free_Coins, and find the
 * running video through Playing. The failure test sets an AdSettings mode and waits for that
 * failure's log line instead.
 */
using DigHaul.Content.Ads;
using DigHaul.Game.Ads;
using DigHaul.Game.Flow;
using DigHaul.Game.Tests.Store;
using DigHaul.Platform;
using DigHaul.Platform.Ads;
using DigHaul.Platform.Rendering;
using Xunit;

namespace DigHaul.Game.Tests.Ads;

/// <summary>The desktop advertising platform end to end: its worker threads, the showcase video and each failure mode.</summary>
public sealed class ShowcaseTests
{
    /// <summary>Runs frames until <paramref name="done"/>, giving the platform's threads real time between them.</summary>
    internal static void Wait(HeadlessHost host, Func<bool> done, string what, double seconds = 10)
    {
        // The limit is wall-clock time, because the showcase sets the game's time scale to 0 and
        // the worker threads don't run on game time.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until)
                throw new Xunit.Sdk.XunitException($"Could not {what}. Log:\n" + string.Join("\n", host.Engine.Log.Lines.TakeLast(20)));
            host.RunFrames(1);
            // With nothing queued for the main thread, the loop gives the workers a millisecond;
            // otherwise the next frame runs at once.
            if (host.Engine.MainThread.Count == 0)
                Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Once a first video has loaded, the log line stays found for good; the flag adds that no load
    /// is under way now.
    /// </summary>
    internal static bool Loaded(HeadlessHost host) => host.Engine.Log.Contains("HandleRewardedAdLoaded event received") && AdmobManager.instance is { Is_Reward_Loading: false };

    internal static Showcase_Video? Playing => GameObject.FindObjectOfType<Showcase_Video>();

    [Fact]
    public void Watching_the_showcase_to_its_end_pays_and_the_game_waits_under_it()
    {
        using var garage = StoreFixture.Open();
        var host = garage.Host;
        Wait(host, () => Loaded(host), "load a video");
        garage.Tap("Button_Other");
        garage.Tap("Button_Free_Coins");
        Wait(host, () => Playing is not null, "see the showcase");
        Assert.Equal(0f, Clock.TimeScale);
        var main = GameObject.MainCamera!.GetComponent<Camera>()!;
        // An empty mask draws no layer, so the level is not rendered under the video; -1 below is
        // all layers again.
        Assert.Equal(0, main.CullingMask);
        host.RunSeconds(1f);
        Assert.Equal("Reward in 5 s", Playing!.T_Countdown.Value);
        // 1 s and 4.8 s make 5.8 s of showcase with nothing paid yet. The exact paying frame is
        // left open, so the next step waits for it.
        host.RunSeconds(4.8f);
        Assert.Equal(0, SaveKeys.Read(SaveKeys.Current_Money));
        Wait(host, () => SaveKeys.Read(SaveKeys.Current_Money) == 500, "get the free coins");
        Assert.Null(Playing);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(-1, main.CullingMask);
        Assert.True(GameObject.Find("Panel_Reward_OK")!.ActiveSelf);
        var log = host.Engine.Log;
        Assert.True(log.Contains("HandleRewardedAdOpening event received"));
        // The next video is asked for two seconds after this one closed.
        Wait(host, () => log.Lines.Count(l => l == "HandleRewardedAdLoaded event received") == 2, "load the next video");
    }

    [Fact]
    public void Closing_the_showcase_early_pays_nothing()
    {
        using var garage = StoreFixture.Open();
        var host = garage.Host;
        Wait(host, () => Loaded(host), "load a video");
        garage.Tap("Button_Other");
        garage.Tap("Button_Free_Coins");
        Wait(host, () => Playing is not null, "see the showcase");
        host.RunSeconds(2f);
        garage.Tap("Button_Close");
        Wait(host, () => host.Engine.Log.Contains("HandleRewardedAdClosed event received"), "see the video closed");
        // Two more frames let a reward that comes after the close event show up before the money
        // is read.
        host.RunFrames(2);
        Assert.Equal(0, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.StartsWith("HandleRewardedAdRewarded", StringComparison.Ordinal));
        Assert.Equal(1f, Clock.TimeScale);
    }

    [Theory]
    [InlineData(AdFillMode.NeverFill, "HandleOnAdFailedToLoad event received with message: No fill")]
    [InlineData(AdFillMode.FailToShow, "HandleRewardedAdFailedToShow event received with message: ")]
    public void Each_failure_mode_shows_nothing_and_pays_nothing(AdFillMode mode, string line)
    {
        using var garage = StoreFixture.Open(settings: new AdSettings { Mode = mode, LoadSeconds = 0 });
        var host = garage.Host;
        garage.Tap("Button_Other");
        // The tap is repeated before each frame, since a single one could come before the load has
        // had its outcome.
        Wait(host, () =>
        {
            garage.Tap("Button_Free_Coins");
            return host.Engine.Log.Lines.Any(l => l.StartsWith(line, StringComparison.Ordinal));
        }, "see the failure");
        host.RunSeconds(1f);
        Assert.Null(Playing);
        Assert.Equal(0, SaveKeys.Read(SaveKeys.Current_Money));
    }
}
