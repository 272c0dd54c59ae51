/*
 * Runs coroutine-like tasks on a real engine and checks when they start, when each kind of wait
 * lets them go on, and what ends them. The tests start an iterator on a Host component, step the
 * engine by hand and compare the frame-stamped entries that Routine leaves in _steps, or the state
 * of the returned task. Frame numbers are exact because each tick passes the same sixtieth of a
 * second.
 */
using Ropeway.Platform.Logging;
using Ropeway.Platform.Scene;
using Ropeway.Platform.Tasks;

namespace Ropeway.Platform.Tests.Tasks;

public class TaskTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so engine, frame count and
    /// _steps start fresh every time.
    /// </summary>
    readonly TestEngine _t = new();
    readonly List<string> _steps = [];

    public void Dispose() => _t.Dispose();

    sealed class Host : Component
    {
    }

    Host MakeHost(string name = "host") => _t.Scene.CreateObject(name).AddComponent<Host>();

    /// <summary>
    /// An iterator body does not run until it is first advanced, so "begin@0" in _steps proves that
    /// StartTask itself took the first step. A full run leaves 1 + repeats entries.
    /// </summary>
    IEnumerator<Wait> Routine(Wait wait, int repeats = 1)
    {
        _steps.Add($"begin@{_t.Engine.Clock.FrameCount}");
        for (int i = 0; i < repeats; i++)
        {
            yield return wait;
            _steps.Add($"resume@{_t.Engine.Clock.FrameCount}");
        }
    }

    /// <summary>At which frame a routine resumes, for each kind of wait started before frame 1.</summary>
    public static TheoryData<string, int> ResumeFrames => new()
    {
        { "next", 1 },
        { "frames3", 3 },
        { "seconds0.5", 30 },
        { "endOfFrame", 1 },
    };

    static Wait Parse(string name) => name switch
    {
        "next" => Wait.NextFrame,
        "frames3" => Wait.Frames(3),
        "seconds0.5" => Wait.Seconds(0.5),
        "endOfFrame" => Wait.EndOfFrame,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(ResumeFrames))]
    public void A_task_runs_its_first_step_at_once_and_resumes_when_its_wait_is_over(string wait, int frame)
    {
        var host = MakeHost();
        host.StartTask(Routine(Parse(wait)));
        Assert.Equal(["begin@0"], _steps);

        // The longest row needs 0.5 s, which is 30 frames, so 40 ticks outlast every wait; the
        // exact list also rules out a second resume.
        _t.Tick(40);
        Assert.Equal(["begin@0", $"resume@{frame}"], _steps);
    }

    [Fact]
    public void Seconds_follow_game_time_and_real_seconds_ignore_the_time_scale()
    {
        var host = MakeHost();
        _t.Engine.Clock.TimeScale = 0.5f;
        var scaled = host.StartTask(Routine(Wait.Seconds(0.5)));
        var real = host.StartTask(Routine(Wait.RealSeconds(0.5)));

        // Real time reaches 0.5 s after 30 frames. At half speed game time needs 60, so 31 and
        // then 61 ticks fall just past each end.
        _t.Tick(31);
        Assert.True(real.IsDone);
        Assert.False(scaled.IsDone);
        _t.Tick(30);
        Assert.True(scaled.IsDone);
    }

    [Fact]
    public void A_wait_until_is_checked_once_per_frame_from_the_next_frame()
    {
        var host = MakeHost();
        int checks = 0;
        bool open = false;
        var task = host.StartTask(Routine(Wait.Until(() =>
        {
            checks++;
            return open;
        })));
        Assert.Equal(0, checks);

        // Starting the task does not call the condition. Three ticks call it three times, and the
        // fourth call sees open as true and ends the task.
        _t.Tick(3);
        Assert.Equal(3, checks);
        open = true;
        _t.Tick();
        Assert.True(task.IsDone);
        Assert.Equal(4, checks);
    }

    [Fact]
    public void A_repeating_task_waits_one_second_per_step_without_drifting()
    {
        var host = MakeHost();
        host.StartTask(Routine(Wait.Seconds(1), repeats: 5));
        // Exact frame numbers expose drift: a task that lost one frame per step would resume at
        // 61, 122 and so on.
        _t.Tick(60 * 5 + 1);
        Assert.Equal(["begin@0", "resume@60", "resume@120", "resume@180", "resume@240", "resume@300"], _steps);
    }

    public static TheoryData<string> OwnerEndings => new() { "destroy", "deactivate", "parentDestroyed", "stop", "stopAll" };

    [Theory]
    [MemberData(nameof(OwnerEndings))]
    public void A_task_ends_with_its_owner_and_never_resumes(string ending)
    {
        var parent = _t.Scene.CreateObject("parent");
        var host = parent.CreateChild("host").AddComponent<Host>();
        // With 100 repeats the task cannot finish by itself in the eight ticks of this test, so
        // IsDone must come from the chosen ending.
        var task = host.StartTask(Routine(Wait.NextFrame, repeats: 100));
        _t.Tick(2);

        switch (ending)
        {
            case "destroy": host.SceneObject.Destroy(); break;
            case "deactivate": host.SceneObject.SetActive(false); break;
            case "parentDestroyed": parent.Destroy(); break;
            case "stop": host.StopTask(task); break;
            case "stopAll": host.StopAllTasks(); break;
        }

        _t.Tick();
        // Counted one frame after the ending, so the five ticks that follow must add no step at
        // all.
        int count = _steps.Count;
        _t.Tick(5);
        Assert.True(task.IsDone);
        Assert.Equal(count, _steps.Count);
        Assert.Equal(0, _t.Engine.Tasks.RunningCount);
    }

    [Fact]
    public void A_task_started_on_an_inactive_object_does_not_run()
    {
        var host = MakeHost();
        host.SceneObject.SetActive(false);
        using var log = new LogCapture();
        var task = host.StartTask(Routine(Wait.NextFrame));
        Assert.True(task.IsDone);
        // Not even "begin" is there, so the refusal comes before the first step.
        Assert.Empty(_steps);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_failing_task_is_logged_with_its_owner_and_ends_while_others_go_on()
    {
        var host = MakeHost("thrower");
        using var log = new LogCapture();
        var bad = host.StartTask(Failing());
        var good = host.StartTask(Routine(Wait.NextFrame, repeats: 3));

        // The throw comes on frame 1, inside a tick and not inside StartTask. The good task still
        // leaves its begin and three resumes, four entries in all.
        _t.Tick(4);
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        Assert.Equal(4, _steps.Count);
        Assert.Contains("'thrower'", Assert.Single(log.Messages(LogLevel.Error)));

        static IEnumerator<Wait> Failing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("broken step");
        }
    }

    [Fact]
    public void Waiting_tasks_allocate_nothing_per_frame()
    {
        var host = MakeHost();
        for (int i = 0; i < 50; i++)
            host.StartTask(Forever(i % 3));
        // Ten frames first, so that one-time costs of starting up fall outside the measurement.
        _t.Tick(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 120 frames are two seconds, long enough for the quarter-second waits to run out about
        // eight times, so resuming and making the next wait are measured too.
        _t.Tick(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        static IEnumerator<Wait> Forever(int kind)
        {
            while (true)
                yield return kind switch { 0 => Wait.NextFrame, 1 => Wait.Seconds(0.25), _ => Wait.EndOfFrame };
        }
    }
}
