/*
 * Tests sound at three levels: the probe that decides whether a device is worth opening,
 * MixerAudio on top of the real output, and the whole program run as a child process. The process
 * tests judge a run by its exit code, its "[Audio]" lines and the sound file it writes. What a
 * machine offers varies, so tests that need a window, a device or the lack of one return early
 * with a note where they can't apply. Files go under a temporary folder that Dispose removes.
 */
using NAudio.Wave;
using Ropeway.Desktop.Audio;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Logging;
using Xunit.Abstractions;

namespace Ropeway.Desktop.Tests;

/// <summary>The shell's sound: a machine without a device plays on in silence, and a headless run can be listened to afterwards.</summary>
[Collection(WindowCollection.Name)]
public sealed class AudioShellTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own. Only the
    /// path is made here; tests create what they need.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-audio-shell-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData(true, null, null, true)]
    [InlineData(false, null, "/run/user/1000", false)]
    [InlineData(false, "tcp:localhost", null, true)]
    [InlineData(false, "", "", false)]
    public void A_device_is_worth_looking_for_with_sound_cards_or_a_sound_server(bool cards, string? pulseServer, string? runtime, bool expected)
    {
        // The probe takes the runtime folder before the sound server, the reverse of the order in
        // the rows above. Both are strings, so a swap would still compile.
        Assert.Equal(expected, SoundDeviceProbe.MayHaveDevice(cards, runtime, pulseServer));
    }

    [Fact]
    public void A_sound_server_socket_in_the_runtime_folder_is_worth_a_try()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "pulse"));
        // An empty pulse folder is not enough; the answer turns only once an entry called "native"
        // exists in it. An ordinary file stands for the socket here.
        Assert.False(SoundDeviceProbe.MayHaveDevice(false, _folder, null));

        File.WriteAllText(Path.Combine(_folder, "pulse", "native"), "");

        Assert.True(SoundDeviceProbe.MayHaveDevice(false, _folder, null));
    }

    [Fact]
    public void Without_a_device_the_output_says_so_once_and_the_service_takes_every_call()
    {
        // Created before the output is opened, so that a line logged during opening is captured as
        // well.
        using var log = new LogCapture();
        using var audio = new MixerAudio(RaylibAudioOutput.Open());
        if (audio.IsAvailable)
        {
            output.WriteLine("This machine has a sound device; the silent path is not the one taken.");
            return;
        }

        audio.AddSound("tap", new float[100]);
        audio.AddMusic("menu", new float[200]);
        audio.PlayMusic("menu", 1f);
        audio.PlaySound("tap", 1f, -1f);
        audio.DuckMusic(true);
        audio.PauseMusic(true);
        for (int i = 0; i < 10; i++)
            audio.Advance(1f / 60f);

        Assert.True(audio.IsLive);
        // Ten frames have been advanced with music and a sound requested, yet nothing was mixed:
        // without a device the service stays live but does no rendering.
        Assert.Equal(0, audio.Mixer.FramesRendered);
        Assert.Single(log.Entries, e => e.Message.StartsWith("[Audio]", StringComparison.Ordinal));
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void The_window_without_a_device_says_so_once_and_runs()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        using var program = DesktopProgram.Start(window: true, "--level", "1", "--frames", "60", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(60)) == 0, program.Transcript);
        var all = program.Stdout + program.Stderr;
        int said = all.Split('\n').Count(l => l.Contains("[Audio]", StringComparison.Ordinal));
        Assert.True(said <= 1, program.Transcript);
        // The ALSA library prints its own complaints under this prefix, past the program's log, so
        // both streams of the process are searched.
        Assert.DoesNotContain("ALSA lib", all);
        Assert.DoesNotContain("Exception", all);
    }

    [Fact]
    public void With_a_device_the_window_keeps_the_stream_fed_and_closes_it()
    {
        if (DesktopProgram.NoWindowHere(output))
            return;
        // A sound device that takes everything and plays nothing: ALSA's null device, found
        // through a home folder of our own; the unreachable sound server makes the probe try.
        var home = Path.Combine(_folder, "home");
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), "pcm.!default {\n  type null\n}\n");
        // HOME leads ALSA to the file just written. PULSE_SERVER names a socket that does not
        // exist, but having it set is enough for the probe to say yes on a machine without sound
        // cards.
        var environment = new Dictionary<string, string> { ["HOME"] = home, ["PULSE_SERVER"] = "unix:" + Path.Combine(_folder, "no-server") };
        using var program = DesktopProgram.Start(window: true, environment, "--level", "1", "--frames", "60", "--data-dir", Path.Combine(_folder, "data"));

        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(60)) == 0, program.Transcript);
        if (program.Stdout.Contains("[Audio] No audio device", StringComparison.Ordinal))
        {
            output.WriteLine("This machine's sound library offers no null device; the stream was not opened.");
            return;
        }

        Assert.Contains("[Audio] Playing at 44100 Hz", program.Stdout);
        // Single fails on no closing line as well as on two, so the stream must be closed exactly
        // once.
        var closed = program.Stdout.Split('\n').Single(l => l.Contains("[Audio] Closed after", StringComparison.Ordinal));
        Assert.DoesNotContain("after 0.0 s", closed);
        Assert.DoesNotContain("Exception", program.Stdout + program.Stderr);
    }

    [Fact]
    public void A_headless_run_with_audio_out_writes_its_sound_as_long_as_the_run()
    {
        // Neither this folder nor its parent exists yet, so the run has to create the path itself.
        var wav = Path.Combine(_folder, "out", "run.wav");
        using var program = DesktopProgram.Start(window: false, "--headless", "--frames", "120", "--level", "1",
            "--data-dir", Path.Combine(_folder, "data"), "--audio-out", wav);

        Assert.True(program.WaitForExit(TimeSpan.FromSeconds(60)) == 0, program.Transcript);
        using var reader = new WaveFileReader(wav);
        // 120 frames at 60 a second make 2 seconds, which is the 2 here. SampleCount counts one
        // per moment, not per channel.
        Assert.Equal(AudioFormat.SampleRate * 2, reader.SampleCount);
        // This 2 is the channel count: the floats come interleaved, left and right.
        var samples = new float[reader.SampleCount * 2];
        reader.ToSampleProvider().Read(samples, 0, samples.Length);
        // The menu loop, then the play loop crossfading in: never silent once the first fade is up.
        double rms = Math.Sqrt(samples.Skip(samples.Length / 2).Average(s => (double)s * s));
        // Measured over the second half only, so the quiet start of the fade does not pull the
        // level down.
        Assert.True(rms > 0.005, $"RMS {rms}");
    }
}
