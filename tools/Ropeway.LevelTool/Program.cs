/*
 * Runs a command line against the level files and turns what happens into an exit code. Main
 * passes the console streams to Run, which parses the arguments into Options, finds the content
 * directory and hands over to the method for the command. Solving over many levels goes to threads
 * in this process or to child processes that re-enter Main as `solve N`, so the arguments built
 * for a child must be ones Options.Parse accepts. Results are collected per level and printed in
 * level order, as JSON on the output stream, while reasons for failure go to the error stream.
 * Stored plays and hints are written through WriteAtomically.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Ropeway.Game.LevelCheck;
using Ropeway.Platform.Input;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;

namespace Ropeway.LevelTool;

/// <summary>
/// The level tool: replays stored solutions, searches for new ones, and lints level files.
/// Prints one JSON line per level (and a summary line), so scripts and CI can read it.
/// </summary>
public static class Program
{
    /// <summary>
    /// Run prints this when the arguments do not parse. Parse does not read it, so a command or
    /// option changed there has to be changed here by hand.
    /// </summary>
    public const string Usage =
        "usage: Ropeway.LevelTool <command> [--content DIR]\n" +
        "  replay-all [--threads T | --jobs J]          replay every stored solution, on T threads (all cores) or in J processes side by side\n" +
        "  replay N [M ...] [--audio-out FILE.wav]      replay the stored solutions of the levels named (and write what one sounds like)\n" +
        "  solve N [--budget-seconds S] [--write]       search for a winning play of level N\n" +
        "  solve-all [--budget-seconds S] [--write] [--threads T | --jobs J]\n" +
        "                                               search every level, on T threads (all cores) or in J processes side by side\n" +
        "  lint [N]                                     check every level (or level N) for faults a play would hit\n" +
        "  difficulty [N] [--budget-seconds S] [--threads T | --jobs J] [--chart FILE.png]\n" +
        "                                               measure each level's effort for the solver (all levels: on T threads,\n" +
        "                                               all cores, or in J processes side by side); draw the curve\n" +
        "  hints [N] [--write]                          make each level's hint from its stored solution; without --write, say which shipped hints are stale\n" +
        "  format [--check]                             rewrite every level file in the one form levels ship in\n" +
        "                                               (--check: change nothing, list the files not in that form)\n" +
        "  dump [N ...]                                 print every object and field each level (or level N) builds, and a hash a frame of its stored play\n" +
        "exit codes: 0 all good, 1 a level failed or has findings, 2 usage error";

    /// <summary>
    /// The budget is per level, not per command: solve-all hands the full amount to the search of
    /// each level, so ten levels on one thread may be given 600 seconds between them.
    /// </summary>
    public const double DefaultBudgetSeconds = 60;

    static readonly JsonSerializerOptions JsonOptions = new() { PropertyNamingPolicy = JsonNamingPolicy.CamelCase, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// Takes its streams as parameters so that a caller other than Main can capture them. The
    /// game's own log errors do not pass through them: QuietLog writes those to the console's error
    /// stream.
    /// </summary>
    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        Options options;
        try
        {
            options = Options.Parse(args);
        }
        catch (UsageException ex)
        {
            // A command line that does not parse gets the message and the whole usage text; a
            // UsageException thrown later, by a command, gets its message alone. Both return 2.
            errors.WriteLine(ex.Message);
            errors.WriteLine(Usage);
            return 2;
        }

        var files = new LevelFiles(options.Content ?? LevelFiles.FindContentRoot());
        try
        {
            // Parse has already refused any command not named here, so the last arm is not reached
            // from the command line. `replay` passes a default spread, 0 threads and 0 processes,
            // which ReplayAll takes as playing on the calling thread.
            return options.Command switch
            {
                "replay-all" => ReplayAll(files, files.Levels(), options.Spread(files.Levels().Count), output, errors),
                "replay" => ReplayAll(files, options.Levels, default, output, errors, summary: false, options.AudioOut),
                "solve" => Solve(files, options.Level!.Value, options, output, errors),
                "solve-all" => SolveAll(files, options, output, errors),
                "lint" => Lint(files, options.Level, output),
                "hints" => Hints(files, options.Level, options.Write, output, errors),
                "format" => FormatCommand.Run(files, options.Check, output),
                "dump" => SceneDump.Run(files, options.Levels, output),
                "difficulty" => DifficultyCommand.Run(files, options.Level, options.BudgetSeconds, options.Spread(files.Levels().Count), options.Chart, output, errors),
                _ => 2,
            };
        }
        catch (UsageException ex)
        {
            errors.WriteLine(ex.Message);
            return 2;
        }
        catch (ContentException ex)
        {
            // Broken content is a failure of the level and not of the command line, hence 1 and
            // not 2.
            errors.WriteLine(ex.Message);
            return 1;
        }
        catch (InvalidOperationException ex)
        {
            // A level that does not start (past the scene's level count, or without its parts).
            errors.WriteLine(ex.Message);
            return 1;
        }
    }

    /// <summary>
    /// Gets one JSON line per level from ReplayWorker, prints them and counts the wins from their
    /// text. Returns 0 if there was at least one level and all were won, otherwise 1.
    /// </summary>
    static int ReplayAll(LevelFiles files, List<int> levels, Spread spread, TextWriter output, TextWriter errors, bool summary = true, string? audioOut = null)
    {
        // Checked before anything is played. It also guarantees that a recording takes the first
        // branch below, the one call that is given audioOut.
        if (audioOut != null && levels.Count != 1)
            throw new UsageException("--audio-out writes one level's replay: name one level");
        // A single level, or a spread of one, plays without further threads or processes: `--jobs
        // 1` arrives as (0, 1) and still takes this branch, unlike in SolveAll, where it starts
        // children. The process count is capped at the level count, so `--jobs 8` over 3 levels
        // asks for 3.
        var lines = levels.Count <= 1 || (spread.Threads <= 1 && spread.Processes <= 1)
            ? ReplayWorker.Run(files, levels, errors, audioOut)
            : spread.Processes > 1
                ? ReplayWorker.RunInChildren(files, levels, Math.Min(spread.Processes, levels.Count), errors)
                : ReplayWorker.RunOnThreads(files, levels, spread.Threads, errors);

        int won = 0;
        int failed = 0;
        foreach (var line in lines)
        {
            // A level that could not be replayed at all (broken content) ends the replay there,
            // its reason on the error stream.
            if (line == null)
                return 1;
            // The line is the one thing known about a replay here, because it may have come from a
            // child process. The test below must therefore match the property name and the
            // lower-case outcome that ReplayOne writes; missing, error, lost and timeout all count
            // as failed.
            output.WriteLine(line);
            if (line.Contains("\"result\":\"won\"", StringComparison.Ordinal))
                won++;
            else
                failed++;
        }

        if (summary)
            Line(output, new { levels = levels.Count, won, failed });
        // An empty set of levels returns 1, so a wrong or empty content directory cannot pass as a
        // good replay.
        return failed == 0 && levels.Count > 0 ? 0 : 1;
    }

    /// <summary>One level's stored solution replayed in a fresh run: its JSON line and whether it was won.</summary>
    internal static (string Line, bool Won) ReplayOne(LevelFiles files, int level, string? audioOut = null)
    {
        // A level without a stored solution gets a "missing" line and counts as not won; no engine
        // is started for it.
        var path = files.SolutionPath(level);
        if (!File.Exists(path))
            return (Json(new { level, result = "missing", solution = path }), false);

        RunResult result;
        double setupSeconds;
        double playSeconds;
        try
        {
            // The script is loaded before the clock starts, so reading and parsing it is not part
            // of the setup time.
            var script = InputScript.Load(path);
            var clock = Stopwatch.StartNew();
            // The recording is declared before the run because using variables are disposed in
            // reverse order: the run is torn down first, then the recording. Its Install is passed
            // to the run as the set-up step, which takes place before the game boots, so that the
            // boot finds the audio service in place.
            using var heard = audioOut != null ? new RunRecording(audioOut) : null;
            using var run = new LevelRun(level, files.ContentRoot, heard != null ? heard.Install : null);
            setupSeconds = clock.Elapsed.TotalSeconds;
            clock.Restart();
            result = run.Play(script);
            playSeconds = clock.Elapsed.TotalSeconds;
            // Finish needs the run still alive, so it is called before the using scopes end, and
            // after the play time is taken so that its work does not lower the fps. It is not
            // reached when the play throws.
            heard?.Finish(run);
        }
        catch (Exception ex) when (ex is InputScriptException or InvalidOperationException)
        {
            // These two exception types become the level's own line, so the replay can go on to
            // the next level. Others leave the method and are the caller's to handle.
            return (Json(new { level, result = "error", error = ex.Message }), false);
        }

        // Time is game time, frames times 1/60: 90 frames give 1.5. Fps is frames over real time,
        // so 600 frames played in 0.25 seconds give 2400; the floor of 1e-6 keeps a play too short
        // to measure from dividing by zero.
        return (Json(new
        {
            level,
            result = result.Outcome.ToString().ToLowerInvariant(),
            arrivals = result.Arrivals,
            headCount = result.HeadCount,
            deaths = result.Deaths,
            frames = result.Frames,
            time = Math.Round(result.Time, 3),
            setupMs = Math.Round(setupSeconds * 1000, 1),
            fps = Math.Round(result.Frames / Math.Max(1e-6, playSeconds)),
        }), result.Won);
    }

    static int Solve(LevelFiles files, int level, Options options, TextWriter output, TextWriter errors)
    {
        // Checked here so that a level number with no file is a usage error, exit code 2; past
        // this point a failure comes back as a line with exit code 1.
        if (!File.Exists(files.LevelPath(level)))
            throw new UsageException($"level {level}: no level file at {files.LevelPath(level)}");
        Searched searched;
        // Both scopes wrap just the search and end before the line is printed. NoCollections
        // changes a per-thread setting, which works because SolveOne plays on this same thread.
        using (new QuietLog())
        using (new LevelThreads.NoCollections())
            searched = SolveOne(files, level, options.BudgetSeconds, options.Write);
        output.WriteLine(searched.Line);
        if (searched.Error != null)
            errors.WriteLine(searched.Error);
        return searched.Found ? 0 : 1;
    }

    /// <summary>
    /// One level searched on this thread (and its play stored, if asked for and found). A level
    /// the game cannot start, or whose content is broken, gets a line saying why, and the same
    /// message as <see cref="Searched.Error"/>; any other fault on the way (a bug, a disk that
    /// refuses the play) gets a line naming it, and the whole of it as the error.
    /// </summary>
    internal static Searched SolveOne(LevelFiles files, int level, double budgetSeconds, bool write)
    {
        // Nothing thrown by a search leaves this method, which lets SolveOnThreads treat a fault
        // from LevelThreads as one of the tool's own.
        try
        {
            return Search(files, level, budgetSeconds, write);
        }
        catch (Exception ex) when (ex is ContentException or InvalidOperationException)
        {
            return new Searched(Json(new { level, found = false, error = ex.Message }), false, ex.Message);
        }
        catch (Exception ex)
        {
            // Whether this level runs alone, on a thread beside others or in a child process, it
            // ends in its own line, and the other levels' searches go on.
            return new Searched(Json(new { level, found = false, error = "the search failed on " + Fault(ex) }), false, $"level {level}: the search failed on {ex}");
        }
    }

    static Searched Search(LevelFiles files, int level, double budgetSeconds, bool write)
    {
        // A new Solver is made for each level, so concurrent searches share no solver object.
        var report = new Solver(files.ContentRoot).Solve(level, TimeSpan.FromSeconds(budgetSeconds));
        string? written = null;
        if (report.Found && write)
        {
            // Set when a win was found and storing was asked for; otherwise it stays null and the
            // line shows "written":null. A play is stored whether or not the level already had
            // one, replacing the old file.
            written = files.SolutionPath(level);
            // WriteAtomically opens its temporary file beside the target, so the directory has to
            // exist first.
            Directory.CreateDirectory(files.SolutionsDirectory);
            WriteAtomically(written, report.Script!);
        }

        return new Searched(Json(new
        {
            level,
            found = report.Found,
            reason = report.Reason,
            routes = report.RoutesTried,
            ropeShapes = report.RopeShapes,
            runs = report.Runs,
            frames = report.Frames,
            seconds = Math.Round(report.Elapsed.TotalSeconds, 2),
            fps = Math.Round(report.FramesPerSecond),
            written,
        }), report.Found, null);
    }

    /// <summary>A fault no level's content explains, in one line: what was thrown and its message.</summary>
    internal static string Fault(Exception ex) => $"{ex.GetType().FullName}: {ex.Message}";

    /// <summary>
    /// Every level searched, on threads of this process or, with --jobs, a child process
    /// (`solve N`) per level; either way the lines are those of `solve N` one level at a time,
    /// in level order, and each level that cannot be searched says why on the error stream too.
    /// </summary>
    static int SolveAll(LevelFiles files, Options options, TextWriter output, TextWriter errors)
    {
        var levels = files.Levels();
        // With 30 levels on 8 cores and no option this is (8, 0); `--threads 12` over 5 levels
        // gives (5, 0); `--jobs 4` gives (0, 4). The thread count never falls below 1, even with
        // no levels.
        var spread = options.Spread(levels.Count);
        // Any process count above 0 means children, so `--jobs 1` searches one level after
        // another, each in its own process.
        var searched = spread.Processes > 0
            ? SolveInChildren(files, levels, options, spread.Processes, errors)
            : SolveOnThreads(files, levels, options, spread.Threads, errors);

        int solved = 0;
        foreach (var s in searched)
        {
            output.WriteLine(s.Line);
            if (s.Found)
                solved++;
        }

        Line(output, new { levels = levels.Count, solved, failed = levels.Count - solved });
        // As in ReplayAll, no levels at all is a failure.
        return solved == levels.Count && levels.Count > 0 ? 0 : 1;
    }

    /// <summary>
    /// Results come back indexed by level, so both the lines and the errors are in level order
    /// however the threads finished.
    /// </summary>
    static Searched[] SolveOnThreads(LevelFiles files, List<int> levels, Options options, int threads, TextWriter errors)
    {
        var (searched, faults) = LevelThreads.Run(levels, threads, "solve", level => SolveOne(files, level, options.BudgetSeconds, options.Write));
        // Must come before the results are read: a level whose work threw leaves a default
        // Searched, whose Line is null.
        LevelThreads.ThrowFirst(faults);
        foreach (var s in searched)
        {
            if (s.Error != null)
                errors.WriteLine(s.Error);
        }

        return searched;
    }

    /// <summary>
    /// Each child searches one level and its single line becomes that level's result. Parallel.For
    /// returns once all of them have ended, and each iteration writes its own array slot, so the
    /// array needs no lock.
    /// </summary>
    static Searched[] SolveInChildren(LevelFiles files, List<int> levels, Options options, int jobs, TextWriter errors)
    {
        var searched = new Searched[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            // Numbers are written in the invariant culture because Parse reads them that way; a
            // budget of 0.5 must not reach the child as "0,5".
            var args = new List<string>
            {
                "solve", levels[i].ToString(CultureInfo.InvariantCulture),
                "--budget-seconds", options.BudgetSeconds.ToString(CultureInfo.InvariantCulture),
                "--content", files.ContentRoot,
            };
            if (options.Write)
                args.Add("--write");
            var (text, errorText, code) = RunSelf(args);
            var line = text.Trim();
            // Exit code 0 from `solve` means a win was found, so it stands in for Found. A child
            // that died before printing still gets a line here, which keeps the output at one line
            // per level. Error stays null because the child's own error text is forwarded below.
            searched[i] = line.Length > 0
                ? new Searched(line, code == 0, null)
                : new Searched(Json(new { level = levels[i], found = false, error = $"the search's process printed nothing and exited with {code}" }), false, null);
            if (errorText.Length > 0)
            {
                // Children end on different threads, so the writer is locked to keep one child's
                // text in one piece. These texts appear in the order the children finish, not in
                // level order.
                lock (errors)
                    errors.Write(errorText);
            }
        });
        return searched;
    }

    /// <summary>One level's line from a search, whether it found a win, and why it could not search, if it could not.</summary>
    internal readonly record struct Searched(string Line, bool Found, string? Error);

    /// <summary>
    /// Prints one line per finding and a summary; returns 0 when there are no findings.
    /// </summary>
    static int Lint(LevelFiles files, int? only, TextWriter output)
    {
        var levels = files.Levels();
        if (only is { } n)
        {
            if (!File.Exists(files.LevelPath(n)))
                throw new UsageException($"level {n}: no level file at {files.LevelPath(n)}");
            // A level can have a file and yet be absent from the listing. It is added, and the
            // list sorted again, so that the check is given a list that holds the level asked for.
            if (!levels.Contains(n))
                levels.Add(n);
            levels.Sort();
        }

        IReadOnlyList<LintFinding> findings;
        // The whole list is passed even when one level is asked for, with that level as a separate
        // argument.
        using (new QuietLog())
            findings = LevelLint.CheckLevels(files.ContentRoot, levels, only);
        foreach (var finding in findings)
        {
            // The serializer would write a null as "value":null, so a finding without a value uses
            // an object that lacks the property.
            if (finding.Value == null)
                Line(output, new { file = finding.File, pointer = finding.Pointer, problem = finding.Problem });
            else
                Line(output, new { file = finding.File, pointer = finding.Pointer, problem = finding.Problem, value = finding.Value });
        }

        // With one level asked for the count is 1, although the list still holds the others.
        Line(output, new { levels = only == null ? levels.Count : 1, findings = findings.Count });
        return findings.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Rebuilds each level's hint from its stored solution and compares it with the file on disk.
    /// Returns 0 when nothing is stale and nothing failed.
    /// </summary>
    static int Hints(LevelFiles files, int? only, bool write, TextWriter output, TextWriter errors)
    {
        var levels = only is { } n ? [n] : files.Levels();
        int stale = 0;
        int failed = 0;
        using var quiet = new QuietLog();
        foreach (int level in levels)
        {
            // A missing level file stops the whole command with exit code 2, whereas a missing
            // solution, below, fails that level and moves on.
            if (!File.Exists(files.LevelPath(level)))
                throw new UsageException($"level {level}: no level file at {files.LevelPath(level)}");
            if (!File.Exists(files.SolutionPath(level)))
            {
                failed++;
                Line(output, new { level, result = "missing", solution = files.SolutionPath(level) });
                continue;
            }

            Game.Hint.LevelHint hint;
            try
            {
                hint = HintMaker.Make(files, level);
            }
            catch (Exception ex) when (ex is InputScriptException or InvalidOperationException)
            {
                failed++;
                errors.WriteLine(ex.Message);
                Line(output, new { level, result = "error", error = ex.Message });
                continue;
            }

            var text = HintMaker.Write(hint);
            var path = files.HintPath(level);
            // The comparison is on the exact text, so a difference in spacing alone also makes a
            // hint stale. A hint file that does not exist counts as different.
            bool same = File.Exists(path) && File.ReadAllText(path) == text;
            // For one changed hint, a run without --write reports "stale" and ends in 1; with
            // --write it reports "written", leaves the stale count at 0 and can end in 0.
            string result = same ? "same" : write ? "written" : "stale";
            if (!same && write)
            {
                Directory.CreateDirectory(files.HintsDirectory);
                WriteAtomically(path, text);
            }
            else if (!same)
            {
                stale++;
            }

            Line(output, new { level, result, routePoints = hint.route.Length, presses = hint.holds.Length, cycle = hint.cycle, file = path });
        }

        Line(output, new { levels = levels.Count, stale, failed });
        return stale == 0 && failed == 0 ? 0 : 1;
    }

    /// <summary>Runs this tool again as a child process with <paramref name="args"/>: what it printed, on both streams, and its exit code.</summary>
    internal static (string Output, string Errors, int ExitCode) RunSelf(IEnumerable<string> args)
    {
        var (program, prefix) = SelfCommand();
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // A child is one of as many processes as there are cores, each playing on one thread:
        // the server collector's heap and collecting thread per core, in every child, would
        // only crowd the machine.
        start.Environment["DOTNET_gcServer"] = "0";
        // The prefix goes first: under the dotnet host it is the assembly's path, which has to
        // precede the tool's own arguments.
        foreach (var a in prefix)
            start.ArgumentList.Add(a);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        // The error stream is drained in the background while the output is read. Reading one to
        // its end before the other could hang: the child would block on a full pipe while this
        // side waited for it to finish.
        var errorText = child.StandardError.ReadToEndAsync();
        var text = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        return (text, errorText.Result, child.ExitCode);
    }

    // The tool's own program when it runs as itself; otherwise (inside a test host, say) its
    // assembly under the dotnet host.
    static (string Program, string[] Prefix) SelfCommand()
    {
        // ProcessPath can be null, and "dotnet" is then looked up on the search path.
        var host = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(host);
        if (name == typeof(Program).Assembly.GetName().Name)
            return (host, []);
        // If the current process is the dotnet host, that same executable is used again; for any
        // other host, such as a test runner, "dotnet" is left to the search path.
        var dotnet = name.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? host : "dotnet";
        return (dotnet, [typeof(Program).Assembly.Location]);
    }

    /// <summary>
    /// Writes to a temporary file beside the target and then renames it over, so a process stopped
    /// midway leaves the old file whole. The temporary name depends on the path alone, so a path
    /// must have one writer at a time.
    /// </summary>
    internal static void WriteAtomically(string path, string text)
    {
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var writer = new StreamWriter(stream))
        {
            writer.Write(text);
            // The order matters: the writer's characters go to the stream, the stream goes to the
            // disk, both are closed, and then the file is renamed. Renaming earlier could put a
            // name in place before its contents.
            writer.Flush();
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    internal static void Line(TextWriter output, object value) => output.WriteLine(Json(value));

    static string Json(object value) => JsonSerializer.Serialize(value, JsonOptions);

    /// <summary>The game logs every arrival; a search runs thousands of plays, so errors alone reach the console.</summary>
    internal sealed class QuietLog : IDisposable
    {
        /// <summary>
        /// One delegate is kept so that the constructor and Dispose hand the log the same listener.
        /// </summary>
        static readonly Action<LogEntry> s_write = Write;

        public QuietLog() => Log.AddListener(s_write);

        public void Dispose() => Log.RemoveListener(s_write);

        static void Write(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
                Console.Error.WriteLine("[game] " + entry.Message);
        }
    }

    /// <summary>
    /// The parsed command line. Parse is the one place that fills it; the commands just read it.
    /// </summary>
    sealed class Options
    {
        public string Command { get; private init; } = "";

        /// <summary>
        /// The first level named, or null if none was; lint and hints take null as every level.
        /// </summary>
        public int? Level { get; private set; }

        /// <summary>The levels a replay names, in the order given.</summary>
        public List<int> Levels { get; } = [];

        public double BudgetSeconds { get; private set; } = DefaultBudgetSeconds;

        public bool Write { get; private set; }

        public bool Check { get; private set; }

        /// <summary>
        /// Null means the option was not given, which Spread needs to tell from a number. Parse
        /// refuses a command line that sets both.
        /// </summary>
        int? _jobs;
        int? _threads;

        /// <summary>
        /// How a command over every level spreads them: on threads of this process unless
        /// processes are asked for. Threads share one start-up and one warm-up, so each core
        /// gets one.
        /// </summary>
        public Spread Spread(int levels) => _jobs is { } jobs
            ? new Spread(0, jobs)
            : new Spread(Math.Max(1, Math.Min(_threads ?? Environment.ProcessorCount, levels)), 0);

        public string? Content { get; private set; }

        public string? AudioOut { get; private set; }

        public string? Chart { get; private set; }

        /// <summary>
        /// Reads the command first, then options and level numbers in any order. What it cannot
        /// accept throws a UsageException, so a returned Options is valid for its command, though
        /// files it names may still be missing.
        /// </summary>
        public static Options Parse(string[] args)
        {
            if (args.Length == 0)
                throw new UsageException("missing command");
            var command = args[0];
            if (command is not ("replay-all" or "replay" or "solve" or "solve-all" or "lint" or "difficulty" or "hints" or "format" or "dump"))
                throw new UsageException($"unknown command '{command}'");
            var options = new Options { Command = command };
            bool takesLevel = command is "replay" or "solve" or "lint" or "difficulty" or "hints" or "dump";
            for (int i = 1; i < args.Length; i++)
            {
                var arg = args[i];
                // The guards tie an option to the commands that use it. With any other command the
                // case does not match and the argument falls to the default, so `lint --write` is
                // refused as an unknown option and not ignored.
                switch (arg)
                {
                    case "--budget-seconds" when command is "solve" or "solve-all" or "difficulty":
                        options.BudgetSeconds = Number(args, ref i, arg);
                        break;
                    case "--write" when command is "solve" or "solve-all" or "hints":
                        options.Write = true;
                        break;
                    case "--jobs" when command is "solve-all" or "replay-all" or "difficulty":
                        options._jobs = (int)Number(args, ref i, arg, whole: true);
                        break;
                    case "--check" when command == "format":
                        options.Check = true;
                        break;
                    case "--threads" when command is "solve-all" or "replay-all" or "difficulty":
                        options._threads = (int)Number(args, ref i, arg, whole: true);
                        break;
                    case "--chart" when command == "difficulty":
                        options.Chart = Value(args, ref i, arg);
                        break;
                    case "--content":
                        options.Content = Value(args, ref i, arg);
                        break;
                    case "--audio-out" when command == "replay":
                        options.AudioOut = Value(args, ref i, arg);
                        if (!options.AudioOut.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
                            throw new UsageException($"--audio-out: '{options.AudioOut}' is not a path ending in .wav");
                        break;
                    default:
                        if (arg.StartsWith("--", StringComparison.Ordinal))
                            throw new UsageException($"{command}: unknown option '{arg}'");
                        // Replay and dump take several levels; lint, solve, difficulty and hints
                        // take one, so `lint 3 4` is refused at the 4.
                        if (!takesLevel || (options.Level != null && command is not ("replay" or "dump")))
                            throw new UsageException($"{command}: unexpected argument '{arg}'");
                        // NumberStyles.None allows digits alone, so "+3", "-3" and "1.5" are
                        // refused by the parse, and "0" by the range test.
                        if (!int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
                            throw new UsageException($"{command}: the level must be a whole number from 1, found '{arg}'");
                        options.Level ??= level;
                        options.Levels.Add(level);
                        break;
                }
            }

            // The pattern covers both names before the && applies: either command without a level
            // is refused. This is what lets Run read options.Level!.Value for solve.
            if (command is "replay" or "solve" && options.Level == null)
                throw new UsageException($"{command}: missing the level number");
            if (options._jobs != null && options._threads != null)
                throw new UsageException($"{command}: --threads and --jobs cannot both be given");
            return options;
        }

        /// <summary>
        /// Moves the caller's index onto the value, so the loop's next step passes over it. The
        /// next argument is taken whatever it looks like, even if it starts with dashes.
        /// </summary>
        static string Value(string[] args, ref int i, string name)
        {
            if (i + 1 >= args.Length)
                throw new UsageException($"{name} needs a value");
            return args[++i];
        }

        /// <summary>
        /// Accepts finite numbers above 0 in the invariant culture; the finite test is needed
        /// because the parse itself accepts "NaN" and "Infinity". With whole set, 2.5 is refused
        /// while "4" and "1e1", which is 10, pass.
        /// </summary>
        static double Number(string[] args, ref int i, string name, bool whole = false)
        {
            var text = Value(args, ref i, name);
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v <= 0 || (whole && v != Math.Floor(v)))
                throw new UsageException($"{name} must be a {(whole ? "whole " : "")}number above 0, found '{text}'");
            return v;
        }
    }
}

/// <summary>Threads of this process, or child processes, that a command spreads its levels over; 0 is none.</summary>
public readonly record struct Spread(int Threads, int Processes);

/// <summary>A command line the tool cannot run; the message names the bad argument.</summary>
public sealed class UsageException(string message) : Exception(message);
