using Ropeway.Game.Flow;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform;
using Ropeway.Platform.Input;
using Ropeway.Platform.Scene;

namespace Ropeway.Game.Tests.Flow;

/// <summary>
/// Two games played at once on two threads, frame by frame in step, each play its own level
/// exactly as when played alone: the game's class-level state (its services, game state, last
/// screen, press and ready events) is each thread's own.
/// </summary>
public sealed class ThreadedGamesTests
{
    static readonly LevelFiles Shipped = new(PlayHarness.ShippedContent);

    /// <summary>A level with cannons beside a first level, and two levels of one chapter.</summary>
    public static TheoryData<int, int> Pairs => new() { { 1, 12 }, { 25, 26 } };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_games_on_two_threads_play_their_own_levels_frame_for_frame_as_alone(int first, int second)
    {
        var aloneFirst = Play(first, null);
        var aloneSecond = Play(second, null);

        Outcome? together1 = null, together2 = null;
        using (var inStep = new Barrier(2))
        {
            var a = new Thread(() => together1 = Play(first, inStep));
            var b = new Thread(() => together2 = Play(second, inStep));
            a.Start();
            b.Start();
            a.Join();
            b.Join();
        }

        Assert.True(aloneFirst.Won, $"level {first} alone: {aloneFirst}");
        Assert.True(aloneSecond.Won, $"level {second} alone: {aloneSecond}");
        Assert.Equal(aloneFirst, together1);
        Assert.Equal(aloneSecond, together2);
    }

    [Fact]
    public void A_game_built_on_a_worker_and_handed_over_plays_here_as_one_built_here()
    {
        var builtHere = Play(12, null);
        HeadlessGame? game = null;
        ClassState? state = null;

        // As the window does: the scene is built while the window opens, then played on its thread.
        var builder = new Thread(() =>
        {
            game = Boot();
            state = ClassState.Take(typeof(Engine).Assembly, typeof(HeadlessGame).Assembly);
        });
        builder.Start();
        builder.Join();
        state!.Restore();
        using var handedOver = game!;
        handedOver.Engine.MakeCurrent();

        Assert.Equal(builtHere, Play(handedOver, 12, null));
    }

    /// <summary>How a play went: its frames, arrivals and end, and a fold of every object's place on every frame.</summary>
    sealed record Outcome(int Frames, int Arrivals, bool Won, string? Error, ulong Places);

    // The stored solution, fed as the level tool feeds it; with a barrier, each frame waits for
    // the other game's, so the two engines' frames interleave as closely as they can.
    static Outcome Play(int level, Barrier? inStep)
    {
        try
        {
            return PlayStored(level, inStep);
        }
        catch (Exception ex)
        {
            // The other thread must not wait for a frame that never comes.
            inStep?.RemoveParticipant();
            return new Outcome(0, 0, false, ex.GetType().Name + ": " + ex.Message, 0);
        }
    }

    static Outcome PlayStored(int level, Barrier? inStep)
    {
        using var game = Boot();
        return Play(game, level, inStep);
    }

    static HeadlessGame Boot() => new(new HeadlessGameOptions
    {
        ContentRoot = Shipped.ContentRoot,
        ScreenWidth = LevelRun.ScreenWidth,
        ScreenHeight = LevelRun.ScreenHeight,
    });

    static Outcome Play(HeadlessGame game, int level, Barrier? inStep)
    {
        var player = new InputScriptPlayer(InputScript.Load(Shipped.SolutionPath(level)));
        var script = game.PlayLevel(level, firstFrame: false);
        int end = player.Script.LastFrame + 1 + LevelRun.SettleFrames;
        ulong places = 14695981039346656037UL;
        int frame = 0;
        bool won = false;
        while (frame < end && !won)
        {
            inStep?.SignalAndWait();
            player.Feed(frame, game.Engine.Pointer);
            game.Engine.Tick(HeadlessGame.Dt);
            frame++;
            places = Fold(places, script.SceneObject);
            won = script.totalPersonTranfered >= script.totalPerson && GameManager.gameState == GameState.GameOver;
        }

        inStep?.RemoveParticipant();
        return new Outcome(frame, script.totalPersonTranfered, won, null, places);
    }

    static ulong Fold(ulong hash, SceneObject root)
    {
        var p = root.Transform.Position;
        hash = (hash ^ BitConverter.SingleToUInt32Bits(p.X)) * 1099511628211UL;
        hash = (hash ^ BitConverter.SingleToUInt32Bits(p.Y)) * 1099511628211UL;
        for (int i = 0; i < root.Transform.ChildCount; i++)
            hash = Fold(hash, root.Transform.GetChild(i).SceneObject);
        return hash;
    }
}
