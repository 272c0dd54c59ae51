/*
 * Boots the game on its shipped content and checks the AdMob test devices, first as settings and
 * then as they appear in the service's recorded load calls. Both tests reach the controller
 * through AdsMediation.instance, which is there once GameBoot.Start has run.
 */
using System.Text.RegularExpressions;
using Ropeway.Game.Ads;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.Services.Ads;

namespace Ropeway.Game.Tests.Ads;

/// <summary>The ad settings as the shipped scene gives them, and the requests they make.</summary>
public sealed partial class ShippedAdSettingsTests
{
    /// <summary>
    /// The two platforms' ids differ in letter case: 32 upper-case hex digits for Android,
    /// lower-case for iOS.
    /// </summary>
    [GeneratedRegex("^[0-9A-F]{32}$")]
    private static partial Regex UpperHexId();

    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex LowerHexId();

    [Fact]
    public void The_scene_names_seven_android_and_two_ios_test_devices()
    {
        using var t = new TestScene(FlowGame.ShippedContent);
        GameBoot.Start(t.Engine);
        var admob = AdsMediation.instance!.admobController;

        Assert.True(admob.isShowAdsTest);
        Assert.Equal(7, admob.testDevices_Android.Length);
        Assert.All(admob.testDevices_Android, id => Assert.Matches(UpperHexId(), id));
        Assert.Equal(2, admob.testDevices_IOS.Length);
        Assert.All(admob.testDevices_IOS, id => Assert.Matches(LowerHexId(), id));
        // 7 + 2 = 9 distinct ids, ignoring case, so no device is listed twice or under both
        // platforms.
        Assert.Equal(9, admob.testDevices_Android.Concat(admob.testDevices_IOS).Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Theory]
    [InlineData(DevicePlatform.Android, 8)]
    [InlineData(DevicePlatform.IPhone, 3)]
    public void Every_ad_request_on_a_phone_names_the_emulator_and_the_scenes_devices(DevicePlatform platform, int devices)
    {
        using var sdk = new SimulatedAdsSdk();
        using var t = new TestScene(FlowGame.ShippedContent);
        t.Engine.Services.Set<IMobileAdsSdk>(sdk);
        GameBoot.Start(t.Engine);
        var admob = AdsMediation.instance!.admobController;
        // The platform is chosen between boot and the first tick, because the loads go out in that
        // tick.
        admob.Platform = platform;
        t.Tick();

        var ids = platform == DevicePlatform.Android ? admob.testDevices_Android : admob.testDevices_IOS;
        // The simulator id comes first, then the scene's ids in their own order, which makes 8
        // entries on Android and 3 on iPhone.
        string expected = "[" + string.Join(", ", ids.Prepend(AdRequest.TestDeviceSimulator)) + "]";
        var loads = sdk.Calls.Where(c => c.Contains(" LoadAd ")).ToArray();
        // Assert.All passes on an empty list, so this makes sure there were loads to check.
        Assert.NotEmpty(loads);
        Assert.All(loads, c => Assert.EndsWith(expected, c));
        Assert.Equal(devices, ids.Length + 1);
    }
}
