using System.Diagnostics;
using System.Globalization;
using Ropeway.Game.Data;
using Ropeway.Platform.Resources;

namespace Ropeway.LevelTool;

/// <summary>
/// Replays stored solutions, one level after another in this process, or side by side in
/// child processes that each replay a share of the levels. The game keeps its services and
/// play-field events in class-level fields, so one process plays one level at a time; a level
/// plays in a fresh engine either way, and every line is what a replay one at a time prints.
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
        // The game's full collections after each load free nothing a replay needs and cost a
        // few milliseconds a level.
        bool collecting = StorageHelper.CollectAfterFileWork;
        StorageHelper.CollectAfterFileWork = false;
        try
        {
            using var quiet = new Program.QuietLog();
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
        }
        finally
        {
            StorageHelper.CollectAfterFileWork = collecting;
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
