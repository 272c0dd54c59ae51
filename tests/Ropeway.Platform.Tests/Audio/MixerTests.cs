/*
 * Drives a Mixer by hand and checks the samples it writes. A test registers generated samples,
 * starts them, and calls Render to move the mixer forward by a chosen stretch of time; no sound
 * device or clock is involved, so time passes only as blocks are rendered. Signals are constants
 * or ramps, because a constant shows the gain directly and a ramp shows the playing position. Last
 * reads the final frame of a block, after fades inside that block have had time to finish.
 */
using Ropeway.Platform.Audio;

namespace Ropeway.Platform.Tests.Audio;

/// <summary>The mix a player hears: pan, the limiter, the voices, and the music's crossfade, duck and pause.</summary>
public sealed class MixerTests
{
    const int Rate = AudioFormat.SampleRate;

    /// <summary>
    /// Sounds are registered as mono and music as interleaved stereo, so stereo doubles the array
    /// while the frame count, and with it the duration, stays the same.
    /// </summary>
    static float[] Constant(int frames, float value, bool stereo = false)
    {
        var samples = new float[frames * (stereo ? 2 : 1)];
        Array.Fill(samples, value);
        return samples;
    }

    /// <summary>
    /// The frame count is truncated before doubling, so the block always holds whole left and right
    /// pairs.
    /// </summary>
    static float[] Render(Mixer mixer, double seconds)
    {
        var block = new float[(int)(seconds * Rate) * 2];
        mixer.Render(block);
        return block;
    }

    static (float Left, float Right) Last(float[] stereo) => (stereo[^2], stereo[^1]);

    [Theory]
    [InlineData(-1f, true)]
    [InlineData(1f, false)]
    public void A_sound_panned_to_one_side_is_heard_from_that_side_only(float pan, bool left)
    {
        var mixer = new Mixer();
        mixer.AddSound("tone", Constant(Rate, 0.5f));
        Assert.True(mixer.Play("tone", 1f, pan));

        var (l, r) = Last(Render(mixer, 0.1));

        Assert.Equal(left ? 0.5f * Mixer.MasterGain : 0f, l, 3);
        Assert.Equal(left ? 0f : 0.5f * Mixer.MasterGain, r, 3);
    }

    [Fact]
    public void A_crowd_of_loud_sounds_never_passes_the_ceiling_and_the_oldest_gives_way()
    {
        var mixer = new Mixer();
        // A full-scale square wave with a period of 50 samples, 25 high and 25 low; all copies
        // start together, so their peaks add up and press the limiter as hard as they can.
        var loud = new float[Rate];
        for (int i = 0; i < loud.Length; i++)
            loud[i] = i % 50 < 25 ? 1f : -1f;
        mixer.AddSound("loud", loud);
        for (int i = 0; i < Mixer.VoiceCount + 8; i++)
            mixer.Play("loud", 1f, 0f);

        // Half a second is shorter than the one-second sound, so the voices are still running when
        // they are counted.
        var mix = Render(mixer, 0.5);

        Assert.Equal(Mixer.VoiceCount, mixer.ActiveVoices);
        Assert.All(mix, s => Assert.InRange(s, -Mixer.Ceiling, Mixer.Ceiling));
        // Limited, not silenced: the crowd is still loud.
        Assert.True(mix.Max() > 0.9f * Mixer.Ceiling);
    }

    [Fact]
    public void With_effects_off_nothing_starts_and_the_output_is_exactly_silent()
    {
        var mixer = new Mixer { EffectsOn = false };
        mixer.AddSound("tone", Constant(Rate, 0.5f));

        Assert.False(mixer.Play("tone", 1f, 0f));
        // An unknown name also just returns false while effects are off, without throwing.
        Assert.False(mixer.Play("no such sound", 1f, 0f));
        Assert.All(Render(mixer, 0.2), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void A_new_loop_crossfades_in_and_the_old_one_is_gone_after_the_fade()
    {
        var mixer = new Mixer();
        mixer.AddMusic("low", Constant(Rate, -0.25f, stereo: true));
        mixer.AddMusic("high", Constant(Rate, 0.25f, stereo: true));
        // The fade takes 0.1 s and the render 0.2 s, so the last frame is at full level.
        mixer.PlayMusic("low", 0.1f);
        Assert.Equal(-0.25f * Mixer.MasterGain, Last(Render(mixer, 0.2)).Left, 3);

        mixer.PlayMusic("high", 0.2f);
        // The fade lasts 0.2 s, so this block ends at its midpoint, where -0.25 and 0.25 weigh the
        // same. The next block runs 0.1 s past the end of the fade.
        var during = Render(mixer, 0.1);
        var after = Render(mixer, 0.2);

        // Halfway the two cancel; afterwards only the new one sounds.
        Assert.Equal(0f, Last(during).Left, 2);
        Assert.Equal(0.25f * Mixer.MasterGain, Last(after).Left, 3);
        Assert.Equal("high", mixer.CurrentMusic);
    }

    [Fact]
    public void Asking_again_for_the_loop_that_plays_does_not_restart_it()
    {
        var mixer = new Mixer();
        // The level equals the position in seconds, before gain: about 0.5 after the first render
        // and 0.51 after the second. A restart would drop it to about 0.01.
        var ramp = new float[Rate * 2];
        for (int i = 0; i < Rate; i++)
            ramp[2 * i] = ramp[2 * i + 1] = i / (float)Rate;
        mixer.AddMusic("ramp", ramp);
        mixer.PlayMusic("ramp", 0.01f);
        float before = Last(Render(mixer, 0.5)).Left;

        mixer.PlayMusic("ramp", 0.01f);
        float after = Last(Render(mixer, 0.01)).Left;

        Assert.True(after > before, $"{after} after {before}: the loop started over");
    }

    [Fact]
    public void Ducking_lowers_the_music_and_lifting_it_brings_it_back()
    {
        var mixer = new Mixer();
        mixer.AddMusic("bed", Constant(Rate, 0.5f, stereo: true));
        mixer.PlayMusic("bed", 0.01f);
        // Lets the fade-in finish, so that the next levels depend on ducking alone.
        Render(mixer, 0.1);

        mixer.Ducked = true;
        // Half a second gives the gain time to settle before the last frame is read. The renders
        // add up to 1.1 s, longer than the one-second bed, but a constant loop shows no jump when
        // it wraps.
        float ducked = Last(Render(mixer, 0.5)).Left;
        mixer.Ducked = false;
        float back = Last(Render(mixer, 0.5)).Left;

        Assert.Equal(0.5f * Mixer.MasterGain * Mixer.DuckedGain, ducked, 3);
        Assert.Equal(0.5f * Mixer.MasterGain, back, 3);
    }

    [Fact]
    public void Paused_music_is_silent_and_goes_on_from_where_it_stopped()
    {
        var mixer = new Mixer();
        // Two seconds of stereo rising to 0.5, which is 0.25 per second before the master gain.
        // The test renders 1.7 s in all, so even a tune that ran on through the pause would not
        // wrap and hide the error.
        var ramp = new float[Rate * 2 * 2];
        for (int i = 0; i < ramp.Length / 2; i++)
            ramp[2 * i] = ramp[2 * i + 1] = 0.5f * i / (ramp.Length / 2f);
        mixer.AddMusic("ramp", ramp);
        mixer.PlayMusic("ramp", 0.001f);
        float before = Last(Render(mixer, 0.5)).Left;

        mixer.MusicPaused = true;
        // This block is thrown away because the music may still be fading out in it; the next one
        // must be exactly zero.
        Render(mixer, 0.1);
        var held = Render(mixer, 1.0);
        mixer.MusicPaused = false;
        float resumed = Last(Render(mixer, 0.1)).Left;

        Assert.All(held, s => Assert.Equal(0f, s));
        // About 0.1 s of the tune past where it was, not a second and more.
        float perSecond = 0.5f / 2f * Mixer.MasterGain;
        // The upper bound leaves room for up to 0.2 s of tune played while the pause and the
        // resume take effect.
        Assert.InRange(resumed - before, 0.1f * perSecond, 0.3f * perSecond);
    }

    [Fact]
    public void Music_switched_off_before_it_starts_is_exactly_silent()
    {
        var mixer = new Mixer { MusicOn = false };
        mixer.AddMusic("bed", Constant(Rate, 0.5f, stereo: true));
        mixer.PlayMusic("bed", 0.5f);

        Assert.All(Render(mixer, 1.0), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Starting_sounds_and_mixing_allocate_nothing_once_warm()
    {
        var mixer = new Mixer();
        mixer.AddSound("tone", Constant(Rate / 10, 0.3f));
        mixer.AddMusic("bed", Constant(Rate, 0.2f, stereo: true));
        // The block is made once and reused, so the test's own buffer does not count as an
        // allocation.
        var block = new float[1024 * 2];
        mixer.PlayMusic("bed", 0.5f);
        mixer.Play("tone", 1f, 0f);
        // One round of each call before measuring keeps first-use costs, such as buffers made on
        // demand, out of the count.
        mixer.Render(block);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++)
        {
            // Later plays alternate sides and ducking flips every 25 rounds, so the count covers
            // changing state as well as steady mixing.
            mixer.Play("tone", 0.5f, i % 2 == 0 ? -0.5f : 0.5f);
            mixer.Ducked = i % 50 < 25;
            mixer.Render(block);
        }

        // The counter belongs to this thread, so tests running in parallel on other threads do not
        // disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
