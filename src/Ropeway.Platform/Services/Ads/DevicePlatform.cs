namespace Ropeway.Platform.Services.Ads;

/// <summary>The kind of machine the game runs on, as far as the ad networks care.</summary>
public enum DevicePlatform
{
    Android,
    IPhone,
    /// <summary>A Windows desktop: the developers' machine, served as Android.</summary>
    WindowsDesktop,
    /// <summary>A macOS desktop: the developers' machine, served as iOS.</summary>
    MacDesktop,
    LinuxDesktop,
    Other,
}

public static class DevicePlatforms
{
    public static DevicePlatform Current { get; } = Detect();

    /// <summary>Android devices and the Windows and Linux desktops use the Android ids: Android is the game's home.</summary>
    public static bool IsAndroidGroup(DevicePlatform p) => p is DevicePlatform.Android or DevicePlatform.WindowsDesktop or DevicePlatform.LinuxDesktop;

    /// <summary>iPhones and iPads, and macOS desktops, use the iOS ids.</summary>
    public static bool IsIosGroup(DevicePlatform p) => p is DevicePlatform.IPhone or DevicePlatform.MacDesktop;

    static DevicePlatform Detect()
    {
        if (OperatingSystem.IsAndroid())
            return DevicePlatform.Android;
        if (OperatingSystem.IsIOS())
            return DevicePlatform.IPhone;
        if (OperatingSystem.IsWindows())
            return DevicePlatform.WindowsDesktop;
        if (OperatingSystem.IsMacOS())
            return DevicePlatform.MacDesktop;
        if (OperatingSystem.IsLinux())
            return DevicePlatform.LinuxDesktop;
        return DevicePlatform.Other;
    }
}
