using Ropeway.Desktop.Ads;
using Ropeway.Platform;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Rendering;
using Ropeway.Platform.Services.Ads;
using Ropeway.Platform.Services.Analytics;
using Ropeway.Platform.Services.Android;
using Ropeway.Platform.Services.Share;

namespace Ropeway.Desktop.Tests;

/// <summary>
/// The desktop launch registers every outside service the game asks for, before the game
/// starts; the placeholder ads also run with the frames, which is how they count down and close.
/// (That a shown ad goes through the game's mediation is played out in a real process, in
/// <see cref="AdRequestProcessTests"/>.)
/// </summary>
public class PlaceholderAdsLaunchTests
{
    [Fact]
    public void The_launch_registers_every_service_and_the_placeholder_ads_run_with_the_frames()
    {
        var data = Path.Combine(Path.GetTempPath(), "ropeway-launch-ads-" + Guid.NewGuid().ToString("N"));
        Assert.True(ShellOptions.TryParse(["--headless", "--frames", "1", "--data-dir", data], out var options, out var error), error);
        var engine = new Engine(new EngineOptions { DataDirectory = data });
        try
        {
            using var ads = GameLaunch.RegisterServices(engine, options);

            Assert.Same(ads, engine.Services.Require<IMobileAdsSdk>());
            Assert.Same(ads, engine.GetSystem<PlaceholderAdsSdk>());
            Assert.IsType<JsonLinesAnalyticsSdk>(engine.Services.Require<IAnalyticsSdk>());
            Assert.IsType<HeadlessScreenCapture>(engine.Services.Require<IScreenCapture>());
            Assert.IsType<DesktopNativeShare>(engine.Services.Require<INativeShare>());
            Assert.False(AndroidServices.PlatformOf(engine).IsAndroidDevice);
            Assert.NotNull(engine.Services.Require<IAudioService>());

            var interstitial = ads.CreateInterstitial("unit");
            interstitial.LoadAd(new AdRequest.Builder().Build());
            Assert.True(SpinWait.SpinUntil(interstitial.IsLoaded, TimeSpan.FromSeconds(10)), "the placeholder did not fill");
            interstitial.Show();
            Assert.False(ads.Current!.Value.CanClose);
            for (int i = 0; i < (int)(ads.InterstitialCloseDelay * 60f) + 2; i++)
                engine.Tick(1f / 60f);
            Assert.True(ads.Current!.Value.CanClose);
        }
        finally
        {
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }
}
