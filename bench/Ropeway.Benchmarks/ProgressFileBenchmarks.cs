using BenchmarkDotNet.Attributes;
using Ropeway.Game.Data;
using Ropeway.Platform;

namespace Ropeway.Benchmarks;

/// <summary>Writing and reading PlayerData.data as the game does it: on going to the background, on quit, at start.</summary>
[MemoryDiagnoser]
public class ProgressFileBenchmarks
{
    readonly PlayerData _record = new() { currentLevel = 12, levelUnlocked = 17 };
    Engine _engine = null!;
    string _dir = "";

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "ropeway-bench-progress-" + Guid.NewGuid().ToString("N"));
        _engine = new Engine(new EngineOptions { DataDirectory = _dir });
        _engine.MakeCurrent();
        StorageHelper.SaveData<PlayerData>(DataManager.PlayerDataName, _record);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (Directory.Exists(_dir))
            Directory.Delete(_dir, recursive: true);
    }

    [Benchmark]
    public void Save() => StorageHelper.SaveData<PlayerData>(DataManager.PlayerDataName, _record);

    [Benchmark]
    public PlayerData? Load() => StorageHelper.LoadData<PlayerData>(DataManager.PlayerDataName);

    /// <summary>The save's file work alone (encode, write, flush to disk, rename), without the collections after it.</summary>
    [Benchmark]
    public void SaveFileWorkOnly()
    {
        StorageHelper.CollectAfterFileWork = false;
        try
        {
            StorageHelper.SaveData<PlayerData>(DataManager.PlayerDataName, _record);
        }
        finally
        {
            StorageHelper.CollectAfterFileWork = true;
        }
    }

    /// <summary>The two full collections a save or load ends with, alone.</summary>
    [Benchmark]
    public void TwoCollections()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
