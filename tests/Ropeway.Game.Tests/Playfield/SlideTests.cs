/*
 * Checks how a person slides along a path of points, and that frames spent sliding allocate no
 * managed memory. The movement tests build a bare scene, hand a PersonScript its points through
 * Transfer and tick the engine, since the position only changes as frames run. The allocation test
 * plays a loaded level through a PlayHarness instead, and measures only once people are on the
 * rope.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Logging;

namespace Ropeway.Game.Tests.Playfield;

public sealed class SlideTests : IDisposable
{
    readonly TestScene _scene = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _scene.Dispose();
    }

    PersonScript Person(Vector3 at)
    {
        var person = _scene.Create("Person").AddComponent<PersonScript>();
        person.Transform.Position = at;
        return person;
    }

    [Fact]
    public void A_step_lands_on_a_point_without_carrying_the_rest_over()
    {
        var person = Person(Vector3.Zero);
        int done = 0;
        person.Transfer([Vector3.Zero, new(0.25f, 0f, 0f), new(0.35f, 0f, 0f)], 5f, () => done++, null);

        // 5 units/s at 0.02 s per frame: 0.1, 0.1, then the last 0.05 of the first segment.
        float[] expected = [0.1f, 0.2f, 0.25f, 0.35f];
        // Carrying the unused 0.05 of the third step over would give 0.3 there instead of 0.25.
        // The fourth frame then covers the remaining 0.1 in one full step and finishes the
        // transfer in that same frame.
        foreach (float x in expected)
        {
            _scene.Engine.Tick(0.02f);
            Assert.Equal(x, person.Transform.Position.X, 5);
        }

        Assert.Equal(1, done);
        Assert.False(person.isTransferring);
        Assert.Single(_log.Messages(LogLevel.Info), "Transfer finished!");
    }

    [Fact]
    public void A_path_of_one_point_starts_where_the_person_stands()
    {
        var person = Person(new Vector3(1f, 2f, 0f));
        var path = new List<Vector3> { new(2f, 2f, 0f) };
        person.Transfer(path, 5f, null, null);

        // Transfer keeps the caller's own list and changes it: the person's position is now the
        // first point, so the index starts at 1.
        Assert.Same(path, person.positions);
        Assert.Equal(new Vector3(1f, 2f, 0f), path[0]);
        Assert.Equal(1, person.indexPosition);
    }

    [Theory]
    [InlineData(GameState.Pause)]
    [InlineData(GameState.GameOver)]
    public void Nobody_moves_unless_the_game_is_in_play(GameState state)
    {
        var person = Person(Vector3.Zero);
        person.Transfer([Vector3.Zero, new(1f, 0f, 0f)], 5f, null, null);
        // Set after Transfer, so the slide has begun and only its movement is held back. Returning
        // to Play resumes it without a second Transfer.
        GameManager.gameState = state;
        _scene.Tick(10);
        Assert.Equal(Vector3.Zero, person.Transform.Position);
        Assert.Equal(1, person.indexPosition);

        GameManager.gameState = GameState.Play;
        _scene.Tick();
        Assert.True(person.Transform.Position.X > 0f);
    }
}

/// <summary>What the frame costs while people slide: nothing to the collector.</summary>
public sealed class SlideAllocationTests : IDisposable
{
    readonly PlayHarness _play = new(FirstLevels.ContentRoot);

    public void Dispose() => _play.Dispose();

    [Fact]
    public void A_frame_with_people_sliding_allocates_nothing()
    {
        _play.Load(LevelFile.PathOf(2));
        _play.DragTarget(new(-2.5f, 2.2f, 0f), new(2.5f, 2.2f, 0f), new(5.7f, -1.1f, 0f));
        // Two people on the rope, the finger lifted; nobody arrives for well over a second.
        _play.Send(1.2f);
        _play.Tick(10);
        var controller = _play.Find<TransferController>("");
        Assert.Equal(2, controller.peopleTransfering.Count);

        // The counter covers this thread alone, so tests running beside this one do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _play.Tick(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Both checks guard the zero below: it would prove little if the slide had ended or
        // someone had arrived during the measured frames.
        Assert.True(controller.IsTransfering());
        Assert.Equal(0, _play.Level.totalPersonTranfered);
        Assert.Equal(0L, allocated);
    }
}
