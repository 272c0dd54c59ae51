using Ropeway.Platform.Logging;
using Ropeway.Platform.Storage;

namespace Ropeway.Platform.Tests.Storage;

public class StoredSettingsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "ropeway-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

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
        engine.Quit();
        Assert.Equal(1, Fresh().GetInt("debugStage"));
    }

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
        Assert.Equal(5, settings.GetInt("debugStage", 5));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(path));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));

        settings.SetInt("debugStage", 1);
        settings.Save();
        Assert.Equal(1, Fresh().GetInt("debugStage"));
        Assert.Equal(content, File.ReadAllText(path + ".corrupt"));
    }

    [Fact]
    public void A_file_saved_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, StoredSettings.FileName);
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"debugStage\": 1 }"u8]);

        Assert.Equal(1, Fresh().GetInt("debugStage"));
        Assert.False(File.Exists(path + ".corrupt"));
    }

    [Fact]
    public void A_value_that_is_not_a_whole_number_is_ignored_with_a_warning_naming_it()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, StoredSettings.FileName), """{ "debugStage": "on", "other": 2 }""");
        using var log = new LogCapture();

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
        var path = Path.Combine(_dir, "sub", "file.data");
        AtomicFile.WriteAllBytes(path, new byte[100]);
        AtomicFile.WriteAllBytes(path, [1, 2, 3]);

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path));
        Assert.Equal(["file.data"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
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
        Assert.Equal(2, Directory.GetFileSystemEntries(_dir).Length);
    }
}
