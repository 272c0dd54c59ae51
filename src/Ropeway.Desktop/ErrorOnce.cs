using Ropeway.Platform.Logging;

namespace Ropeway.Desktop;

/// <summary>Logs each distinct error once: a fault that repeats every frame would otherwise flood the console.</summary>
public sealed class ErrorOnce
{
    const int MaxRemembered = 256;

    readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public int Reported { get; private set; }

    /// <summary>Logs the exception under <paramref name="where"/> unless the same kind of fault was logged there before.</summary>
    public bool Report(string where, Exception ex)
    {
        string key = where + "|" + ex.GetType().FullName + "|" + ex.Message;
        if (_seen.Count >= MaxRemembered || !_seen.Add(key))
            return false;
        Reported++;
        Log.Error($"[Shell] {where}: {ex}");
        return true;
    }
}
