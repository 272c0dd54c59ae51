namespace Ropeway.Platform.Services.Ads;

/// <summary>
/// A build with no ads network, such as the level tool's headless runs: nothing ever loads,
/// so nothing ever shows, and no event is raised.
/// </summary>
public sealed class NoAdsSdk : IMobileAdsSdk
{
    public static readonly NoAdsSdk Instance = new();

    NoAdsSdk()
    {
    }

    public IRewardedVideo RewardedVideo { get; } = new NoVideo();

    public void Initialize(string? appId)
    {
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new NoInterstitial();

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position) => new NoBanner();

    // The events are part of the contract; with nothing to load they are never raised.
#pragma warning disable CS0067
    sealed class NoInterstitial : IInterstitialAd
    {
        public event EventHandler? Loaded;
        public event EventHandler<AdErrorEventArgs>? FailedToLoad;
        public event EventHandler? Opening;
        public event EventHandler? Closed;
        public event EventHandler<AdErrorEventArgs>? FailedToShow;

        public void LoadAd(AdRequest request)
        {
        }

        public bool IsLoaded() => false;

        public void Show()
        {
        }

        public void Destroy()
        {
        }
    }

    sealed class NoBanner : IBannerView
    {
        public event EventHandler? Loaded;
        public event EventHandler<AdErrorEventArgs>? FailedToLoad;

        public void LoadAd(AdRequest request)
        {
        }

        public void Show()
        {
        }

        public void Hide()
        {
        }

        public void Destroy()
        {
        }
    }

    sealed class NoVideo : IRewardedVideo
    {
        public event EventHandler? Loaded;
        public event EventHandler<AdErrorEventArgs>? FailedToLoad;
        public event EventHandler? Opening;
        public event EventHandler<AdReward?>? Rewarded;
        public event EventHandler? Closed;
        public event EventHandler<AdErrorEventArgs>? FailedToShow;

        public void LoadAd(AdRequest request, string adUnitId)
        {
        }

        public bool IsLoaded() => false;

        public void Show()
        {
        }
    }
#pragma warning restore CS0067
}
