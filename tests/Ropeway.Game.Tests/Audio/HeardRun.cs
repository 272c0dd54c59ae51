using System.Numerics;
using NAudio.Wave;
using Ropeway.Game.Audio;
using Ropeway.Game.Flow;
using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Input;

namespace Ropeway.Game.Tests.Audio;

/// <summary>
/// One level played headless as a replay with --audio-out plays it: the mix written to a WAV in
/// game time, every request to the audio service kept, and the game time of each moment of play.
/// </summary>
sealed class HeardRun : IDisposable
{
    /// <summary>The plain first levels (a straight road, spikes under a rock) with the shipped rest: the moments these tests hear and watch happen there.</summary>
    public static readonly LevelFiles Shipped = new(FirstLevels.ContentRoot);

    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-heard-" + Guid.NewGuid().ToString("N"));
    readonly Dictionary<string, List<double>> _moments = [];
    float[]? _samples;

    public HeardRun(int level, InputScript script, bool music = true, bool effects = true)
    {
        Directory.CreateDirectory(_folder);
        WavPath = Path.Combine(_folder, "run.wav");
        var mix = new MixerAudio(new WavFileOutput(WavPath));
        Heard = new RecordingAudio(mix);
        using (mix)
        {
            using var run = new LevelRun(level, Shipped.ContentRoot, engine =>
            {
                engine.Settings.SetInt(SoundManager.MusicKey, music ? 1 : 0);
                engine.Settings.SetInt(SoundManager.EffectsKey, effects ? 1 : 0);
                AudioSystem.Install(engine, Heard);
            });
            var events = GameEvents.For(run.Engine);
            // A sound asked for in a frame starts at the beginning of the stretch that frame writes.
            void Mark(string what) => Moment(what).Add(run.Engine.Clock.Time - LevelRun.Dt);
            events.RopeGrabbed += _ => Mark("grab");
            events.RopeSnapped += _ => Mark("snap");
            events.PersonDeparted += _ => Mark("depart");
            events.PersonArrived += (_, _, _) => Mark("arrive");
            events.PersonDied += (_, _) => Mark("die");
            events.LevelEnded += _ => Mark("end");
            Result = run.Play(script);
            for (int i = 0; i < RunRecording.TailFrames; i++)
                run.Step(null);
            Seconds = run.Engine.Clock.Time;
        }
    }

    public RecordingAudio Heard { get; }

    public string WavPath { get; }

    public RunResult Result { get; }

    /// <summary>Game time at the end of the run.</summary>
    public double Seconds { get; }

    public List<double> Moment(string what)
    {
        if (!_moments.TryGetValue(what, out var list))
            _moments[what] = list = [];
        return list;
    }

    /// <summary>The file's samples, left and right interleaved, from -1 to 1.</summary>
    public float[] Samples
    {
        get
        {
            if (_samples != null)
                return _samples;
            using var reader = new WaveFileReader(WavPath);
            var provider = reader.ToSampleProvider();
            var all = new float[reader.SampleCount * reader.WaveFormat.Channels];
            int read = provider.Read(all, 0, all.Length);
            return _samples = all[..read];
        }
    }

    /// <summary>Root mean square of both channels from <paramref name="start"/> for <paramref name="length"/> seconds.</summary>
    public double Rms(double start, double length)
    {
        var samples = Samples;
        int from = Math.Max(0, (int)(start * AudioFormat.SampleRate) * 2);
        int to = Math.Min(samples.Length, (int)((start + length) * AudioFormat.SampleRate) * 2);
        if (to <= from)
            return 0;
        double sum = 0;
        for (int i = from; i < to; i++)
            sum += samples[i] * (double)samples[i];
        return Math.Sqrt(sum / (to - from));
    }

    /// <summary>Level 6's rope hung under the rock, through the spikes: the first person dies on a blade.</summary>
    public static InputScript BladeDeath()
    {
        var under = new Vector2[] { new(-1.5f, -3.4f), new(1.5f, -3.4f), new(5.7f, -1.1f) };
        using var probe = new LevelRun(6, Shipped.ContentRoot);
        probe.Step(null);
        return InputScript.Parse(new ScriptBuilder(LevelGeometry.Read(probe)).Build(under, new SendPlan(0, 5, 0)));
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }
}
