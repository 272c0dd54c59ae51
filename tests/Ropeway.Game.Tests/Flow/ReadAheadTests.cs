using Ropeway.Game.Flow;

namespace Ropeway.Game.Tests.Flow;

/// <summary>The home screen's idle read of the level the Play button starts.</summary>
public sealed class ReadAheadTests
{
    static string[] LoadErrors(FlowGame game) => FailedLoadTests.LoadErrors(game);

    /// <summary>
    /// Read ahead, the layout is in the game's own store: the start finds it even once its file
    /// is gone, where a start without the read would report the level missing.
    /// </summary>
    [Theory]
    [InlineData(true, "Level03")]
    [InlineData(false, null)]
    public void The_level_the_play_button_starts_is_read_into_the_games_own_store(bool readAhead, string? started)
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 3;
        if (readAhead)
            GameManager.instance!.ReadAhead();
        game.DeleteLevel(3);

        game.Tap("Canvas/Home/BtnPlay");

        Assert.Equal(started, game.LoadedLevel);
        Assert.Equal(readAhead ? [] : ["Cannot get level: 3"], LoadErrors(game));
    }

    [Fact]
    public void A_broken_layout_read_ahead_says_nothing_and_the_start_reports_it_as_always()
    {
        using var game = new FlowGame(prepare: g => g.WriteLevel(1, "{ \"name\": \"Level01\", \"components\": [] }"));

        GameManager.instance!.ReadAhead();
        Assert.Empty(LoadErrors(game));

        game.Tap("Canvas/Home/BtnPlay");

        Assert.Null(game.LoadedLevel);
        Assert.Equal("Cannot get level: 1", LoadErrors(game)[0]);
    }

    [Fact]
    public void Once_a_level_has_started_nothing_more_is_read_ahead()
    {
        using var game = new FlowGame();
        game.PlayerData.levelUnlocked = 3;
        GameManager.instance!.Play(2);
        GameManager.instance.ReadAhead();
        game.DeleteLevel(3);

        GameManager.instance.Play(-1);

        Assert.Equal("Level02", game.LoadedLevel);
        Assert.Equal(["Cannot get level: 3"], LoadErrors(game));
    }
}
