namespace Ropeway.Platform.Audio;

/// <summary>
/// Keeps every request the game makes, in order, for tests to read ("sound tap", "music play",
/// "duck on" …), and passes each on to an inner service when given one.
/// </summary>
public sealed class RecordingAudio : IAudioService
{
    readonly IAudioService? _inner;
    readonly List<string> _heard = [];
    readonly List<(string Name, float Volume, float Pan)> _played = [];
    readonly HashSet<string> _sounds = new(StringComparer.Ordinal);
    bool _effectsOn = true, _musicOn = true;

    public RecordingAudio(IAudioService? inner = null) => _inner = inner;

    /// <summary>The requests so far: "sound NAME", "music NAME", "music stop", "duck on|off", "pause on|off".</summary>
    public IReadOnlyList<string> Heard => _heard;

    /// <summary>Just the names of the sounds started, in order.</summary>
    public List<string> Sounds()
    {
        var names = new List<string>();
        foreach (var h in _heard)
        {
            if (h.StartsWith("sound ", StringComparison.Ordinal))
                names.Add(h[6..]);
        }

        return names;
    }

    /// <summary>Every sound started, with the volume and pan it was asked for.</summary>
    public IReadOnlyList<(string Name, float Volume, float Pan)> Played => _played;

    /// <summary>Names added with <see cref="AddSound"/>.</summary>
    public IReadOnlySet<string> Known => _sounds;

    public bool IsLive => false;

    public bool IsAvailable => true;

    public bool EffectsOn
    {
        get => _effectsOn;
        set
        {
            _effectsOn = value;
            if (_inner != null)
                _inner.EffectsOn = value;
        }
    }

    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            _musicOn = value;
            if (_inner != null)
                _inner.MusicOn = value;
        }
    }

    public void Clear()
    {
        _heard.Clear();
        _played.Clear();
    }

    public void AddSound(string name, float[] samples)
    {
        _sounds.Add(name);
        _inner?.AddSound(name, samples);
    }

    public void AddMusic(string name, float[] stereoSamples) => _inner?.AddMusic(name, stereoSamples);

    public void PlaySound(string name, float volume = 1f, float pan = 0f)
    {
        // Effects that are off make no sound, so none is heard here either.
        if (_effectsOn)
        {
            _heard.Add("sound " + name);
            _played.Add((name, volume, pan));
        }

        _inner?.PlaySound(name, volume, pan);
    }

    public void PlayMusic(string name, float fadeSeconds)
    {
        _heard.Add("music " + name);
        _inner?.PlayMusic(name, fadeSeconds);
    }

    public void StopMusic(float fadeSeconds)
    {
        _heard.Add("music stop");
        _inner?.StopMusic(fadeSeconds);
    }

    public void DuckMusic(bool ducked)
    {
        _heard.Add(ducked ? "duck on" : "duck off");
        _inner?.DuckMusic(ducked);
    }

    public void PauseMusic(bool paused)
    {
        _heard.Add(paused ? "pause on" : "pause off");
        _inner?.PauseMusic(paused);
    }

    public void Advance(float dt) => _inner?.Advance(dt);
}
