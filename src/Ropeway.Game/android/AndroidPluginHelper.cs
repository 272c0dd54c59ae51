using Ropeway.Platform;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Android;

/// <summary>
/// What every wrapper of our Android plugin shares: the platform check, the running activity,
/// the app's package name, and the check that a plugin class is there and answers.
/// </summary>
public static class AndroidPluginHelper
{
    [ThreadStatic]
    static JavaObject? m_activity;

    internal static IJavaBridge Bridge => AndroidServices.BridgeOf(Engine.Current);

    internal static bool IsAndroidDevice => AndroidServices.PlatformOf(Engine.Current).IsAndroidDevice;

    /// <summary>The app's package identifier.</summary>
    public static string bundle => AndroidServices.PlatformOf(Engine.Current).ApplicationIdentifier;

    /// <summary>The running activity, read once from the engine's Java player class and kept.</summary>
    public static JavaObject? activity
    {
        get
        {
            // A handle from another bridge (a new engine) means nothing here: read again.
            var bridge = Bridge;
            if (m_activity == null || m_activity.Bridge != bridge)
                m_activity = JavaPlayer.CurrentActivity(bridge);
            return m_activity;
        }
    }

    /// <summary>True when <paramref name="className"/> is a plugin class that answers; never throws.</summary>
    public static bool Validate(string className)
    {
        if (!IsAndroidDevice)
            return false;

        try
        {
            // Reading the activity is a Java call too; a failure of it is a failed check like any other.
            if (activity == null)
                return false;

            using var type = Bridge.FindClass(className);
            var answer = type.CallStatic<string>("Validate");
            if (!string.IsNullOrEmpty(answer))
                return true;

            Log.Info("[PluginHelper] " + answer);
            return false;
        }
        catch (Exception ex)
        {
            Log.Error("[PluginHelper] Validate " + ex.Message);
            return false;
        }
    }
}
