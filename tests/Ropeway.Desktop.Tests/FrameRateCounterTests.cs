/*
 * Drives FrameRateCounter with made-up frame times and checks the number, the text and the flag
 * AddFrame returns when the display changes. Each test starts a fresh counter, since its
 * half-second window builds up across calls.
 */
namespace Ropeway.Desktop.Tests;

public class FrameRateCounterTests
{
    [Fact]
    public void ShowsTheAverageOfTheLastHalfSecond()
    {
        var counter = new FrameRateCounter();
        Assert.Equal("-- FPS", counter.Text);

        // Ten fast frames and five slow ones: 15 frames in 0.52 s, whatever their spread.
        for (int i = 0; i < 10; i++)
            Assert.False(counter.AddFrame(0.02f));
        for (int i = 0; i < 4; i++)
            Assert.False(counter.AddFrame(0.064f));
        // The sum so far is 0.2 + 4 * 0.064 = 0.456 s; this frame takes it past half a second, and
        // 15 / 0.52 = 28.8 shows as 29.
        Assert.True(counter.AddFrame(0.064f));

        Assert.Equal(29, counter.Shown);
        Assert.Equal("29 FPS", counter.Text);
    }

    [Fact]
    public void KeepsItsStringWhileTheNumberStaysAndAllocatesNothing()
    {
        var counter = new FrameRateCounter();
        // One second of warm-up, so the first text is already built before allocations are
        // measured.
        for (int i = 0; i < 60; i++)
            counter.AddFrame(1f / 60f);
        string shown = counter.Text;

        long before = GC.GetAllocatedBytesForCurrentThread();
        bool changed = false;
        for (int i = 0; i < 600; i++)
            changed |= counter.AddFrame(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(changed);
        Assert.Same(shown, counter.Text);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void IgnoresBrokenFrameTimes()
    {
        var counter = new FrameRateCounter();
        counter.AddFrame(float.NaN);
        counter.AddFrame(-1f);
        // 45 frames last 0.75 s, enough to fill one window.
        for (int i = 0; i < 45; i++)
            counter.AddFrame(1f / 60f);
        Assert.Equal(60, counter.Shown);
    }
}
