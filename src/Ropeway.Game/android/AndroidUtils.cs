using Ropeway.Game.Android;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Android;

namespace BrannoxCore.AndroidPlugins.Helpers;

/// <summary>Two diagnostic calls into the plugin, for the test panel.</summary>
public static class AndroidUtils
{
    public const string javaClass = "com.brannoxgames.androidbrannoxplugin.AndroidUtils";

    public const string PlayGamesPackage = "com.google.android.play.games";

    static readonly PluginClass m_ajc = new(javaClass, missingLog: "Dont found class: ");

    public static JavaClass? mAjc => m_ajc.Handle;

    /// <summary>The plugin's greeting; null off Android or without the class.</summary>
    public static string? HelloWorld()
    {
        if (!AndroidPluginHelper.IsAndroidDevice || mAjc is not { } type)
        {
            Log.Warning("[HelloWorld] Not RuntimePlatform.Android || Class not found!");
            return null;
        }

        var result = type.CallStatic<string>("HelloWorld");
        Log.Info("[HelloWorld] result  " + result);
        return result;
    }

    /// <summary>Whether Play Games is installed; false off Android or without the class.</summary>
    public static bool IsHasGooglePlayService()
    {
        if (!AndroidPluginHelper.IsAndroidDevice || mAjc is not { } type)
        {
            Log.Warning("[IsHasGooglePlayService] Not RuntimePlatform.Android || Class not found!");
            return false;
        }

        bool result = type.CallStatic<bool>("isHasGooglePlayService", PlayGamesPackage, AndroidPluginHelper.activity);
        Log.Info("[IsHasGooglePlayService] result  " + (result ? "True" : "False"));
        return result;
    }
}
