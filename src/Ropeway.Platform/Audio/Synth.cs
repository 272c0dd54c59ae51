namespace Ropeway.Platform.Audio;

/// <summary>
/// Makes the game's sounds from their patches: plain oscillators, envelopes and a one-pole
/// filter, nothing recorded. The same patch always gives the same samples (noise comes from a
/// generator seeded by the sound's name).
/// </summary>
public static class Synth
{
    const float Tau = MathF.PI * 2f;

    // The decay's curve: -60 dB by its end.
    const float DecayRate = 6.9f;

    /// <summary>A sound as mono samples at <see cref="AudioFormat.SampleRate"/>.</summary>
    public static float[] Render(SoundPatch patch)
    {
        ArgumentNullException.ThrowIfNull(patch);
        float end = 0f;
        foreach (var layer in patch.layers)
            end = MathF.Max(end, layer.End);
        var samples = new float[Math.Max(1, (int)MathF.Ceiling(end * AudioFormat.SampleRate))];
        uint seed = Seed(patch.name);
        for (int i = 0; i < patch.layers.Count; i++)
            AddTone(samples, channels: 1, loop: false, patch.layers[i], patch.gain, patch.gain, seed + (uint)i * 7919u);
        return samples;
    }

    /// <summary>A music loop as interleaved stereo; what rings past the end is folded onto the start, so it loops without a seam.</summary>
    public static float[] RenderMusic(MusicPatch tune)
    {
        ArgumentNullException.ThrowIfNull(tune);
        float beat = 60f / tune.bpm;
        float chordSeconds = beat * tune.beatsPerChord;
        int frames = Math.Max(1, (int)MathF.Round(tune.Seconds * AudioFormat.SampleRate));
        var loop = new float[frames * 2];
        uint seed = Seed(tune.name);
        int step = 0;
        for (int c = 0; c < tune.chords.Length; c++)
        {
            var chord = tune.chords[c];
            float at = c * chordSeconds;
            float padLevel = tune.padLevel * tune.gain / MathF.Sqrt(chord.Length);
            float attack = MathF.Min(1.2f, chordSeconds * 0.35f);
            foreach (int tone in chord)
            {
                // Two voices a few cents apart, one each side: a pad with some width.
                for (int side = 0; side < 2; side++)
                {
                    float cents = side == 0 ? -4f : 4f;
                    var pad = new ToneLayer
                    {
                        wave = tune.padWave, note = tune.root + tone + cents / 100f, start = at,
                        attack = attack, hold = chordSeconds - attack, decay = 1.2f, level = padLevel, lowpass = 1800f,
                    };
                    AddTone(loop, 2, loop: true, pad, side == 0 ? 0.8f : 0.35f, side == 0 ? 0.35f : 0.8f, seed);
                }
            }

            var bass = new ToneLayer
            {
                wave = Waveform.Soft, note = tune.root + chord[0] - 12, attack = 0.02f,
                hold = beat * 0.6f, decay = beat * 1.6f, level = tune.bassLevel * tune.gain, lowpass = 600f,
            };
            for (int b = 0; b < tune.beatsPerChord; b += Math.Max(1, tune.beatsPerChord / 2))
            {
                bass.start = at + b * beat;
                AddTone(loop, 2, loop: true, bass, 0.7f, 0.7f, seed);
            }

            if (tune.arpeggio.Length == 0)
                continue;
            for (int e = 0; e < tune.beatsPerChord * 2; e++, step++)
            {
                int pick = tune.arpeggio[step % tune.arpeggio.Length];
                if (pick < 0)
                    continue;
                int tone = chord[pick % chord.Length] + 12 * (pick / chord.Length) + 12;
                var pluck = new ToneLayer
                {
                    wave = tune.arpWave, note = tune.root + tone, start = at + e * beat / 2f,
                    attack = 0.006f, decay = MathF.Min(0.9f, beat * 1.5f), level = tune.arpLevel * tune.gain, lowpass = 3500f,
                };
                bool left = step % 2 == 0;
                AddTone(loop, 2, loop: true, pluck, left ? 0.8f : 0.45f, left ? 0.45f : 0.8f, seed);
            }
        }

        return loop;
    }

    /// <summary>Adds one tone into <paramref name="dest"/> (mono, or interleaved stereo with a gain per side).</summary>
    static void AddTone(float[] dest, int channels, bool loop, ToneLayer layer, float left, float right, uint seed)
    {
        int frames = dest.Length / channels;
        float rate = AudioFormat.SampleRate;
        int first = (int)MathF.Round(layer.start * rate);
        int attack = Math.Max(1, (int)MathF.Round(layer.attack * rate));
        int hold = (int)MathF.Round(layer.hold * rate);
        int decay = Math.Max(1, (int)MathF.Round(layer.decay * rate));
        int count = attack + hold + decay;
        float f0 = layer.Frequency;
        float f1 = layer.glideTo > 0f ? layer.glideTo : f0;
        // Glides are exponential, so each sample's pitch is the last one times a constant.
        float inc = f0 / rate, incRatio = MathF.Pow(f1 / f0, 1f / count);
        float cutoff = layer.lowpass > 0f ? Coefficient(layer.lowpass) : 1f;
        // Every exponential runs as a product too: one multiply a sample instead of an Exp.
        float fall = MathF.Exp(-DecayRate / decay), level = 1f;
        float second = 1f, secondFall = MathF.Exp(-8f / rate), third = 1f, thirdFall = MathF.Exp(-14f / rate);
        float phase = 0f, low1 = 0f, low2 = 0f, noiseLow1 = 0f, noiseLow2 = 0f;
        uint noise = seed == 0 ? 0x9E3779B9u : seed;
        float gain = layer.level;
        float invAttack = 1f / attack, invDecay = 1f / decay, linear = 1f;
        for (int i = 0; i < count; i++)
        {
            int frame = first + i;
            if (frame >= frames)
            {
                if (!loop)
                    break;
                frame %= frames;
            }

            float sample;
            if (layer.wave == Waveform.Noise)
            {
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                float white = (noise / (float)uint.MaxValue) * 2f - 1f;
                // Two poles: white noise through one alone keeps too much hiss.
                float k = Coefficient(inc * rate);
                noiseLow1 += (white - noiseLow1) * k;
                noiseLow2 += (noiseLow1 - noiseLow2) * k;
                sample = noiseLow2 * 2f;
            }
            else
            {
                sample = Oscillate(layer.wave, phase, second, third);
                phase += inc;
                if (phase >= 1f)
                    phase -= 1f;
            }

            inc *= incRatio;
            second *= secondFall;
            third *= thirdFall;
            low1 += (sample - low1) * cutoff;
            low2 += (low1 - low2) * cutoff;
            float envelope;
            if (i < attack)
            {
                // A smooth step up: no corner at either end for the ear to hear as a click.
                float a = i * invAttack;
                envelope = a * a * (3f - 2f * a);
            }
            else if (i < attack + hold)
            {
                envelope = 1f;
            }
            else
            {
                // -60 dB at the end, then a straight fade to exactly zero so no tail clicks.
                level *= fall;
                linear -= invDecay;
                envelope = level * MathF.Max(0f, linear);
            }

            float value = (cutoff < 1f ? low2 : sample) * envelope * gain;
            if (channels == 1)
            {
                dest[frame] += value * left;
            }
            else
            {
                dest[2 * frame] += value * left;
                dest[2 * frame + 1] += value * right;
            }
        }
    }

    static float Oscillate(Waveform wave, float phase, float second, float third)
    {
        switch (wave)
        {
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Waveform.Soft:
                return Look(s_soft, phase);
            case Waveform.Bell:
            {
                // The upper partials die away first, as a struck bar's do.
                float p2 = phase * 2f, p3 = phase * 3f;
                return (Look(s_sine, phase) + 0.5f * second * Look(s_sine, p2 - (int)p2) + 0.25f * third * Look(s_sine, p3 - (int)p3)) / 1.4f;
            }
            case Waveform.Square:
                return Look(s_square, phase);
            default:
                return Look(s_sine, phase);
        }
    }

    // One cycle of each shape, read with linear interpolation: a loop of tens of seconds is made
    // in a few milliseconds instead of hundreds.
    const int TableSize = 4096;
    static readonly float[] s_sine = Table(x => MathF.Sin(Tau * x));
    static readonly float[] s_soft = Table(x => (MathF.Sin(Tau * x) + 0.3f * MathF.Sin(2f * Tau * x) + 0.12f * MathF.Sin(3f * Tau * x)) / 1.3f);
    // A rounded square: bright without the harsh edges of a true one.
    static readonly float[] s_square = Table(x => MathF.Tanh(3f * MathF.Sin(Tau * x)) / 0.995f);

    static float[] Table(Func<float, float> shape)
    {
        var table = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++)
            table[i] = shape((float)i / TableSize);
        return table;
    }

    static float Look(float[] table, float phase)
    {
        float x = phase * TableSize;
        int i = (int)x;
        if ((uint)i >= TableSize)
            i = 0;
        float f = x - i;
        return table[i] + (table[i + 1] - table[i]) * f;
    }

    // A one-pole low-pass's smoothing factor for a corner frequency.
    static float Coefficient(float hertz) => 1f - MathF.Exp(-Tau * Math.Min(hertz, AudioFormat.SampleRate * 0.45f) / AudioFormat.SampleRate);

    /// <summary>FNV-1a of the name: stable across runs and machines, unlike string hashes.</summary>
    static uint Seed(string name)
    {
        uint h = 2166136261u;
        foreach (char ch in name)
            h = (h ^ ch) * 16777619u;
        return h;
    }
}
