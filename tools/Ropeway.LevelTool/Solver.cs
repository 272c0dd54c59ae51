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

    /// <summary>Plans tried on one rope shape before the next shape gets its turn.</summary>
    const int PlansPerTurn = 24;

    public string ContentRoot { get; } = contentRoot;

    public SolveReport Solve(int level, TimeSpan budget)
    {
        var clock = Stopwatch.StartNew();
        int runs = 0;
        long frames = 0;

        LevelGeometry geometry;
        using (var probe = new LevelRun(level, ContentRoot))
        {
            probe.Step(null);
            geometry = LevelGeometry.Read(probe);
        }

        SolveReport Report(bool found, string? script, string reason, int routes, int shapes) =>
            new(level, found, script, reason, routes, shapes, runs, frames, clock.Elapsed);

        if (geometry.EmptySpot == null)
            return Report(false, null, "no spot to press that lands on no collider and no button", 0, 0);

        var builder = new ScriptBuilder(geometry);
        var routes = RoutePlanner.Plan(geometry, MaxRoutes);
        var shapes = new List<RopeShape>();
        var seenShapes = new HashSet<string>();
        int routesTried = 0;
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

        if (shapes.Count == 0)
        {
            return Report(false, null, routesTried < routes.Count
                ? $"the time ran out after {routesTried} of {routes.Count} drag routes, none of which made the rope ready"
                : $"none of the {routes.Count} drag routes made the rope ready on the landing point", routesTried, 0);
        }

        var plans = SendPlans(geometry, builder.SendFrames);
        RunResult best = default;
        string bestWhere = "";
        // Every shape gets the simplest plans first; shapes that bring more people across go first after that.
        for (int from = 0, turn = 0; from < plans.Count; turn++)
        {
            int to = Math.Min(plans.Count, turn == 0 ? 1 : from + PlansPerTurn);
            if (turn == 1)
            {
                shapes.Sort((a, b) => b.Score.CompareTo(a.Score));
                foreach (var shape in shapes)
                {
                    if (clock.Elapsed > budget)
                        break;
                    var timed = TimeEachDeparture(level, builder, shape, readyFrame: builder.DragEnd(shape.Route), budget, clock, ref runs, ref frames);
                    if (timed != null)
                        return Report(true, Header(level, shape, timed.Value.Description) + timed.Value.Script, "won: " + timed.Value.Description, routesTried, shapes.Count);
                }
            }

            foreach (var shape in shapes)
            {
                for (int i = from; i < to; i++)
                {
                    if (clock.Elapsed > budget)
                        return Report(false, null, $"the time ran out after {runs} runs; {Closest(best, bestWhere)}", routesTried, shapes.Count);
                    var text = builder.Build(shape.Route, plans[i]);
                    var result = LevelRun.Replay(level, InputScript.Parse(text, "candidate"), ContentRoot);
                    runs++;
                    frames += result.Frames;
                    if (result.Won)
                        return Report(true, Header(level, shape, Describe(plans[i], geometry)) + text, "won: " + Describe(plans[i], geometry), routesTried, shapes.Count);
                    shape.Score = Math.Max(shape.Score, result.Arrivals * 100000L + result.Frames);
                    if (result.Arrivals > best.Arrivals || bestWhere.Length == 0)
                    {
                        best = result;
                        bestWhere = Describe(plans[i], geometry);
                    }
                }
            }

            from = to;
        }

        return Report(false, null, $"every way of sending was tried on {shapes.Count} rope shapes; {Closest(best, bestWhere)}", routesTried, shapes.Count);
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

    /// <summary>
    /// Times the departures one at a time: each person gets the earliest press, in small steps
    /// across the longest hazard period, after which everybody sent so far arrives alive. Moving
    /// hazards leave gaps that no fixed rhythm may hit for every person; this finds them.
    /// </summary>
    (string Script, string Description)? TimeEachDeparture(int level, ScriptBuilder builder, RopeShape shape, int readyFrame, TimeSpan budget, Stopwatch clock, ref int runs, ref long frames)
    {
        var geometry = builder.Geometry;
        float longest = 1f;
        foreach (var p in geometry.HazardPeriods)
            longest = MathF.Max(longest, p);
        int window = (int)MathF.Ceiling(MathF.Min(longest, 6f) / LevelRun.Dt);
        var presses = new List<int>();
        int earliest = readyFrame;
        for (int person = 0; person < geometry.StartPeople; person++)
        {
            bool placed = false;
            for (int d = 0; d <= window; d += FineStepFrames)
            {
                if (clock.Elapsed > budget)
                    return null;
                presses.Add(earliest + d);
                var script = InputScript.Parse(builder.Build(shape.Route, presses), "candidate");
                var result = LevelRun.Replay(level, script, ContentRoot, untilSettled: true);
                runs++;
                frames += result.Frames;
                if (result.Won)
                    return (builder.Build(shape.Route, presses), Timed(presses));
                if (result.Outcome != RunOutcome.Lost && result.Arrivals >= presses.Count)
                {
                    placed = true;
                    earliest = builder.NextPress(presses[^1]);
                    break;
                }

                presses.RemoveAt(presses.Count - 1);
            }

            if (!placed)
                return null;
        }

        return null;
    }

    static string Timed(List<int> presses)
    {
        var seconds = new string[presses.Count];
        for (int i = 0; i < presses.Count; i++)
            seconds[i] = string.Create(CultureInfo.InvariantCulture, $"{presses[i] * LevelRun.Dt:0.##}");
        return "one person per press, at " + string.Join(", ", seconds) + " s";
    }

    static string Closest(RunResult best, string where) =>
        where.Length == 0
            ? "nothing was sent"
            : string.Create(CultureInfo.InvariantCulture, $"the closest brought {best.Arrivals} of {best.HeadCount} across and ended {Describe(best)} ({where})");

    static string Describe(RunResult r) => r.Outcome switch
    {
        RunOutcome.Lost => string.Create(CultureInfo.InvariantCulture, $"with a death at {r.Time:0.##} s"),
        RunOutcome.Timeout => string.Create(CultureInfo.InvariantCulture, $"with nobody else arriving by {r.Time:0.##} s"),
        _ => "won",
    };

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

    sealed class RopeShape(Vector2[] route, string key)
    {
        public Vector2[] Route { get; } = route;

        public string Key { get; } = key;

        /// <summary>How far the best plan on this shape got: arrivals first, then frames survived.</summary>
        public long Score { get; set; }
    }
}
