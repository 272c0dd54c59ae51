namespace Ropeway.Platform.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One line of the log as a listener receives it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int ThreadId);

/// <summary>
/// The game's one log. Any thread may write (ad and analytics callbacks arrive off the frame
/// thread); listeners are called on the writing thread and must not throw.
/// </summary>
public static class Log
{
    static Action<LogEntry>[] s_listeners = [];

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, Environment.CurrentManagedThreadId);
        var listeners = Volatile.Read(ref s_listeners);
        foreach (var listener in listeners)
        {
            try
            {
                listener(entry);
            }
            catch
            {
                // A broken listener must not take the game or the other listeners down with it.
            }
        }
    }

    public static void AddListener(Action<LogEntry> listener) => Swap(listener, add: true);

    public static void RemoveListener(Action<LogEntry> listener) => Swap(listener, add: false);

    // Copy-on-write so that writers never lock and never see a half-changed list.
    static void Swap(Action<LogEntry> listener, bool add)
    {
        while (true)
        {
            var current = Volatile.Read(ref s_listeners);
            Action<LogEntry>[] next;
            if (add)
            {
                next = [.. current, listener];
            }
            else
            {
                int index = Array.IndexOf(current, listener);
                if (index < 0)
                    return;
                next = [.. current[..index], .. current[(index + 1)..]];
            }

            if (Interlocked.CompareExchange(ref s_listeners, next, current) == current)
                return;
        }
    }
}
