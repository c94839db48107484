/*
 * Checks how asking for a video, loading it and paying for it respond to platform events. Each
 * test builds a Rig, which opens the garage on a FakeAds, raises events on the ad handle and then
 * runs frames, because events arrive on another thread and their effects are expected in the next
 * frame. Outcomes are read from the saved money, the load and show counts, the button groups and
 * the log. The two-second wait before a new load is tested from both sides, by running 1.9 s and
 * then 0.2 s more.
 */
using DigHaul.Game.Ads;
using DigHaul.Game.Flow;
using DigHaul.Game.Missions;
using DigHaul.Game.Tests.Store;
using DigHaul.Platform;
using DigHaul.Platform.Ads;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;
using Xunit;

namespace DigHaul.Game.Tests.Ads;

/// <summary>The video service against a platform the test drives, in the garage where free coins are paid.</summary>
public sealed class RewardedVideoTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// Pass false to leave initialisation to the test; otherwise the first load has been
        /// started, but not finished, when the constructor returns.
        /// </summary>
        public Rig(bool ready = true)
        {
            // Ads already exists here, since property initialisers run before the constructor
            // body.
            Garage = StoreFixture.Open(ads: Ads);
            if (ready)
            {
                Ads.CompleteInitialisation(("Stand-in", AdapterState.Ready));
                Garage.Host.RunFrames(1);
            }
        }

        public FakeAds Ads { get; } = new();

        public StoreFixture Garage { get; }

        public HeadlessHost Host => Garage.Host;

        /// <summary>
        /// The saved amount, as distinct from the store's own Current_Money; tests that compare
        /// both check that the two agree.
        /// </summary>
        public int Coins => SaveKeys.Read(SaveKeys.Current_Money);

        /// <summary>Loads the current handle, shows it for <paramref name="type"/> and lets it be watched to the end.</summary>
        public void Watch(int type)
        {
            // A handle already marked ready gets no second Loaded event.
            if (!Ads.Last.Ready)
                Ads.Last.RaiseLoaded();
            Host.RunFrames(1);
            AdsIAPBridge.ShowRewardVideo(type);
            // The three events are raised with no frame between them, so the single frame after
            // them has to handle them all.
            Ads.Last.RaiseOpening();
            Ads.Last.RaiseEarned();
            Ads.Last.RaiseClosed();
            Host.RunFrames(1);
        }

        /// <summary>A mission manager in the garage whose continue and double reward leave a mark on their buttons.</summary>
        public (CanvasGroup Continue, CanvasGroup Double) SpyManager()
        {
            var gm = new GameObject("Spy_Game_Manager").AddComponent<Game_Manager>();
            gm.ButtonContinue = new GameObject("Continue");
            gm.ButtonDoubleR = new GameObject("Double");
            var groups = (gm.ButtonContinue.AddComponent<CanvasGroup>(), gm.ButtonDoubleR.AddComponent<CanvasGroup>());
            Host.RunFrames(1);
            return groups;
        }

        public void Dispose() => Garage.Dispose();
    }

    [Fact]
    public void Initialisation_logs_each_adapter_and_a_ready_one_starts_the_first_load_before_the_test_devices_are_set()
    {
        using var rig = new Rig(ready: false);
        rig.Ads.CompleteInitialisation(("Sleepy", AdapterState.NotReady), ("Stand-in", AdapterState.Ready));
        // Completion has been reported on the worker thread, but the load waits for a frame.
        Assert.Equal(0, rig.Ads.Loads);
        rig.Host.RunFrames(1);
        var log = rig.Host.Engine.Log;
        Assert.True(log.Contains("Adapter: Sleepy not ready."));
        Assert.True(log.Contains("Adapter: Stand-in is initialized."));
        Assert.Equal(1, rig.Ads.Loads);
        Assert.Equal(AdController.instance!.adMobRewardId, rig.Ads.Last.AdUnitId);
        var device = Assert.Single(rig.Ads.Configuration!.TestDeviceIds);
        // Only the form is checked: 32 upper-case hexadecimal digits.
        Assert.Matches("^[0-9A-F]{32}$", device);
    }

    [Fact]
    public void Two_asks_during_one_load_send_one_request()
    {
        using var rig = new Rig();
        // The load begun by the Rig is still pending, so both asks find nothing to show and must
        // not start another.
        AdsIAPBridge.ShowRewardVideo(3);
        AdsIAPBridge.ShowRewardVideo(3);
        Assert.Equal(1, rig.Ads.Loads);
        Assert.Equal(0, rig.Ads.Last.Shows);
        rig.Ads.Last.RaiseLoaded();
        rig.Host.RunFrames(1);
        AdsIAPBridge.ShowRewardVideo(3);
        // Exactly one show: the two earlier asks were not saved up to play once the load finished.
        Assert.Equal(1, rig.Ads.Last.Shows);
        Assert.Equal(1, rig.Ads.Loads);
    }

    [Fact]
    public void The_type_of_the_last_ask_is_paid_a_continue_asked_with_nothing_loaded_then_free_coins_pays_coins()
    {
        using var rig = new Rig();
        var (cont, doubled) = rig.SpyManager();
        // Nothing is loaded, so this ask only leaves its type behind. The later ask for type 3
        // must replace it, which is why 500 coins are paid and the continue button's group stays
        // untouched.
        AdsIAPBridge.ShowRewardVideo(2);
        Assert.Equal(2, AdsIAPBridge.rewardType);
        rig.Watch(3);
        Assert.Equal(500, rig.Coins);
        Assert.Equal(500, rig.Garage.Store.Current_Money);
        Assert.True(cont.Interactable);
        Assert.True(doubled.Interactable);
        Assert.True(rig.Host.Engine.Log.Contains("HandleRewardedAdRewarded event received for 1 coins"));
        // The confirmation stays up over a second payment, which adds exactly 500 again.
        rig.Host.RunSeconds(2.1f);
        // The 2.1 s just run outlast the two-second wait, so the next load has been requested by
        // now.
        rig.Watch(3);
        Assert.Equal(1000, rig.Coins);
        Assert.True(GameObject.Find("Panel_Reward_OK")!.ActiveSelf);
        rig.Host.RunFrames(1);
        Assert.Equal("You Have : $1000", rig.Garage.Store.T_Money.Value);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_reward_type_other_than_one_to_three_pays_nothing(int type)
    {
        using var rig = new Rig();
        var (cont, doubled) = rig.SpyManager();
        // 0 and 4 sit on either side of the valid range 1 to 3, and the full sequence is played,
        // so only the type can stop the payment.
        rig.Watch(type);
        Assert.Equal(0, rig.Coins);
        Assert.True(cont.Interactable);
        Assert.True(doubled.Interactable);
        // The panel may be absent or merely inactive; both count as not shown.
        Assert.False(GameObject.Find("Panel_Reward_OK")?.ActiveSelf ?? false);
    }

    [Fact]
    public void A_closed_video_or_a_failed_load_is_followed_by_a_new_request_two_seconds_later()
    {
        using var rig = new Rig();
        rig.Ads.Last.RaiseLoaded();
        rig.Host.RunFrames(1);
        AdsIAPBridge.ShowRewardVideo(3);
        // Closed with no reward raised first, so the coins stay at 0 while the reload is still
        // scheduled.
        rig.Ads.Last.RaiseClosed();
        rig.Host.RunFrames(1);
        Assert.Equal(0, rig.Coins);
        rig.Host.RunSeconds(1.9f);
        Assert.Equal(1, rig.Ads.Loads);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(2, rig.Ads.Loads);
        Assert.True(rig.Host.Engine.Log.Contains("HandleRewardedAdClosed event received"));

        // Last is looked up afresh, so this reaches the newest handle even if the reload created
        // one. The count then goes from 2 to 3 after the same wait.
        rig.Ads.Last.RaiseFailedToLoad("No fill");
        rig.Host.RunFrames(1);
        Assert.True(rig.Host.Engine.Log.Contains("HandleOnAdFailedToLoad event received with message: No fill"));
        rig.Host.RunSeconds(1.9f);
        Assert.Equal(2, rig.Ads.Loads);
        rig.Host.RunSeconds(0.2f);
        Assert.Equal(3, rig.Ads.Loads);
    }

    [Fact]
    public void A_show_that_fails_is_only_logged_and_the_next_ask_shows_again()
    {
        using var rig = new Rig();
        rig.Ads.Last.RaiseLoaded();
        rig.Host.RunFrames(1);
        AdsIAPBridge.ShowRewardVideo(3);
        rig.Ads.Last.RaiseFailedToShow("Broken");
        // Three seconds is longer than the reload wait, so a count still at 1 proves that a failed
        // show schedules no load. The handle remains ready, and the next ask raises its shows to
        // 2.
        rig.Host.RunSeconds(3f);
        Assert.True(rig.Host.Engine.Log.Contains("HandleRewardedAdFailedToShow event received with message: Broken"));
        Assert.Equal(1, rig.Ads.Loads);
        AdsIAPBridge.ShowRewardVideo(3);
        Assert.Equal(2, rig.Ads.Last.Shows);
    }

    [Fact]
    public void A_reward_earned_on_the_platforms_thread_is_paid_inside_the_next_frame()
    {
        using var rig = new Rig();
        rig.Ads.Last.RaiseLoaded();
        rig.Host.RunFrames(1);
        AdsIAPBridge.ShowRewardVideo(3);
        // Noted so the check below can tie the payment to exactly one frame.
        var frame = rig.Host.Engine.Clock.FrameCount;
        rig.Ads.Last.RaiseEarned();
        // The worker has finished: nothing has been paid from its thread.
        Assert.Equal(0, rig.Coins);
        Assert.Equal(0, rig.Garage.Store.Current_Money);
        rig.Host.RunFrames(1);
        Assert.Equal(frame + 1, rig.Host.Engine.Clock.FrameCount);
        Assert.Equal(500, rig.Coins);
    }

    [Fact]
    public void Free_coins_are_paid_only_in_the_garage()
    {
        using var rig = new Rig();
        rig.Garage.Tap("Button_Menu");
        rig.Garage.Driver.Until(() => GameObject.FindObjectOfType<DigHaul.Game.UI.Main_Menu>() is not null, 5f, "reach the menu");
        // Passes when the instance is null as well as when it is set but no longer alive.
        Assert.False(Video_Ad_Store.instance is { IsAlive: true });
        // The same call pays 500 in the garage, so the place is what makes the difference.
        rig.Watch(3);
        Assert.Equal(0, rig.Coins);
    }
}
