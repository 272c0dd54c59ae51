namespace Ropeway.Game.Data;

/// <summary>
/// The player's progress. Stored in PlayerData.data under this class name and these member
/// names: renaming either makes existing saves unreadable.
/// </summary>
[Serializable]
public sealed class PlayerData
{
    /// <summary>The level started last.</summary>
    public int currentLevel;

    /// <summary>The highest level the player may choose; readers treat values below 1 as 1.</summary>
    public int levelUnlocked;

    /// <summary>Raises the unlocked level; never lowers it.</summary>
    public void SetUnlockLevel(int levelUnlock)
    {
        if (levelUnlock > levelUnlocked)
            levelUnlocked = levelUnlock;
    }
}
