using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Android;

/// <summary>
/// Local notifications through the plugin's notification class: reminders, the lives-full and
/// happy-time notices, each carrying a <see cref="NotiData"/> that can be read back for its
/// reward. Off Android every plugin call is skipped.
/// </summary>
public sealed class NotifiHelper : Component, IJavaMessageReceiver
{
    public const string javaClass = "com.tervane.helper.Notifer";

    public const string TAG = "[NotifiHelper] ";

    /// <summary>The scene object and method name the plugin sends received payloads to.</summary>
    public const string CallbackObject = "NotifiHelper";
    public const string CallbackMethod = "OnNotifiReceice";

    public const string LargeIcon = "app_icon";
    public const string DefaultSound = "default";
    public const string DefaultChannel = "default";

    static readonly PluginClass ajc = new(javaClass);

    /// <summary>The most recently created helper; schedules take its small icon.</summary>
    [ThreadStatic]
    public static NotifiHelper? instance;

    /// <summary>The small-icon resource of every notification.</summary>
    public string smallIcon = "ic_stat_album";

    public event Action<NotiData>? OnNotifiReceice;

    public static JavaClass? Ajc => ajc.Handle;

    static bool IsAndroid => AndroidPluginHelper.IsAndroidDevice;

    protected override void Awake() => instance = this;

    // When to register for received payloads is ours to choose: as soon as the helper is in the scene.
    protected override void Start() => SetListener();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
            instance = null;
    }

    public static void SetNotification(DataType id, int delayMs, string title, string message, string smallIconResource,
        string largeIconResource, string soundName, string channel, string notiName, string notiData = "{}")
    {
        if (!IsAndroid)
            return;
        var type = Ajc;
        if (type == null)
        {
            Log.Error("SetNotification: Ajc NULL");
            return;
        }

        type.CallStatic("SetNotification", AndroidPluginHelper.activity, (int)id, delayMs, title, message, smallIconResource,
            largeIconResource, soundName, AndroidPluginHelper.bundle, channel, notiName, notiData);
        Log.Info("SetNotification " + id);
    }

    public static void SetNotification(NotiData notiData, int delayMs, string title, string message)
    {
        var helper = instance ?? throw new InvalidOperationException(
            "There is no NotifiHelper in the scene to give the notification its small icon.");
        SetNotification(notiData.id, delayMs, title, message, helper.smallIcon, LargeIcon, DefaultSound, DefaultChannel,
            notiData.id.ToString(), NotiDataJson.Write(notiData));
    }

    public static void SetDailyReminder()
    {
        SetOneDayReminder(1, 17, 30, 0);
        SetTwoDayReminder(2, 17, 30, 0);
        SetThreeDayReminder(3, 17, 30, 0);
    }

    public static void SetOneDayReminder(int days = 1, int hours = 17, int minutes = 30, int seconds = 0) =>
        SetReminder(DataType.RemiderOne, days, hours, minutes, seconds,
            "\U0001F60E HEY... did you miss something?", "Take this booster and explore...");

    public static void SetTwoDayReminder(int days = 2, int hours = 17, int minutes = 30, int seconds = 0) =>
        SetReminder(DataType.RemiderTwo, days, hours, minutes, seconds,
            "Someone send you a \U0001F381 with love!", "Check it right now!");

    public static void SetThreeDayReminder(int days = 3, int hours = 17, int minutes = 30, int seconds = 0) =>
        SetReminder(DataType.RemiderThree, days, hours, minutes, seconds,
            "\U0001F381 You've got 15 minutes UNLIMITED live!", "Get it right now and let's play!");

    static void SetReminder(DataType id, int days, int hours, int minutes, int seconds, string title, string message)
    {
        var now = LocalClock.Now;
        var due = now.Date.AddDays(days).AddHours(hours).AddMinutes(minutes).AddSeconds(seconds);
        if (due <= now)
            due = due.AddDays(1);
        int delayMs = (int)(due - now).TotalMilliseconds;
        SetNotification(new NotiData(id, due, RewardType.LiveInfinite, 15, 24), delayMs, title, message);
    }

    /// <summary>Reminders due at 00:01, 00:02 and 00:03, for trying the notifications by hand.</summary>
    public void SetTest()
    {
        SetOneDayReminder(0, 0, 1, 0);
        SetTwoDayReminder(0, 0, 2, 0);
        SetThreeDayReminder(0, 0, 3, 0);
    }

    /// <summary>Lives that refill in under five minutes are not worth a notice.</summary>
    public static void SetLivesIsFull(int livesMaxInSeconds = 30)
    {
        if (livesMaxInSeconds < 300)
            return;
        int delayMs = livesMaxInSeconds * 1000;
        var due = LocalClock.Now.AddMilliseconds(delayMs);
        SetNotification(new NotiData(DataType.LiveIsFull, due, RewardType.LiveInfinite, 0, 24), delayMs,
            "\U0001F446 keep TAPPING!", "FULL lives! Let't music!!!");
    }

    /// <summary>A time in the past gives the plugin a negative delay, as it stands.</summary>
    public static void SetHappyTime(DateTime time, RewardType rewardType, int rewardValue = 15,
        string title = "Now is the HAPPY TIMES!", string message = "Reflex yourself with music!")
    {
        var now = LocalClock.Now;
        int delayMs = (int)(time - now).TotalMilliseconds;
        var due = now.AddMilliseconds(delayMs);
        SetNotification(new NotiData(DataType.HappyTime, due, rewardType, rewardValue, 24), delayMs, title, message);
        Log.Info("SetHappyTime: " + time + " " + rewardType);
    }

    /// <summary>The stored payload of <paramref name="id"/> while it is valid, else null; never throws.</summary>
    public static NotiData? GetNotifiData(DataType id, bool autoDel = true, bool autoClear = false)
    {
        try
        {
            if (!IsAndroid)
                return null;
            var type = Ajc;
            if (type == null)
                return null;

            var data = FromString(type.CallStatic<string>("GetNotifiData", AndroidPluginHelper.activity, id.ToString()));
            if (autoDel)
                DelNotifiData(id);
            if (autoClear)
                Clear();
            return data;
        }
        catch (Exception ex)
        {
            Log.Error(TAG + "GetNotifiData: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads back every stored payload still valid now and hands the list (maybe empty) to
    /// <paramref name="actionOnDone"/>; on Android without the plugin class it is not called.
    /// </summary>
    public static void CheckNotifiData(Action<List<NotiData>> actionOnDone, bool autoDel = true, bool autoClear = true, bool autoCancel = true)
    {
        ArgumentNullException.ThrowIfNull(actionOnDone);
        if (IsAndroid && Ajc == null)
        {
            Log.Error("CheckNotifiData: Ajc NULL");
            return;
        }

        var found = new List<NotiData>();
        foreach (var id in Enum.GetValues<DataType>())
        {
            var data = GetNotifiData(id, autoDel, false);
            if (data != null && LocalClock.Now.Ticks < data.expires)
                found.Add(data);
        }

        if (autoClear)
            Clear();
        if (autoCancel)
            CancelAll();
        actionOnDone(found);
    }

    public static void DelNotifiData(DataType id)
    {
        if (IsAndroid && Ajc is { } type)
            type.CallStatic("DelNotifiData", AndroidPluginHelper.activity, id.ToString());
    }

    public static void Cancel(DataType id)
    {
        if (IsAndroid && Ajc is { } type)
            type.CallStatic("CancelNotification", AndroidPluginHelper.activity, (int)id);
    }

    public static void CancelAll()
    {
        foreach (var id in Enum.GetValues<DataType>())
            Cancel(id);
    }

    /// <summary>Takes the shown notifications off the device's list.</summary>
    public static void Clear()
    {
        if (IsAndroid && Ajc is { } type)
            type.CallStatic("ClearNotifications", AndroidPluginHelper.activity);
    }

    /// <summary>The record in a payload text while it is valid, else null; never throws.</summary>
    public static NotiData? FromString(string? stringData)
    {
        if (string.IsNullOrEmpty(stringData))
            return null;

        try
        {
            Log.Info(stringData);
            var data = NotiDataJson.Read(stringData);
            if (data == null)
                return null;
            if (data.expires >= LocalClock.Now.Ticks)
                return data;

            Log.Info(TAG + data.id + " is expires");
            return null;
        }
        catch (Exception ex)
        {
            Log.Error(TAG + "FromString: " + ex.Message);
            return null;
        }
    }

    bool IJavaMessageReceiver.ReceiveJavaMessage(string methodName, string data)
    {
        if (methodName != CallbackMethod)
            return false;
        OnReceive(data);
        return true;
    }

    void SetListener()
    {
        if (!IsAndroid || Ajc is not { } type)
            return;
        type.CallStatic("SetCallbackObject", CallbackObject);
        type.CallStatic("SetCallbackMethodSuccess", CallbackMethod);
    }

    void OnReceive(string stringData)
    {
        var data = FromString(stringData);
        if (data != null)
            OnNotifiReceice?.Invoke(data);
        Log.Info(TAG + "OnReceive: " + stringData);
    }
}
