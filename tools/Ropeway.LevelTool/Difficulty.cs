using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Ropeway.Platform.Input;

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
    /// Every level in a process of its own, <paramref name="jobs"/> at a time, in level order. The
    /// game's state is each thread's now, so threads would serve as they do for replay-all; the
    /// searches have not been moved onto them yet.
    /// </summary>
    public static List<DifficultyReport> MeasureAll(LevelFiles files, IReadOnlyList<int> levels, double budgetSeconds, int jobs, TextWriter errors)
    {
        var host = Environment.ProcessPath ?? "dotnet";
        bool viaDotnet = Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        var reports = new DifficultyReport?[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, jobs) }, i =>
        {
            var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (viaDotnet)
                start.ArgumentList.Add(typeof(Difficulty).Assembly.Location);
            foreach (var a in new[] { "difficulty", levels[i].ToString(CultureInfo.InvariantCulture), "--budget-seconds", budgetSeconds.ToString(CultureInfo.InvariantCulture), "--content", files.ContentRoot })
                start.ArgumentList.Add(a);
            using var child = Process.Start(start)!;
            var errorText = child.StandardError.ReadToEndAsync();
            var text = child.StandardOutput.ReadToEnd();
            child.WaitForExit();
            if (errorText.Result.Length > 0)
            {
                lock (errors)
                    errors.Write(errorText.Result);
            }

            reports[i] = Parse(text.Trim()) ?? new DifficultyReport(levels[i], false, 0, 0, 0, 0, 0, 0, false, [], "the measure printed nothing: " + text.Trim());
        });
        return [.. reports.Select(r => r!)];
    }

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
