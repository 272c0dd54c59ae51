/*
 * Runs the content store against real JSON files in a temporary folder that is unique to each test
 * instance. Tests write files, open a store on the folder, and then query it by resource path
 * through Exists, DisplayName, List and LoadTemplate. The override tests load, replace the text in
 * memory, load again and clear it on the same store, so a result remembered from an earlier load
 * would show up as a failure.
 */
using Ropeway.Platform.Resources;

namespace Ropeway.Platform.Tests.Resources;

/// <summary>Finding content files by resource path: without regard to case, and seeing files added later.</summary>
public sealed class ContentStoreTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "ropeway-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The folder appears only once a test writes a file. A test that works purely in memory leaves
    /// none, and deleting a missing directory would throw.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Creates any missing folders on the way. The default JSON is a minimal valid template, for
    /// tests that care only about paths.
    /// </summary>
    void Write(string relative, string json = """{ "name": "A" }""")
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    [Fact]
    public void Folders_whose_names_differ_only_in_case_are_one_folder()
    {
        // On a case-sensitive file system these calls make two folders: levels with Level01, and
        // Levels with Level02 and Deep/Level03. The store has to present them as one.
        Write("levels/Level01.json");
        Write("Levels/Level02.json");
        Write("Levels/Deep/Level03.json");
        var store = new ContentStore(_root);

        Assert.True(store.Exists("Levels/Level01"));
        Assert.True(store.Exists("LEVELS/level02.json"));
        // The display name uses the spelling found on disk, not the one asked for, so it leads to
        // the real file.
        Assert.Equal("content/levels/Level01.json", store.DisplayName("Levels/Level01"));
        Assert.Equal("content/Levels/Deep/Level03.json", store.DisplayName("levels/deep/level03"));
        // The folder's spelling is evened out and the list sorted before comparing, so the test
        // does not depend on either. In ordinal order Deep comes before Level01.
        Assert.Equal(["Levels/Deep/Level03", "Levels/Level01", "Levels/Level02"], store.List("levels").Select(p => p.Replace("levels/", "Levels/", StringComparison.Ordinal)).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_file_added_after_the_first_look_is_found_and_paths_cannot_climb_out()
    {
        Write("Prefabs/A.json");
        Write("Outside.json");
        // The store is rooted one folder down, so Outside.json really exists just above it. The
        // lookups at the end must fail because they climb out, not because the file is missing.
        var store = new ContentStore(Path.Combine(_root, "Prefabs"));
        // This lookup makes the store search before Sub/B.json is written; whatever it remembers
        // must not hide the new file.
        Assert.False(store.Exists("Prefabs/B"));

        Write("Prefabs/Sub/B.json");

        Assert.True(store.Exists("Sub/B"));
        Assert.Equal("A", store.LoadTemplate("sub/b").RootName);
        Assert.False(store.Exists("../Outside"));
        // This path enters a real subfolder and then goes up twice, ending at the same outside
        // file.
        Assert.False(store.Exists("Sub/../../Outside"));
    }

    [Fact]
    public void An_override_is_read_in_place_of_its_file_until_cleared_and_the_file_is_left_alone()
    {
        Write("Levels/Level01.json", """{ "name": "OnDisk" }""");
        var store = new ContentStore(_root);
        Assert.Equal("OnDisk", store.LoadTemplate("Levels/Level01").RootName);

        // The override is given in lower case with an extension and read back without either, so
        // both forms must lead to the same entry.
        store.Override("levels/level01.json", """{ "name": "Unsaved" }""");
        store.Override("Levels/Level02", """{ "name": "New" }""");

        Assert.Equal("Unsaved", store.LoadTemplate("Levels/Level01").RootName);
        Assert.True(store.Exists("Levels/Level02"));
        Assert.Equal("New", store.LoadTemplate("Levels/Level02").RootName);
        Assert.Equal("""{ "name": "OnDisk" }""", File.ReadAllText(Path.Combine(_root, "Levels/Level01.json")));
        Assert.False(File.Exists(Path.Combine(_root, "Levels/Level02.json")));

        store.ClearOverride("Levels/Level01");
        store.ClearOverride("Levels/Level02");

        Assert.Equal("OnDisk", store.LoadTemplate("Levels/Level01").RootName);
        Assert.False(store.Exists("Levels/Level02"));
    }

    [Fact]
    public void A_template_nesting_an_overridden_one_is_built_from_the_override()
    {
        Write("Prefabs/Rock.json", """{ "name": "Rock", "tag": "Wall" }""");
        Write("Levels/Level01.json", """{ "name": "Level01", "children": [ { "name": "R", "template": "Prefabs/Rock" } ] }""");
        var store = new ContentStore(_root);
        // The level is loaded once before the override on purpose. Its own text never changes, so
        // a built result kept from here would still say Wall afterwards.
        Assert.Equal("Wall", store.LoadTemplate("Levels/Level01").Layout().Children[0].Tag);

        store.Override("Prefabs/Rock", """{ "name": "Rock", "tag": "Danger" }""");

        Assert.Equal("Danger", store.LoadTemplate("Levels/Level01").Layout().Children[0].Tag);
    }

    [Fact]
    public void Overridden_text_is_checked_as_a_file_is_and_named_by_its_file()
    {
        Write("Levels/Level01.json");
        var store = new ContentStore(_root);
        store.Override("Levels/Level01", """{ "name": "A", "colour": 1 }""");

        var error = Assert.Throws<ContentException>(() => store.LoadTemplate("Levels/Level01"));

        Assert.Equal(("content/Levels/Level01.json", "/colour"), (error.File, error.Pointer));
        // A path that leaves the root is refused by Override itself, before anything is loaded.
        Assert.Throws<ArgumentException>(() => store.Override("../Outside", "{}"));
    }

    [Fact]
    public void Text_set_in_memory_is_served_in_place_of_the_file_until_cleared()
    {
        Write("levels/Level01.json", """{ "name": "OnDisk" }""");
        var store = new ContentStore(_root);
        Assert.Equal("OnDisk", store.LoadTemplate("Levels/Level01").RootName);

        store.Override("Levels/Level01", """{ "name": "InMemory" }""");
        Assert.Equal("InMemory", store.LoadTemplate("levels/level01.json").RootName);
        Assert.Equal("""{ "name": "OnDisk" }""", File.ReadAllText(Path.Combine(_root, "levels/Level01.json")));

        // A fault in the text is reported at the file's usual place.
        store.Override("Levels/Level01", """{ "name": """);
        // The JSON breaks off after the name key, so parsing fails. The error must use the disk's
        // spelling, levels, although the override was set under Levels.
        var error = Assert.Throws<ContentException>(() => store.LoadTemplate("Levels/Level01"));
        Assert.Equal("content/levels/Level01.json", error.File);

        store.ClearOverride("Levels/Level01");
        Assert.Equal("OnDisk", store.LoadTemplate("Levels/Level01").RootName);
    }

    [Fact]
    public void A_path_set_in_memory_exists_without_a_file()
    {
        // Nothing has been written, so the root folder does not exist; the store must still open
        // and serve the override.
        var store = new ContentStore(_root);
        store.Override("Levels/Level99", """{ "name": "New" }""");
        Assert.True(store.Exists("Levels/Level99"));
        Assert.Equal("New", store.LoadTemplate("Levels/Level99").RootName);
        store.ClearOverride("Levels/Level99");
        Assert.False(store.Exists("Levels/Level99"));
    }
}
