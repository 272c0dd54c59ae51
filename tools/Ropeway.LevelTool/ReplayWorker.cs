using System.Reflection;
using System.Runtime.ExceptionServices;
using Ropeway.Game.Data;
using Ropeway.Platform.Resources;

namespace Ropeway.LevelTool;

/// <summary>Where the replays of many levels put their lines, whichever thread played them.</summary>
public sealed class ReplayResults(int count)
{
    int _taken = -1;

    public string[] Lines { get; } = new string[count];

    public bool[] Won { get; } = new bool[count];

    /// <summary>Why a level could not be replayed at all (broken content), by level index.</summary>
    public string?[] Fatal { get; } = new string?[count];

    /// <summary>Hands out each index once, then -1; safe from any thread.</summary>
    public Func<int> NextIndex() => () =>
    {
        int i = Interlocked.Increment(ref _taken);
        return i < Lines.Length ? i : -1;
    };
}

/// <summary>
/// Replays levels handed out one at a time. Each worker thread runs its own copy of the game
/// (<see cref="IsolatedGame"/>), so levels play side by side on every core and each plays
/// exactly as it would alone: a run is a fresh engine either way.
/// </summary>
public static class ReplayWorker
{
    /// <summary>
    /// The entry of one worker, called in its own copy of the game. Only the runtime's types
    /// cross between copies, hence the plain arrays and the delegate.
    /// </summary>
    public static void Run(int[] levels, Func<int> next, string contentRoot, string[] lines, bool[] won, string?[] fatal)
    {
        // The game's forced collections after each load would stop every other worker's thread.
        bool collecting = StorageHelper.CollectAfterFileWork;
        StorageHelper.CollectAfterFileWork = false;
        try
        {
            var files = new LevelFiles(contentRoot);
            using var quiet = new Program.QuietLog();
            for (int i = next(); i >= 0; i = next())
            {
                try
                {
                    (lines[i], won[i]) = Program.ReplayOne(files, levels[i]);
                }
                catch (ContentException ex)
                {
                    fatal[i] = ex.Message;
                }
            }
        }
        finally
        {
            StorageHelper.CollectAfterFileWork = collecting;
        }
    }

    /// <summary>Replays <paramref name="levels"/> on <paramref name="jobs"/> threads, each with its own copy of the game.</summary>
    public static void RunIsolated(int[] levels, int jobs, string contentRoot, ReplayResults results)
    {
        var next = results.NextIndex();
        var failures = new Exception?[jobs];
        var threads = new Thread[jobs];
        for (int w = 0; w < jobs; w++)
        {
            int worker = w;
            threads[w] = new Thread(() =>
            {
                try
                {
                    var game = new IsolatedGame("replay " + worker);
                    var run = game.ToolType(typeof(ReplayWorker).FullName!).GetMethod(nameof(Run))!;
                    run.Invoke(null, [levels, next, contentRoot, results.Lines, results.Won, results.Fatal]);
                }
                catch (TargetInvocationException ex)
                {
                    failures[worker] = ex.InnerException ?? ex;
                }
                catch (Exception ex)
                {
                    failures[worker] = ex;
                }
            })
            {
                IsBackground = true,
                Name = "replay " + worker,
            };
            threads[w].Start();
        }

        foreach (var thread in threads)
            thread.Join();
        foreach (var failure in failures)
        {
            if (failure != null)
                ExceptionDispatchInfo.Throw(failure);
        }
    }
}
