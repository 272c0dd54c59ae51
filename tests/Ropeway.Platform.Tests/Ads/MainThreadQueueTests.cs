/*
 * Checks the engine's queue that carries work from any thread to the frame thread. Tests post
 * actions and then let the engine tick, or call Run directly where only the queue's own cost
 * matters. Posted work runs at the next frame, one item's failure does not stop the others, and
 * work posted during a frame waits for the following one.
 */
using Ropeway.Platform.Testing;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Services;

namespace Ropeway.Platform.Tests.Ads;

public class MainThreadQueueTests : IDisposable
{
    readonly TestEngine _t = new();
    readonly MainThreadQueue _queue;

    public MainThreadQueueTests() => _queue = _t.Engine.MainThread;

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_frame_thread_in_order_at_the_next_frame()
    {
        var ran = new List<(int Item, int Thread)>();
        var posters = Enumerable.Range(0, 4).Select(p => new Thread(() =>
        {
            for (int i = 0; i < 250; i++)
            {
                // The number holds both the poster and its position, so 2017 is item 17 from
                // poster 2; the checks below split it again by division and remainder.
                int item = p * 1000 + i;
                // The list needs no lock, because posting only stores the action and the adding is
                // done later on the frame thread.
                _queue.Post(() => ran.Add((item, Environment.CurrentManagedThreadId)));
            }
        })).ToList();
        posters.ForEach(t => t.Start());
        posters.ForEach(t => t.Join());

        Assert.Empty(ran);
        _t.Tick();

        Assert.Equal(1000, ran.Count);
        Assert.All(ran, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        // Order is promised only within one poster. Items of different threads may interleave in
        // any way, so each thread's items are picked out and checked alone.
        for (int p = 0; p < 4; p++)
        {
            var own = ran.Where(r => r.Item / 1000 == p).Select(r => r.Item % 1000).ToList();
            Assert.Equal(Enumerable.Range(0, 250), own);
        }
    }

    [Fact]
    public void The_engine_has_one_queue()
    {
        Assert.Same(_queue, _t.Engine.MainThread);
        Assert.Same(_queue, _t.Engine.GetSystem<MainThreadQueue>());
    }

    [Fact]
    public void Work_posted_by_work_waits_for_the_next_frame()
    {
        int runs = 0;
        void Again()
        {
            runs++;
            // Each run posts its successor, so a queue that drained until empty would never finish
            // the first tick.
            _queue.Post(Again);
        }

        _queue.Post(Again);
        _t.Tick(3);

        Assert.Equal(3, runs);
    }

    [Fact]
    public void A_failing_item_is_logged_and_the_rest_still_run()
    {
        using var log = new LogCapture();
        var ran = new List<int>();
        _queue.Post(() => ran.Add(1));
        _queue.Post(() => throw new InvalidOperationException("broken callback"));
        _queue.Post(() => ran.Add(3));

        _t.Tick();

        Assert.Equal([1, 3], ran);
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.StartsWith("[MainThreadQueue] Posted work failed: System.InvalidOperationException: broken callback", error);
    }

    [Fact]
    public void Posting_with_state_and_draining_allocate_nothing_once_warm()
    {
        var counter = new int[1];
        // A static lambda captures nothing, and the counter travels as the state argument, so the
        // test itself adds no closure to the measured allocations.
        Action<object?> bump = static s => ((int[])s!)[0]++;
        // Both lists grow once, to the busiest frame.
        for (int warm = 0; warm < 2; warm++)
        {
            for (int i = 0; i < 64; i++)
                _queue.Post(bump, counter);
            _queue.Run(0f);
        }

        long allocated = Allocations.Quietest(() =>
        {
            for (int frame = 0; frame < 1000; frame++)
            {
                for (int i = 0; i < 64; i++)
                    _queue.Post(bump, counter);
                _queue.Run(0f);
            }
        });

        Assert.Equal(0, allocated);
        // The total shows that no item was lost: 2 warm-up frames and 3 measured passes of 1000
        // frames make 3002 frames of 64 items.
        Assert.Equal(64 * 3002, counter[0]);
    }
}
