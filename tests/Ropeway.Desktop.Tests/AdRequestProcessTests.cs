namespace Ropeway.Desktop.Tests;

/// <summary>--show-ad without a window: the ad is asked for through the game's mediation once the first frame has run.</summary>
public class AdRequestProcessTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("interstitial", "[ShowInterstitial][AdMob]", "[Shell] Interstitial shown")]
    [InlineData("rewarded", "[ShowRewardBasedVideo]", "[Shell] Rewarded video shown")]
    [InlineData("banner", "[showBannerView]", "[Shell] Banner shown")]
    public void TheAdAskedForOnTheCommandLineGoesThroughTheMediation(string kind, string controllerLine, string shellLine)
    {
        var data = Path.Combine(Path.GetTempPath(), "ropeway-ad-" + Guid.NewGuid().ToString("N"));
        using var program = DesktopProgram.Start(window: false, "--headless", "--frames", "5", "--show-ad", kind, "--data-dir", data);
        Assert.True(program.WaitForExit(Patience) == 0, program.Transcript);

        // The controller's own line comes first: the mediation reached it, and it said yes.
        int asked = program.Stdout.IndexOf(controllerLine, StringComparison.Ordinal);
        int shown = program.Stdout.IndexOf(shellLine, StringComparison.Ordinal);
        Assert.True(asked >= 0 && shown > asked, program.Transcript);
        Assert.DoesNotContain("ERROR", program.Stderr);
        Directory.Delete(data, recursive: true);
    }
}
