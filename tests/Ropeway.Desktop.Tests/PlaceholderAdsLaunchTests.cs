using Ropeway.Desktop.Ads;
using Ropeway.Game.Ads;
using Ropeway.Platform;
using Ropeway.Platform.Services.Ads;

namespace Ropeway.Desktop.Tests;

/// <summary>The desktop launch gives the game its placeholder ads, which come and go with the frames.</summary>
[Collection(WindowCollection.Name)]
public class PlaceholderAdsLaunchTests
{
    [Fact]
    public void The_launch_registers_placeholder_ads_that_the_game_shows_and_closes_with_the_frames()
    {
        var data = Path.Combine(Path.GetTempPath(), "ropeway-launch-ads-" + Guid.NewGuid().ToString("N"));
        Assert.True(ShellOptions.TryParse(["--headless", "--frames", "1", "--data-dir", data], out var options, out var error), error);
        var engine = new Engine(new EngineOptions { DataDirectory = data });
        var launch = GameLaunch.Start(engine, options);
        Assert.NotNull(launch);
        var placeholder = Assert.IsType<PlaceholderAdsSdk>(engine.Services.Get<IMobileAdsSdk>());
        Assert.Same(placeholder, launch.Ads);
        var mediation = AdsMediation.instance!;
        var admob = mediation.admobController;
        admob.Platform = DevicePlatform.Android;
        try
        {
            engine.Tick(1f / 60f);

            Assert.True(mediation.ShowInterstitial(false, 0f, noCheckLastShowAds: true));
            var shown = placeholder.Current!.Value;
            Assert.Equal((PlaceholderAdKind.Interstitial, false), (shown.Kind, shown.CanClose));
            Assert.Equal(admob.idAdInter_Android.Trim(), shown.AdUnitId);

            for (int i = 0; i < (int)(placeholder.InterstitialCloseDelay * 60f) + 2; i++)
                engine.Tick(1f / 60f);
            Assert.True(admob.isShowingInterAds);
            Assert.True(placeholder.Close());
            SpinUntil(() => !admob.isShowingInterAds);
            engine.Tick(1f / 60f);
            Assert.Null(placeholder.Current);

            // The reload is asked for on the frame thread and filled on the service's own thread:
            // give it frames, and time between them, rather than one frame exactly.
            for (int i = 0; i < 600 && !(admob.interstitial?.IsLoaded() ?? false); i++)
            {
                Thread.Sleep(1);
                engine.Tick(1f / 60f);
            }

            Assert.True(admob.interstitial!.IsLoaded());
        }
        finally
        {
            foreach (var root in engine.Scene.Roots.ToArray())
                engine.Scene.Destroy(root);
            engine.Tick(1f / 60f);
            placeholder.Dispose();
            Directory.Delete(data, recursive: true);
        }
    }

    static void SpinUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), "the ads service's event did not arrive");
}
