/*
 * Checks how the level list marks its buttons, first as the plain rule in MarkOf and then on the
 * real list screen. The second test opens the list, goes home, raises the unlocked level and opens
 * it again, so it fails if the looks are set only once.
 */
using Ropeway.Game.Feedback;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Feedback;

/// <summary>The list marks each level for what it is to the player, and shows every number.</summary>
public sealed class LevelListLookTests
{
    /// <summary>
    /// The unlocked number is the level to play next: below it is completed, equal is current,
    /// above is locked. With 5 unlocked, level 4 is completed and level 6 locked.
    /// </summary>
    [Theory]
    [InlineData(1, 1, LevelMark.Current)]
    [InlineData(2, 1, LevelMark.Locked)]
    [InlineData(4, 5, LevelMark.Completed)]
    [InlineData(5, 5, LevelMark.Current)]
    [InlineData(6, 5, LevelMark.Locked)]
    // Every level done: the list has no current one.
    [InlineData(24, 25, LevelMark.Completed)]
    public void A_level_is_completed_current_or_locked(int level, int unlocked, LevelMark expected) =>
        Assert.Equal(expected, LevelListLook.MarkOf(level, unlocked));

    [Fact]
    public void Opening_the_list_again_after_a_win_moves_the_highlight_and_numbers_the_locked_buttons()
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 2;
        game.Tap("Canvas/Home/BtnChooseLevels");
        game.Tick(2);
        // The array counts from zero, so index 1 is level 2 and index 4 is level 5.
        var buttons = game.Levels.btnLevels!;
        Assert.True(buttons[1].SceneObject.Find("Face")!.GetComponent<Image>()!.color == LevelListLook.CurrentFace);
        Assert.Equal("5", buttons[4].SceneObject.Find("Lock/Number")!.GetComponent<Text>()!.text);

        game.Tap("Canvas/Levels/BtnHome");
        game.PlayerData.levelUnlocked = 3;
        game.Tap("Canvas/Home/BtnChooseLevels");
        game.Tick(2);

        Assert.Equal(LevelListLook.CompletedFace, buttons[1].SceneObject.Find("Face")!.GetComponent<Image>()!.color);
        Assert.True(buttons[1].SceneObject.Find("Tick")!.ActiveSelf);
        Assert.Equal(LevelListLook.CurrentFace, buttons[2].SceneObject.Find("Face")!.GetComponent<Image>()!.color);
        // Level 2 has lost the highlight, so its button must be back at normal size as well as
        // recoloured.
        Assert.Equal(1f, buttons[1].GetComponent<RectTransform>()!.drawScale);
    }
}
