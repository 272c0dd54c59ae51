/*
 * Checks the simulated ads service that stands in for a real one: loads and shows follow a script,
 * and the test plays the part of the player who closes an ad or finishes a video. Calls change the
 * ad's state at once, while events are delivered from the service's own thread. A test therefore
 * acts first, calls WaitForEvents, and only then reads the recorded events.
 */
using Ropeway.Platform.Services.Ads;

namespace Ropeway.Platform.Tests.Ads;

public class SimulatedAdsSdkTests : IDisposable
{
    readonly SimulatedAdsSdk _sdk = new();
    readonly List<(string Event, int Thread)> _events = [];

    public void Dispose() => _sdk.Dispose();

    void Record(string name)
    {
        // Handlers run on the service thread while the test thread owns the list, so adding is
        // done under a lock. The thread id is taken here, inside the handler, to show who raised
        // the event.
        lock (_events)
            _events.Add((name, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// Handlers are attached before the ad is handed out, so even a load that completes at once
    /// cannot raise an event unrecorded.
    /// </summary>
    IInterstitialAd Interstitial()
    {
        var ad = _sdk.CreateInterstitial("unit");
        ad.Loaded += (_, _) => Record("loaded");
        ad.FailedToLoad += (_, e) => Record("failed to load: " + e.Message);
        ad.Opening += (_, _) => Record("opening");
        ad.Closed += (_, _) => Record("closed");
        ad.FailedToShow += (_, e) => Record("failed to show: " + e.Message);
        return ad;
    }

    [Fact]
    public void Loads_follow_the_script_and_then_fill_and_every_event_comes_from_the_service_thread()
    {
        // Two outcomes are scripted for three loads. The third finds the script used up and falls
        // back to a fill.
        _sdk.ScriptLoads(AdKind.Interstitial, LoadOutcome.NoFill, LoadOutcome.Error);
        var ad = Interstitial();
        var request = new AdRequest.Builder().Build();

        var loaded = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            ad.LoadAd(request);
            // Read straight after the call, without waiting for events, which requires the loaded
            // state to be settled before LoadAd returns.
            loaded.Add(ad.IsLoaded());
        }

        _sdk.WaitForEvents();
        Assert.Equal([false, false, true], loaded);
        Assert.Equal(["failed to load: No fill", "failed to load: Internal error", "loaded"], _events.Select(e => e.Event));
        Assert.All(_events, e => Assert.Equal(_sdk.EventThreadId, e.Thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, _sdk.EventThreadId);
    }

    [Fact]
    public void A_loaded_interstitial_shows_once_and_closes_when_the_player_closes_it()
    {
        var ad = Interstitial();
        ad.LoadAd(new AdRequest.Builder().Build());
        ad.Show();
        Assert.False(ad.IsLoaded());
        // The first Show has used up the ad, so this one fails while the first is still open. That
        // is why the failure is recorded before the closing.
        ad.Show();
        Assert.True(_sdk.CloseInterstitial());
        // Nothing is open any more, so a second close reports false and raises no further event.
        Assert.False(_sdk.CloseInterstitial());

        _sdk.WaitForEvents();
        Assert.Equal(["loaded", "opening", "failed to show: Not ready to show", "closed"], _events.Select(e => e.Event));
    }

    [Fact]
    public void A_scripted_show_failure_uses_up_the_ad_without_opening_it()
    {
        _sdk.ScriptShows(AdKind.Interstitial, ShowOutcome.Fail);
        var ad = Interstitial();
        ad.LoadAd(new AdRequest.Builder().Build());
        ad.Show();

        _sdk.WaitForEvents();
        Assert.False(ad.IsLoaded());
        Assert.Null(_sdk.OpenInterstitial);
        Assert.Equal(["loaded", "failed to show: Show failed"], _events.Select(e => e.Event));
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_new_but_what_it_raised_before_still_arrives()
    {
        // Loads now stay pending until CompleteLoads. The first is completed and raises its event;
        // the second is still pending when the ad is destroyed, so completing it must raise
        // nothing.
        _sdk.CompleteLoadsAtOnce = false;
        var ad = Interstitial();
        ad.LoadAd(new AdRequest.Builder().Build());
        _sdk.CompleteLoads();
        ad.LoadAd(new AdRequest.Builder().Build());
        ad.Destroy();
        _sdk.CompleteLoads();

        _sdk.WaitForEvents();
        Assert.Equal(["loaded"], _events.Select(e => e.Event));
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// The number says how many reward events finishing the video raises. Zero stands for a video
    /// left early, which still closes but pays nothing.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "opening", "rewarded 1 coins", "closed" })]
    [InlineData(0, new[] { "opening", "closed" })]
    public void A_video_pays_only_when_watched_to_the_end(int rewardEvents, string[] expected)
    {
        var video = _sdk.RewardedVideo;
        video.Opening += (_, _) => Record("opening");
        video.Rewarded += (_, r) => Record($"rewarded {r!.Amount} {r.Type}");
        video.Closed += (_, _) => Record("closed");
        video.LoadAd(new AdRequest.Builder().Build(), "reward-unit");
        video.Show();
        Assert.True(_sdk.FinishRewarded(rewardEvents));
        Assert.False(_sdk.FinishRewarded());

        _sdk.WaitForEvents();
        Assert.Equal(expected, _events.Select(e => e.Event));
    }

    [Fact]
    public void A_broken_service_throws_only_from_the_named_operation()
    {
        _sdk.FailWith = new InvalidOperationException("service down");
        // Only the operation with this name throws, so creating and loading still work and are
        // logged.
        _sdk.FailOperation = "Show";
        var ad = Interstitial();
        ad.LoadAd(new AdRequest.Builder().AddTestDevice(AdRequest.TestDeviceSimulator).Build());

        Assert.Throws<InvalidOperationException>(ad.Show);
        // The failed Show is missing from the calls, so the exception comes before the call is
        // recorded. The brackets list the request's test devices.
        Assert.Equal(["Interstitial#1 Create unit", "Interstitial#1 LoadAd [SIMULATOR]"], _sdk.Calls);
    }
}
