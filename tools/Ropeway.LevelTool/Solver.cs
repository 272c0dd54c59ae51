using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Input;

namespace Ropeway.LevelTool;

/// <summary>What a search found, or why it found nothing, and what it cost.</summary>
public sealed record SolveReport(
    int Level,
    bool Found,
    string? Script,
    string Reason,
    int RoutesTried,
    int RopeShapes,
    int Runs,
    long Frames,
    TimeSpan Elapsed)
{
    public double FramesPerSecond => Elapsed.TotalSeconds > 0 ? Frames / Elapsed.TotalSeconds : 0;
}

/// <summary>What the drag routes of a level lead to: the rope shapes they leave on the landing point, and how many of those win.</summary>
public readonly record struct RouteSurvey(int RoutesTried, int RopeShapes, int WinningShapes, int Runs);

/// <summary>
/// Searches for a winning play of one level in the headless game: drag routes first (each
/// simulated to see whether the rope gets ready and which shape it takes), then for every
/// distinct rope shape the ways of sending people, simplest first, until one wins or the time
/// runs out. Every candidate is played from the exact script text it would be stored as.
/// </summary>
public sealed class Solver(string contentRoot)
{
    public const int MaxRoutes = 160;

    /// <summary>Time steps of the waits and start offsets tried against moving hazards.</summary>
    public const int StepFrames = 15;

    /// <summary>Time step of the departures timed one by one.</summary>
    public const int FineStepFrames = 4;

    /// <summary>How far into a wide gap a steady departure goes: room enough for a slip, no long wait.</summary>
    public const int MaxSlackFrames = 30;

    /// <summary>Plans tried on one rope shape before the next shape gets its turn.</summary>
    const int PlansPerTurn = 24;

    public string ContentRoot { get; } = contentRoot;

    /// <param name="steady">
    /// Time each departure in the middle of the widest gap the hazards leave it, rather than at the
    /// first moment that works, which lies on the edge of a gap: the play then survives a slip or a
    /// small change to the level. It costs more runs; leave it off to count the search's own effort.
    /// </param>
    public SolveReport Solve(int level, TimeSpan budget, bool steady = true)
    {
        var clock = Stopwatch.StartNew();
        int runs = 0;
        long frames = 0;

        var geometry = Probe(level);

        PlanSearch? search = null;
        SolveReport Report(bool found, string? script, string reason, int routes, int shapes) =>
            new(level, found, script, reason, routes, shapes, runs + (search?.Runs ?? 0), frames + (search?.Frames ?? 0), clock.Elapsed);

        if (geometry.EmptySpot == null)
            return Report(false, null, "no spot to press that lands on no collider and no button", 0, 0);

        var builder = new ScriptBuilder(geometry);
        var routes = RoutePlanner.Plan(geometry, MaxRoutes);
        var shapes = FindShapes(level, geometry, builder, routes, budget, clock, out int routesTried, ref runs, ref frames);

        if (shapes.Count == 0)
        {
            return Report(false, null, routesTried < routes.Count
                ? $"the time ran out after {routesTried} of {routes.Count} drag routes, none of which made the rope ready"
                : $"none of the {routes.Count} drag routes made the rope ready on the landing point", routesTried, 0);
        }

        var plans = SendPlans(geometry, builder.SendFrames);
        search = new PlanSearch(this, level, builder, budget, clock) { Steady = steady };

        // First everybody on one press, on every shape; then, best shapes first, each departure
        // timed on its own; then the rest of the plans, a share per shape in turn.
        foreach (var shape in shapes)
        {
            if (search.Try(shape, plans[0]) is { } won)
                return Report(true, won, "won: " + search.LastWin, routesTried, shapes.Count);
        }

        shapes.Sort((a, b) => b.Score.CompareTo(a.Score));
        foreach (var shape in shapes)
        {
            if (search.OutOfTime)
                break;
            if (search.TimeEachDeparture(shape) is { } won)
                return Report(true, won, "won: " + search.LastWin, routesTried, shapes.Count);
        }

        for (int from = 1; from < plans.Count && !search.OutOfTime; from += PlansPerTurn)
        {
            foreach (var shape in shapes)
            {
                for (int i = from; i < Math.Min(plans.Count, from + PlansPerTurn) && !search.OutOfTime; i++)
                {
                    if (search.Try(shape, plans[i]) is { } won)
                        return Report(true, won, "won: " + search.LastWin, routesTried, shapes.Count);
                }
            }
        }

        return Report(false, null, search.OutOfTime
            ? $"the time ran out after {runs + search.Runs} runs on {Shapes(shapes.Count)}; {search.Closest}"
            : $"every way of sending was tried on {Shapes(shapes.Count)}; {search.Closest}", routesTried, shapes.Count);
    }

    /// <summary>The level as its first frame lays it out.</summary>
    LevelGeometry Probe(int level)
    {
        using var probe = new LevelRun(level, ContentRoot);
        probe.Step(null);
        return LevelGeometry.Read(probe);
    }

    /// <summary>
    /// Every drag route played to its ready rope; the distinct shapes the rope takes on the
    /// landing point, in the order the routes found them.
    /// </summary>
    List<RopeShape> FindShapes(int level, LevelGeometry geometry, ScriptBuilder builder, List<Vector2[]> routes, TimeSpan budget, Stopwatch clock, out int routesTried, ref int runs, ref long frames)
    {
        var shapes = new List<RopeShape>();
        var seenShapes = new HashSet<string>();
        routesTried = 0;
        foreach (var route in routes)
        {
            if (clock.Elapsed > budget)
                break;
            routesTried++;
            var drag = InputScript.Parse(builder.Drag(route, out int readyFrame), "drag");
            using var run = new LevelRun(level, ContentRoot);
            run.Play(drag, readyFrame - drag.LastFrame - 1);
            runs++;
            frames += run.Frame;
            var rope = run.Level.SceneObject.GetComponentInChildren<RopeScript>();
            if (!run.Transfer.isRopeReady || rope == null || Vector2.Distance(rope.listPositions[^1], geometry.LandingPoint) > 0.05f)
                continue;
            var key = ShapeKey(rope.listPositions);
            if (seenShapes.Add(key))
                shapes.Add(new RopeShape(route, key));
        }

        return shapes;
    }

    /// <summary>
    /// How many of the rope shapes the drag routes leave can be won, each tried with everybody
    /// on one press and then with the departures timed one by one. The long tail of send plans
    /// is left out: a shape that only a rare rhythm wins is not a road a player finds.
    /// </summary>
    public RouteSurvey SurveyRoutes(int level, TimeSpan budget)
    {
        var clock = Stopwatch.StartNew();
        int runs = 0;
        long frames = 0;
        var geometry = Probe(level);

        if (geometry.EmptySpot == null)
            return new RouteSurvey(0, 0, 0, runs);
        var builder = new ScriptBuilder(geometry);
        var routes = RoutePlanner.Plan(geometry, MaxRoutes);
        var shapes = FindShapes(level, geometry, builder, routes, budget, clock, out int routesTried, ref runs, ref frames);
        var plans = SendPlans(geometry, builder.SendFrames);
        int winning = 0;
        foreach (var shape in shapes)
        {
            // Each shape gets its own share of the time, so one hard shape cannot hide the rest.
            var search = new PlanSearch(this, level, builder, clock.Elapsed + budget / Math.Max(1, shapes.Count), clock);
            if (search.Try(shape, plans[0]) != null || search.TimeEachDeparture(shape) != null)
                winning++;
            runs += search.Runs;
        }

        return new RouteSurvey(routesTried, shapes.Count, winning, runs);
    }

    /// <summary>
    /// Send plans, simplest first: everybody on one press; then smaller groups with growing
    /// pauses; each tried at start offsets across the longest hazard period.
    /// </summary>
    public static List<SendPlan> SendPlans(LevelGeometry geometry, int sendFrames)
    {
        int people = Math.Max(1, geometry.StartPeople);
        float longest = 0f;
        foreach (var p in geometry.HazardPeriods)
            longest = MathF.Max(longest, p);
        int periodFrames = (int)MathF.Round(MathF.Min(longest, 6f) / LevelRun.Dt);
        int maxWait = Math.Max((int)(2f / LevelRun.Dt), periodFrames);

        var offsets = new List<int> { 0 };
        for (int d = StepFrames; d < periodFrames; d += StepFrames)
            offsets.Add(d);

        var plans = new List<SendPlan>();
        var groups = new List<int> { people };
        for (int k = 1; k < people; k++)
            groups.Add(k);
        foreach (int k in groups)
        {
            int least = k * sendFrames + ScriptBuilder.HoldTail + 1;
            for (int wait = 0; wait <= (k == people ? 0 : maxWait); wait += StepFrames)
            {
                foreach (int d in offsets)
                    plans.Add(new SendPlan(d, k, least + wait));
            }
        }

        return plans;
    }

    static string Timed(List<int> presses)
    {
        var seconds = new string[presses.Count];
        for (int i = 0; i < presses.Count; i++)
            seconds[i] = string.Create(CultureInfo.InvariantCulture, $"{presses[i] * LevelRun.Dt:0.##}");
        return "one person per press, at " + string.Join(", ", seconds) + " s";
    }

    static string Shapes(int count) => count == 1 ? "the one rope shape" : count.ToString(CultureInfo.InvariantCulture) + " rope shapes";

    static string Describe(SendPlan plan, LevelGeometry geometry) =>
        plan.Group >= geometry.StartPeople
            ? string.Create(CultureInfo.InvariantCulture, $"delay {plan.DelayFrames * LevelRun.Dt:0.##} s, everybody on one press")
            : plan.ToString();

    static string Header(int level, RopeShape shape, string plan)
    {
        var points = new string[shape.Route.Length];
        for (int i = 0; i < points.Length; i++)
            points[i] = string.Create(CultureInfo.InvariantCulture, $"({shape.Route[i].X:0.##}, {shape.Route[i].Y:0.##})");
        return $"# Level {level}: found by the level tool's solver.\n# Drag through {string.Join(" ", points)}; {plan}.\n";
    }

    static string ShapeKey(List<Vector2> points)
    {
        var parts = new string[points.Count];
        for (int i = 0; i < points.Count; i++)
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"{points[i].X:0.00},{points[i].Y:0.00}");
        return string.Join(" ", parts);
    }

    /// <summary>Plays candidates for one level, remembering the effort and the closest miss.</summary>
    sealed class PlanSearch(Solver solver, int level, ScriptBuilder builder, TimeSpan budget, Stopwatch clock)
    {
        RunResult _best;
        string _bestPlan = "";

        public int Runs { get; private set; }

        public long Frames { get; private set; }

        public string LastWin { get; private set; } = "";

        /// <summary>Place each timed departure in the middle of its widest gap (see <see cref="Solver.Solve"/>).</summary>
        public bool Steady { get; init; }

        public bool OutOfTime => clock.Elapsed > budget;

        public string Closest => _bestPlan.Length == 0
            ? "nothing was sent"
            : string.Create(CultureInfo.InvariantCulture, $"the closest brought {_best.Arrivals} of {_best.HeadCount} across and ended {Ending(_best)} ({_bestPlan})");

        /// <summary>The stored script when <paramref name="plan"/> wins on <paramref name="shape"/>, else null.</summary>
        public string? Try(RopeShape shape, SendPlan plan)
        {
            if (OutOfTime)
                return null;
            var text = builder.Build(shape.Route, plan);
            var result = Play(text, untilSettled: false);
            var description = Describe(plan, builder.Geometry);
            if (result.Won)
                return Win(shape, description, text);
            shape.Score = Math.Max(shape.Score, result.Arrivals * 100000L + result.Frames);
            if (result.Arrivals > _best.Arrivals || _bestPlan.Length == 0)
            {
                _best = result;
                _bestPlan = description;
            }

            return null;
        }

        /// <summary>
        /// Times the departures one at a time: each person gets the earliest press, in small
        /// steps across the longest hazard period, after which everybody sent so far arrives
        /// alive. Moving hazards leave gaps that no steady rhythm may hit for every person.
        /// </summary>
        public string? TimeEachDeparture(RopeShape shape)
        {
            var geometry = builder.Geometry;
            float longest = 1f;
            foreach (var p in geometry.HazardPeriods)
                longest = MathF.Max(longest, p);
            int window = (int)MathF.Ceiling(MathF.Min(longest, 6f) / LevelRun.Dt);
            var presses = new List<int>();
            int earliest = builder.DragEnd(shape.Route);
            for (int person = 0; person < geometry.StartPeople; person++)
            {
                // Runs of consecutive presses after which everybody sent so far arrives alive (or the
                // level is won); the first one found ends the search unless the play is to be steady.
                int bestStart = -1;
                int bestEnd = -1;
                int runStart = -1;
                for (int d = 0; d <= window; d += FineStepFrames)
                {
                    if (OutOfTime)
                        return null;
                    presses.Add(earliest + d);
                    var result = Play(builder.Build(shape.Route, presses), untilSettled: true);
                    presses.RemoveAt(presses.Count - 1);
                    bool good = result.Won || (result.Outcome != RunOutcome.Lost && result.Arrivals >= presses.Count + 1);
                    if (good && runStart < 0)
                        runStart = d;
                    if (good && (bestStart < 0 || d - runStart > bestEnd - bestStart))
                    {
                        bestStart = runStart;
                        bestEnd = d;
                    }

                    if (!good)
                    {
                        runStart = -1;
                        if (bestStart >= 0 && !Steady)
                            break;
                    }
                    else if (!Steady)
                    {
                        break;
                    }
                }

                if (bestStart < 0)
                    return null;
                int slack = Math.Min((bestEnd - bestStart) / 2, MaxSlackFrames) / FineStepFrames * FineStepFrames;
                presses.Add(earliest + bestStart + slack);
                var text = builder.Build(shape.Route, presses);
                var placed = Play(text, untilSettled: true);
                if (placed.Won)
                    return Win(shape, Timed(presses), text);
                if (placed.Outcome == RunOutcome.Lost || placed.Arrivals < presses.Count)
                {
                    // Not one gap after all: fall back on its first press, which held.
                    presses[^1] = earliest + bestStart;
                    text = builder.Build(shape.Route, presses);
                    if (Play(text, untilSettled: true).Won)
                        return Win(shape, Timed(presses), text);
                }

                earliest = builder.NextPress(presses[^1]);
            }

            return null;
        }

        RunResult Play(string text, bool untilSettled)
        {
            var result = LevelRun.Replay(level, InputScript.Parse(text, "candidate"), solver.ContentRoot, untilSettled);
            Runs++;
            Frames += result.Frames;
            return result;
        }

        string Win(RopeShape shape, string description, string text)
        {
            LastWin = description;
            return Header(level, shape, description) + text;
        }

        static string Ending(RunResult r) => r.Outcome switch
        {
            RunOutcome.Lost => string.Create(CultureInfo.InvariantCulture, $"with a death at {r.Time:0.##} s"),
            RunOutcome.Timeout => string.Create(CultureInfo.InvariantCulture, $"with nobody else arriving by {r.Time:0.##} s"),
            _ => "won",
        };
    }

    sealed class RopeShape(Vector2[] route, string key)
    {
        public Vector2[] Route { get; } = route;

        public string Key { get; } = key;

        /// <summary>How far the best plan on this shape got: arrivals first, then frames survived.</summary>
        public long Score { get; set; }
    }
}
