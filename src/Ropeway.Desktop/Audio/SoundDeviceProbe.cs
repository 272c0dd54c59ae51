namespace Ropeway.Desktop.Audio;

/// <summary>
/// Whether opening the sound device is worth trying. On Linux without sound cards and without a
/// sound server (a CI machine, a container) the attempt fails anyway, after the system's sound
/// library has printed two dozen lines of complaint; this looks first and keeps the log to one line.
/// </summary>
public static class SoundDeviceProbe
{
    public static bool MayHaveDevice() => !OperatingSystem.IsLinux() || MayHaveDevice(
        Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd").Any(),
        Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR"),
        Environment.GetEnvironmentVariable("PULSE_SERVER"));

    /// <summary>Sound cards, or a PulseAudio or PipeWire server to talk to.</summary>
    public static bool MayHaveDevice(bool hasSoundCards, string? runtimeDirectory, string? pulseServer)
    {
        if (hasSoundCards || !string.IsNullOrEmpty(pulseServer))
            return true;
        if (string.IsNullOrEmpty(runtimeDirectory))
            return false;
        return File.Exists(Path.Combine(runtimeDirectory, "pulse", "native"))
            || File.Exists(Path.Combine(runtimeDirectory, "pipewire-0"));
    }
}
