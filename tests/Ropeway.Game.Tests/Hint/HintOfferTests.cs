/*
 * Spoils level 2's hint file through FlowGame's prepare callback, then forces a loss with
 * LoseLevel and looks at the lost card. With the file deleted, the hint button has to stay off for
 * that level alone. With a one-point route in the file, the tap still has to start the level,
 * leaving no road, no hint event and an error that names the file and the field.
 */
using Ropeway.Game.Flow;
using Ropeway.Game.Hint;
using Ropeway.Game.Tests.Flow;

namespace Ropeway.Game.Tests.Hint;

/// <summary>What the lost card offers when a level's hint is missing or broken: no button, or the level again without the road and the fault in the log.</summary>
public sealed class HintOfferTests
{
    const string HintButton = "Canvas/PopupGameOver/Panel/BtnHint";

    /// <summary>
    /// Raises the lost popup directly, so no play has to end in a loss; GameManager.instance is
    /// static, so a FlowGame must exist first.
    /// </summary>
    static void LoseLevel(FlowGame game, int level)
    {
        GameManager.instance!.Play(level);
        game.Tick();
        GameManager.instance.ShowPopupGameOver(false);
        game.Tick(90);
    }

    [Fact]
    public void A_level_without_a_hint_file_offers_none()
    {
        using var game = new FlowGame(prepare: g => File.Delete(Path.Combine(g.ContentRoot, "hints", "Level02.json")));

        LoseLevel(game, 2);
        Assert.False(game.Obj(HintButton).ActiveSelf);
        game.Tap("Canvas/PopupGameOver/Panel/BtnReplay");
        // Level 3 keeps its file, which catches a button that stays off once hidden.
        LoseLevel(game, 3);
        Assert.True(game.Obj(HintButton).ActiveSelf);
    }

    [Fact]
    public void A_broken_hint_file_starts_the_level_without_the_road_and_says_what_is_wrong()
    {
        using var game = new FlowGame(prepare: g => File.WriteAllText(Path.Combine(g.ContentRoot, "hints", "Level02.json"),
            """{ "level": 2, "route": [[0, 0]], "holds": [], "cycle": 0 }"""));
        LoseLevel(game, 2);
        game.Mark();

        game.Tap(HintButton);

        Assert.Equal("Main", game.Showing);
        Assert.Equal("Level02", game.LoadedLevel);
        var hint = game.Get<HintGhost>("Hint");
        Assert.Null(hint.Shown);
        Assert.Null(hint.Ghost);
        Assert.Contains(game.Errors, e => e.StartsWith("[Hint] content/hints/Level02.json: /route: ", StringComparison.Ordinal));
        Assert.DoesNotContain(game.CallsSinceMark, c => c.Contains(HintGhost.EventName, StringComparison.Ordinal));
    }
}
