/*
 * Drives iterator routines over frames from two entry points, Step and StepEndOfFrame. Both go
 * through Advance, which runs one step, turns the yielded wait into a resume frame or time on the
 * handle, and lists the task at its first wait. Stopping only marks a handle as done; the two step
 * methods drop done handles from the list once their loops are over. A routine that throws is
 * logged and ended without disturbing the others. After Start the owner's state is not checked
 * again, so ending its tasks early relies on a stop call.
 */
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Time;

namespace Ropeway.Platform.Tasks;

/// <summary>
/// Runs stepwise tasks: iterator routines that yield a <see cref="Wait"/> between steps.
/// A task belongs to a component and ends when its object is destroyed or switched off.
/// </summary>
public sealed class TaskRunner
{
    readonly FrameClock _clock;
    readonly List<TaskHandle> _running = [];
    readonly List<TaskHandle> _endOfFrame = [];
    readonly List<TaskHandle> _endOfFrameNow = [];

    internal TaskRunner(FrameClock clock) => _clock = clock;

    public int RunningCount
    {
        get
        {
            // Handles stopped since the last sweep are still listed, so the list's own count could
            // be too high.
            int n = 0;
            foreach (var t in _running)
            {
                if (!t.IsDone)
                    n++;
            }

            return n;
        }
    }

    /// <summary>Runs the routine at once up to its first wait, as a call would.</summary>
    public TaskHandle Start(Component owner, IEnumerator<Wait> routine)
    {
        // The returned handle may already be done, when the owner is inactive or the routine ended
        // or threw before its first wait.
        ArgumentNullException.ThrowIfNull(routine);
        var task = new TaskHandle(owner, routine);
        if (!owner.SceneObject.ActiveInHierarchy || owner.SceneObject.IsDestroyed)
        {
            Log.Warning($"Task not started: '{owner.SceneObject.Name}' is inactive.");
            task.Stop();
            return task;
        }

        Advance(task);
        return task;
    }

    public void StopAll(Component owner)
    {
        foreach (var t in _running)
        {
            if (t.Owner == owner)
                t.Stop();
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var t in _running)
        {
            if (t.Owner.SceneObject == obj)
                t.Stop();
        }
    }

    /// <summary>The per-frame step: resumes every task whose wait is over.</summary>
    internal void Step()
    {
        // Tasks started during this step have already run their first step.
        int count = _running.Count;
        // By index up to the earlier count, because a resumed routine may start tasks that append
        // to this list, which would break a foreach.
        for (int i = 0; i < count; i++)
        {
            var task = _running[i];
            if (task.IsDone || !IsDue(task))
                continue;
            Advance(task);
        }

        _running.RemoveAll(static t => t.IsDone);
    }

    internal void StepEndOfFrame()
    {
        // A task may wait for the end of the frame again; that is the next frame's end.
        _endOfFrameNow.AddRange(_endOfFrame);
        // Cleared before any task resumes, so that one waiting for the end of the frame again is
        // queued for the next call and not wiped.
        _endOfFrame.Clear();
        foreach (var task in _endOfFrameNow)
        {
            if (!task.IsDone)
                Advance(task);
        }

        _endOfFrameNow.Clear();
        _running.RemoveAll(static t => t.IsDone);
    }

    bool IsDue(TaskHandle task)
    {
        var wait = task.Current;
        switch (wait.Kind)
        {
            case WaitKind.NextFrame:
            case WaitKind.Frames:
                return _clock.FrameCount >= task.ResumeFrame;
            case WaitKind.Seconds:
                return _clock.Time >= task.ResumeAt;
            case WaitKind.RealSeconds:
                return _clock.RealTime >= task.ResumeAt;
            case WaitKind.Until:
                return _clock.FrameCount >= task.ResumeFrame && Check(task, wait.Condition!);
            // End-of-frame waits are never due here; only StepEndOfFrame resumes them.
            default:
                return false;
        }
    }

    /// <summary>
    /// A condition that throws ends its task, and the false returned keeps Step from advancing it.
    /// </summary>
    bool Check(TaskHandle task, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception ex)
        {
            Fail(task, ex);
            return false;
        }
    }

    void Advance(TaskHandle task)
    {
        bool more;
        try
        {
            more = task.Routine.MoveNext();
        }
        catch (Exception ex)
        {
            Fail(task, ex);
            return;
        }

        // The routine may have stopped its own task during the step; what it yielded is then
        // ignored.
        if (!more || task.IsDone)
        {
            task.Stop();
            return;
        }

        var wait = task.Routine.Current;
        task.Current = wait;
        switch (wait.Kind)
        {
            case WaitKind.NextFrame:
            case WaitKind.Until:
                task.ResumeFrame = _clock.FrameCount + 1;
                break;
            case WaitKind.Frames:
                // Frames(3) yielded in frame 10 is due from frame 13.
                task.ResumeFrame = _clock.FrameCount + (long)wait.Amount;
                break;
            case WaitKind.Seconds:
                task.ResumeAt = _clock.Time + wait.Amount;
                break;
            case WaitKind.RealSeconds:
                task.ResumeAt = _clock.RealTime + wait.Amount;
                break;
        }

        // Listed once and kept through later waits; a second entry would advance the task twice in
        // one step.
        if (!task.Listed)
        {
            task.Listed = true;
            _running.Add(task);
        }

        if (wait.Kind == WaitKind.EndOfFrame)
            _endOfFrame.Add(task);
    }

    void Fail(TaskHandle task, Exception ex)
    {
        Log.Error($"Exception in a task of {task.Owner.GetType().Name} on '{task.Owner.SceneObject.Name}': {ex}");
        task.Stop();
    }
}
