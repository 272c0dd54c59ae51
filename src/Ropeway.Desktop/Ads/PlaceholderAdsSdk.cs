using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Ads;

namespace Ropeway.Desktop.Ads;

public enum PlaceholderAdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>What the shell draws for the full-screen placeholder ad on the screen.</summary>
public readonly record struct PlaceholderAdState(
    PlaceholderAdKind Kind,
    string AdUnitId,
    float SecondsShown,
    float CountdownRemaining,
    bool CanClose,
    float RewardProgress,
    bool RewardGranted);

/// <summary>What the shell draws for the banner, when one is up.</summary>
public readonly record struct PlaceholderBannerState(string AdUnitId, AdPosition Position, bool IsVisible);

/// <summary>
/// The desktop's ads service: every load fills at once with a placeholder ad, and a shown ad is
/// plain state (<see cref="Current"/>, <see cref="Banner"/>) for the shell to draw as a clearly
/// marked test ad. An interstitial can be closed once its countdown has run out; a rewarded
/// video pays when it has played to the end, after which it can be closed. The game goes on
/// underneath either way. Events are raised on the service's own thread, as on a phone.
/// </summary>
/// <remarks>Add it to the engine's input phase so that its countdown runs with the frames.</remarks>
public sealed class PlaceholderAdsSdk : IMobileAdsSdk, IFrameSystem, IDisposable
{
    const string Tag = "[PlaceholderAds] ";

    readonly object _gate = new();
    readonly AdEventThread _events = new("PlaceholderAds");
    readonly PlaceholderVideo _video;
    Showing? _showing;
    PlaceholderBanner? _banner;

    public PlaceholderAdsSdk() => _video = new PlaceholderVideo(this);

    /// <summary>Seconds before an interstitial's close button works.</summary>
    public float InterstitialCloseDelay { get; set; } = 5f;

    /// <summary>Seconds a rewarded video plays before it pays.</summary>
    public float RewardedDuration { get; set; } = 10f;

    public AdReward Reward { get; set; } = new(1, "coins");

    public string? AppId { get; private set; }

    public IRewardedVideo RewardedVideo => _video;

    /// <summary>The full-screen ad on the screen, or null.</summary>
    public PlaceholderAdState? Current
    {
        get
        {
            lock (_gate)
                return _showing?.State(InterstitialCloseDelay, RewardedDuration);
        }
    }

    /// <summary>The latest banner, or null before the first one.</summary>
    public PlaceholderBannerState? Banner
    {
        get
        {
            lock (_gate)
            {
                if (_banner == null || _banner.IsDestroyed)
                    return null;
                return new PlaceholderBannerState(_banner.AdUnitId, _banner.Position, _banner.IsLoaded && !_banner.Hidden);
            }
        }
    }

    public void Initialize(string? appId)
    {
        AppId = appId;
        Log.Info(Tag + "Initialize " + (appId ?? "(no app id)"));
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new PlaceholderInterstitial(this, adUnitId);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new PlaceholderBanner(this, adUnitId, position);
        lock (_gate)
            _banner = banner;
        return banner;
    }

    /// <summary>Runs the countdown of the ad on the screen; a rewarded video pays once, when it has played to the end.</summary>
    public void Run(float dt)
    {
        lock (_gate)
        {
            if (_showing == null)
                return;
            _showing.SecondsShown += dt;
            if (_showing.Kind == PlaceholderAdKind.Rewarded && !_showing.RewardGranted && _showing.SecondsShown >= RewardedDuration)
            {
                _showing.RewardGranted = true;
                RaiseRewarded(Reward);
            }
        }
    }

    // Apart from Run: an optimised build makes the closure on entry to the method that holds
    // the lambda, so inside Run it would be allocated on every frame, ad or no ad.
    void RaiseRewarded(AdReward reward) => Raise(() => _video.RaiseRewarded(reward));

    /// <summary>The close button: works once the countdown is over (or the video has paid); true when the ad went.</summary>
    public bool Close()
    {
        lock (_gate)
        {
            if (_showing == null || !_showing.State(InterstitialCloseDelay, RewardedDuration).CanClose)
                return false;
            EndShowing();
            return true;
        }
    }

    /// <summary>Leaves the ad at once, countdown or not; a video left early pays nothing.</summary>
    public bool Skip()
    {
        lock (_gate)
        {
            if (_showing == null)
                return false;
            EndShowing();
            return true;
        }
    }

    public void Dispose() => _events.Dispose();

    void EndShowing()
    {
        var ended = _showing!;
        _showing = null;
        Raise(ended.RaiseClosed);
    }

    void Raise(Action raise) => _events.Raise(raise);

    /// <summary>Puts an ad on the screen; false when another is already up.</summary>
    bool TryShow(Showing showing)
    {
        lock (_gate)
        {
            if (_showing != null)
                return false;
            _showing = showing;
            Raise(showing.RaiseOpening);
            return true;
        }
    }

    sealed class Showing(PlaceholderAdKind kind, string adUnitId, Action raiseOpening, Action raiseClosed)
    {
        public readonly PlaceholderAdKind Kind = kind;
        public readonly Action RaiseOpening = raiseOpening;
        public readonly Action RaiseClosed = raiseClosed;
        public float SecondsShown;
        public bool RewardGranted;

        public PlaceholderAdState State(float closeDelay, float rewardedDuration)
        {
            if (Kind == PlaceholderAdKind.Interstitial)
            {
                float left = MathF.Max(0f, closeDelay - SecondsShown);
                return new PlaceholderAdState(Kind, adUnitId, SecondsShown, left, left <= 0f, 0f, false);
            }

            float progress = rewardedDuration <= 0f ? 1f : MathF.Min(1f, SecondsShown / rewardedDuration);
            return new PlaceholderAdState(Kind, adUnitId, SecondsShown, MathF.Max(0f, rewardedDuration - SecondsShown), RewardGranted, progress, RewardGranted);
        }
    }

    sealed class PlaceholderInterstitial(PlaceholderAdsSdk sdk, string adUnitId) : IInterstitialAd
    {
        volatile bool _loaded;
        volatile bool _destroyed;

        public event EventHandler? Loaded;

        // A placeholder always fills.
        public event EventHandler<AdErrorEventArgs>? FailedToLoad { add { } remove { } }

        public event EventHandler? Opening;

        public event EventHandler? Closed;

        public event EventHandler<AdErrorEventArgs>? FailedToShow;

        public void LoadAd(AdRequest request)
        {
            if (_destroyed)
                return;
            _loaded = true;
            Raise(() => Loaded?.Invoke(this, EventArgs.Empty));
        }

        public bool IsLoaded() => _loaded && !_destroyed;

        public void Show()
        {
            if (!IsLoaded())
            {
                Raise(() => FailedToShow?.Invoke(this, new AdErrorEventArgs("Not ready to show")));
                return;
            }

            _loaded = false;
            var showing = new Showing(PlaceholderAdKind.Interstitial, adUnitId,
                () => Opening?.Invoke(this, EventArgs.Empty), () => Closed?.Invoke(this, EventArgs.Empty));
            if (!sdk.TryShow(showing))
                Raise(() => FailedToShow?.Invoke(this, new AdErrorEventArgs("Another ad is on the screen")));
        }

        public void Destroy() => _destroyed = true;

        // A destroyed ad raises nothing new; what it raised before still arrives.
        void Raise(Action raise)
        {
            if (!_destroyed)
                sdk.Raise(raise);
        }
    }

    sealed class PlaceholderBanner(PlaceholderAdsSdk sdk, string adUnitId, AdPosition position) : IBannerView
    {
        public readonly string AdUnitId = adUnitId;
        public readonly AdPosition Position = position;
        public bool IsLoaded, Hidden, IsDestroyed;

        public event EventHandler? Loaded;

        // A placeholder always fills.
        public event EventHandler<AdErrorEventArgs>? FailedToLoad { add { } remove { } }

        public void LoadAd(AdRequest request)
        {
            lock (sdk._gate)
            {
                if (IsDestroyed)
                    return;
                IsLoaded = true;
            }

            sdk.Raise(() => Loaded?.Invoke(this, EventArgs.Empty));
        }

        public void Show()
        {
            lock (sdk._gate)
                Hidden = false;
        }

        public void Hide()
        {
            lock (sdk._gate)
                Hidden = true;
        }

        public void Destroy()
        {
            lock (sdk._gate)
                IsDestroyed = true;
        }
    }

    sealed class PlaceholderVideo(PlaceholderAdsSdk sdk) : IRewardedVideo
    {
        volatile bool _loaded;
        volatile string _adUnitId = "";

        public event EventHandler? Loaded;

        // A placeholder always fills.
        public event EventHandler<AdErrorEventArgs>? FailedToLoad { add { } remove { } }

        public event EventHandler? Opening;

        public event EventHandler<AdReward?>? Rewarded;

        public event EventHandler? Closed;

        public event EventHandler<AdErrorEventArgs>? FailedToShow;

        public void LoadAd(AdRequest request, string adUnitId)
        {
            _adUnitId = adUnitId;
            _loaded = true;
            sdk.Raise(() => Loaded?.Invoke(this, EventArgs.Empty));
        }

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            if (!_loaded)
            {
                sdk.Raise(() => FailedToShow?.Invoke(this, new AdErrorEventArgs("Not ready to show")));
                return;
            }

            _loaded = false;
            var showing = new Showing(PlaceholderAdKind.Rewarded, _adUnitId,
                () => Opening?.Invoke(this, EventArgs.Empty), () => Closed?.Invoke(this, EventArgs.Empty));
            if (!sdk.TryShow(showing))
                sdk.Raise(() => FailedToShow?.Invoke(this, new AdErrorEventArgs("Another ad is on the screen")));
        }

        internal void RaiseRewarded(AdReward reward) => Rewarded?.Invoke(this, reward);
    }
}
