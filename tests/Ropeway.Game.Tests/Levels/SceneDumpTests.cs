using Ropeway.Game.Tests.Playfield;
using Ropeway.LevelTool;
using Ropeway.Platform.Physics;

namespace Ropeway.Game.Tests.Levels;

/// <summary>
/// The level tool's dump is what proves a change leaves the levels alone, so it must say the same
/// twice over the same content, whatever else the process is doing, and see what a level changes,
/// down to a cliff's colour.
/// </summary>
public sealed class SceneDumpTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "ropeway-dump-" + Guid.NewGuid().ToString("N"));

    public SceneDumpTests() => FirstLevels.Copy(PlayHarness.ShippedContent, _root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    string[] Dump(int level)
    {
        var output = new StringWriter();
        Assert.Equal(0, Program.Run(["dump", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", _root], output, TextWriter.Null));
        return output.ToString().Split('\n');
    }

    [Fact]
    public void A_dump_repeats_itself_and_shows_a_recoloured_land_on_the_land_and_its_cliff_only()
    {
        var before = Dump(3);
        Assert.Equal(before, Dump(3));
        Assert.Contains(before, line => line.StartsWith("frame ", StringComparison.Ordinal));
        Assert.Contains("end Won", before[^2]);

        var path = new LevelFiles(_root).LevelPath(3);
        var text = File.ReadAllText(path);
        const string Ground = "\"Ground\": {\"SpriteRenderer\": {\"color\": \"";
        int at = text.IndexOf(Ground, StringComparison.Ordinal) + Ground.Length;
        Assert.True(at > Ground.Length, "level 3 gives its start land a colour");
        File.WriteAllText(path, text[..at] + "#102030" + text[(at + 7)..]);
        var after = Dump(3);

        // Same objects in the same order, the same play frame for frame: only colour lines change,
        // each under the start land's ground or the rock and face of the cliff that copies it.
        Assert.Equal(before.Length, after.Length);
        var changed = new List<string>();
        string owner = "";
        for (int i = 0; i < before.Length; i++)
        {
            if (before[i].StartsWith("object ", StringComparison.Ordinal))
                owner = before[i].Split(' ')[1];
            if (before[i] != after[i])
                changed.Add(owner + ": " + after[i].Trim());
        }

        var colour = "SpriteRenderer.color = rgba(0.0627451, 0.1254902, 0.1882353, 1)";
        Assert.Equal(
            [$"LevelContainer/Level03/StartCliff/Rock: {colour}", $"LevelContainer/Level03/StartCliff/Face: {colour}", $"LevelContainer/Level03/StartLand/Ground: {colour}"],
            changed);
    }

    [Fact]
    public void A_dump_is_the_same_while_another_thread_makes_colliders()
    {
        var alone = Dump(3);

        // Collider ids count up across the whole process, so colliders made elsewhere while the
        // level builds fall between the level's own: only their order is the level's.
        using var stop = new CancellationTokenSource();
        using var started = new ManualResetEventSlim();
        int made = 0;
        var maker = new Thread(() =>
        {
            for (; !stop.IsCancellationRequested; made++)
            {
                _ = new BoxCollider2D();
                started.Set();
            }
        }) { IsBackground = true };
        maker.Start();
        started.Wait();
        string[] crowded;
        try
        {
            crowded = Dump(3);
        }
        finally
        {
            stop.Cancel();
            maker.Join();
        }

        Assert.True(made > 1000, $"the other thread made only {made} colliders");
        Assert.Equal(alone, crowded);
        Assert.Contains(alone, line => line.Contains("Collider2D.Id", StringComparison.Ordinal));
    }
}
