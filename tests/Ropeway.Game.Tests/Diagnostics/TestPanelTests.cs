/*
 * Tests the two panels testers use, one sending analytics reports and one asking the Android
 * plugin for answers. Most tests build a panel by hand, through AnalyticsPanel over a recording
 * service or PluginPanel over a faked device, press buttons by invoking onClick and compare the
 * recorded calls and log lines. The others boot the shipped scene through ConsoleGame and tap the
 * real controls, which also covers the wiring in the scene data. The analytics panel attaches its
 * handlers in its first frame, so its tests tick before pressing; the plugin panel is ready as
 * soon as it is built.
 */
using BrannoxCore.AndroidPlugins.Helpers;
using Ropeway.Game.Diagnostics;
using Ropeway.Game.Tests.Android;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Analytics;
using Ropeway.Platform.Services.Android;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Diagnostics;

/// <summary>
/// The testers' two panels: the analytics panel's reports as the service receives them, the
/// plugin panel's answers on and off a phone, and both panels reached through the debug controls.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class TestPanelTests
{
    /// <summary>
    /// The same warning is expected off Android and on Android without the plugin class, so its
    /// text names both causes.
    /// </summary>
    const string HelloWarning = "[HelloWorld] Not RuntimePlatform.Android || Class not found!";
    const string PlayGamesWarning = "[IsHasGooglePlayService] Not RuntimePlatform.Android || Class not found!";

    // The floats 0.4 and 3.14 as the service sees them once widened: not 0.4 and 3.14.
    public static TheoryData<string, Func<DemoFirebaseAnalytics, Button>, string> Reports => new()
    {
        { "login", d => d.btnEventLogin!, "event login" },
        { "progress percent", d => d.btnEventProcessPercent!, "event progress [percent=0.4000000059604645d]" },
        { "progress levels", d => d.btnEventProcessLevel!, "event progress [levels=0.4000000059604645d]" },
        { "post score", d => d.btnEventPostScore!, "event post_score [score=42]" },
        { "level up", d => d.btnEventLevelUp!, "event level_up [level=5, character=\"sirquill\", hit_accuracy=3.140000104904175d]" },
        { "home screen", d => d.btnHomeScene!, "screen HomeScene HomeSceneActivity" },
        { "play screen", d => d.btnPlayScene!, "screen PlayScene PlaySceneActivity" },
    };

    /// <summary>
    /// Holds the same reports as the table above, in the same order, for the tests that press every
    /// button. A changed report has to be changed in both places.
    /// </summary>
    static readonly string[] ReportsInTableOrder =
    [
        "event login",
        "event progress [percent=0.4000000059604645d]",
        "event progress [levels=0.4000000059604645d]",
        "event post_score [score=42]",
        "event level_up [level=5, character=\"sirquill\", hit_accuracy=3.140000104904175d]",
        "screen HomeScene HomeSceneActivity",
        "screen PlayScene PlaySceneActivity",
    ];

    [Theory]
    [MemberData(nameof(Reports))]
    public void Each_analytics_button_sends_its_one_report_every_time_it_is_pressed(string why, Func<DemoFirebaseAnalytics, Button> button, string report)
    {
        using var panel = new AnalyticsPanel();
        // The handlers are attached in the first frame; a press before it would send nothing.
        panel.Tick();

        button(panel.Demo).onClick.Invoke();
        Assert.Equal([report], panel.Sdk.Calls);

        // A second press must send the same report again, so nothing may limit a button to one
        // use.
        button(panel.Demo).onClick.Invoke();
        Assert.Equal([report, report], panel.Sdk.Calls);
        // The row's name serves as the failure message here, and no log entry at any level is
        // accepted.
        Assert.True(panel.Log.Entries.Count == 0, why);
    }

    [Fact]
    public void The_level_up_parameters_keep_their_order_and_kinds()
    {
        using var panel = new AnalyticsPanel();
        panel.Tick();

        panel.Demo.btnEventLevelUp!.onClick.Invoke();

        var parameters = Assert.Single(panel.Sdk.ParameterArrays);
        // Kinds matter as well as values: the level is a long, and the accuracy is the float 3.14
        // widened to a double, 3.140000104904175, which is not equal to 3.14d.
        Assert.Equal(
        [
            AnalyticsParameter.Of("level", 5L),
            AnalyticsParameter.Of("character", "sirquill"),
            AnalyticsParameter.Of("hit_accuracy", (double)3.14f),
        ], parameters);
    }

    // With every field on one button, one press shows the order the handlers were attached in.
    [Fact]
    public void The_handlers_are_attached_once_before_the_first_frame_in_table_order()
    {
        // Since all seven fields share one button, a single press runs every attached handler in
        // turn.
        using var panel = new AnalyticsPanel(oneButton: true);
        var button = panel.Demo.btnEventLogin!;

        button.onClick.Invoke();
        Assert.Empty(panel.Sdk.Calls);

        panel.Tick();
        // Switching the object off and on would attach the handlers again if that were done on
        // enabling, and the press below would then send fourteen reports instead of seven.
        panel.Demo.SceneObject.SetActive(false);
        panel.Demo.SceneObject.SetActive(true);
        panel.Tick(3);
        button.onClick.Invoke();

        Assert.Equal(ReportsInTableOrder, panel.Sdk.Calls);
    }

    // The events go to the service itself: no helper instance is needed, and a failing service
    // is not swallowed by the helper's guard but reported by the button as the error it is.
    [Theory]
    [MemberData(nameof(Reports))]
    public void The_reports_reach_the_service_without_the_helpers_guard(string why, Func<DemoFirebaseAnalytics, Button> button, string report)
    {
        using var panel = new AnalyticsPanel();
        panel.Tick();
        // From here on the service throws when called, and the exception has to travel out of the
        // click handler.
        panel.Sdk.FailWith = new InvalidOperationException("service down");

        button(panel.Demo).onClick.Invoke();

        Assert.Empty(panel.Sdk.Calls);
        var error = Assert.Single(panel.Log.Messages(LogLevel.Error));
        // The prefix shows that the UI's own handler guard caught the exception and logged it
        // once.
        Assert.StartsWith("[UI] Exception in a handler of '", error);
        Assert.True(error.Contains("service down", StringComparison.Ordinal) && !error.Contains("[Firebase]", StringComparison.Ordinal), why);

        // The failure cost only that report: the button still works once the service is back.
        panel.Sdk.FailWith = null;
        button(panel.Demo).onClick.Invoke();
        // One call in all: the failed press was not queued or sent later.
        Assert.Equal([report], panel.Sdk.Calls);
    }

    [Fact]
    public void An_analytics_panel_missing_a_button_wires_none_and_names_the_field()
    {
        using var panel = new AnalyticsPanel(withoutPlayScene: true);
        panel.Tick();

        Assert.Contains(panel.Log.Messages(LogLevel.Error), e => e.Contains("DemoFirebaseAnalytics on 'AnalyticsTest' needs 'btnPlayScene' set in the scene data."));
        // Only the last field is missing, yet the first button has no listener either, so all the
        // fields are checked before any handler is attached.
        Assert.Equal(0, panel.Demo.btnEventLogin!.onClick.ListenerCount);
    }

    /// <summary>
    /// The columns are the row's name, the platform, whether the plugin class exists, what the
    /// plugin would answer, and what the field must show. A null answer shows as an empty text.
    /// </summary>
    public static TheoryData<string, RuntimePlatform, bool, string?, string> Greetings => new()
    {
        { "desktop", RuntimePlatform.LinuxEditor, true, "Hello from the plugin", "" },
        { "iPhone", RuntimePlatform.IPhonePlayer, true, "Hello from the plugin", "" },
        { "Android without the class", RuntimePlatform.Android, false, "Hello from the plugin", "" },
        { "Android", RuntimePlatform.Android, true, "Hello from the plugin", "Hello from the plugin" },
        { "Android answering nothing", RuntimePlatform.Android, true, null, "" },
    };

    [Theory]
    [MemberData(nameof(Greetings))]
    public void Get_info_shows_the_plugins_greeting_or_empties_the_field(string why, RuntimePlatform platform, bool classThere, string? answer, string shown)
    {
        using var panel = new PluginPanel(platform, classThere);
        // The answer is prepared even in rows where the plugin must not be reached. On the desktop
        // row it is there for the taking, so an empty field shows that the platform check held.
        panel.Device.Bridge.Answer(PluginDevice.Brannox, "HelloWorld", answer);

        panel.Test.btnGetInfo!.onClick.Invoke();

        Assert.Equal(shown, panel.Test.txtInfo!.text);
        // The plugin is reached only on Android with the class present. Then exactly one call and
        // no warning are expected; otherwise one warning and no call.
        bool reached = platform == RuntimePlatform.Android && classThere;
        Assert.Equal(reached ? [] : [HelloWarning], panel.Device.Logged(LogLevel.Warning));
        Assert.Equal(reached ? [PluginDevice.Brannox + ".HelloWorld()"] : [], panel.Device.Operations);
        // The errors are compared in order as well as in number, and the row's name is the message
        // on failure.
        Assert.True(MissingClassErrors(platform, classThere).SequenceEqual(panel.Device.Logged(LogLevel.Error)), why);
    }

    /// <summary>
    /// The first two rows say that Play Games is installed and still expect "No", because the
    /// plugin that could confirm it is out of reach.
    /// </summary>
    public static TheoryData<string, RuntimePlatform, bool, bool, string> PlayGamesChecks => new()
    {
        { "desktop", RuntimePlatform.LinuxEditor, true, true, "No" },
        { "Android without the class", RuntimePlatform.Android, false, true, "No" },
        { "Android with Play Games", RuntimePlatform.Android, true, true, "Yes" },
        { "Android without Play Games", RuntimePlatform.Android, true, false, "No" },
    };

    [Theory]
    [MemberData(nameof(PlayGamesChecks))]
    public void Check_play_games_shows_yes_only_when_the_plugin_says_so(string why, RuntimePlatform platform, bool classThere, bool installed, string shown)
    {
        using var panel = new PluginPanel(platform, classThere);
        // The prepared answer is a bool this time, and the panel turns it into "Yes" or "No".
        panel.Device.Bridge.Answer(PluginDevice.Brannox, "isHasGooglePlayService", installed);

        panel.Test.btnCheckGPGS!.onClick.Invoke();

        Assert.Equal(shown, panel.Test.txtInfo!.text);
        bool reached = platform == RuntimePlatform.Android && classThere;
        Assert.Equal(reached ? [] : [PlayGamesWarning], panel.Device.Logged(LogLevel.Warning));
        // The call must pass the package name to look for and the current activity, in that order.
        Assert.Equal(
            reached ? [PluginDevice.Brannox + ".isHasGooglePlayService(\"com.google.android.play.games\", <activity>)"] : [],
            panel.Device.Operations);
        Assert.True(MissingClassErrors(platform, classThere).SequenceEqual(panel.Device.Logged(LogLevel.Error)), why);
    }

    // On a phone without our plugin the plugin layer reports the class missing; elsewhere it stays silent.
    static string[] MissingClassErrors(RuntimePlatform platform, bool classThere) =>
        platform == RuntimePlatform.Android && !classThere
            ? ["[PluginHelper] Validate java.lang.ClassNotFoundException: " + PluginDevice.Brannox, "Dont found class: " + PluginDevice.Brannox]
            : [];

    // The field is set only after the plugin layer has had its say: the warning still sees the old text.
    [Fact]
    public void Off_android_the_warning_comes_before_the_field_changes()
    {
        using var panel = new PluginPanel(RuntimePlatform.LinuxEditor, classThere: true);
        panel.Test.txtInfo!.text = "before";
        var seen = new List<string>();
        // Runs at the moment a warning is logged and notes what the field shows just then.
        void Watch(LogEntry e)
        {
            if (e.Level == LogLevel.Warning)
                seen.Add(panel.Test.txtInfo.text);
        }

        // The log is shared beyond this test, so the listener is removed in a finally block and
        // cannot outlive it.
        Log.AddListener(Watch);
        try
        {
            panel.Test.btnGetInfo!.onClick.Invoke();
            panel.Test.btnCheckGPGS!.onClick.Invoke();
        }
        finally
        {
            Log.RemoveListener(Watch);
        }

        // The first press warns while the field still says "before" and then empties it. The
        // second warns while it is empty and then sets "No", so the list holds "before" and "".
        Assert.Equal(["before", ""], seen);
        Assert.Equal("No", panel.Test.txtInfo.text);
    }

    [Fact]
    public void A_plugin_panel_without_its_text_field_wires_no_button_and_names_the_field()
    {
        using var panel = new PluginPanel(RuntimePlatform.Android, classThere: true, withText: false);

        // The error is there without a tick, because this panel checks its fields as soon as it is
        // built.
        Assert.Contains(panel.Device.Logged(LogLevel.Error), e => e.Contains("UITest on 'PluginTest' needs 'txtInfo' set in the scene data."));
        Assert.Equal(0, panel.Test.btnGetInfo!.onClick.ListenerCount);
        Assert.Equal(0, panel.Test.btnCheckGPGS!.onClick.ListenerCount);
    }

    [Fact]
    public void The_plugin_panel_opens_from_the_debug_controls_and_answers_off_android()
    {
        using var game = new ConsoleGame();
        // With no stored debug stage the controls start hidden, and eleven taps on the reveal
        // button bring them up.
        game.Tap(ConsoleGame.RevealButton, times: 11);
        Assert.True(game.Shown(ConsoleGame.Controls));
        Assert.False(game.Shown(PluginPanelPath));

        game.Tap(ConsoleGame.Controls + "/BtnPluginTest");
        Assert.True(game.Shown(PluginPanelPath));
        // The field must start with some text, or finding it empty after the next tap would prove
        // nothing.
        Assert.NotEqual("", game.Get<Text>(PluginPanelPath + "/Panel/TxtInfo").text);

        // Clears whatever the start and the reveal taps logged, so the warnings and errors checked
        // below come only from using the panel.
        game.Log.Clear();
        game.Tap(PluginPanelPath + "/Panel/BtnGetInfo");
        Assert.Equal("", game.Get<Text>(PluginPanelPath + "/Panel/TxtInfo").text);
        game.Tap(PluginPanelPath + "/Panel/BtnCheckGPGS");
        Assert.Equal("No", game.Get<Text>(PluginPanelPath + "/Panel/TxtInfo").text);
        // One warning for each press, in the order of the presses.
        Assert.Equal([HelloWarning, PlayGamesWarning], game.Log.Messages(LogLevel.Warning));

        game.Tap(PluginPanelPath + "/Panel/BtnClose");
        Assert.False(game.Shown(PluginPanelPath));
        // Closing the panel leads back to the debug controls, which stay open.
        Assert.True(game.Shown(ConsoleGame.Controls));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_analytics_panel_opens_from_the_debug_controls_and_every_button_reports()
    {
        // A stored debug stage of 1 has the controls available from the start, so no reveal taps
        // are needed.
        using var game = new ConsoleGame(storedDebugStage: 1);
        var sdk = Assert.IsType<RecordingAnalyticsSdk>(game.Engine.Services.Get<IAnalyticsSdk>());
        Assert.False(game.Shown(AnalyticsPanelPath));

        game.Tap(ConsoleGame.Controls + "/BtnAnalyticsTest");
        Assert.True(game.Shown(AnalyticsPanelPath));

        // The game may already have sent reports of its own by now; they are counted here and
        // skipped in the comparison.
        int before = sdk.Calls.Count;
        // The names follow the order of ReportsInTableOrder, which the comparison below depends
        // on.
        foreach (var button in (string[])["BtnEventLogin", "BtnEventProcessPercent", "BtnEventProcessLevel", "BtnEventPostScore", "BtnEventLevelUp", "BtnHomeScene", "BtnPlayScene"])
            game.Tap(AnalyticsPanelPath + "/Panel/" + button);
        Assert.Equal(ReportsInTableOrder, sdk.Calls.Skip(before));

        game.Tap(AnalyticsPanelPath + "/Panel/BtnClose");
        Assert.False(game.Shown(AnalyticsPanelPath));
        Assert.Empty(game.Log.Messages(LogLevel.Error));
    }

    // The backdrop takes the press: the console's controls beneath an open panel stay as they are.
    [Fact]
    public void An_open_panel_keeps_presses_from_the_controls_beneath_it()
    {
        using var game = new ConsoleGame(storedDebugStage: 1);
        game.Tap(ConsoleGame.Controls + "/BtnPluginTest");

        // The tap lands on the centre of the toggle, which lies beneath the open panel. Had it got
        // through, the toggle would no longer be on.
        game.Tap(ConsoleGame.DebugToggle);

        Assert.True(game.Shown(ConsoleGame.DebugToggle));
        Assert.True(game.Get<Toggle>(ConsoleGame.DebugToggle).isOn);
        Assert.True(game.Shown(PluginPanelPath));
    }

    const string PluginPanelPath = "Canvas/PluginTest";
    const string AnalyticsPanelPath = "Canvas/AnalyticsTest";

    /// <summary>An analytics panel built by hand over a recording service, with no analytics helper in the scene.</summary>
    sealed class AnalyticsPanel : IDisposable
    {
        readonly TestScene _t = new();

        public AnalyticsPanel(bool oneButton = false, bool withoutPlayScene = false)
        {
            // Sdk and Log have initialisers, which run before this body, so the service can be
            // registered here and messages logged during building are captured.
            _t.Engine.Services.Set<IAnalyticsSdk>(Sdk);
            var root = _t.Create("AnalyticsTest");
            // The component is added before its buttons exist. The batch spans both steps, so the
            // component does not start with empty fields.
            using (_t.Scene.BeginBatch())
            {
                Demo = root.AddComponent<DemoFirebaseAnalytics>();
                // When set, this one button fills every field below; otherwise each field gets its
                // own child.
                var shared = oneButton ? Button(root, "Button") : null;
                Demo.btnEventLogin = shared ?? Button(root, "BtnEventLogin");
                Demo.btnEventProcessPercent = shared ?? Button(root, "BtnEventProcessPercent");
                Demo.btnEventProcessLevel = shared ?? Button(root, "BtnEventProcessLevel");
                Demo.btnEventPostScore = shared ?? Button(root, "BtnEventPostScore");
                Demo.btnEventLevelUp = shared ?? Button(root, "BtnEventLevelUp");
                Demo.btnHomeScene = shared ?? Button(root, "BtnHomeScene");
                // Leaving the field out takes precedence over the shared button.
                Demo.btnPlayScene = withoutPlayScene ? null : shared ?? Button(root, "BtnPlayScene");
            }
        }

        public RecordingAnalyticsSdk Sdk { get; } = new();

        public DemoFirebaseAnalytics Demo { get; }

        public LogCapture Log { get; } = new();

        public void Tick(int frames = 1) => _t.Tick(frames);

        public void Dispose()
        {
            Log.Dispose();
            _t.Dispose();
        }
    }

    /// <summary>A plugin panel built by hand on a faked phone (see <see cref="PluginDevice"/>), switched to the given platform.</summary>
    sealed class PluginPanel : IDisposable
    {
        public PluginPanel(RuntimePlatform platform, bool classThere, bool withText = true)
        {
            // The platform and the presence of the class are settled before the panel exists, so
            // nothing the panel does can see the device in another state.
            Device.Platform.Platform = platform;
            // Called before the panel is built, so that the exact lists of calls and log lines the
            // tests compare hold only what the panel causes.
            Device.Forget();
            if (!classThere)
                Device.Bridge.RemoveClass(PluginDevice.Brannox);
            var root = Device.Scene.Create("PluginTest");
            // The panel checks its fields and attaches its handlers when it wakes, without waiting
            // for a frame. The batch puts that off until the assignments inside it are done.
            using (Device.Scene.Scene.BeginBatch())
            {
                Test = root.AddComponent<UITest>();
                Test.btnGetInfo = Button(root, "BtnGetInfo");
                Test.btnCheckGPGS = Button(root, "BtnCheckGPGS");
                if (withText)
                {
                    Test.txtInfo = root.CreateChild("TxtInfo").AddComponent<Text>();
                    // A text no answer gives, so a field that was emptied can be told from one
                    // that was never touched.
                    Test.txtInfo.text = "Ask the plugin";
                }
            }
        }

        public PluginDevice Device { get; } = new();

        public UITest Test { get; }

        public void Dispose() => Device.Dispose();
    }

    /// <summary>
    /// Makes a bare button as a direct child of the panel. It has no label or layout, as the tests
    /// invoke onClick themselves instead of tapping a position.
    /// </summary>
    static Button Button(SceneObject parent, string name) => parent.CreateChild(name).AddComponent<Button>();
}
