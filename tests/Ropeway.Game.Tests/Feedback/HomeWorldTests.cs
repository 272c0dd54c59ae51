/*
 * Follows the home screen's backdrop through a trip from home into play and back, checking that it
 * shows only on home and that a rider changes position meanwhile.
 */
using Ropeway.Game.Feedback;
using Ropeway.Game.Tests.Flow;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>The world behind the home screen lives only while home is up, and its riders ride.</summary>
public sealed class HomeWorldTests
{
    [Fact]
    public void The_world_shows_with_home_hides_with_play_and_its_riders_move_along()
    {
        using var game = new FlowGame();
        var world = game.Obj("HomeWorld").GetComponent<HomeWorld>()!;
        var rider = game.Obj("HomeWorld").Find("HomeWorld/Rider1")!.Transform;
        game.Tick(2);
        Assert.True(world.Shown);
        var before = rider.Position;

        game.Tick(30);
        Assert.NotEqual(before, rider.Position);

        game.Tap("Canvas/Home/BtnPlay");
        game.Tick(1);
        Assert.False(world.Shown);
        // Play has no direct way home here: the pause popup must be opened before its home button
        // can be tapped.
        game.Tap("Canvas/Main/BtnPause");
        game.Tap("Canvas/PopupPause/Panel/BtnHome");
        game.Tick(1);
        Assert.True(world.Shown);
    }
}
