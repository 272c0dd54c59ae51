/*
 * Checks audio that is written to a WAV file at the pace of the game's own time steps. Write plays
 * a fixed run through a MixerAudio on top of a WavFileOutput, calling Advance once per frame, and
 * returns the path of the finished file. The tests then read that file back for format, length and
 * content, and Dispose removes the folder afterwards.
 */
using NAudio.Wave;
using Ropeway.Platform.Audio;

namespace Ropeway.Platform.Tests.Audio;

/// <summary>A run written to a file in game time: as long as the run, and the same bytes every time.</summary>
public sealed class WavFileOutputTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test case, so each case gets a folder of its own.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-wav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    string Write(string name, int frames, float dt)
    {
        // Neither the folder nor "sub" exists on the first call, so the output has to create them.
        var path = Path.Combine(_folder, "sub", name);
        // Disposed when Write returns, which is what lets the callers open the finished file.
        using var audio = new MixerAudio(new WavFileOutput(path));
        var tone = new float[AudioFormat.SampleRate / 4];
        for (int i = 0; i < tone.Length; i++)
            tone[i] = 0.5f * MathF.Sin(i * 0.05f) * (1f - i / (float)tone.Length);
        audio.AddSound("tone", tone);
        for (int f = 0; f < frames; f++)
        {
            // Starts the tone on frames 0, 20, 40 and so on, alternating between left and right.
            if (f % 20 == 0)
                audio.PlaySound("tone", 1f, (f % 40 == 0) ? -0.5f : 0.5f);
            audio.Advance(dt);
        }

        return path;
    }

    [Theory]
    [InlineData(60, 1f / 60f, 44100)]
    [InlineData(7, 1f / 60f, 5145)]
    // Frames that hold a fraction of a sample each lose none over the run.
    [InlineData(1000, 1f / 144f, 306250)]
    public void The_file_holds_exactly_the_samples_of_the_game_time_played(int frames, float dt, int expected)
    {
        var path = Write("run.wav", frames, dt);

        using var reader = new WaveFileReader(path);
        Assert.Equal(AudioFormat.SampleRate, reader.WaveFormat.SampleRate);
        Assert.Equal(2, reader.WaveFormat.Channels);
        Assert.Equal(16, reader.WaveFormat.BitsPerSample);
        // At 1/144 s a frame is worth 306.25 samples; dropping the quarter each time would lose
        // 250 over 1000 frames, far outside this margin of one.
        Assert.InRange(reader.SampleCount, expected - 1, expected + 1);
    }

    [Fact]
    public void The_same_run_writes_the_same_bytes()
    {
        var a = File.ReadAllBytes(Write("a.wav", 120, 1f / 60f));
        var b = File.ReadAllBytes(Write("b.wav", 120, 1f / 60f));

        Assert.Equal(a, b);
        // Two silent files would be equal as well, so some byte after the first 44 must be
        // nonzero.
        Assert.Contains(a.Skip(44), x => x != 0);
    }

    [Fact]
    public void A_file_that_cannot_be_written_leaves_the_run_silent_without_throwing()
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file stands where the output needs a folder, so the path cannot be created.
        var blocked = Path.Combine(_folder, "file");
        File.WriteAllText(blocked, "in the way");
        using var log = new Logging.LogCapture();

        using var audio = new MixerAudio(new WavFileOutput(Path.Combine(blocked, "run.wav")));
        audio.PlaySound("anything");
        audio.Advance(1f / 60f);

        Assert.False(audio.IsAvailable);
        Assert.Contains(log.Messages(Logging.LogLevel.Error), m => m.StartsWith("[Audio] Cannot write", StringComparison.Ordinal));
    }
}
