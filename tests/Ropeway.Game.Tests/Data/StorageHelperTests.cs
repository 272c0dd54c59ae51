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
        Assert.Matches(@"^\[SaveData\] Done: PlayerData \S.*\n" + System.Text.RegularExpressions.Regex.Escape(_t.DataDirectory + "/PlayerData.data") + "$", lines[1]);
    }

    [Fact]
    public void A_shorter_save_over_a_longer_file_leaves_no_old_tail()
    {
        File.WriteAllBytes(FilePath, new byte[500]);
        StorageHelper.SaveData<PlayerData>("PlayerData", new PlayerData { currentLevel = 3, levelUnlocked = 7 });
        Assert.Equal(SavedThreeSeven, File.ReadAllBytes(FilePath));
    }

    public static TheoryData<object?> NotARecord => new() { null, "text", new GameConfig() };

    [Theory]
    [MemberData(nameof(NotARecord))]
    public void Saving_something_that_is_not_the_record_logs_and_leaves_any_file_as_it_was(object? data)
    {
        StorageHelper.SaveData<PlayerData>("Fresh", data);
        Assert.False(File.Exists(Path.Combine(_t.DataDirectory, "Fresh.data")));

        File.WriteAllBytes(FilePath, SavedThreeSeven);
        StorageHelper.SaveData<PlayerData>("PlayerData", data);
        Assert.Equal(SavedThreeSeven, File.ReadAllBytes(FilePath));
        Assert.All(_log.Messages(LogLevel.Error), m => Assert.StartsWith("[SaveData] Exception: ", m));
        Assert.Equal(2, _log.Messages(LogLevel.Error).Count());
    }

    [Fact]
    public void Loading_a_name_never_saved_warns_and_yields_nothing()
    {
        Assert.Null(StorageHelper.LoadData<PlayerData>("PlayerData"));
        Assert.Equal(["[LoadData] Error PlayerData NOT found"], _log.Messages(LogLevel.Warning));
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    public static TheoryData<byte[]> Unreadable => new()
    {
        Array.Empty<byte>(),
        new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 },
        SavedThreeSeven[..40],
        OfAnotherClass(),
    };

    /// <summary>A sound stream, but of the class "PlayerDatb".</summary>
    static byte[] OfAnotherClass()
    {
        var bytes = SavedThreeSeven.ToArray();
        int at = bytes.AsSpan().IndexOf("PlayerData"u8);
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
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".corrupt"));
    }

    [Fact]
    public void A_second_unreadable_file_does_not_replace_the_first_kept_copy()
    {
        File.WriteAllBytes(FilePath, [1, 2, 3]);
        StorageHelper.LoadData<PlayerData>("PlayerData");
        File.WriteAllBytes(FilePath, [4, 5, 6]);
        StorageHelper.LoadData<PlayerData>("PlayerData");

        Assert.Equal([1, 2, 3], File.ReadAllBytes(FilePath + ".corrupt"));
        var later = Directory.GetFiles(_t.DataDirectory, "PlayerData.data.corrupt-*");
        Assert.Equal([4, 5, 6], File.ReadAllBytes(Assert.Single(later)));
    }

    sealed class NotMarked
    {
        public int a = 1;
    }

    [Fact]
    public void A_class_not_marked_serialisable_is_refused_on_save()
    {
        StorageHelper.SaveData<NotMarked>("X", new NotMarked());
        Assert.Contains("is not marked as serializable", Assert.Single(_log.Messages(LogLevel.Error)));
    }
}
