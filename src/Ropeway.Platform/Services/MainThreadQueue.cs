using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Services;

/// <summary>
/// Work handed to the frame loop from other threads (ad and analytics callbacks). Any thread may
/// post; the frame loop runs everything posted so far once per frame, in order, before
/// <c>Update</c>. Each item's exception is logged and the rest still run.
/// </summary>
/// <remarks>
/// Two lists swap under a short lock, so posting never waits for the work and, once the lists
/// have grown to the busiest frame's size, neither side allocates. Posting a static lambda with
/// its state (rather than a closure) keeps the poster allocation-free too.
/// </remarks>
public sealed class MainThreadQueue : IFrameSystem
{
    readonly object _gate = new();
    List<WorkItem> _posted = [];
    List<WorkItem> _running = [];
    int _frameThreadId = -1;

    internal MainThreadQueue()
    {
    }

    /// <summary>Items posted and not yet run.</summary>
    public int Pending
    {
        get
        {
            lock (_gate)
                return _posted.Count;
        }
    }

    /// <summary>True on the thread that last ran the queue (false before it has ever run).</summary>
    public bool IsFrameThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _frameThreadId);

    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        Add(new WorkItem(work, null, null));
    }

    public void Post(Action<object?> work, object? state)
    {
        ArgumentNullException.ThrowIfNull(work);
        Add(new WorkItem(null, work, state));
    }

    public void Run(float dt)
    {
        Volatile.Write(ref _frameThreadId, Environment.CurrentManagedThreadId);
        lock (_gate)
        {
            if (_posted.Count == 0)
                return;
            (_posted, _running) = (_running, _posted);
        }

        // Work posted while this runs waits for the next frame, so a callback that posts again cannot spin the frame.
        for (int i = 0; i < _running.Count; i++)
        {
            var item = _running[i];
            try
            {
                if (item.Plain != null)
                    item.Plain();
                else
                    item.WithState!(item.State);
            }
            catch (Exception ex)
            {
                Log.Error("[MainThreadQueue] Posted work failed: " + ex);
            }
        }

        _running.Clear();
    }

    void Add(WorkItem item)
    {
        lock (_gate)
            _posted.Add(item);
    }

    readonly record struct WorkItem(Action? Plain, Action<object?>? WithState, object? State);
}
