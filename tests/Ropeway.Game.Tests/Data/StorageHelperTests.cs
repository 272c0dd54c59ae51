/*
 * Pins down how StorageHelper saves and loads a record: the exact bytes on disk, the log lines and
 * what becomes of files that cannot be read. SavedThreeSeven is the reference for a record of 3
 * and 7; tests compare saves with it, or cut and alter it to make bad input. Loads that could
 * block on a pipe or a device go through LoadWithin, which runs them on a worker with a time
 * limit. StorageHelper takes its folder from the current engine, so tests that switch engines put
 * the first one back.
 */
using Ropeway.Game.Data;
using Ropeway.Platform.Logging;

namespace Ropeway.Game.Tests.Data;

public class StorageHelperTests : IDisposable
{
    readonly TestScene _t = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    string FilePath => Path.Combine(_t.DataDirectory, "PlayerData.data");

    // Header, library, class "PlayerData" with members currentLevel and levelUnlocked, then 3 and 7, then MessageEnd.
    static readonly byte[] SavedThreeSeven =
    [
        0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        0x0C, 0x02, 0x00, 0x00, 0x00, 0x46, .. "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null"u8,
        0x05, 0x01, 0x00, 0x00, 0x00, 0x0A, .. "PlayerData"u8, 0x02, 0x00, 0x00, 0x00,
        0x0C, .. "currentLevel"u8, 0x0D, .. "levelUnlocked"u8, 0x00, 0x00, 0x08, 0x08, 0x02, 0x00, 0x00, 0x00,
        0x03, 0x00, 0x00, 0x00, 0x07, 0x00, 0x00, 0x00,
        0x0B,
    ];

    [Fact]
    public void A_saved_record_is_the_exact_file_and_reads_back()
    {
        // The whole file is compared, so a change in the order, width or header of anything
        // written fails here even if the new code could still read its own output.
        StorageHelper.SaveData<PlayerData>("PlayerData", new PlayerData { currentLevel = 3, levelUnlocked = 7 });

        Assert.Equal(SavedThreeSeven, File.ReadAllBytes(FilePath));
        var back = StorageHelper.LoadData<PlayerData>("PlayerData")!;
        Assert.Equal((3, 7), (back.currentLevel, back.levelUnlocked));
    }

    [Fact]
    public void The_first_save_logs_without_a_date_and_later_ones_with_it()
    {
        StorageHelper.SaveData<PlayerData>("PlayerData", new PlayerData());
        StorageHelper.SaveData<PlayerData>("PlayerData", new PlayerData());

        var lines = _log.Messages(LogLevel.Info).ToArray();
        Assert.Equal("[SaveData] Done: PlayerData\n" + _t.DataDirectory + "/PlayerData.data", lines[0]);
        // The first save found no file and its name is followed directly by the line break. The
        // second found one and must have some text after the name; the pattern accepts any, since
        // the date differs from run to run.
        Assert.Matches(@"^\[SaveData\] Done: PlayerData \S.*\n" + System.Text.RegularExpressions.Regex.Escape(_t.DataDirectory + "/PlayerData.data") + "$", lines[1]);
    }

    [Fact]
    public void A_shorter_save_over_a_longer_file_leaves_no_old_tail()
    {
        // The record takes 157 bytes, so writing it over these 500 without replacing or truncating
        // the file would leave 343 old bytes behind.
        File.WriteAllBytes(FilePath, new byte[500]);
        StorageHelper.SaveData<PlayerData>("PlayerData", new PlayerData { currentLevel = 3, levelUnlocked = 7 });
        Assert.Equal(SavedThreeSeven, File.ReadAllBytes(FilePath));
    }

    /// <summary>
    /// Covers no object at all, an object of an unrelated type, and a class of the game that is not
    /// the record.
    /// </summary>
    public static TheoryData<object?> NotARecord => new() { null, "text", new GameConfig() };

    [Theory]
    [MemberData(nameof(NotARecord))]
    public void Saving_something_that_is_not_the_record_logs_and_leaves_any_file_as_it_was(object? data)
    {
        // First half: under a name with no file, a refused save must not leave an empty or partial
        // one.
        StorageHelper.SaveData<PlayerData>("Fresh", data);
        Assert.False(File.Exists(Path.Combine(_t.DataDirectory, "Fresh.data")));

        // Second half: an existing good save must survive byte for byte, so the data has to be
        // refused before the file is replaced.
        File.WriteAllBytes(FilePath, SavedThreeSeven);
        StorageHelper.SaveData<PlayerData>("PlayerData", data);
        Assert.Equal(SavedThreeSeven, File.ReadAllBytes(FilePath));
        Assert.All(_log.Messages(LogLevel.Error), m => Assert.StartsWith("[SaveData] Exception: ", m));
        // One error for each of the two refused saves.
        Assert.Equal(2, _log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void Loading_a_name_never_saved_warns_and_yields_nothing()
    {
        // A missing file is the normal state of a first run, so it counts as a warning and the
        // error log stays empty.
        Assert.Null(StorageHelper.LoadData<PlayerData>("PlayerData"));
        Assert.Equal(["[LoadData] Error PlayerData NOT found"], _log.Messages(LogLevel.Warning));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// In order: nothing at all, bytes with no valid header, a stream cut off inside the library
    /// name, a sound stream of the wrong class, and a length that decodes to a negative number.
    /// </summary>
    public static TheoryData<byte[]> Unreadable => new()
    {
        Array.Empty<byte>(),
        new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 },
        SavedThreeSeven[..40],
        OfAnotherClass(),
        WithNegativeLibraryNameLength(),
    };

    /// <summary>The library name's length written as the 7-bit form of -1.</summary>
    static byte[] WithNegativeLibraryNameLength()
    {
        // The first 0x46 is the length byte in front of the library name. The five bytes put in
        // its place carry seven bits each, low bits first: four times seven ones and then four
        // more make 32 ones, which is -1 as an int.
        int at = SavedThreeSeven.AsSpan().IndexOf((byte)0x46);
        return [.. SavedThreeSeven[..at], 0xFF, 0xFF, 0xFF, 0xFF, 0x0F, .. SavedThreeSeven[(at + 1)..]];
    }

    /// <summary>A sound stream, but of the class "PlayerDatb".</summary>
    static byte[] OfAnotherClass()
    {
        // Works on a copy, because SavedThreeSeven is shared by the other tests.
        var bytes = SavedThreeSeven.ToArray();
        int at = bytes.AsSpan().IndexOf("PlayerData"u8);
        // Index 9 is the last letter of the ten-letter name. The length stays the same, so the
        // stream still parses and only the class check can refuse it.
        bytes[at + 9] = (byte)'b';
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_logs_yields_nothing_and_is_kept_aside(byte[] content)
    {
        File.WriteAllBytes(FilePath, content);

        Assert.Null(StorageHelper.LoadData<PlayerData>("PlayerData"));
        Assert.StartsWith("[LoadData]: Exception: PlayerData ", Assert.Single(_log.Messages(LogLevel.Error)));
        // The kept copy must hold exactly the bytes that were found, even when there were none.
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_kept_copy()
    {
        File.WriteAllBytes(FilePath, [1, 2, 3]);
        StorageHelper.LoadData<PlayerData>("PlayerData");
        // The same path is filled again after the first load has put [1, 2, 3] aside. The second
        // load finds ".corrupt" taken and must choose a name with a further suffix.
        File.WriteAllBytes(FilePath, [4, 5, 6]);
        StorageHelper.LoadData<PlayerData>("PlayerData");

        Assert.Equal([1, 2, 3], File.ReadAllBytes(FilePath + ".corrupt"));
        var later = Directory.GetFiles(_t.DataDirectory, "PlayerData.data.corrupt-*");
        // Single also proves that the second failure left just one extra copy.
        Assert.Equal([4, 5, 6], File.ReadAllBytes(Assert.Single(later)));
    }

    sealed class NotMarked
    {
        public int a = 1;
    }

    [Fact]
    public void A_class_not_marked_serialisable_is_refused_on_save()
    {
        // Nothing is thrown to the caller: the refusal shows up only as a logged error.
        StorageHelper.SaveData<NotMarked>("X", new NotMarked());
        Assert.Contains("is not marked as serializable", Assert.Single(_log.Messages(LogLevel.Error)));
    }

    /// <summary>Loads on a worker so that a load that blocks fails the test instead of hanging it; returns the record and the errors logged.</summary>
    (PlayerData? Record, string[] Errors) LoadWithin(TimeSpan limit)
    {
        var engine = _t.Engine;
        var load = Task.Run(() =>
        {
            // The worker makes the engine current before loading, because StorageHelper finds its
            // data folder through the current engine. The errors are copied to an array before the
            // capture is disposed.
            engine.MakeCurrent();
            using var log = new LogCapture();
            return (StorageHelper.LoadData<PlayerData>("PlayerData"), log.Messages(LogLevel.Error).ToArray());
        });
        // Wait gives false once the limit has passed, which fails the test while the worker may
        // still be blocked. An exception thrown in the worker surfaces here.
        Assert.True(load.Wait(limit), "the load did not return");
        return load.Result;
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_file_is_refused_at_once_and_moved_aside()
    {
        // mkfifo returns 0 on success. Opening a pipe for reading normally waits for a writer, and
        // none ever comes here, so the load has to look at the kind of file before opening it.
        Assert.Equal(0, Mono.Unix.Native.Syscall.mkfifo(FilePath, Mono.Unix.Native.FilePermissions.DEFFILEMODE));

        var (record, errors) = LoadWithin(TimeSpan.FromSeconds(10));

        Assert.Null(record);
        Assert.Equal("[LoadData]: Exception: PlayerData " + FilePath + " is a named pipe, not a file", Assert.Single(errors));
        Assert.False(File.Exists(FilePath));
        // The kept entry is itself still a pipe, so it was renamed and not copied by reading.
        Assert.Equal("a named pipe", Ropeway.Platform.Storage.StoredFile.Describe(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_link_to_a_device_is_refused_unread_and_the_link_moved_aside()
    {
        // /dev/zero never reaches an end, so reading it to the end would not finish.
        File.CreateSymbolicLink(FilePath, "/dev/zero");

        var (record, errors) = LoadWithin(TimeSpan.FromSeconds(10));

        Assert.Null(record);
        Assert.Equal("[LoadData]: Exception: PlayerData " + FilePath + " is a device, not a file", Assert.Single(errors));
        // The link still points to the device, which shows that the link was moved and its target
        // left alone.
        Assert.Equal("/dev/zero", new FileInfo(FilePath + ".corrupt").LinkTarget);

        // With the link out of the way, the next save produces an ordinary file that reads back in
        // full.
        StorageHelper.SaveData<PlayerData>("PlayerData", new PlayerData { currentLevel = 3, levelUnlocked = 7 });
        Assert.Equal(SavedThreeSeven, File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_link_to_a_sound_save_reads_through()
    {
        var elsewhere = Path.Combine(_t.DataDirectory, "elsewhere.bin");
        File.WriteAllBytes(elsewhere, SavedThreeSeven);
        // A link alone is no ground for refusal; what counts is what it leads to.
        File.CreateSymbolicLink(FilePath, elsewhere);

        var back = StorageHelper.LoadData<PlayerData>("PlayerData")!;
        Assert.Equal((3, 7), (back.currentLevel, back.levelUnlocked));
    }

    /// <summary>
    /// The rows sit on either side of the cap: a file of exactly MaxFileBytes is read, and one byte
    /// more is refused.
    /// </summary>
    [Theory]
    [InlineData(StorageHelper.MaxFileBytes, true)]
    [InlineData(StorageHelper.MaxFileBytes + 1, false)]
    public void A_sound_record_with_an_old_tail_reads_up_to_the_size_cap_and_past_it_is_kept_aside(int fileLength, bool reads)
    {
        var content = new byte[fileLength];
        SavedThreeSeven.CopyTo(content, 0);
        // The filler follows the record's end marker, so the smaller file reads only if the loader
        // stops there and ignores the rest.
        content.AsSpan(SavedThreeSeven.Length).Fill(0x5A);
        File.WriteAllBytes(FilePath, content);

        var back = StorageHelper.LoadData<PlayerData>("PlayerData");

        if (reads)
        {
            Assert.Equal((3, 7), (back!.currentLevel, back.levelUnlocked));
            return;
        }
        Assert.Null(back);
        Assert.Contains("holds more than 65536 bytes", Assert.Single(_log.Messages(LogLevel.Error)));
        // A later save must not disturb the copy put aside, so the comparison comes after it.
        StorageHelper.SaveData<PlayerData>("PlayerData", new PlayerData());
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_named_as_such_and_left_alone()
    {
        // The folder is given content so that the test can see it was neither emptied nor
        // replaced.
        Directory.CreateDirectory(Path.Combine(FilePath, "inside"));

        Assert.Null(StorageHelper.LoadData<PlayerData>("PlayerData"));

        // Something does exist at the path, so "NOT found" would mislead; the load reports an
        // error instead. Unlike a pipe or a link, a folder is not moved aside.
        Assert.Empty(_log.Messages(LogLevel.Warning));
        Assert.Equal("[LoadData]: Exception: PlayerData " + FilePath + " is a folder, not a file", Assert.Single(_log.Messages(LogLevel.Error)));
        Assert.True(Directory.Exists(Path.Combine(FilePath, "inside")));
        Assert.False(Directory.Exists(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_file_in_place_of_the_data_folder_is_named_in_the_missing_file_warning()
    {
        var notAFolder = Path.Combine(_t.DataDirectory, "plain.txt");
        File.WriteAllText(notAFolder, "x");
        // This engine's data directory is a plain file, so no save can exist below it. The load
        // must still return null, and the warning must give the real cause.
        var engine = new Ropeway.Platform.Engine(new Ropeway.Platform.EngineOptions { DataDirectory = notAFolder });
        engine.MakeCurrent();
        try
        {
            Assert.Null(StorageHelper.LoadData<PlayerData>("PlayerData"));
        }
        finally
        {
            // Restored even if the assertion fails, so that the scene is torn down with its own
            // engine current.
            _t.Engine.MakeCurrent();
        }

        Assert.Equal(
            "[LoadData] Error PlayerData NOT found; the data folder " + notAFolder + " is a file, not a folder",
            Assert.Single(_log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_data_folder_given_with_a_trailing_slash_logs_single_slashed_paths()
    {
        // Joining this folder and the file name with a slash without trimming would log
        // "//PlayerData.data".
        var engine = new Ropeway.Platform.Engine(new Ropeway.Platform.EngineOptions { DataDirectory = _t.DataDirectory + "/" });
        engine.MakeCurrent();
        try
        {
            StorageHelper.SaveData<PlayerData>("PlayerData", new PlayerData());
        }
        finally
        {
            _t.Engine.MakeCurrent();
        }

        Assert.Equal("[SaveData] Done: PlayerData\n" + _t.DataDirectory + "/PlayerData.data", Assert.Single(_log.Messages(LogLevel.Info)));
    }

    [Fact]
    public void Temporaries_left_by_a_killed_save_are_removed_at_load_and_nothing_else()
    {
        File.WriteAllBytes(FilePath, SavedThreeSeven);
        // Both names fit the pattern of the record's file name, eight lowercase hex digits and
        // ".tmp", and both are made an hour old below.
        string[] stale = ["PlayerData.data.0123abcd.tmp", "PlayerData.data.ffffffff.tmp"];
        // Each of these misses one condition: uppercase digits, no hex digits, an extra ending, or
        // another record's name. The last one has a fitting name but is new, so its age alone must
        // save it.
        string[] kept = ["PlayerData.data.0123ABCD.tmp", "PlayerData.data.notours.tmp", "PlayerData.data.0123abcd.tmp.old", "Other.data.0123abcd.tmp", "PlayerData.data.a1b2c3d4.tmp"];
        var old = DateTime.UtcNow - TimeSpan.FromHours(1);
        foreach (var name in stale.Concat(kept))
        {
            var path = Path.Combine(_t.DataDirectory, name);
            File.WriteAllBytes(path, [1]);
            // The exempted file keeps the write time it has just been given.
            if (name != "PlayerData.data.a1b2c3d4.tmp")
                File.SetLastWriteTimeUtc(path, old);
        }

        Assert.NotNull(StorageHelper.LoadData<PlayerData>("PlayerData"));

        // GetFiles promises no order, so both sides are sorted the same way. The expected list
        // adds the save itself, which the clean-up must also spare.
        var left = Directory.GetFiles(_t.DataDirectory).Select(Path.GetFileName).Order(StringComparer.Ordinal);
        Assert.Equal(kept.Append("PlayerData.data").Order(StringComparer.Ordinal), left);
    }
}
