using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Ads;

/// <summary>
/// Holds the second ad network's place in the mediation. It carries that network's settings but
/// talks to no service yet: it is always ready and "shows" by writing a log line, so the
/// mediation counts every interstitial it hands here as shown.
/// </summary>
public sealed class UnityAdsController : Component
{
    public string gameIdIphone = "";
    public string gameIdAndroid = "";
    public string placementIdInterstitial = "";
    public bool testMode;

    public UnityAdsController() => testMode = true;

    public bool IsInterstitialReady() => true;

    public void ShowInterstitialAds() => Log.Info("[ShowInterstitial][UnityAds]");
}
