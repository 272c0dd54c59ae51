/*
 * Tests the storage layer against real files: StoredSettings, the AtomicFile writes and the folder
 * naming of PersistentData. The first two test classes work in a temporary folder of their own and
 * delete it afterwards. A settings test usually puts something at the settings path, reads through
 * a new StoredSettings, and then checks the value, the log and what is left on disk. Content that
 * cannot be read must give the caller's default and survive under a .corrupt name.
 */
using Ropeway.Platform.Logging;
using Ropeway.Platform.Storage;

namespace Ropeway.Platform.Tests.Storage;

public class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each gets its own folder. It is not
    /// created here, which is why Dispose checks for it and why tests that plant a file create it
    /// first.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ropeway-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A new object over the same folder plays the part of a restart: what it returns has to come
    /// from disk.
    /// </summary>
    StoredSettings Fresh() => new(new PersistentData(_dir));

    [Fact]
    public void Values_survive_a_restart()
    {
        var settings = Fresh();
        Assert.Equal(7, settings.GetInt("debugStage", 7));
        settings.SetInt("debugStage", 1);
        settings.SetInt("volume", -3);
        settings.DeleteKey("volume");
        settings.Save();

        var again = Fresh();
        Assert.Equal(1, again.GetInt("debugStage"));
        Assert.False(again.HasKey("volume"));
    }

    [Fact]
    public void Quitting_the_engine_saves_the_settings()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = _dir });
        engine.Settings.SetInt("debugStage", 1);
        // There is no call to Save before this, so the value read below can only have been written
        // by Quit.
        engine.Quit();
        Assert.Equal(1, Fresh().GetInt("debugStage"));
    }

    /// <summary>
    /// One text is broken JSON, one is valid JSON but not an object, and one is empty.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void An_unreadable_file_gives_defaults_and_is_kept_aside_not_overwritten(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredSettings.FileName);
        File.WriteAllText(path, content);
        using var log = new LogCapture();

        var settings = Fresh();
        // The default 5 differs from both 0 and the stored values used here, so it shows that the
        // fallback was taken.
        Assert.Equal(5, settings.GetInt("debugStage", 5));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(path));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));

        settings.SetInt("debugStage", 1);
        settings.Save();
        Assert.Equal(1, Fresh().GetInt("debugStage"));
        // Checked again because the save and the second read must not replace the copy kept aside.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
    }

    /// <summary>
    /// 0xC3 opens a two-byte sequence that 0x28 cannot complete, and 0xFF never occurs in UTF-8.
    /// Where debugStage 1 comes before the bad part, the default must still win, so no half-read
    /// file is used. The last case is valid JSON that only its trailing spaces push over the size
    /// limit.
    /// </summary>
    public static TheoryData<string, byte[]> UnreadableBytes => new()
    {
        { "invalid UTF-8 in a name", [.. "{ \""u8, 0xC3, 0x28, .. "\": 1 }"u8] },
        { "invalid UTF-8 after a good value", [.. "{ \"debugStage\": 1, \"x"u8, 0xFF, .. "\": 2 }"u8] },
        { "a lone surrogate escape in a name", "{ \"debugStage\": 1, \"\\ud800\": 2 }"u8.ToArray() },
        { "far too long", [.. "{ \"debugStage\": 1 }"u8, .. Enumerable.Repeat((byte)' ', StoredSettings.MaxFileBytes)] },
    };

    [Theory]
    [MemberData(nameof(UnreadableBytes))]
    public void Bytes_that_do_not_read_as_settings_give_defaults_and_are_kept_aside(string why, byte[] content)
    {
        _ = why;
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredSettings.FileName);
        File.WriteAllBytes(path, content);
        using var log = new LogCapture();

        var settings = Fresh();
        Assert.Equal(5, settings.GetInt("debugStage", 5));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(path) && m.Contains(".corrupt"));
        Assert.Equal(content, File.ReadAllBytes(path + ".corrupt"));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_the_file_gives_defaults_at_once()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredSettings.FileName);
        // mkfifo returns 0 on success. Nothing ever writes to this pipe, so an ordinary blocking
        // open for reading would wait forever.
        Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(path, Mono.Unix.Native.FilePermissions.DEFFILEMODE));

        var read = Task.Run(() => Fresh().GetInt("debugStage", 5));
        // Racing the read against ten seconds turns a hang into a failed assertion.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(10))));
        Assert.Equal(5, await read);
        Assert.Equal("a named pipe", StoredFile.Describe(path + ".corrupt"));
    }

    [Fact]
    public void Temporaries_left_by_a_killed_save_are_removed_when_the_settings_are_read()
    {
        Directory.CreateDirectory(_dir);
        var stale = Path.Combine(_dir, StoredSettings.FileName + ".0a1b2c3d.tmp");
        var fresh = Path.Combine(_dir, StoredSettings.FileName + ".4e5f6a7b.tmp");
        File.WriteAllText(stale, "{}");
        File.WriteAllText(fresh, "{}");
        // Puts one temporary a second past the age limit. The other keeps its current time and
        // must stay, since a young one may belong to a save still running.
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow - AtomicFile.StaleAfter - TimeSpan.FromSeconds(1));

        Fresh().GetInt("debugStage");

        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_reported_and_left_alone()
    {
        var path = Path.Combine(_dir, StoredSettings.FileName);
        Directory.CreateDirectory(path);
        using var log = new LogCapture();

        Assert.Equal(5, Fresh().GetInt("debugStage", 5));
        Assert.Equal($"[Settings] {path} is a folder, not a file; starting from defaults", Assert.Single(log.Messages(LogLevel.Error)));
        Assert.True(Directory.Exists(path));
    }

    [Fact]
    public void A_warning_quotes_a_long_or_garbled_value_cut_and_escaped()
    {
        Directory.CreateDirectory(_dir);
        var junk = new string('x', 5000);
        // The doubled backslash writes a JSON escape into the file, so the parsed name contains a
        // real escape character, which the warning must show escaped again.
        File.WriteAllText(Path.Combine(_dir, StoredSettings.FileName), "{ \"a\\u001b[2Jb\": \"" + junk + "\" }");
        using var log = new LogCapture();

        Fresh().GetInt("debugStage");

        var warning = Assert.Single(log.Messages(LogLevel.Warning));
        Assert.Contains("/a\\u001b[2Jb:", warning);
        Assert.DoesNotContain('\u001b', warning);
        Assert.True(warning.Length < 300, warning.Length.ToString());
        Assert.Contains("xxx...", warning);
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredSettings.FileName);
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"debugStage\": 1 }"u8]);

        Assert.Equal(1, Fresh().GetInt("debugStage"));
        // Without this, a file that was set aside as unreadable would be noticed only through the
        // value.
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_value_that_is_not_a_whole_number_is_ignored_with_a_warning_naming_it()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, StoredSettings.FileName), """{ "debugStage": "on", "other": 2 }""");
        using var log = new LogCapture();

        // One bad entry must not cost the others: debugStage falls back to 0 while other still
        // gives 2.
        var settings = Fresh();
        Assert.Equal(0, settings.GetInt("debugStage"));
        Assert.Equal(2, settings.GetInt("other"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("/debugStage") && m.Contains("\"on\""));
    }
}

public class AtomicFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ropeway-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_write_replaces_the_whole_file_and_leaves_no_temporary_behind()
    {
        // Neither the temporary folder nor sub exists yet, so the write has to create both.
        var path = Path.Combine(_dir, "sub", "file.data");
        AtomicFile.WriteAllBytes(path, new byte[100]);
        // Shorter than the first write on purpose: overwriting in place without truncating would
        // leave 97 old bytes behind.
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["file.data"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_write_flushes_its_folder_after_the_rename()
    {
        var path = Path.Combine(_dir, "file.data");
        var flushed = new List<string>();
        void OnFlushed(string folder)
        {
            // The event is static, so writes by tests running in parallel can raise it from other
            // threads. That is also why the assertion looks for this folder among the entries
            // instead of expecting a single one.
            lock (flushed)
                flushed.Add(folder);
        }
        AtomicFile.FolderFlushed += OnFlushed;
        try
        {
            AtomicFile.WriteAllBytes(path, [1, 2, 3]);
        }
        finally
        {
            // Removed even when the write throws, or the static event would keep calling this
            // handler during later tests.
            AtomicFile.FolderFlushed -= OnFlushed;
        }

        lock (flushed)
            Assert.Contains(_dir, flushed);
    }

    [Fact]
    public void A_failed_write_leaves_the_old_file_untouched()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "file.data");
        File.WriteAllBytes(path, [9, 9]);
        // A directory where the file should go makes the final rename fail.
        var blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(blocked);

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(blocked, [1]));
        Assert.Equal([9, 9], File.ReadAllBytes(path));
        // The two entries are file.data and blocked, so the failed write has removed its
        // temporary.
        Assert.Equal(2, Directory.GetFileSystemEntries(_dir).Length);
    }
}

public class PersistentDataTests
{
    /// <summary>
    /// The root is the special case: stripping its only separator would leave an empty path.
    /// </summary>
    [Theory]
    [InlineData("/tmp/ropeway-data/", "/tmp/ropeway-data")]
    [InlineData("/tmp/ropeway-data//", "/tmp/ropeway-data")]
    [InlineData("/tmp/ropeway-data", "/tmp/ropeway-data")]
    [InlineData("/", "/")]
    public void A_folder_is_named_without_a_trailing_separator(string given, string expected) =>
        Assert.Equal(expected, new PersistentData(given).Path);
}
