using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Services.Ads;

/// <summary>
/// The ads service's own thread: events are queued from any thread and raised there one by one,
/// in order, never on the caller's thread.
/// </summary>
public sealed class AdEventThread : IDisposable
{
    readonly Queue<Action> _pending = new();
    readonly object _gate = new();
    readonly Thread _thread;
    readonly string _tag;
    bool _busy;
    bool _stopping;

    public AdEventThread(string tag)
    {
        _tag = tag;
        _thread = new Thread(Loop) { IsBackground = true, Name = tag + " events" };
        _thread.Start();
    }

    public int ManagedThreadId => _thread.ManagedThreadId;

    public void Raise(Action raise)
    {
        lock (_gate)
        {
            if (_stopping)
                return;
            _pending.Enqueue(raise);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Blocks until every event queued so far has been raised and its handlers returned.</summary>
    public bool WaitUntilIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_pending.Count > 0 || _busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                    return false;
            }

            return true;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            _pending.Clear();
            Monitor.PulseAll(_gate);
        }

        if (Environment.CurrentManagedThreadId != _thread.ManagedThreadId)
            _thread.Join(TimeSpan.FromSeconds(5));
    }

    void Loop()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                _busy = false;
                Monitor.PulseAll(_gate);
                while (_pending.Count == 0 && !_stopping)
                    Monitor.Wait(_gate);
                if (_stopping)
                    return;
                next = _pending.Dequeue();
                _busy = true;
            }

            try
            {
                next();
            }
            catch (Exception ex)
            {
                // An exception here would end the process; the handler's fault is the handler's.
                Log.Error("[" + _tag + "] An ad event handler failed: " + ex);
            }
        }
    }
}
