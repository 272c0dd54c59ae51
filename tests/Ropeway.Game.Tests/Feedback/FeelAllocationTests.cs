using Ropeway.LevelTool;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>The frames of a celebration and of a death allocate nothing once the moment has begun.</summary>
public sealed class FeelAllocationTests
{
    [Fact]
    public void The_frames_of_a_second_celebration_allocate_nothing()
    {
        using var feel = new FeelRun(1);
        // A first celebration, played to its end, lets the pools grow to what one needs.
        Assert.Equal(RunOutcome.Won, feel.Win().Outcome);
        feel.Frames(FeelRun.FramesOf(4f));
        feel.WinAgain();
        // The first frames start the popup and its tweens; the second wave fires within them.
        feel.Frames(FeelRun.FramesOf(0.4f));

        long before = GC.GetAllocatedBytesForCurrentThread();
        feel.Frames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(feel.Confetti.LiveCount > 0, "the measured frames should be mid-celebration");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_frames_of_a_second_death_allocate_nothing()
    {
        using var feel = new FeelRun(6);
        Assert.Equal(RunOutcome.Lost, feel.DieOnTheBlade().Outcome);
        feel.Frames(FeelRun.FramesOf(3f));
        feel.DieAgain();
        feel.Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        feel.Frames(30);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(feel.Specks.LiveCount > 0, "the measured frames should be mid-burst");
        Assert.Equal(0, allocated);
    }
}
