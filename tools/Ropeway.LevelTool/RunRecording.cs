using Ropeway.Platform;
using Ropeway.Platform.Audio;

namespace Ropeway.LevelTool;

/// <summary>
/// What a replay sounds like, mixed into a WAV file in game time. The run is given a moment
/// after its end so the closing jingle is heard whole.
/// </summary>
public sealed class RunRecording : IDisposable
{
    /// <summary>Frames played on after the run ends: the longest closing sound and a breath.</summary>
    public const int TailFrames = 150;

    readonly MixerAudio _audio;

    public RunRecording(string wavPath) => _audio = new MixerAudio(new WavFileOutput(wavPath));

    public MixerAudio Audio => _audio;

    public void Install(Engine engine) => AudioSystem.Install(engine, _audio);

    public void Finish(LevelRun run)
    {
        for (int i = 0; i < TailFrames; i++)
            run.Step(null);
    }

    public void Dispose() => _audio.Dispose();
}
