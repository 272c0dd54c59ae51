namespace Ropeway.Platform.Audio;

/// <summary>
/// Mixes the playing sounds and the music into interleaved stereo at <see cref="AudioFormat.SampleRate"/>.
/// One mixer serves the speaker and the offline file alike, so a run written to a WAV is what a
/// player hears. Fixed voices and no allocation once the sounds are added; every gain change
/// is a short ramp so nothing clicks, and a limiter keeps the sum inside full scale.
/// </summary>
public sealed class Mixer
{
    /// <summary>Sounds that may ring at once; a new one past this takes the place of the oldest.</summary>
    public const int VoiceCount = 24;

    /// <summary>Music level under a ducking popup.</summary>
    public const float DuckedGain = 0.3f;

    /// <summary>
    /// The level of the whole mix. The shipped sounds are made with headroom (none passes 0.9);
    /// at this gain a play peaks near -6 dBFS, and only a pile of sounds reaches the limiter.
    /// </summary>
    public const float MasterGain = 1.25f;

    /// <summary>The loudest sample the limiter lets out.</summary>
    public const float Ceiling = 0.95f;

    const float SwitchSeconds = 0.03f;
    const float DuckSeconds = 0.35f;
    const float PauseSeconds = 0.06f;
    const float LimiterReleaseSeconds = 0.12f;

    struct Voice
    {
        public int Clip;
        public int Position;
        public float Left, Right;
        public long Started;
        public bool Active;
    }

    struct Deck
    {
        public int Track;
        public int Frame;
        public float Gain, Target, Step;
    }

    readonly List<float[]> _clips = [];
    readonly Dictionary<string, int> _clipIds = new(StringComparer.Ordinal);
    readonly List<float[]> _tracks = [];
    readonly Dictionary<string, int> _trackIds = new(StringComparer.Ordinal);
    readonly Voice[] _voices = new Voice[VoiceCount];
    readonly Deck[] _decks = [new() { Track = -1 }, new() { Track = -1 }];
    int _front;
    long _started;

    float _effects = 1f, _effectsTarget = 1f;
    float _music = 1f, _musicTarget = 1f;
    float _duck = 1f, _duckTarget = 1f;
    float _pause = 1f, _pauseTarget = 1f;
    float _limit = 1f;
    readonly float _limitRecover;
    bool _rendered;

    public Mixer() => _limitRecover = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * AudioFormat.SampleRate));

    /// <summary>Sounds ringing now.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in _voices.AsSpan())
                n += v.Active ? 1 : 0;
            return n;
        }
    }

    /// <summary>Frames (sample pairs) rendered so far.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>The loop heard loudest now, or null.</summary>
    public string? CurrentMusic
    {
        get
        {
            var deck = _decks[_front];
            if (deck.Track < 0 || deck.Target <= 0f)
                return null;
            foreach (var pair in _trackIds)
            {
                if (pair.Value == deck.Track)
                    return pair.Key;
            }

            return null;
        }
    }

    public bool HasSound(string name) => _clipIds.ContainsKey(name);

    public void AddSound(string name, float[] samples) => Add(_clips, _clipIds, name, samples);

    public void AddMusic(string name, float[] stereoSamples)
    {
        if (stereoSamples.Length < 2 || stereoSamples.Length % 2 != 0)
            throw new ArgumentException($"music '{name}' needs whole stereo frames, got {stereoSamples.Length} samples", nameof(stereoSamples));
        Add(_tracks, _trackIds, name, stereoSamples);
    }

    static void Add(List<float[]> list, Dictionary<string, int> ids, string name, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (ids.TryGetValue(name, out int id))
        {
            list[id] = samples;
            return;
        }

        ids[name] = list.Count;
        list.Add(samples);
    }

    public bool EffectsOn
    {
        get => _effectsTarget > 0f;
        set => Set(ref _effects, ref _effectsTarget, value ? 1f : 0f);
    }

    public bool MusicOn
    {
        get => _musicTarget > 0f;
        set => Set(ref _music, ref _musicTarget, value ? 1f : 0f);
    }

    public bool Ducked
    {
        get => _duckTarget < 1f;
        set => Set(ref _duck, ref _duckTarget, value ? DuckedGain : 1f);
    }

    public bool MusicPaused
    {
        get => _pauseTarget < 1f;
        set => Set(ref _pause, ref _pauseTarget, value ? 0f : 1f);
    }

    // Before the first sample a setting simply holds; afterwards it glides.
    void Set(ref float current, ref float target, float value)
    {
        target = value;
        if (!_rendered)
            current = value;
    }

    /// <summary>Starts a sound; false when the name is unknown or effects are off (nothing starts).</summary>
    public bool Play(string name, float volume, float pan)
    {
        if (!_clipIds.TryGetValue(name, out int clip) || _effectsTarget <= 0f)
            return false;
        volume = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);
        pan = Math.Clamp(float.IsFinite(pan) ? pan : 0f, -1f, 1f);
        // Equal power: a sound moving across keeps its loudness.
        float angle = (pan + 1f) * MathF.PI / 4f;
        int slot = 0;
        long oldest = long.MaxValue;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (!_voices[i].Active)
            {
                slot = i;
                break;
            }

            if (_voices[i].Started < oldest)
            {
                oldest = _voices[i].Started;
                slot = i;
            }
        }

        _voices[slot] = new Voice
        {
            Clip = clip,
            Position = 0,
            Left = volume * MathF.Cos(angle),
            Right = volume * MathF.Sin(angle),
            Started = ++_started,
            Active = true,
        };
        return true;
    }

    /// <summary>Fades the front loop out and <paramref name="name"/> in from its start; the same loop again changes nothing.</summary>
    public void PlayMusic(string name, float fadeSeconds)
    {
        if (!_trackIds.TryGetValue(name, out int track))
            return;
        ref var front = ref _decks[_front];
        if (front.Track == track && front.Target > 0f)
            return;
        int steps = Steps(fadeSeconds);
        FadeTo(ref front, 0f, steps);
        _front = 1 - _front;
        ref var next = ref _decks[_front];
        if (next.Track != track || next.Gain <= 0f)
        {
            next.Track = track;
            next.Frame = 0;
            next.Gain = 0f;
        }

        FadeTo(ref next, 1f, steps);
    }

    public void StopMusic(float fadeSeconds)
    {
        int steps = Steps(fadeSeconds);
        FadeTo(ref _decks[0], 0f, steps);
        FadeTo(ref _decks[1], 0f, steps);
    }

    static int Steps(float seconds) => Math.Max(1, (int)(Math.Max(0f, float.IsFinite(seconds) ? seconds : 0f) * AudioFormat.SampleRate));

    static void FadeTo(ref Deck deck, float target, int steps)
    {
        deck.Target = target;
        deck.Step = MathF.Abs(target - deck.Gain) / steps;
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right …) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0)
            throw new ArgumentException("stereo output needs an even length", nameof(stereo));
        _rendered = true;
        stereo.Clear();
        int frames = stereo.Length / 2;
        MixVoices(stereo, frames);
        MixMusic(stereo, frames);
        Limit(stereo, frames);
        FramesRendered += frames;
    }

    void MixVoices(Span<float> stereo, int frames)
    {
        float step = 1f / (SwitchSeconds * AudioFormat.SampleRate);
        for (int v = 0; v < _voices.Length; v++)
        {
            ref var voice = ref _voices[v];
            if (!voice.Active)
                continue;
            var clip = _clips[voice.Clip];
            int n = Math.Min(frames, clip.Length - voice.Position);
            var source = clip.AsSpan(voice.Position, n);
            float g = _effects;
            if (g == _effectsTarget)
            {
                // Most of the time nothing glides: one gain for the whole block.
                float left = voice.Left * g, right = voice.Right * g;
                for (int i = 0; i < source.Length; i++)
                {
                    stereo[2 * i] += source[i] * left;
                    stereo[2 * i + 1] += source[i] * right;
                }
            }
            else
            {
                for (int i = 0; i < source.Length; i++)
                {
                    g = Toward(g, _effectsTarget, step);
                    float s = source[i] * g;
                    stereo[2 * i] += s * voice.Left;
                    stereo[2 * i + 1] += s * voice.Right;
                }
            }

            voice.Position += n;
            if (voice.Position >= clip.Length)
                voice.Active = false;
        }

        _effects = Advance(_effects, _effectsTarget, step, frames);
    }

    void MixMusic(Span<float> stereo, int frames)
    {
        float switchStep = 1f / (SwitchSeconds * AudioFormat.SampleRate);
        float duckStep = (1f - DuckedGain) / (DuckSeconds * AudioFormat.SampleRate);
        float pauseStep = 1f / (PauseSeconds * AudioFormat.SampleRate);
        for (int d = 0; d < _decks.Length; d++)
        {
            ref var deck = ref _decks[d];
            if (deck.Track < 0)
                continue;
            if (deck.Gain <= 0f && deck.Target <= 0f)
            {
                deck.Track = -1;
                continue;
            }

            var track = _tracks[deck.Track];
            int length = track.Length / 2;
            float gain = deck.Gain, music = _music, duck = _duck, pause = _pause;
            int frame = deck.Frame;
            if (gain == deck.Target && music == _musicTarget && duck == _duckTarget && pause == _pauseTarget && pause > 0f)
            {
                float g = gain * music * duck * pause;
                for (int i = 0; i < frames; i++)
                {
                    stereo[2 * i] += track[2 * frame] * g;
                    stereo[2 * i + 1] += track[2 * frame + 1] * g;
                    if (++frame == length)
                        frame = 0;
                }

                deck.Frame = frame;
                continue;
            }

            for (int i = 0; i < frames; i++)
            {
                gain = Toward(gain, deck.Target, deck.Step);
                music = Toward(music, _musicTarget, switchStep);
                duck = Toward(duck, _duckTarget, duckStep);
                pause = Toward(pause, _pauseTarget, pauseStep);
                // Held still while paused: the tune goes on from where it stopped.
                if (pause <= 0f)
                    break;
                float g = gain * music * duck * pause;
                stereo[2 * i] += track[2 * frame] * g;
                stereo[2 * i + 1] += track[2 * frame + 1] * g;
                if (++frame == length)
                    frame = 0;
            }

            deck.Frame = frame;
            deck.Gain = Advance(deck.Gain, deck.Target, deck.Step, frames);
        }

        _music = Advance(_music, _musicTarget, switchStep, frames);
        _duck = Advance(_duck, _duckTarget, duckStep, frames);
        _pause = Advance(_pause, _pauseTarget, pauseStep, frames);
    }

    void Limit(Span<float> stereo, int frames)
    {
        float limit = _limit;
        for (int i = 0; i < frames; i++)
        {
            float l = stereo[2 * i] * MasterGain, r = stereo[2 * i + 1] * MasterGain;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // Down at once when a peak would pass the ceiling, back up gently.
            if (peak * limit > Ceiling)
                limit = Ceiling / peak;
            else
                limit += (1f - limit) * _limitRecover;
            stereo[2 * i] = Math.Clamp(l * limit, -Ceiling, Ceiling);
            stereo[2 * i + 1] = Math.Clamp(r * limit, -Ceiling, Ceiling);
        }

        _limit = limit;
    }

    static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    static float Advance(float value, float target, float step, int frames) =>
        value < target ? MathF.Min(target, value + step * frames) : MathF.Max(target, value - step * frames);
}
