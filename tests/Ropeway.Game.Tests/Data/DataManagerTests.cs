/*
 * Checks how DataManager holds the player's record: read from storage once when the first manager
 * wakes, changed in memory, and written back only on pause or quit. Each test works in the data
 * folder of its own TestScene, adds managers to it and compares the shared record, the file on
 * disk and the captured warnings. A file that should exist beforehand must be written before
 * AddManager, because waking reads it.
 */
using Ropeway.Game.Data;
using Ropeway.Platform.Logging;

namespace Ropeway.Game.Tests.Data;

public class DataManagerTests : IDisposable
{
    readonly TestScene _t = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _t.Dispose();
    }

    string FilePath => Path.Combine(_t.DataDirectory, "PlayerData.data");

    DataManager AddManager(string name = "DataManager") => _t.Create(name).AddComponent<DataManager>();

    void SaveBeforeStart(int current, int unlocked) =>
        StorageHelper.SaveData<PlayerData>("PlayerData", new PlayerData { currentLevel = current, levelUnlocked = unlocked });

    [Fact]
    public void The_first_run_starts_from_a_fresh_record()
    {
        // No file exists yet, so the load warns once and the record keeps its zero defaults.
        AddManager();
        var data = DataManager.GetPlayerData();
        Assert.Equal((0, 0), (data.currentLevel, data.levelUnlocked));
        Assert.Equal(["[LoadData] Error PlayerData NOT found"], _log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void The_saved_record_is_loaded_when_the_manager_wakes_and_read_only_once()
    {
        SaveBeforeStart(4, 6);
        AddManager();
        // With the file gone, a load put off until GetPlayerData would give (0, 0). Getting (4, 6)
        // shows that the read took place inside AddManager.
        File.Delete(FilePath);

        var data = DataManager.GetPlayerData();
        Assert.Equal((4, 6), (data.currentLevel, data.levelUnlocked));
        Assert.Same(data, DataManager.GetPlayerData());
    }

    public static TheoryData<string, bool> Moments => new()
    {
        { "background", true },
        { "foreground", false },
        { "quit", true },
        { "nothing", false },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Progress_is_written_only_on_going_to_the_background_or_quitting(string moment, bool saved)
    {
        AddManager();
        _t.Tick();
        // This changes the record in memory only: the "nothing" row ends with no file on disk.
        DataManager.GetPlayerData().SetUnlockLevel(3);

        switch (moment)
        {
            case "background": _t.Engine.NotifyApplicationPause(true); break;
            case "foreground": _t.Engine.NotifyApplicationPause(false); break;
            case "quit": _t.Engine.Quit(); break;
        }

        Assert.Equal(saved, File.Exists(FilePath));
        if (saved)
            Assert.Equal(3, StorageHelper.LoadData<PlayerData>("PlayerData")!.levelUnlocked);
    }

    [Fact]
    public void A_duplicate_manager_shares_the_registered_record_and_goes_at_the_end_of_the_frame()
    {
        var first = AddManager();
        var duplicate = AddManager("Duplicate");
        _t.Tick();

        Assert.Same(first, DataManager.instance);
        Assert.True(duplicate.SceneObject.IsDestroyed);
        // Both managers woke with no file present, so a second load would have logged a second
        // warning.
        Assert.Single(_log.Messages(LogLevel.Warning)); // one load, one "NOT found"
    }

    [Fact]
    public void A_damaged_file_gives_a_fresh_record_keeps_the_bytes_and_is_replaced_by_the_next_save()
    {
        File.WriteAllBytes(FilePath, [0, 1, 2, 3]);
        AddManager();

        Assert.Equal(0, DataManager.GetPlayerData().levelUnlocked);
        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(FilePath + ".corrupt"));

        DataManager.GetPlayerData().SetUnlockLevel(2);
        _t.Engine.NotifyApplicationPause(true);
        Assert.Equal(2, StorageHelper.LoadData<PlayerData>("PlayerData")!.levelUnlocked);
        // The save writes a new PlayerData.data and must leave the kept copy of the damaged bytes
        // alone.
        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(FilePath + ".corrupt"));
    }

    /// <summary>
    /// An offer of 3 against 5 is ignored, 6 against 5 raises the level, and -1 against 0 leaves it
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 5)]
    [InlineData(5, 6, 6)]
    [InlineData(0, -1, 0)]
    public void Unlocking_never_lowers_the_unlocked_level(int unlocked, int offered, int expected)
    {
        var data = new PlayerData { levelUnlocked = unlocked };
        data.SetUnlockLevel(offered);
        Assert.Equal(expected, data.levelUnlocked);
    }
}
