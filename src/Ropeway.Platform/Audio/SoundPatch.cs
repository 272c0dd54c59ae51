using System.Globalization;
using Ropeway.Platform.Resources;

namespace Ropeway.Platform.Audio;

public enum Waveform
{
    Sine,
    Triangle,
    /// <summary>A sine with a little of its second and third harmonics: warm, like a soft organ.</summary>
    Soft,
    /// <summary>A sine whose upper partials ring out first: a small bell or a music box.</summary>
    Bell,
    Square,
    Noise,
}

/// <summary>One tone of a sound: a waveform at a pitch (optionally gliding) under an attack, hold and decay.</summary>
public sealed class ToneLayer
{
    public Waveform wave = Waveform.Sine;

    /// <summary>Pitch as a MIDI note number (69 is A 440 Hz); used when <see cref="freq"/> is 0.</summary>
    public float note;

    /// <summary>Pitch in hertz; for noise, the low-pass corner.</summary>
    public float freq;

    /// <summary>Where the pitch glides to over the tone, in hertz; 0 holds it.</summary>
    public float glideTo;

    /// <summary>Seconds after the sound starts that this tone begins.</summary>
    public float start;

    public float attack = 0.005f;

    public float hold;

    /// <summary>Seconds from full level to silence, on an exponential curve.</summary>
    public float decay = 0.2f;

    public float level = 1f;

    /// <summary>Low-pass corner in hertz to soften bright waveforms; 0 leaves it open.</summary>
    public float lowpass;

    public float Frequency => freq > 0f ? freq : 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public float End => start + attack + hold + decay;
}

/// <summary>A named effect made of layered tones.</summary>
public sealed class SoundPatch
{
    public string name = "";

    public float gain = 1f;

    public List<ToneLayer> layers = [];

    /// <summary>
    /// Transpositions in semitones: each makes a variant named NAME.1, NAME.2 … (the plain name
    /// stays untransposed), so a run of the same moment can climb a scale instead of repeating.
    /// </summary>
    public int[] steps = [];

    /// <summary>The same sound moved by <paramref name="semitones"/>.</summary>
    public SoundPatch Transposed(int semitones)
    {
        float ratio = MathF.Pow(2f, semitones / 12f);
        var copy = new SoundPatch { name = name, gain = gain };
        foreach (var l in layers)
        {
            copy.layers.Add(new ToneLayer
            {
                wave = l.wave, note = l.freq > 0f ? 0f : l.note + semitones, freq = l.freq * ratio, glideTo = l.glideTo * ratio,
                start = l.start, attack = l.attack, hold = l.hold, decay = l.decay, level = l.level, lowpass = l.lowpass,
            });
        }

        return copy;
    }

    public static string VariantName(string name, int index) => name + "." + (index + 1).ToString(CultureInfo.InvariantCulture);
}

/// <summary>A music loop made from a chord progression: a pad, a plucked arpeggio and a soft bass.</summary>
public sealed class MusicPatch
{
    public string name = "";

    public float bpm = 80f;

    /// <summary>The key's root as a MIDI note; chords are semitones above it.</summary>
    public int root = 57;

    public int beatsPerChord = 4;

    public int[][] chords = [];

    /// <summary>Chord tones picked in turn, one per eighth note; -1 rests.</summary>
    public int[] arpeggio = [];

    public float padLevel = 0.1f;

    public float arpLevel = 0.1f;

    public float bassLevel = 0.1f;

    public Waveform padWave = Waveform.Soft;

    public Waveform arpWave = Waveform.Triangle;

    public float gain = 1f;

    public float Seconds => chords.Length * beatsPerChord * 60f / bpm;
}

/// <summary>Every sound and loop of the game, as the content file lists them.</summary>
public sealed class SoundBook
{
    public List<SoundPatch> sounds = [];

    public List<MusicPatch> music = [];

    /// <summary>Longest sound or loop the book may ask for, so a typo cannot fill the memory.</summary>
    public const float MaxSeconds = 60f;

    /// <summary>Checks every value a sound is made from; a fault names the file, the pointer and the value.</summary>
    public void Check(string file)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int s = 0; s < sounds.Count; s++)
        {
            var sound = sounds[s];
            string at = $"/sounds/{s}";
            CheckName(file, at + "/name", sound.name, names);
            Range(file, at + "/gain", sound.gain, 0f, 4f);
            if (sound.layers.Count == 0)
                throw new ContentException(file, at + "/layers", "[]", "a sound needs at least one layer");
            for (int l = 0; l < sound.layers.Count; l++)
            {
                var layer = sound.layers[l];
                string lat = $"{at}/layers/{l}";
                if (layer.freq == 0f)
                    Range(file, lat + "/note", layer.note, 12f, 120f);
                else
                    Range(file, lat + "/freq", layer.freq, 20f, 16000f);
                if (layer.glideTo != 0f)
                    Range(file, lat + "/glideTo", layer.glideTo, 20f, 16000f);
                Range(file, lat + "/start", layer.start, 0f, MaxSeconds);
                // Below two milliseconds an attack or decay is a click, not a sound.
                Range(file, lat + "/attack", layer.attack, 0.002f, 10f);
                Range(file, lat + "/hold", layer.hold, 0f, 10f);
                Range(file, lat + "/decay", layer.decay, 0.002f, 20f);
                Range(file, lat + "/level", layer.level, 0f, 2f);
                if (layer.lowpass != 0f)
                    Range(file, lat + "/lowpass", layer.lowpass, 20f, 20000f);
                Range(file, lat + "/decay", layer.End, 0f, MaxSeconds, "the layer ends too late");
            }

            for (int v = 0; v < sound.steps.Length; v++)
            {
                Range(file, $"{at}/steps/{v}", sound.steps[v], -24, 24);
                foreach (var layer in sound.layers)
                {
                    // A step may not carry a tone off the keyboard or out of hearing.
                    if (layer.freq == 0f)
                        Range(file, $"{at}/steps/{v}", layer.note + sound.steps[v], 12f, 120f, "the step takes a note out of range");
                    else
                        Range(file, $"{at}/steps/{v}", MathF.Max(layer.freq, layer.glideTo) * MathF.Pow(2f, sound.steps[v] / 12f), 20f, 16000f, "the step takes a pitch out of hearing");
                }
            }

            // Variant names must not clash with another sound's.
            for (int v = 0; v < sound.steps.Length; v++)
                CheckName(file, $"{at}/steps/{v}", SoundPatch.VariantName(sound.name, v), names);
        }

        for (int m = 0; m < music.Count; m++)
        {
            var tune = music[m];
            string at = $"/music/{m}";
            CheckName(file, at + "/name", tune.name, names);
            Range(file, at + "/bpm", tune.bpm, 30f, 240f);
            Range(file, at + "/root", tune.root, 24, 96);
            Range(file, at + "/beatsPerChord", tune.beatsPerChord, 1, 16);
            if (tune.chords.Length == 0)
                throw new ContentException(file, at + "/chords", "[]", "a tune needs at least one chord");
            for (int c = 0; c < tune.chords.Length; c++)
            {
                if (tune.chords[c] is not { Length: > 0 } chord)
                    throw new ContentException(file, $"{at}/chords/{c}", "[]", "a chord needs at least one note");
                for (int n = 0; n < chord.Length; n++)
                    Range(file, $"{at}/chords/{c}/{n}", chord[n], -24, 36);
            }

            for (int a = 0; a < tune.arpeggio.Length; a++)
                Range(file, $"{at}/arpeggio/{a}", tune.arpeggio[a], -1, 15);
            Range(file, at + "/padLevel", tune.padLevel, 0f, 1f);
            Range(file, at + "/arpLevel", tune.arpLevel, 0f, 1f);
            Range(file, at + "/bassLevel", tune.bassLevel, 0f, 1f);
            Range(file, at + "/gain", tune.gain, 0f, 4f);
            Range(file, at + "/chords", tune.Seconds, 1f, MaxSeconds, "the loop is too long or too short");
        }
    }

    static void CheckName(string file, string pointer, string name, HashSet<string> names)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ContentException(file, pointer, name is null ? null : $"\"{name}\"", "every sound needs a name");
        if (!names.Add(name))
            throw new ContentException(file, pointer, $"\"{name}\"", "this name is used twice");
    }

    static void Range(string file, string pointer, float value, float min, float max, string? problem = null)
    {
        if (float.IsFinite(value) && value >= min && value <= max)
            return;
        throw new ContentException(file, pointer, value.ToString("R", CultureInfo.InvariantCulture),
            problem ?? string.Create(CultureInfo.InvariantCulture, $"expected a number from {min} to {max}"));
    }
}
