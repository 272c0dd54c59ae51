/*
 * Drives the placeholder ads by hand, with Run standing for the passing frames, and checks
 * countdowns, closing, rewards, banners and allocation. The state to draw is read from Current and
 * Banner, while the ads' events are gathered by Record. Events may come in after the call that
 * caused them, so tests wait for the closed event before they compare the list.
 */
using Ropeway.Platform.Testing;
using Ropeway.Desktop.Ads;
using Ropeway.Platform.Services.Ads;

namespace Ropeway.Desktop.Tests;

public class PlaceholderAdsSdkTests : IDisposable
{
    readonly PlaceholderAdsSdk _sdk = new() { InterstitialCloseDelay = 5f, RewardedDuration = 10f };
    readonly List<string> _events = [];
    readonly ManualResetEventSlim _closed = new();

    public void Dispose() => _sdk.Dispose();

    /// <summary>
    /// The lock lets handlers run on another thread than the test. The name is added before the
    /// signal is set, so a test that has waited for it finds "closed" already in the list.
    /// </summary>
    void Record(string name)
    {
        lock (_events)
            _events.Add(name);
        if (name == "closed")
            _closed.Set();
    }

    /// <summary>
    /// Callers show the ad as soon as they get it, so loading has to be complete when LoadAd
    /// returns; the first test asserts this without waiting.
    /// </summary>
    IInterstitialAd LoadedInterstitial()
    {
        var ad = _sdk.CreateInterstitial("inter-unit");
        ad.Opening += (_, _) => Record("opening");
        ad.Closed += (_, _) => Record("closed");
        ad.LoadAd(new AdRequest.Builder().Build());
        return ad;
    }

    void Frames(float seconds)
    {
        // Steps half a second at a time, so 4.5 seconds is nine steps and 0.7 would be rounded up
        // to two. The small margin keeps a rounding error in the sum from adding a step.
        for (float t = 0f; t < seconds - 1e-4f; t += 0.5f)
            _sdk.Run(0.5f);
    }

    [Fact]
    public void An_interstitial_counts_down_before_it_can_be_closed()
    {
        var ad = LoadedInterstitial();
        Assert.True(ad.IsLoaded());
        ad.Show();

        var shown = _sdk.Current!.Value;
        Assert.Equal((PlaceholderAdKind.Interstitial, "inter-unit", 5f, false), (shown.Kind, shown.AdUnitId, shown.CountdownRemaining, shown.CanClose));

        Frames(4.5f);
        Assert.Equal(0.5f, _sdk.Current!.Value.CountdownRemaining, 4);
        // Half a second is still left, so Close must refuse and leave the ad up. The next step
        // brings the countdown to zero.
        Assert.False(_sdk.Close());

        Frames(0.5f);
        Assert.True(_sdk.Current!.Value.CanClose);
        Assert.True(_sdk.Close());
        Assert.Null(_sdk.Current);

        Assert.True(_closed.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(["opening", "closed"], _events);
        // A shown ad is used up and needs another LoadAd before it can be shown again.
        Assert.False(ad.IsLoaded());
    }

    [Theory]
    [InlineData(12f, false, new[] { "opening", "rewarded 1 coins", "closed" })]
    [InlineData(6f, true, new[] { "opening", "closed" })]
    public void A_rewarded_video_pays_once_when_played_through_and_nothing_when_skipped(float watched, bool skip, string[] expected)
    {
        var video = _sdk.RewardedVideo;
        video.Opening += (_, _) => Record("opening");
        video.Rewarded += (_, r) => Record($"rewarded {r!.Amount} {r.Type}");
        video.Closed += (_, _) => Record("closed");
        video.LoadAd(new AdRequest.Builder().Build(), "reward-unit");
        video.Show();

        Frames(watched);
        var state = _sdk.Current!.Value;
        // Progress is capped at one: 12 seconds of a 10-second video gives 1, while 6 seconds
        // gives 0.6.
        Assert.Equal(MathF.Min(1f, watched / 10f), state.RewardProgress, 4);
        Assert.Equal(!skip, state.CanClose);
        // A video played to its end goes through Close; an unfinished one can't be closed yet, so
        // it leaves through Skip, and the expected list then has no reward.
        Assert.True(skip ? _sdk.Skip() : _sdk.Close());

        Assert.True(_closed.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(expected, _events);
    }

    [Fact]
    public void A_second_ad_does_not_open_over_the_first()
    {
        LoadedInterstitial().Show();
        var second = LoadedInterstitial();
        second.Show();

        Assert.Equal(PlaceholderAdKind.Interstitial, _sdk.Current!.Value.Kind);
        // Both ads are interstitials of the same unit, so their state can't tell them apart.
        // Nothing being left after a single Skip shows that the second was neither opened nor
        // queued.
        Assert.True(_sdk.Skip());
        Assert.Null(_sdk.Current);
    }

    [Fact]
    public void A_banner_shows_once_loaded_and_hides_and_shows_again()
    {
        var banner = _sdk.CreateBanner("banner-unit", AdSize.SmartBanner, AdPosition.Bottom);
        Assert.False(_sdk.Banner!.Value.IsVisible);
        banner.LoadAd(new AdRequest.Builder().Build());
        // Loading alone makes the banner visible, with no call to Show. Before that it already has
        // a state, only hidden, and after Destroy it has none.
        Assert.Equal(new PlaceholderBannerState("banner-unit", AdPosition.Bottom, true), _sdk.Banner);
        banner.Hide();
        Assert.False(_sdk.Banner!.Value.IsVisible);
        banner.Show();
        Assert.True(_sdk.Banner!.Value.IsVisible);
        banner.Destroy();
        Assert.Null(_sdk.Banner);
    }

    [Fact]
    public void The_countdown_and_the_drawn_state_allocate_nothing_per_frame()
    {
        LoadedInterstitial().Show();
        // One step and one read come before the measurement, so allocations made only the first
        // time don't count.
        _sdk.Run(0.01f);
        _ = _sdk.Current;

        long allocated = Allocations.Quietest(() =>
        {
            for (int i = 0; i < 1000; i++)
            {
                // A thousand steps of a millisecond move the countdown on by about one second per
                // pass, so the measured frames do change the state being read.
                _sdk.Run(0.001f);
                _ = _sdk.Current;
                _ = _sdk.Banner;
            }
        });

        Assert.Equal(0, allocated);
    }
}
