using Ropeway.Game.Flow;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Time;

namespace Ropeway.Game.Ads;

/// <summary>Which network serves interstitials, and in which order they are tried.</summary>
public enum Priority
{
    AdMob = 0,
    UnityAds = 1,
    /// <summary>The second network first, AdMob when it is not ready.</summary>
    UnityAds_AdMob = 2,
    /// <summary>AdMob first, the second network when AdMob did not show.</summary>
    AdMob_UnityAds = 3,
}

/// <summary>Where a banner sits; the numbers are the ads service's own and are passed on unchanged.</summary>
public enum PositionBanner
{
    Top = 0,
    Bottom = 1,
    TopLeft = 2,
    TopRight = 3,
    BottomLeft = 4,
    BottomRight = 5,
    Center = 6,
}

/// <summary>
/// The one way into advertising. Decides whether an interstitial may be shown now (new players
/// get a grace period, and ads keep a minimum spacing), tries the networks in the configured
/// order, and passes banners and rewarded videos on to AdMob. Frame thread only.
/// </summary>
public sealed class AdsMediation : Singleton<AdsMediation>
{
    public Priority priority = Priority.AdMob;

    /// <summary>Minutes a new player plays before the first interstitial.</summary>
    public float timeDelayShowAdsForNewUser;

    /// <summary>Minimum minutes between two interstitials.</summary>
    public float timeToShowAds;

    // Set by the scene data; the mediation is no use without them.
    public AdmobController admobController = null!;
    public UnityAdsController unityAdsController = null!;

    // Kept in UTC so that a daylight-saving change of the local clock neither blocks ads for an
    // hour nor lets two through back to back; the device clock set back still blocks them.
    DateTime lastShowAdsUtc;

    public AdsMediation()
    {
        timeToShowAds = 0.5f;
        timeDelayShowAdsForNewUser = 1.0f;
    }

    /// <summary>When the last interstitial was shown (or the mediation made), in local time.</summary>
    public DateTime lastShowAds
    {
        get => lastShowAdsUtc.ToLocalTime();
        set => lastShowAdsUtc = value.ToUniversalTime();
    }

    protected override void Awake()
    {
        base.Awake();
        lastShowAdsUtc = UtcClock.Now;
    }

    public void ShowBannerView(PositionBanner positionBanner = PositionBanner.Bottom) => admobController.ShowBannerView(positionBanner);

    public void HideBannerView() => admobController.HideBannerView();

    /// <summary>
    /// Shows an interstitial if the policy allows one now. <paramref name="timePlayer"/> is the
    /// player's play time in seconds; <paramref name="noCheckLastShowAds"/> skips the spacing
    /// check (a show still restarts the spacing). True when an ad was shown.
    /// </summary>
    public bool ShowInterstitial(bool isNewPlayer, float timePlayer, bool noCheckLastShowAds = false)
    {
        if (isNewPlayer)
        {
            float minutes = timePlayer / 60f;
            if (minutes < timeDelayShowAdsForNewUser)
            {
                Log.Info("[ShowInterstitial] delay show ads on new player. timePlayer: " + minutes);
                return false;
            }
        }

        if (!noCheckLastShowAds)
        {
            double elapsed = (UtcClock.Now - lastShowAdsUtc).TotalMinutes;
            if (elapsed < timeToShowAds)
            {
                Log.Info("[ShowInterstitial] not enough time to show Ads! wait: " + (timeToShowAds - elapsed));
                return false;
            }
        }

        switch (priority)
        {
            case Priority.AdMob:
                if (!admobController.ShowInterstitial())
                    return false;
                break;
            case Priority.UnityAds:
                if (!unityAdsController.IsInterstitialReady())
                    return false;
                unityAdsController.ShowInterstitialAds();
                break;
            case Priority.UnityAds_AdMob:
                if (unityAdsController.IsInterstitialReady())
                    unityAdsController.ShowInterstitialAds();
                else if (!admobController.ShowInterstitial())
                    return false;
                break;
            case Priority.AdMob_UnityAds:
                if (!admobController.ShowInterstitial())
                {
                    if (!unityAdsController.IsInterstitialReady())
                        return false;
                    unityAdsController.ShowInterstitialAds();
                }

                break;
            default:
                Log.Info("[ShowInterstitial] don't know priority: " + priority);
                throw new ArgumentOutOfRangeException(nameof(priority), priority, "No such interstitial priority.");
        }

        lastShowAdsUtc = UtcClock.Now;
        return true;
    }

    /// <summary>Whether AdMob serves interstitials at all, so that it should keep one loaded.</summary>
    public bool HasInterstitialAdMob() => priority != Priority.UnityAds && priority != Priority.UnityAds_AdMob;

    public bool HasRewardAds() => admobController.HasRewardAds();

    public void ShowRewardBasedVideo(Action? onReward, Action? onClosed) => admobController.ShowRewardBasedVideo(onReward, onClosed);
}
