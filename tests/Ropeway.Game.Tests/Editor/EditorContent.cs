using Ropeway.Game.Editor;
using Ropeway.Game.Tests.Playfield;
using Ropeway.Platform.Resources;

namespace Ropeway.Game.Tests.Editor;

/// <summary>A copy of the shipped content to edit and save into, and an editor on one of its levels with a clock the test moves.</summary>
public sealed class EditorContent : IDisposable
{
    public EditorContent(int level = 12, ILevelCheck? lint = null)
    {
        FirstLevels.Copy(PlayHarness.ShippedContent, Root);
        Store = new ContentStore(Root);
        Editor = LevelEditor.Open(Store, level, () => Now, lint);
    }

    public string Root { get; } = Path.Combine(Path.GetTempPath(), "ropeway-editor-" + Guid.NewGuid().ToString("N"));

    public ContentStore Store { get; }

    public LevelEditor Editor { get; }

    public double Now { get; set; }

    public int IndexOf(string name) => Editor.Items.First(i => i.Name == name).Index;

    public EditorItem Item(string name) => Editor.Items.First(i => i.Name == name);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
