/*
 * Covers the file picker from both ends: PickFile asks the Java plugin to show a chooser, and the
 * PickerHelper component receives the outcome as messages and raises static events. The component
 * has to be in the scene and ticked once before messages can arrive, and another tick delivers
 * them. Each test collects the outcomes in two lists subscribed to those events.
 */
using Ropeway.Game.Android;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Tests.Android;

// The shipped scene carries a notification and a picker helper of its own, so these run apart from it.
public class PickerHelperTests : IDisposable
{
    const string P = PluginDevice.Picker;

    readonly PluginDevice _d = new();
    readonly List<string> _completed = [];
    readonly List<string> _failed = [];

    public PickerHelperTests()
    {
        PickerHelper.OnPickCompleted += _completed.Add;
        PickerHelper.OnPickFailed += _failed.Add;
    }

    /// <summary>
    /// The events are static and would hold on to this instance's lists after the test. Removal
    /// works with a newly made delegate because delegates compare by target and method.
    /// </summary>
    public void Dispose()
    {
        PickerHelper.OnPickCompleted -= _completed.Add;
        PickerHelper.OnPickFailed -= _failed.Add;
        _d.Dispose();
    }

    [Theory]
    [InlineData(true, "", $"{P}.Show(<activity>, \"Pick a level\", \"application/json\", true, \"\")")]
    [InlineData(false, "level.json", $"{P}.Show(<activity>, \"Pick a level\", \"application/json\", false, \"level.json\")")]
    public void Picking_asks_the_plugin_to_show_the_chooser(bool copyToLocal, string localName, string expected)
    {
        PickerHelper.PickFile("Pick a level", "application/json", copyToLocal, localName);
        Assert.Equal([expected], _d.Operations);
    }

    [Fact]
    public void Picking_defaults_to_a_local_copy_under_the_plugins_own_name()
    {
        PickerHelper.PickFile("t", "*/*");
        Assert.Equal([$"{P}.Show(<activity>, \"t\", \"*/*\", true, \"\")"], _d.Operations);
    }

    /// <summary>
    /// Neither a class lookup nor a log line is expected, so the platform check comes first.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxEditor)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Off_android_picking_does_nothing_at_all(RuntimePlatform platform)
    {
        _d.Platform.Platform = platform;
        PickerHelper.PickFile("t", "*/*");
        Assert.Empty(_d.Bridge.Calls);
        Assert.Empty(_d.Log.Entries);
    }

    /// <summary>
    /// The missing class makes PickFile return quietly, without an exception and without a failure
    /// event.
    /// </summary>
    [Fact]
    public void Without_the_plugin_class_picking_does_nothing()
    {
        _d.Bridge.RemoveClass(P);
        PickerHelper.PickFile("t", "*/*");
        Assert.Empty(_d.Operations);
    }

    /// <summary>
    /// Success and failure are registered as separate method names, which Java later uses to send
    /// the outcome.
    /// </summary>
    [Fact]
    public void The_helper_registers_its_receivers_when_it_starts()
    {
        _d.Scene.Create("PickerHelper").AddComponent<PickerHelper>();
        _d.Scene.Tick();
        Assert.Equal(
        [
            $"{P}.SetCallbackObject(\"PickerHelper\")",
            $"{P}.SetCallbackMethodSuccess(\"PickeCompleted\")",
            $"{P}.SetCallbackMethodFailure(\"PickerFailed\")",
        ], _d.Operations);
    }

    [Fact]
    public void The_outcome_sent_back_from_java_reaches_the_events_and_the_log()
    {
        _d.Scene.Create("PickerHelper").AddComponent<PickerHelper>();
        _d.Scene.Tick();
        // Clears the registration calls and earlier log lines, so the checks below see just the
        // delivered messages.
        _d.Forget();

        var java = new Thread(() =>
        {
            _d.Bridge.SendMessage("PickerHelper", "PickeCompleted", "/data/files/level.json");
            _d.Bridge.SendMessage("PickerHelper", "PickerFailed", "cancelled");
        });
        java.Start();
        // Joining first ensures that both messages are waiting before the tick that delivers them.
        java.Join();
        _d.Scene.Tick();

        Assert.Equal(["/data/files/level.json"], _completed);
        Assert.Equal(["cancelled"], _failed);
        Assert.Equal(["[PluginHelper] /data/files/level.json", "[PluginHelper] cancelled"], _d.Logged(LogLevel.Info));
    }

    [Fact]
    public void A_completed_pick_with_no_subscribers_is_still_logged()
    {
        // Leaves the completed event without this test's handler, so raising it must cope with
        // having no subscriber. Dispose removes the handler again, which does nothing when it is
        // already gone.
        PickerHelper.OnPickCompleted -= _completed.Add;
        _d.Scene.Create("PickerHelper").AddComponent<PickerHelper>();
        _d.Scene.Tick();
        _d.Forget();

        _d.Bridge.SendMessage("PickerHelper", "PickeCompleted", "photo.png");
        _d.Scene.Tick();

        Assert.Empty(_completed);
        Assert.Equal(["[PluginHelper] photo.png"], _d.Logged(LogLevel.Info));
    }
}
