using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ropeway.Platform.Input;
using Ropeway.Platform.Resources;

namespace Ropeway.LevelTool;

/// <summary>
/// One level's difficulty as the solver meets it: the runs its search needed to win, how many of
/// the rope shapes the drag routes leave can be won, and how much the stored play's presses may
/// slip and still win.
/// </summary>
public sealed record DifficultyReport(
    int Level,
    bool Solved,
    int Runs,
    double SolveSeconds,
    int RopeShapes,
    int WinningShapes,
    int Presses,
    double Tightest,
    bool Open,
    double[] Windows,
    string? Problem)
{
    /// <summary>The window charted for a play none of whose presses lost at any shift tried.</summary>
    public static double OpenWindow => Math.Round(2.0 * TimingWindows.MaxShiftFrames * LevelRun.Dt, 3);
}

public static class Difficulty
{
    public static DifficultyReport Measure(int level, string contentRoot, TimeSpan budget)
    {
        var solver = new Solver(contentRoot);
        // The search's own effort: the first win, not a steady one.
        var solved = solver.Solve(level, budget, steady: false);
        var survey = solver.SurveyRoutes(level, budget);

        var path = new LevelFiles(contentRoot).SolutionPath(level);
        if (!File.Exists(path))
            return Report(null, $"no stored solution at {path}");
        var script = InputScript.Load(path);
        if (!LevelRun.Replay(level, script, contentRoot).Won)
            return Report(null, "the stored solution does not win");
        var clock = Stopwatch.StartNew();
        var windows = TimingWindows.Measure(level, script, contentRoot, () => clock.Elapsed > budget);
        return Report(windows, null);

        DifficultyReport Report(List<PressWindow>? w, string? problem)
        {
            double tightest = DifficultyReport.OpenWindow;
            bool open = true;
            var widths = new double[w?.Count ?? 0];
            for (int i = 0; i < widths.Length; i++)
            {
                var p = w![i];
                widths[i] = Math.Round(p.Width, 3);
                if (p.Open)
                    continue;
                // Only a press that lost at some shift says how exact the timing must be.
                open = false;
                tightest = Math.Min(tightest, widths[i]);
            }

            return new DifficultyReport(level, solved.Found, solved.Runs, Math.Round(solved.Elapsed.TotalSeconds, 2),
                survey.RopeShapes, survey.WinningShapes, widths.Length, Math.Round(tightest, 3), open && w != null, widths, problem);
        }
    }

    /// <summary>
    /// <see cref="Measure"/>, with a level the game cannot start, or whose content is broken,
    /// reported as not solved, the reason its problem and also <paramref name="error"/>; any
    /// other fault is reported the same way, named, with the whole of it as the error.
    /// </summary>
    public static DifficultyReport MeasureOne(int level, string contentRoot, TimeSpan budget, out string? error) =>
        MeasureOne(level, l => Measure(l, contentRoot, budget), out error);

    static DifficultyReport MeasureOne(int level, Func<int, DifficultyReport> measure, out string? error)
    {
        try
        {
            error = null;
            return measure(level);
        }
        catch (Exception ex) when (ex is ContentException or InvalidOperationException or InputScriptException)
        {
            error = ex.Message;
            return Unmeasured(level, ex.Message);
        }
        catch (Exception ex)
        {
            // Alone, on a thread beside others or in a child process, the level ends in its own
            // report and the others are measured on.
            error = $"level {level}: the measure failed on {ex}";
            return Unmeasured(level, "the measure failed on " + Program.Fault(ex));
        }
    }

    /// <summary>
    /// Every level, on threads of this process or, with processes asked for, in a process of its
    /// own (`difficulty N`) each, in level order. Either way each report, and each message on the
    /// error stream, is what the level measured alone gives.
    /// </summary>
    public static List<DifficultyReport> MeasureAll(LevelFiles files, IReadOnlyList<int> levels, double budgetSeconds, Spread spread, TextWriter errors) =>
        MeasureAll(files, levels, budgetSeconds, spread, errors, measure: null);

    /// <param name="measure">What measures a level on a thread, in place of <see cref="Measure"/>: a test's faults go in here.</param>
    internal static List<DifficultyReport> MeasureAll(LevelFiles files, IReadOnlyList<int> levels, double budgetSeconds, Spread spread, TextWriter errors, Func<int, DifficultyReport>? measure)
    {
        var budget = TimeSpan.FromSeconds(budgetSeconds);
        if (spread.Processes == 0)
        {
            measure ??= level => Measure(level, files.ContentRoot, budget);
            var (measured, faults) = LevelThreads.Run(levels, spread.Threads, "difficulty", level =>
                (Report: MeasureOne(level, measure, out var error), Error: error));
            LevelThreads.ThrowFirst(faults);
            foreach (var m in measured)
            {
                if (m.Error != null)
                    errors.WriteLine(m.Error);
            }

            return [.. measured.Select(m => m.Report!)];
        }

        var reports = new DifficultyReport?[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = spread.Processes }, i =>
        {
            var (text, errorText, code) = Program.RunSelf(["difficulty", levels[i].ToString(CultureInfo.InvariantCulture), "--budget-seconds", budgetSeconds.ToString(CultureInfo.InvariantCulture), "--content", files.ContentRoot]);
            if (errorText.Length > 0)
            {
                lock (errors)
                    errors.Write(errorText);
            }

            var line = text.Trim();
            reports[i] = Parse(line) ?? Unmeasured(levels[i], line.Length == 0
                ? $"the measure's process printed nothing and exited with {code}"
                : $"the measure's process printed no report and exited with {code}: {line}");
        });
        return [.. reports.Select(r => r!)];
    }

    static DifficultyReport Unmeasured(int level, string problem) => new(level, false, 0, 0, 0, 0, 0, 0, false, [], problem);

    static readonly JsonSerializerOptions Json = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public static string ToJson(DifficultyReport report) => JsonSerializer.Serialize(report, Json);

    public static DifficultyReport? Parse(string line)
    {
        try
        {
            return line.Length == 0 ? null : JsonSerializer.Deserialize<DifficultyReport>(line, Json);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
