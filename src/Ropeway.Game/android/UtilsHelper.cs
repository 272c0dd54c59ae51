using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Android;

/// <summary>The device description the plugin reports.</summary>
public static class UtilsHelper
{
    public const string javaClass = "com.tervane.helper.Utils";

    public const string NoInfo = "NULL";

    // Kept apart from AndroidPluginUtils' handle although both name the same Java class.
    static readonly PluginClass ajc = new(javaClass);

    public static JavaClass? Ajc => ajc.Handle;

    /// <summary>"NULL" off Android, and on Android when the plugin class is not there.</summary>
    public static string GetDeviceInfo()
    {
        string info = NoInfo;
        if (AndroidPluginHelper.IsAndroidDevice)
            info = Ajc?.CallStatic<string>("GetDeviceInfo") ?? NoInfo;
        Log.Info("DeviceInfo " + info);
        return info;
    }
}
