/*
 * Drives a whole game through its screens and events with a RecordingAudio in place of the
 * speaker, then reads what was asked of it. Game installs the recorder during engine set-up, so
 * requests made at start-up are recorded too, and tests that do not want them clear the recorder
 * first. The later tests check panning, the sound chosen for a death and the contents of the
 * shipped library. BrokenSoundsTests damages a sounds file before the game starts and expects one
 * error and a game that can still be played.
 */
using System.Numerics;
using System.Text.Json;
using Ropeway.Game.Audio;
using Ropeway.Game.Flow;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.Audio;
using Ropeway.Platform.UI;

namespace Ropeway.Game.Tests.Audio;

/// <summary>The music and sound switches, the stored settings behind them, and how the game asks for sound between plays.</summary>
public sealed class SoundSwitchTests
{
    /// <summary>
    /// Music and sound each have a switch on the home screen and another in the pause popup, so a
    /// test can turn one and check that the other follows.
    /// </summary>
    const string HomeMusic = "Canvas/Home/MusicToggle";
    const string HomeSounds = "Canvas/Home/SoundToggle";
    const string PauseMusic = "Canvas/PopupPause/Panel/MusicToggle";
    const string PauseSounds = "Canvas/PopupPause/Panel/SoundToggle";

    static FlowGame Game(RecordingAudio audio, string? settingsFrom = null) => new(setUp: engine =>
    {
        // The stored settings are put in place before the audio is installed, so the game starts
        // with them. File.Copy throws if the target already exists, so this relies on a fresh
        // engine having no settings file yet.
        if (settingsFrom != null)
            File.Copy(settingsFrom, engine.Settings.FilePath);
        AudioSystem.Install(engine, audio);
    });

    static void TapToggle(FlowGame game, string path)
    {
        // The layout is brought up to date first, because the press is aimed at the centre of the
        // switch's screen rectangle. Press and release each get a frame of their own, so that the
        // input sees both states.
        game.Ui.Layout();
        var at = game.Get<RectTransform>(path).ScreenRect().Center;
        game.Engine.Pointer.Report(at, true);
        game.Tick();
        game.Engine.Pointer.Report(at, false);
        game.Tick();
    }

    /// <summary>
    /// Reads the file anew at each call, so it shows what has reached the disk and not what the
    /// engine holds in memory.
    /// </summary>
    static Dictionary<string, int> Stored(string path) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;

    [Fact]
    public void Switches_start_on_turn_off_with_a_tap_are_stored_at_once_and_come_back_off_in_the_next_run()
    {
        var first = new RecordingAudio();
        string saved = Path.Combine(Path.GetTempPath(), "ropeway-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            using (var game = Game(first))
            {
                Assert.True(game.Get<Toggle>(HomeMusic).isOn);
                Assert.True(game.Get<Toggle>(HomeSounds).isOn);
                TapToggle(game, HomeMusic);

                Assert.False(first.MusicOn);
                Assert.True(first.EffectsOn);
                // Every music switch shows the same state: the pause popup's too.
                Assert.False(game.Get<Toggle>(PauseMusic).isOn);
                Assert.Equal(0, Stored(game.Engine.Settings.FilePath)[SoundManager.MusicKey]);

                game.Tap("Canvas/Home/BtnPlay");
                game.Tap("Canvas/Main/BtnPause");
                TapToggle(game, PauseSounds);
                Assert.False(first.EffectsOn);
                Assert.False(game.Get<Toggle>(HomeSounds).isOn);
                Assert.Equal(0, Stored(game.Engine.Settings.FilePath)[SoundManager.EffectsKey]);
                // The copy is taken outside the game, to be handed to the second one after this
                // one is disposed.
                File.Copy(game.Engine.Settings.FilePath, saved);
            }

            var second = new RecordingAudio();
            using (var game = Game(second, saved))
            {
                Assert.False(second.MusicOn);
                Assert.False(second.EffectsOn);
                Assert.False(game.Get<Toggle>(HomeMusic).isOn);
                Assert.False(game.Get<Toggle>(PauseSounds).isOn);

                // Turning the switch back on must store a 1 over the 0 that came with the copied
                // file.
                TapToggle(game, HomeMusic);
                Assert.True(second.MusicOn);
                Assert.Equal(1, Stored(game.Engine.Settings.FilePath)[SoundManager.MusicKey]);
            }
        }
        finally
        {
            File.Delete(saved);
        }
    }

    [Fact]
    public void A_tap_on_a_button_is_heard_before_the_screen_changes_and_the_music_follows_the_screen()
    {
        var audio = new RecordingAudio();
        using var game = Game(audio);
        Assert.Equal(["music menu"], audio.Heard);

        game.Tap("Canvas/Home/BtnPlay");
        game.Tap("Canvas/Main/BtnPause");
        game.Tap("Canvas/PopupPause/Panel/BtnHome");

        // Each tap is recorded ahead of the music it leads to. The pause button adds a tap and no
        // music request, which is why two taps stand together.
        Assert.Equal(["music menu", "sound tap", "music play", "sound tap", "sound tap", "music menu"], audio.Heard);
    }

    [Fact]
    public void The_hidden_console_corner_clicks_without_a_sound()
    {
        var audio = new RecordingAudio();
        using var game = Game(audio);
        audio.Clear();

        game.Tap("Canvas/Debug/BtnShowDebug");
        // The counter proves that the click arrived; without it, a missed button would look the
        // same as a silent one.
        Assert.Equal(1, Ropeway.Game.Diagnostics.UILog.instance!.showDebugModeCount);
        game.Tap("Canvas/Home/BtnChooseLevels");

        // Two buttons were tapped but one tap is heard, the one from the level chooser.
        Assert.Equal(["tap"], audio.Sounds());
    }

    [Fact]
    public void Losing_focus_holds_the_music_and_coming_back_lets_it_go_on()
    {
        var audio = new RecordingAudio();
        using var game = Game(audio);
        audio.Clear();

        game.Engine.NotifyApplicationPause(true);
        game.Engine.NotifyApplicationPause(false);

        Assert.Equal(["pause on", "pause off"], audio.Heard);
    }

    [Fact]
    public void A_rope_sweeping_past_many_corners_ticks_once_in_a_short_while()
    {
        var audio = new RecordingAudio();
        using var game = Game(audio);
        var events = GameEvents.For(game.Engine);
        var manager = SoundManager.instance!;

        // Five wraps within one frame must give a single sound.
        for (int i = 0; i < 5; i++)
            events.RaiseRopeWrapped(new Vector2(i, 0));
        // Waits until just short of the interval, counted at 60 frames a second. An interval of
        // 0.1 s, say, gives 6 - 2 = 4 frames, and the 3 ticks further down bring it to 7, just
        // past the limit.
        game.Tick((int)(manager.wrapInterval * 60) - 2);
        events.RaiseRopeWrapped(Vector2.Zero);
        // Counted before the last wrap is raised, so the two asserts can tell the suppressed wrap
        // from the one let through.
        int early = audio.Sounds().Count(s => s == "wrap");
        game.Tick(3);
        events.RaiseRopeWrapped(Vector2.Zero);

        Assert.Equal(1, early);
        Assert.Equal(2, audio.Sounds().Count(s => s == "wrap"));
    }

    [Fact]
    public void A_cannon_is_heard_quietly_from_its_side_of_the_screen()
    {
        var audio = new RecordingAudio();
        using var game = Game(audio);
        var events = GameEvents.For(game.Engine);
        var camera = Ropeway.Platform.Camera.Camera.MainOf(game.Engine)!;
        // The orthographic size is half the view's height, so multiplying by the aspect gives half
        // its width in world units.
        float halfWidth = camera.orthographicSize * camera.Aspect;
        var centre = camera.Transform.Position;

        events.RaiseCannonFired(centre + new Vector3(-halfWidth * 0.9f, 0, 10));
        events.RaiseCannonFired(centre + new Vector3(0, 0, 10));
        events.RaiseCannonFired(centre + new Vector3(halfWidth * 3f, 0, 10));

        var shots = audio.Played.Where(p => p.Name == "cannon").ToList();
        Assert.Equal(3, shots.Count);
        // With the pan in proportion to the distance and 0.7 at the edge, a shot at 0.9 of the
        // half width lands at -0.63.
        Assert.InRange(shots[0].Pan, -0.7f, -0.5f);
        Assert.Equal(0f, shots[1].Pan, 3);
        // Off the screen to the right: from the right, never past the edge of the mix.
        Assert.Equal(0.7f, shots[2].Pan, 3);
        // The volume is the same for all three, so distance from the centre moves a shot sideways
        // without making it fainter.
        Assert.All(shots, s => Assert.Equal(SoundManager.instance!.cannonVolume, s.Volume));
    }

    /// <summary>
    /// Seven kinds share five sounds: a gate is heard as a gear, a rockfall as a cannon ball, and
    /// an unknown kind falls back to the plain death. A new kind of hazard needs a row here.
    /// </summary>
    public static TheoryData<HazardKind, string> Deaths => new()
    {
        { HazardKind.Gear, "death.gear" },
        { HazardKind.Blade, "death.blade" },
        { HazardKind.CannonBall, "death.cannon" },
        { HazardKind.Pendulum, "death.pendulum" },
        { HazardKind.Gate, "death.gear" },
        { HazardKind.Rockfall, "death.cannon" },
        { HazardKind.Unknown, "death" },
    };

    [Theory]
    [MemberData(nameof(Deaths))]
    public void Every_kind_of_death_has_a_shipped_sound_of_its_own(HazardKind kind, string sound)
    {
        // Loaded straight from the shipped content, so that a name the code maps to but the sounds
        // file lacks fails the test.
        var library = SoundLibrary.Load(new Ropeway.Platform.Resources.ContentStore(FlowGame.ShippedContent));

        Assert.Equal(sound, SoundManager.DeathSound(kind));
        Assert.Contains(library.Sounds, s => s.Name == sound);
    }

    [Fact]
    public void The_shipped_sounds_are_made_with_every_name_the_game_asks_for_and_none_clips()
    {
        var audio = new RecordingAudio();
        using var game = Game(audio);
        var library = SoundLibrary.Load(game.Engine.Content);

        foreach (var name in (string[])["tap", "grab", "wrap", "snap", "depart", "arrive", "pickup", "cannon", "win", "lose"])
            Assert.Contains(name, audio.Known);
        // The order counts as well: menu music first, then play music, and no third loop.
        Assert.Equal([SoundManager.MenuMusic, SoundManager.PlayMusic], library.Music.Select(m => m.Name));
        // Headroom is made in: no sound or loop reaches full scale on its own.
        foreach (var (name, samples) in library.Sounds.Concat(library.Music))
            Assert.True(samples.Max(Math.Abs) < 0.9f, $"{name} peaks at {samples.Max(Math.Abs)}");
    }
}

/// <summary>A broken sounds file: the game names the fault and plays on in silence.</summary>
public sealed class BrokenSoundsTests
{
    /// <summary>
    /// The three cases are a number out of range, an unknown wave name and text where a number
    /// belongs. Each gives the JSON pointer and the offending value that the message must contain.
    /// </summary>
    [Theory]
    [InlineData("\"attack\": 0.002, \"decay\": 0.09", "\"attack\": 0, \"decay\": 0.09", "/sounds/0/layers/0/attack", "(value: 0)")]
    [InlineData("\"wave\": \"Bell\", \"note\": 84", "\"wave\": \"Gong\", \"note\": 84", "/sounds/0/layers/0/wave", "Gong")]
    [InlineData("\"bpm\": 68", "\"bpm\": \"slow\"", "/music/0/bpm", "slow")]
    public void A_bad_value_is_named_with_its_file_and_pointer_and_the_game_stays_silent(string good, string bad, string pointer, string value)
    {
        var audio = new RecordingAudio();
        using var game = new FlowGame(
            prepare: g =>
            {
                var path = Path.Combine(g.ContentRoot, "audio", "sounds.json");
                var text = File.ReadAllText(path);
                // Replace leaves the text unchanged when nothing matches, so this stops the test
                // from running on an undamaged file after the shipped sounds are edited.
                Assert.Contains(good, text);
                File.WriteAllText(path, text.Replace(good, bad));
            },
            setUp: engine => AudioSystem.Install(engine, audio));

        // Exactly one error is expected, even if the replaced text occurs more than once in the
        // file.
        var error = Assert.Single(game.Errors);
        Assert.StartsWith("[SoundManager] The sounds cannot be made", error);
        Assert.Contains("content/audio/sounds.json: " + pointer, error);
        Assert.Contains(value, error);
        Assert.Empty(audio.Known);
        // Going on to the play screen shows that the failed load did not stop the game.
        game.Tap("Canvas/Home/BtnPlay");
        Assert.Equal("Main", game.Showing);
    }
}
