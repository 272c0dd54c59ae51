using Ropeway.Game.Editor;

namespace Ropeway.LevelTool;

/// <summary>
/// Puts every level file in the one form the editor saves, so a save without a change is
/// byte-identical and a diff shows only what an author changed.
/// </summary>
public static class FormatCommand
{
    /// <summary>0 when every file is (or now is) in form; 1 when checking found one that is not.</summary>
    public static int Run(LevelFiles files, bool check, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(files);
        var levels = files.Levels();
        int changed = 0;
        foreach (int level in levels)
        {
            var path = files.LevelPath(level);
            var bytes = File.ReadAllBytes(path);
            var display = "content/levels/" + Path.GetFileName(path);
            var text = LevelDocument.Parse(display, bytes).ToText();
            if (System.Text.Encoding.UTF8.GetBytes(text).AsSpan().SequenceEqual(bytes))
                continue;
            changed++;
            if (!check)
                Program.WriteAtomically(path, text);
            Program.Line(output, new { file = display, canonical = false, rewritten = !check });
        }

        Program.Line(output, new { levels = levels.Count, changed });
        return check && changed > 0 ? 1 : 0;
    }
}
