using Ropeway.Game.Hint;
using Ropeway.Platform.Input;

namespace Ropeway.Game.Tests.Hint;

/// <summary>The frames of a hinted attempt, with the road at full strength and the hold mark coming and lit, allocate nothing.</summary>
public sealed class HintAllocationTests
{
    [Fact]
    public void Frames_with_the_road_and_the_mark_showing_allocate_nothing()
    {
        using var game = new HintGame(13);
        game.AskAfterLoss();
        // The stored drag alone: the rope lies ready, nobody is sent, and the mark runs through its presses.
        var drag = new InputScriptPlayer(HintGame.Drag(13));
        int frame = 0;
        void Frame()
        {
            drag.Feed(frame++, game.Engine.Pointer);
            game.Step();
        }

        while (!drag.IsFinished || frame < 90)
            Frame();
        // One beat of the level's hazards first: the physics keeps a pool of contacts, which grows
        // once, to the most that are ever under way at one time, when the circling gear first
        // reaches them.
        for (int i = 0; i < 216; i++)
            Frame();
        Assert.Equal(HintGhost.GhostAlpha, game.Hint.Ghost!.color.A, 3);

        var label = game.Hint.Ghost!.SceneObject.Find("Mark/Label")!.GetComponent<Ropeway.Platform.Rendering.TextRenderer>()!;
        bool marked = false, held = false;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 270; i++)
        {
            Frame();
            marked |= game.Hint.Mark != null;
            held |= game.Hint.Mark != null && ReferenceEquals(label.text, HintGhost.Holding);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(marked && held, "the mark should come and say hold within these frames");
        Assert.Equal(0, allocated);
    }
}
