using System.Text.RegularExpressions;
using Ropeway.Game.Flow;
using Ropeway.Game.Playfield;
using Ropeway.Platform;
using Ropeway.Platform.Input;
using Ropeway.Platform.Logging;
using Ropeway.Platform.UI;
using EngineCamera = Ropeway.Platform.Camera.Camera;

namespace Ropeway.Game.Tests.Content;

/// <summary>
/// Every level ships with a recorded play that wins it. Replaying it the way a player's
/// phone would play it (the shipped scene, a 1280×800 screen, one mouse) proves the level can
/// be won and keeps it winnable when a hazard, the rope or the people change.
/// </summary>
[Collection("Singletons")]
public sealed partial class AuthoredLevelTests
{
    const float Dt = 1f / 60f;

    /// <summary>How long after the script's last command the level has to finish.</summary>
    const int SettleFrames = 600;

    static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    public static TheoryData<int> HazardLevels()
    {
        var levels = new TheoryData<int>();
        int count = Directory.GetFiles(Path.Combine(ShippedContent, "levels"), "Level*.json").Length;
        for (int n = 1; n <= count; n++)
            levels.Add(n);
        return levels;
    }

    [Theory]
    [MemberData(nameof(HazardLevels))]
    public void The_stored_solution_wins_the_level(int level)
    {
        var script = InputScript.Load(Path.Combine(ShippedContent, "solutions", $"Level{level:00}.script"));

        var outcome = Replay.Run(level, script);

        Assert.Equal("", outcome.Died);
        Assert.True(outcome.Complete, $"level {level}: {outcome.Arrivals}/{outcome.TotalPerson} arrived, no win within {SettleFrames} frames of the script's end");
        Assert.Equal(outcome.TotalPerson, outcome.Arrivals);
        Assert.True(outcome.TotalPerson > 0);
        Assert.Empty(outcome.Errors);
    }

    /// <summary>
    /// Per level: whether a finger held down wins once the rope lies on the right road. The
    /// route levels teach a hazard by where it stands; the timing levels by when it passes.
    /// </summary>
    public static TheoryData<int, bool> HoldingWins() => new()
    {
        { 7, true }, { 8, true }, { 9, true }, { 10, true }, { 11, true }, { 12, true },
        { 13, false }, { 14, false }, { 15, false }, { 16, false },
        { 17, true },
        { 18, false }, { 19, false }, { 20, false }, { 21, false }, { 22, false }, { 23, false }, { 24, false },
        // The first levels choose a road; the boulders of 5 and 6 fall on whoever follows the leader too close.
        { 1, true }, { 2, true }, { 3, true }, { 4, true }, { 5, false }, { 6, false },
        // Gates and boulders from 25 on, with a rest of roads alone at 41 and 49.
        { 25, false }, { 26, false }, { 27, false }, { 28, false }, { 29, false }, { 30, false }, { 31, false }, { 32, false },
        { 33, false }, { 34, false }, { 35, false }, { 36, false }, { 37, false }, { 38, false }, { 39, false }, { 40, false },
        { 41, true }, { 42, false }, { 43, false }, { 44, false }, { 45, false }, { 46, false }, { 47, false }, { 48, false },
        { 49, true }, { 50, false }, { 51, false }, { 52, false }, { 53, false }, { 54, false }, { 55, false }, { 56, false },
        { 57, false }, { 58, false }, { 59, false }, { 60, false },
    };

    [Theory]
    [MemberData(nameof(HoldingWins))]
    public void Holding_the_finger_down_wins_only_where_the_road_itself_is_safe(int level, bool wins)
    {
        // The stored drag, then the finger held from the first send: the people leave a second
        // apart whatever the hazards do.
        var script = InputScript.Load(Path.Combine(ShippedContent, "solutions", $"Level{level:00}.script"));
        var held = HoldInsteadOfTapping(script);

        var outcome = Replay.Run(level, held);

        if (wins)
            Assert.True(outcome.Complete, $"level {level}: the safe road should win with the finger held ({outcome.Died})");
        else
            Assert.NotEqual("", outcome.Died);
    }

    [Fact]
    public void The_level_count_matches_the_level_files()
    {
        var files = Directory.GetFiles(Path.Combine(ShippedContent, "levels"), "Level*.json");
        var scene = File.ReadAllText(Path.Combine(ShippedContent, "scene.json"));
        var match = TotalLevel().Match(scene);

        Assert.True(match.Success, "scene.json sets no totalLevel");
        Assert.Equal(files.Length, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        for (int n = 1; n <= files.Length; n++)
            Assert.True(File.Exists(Path.Combine(ShippedContent, "levels", $"Level{n:00}.json")), $"level {n} is missing: the levels must be numbered 1 to {files.Length} without a gap");
    }

    [GeneratedRegex("\"totalLevel\"\\s*:\\s*(\\d+)")]
    private static partial Regex TotalLevel();

    /// <summary>
    /// The drag of <paramref name="script"/> (everything before its second press) and then one
    /// press at its second press's point, held for five seconds.
    /// </summary>
    static InputScript HoldInsteadOfTapping(InputScript script)
    {
        var lines = new List<string>();
        int presses = 0;
        foreach (var c in script.Commands)
        {
            if (c.Action == InputScriptAction.Down && ++presses == 2)
            {
                lines.Add(Line(c.Frame, "down", c));
                lines.Add(Line(c.Frame + 300, "up", c));
                break;
            }

            lines.Add(Line(c.Frame, c.Action.ToString().ToLowerInvariant(), c));
        }

        return InputScript.Parse(string.Join('\n', lines), script.Source + " (held)");

        static string Line(int frame, string verb, InputScriptCommand c) =>
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"frame {frame}: {verb} {c.Position.X} {c.Position.Y}");
    }

    sealed record Outcome(bool Complete, int Arrivals, int TotalPerson, string Died, IReadOnlyList<string> Errors);

    /// <summary>The shipped game on a fresh engine, playing one level from a script.</summary>
    static class Replay
    {
        public static Outcome Run(int level, InputScript script)
        {
            string data = Path.Combine(Path.GetTempPath(), "ropeway-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            // Class-level state an earlier game may have left behind.
            GameManager.gameState = GameState.Play;
            UIScreen.screenActive = null;
            using var log = new LogCapture();
            var engine = new Engine(new EngineOptions { DataDirectory = data, ContentRoot = ShippedContent });
            try
            {
                GameBoot.Start(engine);
                EngineCamera.MainOf(engine)!.SetSurface(1280, 800);
                UiSystem.Find(engine)?.SetScreenSize(1280, 800);
                engine.Tick(Dt);
                GameManager.instance!.Play(level);
                var session = GameManager.instance.levelScript ?? throw new InvalidOperationException($"level {level} did not load");
                var popup = engine.Scene.FindByName("Canvas")!.Find("PopupGameOver")!.GetComponent<PopupGameOver>()!;

                var player = new InputScriptPlayer(script);
                int last = script.LastFrame + SettleFrames;
                for (int frame = 0; frame <= last && GameManager.gameState != GameState.GameOver; frame++)
                {
                    player.Feed(frame, engine.Pointer);
                    engine.Tick(Dt);
                }

                bool complete = GameManager.gameState == GameState.GameOver && popup.IsComplete;
                string died = string.Join("; ", log.Entries
                    .Where(e => e.Message.StartsWith("onPersonDie", StringComparison.Ordinal))
                    .Select(e => e.Message));
                var errors = log.Messages(LogLevel.Error).ToList();
                return new Outcome(complete, session.totalPersonTranfered, session.totalPerson, died, errors);
            }
            finally
            {
                foreach (var root in engine.Scene.Roots.ToArray())
                    engine.Scene.Destroy(root);
                engine.Tick(Dt);
                Directory.Delete(data, recursive: true);
            }
        }
    }
}
