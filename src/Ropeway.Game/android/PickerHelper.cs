using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Android;

/// <summary>
/// The device's file chooser through the plugin's picker class. The outcome comes back later as
/// a message from Java and goes to the class-level events, which outlast any one helper.
/// </summary>
public sealed class PickerHelper : Component, IJavaMessageReceiver
{
    public const string javaClass = "com.tervane.helper.Picker";

    /// <summary>The scene object and method names the plugin sends the outcome to.</summary>
    public const string CallbackObject = "PickerHelper";
    public const string CompletedMethod = "PickeCompleted";
    public const string FailedMethod = "PickerFailed";

    static readonly PluginClass ajc = new(javaClass);

    // Raised on the frame thread, where the Java message is delivered; per thread like the
    // rest of the game's class-level state.
    [field: ThreadStatic]
    public static event Action<string>? OnPickCompleted;

    [field: ThreadStatic]
    public static event Action<string>? OnPickFailed;

    public static JavaClass? Ajc => ajc.Handle;

    /// <summary>Asks for the chooser and returns at once; off Android or without the plugin it does nothing.</summary>
    public static void PickFile(string title, string fileType, bool copyToLocal = true, string fileNameCopyToLocal = "")
    {
        if (!AndroidPluginHelper.IsAndroidDevice || Ajc is not { } type)
            return;
        type.CallStatic("Show", AndroidPluginHelper.activity, title, fileType, copyToLocal, fileNameCopyToLocal);
    }

    // When to register for the outcome is ours to choose: as soon as the helper is in the scene.
    protected override void Start() => SetListener();

    bool IJavaMessageReceiver.ReceiveJavaMessage(string methodName, string data)
    {
        switch (methodName)
        {
            case CompletedMethod:
                OnPickerComplete(data);
                return true;
            case FailedMethod:
                OnPickerFailure(data);
                return true;
            default:
                return false;
        }
    }

    void SetListener()
    {
        if (!AndroidPluginHelper.IsAndroidDevice || Ajc is not { } type)
            return;
        type.CallStatic("SetCallbackObject", CallbackObject);
        type.CallStatic("SetCallbackMethodSuccess", CompletedMethod);
        type.CallStatic("SetCallbackMethodFailure", FailedMethod);
    }

    static void OnPickerComplete(string data)
    {
        OnPickCompleted?.Invoke(data);
        Log.Info("[PluginHelper] " + data);
    }

    void OnPickerFailure(string data)
    {
        OnPickFailed?.Invoke(data);
        Log.Info("[PluginHelper] " + data);
    }
}
