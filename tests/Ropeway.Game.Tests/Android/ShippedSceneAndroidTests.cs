/*
 * Boots the shipped scene on a fake phone and checks calls in both directions between game and
 * plugin. The constructor subscribes two lists to PickerHelper's static events, starts the game
 * and ticks once, so every test begins with the scene's helpers in place. Outgoing calls are read
 * back from the device's records, and incoming ones are sent through its bridge.
 */
using Ropeway.Game.Android;
using Ropeway.Game.Tests.Flow;

namespace Ropeway.Game.Tests.Android;

/// <summary>The shipped scene on a phone: its own notification and picker helpers answer the plugin.</summary>
public sealed class ShippedSceneAndroidTests : IDisposable
{
    readonly PluginDevice _d = new(contentRoot: FlowGame.ShippedContent);
    readonly List<string> _picked = [];
    readonly List<string> _failed = [];

    public ShippedSceneAndroidTests()
    {
        PickerHelper.OnPickCompleted += _picked.Add;
        PickerHelper.OnPickFailed += _failed.Add;
        GameBoot.Start(_d.Scene.Engine);
        _d.Scene.Tick();
    }

    public void Dispose()
    {
        // A method group makes a new delegate here, but delegates with the same target and method
        // are equal, so this removes the constructor's handler. Left subscribed, the static event
        // would keep feeding this instance's list.
        PickerHelper.OnPickCompleted -= _picked.Add;
        PickerHelper.OnPickFailed -= _failed.Add;
        _d.Dispose();
    }

    [Fact]
    public void The_daily_reminder_is_scheduled_with_the_scenes_notification_helper()
    {
        _d.Now = new DateTime(2024, 5, 1, 10, 0, 0);

        NotifiHelper.SetDailyReminder();

        Assert.NotNull(NotifiHelper.instance);
        Assert.Equal("NotifiHelper", NotifiHelper.instance!.SceneObject.Name);
        var scheduled = _d.Bridge.Calls.Where(c => c.Member == "SetNotification").Select(c => ((int)c.Args[1]!, (string)c.Args[5]!));
        Assert.Equal([(1, "ic_stat_album"), (2, "ic_stat_album"), (3, "ic_stat_album")], scheduled);
        // Sorted ordinally so that the dictionary's own order cannot matter; "Three" comes before
        // "Two".
        Assert.Equal(["RemiderOne", "RemiderThree", "RemiderTwo"], _d.Payloads.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_pick_sent_back_from_java_reaches_the_subscribers()
    {
        Assert.Contains(_d.Operations, c => c == $"{PluginDevice.Picker}.SetCallbackObject(\"PickerHelper\")");

        _d.Bridge.SendMessage("PickerHelper", "PickeCompleted", "/data/files/level.json");
        _d.Bridge.SendMessage("PickerHelper", "PickerFailed", "cancelled");
        _d.Scene.Tick();

        Assert.Equal(["/data/files/level.json"], _picked);
        Assert.Equal(["cancelled"], _failed);
    }

    [Fact]
    public void The_placeholder_services_are_registered()
    {
        Assert.True(Ropeway.Game.Analytics.FacebookUtils.s_InstanceExists);
        Assert.True(BrannoxUtils.FirebaseStorageHelper.s_InstanceExists);
    }
}
