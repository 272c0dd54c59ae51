/*
 * Plays the first level from the home screen to the second level using only taps and pointer
 * reports. World points are turned into screen points by the main camera, and the game is ticked
 * after each report so that it sees the pointer move frame by frame.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.Camera;

namespace Ropeway.Game.Tests.EndToEnd;

/// <summary>The whole game as a player meets it: the shipped scene, the shipped levels, taps and drags.</summary>
public sealed class FirstLevelTests : IDisposable
{
    readonly FlowGame _game = new(shippedLevels: true);

    public void Dispose() => _game.Dispose();

    Vector2 Screen(Vector3 world)
    {
        var s = Camera.MainOf(_game.Engine)!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    void Pointer(Vector3 world, bool down)
    {
        _game.Engine.Pointer.Report(Screen(world), down);
        _game.Tick();
    }

    /// <summary>
    /// Presses at the start, moves in equal steps that end exactly on the target, and lets go
    /// there. The extra ticks give the game time to act on the release.
    /// </summary>
    void Drag(Vector3 from, Vector3 to, int frames = 30)
    {
        Pointer(from, true);
        for (int i = 1; i <= frames; i++)
            Pointer(Vector3.Lerp(from, to, i / (float)frames), true);
        Pointer(to, false);
        _game.Tick(5);
    }

    [Fact]
    public void A_new_player_taps_play_wins_the_first_level_and_goes_on_to_the_second()
    {
        // Forgets earlier calls, so the list checked below holds only what the tap caused.
        _game.Mark();
        _game.Tap("Canvas/Home/BtnPlay");
        Assert.Equal("Level01", _game.LoadedLevel);
        Assert.Contains("event play_1", _game.CallsSinceMark);

        var level = _game.Container.Transform.GetChild(0).SceneObject;
        var target = level.Find("RopeTarget")!.Transform.Position;
        var point = FindLandingPoint(level);
        // Over the rock: the spikes under it kill whoever the straight way sends beneath.
        var overTheRock = new Vector3(0f, 2.6f, 0f);
        Drag(target, overTheRock);
        // Starts where the first drag let go, because the rope's end now rests there.
        Drag(overTheRock, point);
        Assert.True(level.GetComponent<TransferController>()!.isRopeReady, "the rope should rest on the landing point");

        // Hold a finger high over the gap until everyone has left, then let them slide home.
        var empty = new Vector3(0f, 4.3f, 0f);
        Pointer(empty, true);
        // The finger is reported again on each of the 360 frames, as a real touch held still would
        // be.
        for (int i = 0; i < 60 * 6; i++)
            Pointer(empty, true);
        Pointer(empty, false);
        _game.Tick(60 * 6);

        Assert.Equal(GameState.GameOver, GameManager.gameState);
        Assert.True(_game.GameOver.IsShow(), "the popup should show the won level");
        Assert.Equal("Level Complete", _game.GameOver.txtTitle!.text);
        Assert.Equal(2, _game.PlayerData.levelUnlocked);
        Assert.Empty(_game.Errors);

        _game.Mark();
        _game.Tap(_game.GameOver.btnNextLevel!);
        Assert.Equal("Level02", _game.LoadedLevel);
        // The whole list is compared, so an extra, missing or reordered call fails too.
        Assert.Equal(["screen LevelsScene LevelsSceneActivity", "screen PlayScene PlaySceneActivity", "event play_2"], _game.CallsSinceMark);
    }

    /// <summary>
    /// Gives the position of the first collider tagged as an end point, and throws if there is
    /// none, so a level without one fails with a clear reason.
    /// </summary>
    static Vector3 FindLandingPoint(Ropeway.Platform.Scene.SceneObject level)
    {
        var found = new List<Ropeway.Platform.Physics.Collider2D>();
        level.GetComponentsInChildren(found);
        foreach (var c in found)
        {
            if (c.CompareTag(Tag.PointEnd))
                return c.Transform.Position;
        }

        throw new InvalidOperationException("the level has no landing point");
    }
}
