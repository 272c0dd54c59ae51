using Ropeway.Game.Flow;
using Ropeway.Game.Tests.Levels;
using Ropeway.Game.Tests.Playfield;
using Ropeway.Platform.Logging;

namespace Ropeway.Game.Tests.Flow;

[Collection(ProcessLogCollection.Name)]
public sealed class LevelWarmUpTests
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task Warming_up_reads_every_shipped_level_and_says_nothing()
    {
        using var log = new LogCapture(allThreads: true);

        await LevelWarmUp.Start(PlayHarness.ShippedContent).WaitAsync(Patience);

        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// The practice runs in an engine of its own on a pooled worker: the caller's engine stays
    /// its thread's current one, and the worker is left with none, not holding the practice scene.
    /// </summary>
    [Fact]
    public void The_game_stays_current_and_the_worker_keeps_no_engine()
    {
        using var game = new HeadlessGame();
        Ropeway.Platform.Engine? leftOnWorker = null;

        // Waited for on this thread, not awaited: the check is of this thread's engine.
        var warmUp = LevelWarmUp.Start(PlayHarness.ShippedContent)
            .ContinueWith(_ => leftOnWorker = Ropeway.Platform.Engine.HasCurrent ? Ropeway.Platform.Engine.Current : null, TaskContinuationOptions.ExecuteSynchronously);
        Assert.True(SpinWait.SpinUntil(() => warmUp.IsCompleted, Patience), "the warm-up did not finish");

        Assert.Same(game.Engine, Ropeway.Platform.Engine.Current);
        Assert.Null(leftOnWorker);
    }

    [Fact]
    public async Task A_broken_level_is_left_for_the_real_start_to_report()
    {
        using var content = new LevelFixture(level => level.Json.Remove("components"));
        using var log = new LogCapture(allThreads: true);

        await LevelWarmUp.Start(content.ContentRoot).WaitAsync(Patience);

        Assert.Empty(log.Entries);
    }
}
