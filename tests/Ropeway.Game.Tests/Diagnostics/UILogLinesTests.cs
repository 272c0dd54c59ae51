/*
 * Pins down how UILog turns calls into kept entries, newest first, and how those entries reach the
 * console's logData and the panel's text. Most tests build a ConsoleGame, log through the static
 * UILog and compare UILog.events with the panel. FixedClock swaps the static time source where the
 * exact stamp matters, and Cost measures allocation for the flood test. The threaded tests cover
 * two separate cases: games made on different threads, and plain threads that log into one game.
 */
using System.Globalization;
using Ropeway.Game.Diagnostics;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Time;

namespace Ropeway.Game.Tests.Diagnostics;

/// <summary>The kept lines: their form, the limit, the panel, other threads, and a flood.</summary>
[Collection(ProcessLogCollection.Name)]
public sealed class UILogLinesTests
{
    const string Sep = UILog.Separator;

    // 9:41:07 in the evening, local time, wherever the tests run.
    static readonly DateTime Evening = new DateTime(2025, 3, 14, 21, 41, 7, DateTimeKind.Local).ToUniversalTime();

    [Fact]
    public void A_line_is_stamped_on_the_12_hour_clock_and_an_error_comes_between_two_separators()
    {
        using var game = new ConsoleGame();
        using var clock = new FixedClock(Evening);

        UILog.Log("plain");
        UILog.LogError(404);

        // A plain line is one entry, while an error is three: separator, line, separator. The
        // error was logged last and therefore comes first; 21:41:07 is stamped as 09:41:07 PM.
        Assert.Equal([Sep, "09:41:07 PM - [ERROR] - 404\n", Sep, "09:41:07 PM - plain\n"], UILog.events);
        Assert.Equal(Sep + "09:41:07 PM - [ERROR] - 404\n" + Sep + "09:41:07 PM - plain\n", game.Console.logData);
        Assert.Equal(game.Console.logData, game.PanelText.text);
        Assert.Contains("plain", game.Log.Messages(LogLevel.Info));
        Assert.Contains("404", game.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The limit is 20 entries, but an error adds three at once and drops just one from a full
    /// list: 20 - 1 + 3 = 22. With room nothing goes: 5 + 3 = 8.
    /// </summary>
    public static TheoryData<string, int, bool, int, string> Limits => new()
    {
        // name, lines already kept (plain), the new line is an error, count after, what the last entry is
        { "a plain line into a full list drops the oldest", 20, false, 20, "line 1" },
        { "a plain line into a list with room drops nothing", 19, false, 20, "line 0" },
        { "an error into a full list drops only the oldest", 20, true, 22, "line 1" },
        { "an error into a list with room drops nothing", 5, true, 8, "line 0" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void The_list_keeps_its_size_as_lines_come_in(string name, int kept, bool error, int countAfter, string last)
    {
        using var game = new ConsoleGame();
        for (int i = 0; i < kept; i++)
            UILog.Log("line " + i);

        UILog.Log("new", error);

        Assert.True(UILog.events.Count == countAfter, name);
        Assert.EndsWith(last + "\n", UILog.events[^1]);
        // The newest entry is at index 0, but an error has its separator there and its text at
        // index 1.
        Assert.Contains("new", UILog.events[error ? 1 : 0]);
    }

    [Fact]
    public void A_run_of_errors_stops_growing_two_entries_past_the_limit()
    {
        using var game = new ConsoleGame();

        for (int i = 0; i < 50; i++)
            UILog.LogError("error " + i);

        Assert.Equal(22, UILog.events.Count);
        Assert.Equal([Sep, "error 49", Sep], UILog.events.Take(3).Select(e => e.Contains("error 49") ? "error 49" : e));
    }

    [Fact]
    public void A_flood_of_100000_lines_keeps_the_newest_and_costs_the_same_per_line_at_the_end_as_at_the_start()
    {
        using var game = new ConsoleGame();
        game.StopCapturingLog();
        // Fills the list beyond its limit before the first measurement, so both measurements are
        // taken on a full list. The four stretches, 0-99, 100-1099, 1100-98999 and 99000-99999,
        // add up to 100,000 lines.
        for (int i = 0; i < 100; i++)
            UILog.Log(i);

        long startCost = Cost(100, 1_000);
        for (int i = 1_100; i < 99_000; i++)
            UILog.Log(i, isError: i % 3 == 0);
        long endCost = Cost(99_000, 1_000);

        var kept = UILog.events;
        Assert.InRange(kept.Count, 20, 22);
        // 99999 is divisible by 3, so the last line is an error and stands between separators. The
        // slice cuts off the 11 characters of a stamp such as "09:41:07 PM".
        Assert.Equal([Sep, " - [ERROR] - 99999\n", Sep], kept.Take(3).Select(e => e == Sep ? e : e[11..]));
        Assert.Equal(game.Console.logData, game.PanelText.text);
        // The margin of a fifth leaves room for small differences, such as longer numbers late in
        // the run; a cost that grew with the lines logged so far would break it.
        Assert.InRange(endCost, startCost * 8 / 10, startCost * 12 / 10);
    }

    [Fact]
    public void Two_games_on_two_threads_each_keep_only_their_own_lines()
    {
        // Makes both games exist before either logs, then holds the threads together after each
        // line so that their lines really overlap in time.
        using var inStep = new Barrier(2);
        var kept = new string[2][];
        var faults = new Exception?[2];
        var games = new[] { "one", "two" }.Select((name, g) => new Thread(() =>
        {
            try
            {
                using var game = new ConsoleGame();
                inStep.SignalAndWait();
                for (int i = 0; i < 3; i++)
                {
                    UILog.Log(name + " " + i);
                    inStep.SignalAndWait();
                }

                // Read on the thread that made the game, because there UILog.events gives that
                // game's lines.
                kept[g] = [.. UILog.events.Select(e => e[11..])];
                Assert.Equal(game.Console.logData, string.Concat(UILog.events));
            }
            catch (Exception ex)
            {
                faults[g] = ex;
                // Without this, a thread that failed early would leave the other waiting at the
                // barrier and the joins below would not return. The stored exception is asserted
                // on the test's own thread.
                inStep.RemoveParticipant();
            }
        })).ToList();
        games.ForEach(t => t.Start());
        games.ForEach(t => t.Join());

        Assert.Equal([null, null], faults);
        Assert.Equal([" - one 2\n", " - one 1\n", " - one 0\n"], kept[0]);
        Assert.Equal([" - two 2\n", " - two 1\n", " - two 0\n"], kept[1]);
    }

    [Fact]
    public void Lines_from_other_threads_are_all_counted_and_reach_the_panel_on_the_next_frame()
    {
        using var game = new ConsoleGame();
        game.StopCapturingLog();
        UILog.Log("from the frame");
        string before = game.PanelText.text;

        var threads = Enumerable.Range(0, 4).Select(n => new Thread(() =>
        {
            for (int i = 0; i < 5_000; i++)
                UILog.Log($"thread {n} line {i}", isError: i % 7 == 0);
        })).ToList();
        threads.ForEach(th => th.Start());
        threads.ForEach(th => th.Join());

        // Although 20,000 lines have come in, the panel's text is untouched: lines from other
        // threads wait for the next frame to be shown.
        Assert.Equal(before, game.PanelText.text);
        Assert.InRange(UILog.events.Count, 20, 22);

        game.Tick();

        Assert.Equal(game.Console.logData, game.PanelText.text);
        Assert.Contains("line 4999", game.PanelText.text);
    }

    [Fact]
    public void Closing_the_panel_empties_the_list_and_opening_it_again_shows_nothing_until_the_next_line()
    {
        using var game = new ConsoleGame(storedDebugStage: 1);
        UILog.Log("first");
        Assert.False(game.Shown(ConsoleGame.LogPanel));

        game.Tap(ConsoleGame.LogToggle);

        Assert.True(game.Shown(ConsoleGame.LogPanel));
        Assert.EndsWith(" - first\n", game.PanelText.text);

        game.Tap(ConsoleGame.LogToggle);

        Assert.False(game.Shown(ConsoleGame.LogPanel));
        Assert.Empty(UILog.events);

        game.Tap(ConsoleGame.LogToggle);

        Assert.Equal("", game.PanelText.text);
        UILog.Log("second");
        Assert.EndsWith(" - second\n", game.PanelText.text);
    }

    [Fact]
    public void Without_a_live_console_a_line_only_goes_to_the_engine_log()
    {
        using (var game = new ConsoleGame())
            UILog.Log("kept");
        // Created after the game is disposed, so it captures just the two lines below. The list
        // outlives its console, but takes no new entries without one.
        using var log = new LogCapture();

        UILog.Log("plain");
        UILog.LogError("bad");

        Assert.EndsWith(" - kept\n", Assert.Single(UILog.events));
        Assert.Equal(["plain"], log.Messages(LogLevel.Info));
        Assert.Equal(["bad"], log.Messages(LogLevel.Error));
    }

    static long Cost(int from, int count)
    {
        // Counts bytes allocated by this thread alone, so neither other threads nor a garbage
        // collection lowers or raises the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = from; i < from + count; i++)
            UILog.Log(i, isError: i % 3 == 0);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    sealed class FixedClock : IDisposable
    {
        /// <summary>
        /// The initialiser runs before the constructor's body, so this holds the earlier source and
        /// not the manual clock.
        /// </summary>
        readonly IUtcClock _previous = UtcClock.Source;

        public FixedClock(DateTime utc) => UtcClock.Source = new ManualUtcClock(utc);

        public void Dispose() => UtcClock.Source = _previous;
    }
}
