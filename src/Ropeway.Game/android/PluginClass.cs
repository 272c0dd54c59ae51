using Ropeway.Platform.Logging;
using Ropeway.Platform.Services.Android;

namespace Ropeway.Game.Android;

/// <summary>
/// The handle of one plugin class, opened on the first access after the class validates and
/// kept from then on. Until it validates, every access tries again.
/// </summary>
/// <remarks>The handle is kept per thread: each thread's game talks to its own engine's bridge.</remarks>
internal sealed class PluginClass(string javaClass, string? missingLog = null)
{
    readonly ThreadLocal<JavaClass?> _handle = new();

    public string JavaClassName { get; } = javaClass;

    public JavaClass? Handle
    {
        get
        {
            var bridge = AndroidPluginHelper.Bridge;
            var handle = _handle.Value;
            if (handle != null && handle.Bridge == bridge)
                return handle;

            handle = null;
            if (AndroidPluginHelper.Validate(JavaClassName))
                handle = bridge.FindClass(JavaClassName);
            else if (missingLog != null)
                Log.Error(missingLog + JavaClassName);
            _handle.Value = handle;
            return handle;
        }
    }
}
