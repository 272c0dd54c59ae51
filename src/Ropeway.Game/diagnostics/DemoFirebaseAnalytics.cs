using Ropeway.Game.Analytics;
using Ropeway.Game.Flow;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Analytics;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Diagnostics;

/// <summary>
/// The testers' analytics panel: each button sends one sample report, so a tester can watch it
/// arrive in the service's live view. The two screen views go through the game's own helper as
/// the screens send them; the events go to the service directly, unguarded, so that a failing
/// service shows up in the log as the error it is.
/// </summary>
public sealed class DemoFirebaseAnalytics : Component
{
    public const string ProgressEvent = "progress";
    public const string PercentParameter = "percent";
    public const string LevelsParameter = "levels";
    public const string HitAccuracyParameter = "hit_accuracy";

    public const int SampleScore = 42;
    public const float SampleProgress = 0.4f;
    public const long SampleLevel = 5;
    public const string SampleCharacter = "sirquill";
    public const float SampleHitAccuracy = 3.14f;

    public Button? btnEventLogin;
    public Button? btnEventProcessPercent;
    public Button? btnEventProcessLevel;
    public Button? btnEventPostScore;
    public Button? btnEventLevelUp;
    public Button? btnHomeScene;
    public Button? btnPlayScene;

    protected override void Start()
    {
        // Every button is checked before any is wired, so a panel missing one has none that half work.
        var login = Require(btnEventLogin, nameof(btnEventLogin));
        var processPercent = Require(btnEventProcessPercent, nameof(btnEventProcessPercent));
        var processLevel = Require(btnEventProcessLevel, nameof(btnEventProcessLevel));
        var postScore = Require(btnEventPostScore, nameof(btnEventPostScore));
        var levelUp = Require(btnEventLevelUp, nameof(btnEventLevelUp));
        var homeScene = Require(btnHomeScene, nameof(btnHomeScene));
        var playScene = Require(btnPlayScene, nameof(btnPlayScene));

        login.onClick.AddListener(btnEventLoginOnClick);
        processPercent.onClick.AddListener(btnEventProcessPercentOnClick);
        processLevel.onClick.AddListener(btnEventProcessLevelOnClick);
        postScore.onClick.AddListener(btnEventPostScoreOnClick);
        levelUp.onClick.AddListener(btnEventLevelUpOnClick);
        homeScene.onClick.AddListener(btnHomeSceneOnClick);
        playScene.onClick.AddListener(btnPlaySceneOnClick);
    }

    Button Require(Button? button, string field) => SceneFields.Require(this, button, field);

    void btnEventLoginOnClick() => FirebaseAnalyticsHelper.Sdk.LogEvent(AnalyticsNames.EventLogin);

    // The service takes doubles; the sample values are floats, widened as they are.
    void btnEventProcessPercentOnClick() => FirebaseAnalyticsHelper.Sdk.LogEvent(ProgressEvent, PercentParameter, (double)SampleProgress);

    void btnEventProcessLevelOnClick() => FirebaseAnalyticsHelper.Sdk.LogEvent(ProgressEvent, LevelsParameter, (double)SampleProgress);

    void btnEventPostScoreOnClick() => FirebaseAnalyticsHelper.Sdk.LogEvent(AnalyticsNames.EventPostScore, AnalyticsNames.ParameterScore, (long)SampleScore);

    void btnEventLevelUpOnClick() => FirebaseAnalyticsHelper.Sdk.LogEvent(AnalyticsNames.EventLevelUp,
    [
        AnalyticsParameter.Of(AnalyticsNames.ParameterLevel, SampleLevel),
        AnalyticsParameter.Of(AnalyticsNames.ParameterCharacter, SampleCharacter),
        AnalyticsParameter.Of(HitAccuracyParameter, (double)SampleHitAccuracy),
    ]);

    void btnHomeSceneOnClick() => FirebaseAnalyticsHelper.SetCurrentScreen(SceneName.HomeScene);

    void btnPlaySceneOnClick() => FirebaseAnalyticsHelper.SetCurrentScreen(SceneName.PlayScene);
}
