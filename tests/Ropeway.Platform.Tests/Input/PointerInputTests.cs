/*
 * Plays frames by hand to pin down how PointerInput turns raw reports into polled state. Each test
 * makes its own PointerInput, feeds it with ReportTouch for fingers or Report for the mouse, then
 * calls Sample to advance one frame. Results are read after that call, so the order of reports and
 * samples is what a test really sets up. Phases flattens a frame's touches into one string, which
 * lets a whole run of frames be compared at once.
 */
using System.Numerics;
using Ropeway.Platform.Input;

namespace Ropeway.Platform.Tests.Input;

public class PointerInputTests
{
    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// Joins fingerId:phase in index order, so one comparison checks the count, order and phase of
    /// the touches; a frame without touches gives an empty string.
    /// </summary>
    static string Phases(PointerInput input)
    {
        var parts = new string[input.touchCount];
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            parts[i] = $"{t.fingerId}:{t.phase}";
        }

        return string.Join(" ", parts);
    }

    [Fact]
    public void A_finger_goes_through_began_moved_stationary_ended_and_then_is_gone()
    {
        var input = new PointerInput();
        var seen = new List<string>();

        input.ReportTouch(3, P(10, 10));
        input.Sample();
        seen.Add(Phases(input));
        input.ReportTouch(3, P(15, 12));
        input.Sample();
        seen.Add(Phases(input));
        // The delta spans one frame: (15, 12) minus (10, 10).
        Assert.Equal(P(5, 2), input.GetTouch(0).deltaPosition);
        // No report came since the last sample, so the finger stays listed and turns Stationary
        // instead of vanishing.
        input.Sample();
        seen.Add(Phases(input));
        input.ReportTouch(3, P(20, 12), TouchPhase.Ended);
        input.Sample();
        seen.Add(Phases(input));
        Assert.Equal(P(20, 12), input.GetTouch(0).position);
        input.Sample();
        seen.Add(Phases(input));

        Assert.Equal(["3:Began", "3:Moved", "3:Stationary", "3:Ended", ""], seen);
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_shows_its_began_before_its_end()
    {
        var input = new PointerInput();
        input.ReportTouch(0, P(5, 5));
        // Both reports land before the first Sample, so the end has to wait a frame, or code that
        // polls would miss the Began.
        input.ReportTouch(0, P(5, 5), TouchPhase.Ended);

        input.Sample();
        Assert.Equal("0:Began", Phases(input));
        input.Sample();
        Assert.Equal("0:Ended", Phases(input));
        input.Sample();
        Assert.Equal(0, input.touchCount);
    }

    [Fact]
    public void Touches_keep_the_order_their_fingers_came_down_in_and_cancel_ends_one_of_them()
    {
        var input = new PointerInput();
        input.ReportTouch(7, P(1, 1));
        input.Sample();
        input.ReportTouch(2, P(2, 2));
        input.Sample();
        // Arrival order wins over id: 7 came down first and stays ahead of 2.
        Assert.Equal("7:Stationary 2:Began", Phases(input));

        input.ReportTouch(7, P(1, 1), TouchPhase.Canceled);
        input.Sample();
        Assert.Equal("7:Canceled 2:Stationary", Phases(input));
        input.Sample();
        Assert.Equal("2:Stationary", Phases(input));
    }

    [Fact]
    public void The_mouse_counts_as_finger_0_only_while_no_finger_is_down()
    {
        var input = new PointerInput();
        var seen = new List<string>();
        void Frame()
        {
            input.Sample();
            seen.Add(Phases(input));
        }

        input.Report(P(100, 100), down: false);
        Frame();
        input.Report(P(100, 100), down: true);
        Frame();
        input.Report(P(120, 100), down: true);
        Frame();
        Frame();
        // The mouse button is still held here. The finger replaces it in the list, up to and
        // including the Ended frame; the mouse then returns as Stationary, not with a second
        // Began.
        input.ReportTouch(4, P(1, 1));
        Frame();
        input.ReportTouch(4, P(1, 1), TouchPhase.Ended);
        Frame();
        Frame();
        input.Report(P(120, 100), down: false);
        Frame();
        Frame();

        Assert.Equal(["", "0:Began", "0:Moved", "0:Stationary", "4:Began", "4:Ended", "0:Stationary", "0:Ended", ""], seen);
    }

    [Fact]
    public void Mouse_button_edges_last_one_frame()
    {
        var input = new PointerInput();
        var seen = new List<(bool Down, bool Held, bool Up)>();

        input.Report(P(3, 4), down: true);
        input.Sample();
        seen.Add((input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
        input.Sample();
        seen.Add((input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));
        input.Report(P(3, 4), down: false);
        input.Sample();
        seen.Add((input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0)));

        Assert.Equal([(true, true, false), (false, true, false), (false, false, true)], seen);
        Assert.False(input.GetMouseButton(1));
        Assert.Equal(new Vector3(3, 4, 0), input.mousePosition);
    }

    [Fact]
    public void Broken_reports_are_ignored_and_asking_past_the_touches_fails()
    {
        var input = new PointerInput();
        // Three bad reports share one sample: a NaN position, an infinite one, and an end for a
        // finger that never came down. None may leave a touch or a position behind.
        input.ReportTouch(1, P(float.NaN, 0));
        input.Report(P(float.PositiveInfinity, 0), down: true);
        input.ReportTouch(9, P(0, 0), TouchPhase.Ended);
        input.Sample();

        Assert.Equal(0, input.touchCount);
        Assert.False(input.HasPosition);
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.ReportTouch(-1, P(0, 0)));
    }

    [Fact]
    public void Sampling_touches_allocates_nothing_in_steady_state()
    {
        var input = new PointerInput();
        // Warm-up, so that one-off allocations in these calls fall outside the measurement. Finger
        // 1 ends on each tenth frame, so touches starting and stopping are covered too.
        for (int frame = 0; frame < 20; frame++)
        {
            input.ReportTouch(0, P(frame, 0));
            input.ReportTouch(1, P(0, frame), frame % 10 == 0 ? TouchPhase.Ended : null);
            input.Sample();
        }

        // This counter belongs to the current thread, so allocations on other threads can't upset
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 200; frame++)
        {
            input.ReportTouch(0, P(frame, 0));
            input.ReportTouch(1, P(0, frame), frame % 10 == 0 ? TouchPhase.Ended : null);
            input.Report(P(frame, frame), frame % 2 == 0);
            input.Sample();
            _ = input.GetTouch(0).phase;
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
