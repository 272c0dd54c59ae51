using Ropeway.Game.Playfield;
using System.Numerics;
using Ropeway.Game.Tests.Flow;
using Ropeway.Platform.Audio;

namespace Ropeway.Game.Tests.Quality;

/// <summary>
/// Ten seconds of the busiest shipped level allocate nothing once pools and buffers have filled:
/// left alone with its hazards running, and with a finger circling the rope target so that the
/// rope re-routes around the obstacles every frame.
/// </summary>
public sealed class BusiestLevelAllocationTests
{
    const int FramesPerCircle = 120;
    const float CircleRadius = 0.6f;

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    // Heard: the shots, the wraps and the music mixed into a file as the frames go.
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Six_hundred_frames_of_the_busiest_level_allocate_nothing(bool dragging, bool heard)
    {
        var wav = Path.Combine(Path.GetTempPath(), "ropeway-busiest-" + Guid.NewGuid().ToString("N") + ".wav");
        using var audio = heard ? new MixerAudio(new WavFileOutput(wav)) : null;
        using var game = new FlowGame(shippedLevels: true, setUp: engine =>
        {
            if (audio != null)
                AudioSystem.Install(engine, audio);
        });
        var level = game.Game.PlayLevel(game.Game.BusiestLevel());
        var centre = LevelCensus.RopeTarget(level);
        int frame = 0;
        void Frame()
        {
            if (!dragging)
            {
                game.Tick();
                return;
            }

            float angle = ++frame % FramesPerCircle * (MathF.Tau / FramesPerCircle);
            // The circle passes through where the target started, where the finger first pressed it.
            game.Game.Finger(centre + new Vector3(MathF.Cos(angle) - 1f, MathF.Sin(angle), 0f) * CircleRadius, down: true);
        }

        if (dragging)
            game.Game.Finger(centre, down: true);
        // Twenty seconds of warm-up: long enough for the hazards' cycles to meet the finger's in
        // every way they will, so that the buffers (contacts, pooled bullets) have grown to size.
        for (int i = 0; i < 10 * FramesPerCircle; i++)
            Frame();
        if (dragging)
            Assert.NotEqual(centre, LevelCensus.RopeTarget(level));

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
            Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(game.Errors);
        if (audio != null)
        {
            Assert.True(audio.Mixer.FramesRendered > 0);
            audio.Dispose();
            File.Delete(wav);
        }
    }
}
