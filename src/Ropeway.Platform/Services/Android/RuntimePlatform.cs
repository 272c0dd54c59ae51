namespace Ropeway.Platform.Services.Android;

/// <summary>Where the game is running; code for one device family branches on it.</summary>
public enum RuntimePlatform
{
    WindowsEditor,
    OSXEditor,
    LinuxEditor,
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>
/// The platform switch and the app's identity, set by the shell that hosts the engine. Without a
/// shell saying otherwise the game runs as the desktop editor of the machine it is on.
/// </summary>
public sealed class RuntimePlatformInfo(RuntimePlatform platform, string applicationIdentifier = RuntimePlatformInfo.DefaultApplicationIdentifier)
{
    public const string DefaultApplicationIdentifier = "com.ropeway.game";

    public RuntimePlatform Platform { get; set; } = platform;

    /// <summary>The app's package identifier (the Android package name on a phone).</summary>
    public string ApplicationIdentifier { get; set; } = applicationIdentifier;

    public bool IsAndroidDevice => Platform == RuntimePlatform.Android;

    /// <summary>An iPhone or iPad; the macOS editor is not one.</summary>
    public bool IsIosDevice => Platform == RuntimePlatform.IPhonePlayer;

    public static RuntimePlatformInfo DesktopEditor() => new(
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsEditor
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXEditor
        : RuntimePlatform.LinuxEditor);
}
