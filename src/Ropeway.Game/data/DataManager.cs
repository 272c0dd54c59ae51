using Ropeway.Game.Flow;

namespace Ropeway.Game.Data;

/// <summary>
/// Keeps the one in-memory copy of the player's progress: loaded when the scene starts, written
/// when the app goes to the background or quits. Nothing else saves.
/// </summary>
public sealed class DataManager : Singleton<DataManager>
{
    public const string PlayerDataName = "PlayerData";

    public GameConfig gameConfig = new();

    PlayerData? playerData;

    /// <summary>The record everyone reads and changes in place; read from storage at most once per run.</summary>
    public static PlayerData GetPlayerData()
    {
        var manager = instance ?? throw new InvalidOperationException("There is no DataManager in the scene to hold the player's progress.");
        if (manager.playerData == null)
            manager.playerData = StorageHelper.LoadData<PlayerData>(PlayerDataName) ?? new PlayerData();
        return manager.playerData;
    }

    protected override void Awake()
    {
        base.Awake();
        GetPlayerData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            SaveData();
    }

    protected override void OnApplicationQuit() => SaveData();

    void SaveData()
    {
        // A duplicate never loaded a record of its own; only the registered one writes.
        if (playerData != null)
            StorageHelper.SaveData<PlayerData>(PlayerDataName, playerData);
    }
}
