/*
 * Exercises AdmobController against a simulated ad service: when it loads, shows and reloads ads,
 * which ids it uses per platform, and how it reports failures. Most tests build an AdsScene, whose
 * start-up already makes the first loads, then act as the game through ads.Admob or ads.Mediation
 * and as the player through ads.Sdk. Service events arrive on a thread of their own, while reloads
 * and game callbacks wait for a frame. WaitForEvents therefore lets a test look between the event
 * and the frame, while Settle carries the work through to the frame side.
 */
using Ropeway.Game.Ads;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Ads;

namespace Ropeway.Game.Tests.Ads;

/// <summary>
/// Classes in one xUnit collection do not run side by side, so the others in this one cannot add
/// log lines while a test here counts its entries.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class AdmobControllerTests
{
    /// <summary>
    /// Records the running number of loads after each step and compares the whole series at the
    /// end, so a load that comes too early or too late shows up at its own place in the list.
    /// </summary>
    [Fact]
    public void Interstitial_loads_restart_after_every_close_or_failed_show_and_only_there()
    {
        // The second load finds no fill; nothing retries it until the next show attempt.
        using var ads = new AdsScene(script: sdk => sdk.ScriptLoads(AdKind.Interstitial, LoadOutcome.Fill, LoadOutcome.NoFill));
        // Start-up has already asked for one interstitial, so the series begins at 1.
        var loads = new List<int> { ads.InterstitialLoads };

        Assert.True(ads.Admob.ShowInterstitial());
        ads.Settle();
        ads.Scene.Tick(30);
        loads.Add(ads.InterstitialLoads);                   // open: no new load

        ads.Sdk.CloseInterstitial();
        ads.Settle();
        loads.Add(ads.InterstitialLoads);                   // closed: reload, which finds no fill

        ads.Scene.Tick(30);
        loads.Add(ads.InterstitialLoads);                   // a failed load is not retried

        Assert.False(ads.Admob.ShowInterstitial());
        loads.Add(ads.InterstitialLoads);                   // a show with nothing loaded loads

        ads.Sdk.ScriptShows(AdKind.Interstitial, ShowOutcome.Fail);
        Assert.True(ads.Admob.ShowInterstitial());          // the service takes it, then fails to show it
        ads.Settle();
        ads.Scene.Tick(30);
        // The service's failure to show does not load by itself: the count stays at 3 until the
        // next show attempt makes it 4.
        loads.Add(ads.InterstitialLoads);

        Assert.False(ads.Admob.ShowInterstitial());
        loads.Add(ads.InterstitialLoads);                   // the next attempt finds it used up and loads

        Assert.Equal([1, 1, 2, 2, 3, 3, 4], loads);
        Assert.False(ads.Admob.isShowingInterAds);
        // Each new load replaces the last ad, which is destroyed.
        Assert.All(ads.Sdk.Interstitials.SkipLast(1), i => Assert.True(i.IsDestroyed));
    }

    /// <summary>
    /// Splits one close into its two halves: the flag drops and the log line appears on the service
    /// event alone, with the count still 1, and only the following tick raises it to 2.
    /// </summary>
    [Fact]
    public void The_showing_flag_follows_the_service_thread_at_once_and_the_reload_waits_for_a_frame()
    {
        using var ads = new AdsScene();
        ads.Admob.ShowInterstitial();
        ads.Sdk.WaitForEvents();
        Assert.True(ads.Admob.isShowingInterAds);

        ads.Sdk.CloseInterstitial();
        ads.Sdk.WaitForEvents();
        Assert.False(ads.Admob.isShowingInterAds);
        Assert.Equal(["[HandleOnAdInterClosed]"], ads.Info("[HandleOnAdInterClosed]"));
        Assert.Equal(1, ads.InterstitialLoads);

        ads.Scene.Tick();
        Assert.Equal(2, ads.InterstitialLoads);
    }

    /// <summary>
    /// Covers a reload that has gone stale. The close leaves a reload waiting for the next frame,
    /// but the game loads and shows a new ad before that frame runs.
    /// </summary>
    [Fact]
    public void A_late_close_does_not_replace_an_ad_shown_since()
    {
        using var ads = new AdsScene();
        ads.Admob.ShowInterstitial();
        ads.Sdk.CloseInterstitial();
        ads.Sdk.WaitForEvents();

        // Before the frame gets to the reload, the game asks twice: the first loads, the second shows.
        Assert.False(ads.Admob.ShowInterstitial());
        Assert.True(ads.Admob.ShowInterstitial());
        // This tick runs the waiting reload. Were it to load regardless, it would destroy the ad
        // now on the screen and put another in the interstitial field.
        ads.Scene.Tick();

        var open = ads.Sdk.OpenInterstitial;
        Assert.NotNull(open);
        Assert.False(open.IsDestroyed);
        Assert.Same(open, ads.Admob.interstitial);
    }

    [Fact]
    public void A_show_before_the_first_load_has_filled_replaces_it_with_a_second_load()
    {
        // Holding the loads back leaves the start-up request unanswered, so the show below finds
        // an interstitial that exists but is not loaded.
        using var ads = new AdsScene(script: sdk => sdk.CompleteLoadsAtOnce = false);

        Assert.False(ads.Admob.ShowInterstitial());

        var made = ads.Sdk.Interstitials;
        Assert.Equal(2, made.Count);
        Assert.True(made[0].IsDestroyed);
        Assert.Same(made[1], ads.Admob.interstitial);
        Assert.Equal(["[RequestInterstitial]", "[RequestInterstitial]"], ads.Info("[RequestInterstitial]"));
    }

    /// <summary>
    /// One rewarded-video story. Script sets up the service before the scene starts, so it can
    /// affect the first load; Player acts after the show; Rewards and Closes are how often the
    /// game's two callbacks must run.
    /// </summary>
    public sealed record RewardCase(string Name, Action<SimulatedAdsSdk> Script, Action<SimulatedAdsSdk> Player, int Rewards, int Closes)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// In the last two cases the player still tries to finish a video, yet neither callback may
    /// run, because no video ever opened. Leaving early gives a close without a reward.
    /// </summary>
    public static TheoryData<RewardCase> RewardCases => new()
    {
        new("watched to the end", _ => { }, sdk => sdk.FinishRewarded(), 1, 1),
        new("the service reports the reward twice", _ => { }, sdk => sdk.FinishRewarded(rewardEvents: 2), 1, 1),
        new("left early", _ => { }, sdk => sdk.CloseRewarded(), 0, 1),
        new("the show fails", sdk => sdk.ScriptShows(AdKind.Rewarded, ShowOutcome.Fail), sdk => sdk.FinishRewarded(), 0, 0),
        new("nothing was loaded", sdk => sdk.ScriptLoads(AdKind.Rewarded, LoadOutcome.NoFill), sdk => sdk.FinishRewarded(), 0, 0),
    };

    [Theory]
    [MemberData(nameof(RewardCases))]
    public void A_rewarded_video_pays_once_and_never_for_a_show_that_failed(RewardCase c)
    {
        using var ads = new AdsScene(script: c.Script);
        // The test's own thread calls Tick, so it is the frame thread that both callbacks must run
        // on.
        int frameThread = Environment.CurrentManagedThreadId;
        // The -1 stands for a close callback that has not run, and the load count is read inside
        // that callback to catch the order of reload and notification.
        int rewards = 0, closes = 0, loadsWhenClosed = -1;
        var threads = new List<int>();

        ads.Admob.ShowRewardBasedVideo(
            () =>
            {
                rewards++;
                threads.Add(Environment.CurrentManagedThreadId);
            },
            () =>
            {
                closes++;
                loadsWhenClosed = ads.VideoLoads;
                threads.Add(Environment.CurrentManagedThreadId);
            });
        c.Player(ads.Sdk);
        ads.Settle();
        ads.Scene.Tick(10);

        Assert.Equal((c.Rewards, c.Closes), (rewards, closes));
        Assert.All(threads, t => Assert.Equal(frameThread, t));
        if (closes > 0)
            Assert.Equal(2, loadsWhenClosed); // the next video was asked for before the caller heard of the close
        Assert.Empty(ads.Errors);
    }

    /// <summary>
    /// The reward record only feeds the log line. With null the line is left out, but the callback
    /// must still run once.
    /// </summary>
    [Theory]
    [InlineData(true, "HandleRewardBasedVideoRewarded event received for 2.5 gems")]
    [InlineData(false, null)]
    public void The_reward_line_needs_a_reward_record_but_the_reward_is_paid_without_one(bool withRecord, string? line)
    {
        using var ads = new AdsScene(script: sdk => sdk.Reward = withRecord ? new AdReward(2.5, "gems") : null);
        int rewards = 0;
        ads.Admob.ShowRewardBasedVideo(() => rewards++, null);
        ads.Sdk.FinishRewarded();
        ads.Settle();

        Assert.Equal(1, rewards);
        Assert.Equal(line == null ? [] : [line], ads.Info("HandleRewardBasedVideoRewarded"));
    }

    /// <summary>
    /// A throwing game callback must not cut the sequence short: its exception is logged under the
    /// handler's tag and the close callback runs after it.
    /// </summary>
    [Fact]
    public void A_failing_reward_callback_is_logged_and_the_close_callback_still_runs()
    {
        using var ads = new AdsScene();
        bool closed = false;
        ads.Admob.ShowRewardBasedVideo(() => throw new InvalidOperationException("shop offline"), () => closed = true);
        ads.Sdk.FinishRewarded();
        ads.Settle();

        Assert.True(closed);
        Assert.Equal(["[HandleRewardBasedVideoRewarded] InvalidOperationException: shop offline"], ads.Errors);
    }

    [Fact]
    public void Without_rewarded_videos_nothing_about_them_reaches_the_service()
    {
        using var ads = new AdsScene(rewards: false);
        // Both callbacks set the same flag, so either one running fails the test.
        bool called = false;

        Assert.False(ads.Admob.HasRewardAds());
        ads.Admob.ShowRewardBasedVideo(() => called = true, () => called = true);
        ads.Sdk.FinishRewarded();
        ads.Settle();

        Assert.Equal(0, ads.Calls("Rewarded"));
        Assert.False(called);
    }

    /// <summary>
    /// A failed video load is not retried by passing frames; HasRewardAds is what asks again. The
    /// first check returns false but starts the second load, and the next check finds that one
    /// filled and loads no more.
    /// </summary>
    [Fact]
    public void A_missing_rewarded_video_is_asked_for_again_by_the_next_check()
    {
        using var ads = new AdsScene(script: sdk => sdk.ScriptLoads(AdKind.Rewarded, LoadOutcome.Error));
        ads.Scene.Tick(30);
        Assert.Equal(1, ads.VideoLoads);

        Assert.False(ads.Admob.HasRewardAds());
        Assert.Equal(2, ads.VideoLoads);
        Assert.True(ads.Admob.HasRewardAds());
        Assert.Equal(2, ads.VideoLoads);
    }

    [Fact]
    public void The_service_is_initialised_once()
    {
        using var ads = new AdsScene();
        // Start-up has already initialised the service, so this second call must add nothing to
        // InitializeCount.
        ads.Admob.InitAds();
        ads.Scene.Tick(3);

        Assert.Equal(1, ads.Sdk.InitializeCount);
        Assert.Equal("ca-app-android", ads.Sdk.AppId);
    }

    /// <summary>
    /// What one platform must produce. A null AppId means the platform has no ids, and a
    /// TestDevices of -1 means requests carry no test devices; otherwise it counts the devices
    /// listed besides the simulator.
    /// </summary>
    public sealed record PlatformCase(DevicePlatform Platform, bool ShowAdsTest, string? AppId, string InterUnit, int TestDevices, string DevicePattern)
    {
        public override string ToString() => $"{Platform} test ads {ShowAdsTest}";
    }

    /// <summary>
    /// Windows and Linux desktops use the Android ids and the Mac uses the iOS ones. Turning test
    /// ads off keeps the ids and drops the devices.
    /// </summary>
    public static TheoryData<PlatformCase> PlatformCases => new()
    {
        new(DevicePlatform.Android, true, "ca-app-android", "inter-android", 7, "^[0-9A-F]{32}$"),
        new(DevicePlatform.WindowsDesktop, true, "ca-app-android", "inter-android", 7, "^[0-9A-F]{32}$"),
        new(DevicePlatform.IPhone, true, "ca-app-ios", "inter-ios", 2, "^[0-9a-f]{32}$"),
        new(DevicePlatform.MacDesktop, true, "ca-app-ios", "inter-ios", 2, "^[0-9a-f]{32}$"),
        new(DevicePlatform.Android, false, "ca-app-android", "inter-android", -1, ""),
        new(DevicePlatform.LinuxDesktop, true, "ca-app-android", "inter-android", 7, "^[0-9A-F]{32}$"),
        new(DevicePlatform.Other, true, null, AdmobController.UnexpectedPlatform, -1, ""),
    };

    [Theory]
    [MemberData(nameof(PlatformCases))]
    public void Ids_and_test_devices_follow_the_platform(PlatformCase c)
    {
        using var ads = new AdsScene(platform: c.Platform, showAdsTest: c.ShowAdsTest);
        // Start-up makes no banner, so one is requested here to have its unit id to check.
        ads.Admob.ShowBannerView(PositionBanner.Top);

        Assert.Equal(c.AppId, ads.Sdk.AppId);
        Assert.Equal(c.AppId == null ? ["string.IsNullOrEmpty(appId)"] : [], ads.Errors);
        Assert.Equal(c.InterUnit, ads.Sdk.Interstitials[0].AdUnitId);
        // The scene's unit ids differ only in their first word, so the expected banner id follows
        // from the interstitial one: "inter-ios" gives "banner-ios".
        Assert.Equal(c.AppId == null ? AdmobController.UnexpectedPlatform : c.InterUnit.Replace("inter", "banner"), ads.Sdk.Banners[0].AdUnitId);
        Assert.Equal(c.AppId == null ? AdmobController.UnexpectedPlatform : c.InterUnit.Replace("inter", "reward"), ads.Sdk.Video.AdUnitId);

        foreach (var load in ads.Sdk.Calls.Where(l => l.Contains(" LoadAd ")))
        {
            // A recorded load ends in its device list, such as "[a, b]". The slice drops both
            // brackets, and removing empty entries makes "[]" count as no devices instead of one
            // empty name.
            var devices = load[(load.IndexOf('[') + 1)..^1].Split(", ", StringSplitOptions.RemoveEmptyEntries);
            if (c.TestDevices < 0)
            {
                Assert.Empty(devices);
                continue;
            }

            // The simulator comes first and is not part of TestDevices, so 7 devices make 8
            // entries.
            Assert.Equal(c.TestDevices + 1, devices.Length);
            Assert.Equal(AdRequest.TestDeviceSimulator, devices[0]);
            Assert.All(devices[1..], d => Assert.Matches(c.DevicePattern, d));
            // Taking the simulator off the distinct count leaves the real devices, so a repeated
            // id would make this fall short.
            Assert.Equal(c.TestDevices, devices.Distinct().Count() - 1);
        }
    }

    [Fact]
    public void A_banner_keeps_the_position_it_was_made_with_and_hides_and_shows_again()
    {
        using var ads = new AdsScene();
        // Hiding before there is a banner creates none, though the call is still logged, which is
        // why the expected log opens with a hide.
        ads.Mediation.HideBannerView();
        Assert.Empty(ads.Sdk.Banners);

        ads.Admob.ShowBannerView(PositionBanner.Bottom);
        ads.Admob.HideBannerView();
        // Asking for the top only shows the existing banner again: no second Create or LoadAd
        // follows, and the position stays at the bottom.
        ads.Admob.ShowBannerView(PositionBanner.Top);

        var banner = Assert.Single(ads.Sdk.Banners);
        Assert.Equal((AdPosition.Bottom, AdSize.SmartBanner, true), (banner.Position, banner.Size, banner.IsVisible));
        // The load entry is cut to its opening words, so this check covers the order of calls and
        // not the request's details.
        Assert.Equal(["Banner#1 Create banner-android -1x0 Bottom", "Banner#1 LoadAd", "Banner#1 Hide", "Banner#1 Show"],
            ads.Sdk.Calls.Where(c => c.StartsWith("Banner")).Select(c => c.StartsWith("Banner#1 LoadAd") ? "Banner#1 LoadAd" : c));
        Assert.Equal(["[hideBannerView]", "[showBannerView]", "[RequestBanner]", "[hideBannerView]", "[showBannerView]"],
            ads.Log.Entries.Select(e => e.Message).Where(m => m.Contains("Banner")));
    }

    /// <summary>
    /// Operation is the service call that throws, Act is what the game does to reach it, and
    /// ErrorTags lists the tags of the expected errors in order, one for each error logged.
    /// </summary>
    public sealed record FaultCase(string Operation, Action<AdsScene> Act, string[] ErrorTags)
    {
        public override string ToString() => Operation;
    }

    /// <summary>
    /// Initialize and LoadAd need no action because start-up calls them itself. CreateInterstitial
    /// expects its tag twice, once from start-up and once from the show that finds no ad and
    /// requests another. Hide needs a banner first, so its action shows one before hiding it.
    /// </summary>
    public static TheoryData<FaultCase> FaultCases => new()
    {
        new("Initialize", _ => { }, ["[InitAds] "]),
        new("LoadAd", _ => { }, ["[RequestInterstitial] ", "[RequestRewardBasedVideo] "]),
        new("CreateInterstitial", ads => ads.Admob.ShowInterstitial(), ["[RequestInterstitial] ", "[RequestInterstitial] "]),
        new("IsLoaded", ads => ads.Mediation.ShowInterstitial(false, 0f, true), ["[ShowInterstitial][AdMob] "]),
        new("Show", ads => ads.Mediation.ShowInterstitial(false, 0f, true), ["[ShowInterstitial][AdMob] "]),
        new("Show", ads => ads.Admob.ShowRewardBasedVideo(null, null), ["[ShowRewardBasedVideo] "]),
        new("IsLoaded", ads => ads.Admob.HasRewardAds(), ["[HasRewardAds] "]),
        new("CreateBanner", ads => ads.Admob.ShowBannerView(PositionBanner.Top), ["[RequestBanner] "]),
        new("Hide", ads =>
        {
            ads.Admob.ShowBannerView(PositionBanner.Top);
            ads.Admob.HideBannerView();
        }, ["[hideBannerView] "]),
    };

    [Theory]
    [MemberData(nameof(FaultCases))]
    public void Service_failures_are_logged_under_the_operation_tag_and_swallowed(FaultCase c)
    {
        // The failure is set before the scene starts, so start-up's own calls are hit too and
        // their errors count towards the expected total.
        using var ads = new AdsScene(script: sdk =>
        {
            sdk.FailWith = new InvalidOperationException("service down");
            sdk.FailOperation = c.Operation;
        });

        c.Act(ads);
        ads.Scene.Tick(3);

        var errors = ads.Errors;
        Assert.Equal(c.ErrorTags.Length, errors.Count);
        for (int i = 0; i < errors.Count; i++)
            Assert.Equal(c.ErrorTags[i] + "InvalidOperationException: service down", errors[i]);
        // Nothing of it reached the frame loop.
        Assert.DoesNotContain(ads.Log.Entries, e => e.Message.StartsWith("Exception", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the controller by hand, since the point is a scene with no mediation in it. Start-up
    /// then creates no interstitial, but it must still load the rewarded video and log a warning,
    /// not an error.
    /// </summary>
    [Fact]
    public void Without_a_mediation_in_the_scene_start_up_warns_and_still_loads_the_rewarded_video()
    {
        using var t = new TestScene();
        using var sdk = new SimulatedAdsSdk();
        using var log = new LogCapture();
        t.Engine.Services.Set<IMobileAdsSdk>(sdk);
        var admob = t.Create("AdMob").AddComponent<AdmobController>();
        // These fields must be in place before the tick below, because that is when start-up runs
        // and decides what to load.
        admob.isHasRewardAds = true;
        admob.Platform = DevicePlatform.Android;
        admob.appId_Android = "ca-app";

        t.Tick();

        Assert.Equal(["Do you add component AdsMediation into gameobject?"], log.Messages(LogLevel.Warning));
        Assert.Empty(log.Messages(LogLevel.Error));
        Assert.Empty(sdk.Interstitials);
        Assert.Contains(sdk.Calls, c => c.StartsWith("Rewarded LoadAd", StringComparison.Ordinal));
    }

    [Fact]
    public void A_show_that_throws_counts_as_not_shown_and_loads_the_next_ad()
    {
        // Start-up makes no Show call, so the first ad still loads normally and only the show
        // below throws.
        using var ads = new AdsScene(script: sdk => sdk.FailOperation = "Show");
        ads.Sdk.FailWith = new InvalidOperationException("service down");
        ads.At(60);

        Assert.False(ads.Mediation.ShowInterstitial(false, 0f));
        // One load from start-up and one made because the show failed.
        Assert.Equal(2, ads.InterstitialLoads);
        // The time of the last shown ad still holds its starting value, so a show that throws does
        // not count as an ad the player has seen.
        Assert.Equal(AdsScene.Created.ToLocalTime(), ads.Mediation.lastShowAds);
    }

    [Fact]
    public void A_destroyed_controller_hears_nothing_more_from_the_service()
    {
        using var ads = new AdsScene();
        int rewards = 0;
        // Both callbacks raise the same counter, so a final 0 proves that neither ran after the
        // controller was destroyed.
        ads.Admob.ShowRewardBasedVideo(() => rewards++, () => rewards++);
        ads.Admob.SceneObject.Destroy();
        ads.Scene.Tick();

        ads.Sdk.FinishRewarded();
        ads.Settle();

        Assert.Equal(0, rewards);
        Assert.Empty(ads.Errors);
    }

    [Fact]
    public void The_game_goes_on_while_an_ad_is_on_the_screen()
    {
        using var ads = new AdsScene();
        var counter = ads.Scene.Create("Counter").AddComponent<FrameCounter>();
        ads.Mediation.ShowInterstitial(false, 0f, noCheckLastShowAds: true);
        ads.Settle();
        // Makes sure the ad is really open before measuring; otherwise the counts below would
        // prove nothing.
        Assert.True(ads.Admob.isShowingInterAds);
        double before = ads.Scene.Engine.Clock.Time;
        int framesBefore = counter.updates;

        ads.Scene.Tick(120);

        Assert.Equal(framesBefore + 120, counter.updates);
        // 120 frames take 2 seconds of game time, that is 1/60 second a frame, so the clock is
        // neither stopped nor slowed by the ad.
        Assert.Equal(2.0, ads.Scene.Engine.Clock.Time - before, 3);
        Assert.Equal(1f, ads.Scene.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// Runs 150 interstitials and 150 rewarded videos while a second thread closes them, so that
    /// service events land at arbitrary points between and during frames. The frame loop opens ads,
    /// the player thread closes them, and the totals must agree at the end.
    /// </summary>
    [Fact]
    public void Events_from_the_service_thread_reach_game_code_only_on_the_frame_thread()
    {
        const int Rounds = 150;
        using var ads = new AdsScene();
        int frameThread = Environment.CurrentManagedThreadId;
        int offFrame = 0, rewards = 0, closes = 0, interstitials = 0, videos = 0;
        // Set when a video is requested and cleared by its close callback, which keeps the loop
        // from asking for another while one is open.
        bool videoOpen = false;

        // The player closes each ad on a thread of its own while the frames run.
        var player = new Thread(() =>
        {
            int closedInterstitials = 0, finishedVideos = 0;
            // The limit ends the player thread even if ads stop opening, so a stall turns into
            // wrong totals below and not an endless loop.
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while ((closedInterstitials < Rounds || finishedVideos < Rounds) && DateTime.UtcNow < deadline)
            {
                // A true result means an ad was open and has been closed, so tries that find
                // nothing do not count as rounds.
                if (ads.Sdk.CloseInterstitial())
                    closedInterstitials++;
                if (ads.Sdk.FinishRewarded())
                    finishedVideos++;
                Thread.Yield();
            }
        });
        player.Start();

        while (player.IsAlive)
        {
            ads.Scene.Tick();
            // Both the service's open ad and the controller's flag must be clear before the next
            // show. A false result from the show is not counted, and the loop simply tries again
            // on a later frame.
            if (interstitials < Rounds && ads.Sdk.OpenInterstitial == null && !ads.Admob.isShowingInterAds
                && ads.Mediation.ShowInterstitial(false, 0f, noCheckLastShowAds: true))
                interstitials++;
            // HasRewardAds stands last because asking can itself start a load; the cheaper tests
            // keep it from being called while a video is open or once the rounds are done.
            if (videos < Rounds && !videoOpen && ads.Admob.HasRewardAds())
            {
                videoOpen = true;
                videos++;
                ads.Admob.ShowRewardBasedVideo(
                    () =>
                    {
                        // Wrong threads are counted, not asserted here, because the controller
                        // catches and logs an exception from this callback, and a failed assert
                        // would not stop the test at this point.
                        if (Environment.CurrentManagedThreadId != frameThread)
                            offFrame++;
                        rewards++;
                        // Adding an object makes the callback do real scene work, and the number
                        // of these roots is checked against the rounds.
                        ads.Scene.Create("Reward " + rewards);
                    },
                    () =>
                    {
                        if (Environment.CurrentManagedThreadId != frameThread)
                            offFrame++;
                        closes++;
                        videoOpen = false;
                    });
            }
        }

        player.Join();
        // The player may close its last ad after the loop's final tick, so the remaining events
        // are brought through before the totals are compared.
        ads.Settle();

        Assert.Equal((Rounds, Rounds, Rounds, Rounds, 0), (interstitials, videos, rewards, closes, offFrame));
        Assert.Equal(Rounds, ads.Scene.Scene.Roots.Count(r => r.Name.StartsWith("Reward ", StringComparison.Ordinal)));
        Assert.False(ads.Admob.isShowingInterAds);
        Assert.Empty(ads.Errors);
    }

    /// <summary>
    /// Counts its own updates, so a test can tell whether frames kept reaching components.
    /// </summary>
    sealed class FrameCounter : Component
    {
        public int updates;

        protected override void Update() => updates++;
    }
}
