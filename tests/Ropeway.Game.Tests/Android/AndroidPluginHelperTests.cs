/*
 * Checks how the static wrappers around the Java plugin classes behave on Android, off it, and
 * when a class is absent, and also covers the platform, geometry and SDK helpers of Utils. xUnit
 * builds a new instance for each case, so a fresh PluginDevice supplies the bridge, clock and log
 * and is disposed afterwards. A test first shapes the bridge through Answer, Fail, RemoveClass or
 * SetStatic, then calls a wrapper, then compares the recorded calls and log lines. That order
 * matters because wrappers keep a class handle once it has validated.
 */
using System.Numerics;
using BrannoxCore.AndroidPlugins.Helpers;
using BrannoxCore.Scripts;
using Ropeway.Game.Android;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Tests.Android;

// The shipped scene carries a notification and a picker helper of its own, so these run apart from it.
public class AndroidPluginHelperTests : IDisposable
{
    /// <summary>
    /// Replaces the process-wide clock source, time zone and culture while it lives, so it has to
    /// be disposed after each test.
    /// </summary>
    readonly PluginDevice _d = new();

    public void Dispose() => _d.Dispose();

    /// <summary>
    /// The platform is checked before Java is touched: the bridge records no call at all, not even
    /// a class lookup, and nothing is logged.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.LinuxEditor)]
    [InlineData(RuntimePlatform.OSXEditor)]
    [InlineData(RuntimePlatform.WindowsEditor)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void Off_android_validation_fails_without_touching_java(RuntimePlatform platform)
    {
        _d.Platform.Platform = platform;
        Assert.False(AndroidPluginHelper.Validate(PluginDevice.Utils));
        Assert.Empty(_d.Bridge.Calls);
        Assert.Empty(_d.Log.Entries);
    }

    /// <summary>
    /// Pins the whole sequence: the activity is read from the player class first, then the plugin
    /// class is found, asked and released. Both classes are released as soon as they have been
    /// used, and success leaves no log line.
    /// </summary>
    [Fact]
    public void A_usable_class_validates_through_its_own_validate_call()
    {
        Assert.True(AndroidPluginHelper.Validate(PluginDevice.Notifer));
        Assert.Equal(
        [
            "FindClass " + JavaPlayer.ClassName,
            JavaPlayer.ClassName + "." + JavaPlayer.CurrentActivityField,
            "Release " + JavaPlayer.ClassName,
            "FindClass " + PluginDevice.Notifer,
            PluginDevice.Notifer + ".Validate()",
            "Release " + PluginDevice.Notifer,
        ], _d.Bridge.Calls.Select(c => c.ToString()));
        Assert.Empty(_d.Log.Entries);
    }

    /// <summary>
    /// Null and an empty string are treated alike: validation fails with an info line that has
    /// nothing after its prefix. This is a refusal by the plugin, not an exception, so no error is
    /// expected here.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_answer_counts_as_a_missing_class(string? answer)
    {
        _d.Bridge.Answer(PluginDevice.Utils, "Validate", answer);
        Assert.False(AndroidPluginHelper.Validate(PluginDevice.Utils));
        Assert.Equal(["[PluginHelper] "], _d.Logged(LogLevel.Info));
    }

    /// <summary>
    /// Each action takes the bridge as a parameter because this static data is built without access
    /// to the test's own device. The last row breaks the player class rather than the plugin,
    /// showing that a failure while fetching the activity is reported by Validate in the same way.
    /// </summary>
    public static TheoryData<string, Action<RecordingJavaBridge>, string> Breakages => new()
    {
        { "class missing", b => b.RemoveClass(PluginDevice.Utils), "java.lang.ClassNotFoundException: " + PluginDevice.Utils },
        { "validate throws", b => b.Fail(PluginDevice.Utils, "Validate", "java.lang.NoSuchMethodError: Validate"), "java.lang.NoSuchMethodError: Validate" },
        { "no player class", b => b.RemoveClass(JavaPlayer.ClassName), "java.lang.ClassNotFoundException: " + JavaPlayer.ClassName },
    };

    /// <summary>
    /// Validate turns a Java exception into false plus one error line carrying the Java message, so
    /// callers need no catch around it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_plugin_fails_validation_with_one_error_line(string why, Action<RecordingJavaBridge> breakIt, string message)
    {
        breakIt(_d.Bridge);
        Assert.False(AndroidPluginHelper.Validate(PluginDevice.Utils), why);
        Assert.Equal(["[PluginHelper] Validate " + message], _d.Logged(LogLevel.Error));
    }

    /// <summary>
    /// A null activity stops validation before the plugin class gets its Validate call.
    /// </summary>
    [Fact]
    public void Without_an_activity_nothing_validates()
    {
        _d.Bridge.SetStatic(JavaPlayer.ClassName, JavaPlayer.CurrentActivityField, null);
        Assert.False(AndroidPluginHelper.Validate(PluginDevice.Utils));
        Assert.DoesNotContain(_d.Bridge.Calls, c => c.Member == "Validate");
    }

    /// <summary>
    /// Two validations of different classes after the first read still leave a single static field
    /// read, so the activity is shared between plugin classes rather than fetched per class.
    /// </summary>
    [Fact]
    public void The_activity_is_read_once_and_kept()
    {
        Assert.Same(_d.Activity, AndroidPluginHelper.activity);
        AndroidPluginHelper.Validate(PluginDevice.Utils);
        AndroidPluginHelper.Validate(PluginDevice.Picker);
        Assert.Single(_d.Bridge.Calls, c => c.Kind == JavaCallKind.GetStatic);
        Assert.Equal(PluginDevice.Bundle, AndroidPluginHelper.bundle);
    }

    /// <summary>
    /// Each handle is wrapped in a function so that the test reads the property again on every
    /// call. The third value is the wrapper's own error line for a missing class; empty means it
    /// adds none.
    /// </summary>
    public static TheoryData<string, Func<JavaClass?>, string> Handles => new()
    {
        { PluginDevice.Utils, () => AndroidPluginUtils.Ajc, "" },
        { PluginDevice.Utils, () => UtilsHelper.Ajc, "" },
        { PluginDevice.Brannox, () => AndroidUtils.mAjc, "Dont found class: " + PluginDevice.Brannox },
        { PluginDevice.Notifer, () => NotifiHelper.Ajc, "" },
        { PluginDevice.Picker, () => PickerHelper.Ajc, "" },
    };

    /// <summary>
    /// A failed validation is not remembered, but a successful one is.
    /// </summary>
    [Theory]
    [MemberData(nameof(Handles))]
    public void A_class_handle_is_retried_until_it_validates_then_kept(string javaClass, Func<JavaClass?> handle, string missingLine)
    {
        _d.Bridge.Answer(javaClass, "Validate", "");
        Assert.Null(handle());
        Assert.Null(handle());

        _d.Bridge.Answer(javaClass, "Validate", "ok");
        var opened = handle();
        Assert.Equal(javaClass, opened?.Name);
        Assert.Same(opened, handle());

        // Four reads give three validations: two refused, one accepted, and the last served from
        // the kept handle.
        Assert.Equal(3, _d.Bridge.Calls.Count(c => c.Member == "Validate"));
        // A wrapper with its own error line writes it on each failed read, hence twice here.
        string[] missing = missingLine == "" ? [] : [missingLine, missingLine];
        Assert.Equal(missing, _d.Logged(LogLevel.Error));
    }

    [Fact]
    public void The_two_wrappers_of_the_utils_class_keep_separate_handles()
    {
        Assert.NotSame(AndroidPluginUtils.Ajc, UtilsHelper.Ajc);
    }

    /// <summary>
    /// Rows hold the Java method name, the wrapper call, the answer, the expected plugin call and
    /// the info line. The double space after "result" is part of the expected text, and a boolean
    /// answer is logged as "True".
    /// </summary>
    public static TheoryData<string, Func<object?>, object?, string[], string> Contracts => new()
    {
        {
            "ShareText", () => { AndroidPluginUtils.ShareText("Ropeway", "Share", "Try level 3"); return null; }, null,
            [PluginDevice.Utils + ".ShareText(<activity>, \"Ropeway\", \"Share\", \"Try level 3\")"], ""
        },
        { "GetDeviceInfo", UtilsHelper.GetDeviceInfo, "Pixel 7; Android 14", [PluginDevice.Utils + ".GetDeviceInfo()"], "DeviceInfo Pixel 7; Android 14" },
        { "HelloWorld", AndroidUtils.HelloWorld, "Hello from the plugin", [PluginDevice.Brannox + ".HelloWorld()"], "[HelloWorld] result  Hello from the plugin" },
        {
            "isHasGooglePlayService", () => AndroidUtils.IsHasGooglePlayService(), true,
            [PluginDevice.Brannox + ".isHasGooglePlayService(\"com.google.android.play.games\", <activity>)"], "[IsHasGooglePlayService] result  True"
        },
    };

    [Theory]
    [MemberData(nameof(Contracts))]
    public void Wrappers_call_the_plugin_as_agreed(string method, Func<object?> act, object? answer, string[] calls, string logLine)
    {
        // The answer has to be set on the class that owns the method: ShareText and GetDeviceInfo
        // belong to Utils, the other two to Brannox.
        _d.Bridge.Answer(method == "GetDeviceInfo" || method == "ShareText" ? PluginDevice.Utils : PluginDevice.Brannox, method, answer);
        Assert.Equal(answer, act());
        Assert.Equal(calls, _d.Operations);
        Assert.Equal(logLine == "" ? [] : [logLine], _d.Logged(LogLevel.Info));
    }

    /// <summary>
    /// The fallbacks differ by wrapper: GetDeviceInfo gives the text "NULL", HelloWorld a real
    /// null, and the Play service check false. Callers testing the device info for null would miss
    /// the first.
    /// </summary>
    public static TheoryData<Func<object?>, object?, LogLevel, string> OffAndroid => new()
    {
        { () => { AndroidPluginUtils.ShareText("a", "b", "c"); return null; }, null, LogLevel.Info, "" },
        { UtilsHelper.GetDeviceInfo, "NULL", LogLevel.Info, "DeviceInfo NULL" },
        { AndroidUtils.HelloWorld, null, LogLevel.Warning, "[HelloWorld] Not RuntimePlatform.Android || Class not found!" },
        { () => AndroidUtils.IsHasGooglePlayService(), false, LogLevel.Warning, "[IsHasGooglePlayService] Not RuntimePlatform.Android || Class not found!" },
    };

    [Theory]
    [MemberData(nameof(OffAndroid))]
    public void In_the_editor_wrappers_answer_empty_without_java(Func<object?> act, object? expected, LogLevel level, string line)
    {
        _d.Platform.Platform = RuntimePlatform.LinuxEditor;
        Assert.Equal(expected, act());
        Assert.Empty(_d.Bridge.Calls);
        Assert.Equal(line == "" ? [] : [line], _d.Log.Entries.Select(e => e.Message));
        // A row with no line, such as ShareText, has no entry whose level could be compared.
        if (line != "")
            Assert.Equal(level, Assert.Single(_d.Log.Entries).Level);
    }

    /// <summary>
    /// With the lookup failing, not even Validate is called, and the answers match those given in
    /// the editor.
    /// </summary>
    [Fact]
    public void On_android_without_the_class_wrappers_answer_empty()
    {
        _d.Bridge.RemoveClass(PluginDevice.Utils);
        _d.Bridge.RemoveClass(PluginDevice.Brannox);

        AndroidPluginUtils.ShareText("a", "b", "c");
        Assert.Equal("NULL", UtilsHelper.GetDeviceInfo());
        Assert.Null(AndroidUtils.HelloWorld());
        Assert.False(AndroidUtils.IsHasGooglePlayService());

        Assert.Empty(_d.Bridge.MethodCalls);
        Assert.Contains("[HelloWorld] Not RuntimePlatform.Android || Class not found!", _d.Logged(LogLevel.Warning));
        // HelloWorld and IsHasGooglePlayService each retry the lookup, so the line appears twice.
        Assert.Equal(2, _d.Logged(LogLevel.Error).Count(l => l == "Dont found class: " + PluginDevice.Brannox));
    }

    /// <summary>
    /// Unlike Validate, ShareText does not catch Java exceptions, so the caller has to be ready for
    /// them.
    /// </summary>
    [Fact]
    public void A_failure_inside_a_plugin_method_reaches_the_caller()
    {
        _d.Bridge.Fail(PluginDevice.Utils, "ShareText", "java.lang.SecurityException: denied");
        var error = Assert.Throws<JavaException>(() => AndroidPluginUtils.ShareText("a", "b", "c"));
        Assert.Equal("java.lang.SecurityException: denied", error.Message);
    }

    [Theory]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    [InlineData(RuntimePlatform.OSXEditor, false)]
    [InlineData(RuntimePlatform.Android, false)]
    public void Only_an_iphone_or_ipad_is_ios(RuntimePlatform platform, bool ios)
    {
        _d.Platform.Platform = platform;
        Assert.Equal(ios, Utils.IsIosPlatform());
    }

    /// <summary>
    /// The parent sits at (10, 10) to tell local from world positions. The local mean is
    /// ((0+2+1)/3, (0+0+3)/3) = (1, 1), and z is dropped. An empty list gives NaN in both parts
    /// instead of throwing, so callers must check for it.
    /// </summary>
    [Fact]
    public void The_centre_of_blocks_is_the_mean_of_their_local_positions()
    {
        var parent = _d.Scene.Create("Blocks");
        parent.Transform.LocalPosition = new Vector3(10, 10, 0);
        var blocks = new List<SceneObject>();
        foreach (var (x, y) in new[] { (0f, 0f), (2f, 0f), (1f, 3f) })
        {
            var block = parent.CreateChild("Block");
            block.Transform.LocalPosition = new Vector3(x, y, 5);
            blocks.Add(block);
        }

        Assert.Equal(new Vector2(1, 1), Utils.GetCenterOfBlocks(blocks));
        var none = Utils.GetCenterOfBlocks([]);
        Assert.True(float.IsNaN(none.X) && float.IsNaN(none.Y));
    }

    [Fact]
    public void The_sdk_level_is_read_and_the_class_released()
    {
        _d.Bridge.SetStatic(Utils.BuildVersionClass, "SDK_INT", 34);
        Assert.Equal(34, Utils.GetSdkInt());
        Assert.Equal(["FindClass android.os.Build$VERSION", "android.os.Build$VERSION.SDK_INT", "Release android.os.Build$VERSION"],
            _d.Bridge.Calls.Select(c => c.ToString()));
    }

    /// <summary>
    /// SDK_INT is not set on the bridge here, so the read throws. The last recorded call must still
    /// be the release, or the class reference would leak on failure.
    /// </summary>
    [Fact]
    public void A_failed_sdk_read_reaches_the_caller_and_still_releases_the_class()
    {
        Assert.Throws<JavaException>(() => Utils.GetSdkInt());
        Assert.Equal("Release android.os.Build$VERSION", _d.Bridge.Calls[^1].ToString());
    }
}
