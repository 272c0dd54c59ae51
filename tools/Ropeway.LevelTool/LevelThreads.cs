using System.Runtime.ExceptionServices;
using Ropeway.Game.Data;

namespace Ropeway.LevelTool;

/// <summary>
/// Works through levels on threads of this process, each thread taking the next level not yet
/// taken, so that a long level does not hold up a share. The game keeps its services and
/// play-field events in class-level fields that are per thread, so each thread plays one level
/// at a time beside the others, and a level plays in a fresh engine whichever thread takes it:
/// what a level's work returns is what it returns one level at a time.
/// </summary>
public static class LevelThreads
{
    /// <summary>
    /// <paramref name="work"/> for every level on up to <paramref name="threads"/> threads:
    /// each level's result, in the order given, or what it threw (its result then stays default).
    /// The game's log says only its errors meanwhile, and the threads skip its full collections.
    /// </summary>
    public static (T?[] Results, Exception?[] Faults) Run<T>(IReadOnlyList<int> levels, int threads, string name, Func<int, T> work)
    {
        var results = new T?[levels.Count];
        var faults = new Exception?[levels.Count];
        int next = -1;
        using (new Program.QuietLog())
        {
            var workers = new Thread[Math.Clamp(threads, 1, Math.Max(1, levels.Count))];
            for (int w = 0; w < workers.Length; w++)
            {
                workers[w] = new Thread(() =>
                {
                    using var fast = new NoCollections();
                    for (int i = Interlocked.Increment(ref next); i < levels.Count; i = Interlocked.Increment(ref next))
                    {
                        try
                        {
                            results[i] = work(levels[i]);
                        }
                        catch (Exception ex)
                        {
                            faults[i] = ex;
                        }
                    }
                })
                { IsBackground = true, Name = name + " " + w };
                workers[w].Start();
            }

            foreach (var worker in workers)
                worker.Join();
        }

        return (results, faults);
    }

    /// <summary>
    /// Rethrows the first fault in the order given, as it was thrown: a fault in the tool, not in a
    /// level. A search or a measure turns whatever its level throws into that level's line, so what
    /// reaches here came from outside any level's work.
    /// </summary>
    public static void ThrowFirst(Exception?[] faults)
    {
        foreach (var fault in faults)
        {
            if (fault != null)
                ExceptionDispatchInfo.Capture(fault).Throw();
        }
    }

    /// <summary>
    /// Turns off, for this thread, the game's full collections after each load: they free
    /// nothing a tool playing level after level needs, cost a few milliseconds a level, and in
    /// a process playing on many threads each one would stop every thread.
    /// </summary>
    public sealed class NoCollections : IDisposable
    {
        readonly bool _was = StorageHelper.CollectAfterFileWork;

        public NoCollections() => StorageHelper.CollectAfterFileWork = false;

        public void Dispose() => StorageHelper.CollectAfterFileWork = _was;
    }
}
