/*
 * Loads an ad prefab from JSON written to a temporary content folder and checks what reaches the
 * components and the ads service. The constructor writes the template, registers the component
 * types, swaps in a manual clock and opens a scene on the folder; each test then loads
 * "Prefabs/Ads" itself, so a test may rewrite the file first. One test follows good settings
 * through to the simulated service, one feeds in bad values, and one leaves the service out.
 * Dispose has to put the process-wide clock back.
 */
using Ropeway.Game.Ads;
using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Services.Ads;
using Ropeway.Platform.Time;

namespace Ropeway.Game.Tests.Ads;

public sealed class AdsContentTests : IDisposable
{
    /// <summary>
    /// The interstitial id is padded with spaces and a test device is listed while isShowAdsTest is
    /// false. Both are deliberate: the first test expects the id trimmed and the device left out of
    /// the requests.
    /// </summary>
    const string AdsTemplate = """
    {
      "name": "Ads",
      "components": [
        { "type": "AdsMediation", "priority": "AdMob_UnityAds", "timeToShowAds": 2, "timeDelayShowAdsForNewUser": 3,
          "admobController": { "ref": "AdMob" }, "unityAdsController": { "ref": "UnityAds" } }
      ],
      "children": [
        { "name": "AdMob", "components": [ {
            "type": "AdmobController", "isHasRewardAds": true, "isShowAdsTest": false,
            "appId_Android": "ca-app-pub-0000000000000000~0000000001",
            "idAdBanner_Android": "ca-app-pub-0000000000000000/0000000002",
            "idAdInter_Android": " ca-app-pub-0000000000000000/0000000003 ",
            "idAdReward_Android": "ca-app-pub-0000000000000000/0000000004",
            "appId_IOS": "", "idAdBanner_IOS": "", "idAdInter_IOS": "", "idAdReward_IOS": "",
            "testDevices_Android": ["0123456789ABCDEF0123456789ABCDEF"]
        } ] },
        { "name": "UnityAds", "components": [ {
            "type": "UnityAdsController", "gameIdAndroid": "1234567", "gameIdIphone": "1234568",
            "placementIdInterstitial": "video", "testMode": false
        } ] }
      ]
    }
    """;

    /// <summary>
    /// xUnit builds a new instance for each test, so the Guid gives each its own folder and a
    /// rewritten template cannot leak into another test.
    /// </summary>
    readonly string _content = Path.Combine(Path.GetTempPath(), "ropeway-ads-content-" + Guid.NewGuid().ToString("N"));
    readonly IUtcClock _previousClock = UtcClock.Source;
    readonly TestScene _t;

    public AdsContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Prefabs"));
        File.WriteAllText(Path.Combine(_content, "Prefabs", "Ads.json"), AdsTemplate);
        ComponentTypes.Register(typeof(AdsMediation).Assembly);
        // UtcClock.Source is static; the field initialiser above has already saved the old clock
        // by the time this replaces it.
        UtcClock.Source = new ManualUtcClock(AdsScene.Created);
        _t = new TestScene(_content);
    }

    public void Dispose()
    {
        _t.Dispose();
        UtcClock.Source = _previousClock;
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void The_ad_components_take_their_ids_and_settings_from_content()
    {
        using var sdk = new SimulatedAdsSdk();
        _t.Engine.Services.Set<IMobileAdsSdk>(sdk);
        var mediation = _t.Engine.Content.LoadTemplate("Prefabs/Ads").Instantiate<AdsMediation>(_t.Scene);
        // Set before the tick, because the controller picks its ids by platform when it starts in
        // that first frame.
        mediation.admobController.Platform = DevicePlatform.Android;
        _t.Tick();

        Assert.Same(mediation, AdsMediation.instance);
        Assert.Equal((Priority.AdMob_UnityAds, 2f, 3f), (mediation.priority, mediation.timeToShowAds, mediation.timeDelayShowAdsForNewUser));
        var unity = mediation.unityAdsController;
        Assert.Equal(("1234567", "1234568", "video", false), (unity.gameIdAndroid, unity.gameIdIphone, unity.placementIdInterstitial, unity.testMode));
        Assert.Equal("ca-app-pub-0000000000000000~0000000001", sdk.AppId);
        Assert.Equal("ca-app-pub-0000000000000000/0000000003", sdk.Interstitials[0].AdUnitId);
        Assert.Equal("ca-app-pub-0000000000000000/0000000004", sdk.Video.AdUnitId);
        // The device list closes each recorded load call, so "[]" shows that the listed test
        // device was not sent.
        Assert.All(sdk.Calls.Where(c => c.Contains(" LoadAd ")), c => Assert.EndsWith("[]", c));
    }

    /// <summary>
    /// Each row swaps one setting for a value of the wrong type. The pointer counts from zero
    /// through the JSON, so /children/0/components/0 is the AdMob controller. A "good" text missing
    /// from the template would leave it valid, and the test would fail for want of an exception.
    /// </summary>
    [Theory]
    [InlineData("\"priority\": \"AdMob_UnityAds\"", "\"priority\": 5", "/components/0/priority", "expected one of Priority")]
    [InlineData("\"timeToShowAds\": 2", "\"timeToShowAds\": \"soon\"", "/components/0/timeToShowAds", "expected a number")]
    [InlineData("\"isShowAdsTest\": false", "\"isShowAdsTest\": \"no\"", "/children/0/components/0/isShowAdsTest", "expected true or false")]
    public void A_bad_setting_names_its_file_field_and_value(string good, string bad, string pointer, string problem)
    {
        File.WriteAllText(Path.Combine(_content, "Prefabs", "Ads.json"), AdsTemplate.Replace(good, bad));

        var error = Assert.Throws<ContentException>(() => _t.Engine.Content.LoadTemplate("Prefabs/Ads"));

        Assert.Contains("content/Prefabs/Ads.json", error.Message);
        Assert.Contains(pointer, error.Message);
        Assert.Contains(problem, error.Message);
        // Takes what follows the colon and the space: "priority": 5 gives 5, while a string value
        // keeps its quotes.
        Assert.Contains(bad[(bad.IndexOf(':') + 2)..], error.Message);
    }

    [Fact]
    public void Without_an_ads_service_registered_the_controller_says_which_service_is_missing()
    {
        using var bare = new TestScene(_content, services: false);
        var mediation = bare.Engine.Content.LoadTemplate("Prefabs/Ads").Instantiate<AdsMediation>(bare.Scene);
        mediation.admobController.Platform = DevicePlatform.Android;
        // Capture starts after loading, since the error is expected from the frame below, when the
        // controller looks for its service.
        using var log = new LogCapture();

        bare.Tick();

        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("No IMobileAdsSdk is registered", StringComparison.Ordinal));
    }
}
