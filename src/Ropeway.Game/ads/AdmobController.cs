using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services;
using Ropeway.Platform.Services.Ads;

namespace Ropeway.Game.Ads;

/// <summary>
/// Talks to the AdMob network through the ads service: initialises it once before the first
/// frame, keeps one interstitial, one banner and the rewarded video loaded, and reloads them
/// after use. Every failure of the service is logged under the operation's tag and swallowed.
/// </summary>
/// <remarks>
/// The service raises its events on its own thread. There the handlers only set
/// <see cref="isShowingInterAds"/> and log; everything else (the reloads, the caller's reward
/// and close callbacks) is posted to the frame loop, so that the ad objects and whatever the
/// callbacks touch are only ever used from the frame thread.
/// </remarks>
public sealed class AdmobController : Component
{
    public const string UnexpectedPlatform = "unexpected_platform";

    IBannerView? bannerView;
    public IInterstitialAd? interstitial;
    IRewardedVideo? rewardBasedVideo;
    public bool isHasRewardAds;
    public bool isShowAdsTest;

    /// <summary>An interstitial is on the screen: written on the service's thread, read anywhere.</summary>
    public volatile bool isShowingInterAds;

    public string appId_Android = "";
    public string idAdBanner_Android = "";
    public string idAdInter_Android = "";
    public string idAdReward_Android = "";
    public string appId_IOS = "";
    public string idAdBanner_IOS = "";
    public string idAdInter_IOS = "";
    public string idAdReward_IOS = "";

    /// <summary>Devices that get test ads while <see cref="isShowAdsTest"/> is on, besides every emulator.</summary>
    public string[] testDevices_Android =
    [
        "F596D87FBD69A26E46D1BDE34ACAB6AD",
        "DA6D761708AD3A77EB46BF48CAAE54A6",
        "23504E7B72697E8FDD62998483F66C57",
        "AB1C237146257F55243035A038051366",
        "6E5FA8EE6CED4659C65BE03A07D16EF1",
        "DA0A8573D2450A98F5BEDFA5133BD531",
        "D0873A463D38D57036CDE5798BE3CC9A",
    ];

    public string[] testDevices_IOS =
    [
        "77b7de996e18c68d4a9427e897c95fb0",
        "c243da628186d56f82e3384c377594c3",
    ];

    bool isInitAds;
    Action? onDoneShowReward;
    Action? onDoneRewardClosed;

    // Armed by each show, spent by the first reward that follows: a video pays once.
    bool rewardOwed;

    IMobileAdsSdk? sdk;
    MainThreadQueue? frameQueue;

    static readonly Action<object?> s_payReward = static c => ((AdmobController)c!).OnRewardedOnFrame();
    static readonly Action<object?> s_rewardClosed = static c => ((AdmobController)c!).OnRewardClosedOnFrame();

    public AdmobController() => isShowAdsTest = true;

    /// <summary>Picks the ids; the machine the game runs on unless a test says otherwise before the first frame.</summary>
    public DevicePlatform Platform { get; set; } = DevicePlatforms.Current;

    IMobileAdsSdk Sdk
    {
        get
        {
            frameQueue ??= Engine.MainThread;
            return sdk ??= Engine.Services.Require<IMobileAdsSdk>();
        }
    }

    protected override void Start() => InitAds();

    protected override void OnDestroy()
    {
        // The rewarded video outlives this component; its events must not reach a gone one.
        if (interstitial != null)
            Unsubscribe(interstitial);
        if (rewardBasedVideo != null)
        {
            rewardBasedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed -= HandleRewardBasedVideoClosed;
        }
    }

    internal void InitAds()
    {
        if (isInitAds)
            return;
        isInitAds = true;

        string? appId = DevicePlatforms.IsAndroidGroup(Platform) ? Trim(appId_Android)
            : DevicePlatforms.IsIosGroup(Platform) ? Trim(appId_IOS)
            : null;
        if (string.IsNullOrEmpty(appId))
            Log.Error("string.IsNullOrEmpty(appId)");

        try
        {
            Sdk.Initialize(appId);
            if (isHasRewardAds)
            {
                rewardBasedVideo = Sdk.RewardedVideo;
                rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
                rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
            }
        }
        catch (Exception ex)
        {
            Log.Error("[InitAds] " + Describe(ex));
        }

        // A missing mediation has already been warned about by its base; the rewarded video still loads.
        if (AdsMediation.instance is { } mediation && mediation.HasInterstitialAdMob())
            RequestInterstitial();
        if (isHasRewardAds)
            RequestRewardBasedVideo();
    }

    public void ShowBannerView(PositionBanner positionBanner)
    {
        Log.Info("[showBannerView]");
        if (bannerView == null)
        {
            // A banner keeps the position it was made with; later positions are not used.
            RequestBanner((AdPosition)(int)positionBanner);
            return;
        }

        try
        {
            bannerView.Show();
        }
        catch (Exception ex)
        {
            Log.Error("[showBannerView] " + Describe(ex));
        }
    }

    public void HideBannerView()
    {
        Log.Info("[hideBannerView]");
        if (bannerView == null)
            return;
        try
        {
            bannerView.Hide();
        }
        catch (Exception ex)
        {
            Log.Error("[hideBannerView] " + Describe(ex));
        }
    }

    /// <summary>Shows the loaded interstitial; with none loaded, starts a load and returns false.</summary>
    public bool ShowInterstitial()
    {
        Log.Info("[ShowInterstitial][AdMob]");
        try
        {
            if (interstitial == null || !interstitial.IsLoaded())
            {
                RequestInterstitial();
                return false;
            }

            interstitial.Show();
            return true;
        }
        catch (Exception ex)
        {
            // A show that failed is a show that did not happen: the next ad starts loading.
            Log.Error("[ShowInterstitial][AdMob] " + Describe(ex));
            RequestInterstitial();
            return false;
        }
    }

    /// <summary>Whether a rewarded video is loaded; when not, starts loading one.</summary>
    public bool HasRewardAds()
    {
        if (rewardBasedVideo == null)
            return false;
        try
        {
            bool loaded = rewardBasedVideo.IsLoaded();
            if (!loaded)
                RequestRewardBasedVideo();
            return loaded;
        }
        catch (Exception ex)
        {
            Log.Error("[HasRewardAds] " + Describe(ex));
            return false;
        }
    }

    /// <summary>
    /// Shows the rewarded video. <paramref name="onReward"/> runs once if the player watches to the
    /// end, <paramref name="onClosed"/> when the video closes; both on the frame thread. Ask
    /// <see cref="HasRewardAds"/> first: an unloaded video does not show and calls neither.
    /// </summary>
    public void ShowRewardBasedVideo(Action? onReward, Action? onClosed)
    {
        Log.Info("[ShowRewardBasedVideo]");
        onDoneShowReward = onReward;
        onDoneRewardClosed = onClosed;
        rewardOwed = true;
        if (rewardBasedVideo == null)
            return;
        try
        {
            rewardBasedVideo.Show();
        }
        catch (Exception ex)
        {
            rewardOwed = false;
            Log.Error("[ShowRewardBasedVideo] " + Describe(ex));
        }
    }

    AdRequest createAdRequest()
    {
        var builder = new AdRequest.Builder();
        string[]? devices = DevicePlatforms.IsAndroidGroup(Platform) ? testDevices_Android
            : DevicePlatforms.IsIosGroup(Platform) ? testDevices_IOS
            : null;
        if (devices != null && isShowAdsTest)
        {
            builder.AddTestDevice(AdRequest.TestDeviceSimulator);
            for (int i = 0; i < devices.Length; i++)
            {
                var id = Trim(devices[i]);
                if (id.Length > 0)
                    builder.AddTestDevice(id);
            }
        }

        return builder.Build();
    }

    string getAdUnitIdBanner() => UnitId(idAdBanner_Android, idAdBanner_IOS);

    string getAdUnitIdInterstitialAd() => UnitId(idAdInter_Android, idAdInter_IOS);

    string getAdUnitIdRewarded() => UnitId(idAdReward_Android, idAdReward_IOS);

    string UnitId(string? android, string? ios) =>
        DevicePlatforms.IsAndroidGroup(Platform) ? Trim(android)
        : DevicePlatforms.IsIosGroup(Platform) ? Trim(ios)
        : UnexpectedPlatform;

    void RequestBanner(AdPosition adPosition)
    {
        Log.Info("[RequestBanner]");
        try
        {
            var old = bannerView;
            bannerView = null;
            old?.Destroy();
            // The service shows a banner by itself once it has loaded.
            bannerView = Sdk.CreateBanner(getAdUnitIdBanner(), AdSize.SmartBanner, adPosition);
            bannerView.LoadAd(createAdRequest());
        }
        catch (Exception ex)
        {
            Log.Error("[RequestBanner] " + Describe(ex));
        }
    }

    void RequestInterstitial()
    {
        Log.Info("[RequestInterstitial]");
        try
        {
            var old = interstitial;
            interstitial = null;
            // Still subscribed: a close already on its way from the old ad must clear the flag.
            old?.Destroy();

            var ad = Sdk.CreateInterstitial(getAdUnitIdInterstitialAd());
            interstitial = ad;
            ad.Opening += HandleOnAdInterOpening;
            ad.Closed += HandleOnAdInterClosed;
            ad.LoadAd(createAdRequest());
        }
        catch (Exception ex)
        {
            Log.Error("[RequestInterstitial] " + Describe(ex));
        }
    }

    void RequestRewardBasedVideo()
    {
        Log.Info("[RequestRewardBasedVideo]");
        if (rewardBasedVideo == null)
            return;
        try
        {
            rewardBasedVideo.LoadAd(createAdRequest(), getAdUnitIdRewarded());
        }
        catch (Exception ex)
        {
            Log.Error("[RequestRewardBasedVideo] " + Describe(ex));
        }
    }

    void Unsubscribe(IInterstitialAd ad)
    {
        ad.Opening -= HandleOnAdInterOpening;
        ad.Closed -= HandleOnAdInterClosed;
    }

    // The four handlers below run on the ads service's thread.

    void HandleOnAdInterOpening(object? sender, EventArgs args) => isShowingInterAds = true;

    void HandleOnAdInterClosed(object? sender, EventArgs args)
    {
        isShowingInterAds = false;
        Log.Info("[HandleOnAdInterClosed]");
        var closed = sender as IInterstitialAd;
        frameQueue!.Post(() => OnInterClosedOnFrame(closed));
    }

    void HandleRewardBasedVideoRewarded(object? sender, AdReward? reward)
    {
        if (sender != null && reward != null)
            Log.Info("HandleRewardBasedVideoRewarded event received for " + reward.Amount + " " + reward.Type);
        frameQueue!.Post(s_payReward, this);
    }

    void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => frameQueue!.Post(s_rewardClosed, this);

    // Their frame-thread halves.

    void OnInterClosedOnFrame(IInterstitialAd? closed)
    {
        // A show attempt in the meantime has already put a new ad in its place; reloading now
        // would destroy that one, perhaps while it is on the screen.
        if (SceneObject.IsAlive(this) && (closed == null || ReferenceEquals(closed, interstitial)))
            RequestInterstitial();
    }

    void OnRewardedOnFrame()
    {
        if (!SceneObject.IsAlive(this) || !rewardOwed)
            return;
        rewardOwed = false;
        RunCallback(onDoneShowReward, "[HandleRewardBasedVideoRewarded] ");
    }

    void OnRewardClosedOnFrame()
    {
        if (!SceneObject.IsAlive(this))
            return;
        // The next video is on its way before the caller hears of the close.
        RequestRewardBasedVideo();
        RunCallback(onDoneRewardClosed, "[HandleRewardBasedVideoClosed] ");
    }

    static void RunCallback(Action? callback, string tag)
    {
        try
        {
            callback?.Invoke();
        }
        catch (Exception ex)
        {
            Log.Error(tag + Describe(ex));
        }
    }

    static string Trim(string? id) => id?.Trim() ?? "";

    static string Describe(Exception ex) => ex.GetType().Name + ": " + ex.Message;
}
