using System.Globalization;
using Ropeway.Game.Tests.Flow;
using Xunit.Abstractions;

namespace Ropeway.Game.Tests.Quality;

/// <summary>
/// Every shipped level played by a seeded random finger, the frames shared out evenly. The
/// default run keeps the suite quick; set ROPEWAY_SOAK_FRAMES (1000000 for the full soak) to
/// play longer. A failure names the seed, the level and the frame, so it can be played again.
/// </summary>
[Collection(ProcessLogCollection.Name)]
public sealed class SoakTests(ITestOutputHelper output)
{
    public const string FramesVariable = "ROPEWAY_SOAK_FRAMES";
    const int DefaultFrames = 250_000;
    const int Seed = 20_240_611;

    [Fact]
    public void Random_presses_drags_and_releases_on_every_level_break_nothing()
    {
        long frames = SoakFrames();
        using var game = new FlowGame(shippedLevels: true);
        using var checker = new PlayChecker(game);
        var player = new RandomPlayer(game, Seed, checker);
        var levels = game.Game.LevelNumbers();
        Assert.NotEmpty(levels);

        for (int i = 0; i < levels.Count; i++)
        {
            long share = frames / levels.Count + (i < frames % levels.Count ? 1 : 0);
            checker.Where = $"seed {Seed}, level {levels[i]}";
            player.Play(levels[i], checked((int)share));
            // The capture keeps every line; the checker has already seen them.
            game.Log.Clear();
        }

        output.WriteLine($"{player.Frames} frames over {levels.Count} levels: {checker.Wins} won, {checker.Deaths} people died, someone on the rope in {checker.FramesWithSliding} frames");
        Assert.Equal(frames, player.Frames);
        if (frames >= DefaultFrames)
        {
            // The random finger must really play, or the soak proves nothing.
            Assert.True(checker.Wins > 0, "the soak never won a level");
            Assert.True(checker.FramesWithSliding > 0, "nobody ever slid");
        }
    }

    static long SoakFrames()
    {
        var text = Environment.GetEnvironmentVariable(FramesVariable);
        if (string.IsNullOrWhiteSpace(text))
            return DefaultFrames;
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long frames) || frames < 1)
            throw new ArgumentException($"{FramesVariable} must be a whole number of frames of 1 or more, not '{text}'");
        return frames;
    }
}
