using System.Numerics;

namespace Ropeway.Game.Tests.Flow;

/// <summary>Screens that are only shown allocate nothing frame after frame, with a finger resting on them or not.</summary>
public sealed class FrameAllocationTests
{
    [Theory]
    [InlineData("home", false)]
    [InlineData("home", true)]
    [InlineData("list", true)]
    [InlineData("game", true)]
    public void A_steady_frame_on_a_screen_allocates_nothing(string screen, bool fingerDown)
    {
        using var game = new FlowGame();
        if (screen == "list")
            game.Tap("Canvas/Home/BtnChooseLevels");
        if (screen == "game")
            game.Tap("Canvas/Home/BtnPlay");
        // An empty spot of each screen: the finger rests there without pressing a control.
        game.Scene.Engine.Pointer.Report(new Vector2(540, 1700), fingerDown);
        game.Tick(30);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Tick(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
