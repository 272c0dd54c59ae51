namespace Ropeway.LevelTool;

/// <summary>
/// "difficulty [N]": one JSON line per level with the solver's effort, and with --chart the
/// curve drawn as a PNG. One level runs here; all of them run in processes of their own.
/// </summary>
public static class DifficultyCommand
{
    public static int Run(LevelFiles files, int? only, double budgetSeconds, int jobs, string? chart, TextWriter output, TextWriter errors)
    {
        List<DifficultyReport> reports;
        if (only is { } level)
        {
            if (!File.Exists(files.LevelPath(level)))
                throw new UsageException($"level {level}: no level file at {files.LevelPath(level)}");
            using (new Program.QuietLog())
                reports = [Difficulty.Measure(level, files.ContentRoot, TimeSpan.FromSeconds(budgetSeconds))];
        }
        else
        {
            reports = Difficulty.MeasureAll(files, files.Levels(), budgetSeconds, jobs, errors);
        }

        foreach (var r in reports)
            output.WriteLine(Difficulty.ToJson(r));

        if (chart != null)
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(chart));
            if (folder != null)
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(chart, DifficultyChart.Draw(reports));
        }

        int failed = reports.Count(r => !r.Solved || r.Problem != null);
        return failed == 0 && reports.Count > 0 ? 0 : 1;
    }
}
