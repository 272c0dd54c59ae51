using Ropeway.Platform.Logging;

namespace Ropeway.Desktop;

/// <summary>Prints the game's log on the console: info on standard output, warnings and errors on standard error.</summary>
public static class ConsoleLog
{
    static readonly Action<LogEntry> s_write = Write;

    public static void Attach() => Log.AddListener(s_write);

    public static void Detach() => Log.RemoveListener(s_write);

    public static string Format(LogEntry entry) => entry.Level switch
    {
        LogLevel.Warning => "WARN  " + entry.Message,
        LogLevel.Error => "ERROR " + entry.Message,
        _ => "INFO  " + entry.Message,
    };

    // Console writers are synchronised, so lines from ad or analytics threads never interleave mid-line.
    static void Write(LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(Format(entry));
    }
}
