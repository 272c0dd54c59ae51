namespace Ropeway.LevelTool;

/// <summary>
/// "difficulty [N]": one JSON line per level with the solver's effort, and with --chart the
/// curve drawn as a PNG. One level runs here; all of them on threads of this process, or in
/// processes of their own.
/// </summary>
public static class DifficultyCommand
{
    public static int Run(LevelFiles files, int? only, double budgetSeconds, Spread spread, string? chart, TextWriter output, TextWriter errors)
    {
        List<DifficultyReport> reports;
        if (only is { } level)
        {
            if (!File.Exists(files.LevelPath(level)))
                throw new UsageException($"level {level}: no level file at {files.LevelPath(level)}");
            string? error;
            using (new Program.QuietLog())
            using (new LevelThreads.NoCollections())
                reports = [Difficulty.MeasureOne(level, files.ContentRoot, TimeSpan.FromSeconds(budgetSeconds), out error)];
            if (error != null)
                errors.WriteLine(error);
        }
        else
        {
            reports = Difficulty.MeasureAll(files, files.Levels(), budgetSeconds, spread, errors);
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
