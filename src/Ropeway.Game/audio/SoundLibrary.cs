using System.Collections.Concurrent;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Audio;

/// <summary>
/// The game's sounds and loops, made once per process from the content file: making them takes
/// a moment, and every game in the process (tests run hundreds) hears the same samples.
/// </summary>
public sealed class SoundLibrary
{
    /// <summary>The content file every sound is made from.</summary>
    public const string Resource = "audio/sounds";

    static readonly ConcurrentDictionary<string, Lazy<SoundLibrary>> s_made = new(StringComparer.Ordinal);

    SoundLibrary(List<(string, float[])> sounds, List<(string, float[])> music)
    {
        Sounds = sounds;
        Music = music;
    }

    /// <summary>Each sound's name and mono samples.</summary>
    public IReadOnlyList<(string Name, float[] Samples)> Sounds { get; }

    /// <summary>Each loop's name and interleaved stereo samples.</summary>
    public IReadOnlyList<(string Name, float[] Samples)> Music { get; }

    /// <summary>Reads, checks and makes the sounds of <paramref name="content"/>; bad values throw a <see cref="ContentException"/>.</summary>
    public static SoundLibrary Load(ContentStore content)
    {
        var display = content.DisplayName(Resource);
        var key = content.Root + "|" + File.GetLastWriteTimeUtc(Path.Combine(content.Root, Resource + ".json")).Ticks;
        var lazy = s_made.GetOrAdd(key, _ => new Lazy<SoundLibrary>(() => Make(content.LoadRecord<SoundBook>(Resource), display)));
        try
        {
            return lazy.Value;
        }
        catch
        {
            // A broken file is read again next time, after it is mended.
            s_made.TryRemove(key, out _);
            throw;
        }
    }

    /// <summary>Makes the samples of a checked book.</summary>
    public static SoundLibrary Make(SoundBook book, string file)
    {
        book.Check(file);
        var patches = new List<(string Name, SoundPatch Patch)>();
        foreach (var sound in book.sounds)
        {
            patches.Add((sound.name, sound));
            for (int v = 0; v < sound.steps.Length; v++)
                patches.Add((SoundPatch.VariantName(sound.name, v), sound.Transposed(sound.steps[v])));
        }

        // Each sound is made on its own, so they are made side by side; the loops take longest.
        var made = new float[book.music.Count + patches.Count][];
        Parallel.For(0, made.Length, i => made[i] = i < book.music.Count
            ? Synth.RenderMusic(book.music[i])
            : Synth.Render(patches[i - book.music.Count].Patch));
        var sounds = new List<(string, float[])>(patches.Count);
        for (int i = 0; i < patches.Count; i++)
            sounds.Add((patches[i].Name, made[book.music.Count + i]));
        var music = new List<(string, float[])>(book.music.Count);
        for (int i = 0; i < book.music.Count; i++)
            music.Add((book.music[i].name, made[i]));
        return new SoundLibrary(sounds, music);
    }

    /// <summary>How many climbing variants (NAME.1 …) the sound has.</summary>
    public int Variants(string name)
    {
        int n = 0;
        while (Has(SoundPatch.VariantName(name, n)))
            n++;
        return n;
    }

    bool Has(string name)
    {
        foreach (var (n, _) in Sounds)
        {
            if (n == name)
                return true;
        }

        return false;
    }

    /// <summary>Bytes of sample data held.</summary>
    public long Bytes
    {
        get
        {
            long n = 0;
            foreach (var (_, s) in Sounds)
                n += s.Length * sizeof(float);
            foreach (var (_, s) in Music)
                n += s.Length * sizeof(float);
            return n;
        }
    }
}
