using Ropeway.Game.Ads;
using Ropeway.Platform.Logging;

namespace Ropeway.Desktop.Ads;

/// <summary>
/// Asks the game's ad mediation for an ad the way a screen would. No screen of the game asks for
/// ads yet, so the developer's keys and the --show-ad flag are the only way to see one on the desktop.
/// </summary>
public static class AdRequests
{
    const string Tag = "[Shell] ";

    static readonly Action s_rewardPaid = static () => Log.Info(Tag + "Rewarded video: the reward was paid");
    static readonly Action s_rewardClosed = static () => Log.Info(Tag + "Rewarded video closed");

    /// <summary>What the keys F6, F7 and F8 ask for, told to the developer in the debug-lines view.</summary>
    public const string KeyHint = "F6 interstitial   F7 rewarded video   F8 banner on/off   (no screen asks for ads yet)";

    /// <param name="bannerShowing">Whether a banner is up now: asking for the banner again takes it down.</param>
    public static void Request(StartAd ad, bool bannerShowing = false)
    {
        try
        {
            switch (ad)
            {
                case StartAd.Interstitial: Interstitial(); break;
                case StartAd.Rewarded: Rewarded(); break;
                case StartAd.Banner: ToggleBanner(bannerShowing); break;
            }
        }
        catch (Exception ex)
        {
            // Ads never take the game down; the mediation's own failures arrive here at worst.
            Log.Error(Tag + "Asking for the " + ad + " ad failed: " + ex.GetType().Name + ": " + ex.Message);
        }
    }

    // The developer asked for it now: the spacing between interstitials is not waited out.
    static void Interstitial()
    {
        if (AdsMediation.instance is not { } mediation)
            return;
        bool shown = mediation.ShowInterstitial(isNewPlayer: false, timePlayer: 0f, noCheckLastShowAds: true);
        Log.Info(Tag + (shown ? "Interstitial shown" : "No interstitial to show yet; one is loading"));
    }

    static void Rewarded()
    {
        if (AdsMediation.instance is not { } mediation)
            return;
        if (!mediation.HasRewardAds())
        {
            Log.Info(Tag + "No rewarded video to show yet; one is loading");
            return;
        }

        mediation.ShowRewardBasedVideo(s_rewardPaid, s_rewardClosed);
        Log.Info(Tag + "Rewarded video shown");
    }

    static void ToggleBanner(bool showing)
    {
        if (AdsMediation.instance is not { } mediation)
            return;
        if (showing)
            mediation.HideBannerView();
        else
            mediation.ShowBannerView(PositionBanner.Bottom);
        Log.Info(Tag + (showing ? "Banner hidden" : "Banner shown"));
    }
}
