using Ropeway.LevelTool;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Logging;
using Ropeway.Platform.Input;

namespace Ropeway.Game.Tests.Audio;

/// <summary>What a played level sounds like, read back from the WAV the replay writes.</summary>
public sealed class RunSoundTests
{
    // About -40 dBFS: far above the file's rounding noise, far below any effect of the game.
    const double Floor = 0.01;
    const double Window = 0.06;

    static InputScript Solution(int level) => InputScript.Load(HeardRun.Shipped.SolutionPath(level));

    [Fact]
    public void Level_1_is_heard_at_the_snap_at_each_departure_and_at_the_win_and_not_before_the_grab()
    {
        // Music off, so that only the effects can lift a window above the floor.
        using var run = new HeardRun(1, Solution(1), music: false);

        Assert.Equal(RunOutcome.Won, run.Result.Outcome);
        var departures = run.Moment("depart");
        Assert.Equal(run.Result.HeadCount, departures.Count);
        var windows = new List<(string What, double At)> { ("snap", run.Moment("snap").Single()), ("win", run.Moment("end").Single()) };
        windows.AddRange(departures.Select((t, i) => ($"departure {i + 1}", t)));
        // Each is a sound of its own, not the tail of the one before: clearly louder than the moment before it.
        foreach (var (what, at) in windows)
        {
            double after = run.Rms(at, Window), before = run.Rms(at - Window, Window);
            Assert.True(after > Floor && after > 2 * before, $"{what} at {at:0.000} s: RMS {after:0.00000} after, {before:0.00000} before");
        }

        double grab = run.Moment("grab").First();
        Assert.True(grab >= 0.04, $"the grab comes at {grab} s, too early to hear the silence before it");
        Assert.Equal(0, run.Rms(0, grab));
        // The jingle rings on after the run's last frame, inside the tail.
        Assert.True(run.Rms(run.Moment("end").Single() + 0.5, 0.5) > Floor / 4);
    }

    [Fact]
    public void With_music_and_effects_off_the_run_is_silent_from_start_to_end()
    {
        using var run = new HeardRun(1, Solution(1), music: false, effects: false);

        Assert.Equal(RunOutcome.Won, run.Result.Outcome);
        // Every frame of the run is in the file, the one that tears the level down too.
        Assert.InRange(run.Samples.Length / 2.0 / 44100, run.Seconds, run.Seconds + 1.5 / 60);
        Assert.All(run.Samples, s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Music_alone_is_heard_all_through_the_run()
    {
        using var run = new HeardRun(1, Solution(1), effects: false);

        // The first crossfade takes a moment to come up; from then on every second has music.
        for (double t = 1; t + 1 <= run.Seconds; t += 1)
            Assert.True(run.Rms(t, 1) > Floor / 2, $"second {t}: RMS {run.Rms(t, 1):0.00000}");
        Assert.Empty(run.Heard.Played);
    }

    [Fact]
    public void A_death_on_a_blade_is_heard_as_the_blade_death()
    {
        using var run = new HeardRun(6, HeardRun.BladeDeath(), music: false);

        Assert.Equal(RunOutcome.Lost, run.Result.Outcome);
        double died = run.Moment("die").Single();
        Assert.Contains("death.blade", run.Heard.Sounds());
        Assert.True(run.Rms(died, 0.3) > Floor, $"RMS {run.Rms(died, 0.3):0.00000} after the death at {died:0.000} s");
    }
}

/// <summary>A machine with no speaker: the game finds out, makes no sound, and plays on.</summary>
public sealed class MissingSpeakerTests
{
    /// <summary>What the desktop's output is when there is no device: live, but taking nothing.</summary>
    sealed class MissingSpeaker : IAudioOutput
    {
        public int Pumps;

        public bool IsAvailable => false;

        public bool IsLive => true;

        public void Pump(Mixer mixer, float dt) => Pumps++;

        public void Dispose() { }
    }

    [Fact]
    public void A_level_plays_to_its_end_without_a_speaker_and_nothing_is_made_or_mixed()
    {
        using var log = new LogCapture();
        var speaker = new MissingSpeaker();
        using var audio = new MixerAudio(speaker);

        RunResult result;
        using (var run = new LevelRun(1, HeardRun.Shipped.ContentRoot, engine => AudioSystem.Install(engine, audio)))
            result = run.Play(InputScript.Load(HeardRun.Shipped.SolutionPath(1)));

        Assert.Equal(RunOutcome.Won, result.Outcome);
        Assert.Equal(0, speaker.Pumps);
        Assert.Equal(0, audio.Mixer.FramesRendered);
        Assert.False(audio.Mixer.HasSound("tap"));
        Assert.Empty(log.Messages(LogLevel.Error));
    }
}
