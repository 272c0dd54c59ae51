/*
 * Guards the tween system against garbage per frame, by reading the thread's allocated bytes
 * before and after a stretch of ticks. One test measures endless tweens that are already running,
 * the other measures creating and ending short ones over and over. Both need an unmeasured first
 * stretch, in which one-time costs are paid.
 */
using System.Numerics;
using Ropeway.Platform.Tweens;

namespace Ropeway.Platform.Tests.Tweens;

public class TweenAllocationTests
{
    [Fact]
    public void A_frame_of_running_loops_allocates_nothing()
    {
        var rig = new TweenRig();
        float swing = 0f;
        Action<float> setSwing = v => swing = v;
        for (int i = 0; i < 100; i++)
        {
            var gear = rig.Create("Gear" + i);
            rig.Tweens.RotateLocal(gear.Transform, new Vector3(0f, 0f, -360f), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetLink(gear);
            rig.Tweens.Move(gear.Transform, new Vector3(i, 2f, 0f), 1.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            rig.Tweens.Value(-30f, 30f, 2f, setSwing).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetLink(gear);
            rig.Tweens.MoveY(rig.Create("Hand" + i).Transform, 3f, 0.75f).SetLoops(-1, LoopType.Restart).SetDelay(0.5f);
        }

        // One second of warm-up carries every tween past its first steps, including the 0.5 s
        // delay of the hands.
        rig.Tick(TweenRig.Frames(1));
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Tick(TweenRig.Frames(10));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Four endless tweens for each of 100 gears; all must still be running, or the zero above
        // would prove little.
        Assert.Equal(400, rig.Tweens.ActiveCount);
        Assert.NotEqual(0f, swing);
    }

    [Fact]
    public void Ended_tweens_are_reused_rather_than_made_anew()
    {
        var rig = new TweenRig();
        Action nothing = () => { };
        // The first round grows the pool; later rounds of the same size only reuse it.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
                rig.Tweens.DelayedCall(0.0625f, nothing);
            // 0.0625 s is exactly one frame, so two ticks end all 50 calls before the next round
            // asks for new ones.
            rig.Tick(2);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round > 0)
                Assert.Equal(0, allocated);
        }

        Assert.Equal(0, rig.Tweens.ActiveCount);
    }
}
