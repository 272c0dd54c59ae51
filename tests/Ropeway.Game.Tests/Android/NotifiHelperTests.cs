/*
 * Covers the path of a local notification: NotifiHelper works out a delay and a JSON payload,
 * hands both to the Java plugin, and later reads the payload back or receives it as a message. The
 * device stands in for the plugin's store, keeping payloads by notification name, so schedules and
 * reads can be tested together. Delays and expiry are measured against the device clock, which a
 * test sets before it acts. The scheduling methods are static but take their small icon from the
 * helper in the scene.
 */
using Ropeway.Game.Android;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Tests.Android;

// The shipped scene carries a notification and a picker helper of its own, so these run apart from it.
public class NotifiHelperTests : IDisposable
{
    const string N = PluginDevice.Notifer;

    readonly PluginDevice _d = new();
    readonly NotifiHelper _helper;

    public NotifiHelperTests()
    {
        // Not started yet: the first touch of the plugin class is each test's own.
        _helper = _d.Scene.Create("NotifiHelper").AddComponent<NotifiHelper>();
    }

    public void Dispose() => _d.Dispose();

    /// <summary>
    /// Builds the recorded form of a call. The order of arguments matters beyond the text, because
    /// the device stores argument 11, the payload, under argument 10, the name.
    /// </summary>
    static string Scheduled(int id, int delayMs, string title, string message, string name, string payload) =>
        $"{N}.SetNotification(<activity>, {id}, {delayMs}, \"{title}\", \"{message}\", \"ic_stat_album\", \"app_icon\", \"default\", \"{PluginDevice.Bundle}\", \"default\", \"{name}\", \"{payload}\")";

    /// <summary>
    /// Delays are in milliseconds from the row's clock: 1 May 10:00 to 2 May 17:30 is 31.5 hours,
    /// or 113,400,000. If the asked time has passed today it moves on a day, so 18:00 to 17:30 is
    /// 23.5 hours, or 84,600,000. A happy time in the past is not moved: its delay goes out as
    /// -500. In each payload expires lies 24 hours after the moment shown in time.
    /// </summary>
    public static TheoryData<string, DateTime, Action, string> Schedules => new()
    {
        {
            "one day ahead at 17:30", new DateTime(2024, 5, 1, 10, 0, 0), () => NotifiHelper.SetOneDayReminder(),
            Scheduled(1, 113_400_000, "😎 HEY... did you miss something?", "Take this booster and explore...", "RemiderOne",
                "{\"expires\":638503542000000000,\"id\":1,\"rewardType\":2,\"rewardValue\":15,\"time\":\"05/02/2024 17:30:00\"}")
        },
        {
            "today's 17:30 is past, so tomorrow's", new DateTime(2024, 5, 1, 18, 0, 0), () => NotifiHelper.SetOneDayReminder(0, 17, 30, 0),
            Scheduled(1, 84_600_000, "😎 HEY... did you miss something?", "Take this booster and explore...", "RemiderOne",
                "{\"expires\":638503542000000000,\"id\":1,\"rewardType\":2,\"rewardValue\":15,\"time\":\"05/02/2024 17:30:00\"}")
        },
        {
            "two days ahead", new DateTime(2024, 5, 1, 10, 0, 0), () => NotifiHelper.SetTwoDayReminder(),
            Scheduled(2, 199_800_000, "Someone send you a 🎁 with love!", "Check it right now!", "RemiderTwo",
                "{\"expires\":638504406000000000,\"id\":2,\"rewardType\":2,\"rewardValue\":15,\"time\":\"05/03/2024 17:30:00\"}")
        },
        {
            "three days ahead", new DateTime(2024, 5, 1, 10, 0, 0), () => NotifiHelper.SetThreeDayReminder(),
            Scheduled(3, 286_200_000, "🎁 You've got 15 minutes UNLIMITED live!", "Get it right now and let's play!", "RemiderThree",
                "{\"expires\":638505270000000000,\"id\":3,\"rewardType\":2,\"rewardValue\":15,\"time\":\"05/04/2024 17:30:00\"}")
        },
        {
            "lives full in five minutes", new DateTime(2024, 5, 1, 10, 0, 0), () => NotifiHelper.SetLivesIsFull(300),
            Scheduled(4, 300_000, "👆 keep TAPPING!", "FULL lives! Let't music!!!", "LiveIsFull",
                "{\"expires\":638502411000000000,\"id\":4,\"rewardType\":2,\"rewardValue\":0,\"time\":\"05/01/2024 10:05:00\"}")
        },
        {
            "happy time half a second ago", new DateTime(2024, 5, 1, 10, 0, 0),
            () => NotifiHelper.SetHappyTime(new DateTime(2024, 5, 1, 9, 59, 59, 500), RewardType.Diamond),
            Scheduled(0, -500, "Now is the HAPPY TIMES!", "Reflex yourself with music!", "HappyTime",
                "{\"expires\":638502407995000000,\"id\":0,\"rewardType\":3,\"rewardValue\":15,\"time\":\"05/01/2024 09:59:59\"}")
        },
    };

    [Theory]
    [MemberData(nameof(Schedules))]
    public void Schedules_reach_the_plugin_with_their_delay_texts_and_payload(string why, DateTime now, Action schedule, string expected)
    {
        // The clock must be set before the action runs, since the delay and the payload are both
        // computed from it.
        _d.Now = now;
        schedule();
        Assert.True(_d.Operations.SequenceEqual([expected]), why + ": " + string.Join("\n", _d.Operations));
    }

    /// <summary>
    /// The first 5 is the number of InfiniteLive and the second is the delay, passed on unchanged.
    /// The name "custom" replaces the enum name, and the doubled braces stand for the literal
    /// payload {}.
    /// </summary>
    [Fact]
    public void The_full_form_passes_its_own_values_and_an_empty_payload_by_default()
    {
        NotifiHelper.SetNotification(DataType.InfiniteLive, 5, "t", "m", "small", "large", "bell", "news", "custom");
        Assert.Equal([$"{N}.SetNotification(<activity>, 5, 5, \"t\", \"m\", \"small\", \"large\", \"bell\", \"{PluginDevice.Bundle}\", \"news\", \"custom\", \"{{}}\")"],
            _d.Operations);
        Assert.Equal(["SetNotification InfiniteLive"], _d.Logged(LogLevel.Info));
    }

    [Fact]
    public void The_small_icon_comes_from_the_scene_helper()
    {
        // Argument 5 is the small icon. The 600 seconds keep the call above the five-minute limit,
        // below which nothing would be sent.
        _helper.smallIcon = "ic_rope";
        NotifiHelper.SetLivesIsFull(600);
        Assert.Equal("ic_rope", Assert.Single(_d.Bridge.Calls, c => c.Member == "SetNotification").Args[5]);
    }

    /// <summary>
    /// The tick after Destroy lets the helper leave the scene before the lookup. The error has to
    /// name NotifiHelper, so that a scene lacking it can be recognised from the message.
    /// </summary>
    [Fact]
    public void A_schedule_without_a_helper_in_the_scene_says_so()
    {
        _helper.SceneObject.Destroy();
        _d.Scene.Tick();
        var error = Assert.Throws<InvalidOperationException>(() => NotifiHelper.SetOneDayReminder());
        Assert.Contains("NotifiHelper", error.Message);
    }

    [Fact]
    public void The_daily_and_test_reminders_go_out_in_order()
    {
        _d.Now = new DateTime(2024, 5, 1, 10, 0, 0);
        NotifiHelper.SetDailyReminder();
        _helper.SetTest();
        var scheduled = _d.Bridge.Calls.Where(c => c.Member == "SetNotification").Select(c => ((int)c.Args[1]!, (int)c.Args[2]!));
        // The first three are the daily reminders at 17:30. The test ones fall just after
        // midnight: 50,460,000 ms is 14 hours 1 minute, so from 10:00 they land at 00:01, 00:02
        // and 00:03 the next day.
        Assert.Equal([(1, 113_400_000), (2, 199_800_000), (3, 286_200_000), (1, 50_460_000), (2, 50_520_000), (3, 50_580_000)], scheduled);
    }

    /// <summary>
    /// 299 seconds is the last value dropped; 300 is scheduled, as the Schedules data shows. The
    /// check comes before any Java call, so not even the class is looked up.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(299)]
    public void Lives_that_refill_in_under_five_minutes_get_no_notice(int seconds)
    {
        NotifiHelper.SetLivesIsFull(seconds);
        Assert.Empty(_d.Bridge.Calls);
    }

    /// <summary>
    /// The schedule logs its own line before the happy time's. The date text depends on the
    /// invariant culture set by the device.
    /// </summary>
    [Fact]
    public void Happy_time_logs_its_moment_and_reward()
    {
        NotifiHelper.SetHappyTime(new DateTime(2024, 5, 1, 20, 0, 0), RewardType.Live, 3);
        Assert.Equal(["SetNotification HappyTime", "SetHappyTime: 05/01/2024 20:00:00 Live"], _d.Logged(LogLevel.Info));
    }

    /// <summary>
    /// Reading deletes the stored payload by default and leaves the shown notifications alone; the
    /// last row reverses both options. Cancel all sends one call for each number from 0 to 5, the
    /// range of DataType, so a new id would have to be covered there too.
    /// </summary>
    public static TheoryData<string, Action, string[]> Operations => new()
    {
        { "delete", () => NotifiHelper.DelNotifiData(DataType.RemiderTwo), [$"{N}.DelNotifiData(<activity>, \"RemiderTwo\")"] },
        { "cancel", () => NotifiHelper.Cancel(DataType.LiveIsFull), [$"{N}.CancelNotification(<activity>, 4)"] },
        { "cancel all", NotifiHelper.CancelAll, [.. Enumerable.Range(0, 6).Select(i => $"{N}.CancelNotification(<activity>, {i})")] },
        { "clear", NotifiHelper.Clear, [$"{N}.ClearNotifications(<activity>)"] },
        { "read and delete", () => NotifiHelper.GetNotifiData(DataType.RemiderOne), [$"{N}.GetNotifiData(<activity>, \"RemiderOne\")", $"{N}.DelNotifiData(<activity>, \"RemiderOne\")"] },
        {
            "read, keep and clear", () => NotifiHelper.GetNotifiData(DataType.HappyTime, autoDel: false, autoClear: true),
            [$"{N}.GetNotifiData(<activity>, \"HappyTime\")", $"{N}.ClearNotifications(<activity>)"]
        },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Operations_call_the_plugin_as_agreed(string why, Action act, string[] expected)
    {
        act();
        Assert.True(_d.Operations.SequenceEqual(expected), why + ": " + string.Join("\n", _d.Operations));
    }

    /// <summary>
    /// The second read finds nothing because the first one deleted the payload, which keeps a
    /// reward from being read twice.
    /// </summary>
    [Fact]
    public void A_payload_read_back_with_the_defaults_is_gone_the_second_time()
    {
        NotifiHelper.SetOneDayReminder();

        var data = NotifiHelper.GetNotifiData(DataType.RemiderOne);
        Assert.NotNull(data);
        Assert.Equal((DataType.RemiderOne, RewardType.LiveInfinite, 15, 638503542000000000L, "05/02/2024 17:30:00"),
            (data.id, data.rewardType, data.rewardValue, data.expires, data.time));
        Assert.Null(NotifiHelper.GetNotifiData(DataType.RemiderOne));
    }

    /// <summary>
    /// The reminder for 2 May 17:30 expires on 3 May 17:30, and the clock is set one tick past
    /// that. The payload is deleted although it yields no record, so stale ones don't pile up.
    /// </summary>
    [Fact]
    public void An_expired_payload_is_no_record_but_is_still_deleted()
    {
        NotifiHelper.SetOneDayReminder();
        _d.Now = new DateTime(2024, 5, 3, 17, 30, 0).AddTicks(1);
        // Drops the recorded calls and log lines of the schedule; the stored payload stays.
        _d.Forget();

        Assert.Null(NotifiHelper.GetNotifiData(DataType.RemiderOne));
        Assert.Contains("[NotifiHelper] RemiderOne is expires", _d.Logged(LogLevel.Info));
        Assert.Empty(_d.Payloads);
    }

    /// <summary>
    /// The two checks differ at the boundary: FromString accepts a payload whose expires equals the
    /// current tick, while CheckNotifiData lists it only if it expires later.
    /// </summary>
    [Fact]
    public void A_payload_expiring_this_very_tick_is_read_but_not_checked_in()
    {
        _d.Now = new DateTime(2024, 5, 1, 12, 0, 0);
        var payload = NotiDataJson.Write(new NotiData { id = DataType.LiveIsFull, expires = _d.Now.Ticks });
        Assert.NotNull(NotifiHelper.FromString(payload));

        _d.Payloads["LiveIsFull"] = payload;
        List<NotiData>? found = null;
        NotifiHelper.CheckNotifiData(list => found = list);
        Assert.Empty(found!);
    }

    /// <summary>
    /// Reads and deletes go id by id in enum order, followed by one clear and then the six cancels.
    /// The list holds just the ids that had a live payload, here 1 and 4, in that same order.
    /// </summary>
    [Fact]
    public void Checking_reads_and_deletes_every_id_then_clears_and_cancels_and_calls_back()
    {
        NotifiHelper.SetOneDayReminder();
        NotifiHelper.SetLivesIsFull(600);
        _d.Forget();

        List<NotiData>? found = null;
        NotifiHelper.CheckNotifiData(list => found = list);

        string[] expected =
        [
            .. Enum.GetNames<DataType>().SelectMany(name => new[] { $"{N}.GetNotifiData(<activity>, \"{name}\")", $"{N}.DelNotifiData(<activity>, \"{name}\")" }),
            $"{N}.ClearNotifications(<activity>)",
            .. Enumerable.Range(0, 6).Select(i => $"{N}.CancelNotification(<activity>, {i})"),
        ];
        Assert.Equal(expected, _d.Operations);
        Assert.Equal([DataType.RemiderOne, DataType.LiveIsFull], found!.Select(d => d.id));
        Assert.Empty(_d.Payloads);
    }

    /// <summary>
    /// With the three options off, the six reads are the only operations, one for each DataType.
    /// </summary>
    [Fact]
    public void Checking_without_deleting_clearing_or_cancelling_only_reads()
    {
        NotifiHelper.CheckNotifiData(_ => { }, autoDel: false, autoClear: false, autoCancel: false);
        Assert.All(_d.Operations, c => Assert.Contains(".GetNotifiData(", c));
        Assert.Equal(6, _d.Operations.Count);
    }

    /// <summary>
    /// A Java exception during the read is caught and logged, so the caller sees null just as it
    /// does for a missing payload.
    /// </summary>
    [Fact]
    public void A_failing_read_is_logged_and_gives_no_record()
    {
        _d.Bridge.Fail(N, "GetNotifiData", "java.lang.IllegalStateException: no store");
        Assert.Null(NotifiHelper.GetNotifiData(DataType.RemiderOne));
        Assert.Equal(["[NotifiHelper] GetNotifiData: java.lang.IllegalStateException: no store"], _d.Logged(LogLevel.Error));
    }

    /// <summary>
    /// Cut-off JSON, a non-object and a wrongly typed member end the same way: the raw payload is
    /// logged as info, then a single error follows, and no exception reaches the caller.
    /// </summary>
    [Theory]
    [InlineData("{\"expires\":")]
    [InlineData("[1]")]
    [InlineData("{\"id\":\"RemiderOne\"}")]
    public void An_unreadable_payload_is_logged_and_gives_no_record(string payload)
    {
        Assert.Null(NotifiHelper.FromString(payload));
        Assert.Equal([payload], _d.Logged(LogLevel.Info));
        Assert.StartsWith("[NotifiHelper] FromString: ", Assert.Single(_d.Logged(LogLevel.Error)));
    }

    /// <summary>
    /// The check for null or empty comes before the payload is logged. An empty string is also what
    /// the device answers for a name with nothing stored.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_payload_is_no_record_and_no_log(string? payload)
    {
        Assert.Null(NotifiHelper.FromString(payload));
        Assert.Empty(_d.Log.Entries);
    }

    /// <summary>
    /// The class is removed before the first touch, since a validated handle would be kept. The
    /// check then returns without calling back, so a caller must not count on the callback. Lines
    /// of the failed validations are filtered out, leaving those of NotifiHelper itself.
    /// </summary>
    [Fact]
    public void Without_the_plugin_class_schedules_and_checks_log_and_stop()
    {
        _d.Bridge.RemoveClass(N);
        NotifiHelper.SetOneDayReminder();
        bool called = false;
        NotifiHelper.CheckNotifiData(_ => called = true);
        Assert.Null(NotifiHelper.GetNotifiData(DataType.RemiderOne));
        NotifiHelper.CancelAll();
        NotifiHelper.Clear();

        Assert.False(called);
        Assert.Empty(_d.Operations);
        Assert.Equal(["SetNotification: Ajc NULL", "CheckNotifiData: Ajc NULL"], _d.Logged(LogLevel.Error).Where(l => !l.StartsWith("[PluginHelper]")));
    }

    /// <summary>
    /// In contrast to a missing class on Android, the editor does call back, with an empty list, so
    /// code that waits for the callback can go on.
    /// </summary>
    [Fact]
    public void In_the_editor_nothing_reaches_java_and_checking_calls_back_with_nothing()
    {
        _d.Platform.Platform = RuntimePlatform.OSXEditor;
        NotifiHelper.SetDailyReminder();
        NotifiHelper.SetLivesIsFull(600);
        NotifiHelper.SetHappyTime(_d.Now.AddHours(1), RewardType.Diamond);
        Assert.Null(NotifiHelper.GetNotifiData(DataType.RemiderOne));
        NotifiHelper.DelNotifiData(DataType.RemiderOne);
        NotifiHelper.CancelAll();
        NotifiHelper.Clear();
        List<NotiData>? found = null;
        NotifiHelper.CheckNotifiData(list => found = list);

        Assert.Empty(_d.Bridge.Calls);
        Assert.Empty(found!);
        Assert.Empty(_d.Logged(LogLevel.Error));
    }

    /// <summary>
    /// Registration happens on the first tick, not when the component is added. Java sends its
    /// messages by these exact strings, so renaming the object or the method would cut off
    /// delivery.
    /// </summary>
    [Fact]
    public void The_helper_registers_for_received_payloads_when_it_starts()
    {
        _d.Scene.Tick();
        Assert.Equal([$"{N}.SetCallbackObject(\"NotifiHelper\")", $"{N}.SetCallbackMethodSuccess(\"OnNotifiReceice\")"], _d.Operations);
    }

    /// <summary>
    /// The first record expires 25 hours from now; the second, dated two days back, expired a day
    /// ago. Both are logged as received, but just the first raises the event.
    /// </summary>
    [Fact]
    public void A_received_payload_raises_the_event_on_the_frame_thread_and_is_logged()
    {
        var received = new List<(DataType, int)>();
        _helper.OnNotifiReceice += d => received.Add((d.id, Environment.CurrentManagedThreadId));
        var valid = NotiDataJson.Write(new NotiData(DataType.RemiderTwo, _d.Now.AddHours(1)));
        var expired = NotiDataJson.Write(new NotiData(DataType.RemiderOne, _d.Now.AddDays(-2)));

        var java = new Thread(() =>
        {
            _d.Bridge.SendMessage("NotifiHelper", "OnNotifiReceice", valid);
            _d.Bridge.SendMessage("NotifiHelper", "OnNotifiReceice", expired);
        });
        // This tick starts the helper. The later one, run once the Java thread has finished,
        // delivers its messages on the test's thread, which the recorded thread id proves.
        _d.Scene.Tick();
        java.Start();
        java.Join();
        _d.Scene.Tick();

        Assert.Equal([(DataType.RemiderTwo, Environment.CurrentManagedThreadId)], received);
        Assert.Equal(["[NotifiHelper] OnReceive: " + valid, "[NotifiHelper] OnReceive: " + expired],
            _d.Logged(LogLevel.Info).Where(l => l.Contains("OnReceive")));
    }
}
