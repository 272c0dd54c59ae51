using BenchmarkDotNet.Attributes;
using Ropeway.Game.Audio;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Resources;

namespace Ropeway.Benchmarks;

/// <summary>
/// What the sound costs the machine: one second of the mix (44 100 stereo frames, in the blocks
/// the speaker's stream asks for) with the music playing and a number of effects ringing.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    const int Block = 1024;

    readonly float[] _block = new float[Block * AudioFormat.Channels];
    Mixer _mixer = null!;
    SoundLibrary _library = null!;

    /// <summary>Effects ringing all through the second, on top of the music.</summary>
    [Params(0, 8, 24)]
    public int Voices;

    [GlobalSetup]
    public void Setup()
    {
        var content = new ContentStore(ContentStore.DefaultRoot);
        _library = SoundLibrary.Load(content);
        _mixer = new Mixer();
        foreach (var (name, samples) in _library.Sounds)
            _mixer.AddSound(name, samples);
        foreach (var (name, samples) in _library.Music)
            _mixer.AddMusic(name, samples);
        _mixer.PlayMusic("play", 0.01f);
        _mixer.Render(_block);
    }

    [Benchmark(Description = "one second of the mix")]
    public long OneSecond()
    {
        int frames = 0;
        int started = 0;
        while (frames < AudioFormat.SampleRate)
        {
            // Keep the asked number of sounds ringing: the shortest effects end within a block or two.
            while (_mixer.ActiveVoices < Voices)
                _mixer.Play(_library.Sounds[started++ % _library.Sounds.Count].Name, 0.8f, 0f);
            _mixer.Render(_block);
            frames += Block;
        }

        return _mixer.FramesRendered;
    }
}

/// <summary>The one-off making of every shipped sound and loop, as a game start pays it (off the window's thread).</summary>
[MemoryDiagnoser]
public class SoundMakingBenchmarks
{
    SoundBook _book = null!;

    [GlobalSetup]
    public void Setup() => _book = new ContentStore(ContentStore.DefaultRoot).LoadRecord<SoundBook>(SoundLibrary.Resource);

    [Benchmark(Description = "making every shipped sound")]
    public int MakeAll() => SoundLibrary.Make(_book, "sounds.json").Sounds.Count;
}
