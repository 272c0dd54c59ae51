/*
 * Runs the level tool's replay of level 2 twice in this process, writing two WAV files into a
 * folder of the test's own, and compares their bytes.
 */
using Ropeway.LevelTool;

namespace Ropeway.Game.Tests.Audio;

/// <summary>The level tool's replay with --audio-out: a file to listen to, the same for the same play.</summary>
public sealed class ReplayAudioOutTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "ropeway-replay-wav-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    byte[] Replay(string name)
    {
        var path = Path.Combine(_folder, name);
        var output = new StringWriter();
        // The folder is not created here, so the command has to cope with a path whose folder does
        // not exist yet.
        int code = Program.Run(["replay", "2", "--content", HeardRun.Shipped.ContentRoot, "--audio-out", path], output, new StringWriter());
        Assert.True(code == 0, output.ToString());
        Assert.Contains("\"result\":\"won\"", output.ToString(), StringComparison.Ordinal);
        return File.ReadAllBytes(path);
    }

    [Fact]
    public void The_same_replay_writes_the_same_sound_byte_for_byte()
    {
        var first = Replay("a.wav");
        var second = Replay("b.wav");

        // More than 176,444 bytes are required, so two empty or header-only files cannot pass as
        // equal.
        Assert.True(first.Length > 44 + 44100 * 4, $"{first.Length} bytes");
        Assert.Equal(first, second);
    }
}
