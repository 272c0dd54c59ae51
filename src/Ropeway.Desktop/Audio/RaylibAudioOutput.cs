using Raylib_cs;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Logging;

namespace Ropeway.Desktop.Audio;

/// <summary>
/// The speaker: one raylib audio stream that the game's mixer keeps topped up from the frame
/// loop. Everything, effects and music, goes through the mixer, so the window plays exactly what
/// a run's --audio-out file holds, under the same limiter. Without an audio device it says so
/// once and takes nothing.
/// </summary>
public sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    /// <summary>Frames per stream buffer: about 23 ms, and raylib keeps two, so a slow frame does not run it dry.</summary>
    public const int BufferFrames = 1024;

    // A frame that stalls long enough for both halves to empty is refilled, not replayed.
    const int MaxRefillsPerPump = 4;

    readonly float[] _block = new float[BufferFrames * AudioFormat.Channels];
    AudioStream _stream;
    bool _open;
    bool _playing;
    long _frames;

    RaylibAudioOutput()
    {
    }

    /// <summary>Opens the default device; with none, returns an output that is not available.</summary>
    public static RaylibAudioOutput Open()
    {
        var output = new RaylibAudioOutput();
        if (!SoundDeviceProbe.MayHaveDevice())
        {
            Log.Warning("[Audio] No audio device: the game runs silent");
            return output;
        }

        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Warning("[Audio] No audio device: the game runs silent");
                return output;
            }

            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            output._stream = Raylib.LoadAudioStream(AudioFormat.SampleRate, 32, AudioFormat.Channels);
            if (!Raylib.IsAudioStreamValid(output._stream))
            {
                Log.Warning("[Audio] The audio device gave no stream: the game runs silent");
                Raylib.CloseAudioDevice();
                return output;
            }

            output._open = true;
            Log.Info($"[Audio] Playing at {AudioFormat.SampleRate} Hz in stereo, {BufferFrames} frames a buffer");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning("[Audio] raylib's audio cannot be loaded (" + ex.Message + "): the game runs silent");
        }

        return output;
    }

    public bool IsAvailable => _open;

    public bool IsLive => true;

    public void Pump(Mixer mixer, float dt)
    {
        if (!_open)
            return;
        for (int i = 0; i < MaxRefillsPerPump && Raylib.IsAudioStreamProcessed(_stream); i++)
        {
            mixer.Render(_block);
            fixed (float* samples = _block)
                Raylib.UpdateAudioStream(_stream, samples, BufferFrames);
            _frames += BufferFrames;
        }

        if (!_playing)
        {
            Raylib.PlayAudioStream(_stream);
            _playing = true;
        }
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[Audio] Closed after {(double)_frames / AudioFormat.SampleRate:0.0} s of sound"));
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Raylib.CloseAudioDevice();
    }
}
