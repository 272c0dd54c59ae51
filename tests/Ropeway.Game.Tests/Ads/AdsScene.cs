/*
 * Builds the shared fixture for the ad tests: the constructor swaps the static clock, registers
 * the simulated service, runs the caller's script, then creates and configures the components and
 * settles once. Tests move time with At, let service events through with Settle, and read results
 * from the recorded calls and log lines. Dispose must run, or the manual clock stays in place for
 * later tests.
 */
using Ropeway.Game.Ads;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Ads;
using Ropeway.Platform.Time;

namespace Ropeway.Game.Tests.Ads;

/// <summary>
/// The three ad components in a fresh scene over the scripted ads service and a hand-moved
/// clock, after their first frame (so the start-up loads have been asked for).
/// </summary>
public sealed class AdsScene : IDisposable
{
    public static readonly DateTime Created = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    readonly IUtcClock _previousClock = UtcClock.Source;

    /// <summary>
    /// Property initialisers run before this body, so the clock, scene, service and log already
    /// exist here, and the log also holds lines written during start-up.
    /// </summary>
    public AdsScene(
        Priority priority = Priority.AdMob,
        bool rewards = true,
        DevicePlatform platform = DevicePlatform.Android,
        bool showAdsTest = true,
        Action<SimulatedAdsSdk>? script = null)
    {
        UtcClock.Source = Clock;
        Scene.Engine.Services.Set<IMobileAdsSdk>(Sdk);
        // Must come before the first frame, whose loads would otherwise miss the scripted
        // outcomes.
        script?.Invoke(Sdk);

        // Priority, references, platform and ids are all set inside the batch, ahead of the first
        // frame that acts on them.
        using (Scene.Scene.BeginBatch())
        {
            Mediation = Scene.Create("Ads").AddComponent<AdsMediation>();
            Admob = Scene.Create("AdMob").AddComponent<AdmobController>();
            Unity = Scene.Create("UnityAds").AddComponent<UnityAdsController>();
            Mediation.priority = priority;
            Mediation.admobController = Admob;
            Mediation.unityAdsController = Unity;
            Admob.Platform = platform;
            Admob.isHasRewardAds = rewards;
            Admob.isShowAdsTest = showAdsTest;
            // The whitespace here and in the interstitial id below is deliberate: it reveals
            // whether ids are trimmed before reaching the service.
            Admob.appId_Android = " ca-app-android ";
            Admob.idAdBanner_Android = "banner-android";
            Admob.idAdInter_Android = " inter-android\n";
            Admob.idAdReward_Android = "reward-android";
            Admob.appId_IOS = "ca-app-ios";
            Admob.idAdBanner_IOS = "banner-ios";
            Admob.idAdInter_IOS = "inter-ios";
            Admob.idAdReward_IOS = "reward-ios";
        }

        Settle();
    }

    public TestScene Scene { get; } = new();

    public SimulatedAdsSdk Sdk { get; } = new();

    public ManualUtcClock Clock { get; } = new(Created);

    public LogCapture Log { get; } = new(allThreads: true);

    public AdsMediation Mediation { get; }

    public AdmobController Admob { get; }

    public UnityAdsController Unity { get; }

    /// <summary>Lets the service's events arrive, then runs a frame so that the work they posted is done.</summary>
    public void Settle()
    {
        // Events first, then the frame: the other way round, work posted by a late event would
        // wait for another tick.
        Sdk.WaitForEvents();
        Scene.Tick();
    }

    /// <summary>Seconds since the mediation was made.</summary>
    public void At(double seconds) => Clock.UtcNow = Created.AddSeconds(seconds);

    public int Calls(string prefix, string contains = "") =>
        Sdk.Calls.Count(c => c.StartsWith(prefix, StringComparison.Ordinal) && c.Contains(contains, StringComparison.Ordinal));

    /// <summary>
    /// Recorded interstitial calls carry a number after the "#", so this prefix counts loads across
    /// all interstitial objects.
    /// </summary>
    public int InterstitialLoads => Calls("Interstitial#", " LoadAd ");

    public int VideoLoads => Calls("Rewarded LoadAd");

    public List<string> Info(string prefix) =>
        Log.Messages(LogLevel.Info).Where(m => m.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public List<string> Errors => Log.Messages(LogLevel.Error).ToList();

    public void Dispose()
    {
        // The log closes first, so lines written during teardown are not captured; the clock is
        // restored last, after the scene that used it is gone.
        Log.Dispose();
        Scene.Dispose();
        Sdk.Dispose();
        UtcClock.Source = _previousClock;
    }
}
