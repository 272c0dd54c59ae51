/*
 * Checks the code that turns patches, plain descriptions of tones and tunes, into samples, and the
 * validation that guards those descriptions. The rendering tests build a patch, pass it to Synth,
 * and inspect the samples for length, repeatability, silence at the ends and sudden jumps. The
 * validation tests take a good SoundBook, damage one thing in it, and expect Check to throw a
 * ContentException that points at the damage. Patches are mutable, so each test builds its own
 * through Patch or Book.
 */
using Ropeway.Platform.Audio;
using Ropeway.Platform.Resources;

namespace Ropeway.Platform.Tests.Audio;

/// <summary>Sounds made from numbers: the same every time, clean at both ends, and refused with a pointer when the numbers are wrong.</summary>
public sealed class SynthTests
{
    /// <summary>
    /// The first layer sets its pitch by note and lasts 0.01 + 0.05 + 0.2 = 0.26 s, which decides
    /// the length of the whole sound. The second sets a frequency, glides, and starts inside the
    /// first, so overlapping layers are covered as well.
    /// </summary>
    static SoundPatch Patch(Waveform wave) => new()
    {
        name = "test." + wave,
        layers =
        [
            new ToneLayer { wave = wave, note = 72, attack = 0.01f, hold = 0.05f, decay = 0.2f, lowpass = wave == Waveform.Noise ? 0f : 3000f },
            new ToneLayer { wave = wave, freq = 300, glideTo = 600, start = 0.05f, decay = 0.1f, level = 0.5f },
        ],
    };

    /// <summary>
    /// Taken from the enum itself, so a waveform added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Waveform> Waves => new(Enum.GetValues<Waveform>());

    [Theory]
    [MemberData(nameof(Waves))]
    public void A_sound_is_the_same_every_time_and_starts_and_ends_in_silence(Waveform wave)
    {
        var first = Synth.Render(Patch(wave));
        var second = Synth.Render(Patch(wave));

        Assert.Equal(first, second);
        // The longest layer gives 0.26 s, or 11466 samples at 44100 per second; two samples either
        // way allow for rounding.
        Assert.InRange(first.Length, (int)(0.26 * AudioFormat.SampleRate) - 2, (int)(0.26 * AudioFormat.SampleRate) + 2);
        Assert.Equal(0f, first[0]);
        // The end may be slightly off zero because a decay need not land exactly on it, while the
        // first sample must be exactly zero.
        Assert.InRange(Math.Abs(first[^1]), 0f, 1e-3f);
        Assert.True(first.Max(Math.Abs) > 0.2f, "the sound is nearly silent");
        // No sample-to-sample jump a speaker would click on.
        float worstStep = 0f;
        for (int i = 1; i < first.Length; i++)
            worstStep = Math.Max(worstStep, Math.Abs(first[i] - first[i - 1]));
        Assert.True(worstStep < 0.5f, $"a step of {worstStep}");
    }

    [Fact]
    public void A_step_moves_every_tone_of_a_sound_by_the_same_interval()
    {
        var patch = Patch(Waveform.Sine);

        // Seven semitones: the note goes from 72 to 79, and the frequencies are multiplied by
        // 2^(7/12), about 1.498, so 300 becomes about 449.5. The glide target must move too, or
        // the interval would change during the tone.
        var fifth = patch.Transposed(7);

        Assert.Equal(79f, fifth.layers[0].note);
        Assert.Equal(300f * MathF.Pow(2f, 7f / 12f), fifth.layers[1].freq, 3);
        Assert.Equal(600f * MathF.Pow(2f, 7f / 12f), fifth.layers[1].glideTo, 3);
        Assert.Equal(Synth.Render(patch).Length, Synth.Render(fifth).Length);
        // The index counts from 0 and the name from 1, so index 2 gives "arrive.3".
        Assert.Equal("arrive.3", SoundPatch.VariantName("arrive", 2));
    }

    [Fact]
    public void A_loop_ends_where_it_starts_so_it_repeats_without_a_seam()
    {
        var tune = new MusicPatch
        {
            name = "t", bpm = 120, root = 60, beatsPerChord = 2,
            chords = [[0, 4, 7], [5, 9, 12]], arpeggio = [0, 1, 2, -1],
        };

        var loop = Synth.RenderMusic(tune);

        // The length is rounded to whole frames first and then doubled for the two channels.
        Assert.Equal((int)Math.Round(tune.Seconds * AudioFormat.SampleRate) * 2, loop.Length);
        Assert.Equal(loop, Synth.RenderMusic(tune));
        // The last frame runs into the first as smoothly as any two neighbours inside the loop.
        float seam = Math.Abs(loop[0] - loop[^2]);
        float typical = 0f;
        // Steps by two to stay on the left channel.
        for (int i = 2; i < loop.Length; i += 2)
            typical = Math.Max(typical, Math.Abs(loop[i] - loop[i - 2]));
        Assert.True(seam <= typical, $"seam {seam}, largest step inside {typical}");
    }

    /// <summary>
    /// Each row holds a description, the damage, the pointer expected in the error, and the value
    /// expected there, or null where the value is not checked. The last two rows clash through
    /// variant names: a sound "b" with one step also claims "b.1".
    /// </summary>
    public static TheoryData<string, Action<SoundBook>, string, string?> Faults => new()
    {
        { "no name", b => b.sounds[0].name = "", "/sounds/0/name", "\"\"" },
        { "twice", b => b.sounds[1].name = "a", "/sounds/1/name", "\"a\"" },
        { "no layers", b => b.sounds[0].layers.Clear(), "/sounds/0/layers", "[]" },
        { "a click of an attack", b => b.sounds[0].layers[0].attack = 0f, "/sounds/0/layers/0/attack", "0" },
        { "negative decay", b => b.sounds[1].layers[0].decay = -1f, "/sounds/1/layers/0/decay", "-1" },
        { "inaudible pitch", b => b.sounds[0].layers[0].freq = 5f, "/sounds/0/layers/0/freq", "5" },
        { "note off the keyboard", b => b.sounds[0].layers[0].note = 200f, "/sounds/0/layers/0/note", "200" },
        { "not a number", b => b.sounds[0].layers[0].level = float.NaN, "/sounds/0/layers/0/level", "NaN" },
        { "too loud", b => b.sounds[0].gain = 10f, "/sounds/0/gain", "10" },
        { "a minute-long tone", b => b.sounds[0].layers[0].start = 59.9f, "/sounds/0/layers/0/decay", null },
        { "no chords", b => b.music[0].chords = [], "/music/0/chords", "[]" },
        { "an empty chord", b => b.music[0].chords[1] = [], "/music/0/chords/1", "[]" },
        { "a chord tone far off", b => b.music[0].chords[0][2] = 99, "/music/0/chords/0/2", "99" },
        { "an arpeggio past the chord", b => b.music[0].arpeggio[1] = 40, "/music/0/arpeggio/1", "40" },
        { "a frantic tempo", b => b.music[0].bpm = 1000f, "/music/0/bpm", "1000" },
        { "music named like a sound", b => b.music[0].name = "a", "/music/0/name", "\"a\"" },
        { "an endless loop", b => b.music[0].beatsPerChord = 16, "/music/0/chords", null },
        { "a step off the keyboard", b => b.sounds[0].steps = [0, 60], "/sounds/0/steps/1", null },
        { "a step out of hearing", b => b.sounds[1].steps = [-24, 24, 30], "/sounds/1/steps/2", "30" },
        { "a variant named like a sound", b => { b.sounds[0].name = "b.1"; b.sounds[1].steps = [2]; }, "/sounds/1/steps/0", "\"b.1\"" },
        { "a sound named like a variant", b => { b.sounds[0].steps = [2]; b.sounds[1].name = "a.1"; }, "/sounds/1/name", "\"a.1\"" },
    };

    /// <summary>
    /// Returns a new book on each call, because the rows change it in place. Some rows lean on its
    /// numbers: eight chords of 16 beats at 60 bpm would last 128 s, and a step of 60 on note 72
    /// reaches 132.
    /// </summary>
    static SoundBook Book() => new()
    {
        sounds =
        [
            new SoundPatch { name = "a", layers = [new ToneLayer { note = 72 }] },
            new SoundPatch { name = "b", layers = [new ToneLayer { freq = 440 }] },
        ],
        music = [new MusicPatch { name = "m", bpm = 60, chords = [[0, 4, 7], [5, 9, 12], [0], [0], [0], [0], [0], [0]], arpeggio = [0, 1, 2] }],
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_number_is_refused_with_the_file_the_pointer_and_the_value(string fault, Action<SoundBook> spoil, string pointer, string? value)
    {
        var book = Book();
        // The undamaged book must pass first, which proves that the later error comes from the
        // damage alone.
        book.Check("content/audio/sounds.json");
        spoil(book);

        var ex = Assert.Throws<ContentException>(() => book.Check("content/audio/sounds.json"));

        // Assert.True is used for its message, which names the row and shows the full error.
        Assert.True(ex.Pointer == pointer, $"{fault}: {ex.Message}");
        Assert.Equal("content/audio/sounds.json", ex.File);
        if (value != null)
            Assert.Equal(value, ex.Value);
    }
}
