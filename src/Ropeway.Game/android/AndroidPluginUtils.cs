using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Android;

/// <summary>Text sharing through the plugin's system share sheet.</summary>
public static class AndroidPluginUtils
{
    public const string javaClass = "com.tervane.helper.Utils";

    static readonly PluginClass ajc = new(javaClass);

    public static JavaClass? Ajc => ajc.Handle;

    /// <summary>Does nothing off Android or without the plugin; a failure inside the plugin reaches the caller.</summary>
    public static void ShareText(string name, string title, string message)
    {
        if (!AndroidPluginHelper.IsAndroidDevice)
            return;
        var type = Ajc;
        if (type == null)
            return;
        type.CallStatic("ShareText", AndroidPluginHelper.activity, name, title, message);
    }
}
