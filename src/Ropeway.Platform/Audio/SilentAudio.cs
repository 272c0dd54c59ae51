namespace Ropeway.Platform.Audio;

/// <summary>The backend of a game nobody listens to: headless runs, searches, machines without a device.</summary>
public sealed class SilentAudio : IAudioService
{
    public bool IsLive => false;

    public bool IsAvailable => false;

    public bool EffectsOn { get; set; } = true;

    public bool MusicOn { get; set; } = true;

    public void AddSound(string name, float[] samples) { }

    public void AddMusic(string name, float[] stereoSamples) { }

    public void PlaySound(string name, float volume = 1f, float pan = 0f) { }

    public void PlayMusic(string name, float fadeSeconds) { }

    public void StopMusic(float fadeSeconds) { }

    public void DuckMusic(bool ducked) { }

    public void PauseMusic(bool paused) { }

    public void Advance(float dt) { }
}
