using NAudio.Wave;
using Ropeway.Platform.Logging;

namespace Ropeway.Platform.Audio;

/// <summary>
/// Writes the mix of a run to a 16-bit stereo WAV file, driven by game time: each frame adds
/// exactly the samples its time span holds, so the same play gives the same file on any machine.
/// </summary>
public sealed class WavFileOutput : IAudioOutput
{
    const int BlockFrames = 1024;

    readonly string _path;
    readonly WaveFileWriter? _writer;
    readonly float[] _block = new float[BlockFrames * AudioFormat.Channels];
    readonly short[] _pcm = new short[BlockFrames * AudioFormat.Channels];
    double _time;
    long _written;

    /// <summary>Opens (creates or replaces) the file; its folder is made when missing.</summary>
    public WavFileOutput(string path)
    {
        _path = Path.GetFullPath(path);
        try
        {
            var folder = Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            _writer = new WaveFileWriter(_path, new WaveFormat(AudioFormat.SampleRate, 16, AudioFormat.Channels));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"[Audio] Cannot write {_path}: {ex.Message}; the run goes on without it");
        }
    }

    public bool IsAvailable => _writer != null;

    public bool IsLive => false;

    public string FilePath => _path;

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => (double)_written / AudioFormat.SampleRate;

    public void Pump(Mixer mixer, float dt)
    {
        if (_writer == null || !(dt > 0f))
            return;
        // Counted from the sum of game time, not frame by frame, so no fraction of a sample is lost.
        _time += dt;
        long due = (long)Math.Round(_time * AudioFormat.SampleRate) - _written;
        while (due > 0)
        {
            int frames = (int)Math.Min(due, BlockFrames);
            var block = _block.AsSpan(0, frames * AudioFormat.Channels);
            mixer.Render(block);
            for (int i = 0; i < block.Length; i++)
                _pcm[i] = (short)MathF.Round(block[i] * short.MaxValue);
            try
            {
                _writer.WriteSamples(_pcm, 0, block.Length);
            }
            catch (IOException ex)
            {
                Log.Error($"[Audio] Writing {_path} failed: {ex.Message}");
                return;
            }

            _written += frames;
            due -= frames;
        }
    }

    public void Dispose()
    {
        if (_writer == null)
            return;
        try
        {
            _writer.Dispose();
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[Audio] Wrote {Seconds:0.00} s of sound to {_path}"));
        }
        catch (IOException ex)
        {
            Log.Error($"[Audio] Finishing {_path} failed: {ex.Message}");
        }
    }
}
