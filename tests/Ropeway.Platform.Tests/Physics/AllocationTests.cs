/*
 * Checks that physics steps, with their trigger callbacks and overlap queries, allocate no managed
 * memory on the calling thread once warmed up. Two hundred colliders of four kinds stand on a 20
 * by 10 grid, and a local function swings them, steps the world and runs three queries per frame.
 * Two full swing periods run before the byte count is read and two more before it is read again.
 * Listeners feeding one shared counter prove that contacts were still being raised in the measured
 * half.
 */
using System.Numerics;
using Ropeway.Platform.Physics;
using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Tests.Physics;

public class AllocationTests
{
    [Fact]
    public void Steady_steps_with_moving_colliders_allocate_nothing()
    {
        using var physics = new PhysicsScene();
        var movers = new List<Transform>();
        var counter = new CallCounter();
        for (int i = 0; i < 200; i++)
        {
            var obj = physics.Place("c" + i, (i % 20) * 1.5f, (i / 20) * 1.5f);
            switch (i % 4)
            {
                case 0: obj.AddComponent<CircleCollider2D>(); break;
                case 1: obj.AddComponent<BoxCollider2D>(); break;
                case 2: obj.AddComponent<CapsuleCollider2D>(); break;
                default: obj.AddComponent<PolygonCollider2D>().points = [new(0, 0), new(1, 0), new(1, 1), new(0.5f, 0.3f), new(0, 1)]; break;
            }

            obj.AddComponent(counter.For());
            movers.Add(obj.Transform);
        }

        // Capacity 256 exceeds the 200 colliders, so even a hit on every one of them would not
        // grow the list.
        var results = new List<Collider2D>(256);
        var buffer = new Collider2D?[3];
        // Each collider swings back and forth over its neighbours with a period of 120 steps.
        void Frame(int frame)
        {
            for (int i = 0; i < movers.Count; i++)
            {
                // Consecutive colliders are 7 steps out of phase, so gaps between neighbours keep
                // changing and contacts open and close. At frame 0, collider 30 gets 210 % 120 =
                // 90, three quarters of a turn.
                float phase = (frame + i * 7) % 120 / 120f * MathF.Tau;
                movers[i].LocalPosition = new Vector3((i % 20) * 1.5f + MathF.Sin(phase), (i / 20) * 1.5f, 0f);
                movers[i].LocalEulerAngles = new Vector3(0f, 0f, phase * 10f);
            }

            physics.Step();
            physics.World.OverlapPoint(new Vector2(frame % 30, 3f), results);
            physics.World.OverlapPoint(new Vector2(frame % 30, 3f), buffer);
            physics.World.OverlapCircle(new Vector2(frame % 30, 6f), 1f, results);
        }

        for (int frame = 0; frame < 240; frame++)
            Frame(frame);
        // Taken after the warm-up, so the last assertion needs calls from the measured frames, not
        // just earlier ones.
        int callsBefore = counter.Calls;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 240; frame < 480; frame++)
            Frame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(counter.Enters > 0 && counter.Calls > callsBefore, "the colliders never touched");
    }

    sealed class CallCounter
    {
        public int Calls;
        public int Enters;

        /// <summary>
        /// The listener gets its counter before AddComponent receives it, so no callback can meet
        /// the null placeholder.
        /// </summary>
        public Listener For() => new() { counter = this };

        public sealed class Listener : Component
        {
            public CallCounter counter = null!;

            protected override void OnTriggerEnter2D(Collider2D other)
            {
                counter.Calls++;
                counter.Enters++;
            }

            protected override void OnTriggerStay2D(Collider2D other) => counter.Calls++;

            protected override void OnTriggerExit2D(Collider2D other) => counter.Calls++;
        }
    }
}
