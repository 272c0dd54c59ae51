using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tasks;

/// <summary>A running stepwise task. Stop it, or let its owner's destruction end it.</summary>
public sealed class TaskHandle
{
    internal TaskHandle(Component owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Component Owner { get; }

    internal IEnumerator<Wait> Routine { get; }

    internal Wait Current { get; set; }

    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    internal bool Listed { get; set; }

    /// <summary>True once the routine has finished, failed, or been stopped.</summary>
    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    public void Stop()
    {
        if (IsDone)
            return;
        IsDone = true;
        Routine.Dispose();
    }
}
