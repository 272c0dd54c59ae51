using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Android;

/// <summary>
/// The handle of one plugin class, opened on the first access after the class validates and
/// kept from then on. Until it validates, every access tries again.
/// </summary>
internal sealed class PluginClass(string javaClass, string? missingLog = null)
{
    JavaClass? _handle;

    public string JavaClassName { get; } = javaClass;

    public JavaClass? Handle
    {
        get
        {
            var bridge = AndroidPluginHelper.Bridge;
            if (_handle != null && _handle.Bridge == bridge)
                return _handle;

            _handle = null;
            if (AndroidPluginHelper.Validate(JavaClassName))
                _handle = bridge.FindClass(JavaClassName);
            else if (missingLog != null)
                Log.Error(missingLog + JavaClassName);
            return _handle;
        }
    }
}
