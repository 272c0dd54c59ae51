using Ropeway.Game.Ads;
using Ropeway.Platform;
using Ropeway.Platform.Resources;
using Ropeway.Platform.Services.Ads;
using Ropeway.Platform.Time;

namespace Ropeway.Game.Tests.Ads;

[Collection("Singletons")]
public sealed class AdsContentTests : IDisposable
{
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

    readonly string _content = Path.Combine(Path.GetTempPath(), "ropeway-ads-content-" + Guid.NewGuid().ToString("N"));
    readonly IUtcClock _previousClock = UtcClock.Source;
    readonly TestScene _t;

    public AdsContentTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Prefabs"));
        File.WriteAllText(Path.Combine(_content, "Prefabs", "Ads.json"), AdsTemplate);
        ComponentTypes.Register(typeof(AdsMediation).Assembly);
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
        mediation.admobController.Platform = DevicePlatform.Android;
        _t.Tick();

        Assert.Same(mediation, AdsMediation.instance);
        Assert.Equal((Priority.AdMob_UnityAds, 2f, 3f), (mediation.priority, mediation.timeToShowAds, mediation.timeDelayShowAdsForNewUser));
        var unity = mediation.unityAdsController;
        Assert.Equal(("1234567", "1234568", "video", false), (unity.gameIdAndroid, unity.gameIdIphone, unity.placementIdInterstitial, unity.testMode));
        Assert.Equal("ca-app-pub-0000000000000000~0000000001", sdk.AppId);
        Assert.Equal("ca-app-pub-0000000000000000/0000000003", sdk.Interstitials[0].AdUnitId);
        Assert.Equal("ca-app-pub-0000000000000000/0000000004", sdk.Video.AdUnitId);
        Assert.All(sdk.Calls.Where(c => c.Contains(" LoadAd ")), c => Assert.EndsWith("[]", c));
    }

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
        Assert.Contains(bad[(bad.IndexOf(':') + 2)..], error.Message);
    }

    [Fact]
    public void Without_a_service_set_up_the_placeholder_ads_appear_for_the_game_and_close_with_the_frames()
    {
        var mediation = _t.Engine.Content.LoadTemplate("Prefabs/Ads").Instantiate<AdsMediation>(_t.Scene);
        var admob = mediation.admobController;
        admob.Platform = DevicePlatform.Android;
        _t.Tick();
        var placeholder = Assert.IsType<PlaceholderAdsSdk>(_t.Engine.Services.Get<IMobileAdsSdk>());
        Assert.Same(placeholder, _t.Engine.GetSystem<PlaceholderAdsSdk>());

        Assert.True(mediation.ShowInterstitial(false, 0f, noCheckLastShowAds: true));
        var shown = placeholder.Current!.Value;
        Assert.Equal((PlaceholderAdKind.Interstitial, "ca-app-pub-0000000000000000/0000000003", false), (shown.Kind, shown.AdUnitId, shown.CanClose));

        _t.Tick((int)(placeholder.InterstitialCloseDelay / TestScene.Dt) + 2);
        Assert.True(admob.isShowingInterAds);
        Assert.True(placeholder.Close());
        SpinUntil(() => !admob.isShowingInterAds);
        _t.Tick();
        Assert.Null(placeholder.Current);

        // The reload is asked for on the frame thread and filled on the service's own thread:
        // give it frames, and time between them, rather than one frame exactly.
        for (int i = 0; i < 600 && !(admob.interstitial?.IsLoaded() ?? false); i++)
        {
            Thread.Sleep(1);
            _t.Tick();
        }

        Assert.True(admob.interstitial!.IsLoaded());
        placeholder.Dispose();
    }

    static void SpinUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), "the ads service's event did not arrive");
}
