/*
 * Plays the six plain levels from load to win through a headless harness, so a level whose walls,
 * crowd or landing point no longer allow a win fails here. Each case drags the rope target along
 * its own route, checks that the rope is ready, holds a finger down to send the crowd and waits
 * for the last arrivals. The result is then read from the level's totals, the counter, the arrived
 * group, the game state and the log. xUnit builds a new instance per case, so each has its own
 * harness and log.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Rendering;

namespace Ropeway.Game.Tests.Playfield;

public sealed class LevelPlayTests : IDisposable
{
    readonly PlayHarness _play = new(FirstLevels.ContentRoot);
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _play.Dispose();
    }

    static readonly Vector3 LandingPoint = new(5.7f, -1.1f, 0f);

    /// <summary>A route for the rope target per plain level: the waypoints keep clear of every wall.</summary>
    public static TheoryData<int, Vector3[]> Routes => new()
    {
        { 1, [LandingPoint] },
        { 2, [new(-2.5f, 2.2f, 0f), new(2.5f, 2.2f, 0f), LandingPoint] },
        { 3, [LandingPoint] },
        { 4, [new(-3.5f, -3f, 0f), new(0.3f, -3f, 0f), new(1f, 1.5f, 0f), new(4f, 1.5f, 0f), LandingPoint] },
        { 5, [new(-2.5f, 2.5f, 0f), new(2.5f, 2.5f, 0f), LandingPoint] },
        { 6, [new(-2.5f, 2.6f, 0f), new(2.5f, 2.6f, 0f), LandingPoint] },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void A_plain_level_plays_to_a_win_along_its_route(int number, Vector3[] route)
    {
        var level = _play.Load(LevelFile.PathOf(number));
        var counter = _play.Find<TextRenderer>("EndLand/Counter");
        Assert.Equal("0/" + level.totalPerson, counter.text);

        // The drag must end on the landing point, because nobody can be sent until the rope is
        // ready.
        _play.DragTarget(route);
        Assert.True(_play.Find<TransferController>("").isRopeReady, "the rope should be ready on the landing point");
        Assert.Equal(Ropeway.Game.Feedback.Palette.RopeReady, _play.Find<LineRenderer>("Rope").color);

        // The head count doubles as a number of seconds: one person leaves per second of holding,
        // so three people get a three-second hold.
        _play.Send(_play.Find<StartLandScript>("StartLand").totalPeople);
        _play.Seconds(6f);

        Assert.Equal(level.totalPerson, level.totalPersonTranfered);
        Assert.Equal(level.totalPerson + "/" + level.totalPerson, counter.text);
        Assert.Equal(level.totalPerson, _play.Find<GroupPeople>("EndLand/People").listPerson.Count);
        Assert.Contains("Level Complete", _log.Messages(LogLevel.Warning));
        // A death also ends in this state, so only the "Level Complete" warning above tells a win
        // from a loss.
        Assert.Equal(GameState.GameOver, GameManager.gameState);
        Assert.DoesNotContain(_log.Entries, e => e.Message.StartsWith("onPersonDie", StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }
}
