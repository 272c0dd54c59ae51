namespace Ropeway.Platform.Services.Ads;

/// <summary>
/// The mobile ads service as the game sees it. Calls come from the frame thread; every event of
/// the ads it makes is raised on the service's own thread, outside the frame loop, so handlers
/// must not touch the scene (hand such work to <see cref="MainThreadQueue"/>).
/// </summary>
public interface IMobileAdsSdk
{
    /// <summary>Starts the service for an app; a missing id is the service's own problem to report.</summary>
    void Initialize(string? appId);

    IInterstitialAd CreateInterstitial(string adUnitId);

    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>The one rewarded-video object of the process; it is loaded and shown again and again.</summary>
    IRewardedVideo RewardedVideo { get; }
}

/// <summary>A full-screen ad that is loaded once and shown once.</summary>
public interface IInterstitialAd
{
    event EventHandler? Loaded;

    event EventHandler<AdErrorEventArgs>? FailedToLoad;

    event EventHandler? Opening;

    event EventHandler? Closed;

    event EventHandler<AdErrorEventArgs>? FailedToShow;

    void LoadAd(AdRequest request);

    bool IsLoaded();

    void Show();

    /// <summary>Releases the ad; a destroyed ad raises nothing more.</summary>
    void Destroy();
}

/// <summary>A strip ad that shows itself once loaded and stays until hidden or destroyed.</summary>
public interface IBannerView
{
    event EventHandler? Loaded;

    event EventHandler<AdErrorEventArgs>? FailedToLoad;

    void LoadAd(AdRequest request);

    void Show();

    void Hide();

    void Destroy();
}

/// <summary>A video that pays the player a reward when watched to the end.</summary>
public interface IRewardedVideo
{
    event EventHandler? Loaded;

    event EventHandler<AdErrorEventArgs>? FailedToLoad;

    event EventHandler? Opening;

    /// <summary>The video was watched far enough to pay; the record may be missing.</summary>
    event EventHandler<AdReward?>? Rewarded;

    event EventHandler? Closed;

    event EventHandler<AdErrorEventArgs>? FailedToShow;

    void LoadAd(AdRequest request, string adUnitId);

    bool IsLoaded();

    void Show();
}

/// <summary>Where a banner sits; the numbers are the service's own.</summary>
public enum AdPosition
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>A banner's size in device-independent pixels; a width of <see cref="FullWidth"/> spans the screen.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public const int FullWidth = -1;

    /// <summary>Spans the screen; the service picks the height.</summary>
    public static AdSize SmartBanner => new(FullWidth, 0);

    public static AdSize Banner => new(320, 50);
}

/// <summary>What a watched rewarded video pays.</summary>
public sealed record AdReward(double Amount, string Type);

/// <summary>Why a load or a show did not happen.</summary>
public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>One ad request. Every load gets a new one.</summary>
public sealed class AdRequest
{
    /// <summary>The test-device name that stands for every emulator.</summary>
    public const string TestDeviceSimulator = "SIMULATOR";

    AdRequest(string[] testDevices) => TestDevices = testDevices;

    /// <summary>Devices that get test ads, in the order they were added.</summary>
    public IReadOnlyList<string> TestDevices { get; }

    public override string ToString() => "[" + string.Join(", ", TestDevices) + "]";

    public sealed class Builder
    {
        readonly List<string> _testDevices = [];

        public Builder AddTestDevice(string deviceId)
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(deviceId);
            _testDevices.Add(deviceId);
            return this;
        }

        public AdRequest Build() => new([.. _testDevices]);
    }
}
