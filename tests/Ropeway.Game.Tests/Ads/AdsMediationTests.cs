/*
 * Pins down when an interstitial may be shown and which network gets it. ShowInterstitial looks
 * first at a new player's play time, then at the time since the last show, then tries the networks
 * in the order the priority gives. AdsScene supplies the mediation, a scripted service and a
 * manual clock, and the tests read the outcome from the return value, the log lines, the service's
 * calls and lastShowAds. Further tests cover banners, rewarded videos and the second network by
 * itself.
 */
using Ropeway.Game.Ads;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Ads;

namespace Ropeway.Game.Tests.Ads;

/// <summary>
/// Classes in one xUnit collection do not run side by side. AdsScene captures log lines from all
/// threads and replaces a static clock, so a parallel test could add lines or move the time.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class AdsMediationTests
{
    const string AdMob = "[ShowInterstitial][AdMob]";
    const string Unity = "[ShowInterstitial][UnityAds]";

    /// <summary>
    /// One row of the policy table: the inputs first, then from Shown onwards what is expected.
    /// InterstitialLoads includes the load made at start-up, so 2 means that the show asked for
    /// another.
    /// </summary>
    public sealed record PolicyCase(
        string Name,
        Priority Priority,
        LoadOutcome AdMobFill,
        double SecondsSinceCreation,
        bool IsNewPlayer,
        float TimePlayer,
        bool NoCheckLastShowAds,
        bool Shown,
        string[] Log,
        bool AdMobOpened,
        int InterstitialLoads)
    {
        /// <summary>
        /// Gives the test runner the short name in place of the record's full list of members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Play time comes in seconds but is compared and logged in minutes: 59 / 60 = 0.98333335 is
    /// refused and 60 / 60 = 1 passes. The spacing is half a minute counted from creation, so after
    /// 10 seconds the wait is 0.5 - 10/60 = 0.333, and with the clock a minute back it is 0.5 + 1 =
    /// 1.5. Log lists the expected lines in order, so a fallback shows both networks.
    /// </summary>
    public static TheoryData<PolicyCase> PolicyCases => new()
    {
        new("new player just below the delay", Priority.AdMob, LoadOutcome.Fill, 600, true, 59f, false,
            false, ["[ShowInterstitial] delay show ads on new player. timePlayer: 0.98333335"], false, 1),
        new("new player below the delay is never told about spacing", Priority.AdMob, LoadOutcome.Fill, 10, true, 59f, false,
            false, ["[ShowInterstitial] delay show ads on new player. timePlayer: 0.98333335"], false, 1),
        new("new player at the delay", Priority.AdMob, LoadOutcome.Fill, 60, true, 60f, false,
            true, [AdMob], true, 1),
        new("an old player's play time is not looked at", Priority.AdMob, LoadOutcome.Fill, 60, false, 0f, false,
            true, [AdMob], true, 1),
        new("ten seconds after start-up is too soon", Priority.AdMob, LoadOutcome.Fill, 10, false, 0f, false,
            false, ["[ShowInterstitial] not enough time to show Ads! wait: 0.33333333333333337"], false, 1),
        new("exactly the spacing is enough", Priority.AdMob, LoadOutcome.Fill, 30, false, 0f, false,
            true, [AdMob], true, 1),
        new("spacing skipped on request", Priority.AdMob, LoadOutcome.Fill, 10, false, 0f, true,
            true, [AdMob], true, 1),
        new("device clock set back a minute", Priority.AdMob, LoadOutcome.Fill, -60, false, 0f, false,
            false, ["[ShowInterstitial] not enough time to show Ads! wait: 1.5"], false, 1),
        new("AdMob without fill refuses and loads again", Priority.AdMob, LoadOutcome.NoFill, 60, false, 0f, false,
            false, [AdMob], false, 2),
        new("second network only", Priority.UnityAds, LoadOutcome.Fill, 60, false, 0f, false,
            true, [Unity], false, 0),
        new("second network first is always ready, AdMob never tried", Priority.UnityAds_AdMob, LoadOutcome.Fill, 60, false, 0f, false,
            true, [Unity], false, 0),
        new("AdMob first, filled", Priority.AdMob_UnityAds, LoadOutcome.Fill, 60, false, 0f, false,
            true, [AdMob], true, 1),
        new("AdMob first without fill falls back to the second network", Priority.AdMob_UnityAds, LoadOutcome.NoFill, 60, false, 0f, false,
            true, [AdMob, Unity], false, 2),
        new("the new-player check comes before the networks", Priority.UnityAds, LoadOutcome.Fill, 600, true, 30f, false,
            false, ["[ShowInterstitial] delay show ads on new player. timePlayer: 0.5"], false, 0),
    };

    [Theory]
    [MemberData(nameof(PolicyCases))]
    public void Interstitial_policy(PolicyCase c)
    {
        // The script runs before the components are made, so the chosen fill already applies to
        // the start-up load.
        using var ads = new AdsScene(c.Priority, script: sdk => sdk.ScriptLoads(AdKind.Interstitial, c.AdMobFill));
        // Drops the start-up lines, leaving those of the call under test.
        ads.Log.Clear();
        ads.At(c.SecondsSinceCreation);

        bool shown = ads.Mediation.ShowInterstitial(c.IsNewPlayer, c.TimePlayer, c.NoCheckLastShowAds);

        Assert.Equal(c.Shown, shown);
        Assert.Equal(c.Log, ads.Info("[ShowInterstitial]"));
        Assert.Equal(c.AdMobOpened, ads.Sdk.OpenInterstitial != null);
        Assert.Equal(c.InterstitialLoads, ads.InterstitialLoads);
        // lastShowAds starts at the creation time and moves only on a successful show; a refusal
        // must not push the next chance further away. It is kept in local time, hence the
        // conversion.
        var expectedLast = shown ? ads.Clock.UtcNow : AdsScene.Created;
        Assert.Equal(expectedLast.ToLocalTime(), ads.Mediation.lastShowAds);
        Assert.Empty(ads.Errors);
    }

    /// <summary>
    /// With 30 seconds of spacing, the show at 5 skips the check but still restarts the count: 20
    /// is 15 seconds later and refused, 35 is exactly 30 later and shown, 50 is refused again and
    /// 65 shown.
    /// </summary>
    [Fact]
    public void Every_show_restarts_the_spacing_including_one_that_skipped_the_check()
    {
        using var ads = new AdsScene(Priority.UnityAds);
        var results = new List<bool>();
        foreach (var (seconds, noCheck) in new[] { (5.0, true), (20.0, false), (35.0, false), (50.0, false), (65.0, false) })
        {
            ads.At(seconds);
            results.Add(ads.Mediation.ShowInterstitial(false, 0f, noCheck));
        }

        Assert.Equal([true, false, true, false, true], results);
    }

    [Fact]
    public void An_unknown_priority_is_logged_and_raised_to_the_caller_and_changes_nothing()
    {
        using var ads = new AdsScene();
        // A cast gives a value outside the enum. It is set after start-up, so the show call is
        // what meets it.
        ads.Mediation.priority = (Priority)7;
        ads.At(60);

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => ads.Mediation.ShowInterstitial(false, 0f));

        Assert.Equal("priority", error.ParamName);
        Assert.Equal(["[ShowInterstitial] don't know priority: 7"], ads.Info("[ShowInterstitial]"));
        Assert.Equal(AdsScene.Created.ToLocalTime(), ads.Mediation.lastShowAds);
        Assert.Null(ads.Sdk.OpenInterstitial);
    }

    /// <summary>
    /// AdMob loads at start-up for any priority but the two that put the second network first. An
    /// undefined value such as 9 counts as one that may use AdMob, so the exclusion works by naming
    /// those two.
    /// </summary>
    [Theory]
    [InlineData(Priority.AdMob, true)]
    [InlineData(Priority.UnityAds, false)]
    [InlineData(Priority.UnityAds_AdMob, false)]
    [InlineData(Priority.AdMob_UnityAds, true)]
    [InlineData((Priority)9, true)]
    public void AdMob_keeps_an_interstitial_loaded_only_when_it_may_serve_one(Priority priority, bool admob)
    {
        using var ads = new AdsScene(priority);
        Assert.Equal(admob, ads.Mediation.HasInterstitialAdMob());
        Assert.Equal(admob ? 1 : 0, ads.InterstitialLoads);
    }

    [Fact]
    public void Banners_and_rewarded_videos_go_to_AdMob_whatever_the_priority()
    {
        using var ads = new AdsScene(Priority.UnityAds);
        ads.Mediation.ShowBannerView();
        ads.Mediation.HideBannerView();
        int rewards = 0;
        Assert.True(ads.Mediation.HasRewardAds());
        ads.Mediation.ShowRewardBasedVideo(() => rewards++, null);
        ads.Sdk.FinishRewarded();
        // The reward comes as a service event whose work is posted to a frame, so the count is
        // read only after settling.
        ads.Settle();

        // Hiding keeps the banner object: the service still lists the one banner, at the bottom
        // and invisible.
        var banner = Assert.Single(ads.Sdk.Banners);
        Assert.Equal((AdPosition.Bottom, false), (banner.Position, banner.IsVisible));
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void The_second_network_is_ready_unconfigured_and_each_show_only_writes_its_line()
    {
        using var t = new TestScene();
        using var log = new LogCapture();
        var unity = t.Create("UnityAds").AddComponent<UnityAdsController>();

        Assert.True(unity.IsInterstitialReady());
        unity.ShowInterstitialAds();
        unity.ShowInterstitialAds();

        // Compares the whole log, so any extra line from the ready check or the shows would fail
        // here.
        Assert.Equal(["[ShowInterstitial][UnityAds]", "[ShowInterstitial][UnityAds]"], log.Entries.Select(e => e.Message));
        Assert.True(unity.testMode);
    }
}
