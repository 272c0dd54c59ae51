using Ropeway.Game.Editor;
using Ropeway.Game.Flow;
using Ropeway.Game.LevelCheck;
using Ropeway.Game.Playfield;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Resources;
using Ropeway.Game.Tests.Playfield;

namespace Ropeway.Game.Tests.Levels;

/// <summary>
/// The start cliff wears the colours the level gives its land; a level that gives the land the
/// cliff's colour back has colours copied round a loop, which only a copy of the level would meet.
/// </summary>
public sealed class CopyLoopTests : IDisposable
{
    const string Pointer = "/children/3/set/Ground/SpriteRenderer/color/ref";

    readonly string _root = Path.Combine(Path.GetTempPath(), "ropeway-copy-loop-" + Guid.NewGuid().ToString("N"));

    public CopyLoopTests()
    {
        FirstLevels.Copy(PlayHarness.ShippedContent, _root);
        // Level 2's start land gives its ground the colour of the cliff's rock, which the cliff's template copies from that ground.
        var file = Path.Combine(_root, "levels", "Level02.json");
        var text = File.ReadAllText(file);
        var changed = text.Replace("\"Ground\": {\"SpriteRenderer\": {\"color\": \"#C9A96E\"}}", "\"Ground\": {\"SpriteRenderer\": {\"color\": {\"ref\": \"/StartCliff/Rock\"}}}", StringComparison.Ordinal);
        Assert.NotEqual(text, changed);
        File.WriteAllText(file, changed);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_load_check_refuses_the_loop_at_the_level_s_own_copy_and_the_lint_and_the_editor_say_so_there()
    {
        var refusal = Assert.Throws<ContentException>(() => LevelFile.Load(new ContentStore(_root), LevelFile.PathOf(2)));

        Assert.Equal(("content/levels/Level02.json", Pointer, "\"/StartCliff/Rock\""), (refusal.File, refusal.Pointer, refusal.Value));
        Assert.Contains("copied round a loop", refusal.Problem);
        // The template's half of the loop is named too, so the author sees why the level's copy comes back.
        Assert.Contains("content/Prefabs/StartCliff.json: /children/0/components/0/color/ref", refusal.Problem);

        Assert.Equal(LintFinding.Of(refusal), Assert.Single(LevelLint.Check(_root, 2)));

        var editor = LevelEditor.Open(new ContentStore(_root), 2, () => 0);
        var shown = Assert.Single(editor.Findings);
        Assert.Equal((Pointer, refusal.Problem, FindingSource.Load), (shown.Pointer, shown.Problem, shown.Source));
        Assert.Equal(3, shown.Item);
    }

    [Fact]
    public void A_level_with_a_loop_neither_starts_nor_wipes_the_level_being_played()
    {
        using var log = new LogCapture();
        using var game = new HeadlessGame(new HeadlessGameOptions { ContentRoot = _root });
        var playing = game.PlayLevel(1);

        Assert.Throws<InvalidOperationException>(() => game.PlayLevel(2));
        AssertStillPlaying(game, playing);
        var errors = log.Messages(LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal("Cannot get level: 2", errors[0]);
        Assert.StartsWith($"content/levels/Level02.json: {Pointer}: ", errors[1]);

        // A layout that gets past the check and still cannot be copied is refused the same way, the old level untouched.
        var layout = game.Engine.Content.LoadTemplate(LevelFile.PathOf(2));
        GameManager.instance!.StartLayout(2, layout);
        AssertStillPlaying(game, playing);
        Assert.Equal(errors.Concat(errors), log.Messages(LogLevel.Error));
    }

    static void AssertStillPlaying(HeadlessGame game, LevelScript playing)
    {
        Assert.Same(playing, GameManager.instance!.levelScript);
        Assert.Equal(GameState.Play, GameManager.gameState);
        game.Step();
        var container = GameManager.instance.gameObjects!.Transform;
        Assert.Equal(1, container.ChildCount);
        Assert.Same(playing.SceneObject, container.GetChild(0).SceneObject);
        Assert.False(playing.SceneObject.IsDestroying || playing.SceneObject.IsDestroyed);
        Assert.Equal("Level01", playing.SceneObject.Name);
    }
}
