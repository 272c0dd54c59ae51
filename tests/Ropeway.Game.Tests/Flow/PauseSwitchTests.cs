/*
 * Opens the pause card in a running game and checks the toggle rows on it. Paused starts a
 * FlowGame, optionally over stored settings, and taps through Home and Main to the card. Switches
 * and Look then turn the rows into comparable values, while AssertShows checks one row's knob,
 * track colour and word against an expected state. The state reaches a row by a tap on the card,
 * from the settings file or from the home screen's own toggle, and each route has its test.
 */
using Ropeway.Game.Flow;
using Ropeway.Platform.Scene;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Flow;

/// <summary>The pause card's switches: one look for all of them, and the knob and word that show each one's state.</summary>
public sealed class PauseSwitchTests
{
    const string Panel = "Canvas/PopupPause/Panel";

    /// <summary>
    /// The settings go to disk inside setUp, ahead of the taps that open the card. With null
    /// nothing is written, so the game starts without settings supplied by the test.
    /// </summary>
    static FlowGame Paused(string? settingsJson = null)
    {
        var game = new FlowGame(setUp: engine =>
        {
            if (settingsJson != null)
                File.WriteAllText(engine.Settings.FilePath, settingsJson);
        });
        game.Tap("Canvas/Home/BtnPlay");
        game.Tap("Canvas/Main/BtnPause");
        return game;
    }

    /// <summary>
    /// Looks at the panel's direct children only and keeps their order, which the name check in the
    /// first test relies on.
    /// </summary>
    static List<SceneObject> Switches(FlowGame game)
    {
        var panel = game.Obj(Panel).Transform;
        var found = new List<SceneObject>();
        for (int i = 0; i < panel.ChildCount; i++)
        {
            var child = panel.GetChild(i).SceneObject;
            if (child.GetComponent<Toggle>() != null)
                found.Add(child);
        }

        return found;
    }

    /// <summary>What a player compares between two switches on one card: sizes, colours, type.</summary>
    static string Look(SceneObject row)
    {
        // A row without the component gives a fixed text instead of failing here, so the caller
        // has to rule that text out itself.
        var look = row.GetComponent<SwitchLook>();
        if (look == null)
            return "no switch look";
        var label = row.Find("Label")!.GetComponent<Text>()!;
        var rowRect = row.GetComponent<RectTransform>()!;
        return string.Join(" | ",
            $"row {rowRect.sizeDelta} {row.GetComponent<Image>()!.color}",
            $"label {label.fontSize} {label.color} {label.alignment}",
            $"track {look.track!.rectTransform!.sizeDelta} on {look.onColor} off {look.offColor}",
            $"knob {look.knob!.sizeDelta} {look.knob.GetComponent<Image>()!.color} at ±{look.knobX}",
            $"word {look.state?.fontSize} {look.state?.color} at ±{look.stateX}");
    }

    [Fact]
    public void Every_switch_on_the_pause_card_is_drawn_the_same_way()
    {
        using var game = Paused();
        var switches = Switches(game);

        Assert.Equal(["MusicToggle", "SoundToggle", "ShakeToggle"], switches.ConvertAll(s => s.Name));
        string first = Look(switches[0]);
        // Without this check, three rows that all lacked a SwitchLook would give equal texts and
        // pass the loop below.
        Assert.NotEqual("no switch look", first);
        foreach (var row in switches)
            Assert.Equal(first, Look(row));
    }

    [Theory]
    [InlineData("MusicToggle")]
    [InlineData("SoundToggle")]
    [InlineData("ShakeToggle")]
    public void A_tap_slides_the_knob_left_recolours_the_track_and_says_off_and_a_second_tap_undoes_it(string name)
    {
        using var game = Paused();
        var look = game.Get<SwitchLook>($"{Panel}/{name}");
        AssertShows(look, on: true);

        game.TapToggle($"{Panel}/{name}");
        Assert.False(look.toggle!.isOn);
        AssertShows(look, on: false);

        game.TapToggle($"{Panel}/{name}");
        Assert.True(look.toggle.isOn);
        AssertShows(look, on: true);
    }

    [Fact]
    public void A_switch_stored_off_shows_off_when_the_card_opens_and_the_others_show_on()
    {
        // Only music is stored. The other two keys are absent from the file, and their switches
        // must still show on.
        using var game = Paused("{ \"musicOn\": 0 }");

        AssertShows(game.Get<SwitchLook>($"{Panel}/MusicToggle"), on: false);
        AssertShows(game.Get<SwitchLook>($"{Panel}/SoundToggle"), on: true);
        AssertShows(game.Get<SwitchLook>($"{Panel}/ShakeToggle"), on: true);
    }

    [Fact]
    public void A_switch_turned_off_on_the_home_screen_shows_off_on_the_pause_card()
    {
        using var game = new FlowGame();
        game.TapToggle("Canvas/Home/MusicToggle");
        game.Tap("Canvas/Home/BtnPlay");
        game.Tap("Canvas/Main/BtnPause");

        AssertShows(game.Get<SwitchLook>($"{Panel}/MusicToggle"), on: false);
    }

    static void AssertShows(SwitchLook look, bool on)
    {
        string where = look.Name + (on ? " on" : " off");
        // A knob resting exactly in the middle fails for both states, since zero is neither above
        // nor below zero.
        Assert.True(on ? look.knob!.anchoredPosition.X > 0f : look.knob!.anchoredPosition.X < 0f, $"{where}: knob at {look.knob.anchoredPosition.X}");
        Assert.Equal(on ? look.onColor : look.offColor, look.track!.color);
        // Opposite signs give a negative product: a knob at 20 and a word at -12 give -240. A word
        // in the middle gives 0 and fails.
        Assert.Equal(on ? "ON" : "OFF", look.state!.text);
        // The word stands in the room the knob leaves, on the other side of the middle.
        Assert.True(look.state.rectTransform!.anchoredPosition.X * look.knob.anchoredPosition.X < 0f, $"{where}: the word and the knob share a side");
    }
}
