/*
 * Plays an edited but unsaved level in a headless game, then checks that the edit reached the game
 * while the editor and the file on disk stayed as they were.
 */
using System.Numerics;
using Ropeway.Game.Flow;

namespace Ropeway.Game.Tests.Editor;

public sealed class TestPlayTests
{
    [Fact]
    public void The_game_plays_the_edited_level_unsaved_and_the_editor_keeps_its_edits()
    {
        using var at = new EditorContent();
        var onDisk = File.ReadAllText(at.Editor.FilePath);
        at.Editor.MoveTo(at.IndexOf("Perch"), new Vector2(3, -2));
        var edited = at.Editor.Text;

        using (var game = new HeadlessGame(new HeadlessGameOptions { ContentRoot = at.Root }))
        {
            // The edited text must be handed to the game's content before PlayLevel loads level
            // 12, or the game would read the file.
            at.Editor.PlayIn(game.Engine.Content);
            var level = game.PlayLevel(12);
            var perch = level.SceneObject.Find("Perch")!.Transform;
            Assert.Equal(new Vector3(3, -2, 0), perch.LocalPosition);
            game.Step(30);
            Assert.Equal(GameState.Play, GameManager.gameState);
        }

        Assert.Equal(edited, at.Editor.Text);
        Assert.True(at.Editor.CanUndo);
        Assert.Equal(onDisk, File.ReadAllText(at.Editor.FilePath));
    }
}
