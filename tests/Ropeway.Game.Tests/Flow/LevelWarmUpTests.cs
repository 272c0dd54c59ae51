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
    /// The practice runs in an engine of its own, and a new engine makes itself current: the
    /// game's must still be the one a thread without its own finds when the warm-up is done.
    /// </summary>
    [Fact]
    public async Task The_game_stays_the_current_engine_for_every_thread()
    {
        using var game = new HeadlessGame();

        await LevelWarmUp.Start(PlayHarness.ShippedContent).WaitAsync(Patience);

        Assert.Same(game.Engine, Ropeway.Platform.Engine.Current);
        var seenElsewhere = await Task.Factory.StartNew(() => Ropeway.Platform.Engine.Current, TaskCreationOptions.LongRunning).WaitAsync(Patience);
        Assert.Same(game.Engine, seenElsewhere);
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
