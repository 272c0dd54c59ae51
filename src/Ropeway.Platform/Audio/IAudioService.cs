namespace Ropeway.Platform.Audio;

/// <summary>
/// What the game hears through: named effects started with a volume and a pan, and looping
/// music that crossfades, ducks and pauses. The game only asks; whether anything reaches a
/// speaker, a file or a test's list is the backend's business. No call throws.
/// </summary>
public interface IAudioService
{
    /// <summary>
    /// False when nothing will ever be heard (no device, or no backend at all): the game may then
    /// skip making the sounds. Calls are still accepted.
    /// </summary>
    bool IsAvailable { get; }

    /// <summary>
    /// True when sound goes out in real time (a speaker): the game may then make its sounds in
    /// the background and have them a moment late. A file or a test's list wants them from the
    /// first frame, so that a run sounds the same every time.
    /// </summary>
    bool IsLive { get; }

    /// <summary>Makes a sound playable under <paramref name="name"/>: mono samples at <see cref="AudioFormat.SampleRate"/>.</summary>
    void AddSound(string name, float[] samples);

    /// <summary>Makes a music loop playable: interleaved stereo samples at <see cref="AudioFormat.SampleRate"/>.</summary>
    void AddMusic(string name, float[] stereoSamples);

    /// <summary>Starts a sound once. Volume 0..1; pan -1 (left) .. 1 (right). An unknown name plays nothing.</summary>
    void PlaySound(string name, float volume = 1f, float pan = 0f);

    /// <summary>Crossfades to the named loop over <paramref name="fadeSeconds"/>; asking for the loop that plays changes nothing.</summary>
    void PlayMusic(string name, float fadeSeconds);

    void StopMusic(float fadeSeconds);

    /// <summary>Lowers the music under something that matters more (a popup), or brings it back.</summary>
    void DuckMusic(bool ducked);

    /// <summary>Holds the music where it is (the window lost focus), or lets it go on.</summary>
    void PauseMusic(bool paused);

    bool EffectsOn { get; set; }

    bool MusicOn { get; set; }

    /// <summary>Game time moved on by <paramref name="dt"/> seconds; called once per frame, last in the frame.</summary>
    void Advance(float dt);
}

public static class AudioFormat
{
    public const int SampleRate = 44100;

    public const int Channels = 2;
}
