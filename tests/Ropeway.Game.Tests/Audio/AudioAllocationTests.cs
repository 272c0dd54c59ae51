/*
 * Measures the managed memory that frames with sound allocate on this thread. A real mixer writing
 * to a temporary WAV is installed in a game, warmed up, and then driven for 120 frames with one
 * new sound event in each. The byte counter is read on either side of that loop, so nothing else
 * may be put between the two readings.
 */
using System.Numerics;
using Ropeway.Game.Flow;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.Audio;

namespace Ropeway.Game.Tests.Audio;

/// <summary>Sound costs the frame nothing: not the mixing of what rings, not the starting of a new sound.</summary>
public sealed class AudioAllocationTests
{
    [Fact]
    public void Frames_with_music_and_sounds_ringing_and_new_ones_starting_allocate_nothing()
    {
        var wav = Path.Combine(Path.GetTempPath(), "ropeway-alloc-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            using var audio = new MixerAudio(new WavFileOutput(wav));
            using var game = new FlowGame(setUp: engine => AudioSystem.Install(engine, audio));
            var events = GameEvents.For(game.Engine);
            // Warm: every path a sound takes has run once.
            for (int i = 0; i < 30; i++)
                Play(events, i);
            game.Tick(30);

            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++)
            {
                Play(events, i);
                game.Tick();
            }

            // Read before the asserts, whose own allocations would otherwise be counted.
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            // A ringing voice and running music show that the zero below was not reached in
            // silence.
            Assert.True(audio.Mixer.ActiveVoices > 0);
            Assert.Equal("menu", audio.Mixer.CurrentMusic);
            Assert.Equal(0, allocated);
        }
        finally
        {
            File.Delete(wav);
        }
    }

    static void Play(GameEvents events, int i)
    {
        // X runs from -3 to 3, so i = 9 gives -1 and a snap. Seven positions and four events
        // repeat after 28 steps, so the 30 warm-up plays cover every pairing.
        var at = new Vector3(i % 7 - 3, 0, 0);
        switch (i % 4)
        {
            case 0: events.RaiseRopeGrabbed(at); break;
            case 1: events.RaiseRopeSnapped(at); break;
            case 2: events.RaiseCannonFired(at); break;
            default: events.RaiseRopeWrapped(new Vector2(at.X, at.Y)); break;
        }
    }
}
