namespace Ropeway.Platform.Audio;

/// <summary>Where a mix goes: a device's stream, a file. It takes the frames it needs from the mixer when time moves on.</summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>False when the output cannot take sound (no device); the mixer is then never asked for any.</summary>
    bool IsAvailable { get; }

    /// <summary>True for a device that plays as time passes; false for a file written in game time.</summary>
    bool IsLive { get; }

    /// <summary>Game time moved on by <paramref name="dt"/>: render what this output needs now.</summary>
    void Pump(Mixer mixer, float dt);
}

/// <summary>The audio service of a game that is heard: our mixer, feeding one output.</summary>
public sealed class MixerAudio : IAudioService, IDisposable
{
    readonly IAudioOutput _output;

    public MixerAudio(IAudioOutput output) => _output = output ?? throw new ArgumentNullException(nameof(output));

    public Mixer Mixer { get; } = new();

    public bool IsAvailable => _output.IsAvailable;

    public bool IsLive => _output.IsLive;

    public bool EffectsOn
    {
        get => Mixer.EffectsOn;
        set => Mixer.EffectsOn = value;
    }

    public bool MusicOn
    {
        get => Mixer.MusicOn;
        set => Mixer.MusicOn = value;
    }

    public void AddSound(string name, float[] samples) => Mixer.AddSound(name, samples);

    public void AddMusic(string name, float[] stereoSamples) => Mixer.AddMusic(name, stereoSamples);

    public void PlaySound(string name, float volume = 1f, float pan = 0f) => Mixer.Play(name, volume, pan);

    public void PlayMusic(string name, float fadeSeconds) => Mixer.PlayMusic(name, fadeSeconds);

    public void StopMusic(float fadeSeconds) => Mixer.StopMusic(fadeSeconds);

    public void DuckMusic(bool ducked) => Mixer.Ducked = ducked;

    public void PauseMusic(bool paused) => Mixer.MusicPaused = paused;

    public void Advance(float dt)
    {
        if (_output.IsAvailable)
            _output.Pump(Mixer, dt);
    }

    public void Dispose() => _output.Dispose();
}
