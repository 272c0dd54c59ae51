using System.Globalization;
using Ropeway.Game.Android;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Android;
using Ropeway.Platform.Time;

namespace Ropeway.Game.Tests.Android;

/// <summary>
/// A phone for the plugin tests: a recording Java VM that answers as our plugin does, a fixed
/// clock in a UTC "local" zone, and the invariant culture so dates read the same everywhere.
/// </summary>
public sealed class PluginDevice : IDisposable
{
    public const string Bundle = "com.ropeway.test";
    public const string Utils = "com.tervane.helper.Utils";
    public const string Notifer = "com.tervane.helper.Notifer";
    public const string Picker = "com.tervane.helper.Picker";
    public const string Brannox = "com.brannoxgames.androidbrannoxplugin.AndroidUtils";

    readonly IUtcClock _previousClock = UtcClock.Source;
    readonly CultureInfo _previousCulture = CultureInfo.CurrentCulture;
    readonly ManualUtcClock _clock;

    /// <param name="contentRoot">The content the scene's engine loads from; null for none.</param>
    public PluginDevice(RuntimePlatform platform = RuntimePlatform.Android, string? contentRoot = null)
    {
        Scene = new TestScene(contentRoot);
        _clock = new ManualUtcClock(new DateTime(2024, 5, 1, 10, 0, 0));
        UtcClock.Source = _clock;
        LocalClock.Zone = TimeZoneInfo.Utc;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        Platform = new RuntimePlatformInfo(platform, Bundle);
        Delivery = AndroidServices.Install(Scene.Engine, Platform, Bridge);
        Activity = Bridge.CreateObject("android.app.Activity", "<activity>");
        Bridge.SetStatic(JavaPlayer.ClassName, JavaPlayer.CurrentActivityField, Activity);
        foreach (var type in new[] { Utils, Notifer, Picker, Brannox })
            Bridge.Answer(type, "Validate", "ok");
        Bridge.Answer(Notifer, "SetNotification", args => Payloads[(string)args[10]!] = (string)args[11]!);
        Bridge.Answer(Notifer, "GetNotifiData", args => Payloads.GetValueOrDefault((string)args[1]!, ""));
        Bridge.Answer(Notifer, "DelNotifiData", args => Payloads.Remove((string)args[1]!));
    }

    public TestScene Scene { get; }

    public RecordingJavaBridge Bridge { get; } = new();

    public RuntimePlatformInfo Platform { get; }

    public JavaMessageDelivery Delivery { get; }

    public JavaObject Activity { get; }

    public LogCapture Log { get; } = new();

    /// <summary>The payloads the plugin keeps, by notification name.</summary>
    public Dictionary<string, string> Payloads { get; } = [];

    /// <summary>The device's local time (the zone is UTC).</summary>
    public DateTime Now
    {
        get => _clock.UtcNow;
        set => _clock.UtcNow = DateTime.SpecifyKind(value, DateTimeKind.Utc);
    }

    /// <summary>The plugin's own operations as called, leaving out the validation in front of them.</summary>
    public IReadOnlyList<string> Operations => [.. Bridge.MethodCalls.Where(c => !c.EndsWith(".Validate()", StringComparison.Ordinal))];

    public IReadOnlyList<string> Logged(LogLevel level) => [.. Log.Messages(level)];

    /// <summary>Forgets the calls and log lines of the set-up.</summary>
    public void Forget()
    {
        Bridge.ClearCalls();
        Log.Clear();
    }

    public void Dispose()
    {
        Log.Dispose();
        Scene.Dispose();
        UtcClock.Source = _previousClock;
        LocalClock.Zone = TimeZoneInfo.Local;
        CultureInfo.CurrentCulture = _previousCulture;
    }
}
