using System.Globalization;
using System.Runtime.ExceptionServices;
using Ropeway.Platform.Resources;

namespace Ropeway.LevelTool;

/// <summary>
/// Replays stored solutions, one level after another, side by side on threads of this process,
/// or in child processes that each replay a share of the levels. The game keeps its services
/// and play-field events in class-level fields that are per thread, so each thread plays one
/// level at a time; a level plays in a fresh engine every way, and every line is what a replay
/// one at a time prints.
/// </summary>
public static class ReplayWorker
{
    /// <summary>
    /// The levels in turn, in this process: their lines, in order, until one whose content is
    /// broken (its message goes to <paramref name="errors"/> and the rest stay null).
    /// </summary>
    public static string?[] Run(LevelFiles files, IReadOnlyList<int> levels, TextWriter errors, string? audioOut = null)
    {
        var lines = new string?[levels.Count];
        using var quiet = new Program.QuietLog();
        using var fast = new LevelThreads.NoCollections();
        for (int i = 0; i < levels.Count; i++)
        {
            try
            {
                lines[i] = Program.ReplayOne(files, levels[i], audioOut).Line;
            }
            catch (ContentException ex)
            {
                errors.WriteLine(ex.Message);
                break;
            }
        }

        return lines;
    }

    /// <summary>
    /// The levels on <paramref name="threads"/> threads of this process, each taking the next
    /// level not yet taken, so that a long level does not hold up a share. Whatever happens,
    /// the lines and the error are those of <see cref="Run"/>: up to the first level whose
    /// content is broken, in the order given.
    /// </summary>
    public static string?[] RunOnThreads(LevelFiles files, IReadOnlyList<int> levels, int threads, TextWriter errors)
    {
        var (lines, faults) = LevelThreads.Run(levels, threads, "replay", level => Program.ReplayOne(files, level).Line);
        for (int i = 0; i < levels.Count; i++)
        {
            if (faults[i] is ContentException broken)
            {
                errors.WriteLine(broken.Message);
                Array.Clear(lines, i, lines.Length - i);
                break;
            }

            if (faults[i] is { } other)
                ExceptionDispatchInfo.Capture(other).Throw();
        }

        return lines;
    }

    /// <summary>
    /// The levels dealt round to <paramref name="jobs"/> child processes (`replay N M …`), which
    /// run at once; each child pays its start-up and warm-up once for its share. A child that
    /// stops early leaves its remaining levels' lines null; what it said on its error stream is
    /// passed on.
    /// </summary>
    public static string?[] RunInChildren(LevelFiles files, IReadOnlyList<int> levels, int jobs, TextWriter errors)
    {
        var lines = new string?[levels.Count];
        Parallel.For(0, jobs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, job =>
        {
            var share = new List<int>();
            for (int i = job; i < levels.Count; i += jobs)
                share.Add(i);
            var args = new List<string> { "replay" };
            foreach (int i in share)
                args.Add(levels[i].ToString(CultureInfo.InvariantCulture));
            args.Add("--content");
            args.Add(files.ContentRoot);

            var (text, errorText, _) = Program.RunSelf(args);
            var printed = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            for (int k = 0; k < share.Count && k < printed.Length; k++)
                lines[share[k]] = printed[k];
            if (errorText.Length > 0)
            {
                lock (errors)
                    errors.Write(errorText);
            }
        });

        return lines;
    }
}
