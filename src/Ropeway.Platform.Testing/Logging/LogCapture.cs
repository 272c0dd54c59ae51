namespace Ropeway.Platform.Logging;

/// <summary>
/// Collects the lines logged on the thread that created it, so a test can read its own log
/// while other tests write theirs in parallel.
/// </summary>
public sealed class LogCapture : IDisposable
{
    readonly int _threadId = Environment.CurrentManagedThreadId;
    readonly List<LogEntry> _entries = [];
    readonly bool _allThreads;

    public LogCapture(bool allThreads = false)
    {
        _allThreads = allThreads;
        Log.AddListener(OnEntry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
                return [.. _entries];
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public void Clear()
    {
        lock (_entries)
            _entries.Clear();
    }

    void OnEntry(LogEntry entry)
    {
        if (!_allThreads && entry.ThreadId != _threadId)
            return;
        lock (_entries)
            _entries.Add(entry);
    }

    public void Dispose() => Log.RemoveListener(OnEntry);
}
