using Ropeway.Platform.Services;

namespace Ropeway.Platform.Audio;

/// <summary>Moves the engine's audio service on with game time, once per frame after everything that may start a sound.</summary>
public sealed class AudioSystem : IFrameSystem
{
    readonly IAudioService _audio;

    AudioSystem(IAudioService audio) => _audio = audio;

    /// <summary>Registers <paramref name="audio"/> as the engine's audio service and keeps it in step with the frames.</summary>
    public static void Install(Engine engine, IAudioService audio)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(audio);
        var old = engine.GetSystem<AudioSystem>();
        if (old != null)
            engine.RemoveSystem(FramePhase.Audio, old);
        engine.Services.Set(audio);
        engine.AddSystem(FramePhase.Audio, new AudioSystem(audio));
    }

    /// <summary>The engine's audio service, installed before the game started.</summary>
    public static IAudioService Of(Engine engine) => engine.Services.Require<IAudioService>();

    public void Run(float dt) => _audio.Advance(dt);
}
