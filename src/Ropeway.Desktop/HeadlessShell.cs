/*
 * Runs the game with no window: the options make an engine, GameLaunch fills it, and each pass
 * calls BeforeTick, then one fixed Tick, until the frame count, a stop request or the game's own
 * quit ends it.
 */
using System.Globalization;
using Ropeway.Platform;
using Ropeway.Platform.Audio;
using Ropeway.Platform.Logging;

namespace Ropeway.Desktop;

/// <summary>The frame loop without a window: fixed ticks as fast as the machine goes, for tests and scripted plays.</summary>
public static class HeadlessShell
{
    public static int Run(ShellOptions options, StopRequest stop)
    {
        var engine = new Engine(new EngineOptions { DataDirectory = options.DataDirectory });
        using var recording = options.AudioOutPath != null ? new MixerAudio(new WavFileOutput(options.AudioOutPath)) : null;
        // The recorder must be in place before GameLaunch.Start, which installs silent audio when
        // it finds no audio service.
        if (recording != null)
            AudioSystem.Install(engine, recording);
        var launch = GameLaunch.Start(engine, options);
        if (launch == null)
            return 1;
        Log.Info($"[Shell] Headless run (pid {Environment.ProcessId}), data in {engine.Data.Path}");

        // Without a frame count the loop runs no ticks, and the run still quits normally with 0.
        int frames = options.Frames ?? 0;
        float step = engine.Clock.FixedDeltaTime;
        int frame = 0;
        while (frame < frames && !stop.IsRequested && !engine.QuitRequested)
        {
            launch.BeforeTick();
            engine.Tick(step);
            frame++;
        }

        if (stop.IsRequested)
            Log.Info($"[Shell] Stopping: {stop.Reason}");
        engine.Quit();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Shell] Quit after {frame} frames, {engine.Clock.Time:0.###} s of game time"));
        return 0;
    }
}
